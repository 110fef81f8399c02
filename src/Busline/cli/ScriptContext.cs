using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>
/// What a script command works with: the game, the frames, the output, the line it runs on with its
/// arguments, and state kept across the lines of one run. Arguments are counted from 0 after the
/// command's name words, so <c>Arg(0)</c> of <c>expect value Bus Speed &gt; 3</c> is <c>Bus</c>.
/// </summary>
internal sealed class ScriptContext
{
    private readonly IScriptFrames frames;
    private readonly Dictionary<Type, object> states = new();
    private ScriptLine line = null!;
    private int firstArgument;

    public ScriptContext(GameEngine engine, IScriptFrames frames, TextWriter output, ScriptCommandTable commands)
    {
        Engine = engine;
        this.frames = frames;
        Output = output;
        Commands = commands;
    }

    public GameEngine Engine { get; }

    /// <summary>Receives dumps, echoes and help.</summary>
    public TextWriter Output { get; }

    /// <summary>The table the script is checked and run against.</summary>
    public ScriptCommandTable Commands { get; }

    /// <summary>Whether frames can be saved as pictures (a window is open).</summary>
    public bool HasWindow => frames.HasWindow;

    /// <summary>True while the script is checked before it runs: nothing may touch the game then.</summary>
    public bool Checking { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>The line being checked or run.</summary>
    public ScriptLine Line => line;

    /// <summary>Number of arguments after the command's name.</summary>
    public int ArgumentCount => line.Tokens.Count - firstArgument;

    /// <summary>Points the context at a line and its command.</summary>
    public void Enter(ScriptLine scriptLine, ScriptCommand command, bool checking)
    {
        line = scriptLine;
        firstArgument = command.Words;
        Checking = checking;
    }

    public string Arg(int index) => line.Tokens[firstArgument + index].Value;

    public string? OptionalArg(int index) => index < ArgumentCount ? Arg(index) : null;

    /// <summary>The line's text from argument <paramref name="index"/> on, for free-text arguments.</summary>
    public string Rest(int index) => line.RestFrom(firstArgument + index);

    /// <summary>A failure of the current line; throw it.</summary>
    public ScriptFailure Fail(string problem) => new(line.Number, line.Command, problem);

    /// <summary>State that lives for one run of the script, made on first use.</summary>
    public T State<T>() where T : class, new()
    {
        if (!states.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            states.Add(typeof(T), state);
        }

        return (T)state;
    }

    /// <summary>Lets every run state that holds something in the game (a pressed pedal) let go.</summary>
    public void FinishStates()
    {
        foreach (var state in states.Values)
        {
            if (state is IScriptRunState finishing)
            {
                finishing.Finish(this);
            }
        }
    }

    /// <summary>Runs one frame; fails the line when the game quit or the window closed.</summary>
    public void Step()
    {
        if (Checking)
        {
            throw new InvalidOperationException("no frames run while a script is checked");
        }

        if (!frames.RunFrame())
        {
            throw Fail(Engine.App.QuitRequested ? "the game quit" : "the window was closed");
        }

        FramesRun++;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Saves the window's picture.</summary>
    public void SaveScreenshot(string path) => frames.SaveScreenshot(path);

    /// <summary>Frames in that many seconds at the script's 60 frames per second, rounded up.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds * ScriptRunner.FramesPerSecond - 1e-9);

    // ---- arguments ----------------------------------------------------------------------------------

    public double Number(string text, string what)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
        {
            return value;
        }

        throw Fail($"{what} must be a number, not \"{text}\"");
    }

    public double Seconds(string text)
    {
        var value = Number(text, "SECONDS");
        if (value < 0)
        {
            throw Fail("SECONDS cannot be negative");
        }

        // A longer wait is a typo, and would hold the run for ever.
        if (value > ScriptRunner.MaxSeconds)
        {
            throw Fail($"SECONDS can be at most {ScriptRunner.MaxSeconds} (one game day), not {text}");
        }

        return value;
    }

    public int FrameCount(string text)
    {
        var value = Count(text);
        const int most = ScriptRunner.MaxSeconds * ScriptRunner.FramesPerSecond;
        return value <= most ? value : throw Fail($"N can be at most {most} (one game day of frames), not {text}");
    }

    public int Count(string text, string what = "N")
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw Fail($"{what} must be a whole number of at least 0, not \"{text}\"");
    }

    public int IntValue(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw Fail($"VALUE must be a whole number (or a number with a point for a float), not \"{text}\"");
    }

    public float FloatValue(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        throw Fail($"VALUE must be a number, not \"{text}\"");
    }

    // ---- the game -----------------------------------------------------------------------------------

    /// <summary>The object at a path in the active scene, else the persistent one; fails with what is there.</summary>
    public SceneObject Object(string path)
    {
        return Engine.Scenes.Find(path) ?? throw Fail(ScriptPaths.Missing(Engine, path));
    }

    /// <summary>A scene's build index from its number or name; fails listing the scenes.</summary>
    public int SceneIndex(string text)
    {
        var names = new string[Engine.Scenes.BuildCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Engine.Scenes.NameOf(i);
        }

        var index = SceneRef.Resolve(text, names);
        if (index < 0)
        {
            throw Fail("there is no such scene; the scenes are " + SceneRef.Describe(names));
        }

        return index;
    }

    /// <summary>Why an object is not active: itself, or the nearest inactive ancestor.</summary>
    public static string InactiveReason(SceneObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return "object is inactive";
        }

        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return $"object is inactive because {t.SceneObject.Path} is inactive";
            }
        }

        return "object is inactive";
    }

    public static string FormatNumber(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
