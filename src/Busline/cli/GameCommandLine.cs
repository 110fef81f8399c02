using System.CommandLine;
using System.CommandLine.Parsing;

namespace Busline;

/// <summary>
/// The game's command line: options, their checks and <c>--help</c>. Parsing is separate from running,
/// so the tests can see exactly what a command line turns into.
/// </summary>
public static class GameCommandLine
{
    /// <summary>Exit code for a command line that cannot be run (bad options, no display).</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Parses <paramref name="args"/>; on success hands the options to <paramref name="run"/> and returns its
    /// exit code. <c>--help</c> and <c>--version</c> print to <paramref name="output"/> and return 0; bad
    /// options print their errors to <paramref name="error"/> and return <see cref="UsageExitCode"/>.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<GameOptions, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        GameOptions? parsed = null;
        var root = Create(options => parsed = options);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var parseError in result.Errors)
            {
                error.WriteLine("busline: " + parseError.Message);
            }

            error.WriteLine("Run with --help to see the options.");
            return UsageExitCode;
        }

        var code = result.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error,

            // Our own crash handling writes crash.log; the library's handler would only print a trace.
            EnableDefaultExceptionHandler = false,
        });

        // Null when --help or --version ran instead of the game.
        return parsed is null ? code : run(parsed);
    }

    /// <summary>The root command with every option; its action passes the checked options to <paramref name="accept"/>.</summary>
    public static RootCommand Create(Action<GameOptions> accept)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            HelpName = "DIR",
            Description = "Where preferences, logs, caches, the event log and screenshots live "
                + $"[default: {DefaultDataFolderForHelp()}]",
        };
        var scene = new Option<string>("--scene")
        {
            HelpName = "N|NAME",
            Description = "Start scene, by build index or name (" + SceneRef.Describe(BuslineGame.SceneNames) + ")",
            DefaultValueFactory = _ => "0",
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen" };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window: fixed 60 frames per second of game time; without --script it runs until the game quits or Ctrl+C",
        };
        var script = new Option<string>("--script")
        {
            HelpName = "FILE",
            Description = "Run a script of commands against the game (windowed, or headless with --headless), then exit: 0 passed, 1 failed",
        };
        var screenshot = new Option<string>("--screenshot")
        {
            HelpName = "FILE",
            Description = "Run --frames frames in the window, save a PNG picture of it and exit",
        };
        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "Let the autopilot drive every level run from its objective to its outcome, through the panel's own controls",
        };
        var frames = new Option<int>("--frames")
        {
            HelpName = "N",
            Description = "Frames to run before --screenshot takes its picture",
            DefaultValueFactory = _ => GameOptions.DefaultScreenshotFrames,
        };

        scene.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (SceneRef.Resolve(value, BuslineGame.SceneNames) < 0)
            {
                r.AddError($"--scene: there is no scene '{value}'; use one of {SceneRef.Describe(BuslineGame.SceneNames)}");
            }
        });
        script.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (!File.Exists(value))
            {
                r.AddError($"--script: no such file: {value}");
            }
        });
        frames.CustomParser = r =>
        {
            // A parser rather than a validator: a validator would meet "ten" only as a conversion exception.
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
            if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1)
            {
                return n;
            }

            r.AddError($"--frames: N must be a whole number of at least 1, not '{text}'");
            return GameOptions.DefaultScreenshotFrames;
        };

        var root = new RootCommand("Busline: drive a city bus through ten career levels, or ride free.")
        {
            dataDir, scene, fullscreen, headless, script, screenshot, frames, autopilot,
        };

        root.Validators.Add(r =>
        {
            var hasShot = Given(r, screenshot);
            if (Given(r, frames) && !hasShot)
            {
                r.AddError("--frames only goes with --screenshot");
            }

            if (hasShot && r.GetValue(headless))
            {
                r.AddError("--screenshot needs a window; leave out --headless");
            }

            if (hasShot && Given(r, script))
            {
                r.AddError("--screenshot cannot be combined with --script; use the script's screenshot command");
            }
        });

        root.SetAction(result =>
        {
            accept(new GameOptions
            {
                DataDirectory = result.GetValue(dataDir),
                Scene = result.GetValue(scene) ?? "0",
                Fullscreen = result.GetValue(fullscreen),
                Headless = result.GetValue(headless),
                ScriptFile = result.GetValue(script),
                ScreenshotFile = result.GetValue(screenshot),
                Frames = result.GetValue(frames),
                Autopilot = result.GetValue(autopilot),
            });
        });
        return root;
    }

    private static bool Given(CommandResult result, Option option) => result.GetResult(option) is { Implicit: false };

    private static string DefaultDataFolderForHelp()
    {
        try
        {
            return DataFolder.ForThisMachine();
        }
        catch (InvalidOperationException)
        {
            return "the per-user data folder";
        }
    }
}
