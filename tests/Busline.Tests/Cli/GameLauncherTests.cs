/*
 * Calls GameLauncher.Run in-process on a temporary data folder and checks the exit code, the error
 * text and the files left behind. The cases expect 0 for a run that ends normally, 1 for a failed
 * script or screenshot, 2 for a start that is refused and 3 for an unhandled exception. Fake
 * displays and windows take the place of a screen, and the After component ends headless runs at a
 * known frame. Output and error go to string writers, so messages can be compared word for word.
 */
using Busline.Engine;

namespace Busline.Tests.Cli;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which matters because the
/// constructor resets process-wide state that other tests use too.
/// </summary>
[Collection("GameStatics")]
public sealed class GameLauncherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder name. The folder is
    /// not created here, which lets a test assert that the launcher left it absent.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "busline-launch-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public GameLauncherTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        // A refused start may never have made the folder, and deleting a missing folder would
        // throw.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WindowWithoutADisplayExplainsAndExitsTwoBeforeTouchingTheDataFolder(bool displaySupplied)
    {
        // Headless is not set, so a window is needed. A display that reports itself unavailable
        // and no display at all must end in the same refusal.
        var code = GameLauncher.Run(new GameOptions { DataDirectory = dir }, output, error, display: displaySupplied ? new NoDisplay() : null);

        Assert.Equal(2, code);
        Assert.Equal("cannot open a window: no display found; use --headless to run without one" + Environment.NewLine, error.ToString());
        // The display is checked before the folder is made, so this refusal leaves nothing on
        // disk.
        Assert.False(Directory.Exists(dir));
    }

    [Theory]
    [InlineData("2", "expect scene 2-Garage\npref cash 7\nclick Play\nexpect scene 3", 0)]
    [InlineData("1-MainMenu", "pref cash 7\nexpect scene 0", 1)]
    public void HeadlessScriptRunsFromTheCommandLineAndKeepsItsPreferences(string scene, string script, int expected)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "run.bs");
        File.WriteAllText(file, script);

        var code = GameCommandLine.Run(
            ["--headless", "--data-dir", dir, "--scene", scene, "--script", file],
            output,
            error,
            options => GameLauncher.Run(options, output, error));

        Assert.Equal(expected, code);
        // A new store reads the value back from disk, so one held in memory by the finished run
        // would not count.
        Assert.Equal(7, new PreferenceStore(Path.Combine(dir, "preferences.json"), new DebugLog()).GetInt("cash"));
        var log = File.ReadAllText(Path.Combine(dir, "busline.log"));
        Assert.Contains("Busline starting", log);
        if (expected == 1)
        {
            Assert.Contains("line 2: expect scene 0: scene is 1 1-MainMenu", error.ToString());
            Assert.Contains("Script failed: line 2", log);
        }
    }

    [Fact]
    public void ScreenshotThatIsNotWrittenFailsEvenWithAnOldPictureInItsPlace()
    {
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "shot.png");
        // With a stale picture at the target, a test for the file's existence after the run would
        // pass by mistake. The old file therefore has to be gone when the save fails.
        File.WriteAllText(shot, "the picture of an earlier run");
        var window = new SilentWindow();

        var code = GameLauncher.Run(
            new GameOptions { DataDirectory = dir, ScreenshotFile = shot, Frames = 3 },
            output,
            error,
            engine => engine.Scenes.Register("Empty", _ => { }),
            display: new FakeDisplay(window));

        Assert.Equal(1, code);
        Assert.Equal($"busline: the screenshot could not be saved to {shot}{Environment.NewLine}", error.ToString());
        Assert.False(File.Exists(shot));
        // Three frames as the options ask, one attempt to save, and the window disposed even
        // though the run failed.
        Assert.Equal((3, 1, true), (window.Frames, window.Saves, window.Disposed));
    }

    [Fact]
    public void AnUnhandledExceptionLeavesACrashLogAndOneLine()
    {
        void Setup(GameEngine engine)
        {
            // Logging a line before throwing lets the report be checked for the recent log as well
            // as for the exception.
            engine.Scenes.Register("Broken", _ =>
            {
                engine.Log.Log("building the broken scene");
                throw new InvalidOperationException("the road has no lanes");
            });
        }

        var code = GameLauncher.Run(new GameOptions { DataDirectory = dir, Headless = true }, output, error, Setup);

        var crashLog = Path.Combine(dir, "crash.log");
        Assert.Equal(3, code);
        Assert.Equal($"Busline stopped: the road has no lanes (details in {crashLog}){Environment.NewLine}", error.ToString());
        var report = File.ReadAllText(crashLog);
        Assert.Contains("System.InvalidOperationException: the road has no lanes", report);
        // .NET starts a stack frame with three spaces and "at", so this proves that the trace was
        // written and not just the message.
        Assert.Contains("   at ", report);
        Assert.Contains("building the broken scene\n", report);
        Assert.Contains("Error: Busline stopped: the road has no lanes", File.ReadAllText(Path.Combine(dir, "busline.log")));
        // No temporary sibling may remain once the report is in place.
        Assert.False(File.Exists(crashLog + ".tmp"));
    }

    [Theory]
    [InlineData("data folder is a file", "is a file, not a folder; give --data-dir a folder")]
    [InlineData("data folder under a file", "cannot make the data folder")]
    [InlineData("script is the zero device", "is larger than 4 MB")]
    [InlineData("script is huge", "is larger than 4 MB")]
    [InlineData("another copy holds the folder", "Busline is already running with the data folder")]
    public void ABadStartSaysWhatIsWrongAndExitsTwoWithoutACrashReport(string setup, string expected)
    {
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "run.bs");
        File.WriteAllText(script, "frames 1\n");
        // Stays null except in the last case. A using statement accepts null, so the launch below
        // needs no branch.
        FileStream? other = null;
        switch (setup)
        {
            case "data folder is a file":
                File.WriteAllText(data, "");
                break;
            case "data folder under a file":
                File.WriteAllText(Path.Combine(dir, "file"), "");
                // The parent of this path is a regular file, so no folder can be created there.
                data = Path.Combine(dir, "file", "data");
                break;
            // The zero device yields bytes without end, and the length it reports does not show
            // that, so the size limit has to hold while reading.
            case "script is the zero device":
                script = OperatingSystem.IsWindows() ? script : "/dev/zero";
                break;
            case "script is huge":
                using (var big = File.OpenWrite(script))
                {
                    // One byte over the limit is the smallest size that must be refused. SetLength
                    // reaches it without writing any content.
                    big.SetLength(GameLauncher.MaxScriptBytes + 1);
                }

                break;
            case "another copy holds the folder":
                Directory.CreateDirectory(data);
                // FileShare.None holds the lock file the way a running copy would. It stays open
                // until the using below ends, so the launch happens while the folder is taken.
                other = new FileStream(Path.Combine(data, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                break;
        }

        int code;
        using (other)
        {
            code = GameLauncher.Run(new GameOptions { DataDirectory = data, Headless = true, ScriptFile = script }, output, error);
        }

        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString());
        Assert.StartsWith("busline: ", error.ToString());
        // A single element after the split means that the whole explanation fits on one line.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Empty(Directory.GetFiles(dir, "crash.log", SearchOption.AllDirectories));
        // The existence test comes first because reading a missing log would throw. A log may
        // exist, but it must not claim that the game started.
        Assert.False(File.Exists(Path.Combine(data, "busline.log")) && File.ReadAllText(Path.Combine(data, "busline.log")).Contains("Busline starting"));
    }

    [Fact]
    public void TheDataFolderIsFreeAgainWhenARunEnds()
    {
        // Both runs use the same folder. If the first kept its lock, the second would be refused
        // with 2, as in the case of another copy above.
        Assert.Equal(0, Headless(engine => engine.Scenes.Register("Quits", scene => scene.CreateObject("Q").AddComponent(new After(1, () => engine.App.Quit())))).Code);
        Assert.Equal(0, Headless(engine => engine.Scenes.Register("Quits", scene => scene.CreateObject("Q").AddComponent(new After(1, () => engine.App.Quit())))).Code);
        Assert.Equal(string.Empty, error.ToString());
    }

    [Fact]
    public void HeadlessWithoutAScriptRunsUntilTheGameQuitsOrIsStopped()
    {
        using var stop = new CancellationTokenSource();
        var quits = Headless(engine => engine.Scenes.Register("Quits", scene => scene.CreateObject("Q").AddComponent(new After(3, () => engine.App.Quit()))));
        // The token is cancelled from inside the fifth frame. Being stopped from outside still
        // counts as a normal end, hence the exit code 0.
        var stopped = Headless(engine => engine.Scenes.Register("Runs", scene => scene.CreateObject("S").AddComponent(new After(5, stop.Cancel))), stop.Token);

        Assert.Equal((0, "Busline: the game quit after 3 frames"), quits);
        Assert.Equal((0, "Busline: stopped after 5 frames"), stopped);
    }

    /// <summary>
    /// Each call captures its output in a new writer, so the last line belongs to that run, while
    /// errors gather in the shared writer for the caller to check.
    /// </summary>
    private (int Code, string LastLine) Headless(Action<GameEngine> setup, CancellationToken cancel = default)
    {
        var captured = new StringWriter();
        var code = GameLauncher.Run(new GameOptions { DataDirectory = dir, Headless = true }, captured, error, setup, cancel);
        var lines = captured.ToString().TrimEnd().Split('\n');
        // Splitting at the line feed leaves a carriage return behind where the platform's line
        // ends have one.
        return (code, lines[^1].TrimEnd('\r'));
    }

    /// <summary>A desktop with no screen: nothing may try to open a window on it.</summary>
    private sealed class NoDisplay : IGameDisplay
    {
        public bool IsAvailable => false;

        public IGameWindow Open(GameEngine engine, bool fullscreen, string dataDirectory) =>
            throw new InvalidOperationException("opened a window without a display");
    }

    /// <summary>
    /// Returns the window the test made, so the test can read its counters after the run.
    /// </summary>
    private sealed class FakeDisplay(IGameWindow window) : IGameDisplay
    {
        public bool IsAvailable => true;

        public IGameWindow Open(GameEngine engine, bool fullscreen, string dataDirectory) => window;
    }

    /// <summary>A window whose saves report nothing and write nothing, as a failing export used to.</summary>
    private sealed class SilentWindow : IGameWindow
    {
        public int Frames { get; private set; }

        public int Saves { get; private set; }

        public bool Disposed { get; private set; }

        public bool HasWindow => true;

        public bool RunFrame()
        {
            Frames++;
            return true;
        }

        public void SaveScreenshot(string path) => Saves++;

        /// <summary>
        /// Throwing makes the test fail if the launcher hands the loop to the window instead of
        /// calling RunFrame itself.
        /// </summary>
        public int Run() => throw new InvalidOperationException("a screenshot run steps its frames itself");

        public void Dispose() => Disposed = true;
    }

    /// <summary>Does something in its nth frame.</summary>
    private sealed class After(int frames, Action action) : Component
    {
        private int seen;

        protected override void OnFrame()
        {
            // Counting starts at 1 in the component's first frame, so After(3, ...) acts in the
            // third. Testing for equality keeps the action from repeating if frames go on.
            if (++seen == frames)
            {
                action();
            }
        }
    }
}
