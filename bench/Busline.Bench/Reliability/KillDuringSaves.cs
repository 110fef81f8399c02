using System.Diagnostics;
using Busline.Engine;

namespace Busline.Bench.Reliability;

/// <summary>
/// Kills a process with SIGKILL at random moments while it saves preferences as fast as it can, then opens
/// what it left behind: the file must parse with no bad entry (not corrupt) and hold at least the last
/// value the writer reported as saved (not lost).
/// </summary>
public static class KillDuringSaves
{
    /// <summary>The hidden subcommand the writer process runs.</summary>
    public const string WriterCommand = "reliability-writer";

    /// <summary>The writer: saves a rising counter through the preference store for ever, printing each
    /// value once its save has returned.</summary>
    public static void Writer(string folder)
    {
        var log = new DebugLog(Path.Combine(folder, "busline.log"), false);
        var prefs = new PreferenceStore(Path.Combine(folder, "preferences.json"), log);
        var counter = prefs.GetInt("counter");
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        while (true)
        {
            counter++;
            prefs.SetInt("counter", counter);
            prefs.SetInt("cash", counter * 10);
            prefs.SetFloat("tiltsens", counter * 0.5f);
            log.Log("saved " + counter);
            output.WriteLine(counter);
        }
    }

    public static ReliabilityCheck Run(int trials, int seed, TextWriter progress)
    {
        var random = new Random(seed);
        var folder = Path.Combine(Path.GetTempPath(), "busline-kill9-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var corrupt = 0;
        var lost = 0;
        var failedToStart = 0;
        var acknowledged = 0;
        try
        {
            for (var trial = 0; trial < trials; trial++)
            {
                var saved = RunAndKill(folder, random.Next(1, 60));
                if (saved < 0)
                {
                    failedToStart++;
                    continue;
                }

                acknowledged = Math.Max(acknowledged, saved);
                var log = new DebugLog();
                var prefs = new PreferenceStore(Path.Combine(folder, "preferences.json"), log);
                if (log.Count > 0)
                {
                    corrupt++;
                    progress.WriteLine($"  trial {trial}: {string.Join(" | ", log.Lines)}");
                }

                var counter = prefs.GetInt("counter");
                if (counter < acknowledged)
                {
                    lost++;
                    progress.WriteLine($"  trial {trial}: counter {counter}, but {acknowledged} was reported saved");
                }

                // The next trial goes on from what is there, as the next launch of the game would.
                acknowledged = counter;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        var line = $"reliability: kill-9 {trials} trials: {corrupt} corrupt, {lost} lost";
        if (failedToStart > 0)
        {
            line += $", {failedToStart} writers did not start";
        }

        return new ReliabilityCheck(corrupt == 0 && lost == 0 && failedToStart == 0, line);
    }

    // Returns the last value the writer reported saved before the kill, or -1 when it never started.
    private static int RunAndKill(string folder, int delayMs)
    {
        using var writer = Process.Start(WriterStart(folder)) ?? throw new InvalidOperationException("could not start the writer");
        var last = -1;
        var started = new ManualResetEventSlim();
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && int.TryParse(e.Data, out var n))
            {
                Volatile.Write(ref last, n);
                started.Set();
            }
        };
        writer.BeginOutputReadLine();
        if (!started.Wait(TimeSpan.FromSeconds(30)))
        {
            writer.Kill();
            return -1;
        }

        Thread.Sleep(delayMs);

        // Process.Kill sends SIGKILL on Unix: no handler, no flush, no finally runs in the writer.
        writer.Kill();
        writer.WaitForExit();
        return Volatile.Read(ref last);
    }

    private static ProcessStartInfo WriterStart(string folder)
    {
        // This program again, run the way it was run: an apphost directly, or a dll through the dotnet host
        // (which is also how a test that references this program finds it).
        var assembly = typeof(KillDuringSaves).Assembly.Location;
        var apphost = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { assembly } };
        start.ArgumentList.Add(WriterCommand);
        start.ArgumentList.Add(folder);
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        return start;
    }
}
