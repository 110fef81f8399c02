using Busline.Engine;

namespace Busline;

/// <summary>
/// Drives the real game from a script: one command a line, run in order on 1/60 s frames. The whole
/// script is checked for unknown commands, wrong argument counts and malformed arguments before its first
/// line runs, so a typo at the end does not surface after minutes of play. The first failure stops the script.
/// </summary>
/// <remarks>
/// The commands live in a table (the script command groups, one file each); <c>help</c> in a script prints
/// them all. Dumps and echoes go to the output writer; the failure goes to the error writer and the game's log.
/// </remarks>
public sealed class ScriptRunner
{
    /// <summary>Exit code of a script that stopped on a failure.</summary>
    public const int FailedExitCode = 1;

    /// <summary>Frames per second of game time that <c>wait</c> and <c>key</c> count in.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>Longest <c>wait</c>, <c>key</c> or <c>drag</c> in seconds, and <c>frames</c> in seconds' worth:
    /// one game day.</summary>
    public const int MaxSeconds = 24 * 60 * 60;

    private readonly GameEngine engine;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly ScriptContext context;
    private readonly ScriptCommandTable commands;

    /// <param name="engine">The game, set up and with its start scene loaded.</param>
    /// <param name="frames">Runs the frames: headless or in the window.</param>
    /// <param name="output">Receives dumps and echoes.</param>
    /// <param name="error">Receives the failure message.</param>
    public ScriptRunner(GameEngine engine, IScriptFrames frames, TextWriter output, TextWriter error)
        : this(engine, frames, output, error, ScriptCommandTable.Default)
    {
    }

    internal ScriptRunner(GameEngine engine, IScriptFrames frames, TextWriter output, TextWriter error, ScriptCommandTable commands)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        ArgumentNullException.ThrowIfNull(frames);
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        this.error = error ?? throw new ArgumentNullException(nameof(error));
        this.commands = commands ?? throw new ArgumentNullException(nameof(commands));
        context = new ScriptContext(engine, frames, output, commands);
    }

    /// <summary>Frames the script has run so far.</summary>
    public long FramesRun => context.FramesRun;

    /// <summary>Runs a script; 0 when every command passed, <see cref="FailedExitCode"/> on the first failure.</summary>
    /// <param name="text">The script.</param>
    /// <param name="name">The script's file name, for the closing line; null for none.</param>
    public int Run(string text, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<(ScriptLine Line, ScriptCommand Command)>();
        var executed = 0;
        try
        {
            var raw = text.ReplaceLineEndings("\n").Split('\n');
            for (var i = 0; i < raw.Length; i++)
            {
                var line = ScriptLine.Parse(i + 1, raw[i]);
                if (line.Tokens.Count == 0)
                {
                    continue;
                }

                var command = commands.Resolve(line);
                context.Enter(line, command, checking: true);
                command.Check?.Invoke(context);
                lines.Add((line, command));
            }

            for (var i = 0; i < lines.Count; i++)
            {
                var (line, command) = lines[i];
                context.Enter(line, command, checking: false);
                command.Run(context);
                executed++;
                if (engine.App.QuitRequested && i + 1 < lines.Count)
                {
                    throw context.Fail($"the game quit; {lines.Count - i - 1} more command(s) cannot run");
                }
            }
        }
        catch (ScriptFailure failure)
        {
            error.WriteLine(failure.Message);
            error.Flush();
            engine.Log.Log("Script failed: " + failure.Message);
            return FailedExitCode;
        }
        finally
        {
            context.FinishStates();
        }

        output.WriteLine($"ok: {name ?? "script"} ({executed} commands, {FramesRun} frames)");
        output.Flush();
        return 0;
    }
}
