using Busline.Engine;

namespace Busline;

/// <summary>
/// The gate of the debug lines that traffic and the signal probe would otherwise write every frame
/// ("chalta reh" while the road ahead is clear, the speed line of a navigation car that loses sight of
/// the bus). Off by default, so a long drive does not fill the log with them; the lines that report an
/// event (a stop line seen, a lamp's state) are always written.
/// </summary>
public static class TrafficLog
{
    /// <summary>Whether the every-frame lines are written. False at application start.</summary>
    public static bool FrameLines { get; set; }

    public static void ResetStatics() => FrameLines = false;

    /// <summary>Writes an every-frame line when the gate is open.</summary>
    public static void Frame(DebugLog log, string line)
    {
        if (FrameLines)
        {
            log.Log(line);
        }
    }
}
