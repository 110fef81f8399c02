/*
 * Mounts a 512 KB memory file system on a temporary folder and runs two checks on it in a fixed
 * order. FullDisk creates the data folder and leaves saved preferences in it; ReadOnly then
 * remounts the same file system, so its game starts on a folder that exists but cannot be written.
 * Where the mount is not possible, a single passing check says so. The file system is unmounted
 * once the caller finishes or disposes the enumeration.
 */
using System.Diagnostics;
using Busline.Engine;

namespace Busline.Bench.Reliability;

/// <summary>
/// Plays on a data folder whose disk fills up, then on one that is read-only, on a small memory file system
/// mounted for the purpose (Linux, as root; elsewhere the check says it was skipped). Saving trouble must be
/// told once in the log and once on screen, the game must play on, and it must save again once there is room.
/// </summary>
public static class DiskTrouble
{
    public static IEnumerable<ReliabilityCheck> Run()
    {
        var mountPoint = Path.Combine(Path.GetTempPath(), "busline-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mountPoint);
        // The mount comes last in the condition, so it is tried only on Linux as root.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !Exec("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mountPoint))
        {
            Directory.Delete(mountPoint);
            yield return new ReliabilityCheck(true, "reliability: full disk and read-only data folder: skipped (needs root on Linux to mount a small tmpfs)");
            yield break;
        }

        try
        {
            yield return FullDisk(Path.Combine(mountPoint, "data"), Path.Combine(mountPoint, "filler"));
            yield return ReadOnly(mountPoint, Path.Combine(mountPoint, "data"));
        }
        finally
        {
            // Has to come before the delete: a mount point in use cannot be removed, and the
            // non-recursive Delete needs the empty folder that reappears once the mount is gone.
            Exec("umount", mountPoint);
            Directory.Delete(mountPoint);
        }
    }

    private static ReliabilityCheck FullDisk(string data, string filler)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = data });
        BuslineGame.Setup(engine);
        engine.Scenes.Load(BuslineGame.MainMenuScene);
        var notices = 0;
        engine.App.NoticeRaised += _ => notices++;
        // Done after the scene has loaded, so that start-up has room and the saves below are what
        // meets the full disk.
        Fill(filler);
        const int saves = 200;
        for (var i = 1; i <= saves; i++)
        {
            // A new value in each pass gives every frame something to save; all 200 passes
            // together may cause one warning and one notice.
            engine.Prefs.SetInt("cash", i);
            engine.RunFrame(1.0 / 60.0);
        }

        var warnings = engine.Log.Lines.Count(l => l.Contains("Could not save preferences", StringComparison.Ordinal));
        File.Delete(filler);
        // Runs one second longer than the retry interval so that a retry falls due. This loop sets
        // no preference, so the value must reach the disk without a new change to prompt it.
        for (var i = 0; i < (GameEngine.SaveRetrySeconds + 1) * 60; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        engine.Log.Dispose();
        // A new store reads the file itself; asking the engine would only show the value it holds
        // in memory.
        var savedAgain = new PreferenceStore(Path.Combine(data, "preferences.json"), new DebugLog()).GetInt("cash") == saves;
        return new ReliabilityCheck(
            warnings == 1 && notices == 1 && savedAgain,
            $"reliability: full disk: {saves} saves failed, {warnings} warning in the log, {notices} on screen; saved again when room came: {(savedAgain ? "yes" : "NO")}");
    }

    private static ReliabilityCheck ReadOnly(string mountPoint, string data)
    {
        if (!Exec("mount", "-o", "remount,ro", mountPoint))
        {
            return new ReliabilityCheck(false, "reliability: read-only data folder: could not remount read-only");
        }

        // Kept outside the mount, which can no longer be written.
        var script = Path.Combine(Path.GetTempPath(), "busline-ro-" + Guid.NewGuid().ToString("N") + ".bs");
        // Cash is set twice so that a repeated warning would show as a second error line, and the
        // last command checks that the new value still holds in play.
        File.WriteAllText(script, "load 1\npref cash 5\nwait 1\npref cash 6\nwait 1\nexpect pref cash 6\n");
        try
        {
            var error = new StringWriter();
            var code = GameLauncher.Run(new GameOptions { DataDirectory = data, Headless = true, ScriptFile = script }, TextWriter.Null, error);
            var lines = error.ToString().Trim().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return new ReliabilityCheck(
                code == 0 && lines.Length == 1,
                $"reliability: read-only data folder: exit {code}, {lines.Length} warning: {(lines.Length > 0 ? lines[0] : "(none)")}");
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Writes until the file system refuses, which is the one way out of the loop. The file stays
    /// behind and keeps the space taken until the caller deletes it.
    /// </summary>
    private static void Fill(string filler)
    {
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static bool Exec(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            // Drained before the wait, because a child that fills the error pipe would block and
            // never exit.
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the program cannot be started, for instance when it is not installed;
            // callers treat that like a failing exit code.
            return false;
        }
    }
}
