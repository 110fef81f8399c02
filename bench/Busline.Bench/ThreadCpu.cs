namespace Busline.Bench;

/// <summary>
/// CPU time of the calling thread, where the system tells it (Linux: /proc/thread-self/stat, in clock
/// ticks of 10 ms). On a machine shared with other work it is a steadier measure of the game's own cost
/// than the wall clock, which also counts the time other processes had the core.
/// </summary>
internal static class ThreadCpu
{
    private const double TickSeconds = 0.01;

    /// <summary>Seconds of CPU time this thread has used, or NaN where it cannot be read.</summary>
    public static double Seconds()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");

            // The command name is in parentheses and may hold spaces: fields are counted after its end.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var user = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture);
            var system = long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
            return (user + system) * TickSeconds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }
}
