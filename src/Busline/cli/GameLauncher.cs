using System.Runtime.InteropServices;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Starts the game the way the command line asked: the engine on its data folder, the six scenes, the
/// start scene, then the window, a script, or a headless run. Any exception that gets this far ends the
/// run with a crash report.
/// </summary>
public static class GameLauncher
{
    /// <summary>Printed to standard error when a window is wanted but there is nothing to show it on.</summary>
    public const string NoDisplayMessage = "cannot open a window: no display found; use --headless to run without one";

    /// <summary>Largest script accepted; a script is a page of commands, and a device or a huge file named
    /// by mistake must not fill the memory.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    /// <summary>Runs the game and returns the process exit code.</summary>
    /// <param name="options">The checked command line.</param>
    /// <param name="output">Where scripts and the headless runner print.</param>
    /// <param name="error">Where failures are reported.</param>
    /// <param name="setup">Puts the game into the engine; <see cref="BuslineGame.Setup"/> unless a test swaps it.</param>
    /// <param name="cancel">Stops a headless run between frames, in addition to Ctrl+C and SIGTERM.</param>
    /// <param name="display">Opens the window for a run that is not headless; without one (or when it has no
    /// screen to show on) such a run explains and stops.</param>
    public static int Run(
        GameOptions options,
        TextWriter output,
        TextWriter error,
        Action<GameEngine>? setup = null,
        CancellationToken cancel = default,
        IGameDisplay? display = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dataDirectory;
        try
        {
            dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataFolder.ForThisMachine());
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NotSupportedException)
        {
            error.WriteLine("busline: " + e.Message);
            return GameCommandLine.UsageExitCode;
        }

        if (!options.Headless && display is not { IsAvailable: true })
        {
            error.WriteLine(NoDisplayMessage);
            return GameCommandLine.UsageExitCode;
        }

        string? scriptText = null;
        if (options.ScriptFile is not null)
        {
            try
            {
                scriptText = ReadScript(options.ScriptFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"busline: cannot read the script {options.ScriptFile}: {e.Message}");
                return GameCommandLine.UsageExitCode;
            }

            if (scriptText is null)
            {
                error.WriteLine($"busline: the script {options.ScriptFile} is larger than {MaxScriptBytes / (1024 * 1024)} MB; a script is a text file of commands");
                return GameCommandLine.UsageExitCode;
            }
        }

        using var folderLock = DataFolderLock.TryAcquire(dataDirectory, out var lockError);
        if (folderLock is null)
        {
            error.WriteLine("busline: " + lockError);
            return GameCommandLine.UsageExitCode;
        }

        GameEngine? engine = null;

        // The audio thread of the desktop backend, or any other thread, can still die on an exception;
        // the process goes down with it, but not without the report.
        void OnOtherThread(object? sender, UnhandledExceptionEventArgs e)
        {
            if (e.ExceptionObject is Exception ex)
            {
                CrashLog.Report(ex, dataDirectory, engine?.Log, error);
                Environment.Exit(CrashLog.ExitCode);
            }
        }

        AppDomain.CurrentDomain.UnhandledException += OnOtherThread;
        try
        {
            engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory, LogToStdout = false });
            if (options.Headless)
            {
                // No window to show notices on: the terminal is where the player looks.
                engine.App.NoticeRaised += text => error.WriteLine("busline: " + text);
            }

            // A read-only folder or a full disk is told at start, before a level is won for nothing.
            engine.Prefs.SaveNow();
            (setup ?? BuslineGame.Setup)(engine);

            // A real run sees the machine's real network; tests set the reachability themselves.
            PlatformServices.Of(engine).NetworkProbe = NetworkProbe.Current;
            var start = SceneRef.Resolve(options.Scene, SceneNames(engine));
            if (start < 0)
            {
                error.WriteLine($"busline: --scene: there is no scene '{options.Scene}'; use one of {SceneRef.Describe(SceneNames(engine))}");
                return GameCommandLine.UsageExitCode;
            }

            engine.Log.Log($"Busline starting: scene {start}, data folder {dataDirectory}, {(options.Headless ? "headless" : "windowed")}");
            if (options.Autopilot)
            {
                var game = engine;
                engine.Scenes.SceneLoaded += _ => game.FindFirst<Autopilot>()?.Begin(AutopilotMode.Level);
            }

            return options.Headless
                ? RunHeadless(engine, start, options, scriptText, output, error, cancel)
                : RunWindowed(display!, engine, start, options, dataDirectory, scriptText, output, error);
        }
        catch (Exception e)
        {
            return CrashLog.Report(e, dataDirectory, engine?.Log, error);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnOtherThread;
            engine?.Log.Dispose();
        }
    }

    private static int RunHeadless(
        GameEngine engine,
        int start,
        GameOptions options,
        string? scriptText,
        TextWriter output,
        TextWriter error,
        CancellationToken cancel)
    {
        engine.Scenes.Load(start);
        if (scriptText is not null)
        {
            return new ScriptRunner(engine, new HeadlessFrames(engine), output, error).Run(scriptText, options.ScriptFile);
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        string? signal = null;
        void OnSignal(PosixSignalContext context)
        {
            // Keep the runtime from killing the process: the loop ends after the current frame and the
            // log file is closed properly.
            context.Cancel = true;
            signal = context.Signal.ToString();
            stop.Cancel();
        }

        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        output.WriteLine($"Busline running headless from scene {start} {engine.Scenes.NameOf(start)} at 60 frames per second; Ctrl+C stops it");
        output.Flush();
        var frames = HeadlessRunner.Run(engine, stop.Token);
        var why = engine.App.QuitRequested ? "the game quit" : signal is not null ? "stopped by " + signal : "stopped";
        engine.Log.Log($"Headless run ended after {frames} frames: {why}");
        output.WriteLine($"Busline: {why} after {frames} frames");
        return 0;
    }

    private static int RunWindowed(
        IGameDisplay display,
        GameEngine engine,
        int start,
        GameOptions options,
        string dataDirectory,
        string? scriptText,
        TextWriter output,
        TextWriter error)
    {
        using var window = display.Open(engine, options.Fullscreen, dataDirectory);

        // After the window exists, so the first scene already sees the real screen size.
        engine.Scenes.Load(start);

        if (scriptText is not null)
        {
            return new ScriptRunner(engine, window, output, error).Run(scriptText, options.ScriptFile);
        }

        if (options.ScreenshotFile is not null)
        {
            return TakeScreenshot(window, options.ScreenshotFile, options.Frames, error);
        }

        return window.Run();
    }

    // Fixed 1/60 s frames rather than the measured ones: the picture after N frames shows the same moment
    // of the game on a fast machine and on a software renderer.
    private static int TakeScreenshot(IGameWindow window, string path, int frames, TextWriter error)
    {
        var full = Path.GetFullPath(path);

        // A file left by an earlier run would pass for this run's picture if the save failed.
        try
        {
            File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"busline: cannot replace the old screenshot {full}: {e.Message}");
            return 1;
        }

        for (var i = 0; i < frames; i++)
        {
            if (!window.RunFrame())
            {
                error.WriteLine($"busline: the window closed after {i} of {frames} frames; no screenshot taken");
                return 1;
            }
        }

        try
        {
            window.SaveScreenshot(full);
        }
        catch (IOException e)
        {
            error.WriteLine("busline: " + e.Message);
            return 1;
        }

        if (!File.Exists(full) || new FileInfo(full).Length == 0)
        {
            error.WriteLine($"busline: the screenshot could not be saved to {full}");
            return 1;
        }

        return 0;
    }

    // Null when the file is larger than MaxScriptBytes. Reads at most that much, so a device that never
    // ends (the zero device) or a multi-gigabyte file is refused without being read whole.
    private static string? ReadScript(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxScriptBytes)
            {
                return null;
            }
        }

        buffer.Position = 0;
        using var reader = new StreamReader(buffer, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string[] SceneNames(GameEngine engine)
    {
        var names = new string[engine.Scenes.BuildCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = engine.Scenes.NameOf(i);
        }

        return names;
    }
}
