/*
 * Checks how command-line arguments become game options, and which combinations are refused. Each
 * test goes through Parse, which hands GameCommandLine.Run a callback that stores the options in
 * place of starting a game, and returns them with the exit code and both text streams. Null
 * options therefore mean that the start callback was not reached.
 */
namespace Busline.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each its own file,
    /// even when tests run side by side.
    /// </summary>
    private readonly string script = Path.Combine(Path.GetTempPath(), "busline-cli-" + Guid.NewGuid().ToString("N") + ".bs");

    /// <summary>
    /// The file has to exist before parsing, because --script is refused when it names a missing
    /// file.
    /// </summary>
    public CommandLineTests() => File.WriteAllText(script, "echo hi\n");

    public void Dispose() => File.Delete(script);

    [Fact]
    public void NoArgumentsOpenTheWindowAtSceneZeroWithTheDefaultFolder()
    {
        var (code, options, _, error) = Parse();

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.NotNull(options);
        // An absent --data-dir stays null here; the parser does not fill in a default path.
        Assert.Null(options.DataDirectory);
        Assert.Equal("0", options.Scene);
        Assert.False(options.Headless);
        Assert.False(options.Fullscreen);
        Assert.Null(options.ScriptFile);
        Assert.Null(options.ScreenshotFile);
        Assert.False(options.Autopilot);
    }

    [Fact]
    public void EveryOptionReachesTheGame()
    {
        // The scene is passed on as typed, by name here and by number below, without being turned
        // into an index.
        var (_, headless, _, _) = Parse("--data-dir", "/tmp/d", "--scene", "4-LevelSelection", "--headless", "--script", script, "--autopilot");
        Assert.NotNull(headless);
        Assert.True(headless.Autopilot);
        Assert.Equal("/tmp/d", headless.DataDirectory);
        Assert.Equal("4-LevelSelection", headless.Scene);
        Assert.True(headless.Headless);
        Assert.Equal(script, headless.ScriptFile);

        // A second command line is needed because --screenshot is refused together with --headless
        // or --script.
        var (_, shot, _, _) = Parse("--fullscreen", "--scene", "2", "--screenshot", "/tmp/s.png", "--frames", "120");
        Assert.NotNull(shot);
        Assert.True(shot.Fullscreen);
        Assert.Equal("2", shot.Scene);
        Assert.Equal("/tmp/s.png", shot.ScreenshotFile);
        Assert.Equal(120, shot.Frames);
    }

    [Theory]
    [InlineData("--scene 6", "--scene: there is no scene '6'")]
    [InlineData("--scene MainMenu", "--scene: there is no scene 'MainMenu'; use one of 0 0-Startup, 1 1-MainMenu")]
    [InlineData("--frames 30", "--frames only goes with --screenshot")]
    [InlineData("--screenshot a.png --frames 0", "--frames: N must be a whole number of at least 1, not '0'")]
    [InlineData("--screenshot a.png --headless", "--screenshot needs a window; leave out --headless")]
    [InlineData("--screenshot a.png --script SCRIPT", "--screenshot cannot be combined with --script")]
    [InlineData("--script /no/such/file.bs", "--script: no such file: /no/such/file.bs")]
    [InlineData("--frames ten --screenshot a.png", "not 'ten'")]
    [InlineData("--bogus", "--bogus")]
    public void BadCommandLinesStopBeforeTheGameStarts(string args, string message)
    {
        // Attribute arguments must be constants, so SCRIPT marks where this instance's file path
        // goes. The row is then cut at spaces, so no argument in the table may contain one.
        var (code, options, _, error) = Parse(args.Replace("SCRIPT", script).Split(' '));

        // The callback in Parse returns 0, so a 2 can only come from the parser itself.
        Assert.Equal(2, code);
        Assert.Null(options);
        // Only a part of the message has to match, which lets a row give just the telling words,
        // such as "not 'ten'". The pointer to --help must be there for each kind of mistake.
        Assert.Contains(message, error);
        Assert.Contains("--help", error);
    }

    [Fact]
    public void HelpListsEveryOptionWithoutStartingTheGame()
    {
        var (code, options, output, _) = Parse("--help");

        Assert.Equal(0, code);
        Assert.Null(options);
        foreach (var option in new[] { "--data-dir <DIR>", "--scene <N|NAME>", "--fullscreen", "--headless", "--script <FILE>", "--screenshot <FILE>", "--frames <N>" })
        {
            Assert.Contains(option, output);
        }

        // Help also prints the data folder worked out for the machine it runs on, so the expected
        // text is computed rather than written down.
        Assert.Contains(DataFolder.ForThisMachine(), output);
    }

    private static (int Code, GameOptions? Options, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        GameOptions? seen = null;
        // Run's exit code passes through unchanged: 0 from this callback on a valid start, or the
        // parser's own code when it stops earlier. The options are read only after Run has
        // returned.
        var code = GameCommandLine.Run(args, output, error, options =>
        {
            seen = options;
            return 0;
        });
        return (code, seen, output.ToString(), error.ToString());
    }
}
