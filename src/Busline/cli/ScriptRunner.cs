using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Drives the real game from a script: one command a line, run in order on 1/60 s frames. The whole
/// script is checked for unknown commands and wrong argument counts before its first line runs, so a
/// typo at the end does not surface after minutes of play. The first failure stops the script.
/// </summary>
/// <remarks>
/// Commands: <c>load</c>, <c>pref</c>, <c>wait</c>, <c>frames</c>, <c>click</c>, <c>press</c>,
/// <c>release</c>, <c>key</c>, <c>drag</c>, <c>expect</c> (scene, pref, nopref, active, inactive, tag,
/// text, log, timescale), <c>dump</c> (ui, tree, prefs), <c>screenshot</c>, <c>echo</c>. Dumps and echoes
/// go to the output writer; the failure goes to the error writer and the game's log.
/// </remarks>
public sealed class ScriptRunner
{
    /// <summary>Exit code of a script that stopped on a failure.</summary>
    public const int FailedExitCode = 1;

    /// <summary>Frames per second of game time that <c>wait</c> and <c>key</c> count in.</summary>
    public const int FramesPerSecond = 60;

    private static readonly Dictionary<string, Usage> Commands = new(StringComparer.Ordinal)
    {
        ["load"] = new(1, 1, "load N|NAME"),
        ["pref"] = new(2, 2, "pref KEY VALUE"),
        ["wait"] = new(1, 1, "wait SECONDS"),
        ["frames"] = new(1, 1, "frames N"),
        ["click"] = new(1, 2, "click OPERATION [ARG]"),
        ["press"] = new(1, 2, "press OPERATION [ARG]"),
        ["release"] = new(1, 2, "release OPERATION [ARG]"),
        ["key"] = new(2, 2, "key KEY SECONDS"),
        ["drag"] = new(4, 4, "drag PATH DX DY SECONDS"),
        ["expect"] = new(1, int.MaxValue, "expect WHAT ..."),
        ["dump"] = new(1, 2, "dump ui | dump tree [PATH] | dump prefs"),
        ["screenshot"] = new(1, 1, "screenshot FILE"),
        ["echo"] = new(0, int.MaxValue, "echo TEXT"),
    };

    private static readonly Dictionary<string, Usage> Expectations = new(StringComparer.Ordinal)
    {
        ["scene"] = new(1, 1, "expect scene N|NAME"),
        ["pref"] = new(2, 2, "expect pref KEY VALUE"),
        ["nopref"] = new(1, 1, "expect nopref KEY"),
        ["active"] = new(1, 1, "expect active PATH"),
        ["inactive"] = new(1, 1, "expect inactive PATH"),
        ["tag"] = new(2, 2, "expect tag PATH TAG"),
        ["text"] = new(2, int.MaxValue, "expect text PATH TEXT"),
        ["log"] = new(1, int.MaxValue, "expect log TEXT"),
        ["timescale"] = new(1, 1, "expect timescale X"),
    };

    private readonly GameEngine engine;
    private readonly IScriptFrames frames;
    private readonly TextWriter output;
    private readonly TextWriter error;

    // Buttons held by `press`, until `release` lets go of them.
    private readonly List<(string Operation, string? Argument)> held = new();

    private ScriptLine current = null!;
    private int logCursor;

    /// <param name="engine">The game, set up and with its start scene loaded.</param>
    /// <param name="frames">Runs the frames: headless or in the window.</param>
    /// <param name="output">Receives dumps and echoes.</param>
    /// <param name="error">Receives the failure message.</param>
    public ScriptRunner(GameEngine engine, IScriptFrames frames, TextWriter output, TextWriter error)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.frames = frames ?? throw new ArgumentNullException(nameof(frames));
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        this.error = error ?? throw new ArgumentNullException(nameof(error));
    }

    /// <summary>Frames the script has run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs a script; 0 when every command passed, <see cref="FailedExitCode"/> on the first failure.</summary>
    /// <param name="text">The script.</param>
    /// <param name="name">The script's file name, for the closing line; null for none.</param>
    public int Run(string text, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptLine>();
        var executed = 0;
        try
        {
            var raw = text.ReplaceLineEndings("\n").Split('\n');
            for (var i = 0; i < raw.Length; i++)
            {
                var line = ScriptLine.Parse(i + 1, raw[i]);
                if (line.Tokens.Count > 0)
                {
                    Check(line);
                    commands.Add(line);
                }
            }

            for (var i = 0; i < commands.Count; i++)
            {
                current = commands[i];
                Execute(current);
                executed++;
                if (engine.App.QuitRequested && i + 1 < commands.Count)
                {
                    throw Fail($"the game quit; {commands.Count - i - 1} more command(s) cannot run");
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
            ReleaseHeld();
        }

        output.WriteLine($"ok: {name ?? "script"} ({executed} commands, {FramesRun} frames)");
        output.Flush();
        return 0;
    }

    private static void Check(ScriptLine line)
    {
        var name = line.Tokens[0].Value;
        if (!Commands.TryGetValue(name, out var usage))
        {
            throw new ScriptFailure(line.Number, line.Command,
                "unknown command; the commands are " + string.Join(", ", Commands.Keys));
        }

        var count = line.Tokens.Count - 1;
        if (count < usage.Min || count > usage.Max)
        {
            throw new ScriptFailure(line.Number, line.Command, "wrong number of arguments; usage: " + usage.Text);
        }

        if (name == "expect")
        {
            var what = line.Tokens[1].Value;
            if (!Expectations.TryGetValue(what, out var sub))
            {
                throw new ScriptFailure(line.Number, line.Command,
                    "cannot expect '" + what + "'; expect one of " + string.Join(", ", Expectations.Keys));
            }

            if (count - 1 < sub.Min || count - 1 > sub.Max)
            {
                throw new ScriptFailure(line.Number, line.Command, "wrong number of arguments; usage: " + sub.Text);
            }
        }
        else if (name == "dump")
        {
            var what = line.Tokens[1].Value;
            if (what is not ("ui" or "tree" or "prefs") || (what != "tree" && count > 1))
            {
                throw new ScriptFailure(line.Number, line.Command, "usage: " + usage.Text);
            }
        }
    }

    private void Execute(ScriptLine line)
    {
        switch (line.Tokens[0].Value)
        {
            case "load":
                Load(Arg(1));
                break;
            case "pref":
                SetPref(Arg(1), Arg(2));
                break;
            case "wait":
                RunFrames(FramesFor(Seconds(Arg(1))));
                break;
            case "frames":
                RunFrames(Count(Arg(1)));
                break;
            case "click":
                Click(Arg(1), OptionalArg(2));
                break;
            case "press":
                Press(Arg(1), OptionalArg(2));
                break;
            case "release":
                Release(Arg(1), OptionalArg(2));
                break;
            case "key":
                HoldKey(Arg(1), Seconds(Arg(2)));
                break;
            case "drag":
                Drag(Arg(1), Number(Arg(2), "DX"), Number(Arg(3), "DY"), Seconds(Arg(4)));
                break;
            case "expect":
                Expect(line);
                break;
            case "dump":
                Dump(Arg(1), OptionalArg(2));
                break;
            case "screenshot":
                Screenshot(Arg(1));
                break;
            case "echo":
                // Into the game's log as well, so busline.log shows where in the script things happened.
                var text = line.RestFrom(1);
                output.WriteLine(text);
                engine.Log.Log("script: " + text);
                break;
        }
    }

    // ---- game control -------------------------------------------------------------------------------

    private void Load(string sceneText)
    {
        var index = SceneIndex(sceneText);
        engine.Scenes.Load(index);
    }

    private void SetPref(string key, string value)
    {
        if (value.Contains('.'))
        {
            engine.Prefs.SetFloat(key, FloatValue(value));
        }
        else
        {
            engine.Prefs.SetInt(key, IntValue(value));
        }
    }

    private void Click(string operation, string? argument)
    {
        // Through the UI's own press path, not by calling the operation: press feedback (the 0.8 shrink),
        // click sounds and release handlers run as they do for the player's pointer.
        if (!engine.Ui.Press(operation, argument))
        {
            throw Fail(ScriptButtons.WhyNotFound(engine, operation, argument));
        }

        Step();
        engine.Ui.Release(operation, argument);
        Step();
    }

    private void Press(string operation, string? argument)
    {
        var key = (operation, argument);
        if (held.Contains(key))
        {
            throw Fail("that button is already pressed; release it first");
        }

        if (!engine.Ui.Press(operation, argument))
        {
            throw Fail(ScriptButtons.WhyNotFound(engine, operation, argument));
        }

        held.Add(key);
        Step();
    }

    private void Release(string operation, string? argument)
    {
        if (!held.Remove((operation, argument)))
        {
            throw Fail(held.Count == 0
                ? "no button is pressed; press it first"
                : "that button is not pressed; pressed now: " + DescribeHeld());
        }

        engine.Ui.Release(operation, argument);
        Step();
    }

    private void HoldKey(string name, double seconds)
    {
        var key = ParseKey(name);
        engine.Input.SetKey(key, true);
        try
        {
            // At least one frame, so even "key Space 0" is a press the game sees.
            RunFrames(Math.Max(1, FramesFor(seconds)));
        }
        finally
        {
            engine.Input.SetKey(key, false);
        }

        Step();
    }

    private void Drag(string path, double dx, double dy, double seconds)
    {
        var obj = Object(path);
        if (!obj.ActiveInHierarchy)
        {
            throw Fail("cannot drag it: " + InactiveReason(obj));
        }

        var element = obj.GetComponent<UiElement>();
        if (element is null)
        {
            throw Fail("it is not a UI element, so it has no place on screen to drag from");
        }

        var start = element.ScreenRect.Center;
        var offset = new Vector2((float)dx, (float)dy);
        var steps = Math.Max(1, FramesFor(seconds));
        engine.Input.SetPointer(start, true);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            engine.Input.SetPointer(start + offset * (i / (float)steps), true);
            Step();
        }

        engine.Input.SetPointer(start + offset, false);
        Step();
    }

    private void Screenshot(string file)
    {
        if (!frames.HasWindow)
        {
            throw Fail("screenshot needs a window");
        }

        var path = Path.GetFullPath(file);
        try
        {
            frames.SaveScreenshot(path);
        }
        catch (IOException e)
        {
            throw Fail(e.Message);
        }

        output.WriteLine("screenshot: " + path);
    }

    // ---- expectations -------------------------------------------------------------------------------

    private void Expect(ScriptLine line)
    {
        switch (Arg(1))
        {
            case "scene":
                ExpectScene(Arg(2));
                break;
            case "pref":
                ExpectPref(Arg(2), Arg(3));
                break;
            case "nopref":
                if (engine.Prefs.TryGetRaw(Arg(2), out var isFloat, out var i, out var f))
                {
                    throw Fail("the key is set to " + FormatPref(isFloat, i, f));
                }

                break;
            case "active":
                var active = Object(Arg(2));
                if (!active.ActiveInHierarchy)
                {
                    throw Fail(InactiveReason(active));
                }

                break;
            case "inactive":
                var inactive = Object(Arg(2));
                if (inactive.ActiveInHierarchy)
                {
                    throw Fail("object is active");
                }

                break;
            case "tag":
                var tagged = Object(Arg(2));
                if (tagged.Tag != Arg(3))
                {
                    throw Fail($"tag is \"{tagged.Tag}\"");
                }

                break;
            case "text":
                ExpectText(Arg(2), line.RestFrom(3));
                break;
            case "log":
                ExpectLog(line.RestFrom(2));
                break;
            case "timescale":
                var wanted = Number(Arg(2), "X");
                var scale = engine.Time.TimeScale;
                if (Math.Abs(scale - wanted) > 1e-4)
                {
                    throw Fail("time scale is " + scale.ToString("R", CultureInfo.InvariantCulture));
                }

                break;
        }
    }

    private void ExpectScene(string sceneText)
    {
        var wanted = SceneIndex(sceneText);
        var active = engine.Scenes.Active;
        if (active.BuildIndex != wanted)
        {
            throw Fail(active.BuildIndex < 0
                ? "no scene is loaded"
                : $"scene is {active.BuildIndex} {active.Name}");
        }
    }

    private void ExpectPref(string key, string value)
    {
        if (!engine.Prefs.TryGetRaw(key, out var isFloat, out var i, out var f))
        {
            throw Fail("the key is not set");
        }

        // The type is part of the value: the game reads an int key with GetInt, and a float stored there
        // would read as the default.
        var wantFloat = value.Contains('.');
        if (wantFloat != isFloat)
        {
            throw Fail($"the key holds {(isFloat ? "a float" : "an int")}, {FormatPref(isFloat, i, f)}");
        }

        var same = isFloat ? Math.Abs(f - FloatValue(value)) <= 1e-5f * Math.Max(1f, Math.Abs(f)) : i == IntValue(value);
        if (!same)
        {
            throw Fail("the key is " + FormatPref(isFloat, i, f));
        }
    }

    private void ExpectText(string path, string text)
    {
        var obj = Object(path);
        var label = obj.GetComponent<UiText>();
        if (label is null)
        {
            throw Fail("object has no text label");
        }

        // A script line cannot hold a line break, so breaks in a wrapped label compare as spaces.
        var shown = label.Text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ');
        if (!string.Equals(shown, text, StringComparison.Ordinal))
        {
            throw Fail($"text is \"{shown}\"");
        }
    }

    private void ExpectLog(string text)
    {
        if (text.Length == 0)
        {
            throw Fail("usage: expect log TEXT");
        }

        var from = logCursor;
        if (engine.Log.ContainsSince(ref logCursor, text))
        {
            return;
        }

        var lines = engine.Log.Lines;
        var first = Math.Max(0, from - engine.Log.FirstRetainedLine);
        var recent = new List<string>();
        for (var n = Math.Max(first, lines.Count - 3); n < lines.Count; n++)
        {
            recent.Add("\"" + lines[n] + "\"");
        }

        throw Fail(recent.Count == 0
            ? "nothing was logged since the previous expect log"
            : $"no such line since the previous expect log; newest: {string.Join(", ", recent)}");
    }

    // ---- dumps --------------------------------------------------------------------------------------

    private void Dump(string what, string? path)
    {
        switch (what)
        {
            case "ui":
                DumpUi();
                break;
            case "tree":
                if (path is not null)
                {
                    DumpTree(Object(path), 0);
                    break;
                }

                DumpScene(engine.Scenes.Active);
                DumpScene(engine.Scenes.Persistent);
                break;
            case "prefs":
                DumpPrefs();
                break;
        }

        output.Flush();
    }

    private void DumpUi()
    {
        // Plain coloured rectangles (backdrops, decoration) say nothing a script can act on; leave them out
        // so the buttons and texts stand out, and say how many went.
        var all = new StringWriter();
        engine.Ui.DumpActive(all);
        var plain = 0;
        foreach (var line in all.ToString().ReplaceLineEndings("\n").Split('\n'))
        {
            if (line.EndsWith(") [image]", StringComparison.Ordinal))
            {
                plain++;
            }
            else if (line.Length > 0)
            {
                output.WriteLine(line);
            }
        }

        if (plain > 0)
        {
            output.WriteLine($"({plain} plain images left out)");
        }
    }

    private void DumpScene(Scene scene)
    {
        if (scene.Roots.Count == 0 && scene == engine.Scenes.Persistent)
        {
            return;
        }

        output.WriteLine(scene.BuildIndex < 0 ? $"scene {scene.Name}" : $"scene {scene.BuildIndex} {scene.Name}");
        foreach (var root in scene.Roots)
        {
            DumpTree(root, 1);
        }
    }

    private void DumpTree(SceneObject obj, int depth)
    {
        var line = new System.Text.StringBuilder();
        line.Append(' ', depth * 2).Append(obj.Name);
        if (!obj.ActiveSelf)
        {
            line.Append(" (inactive)");
        }
        else if (!obj.ActiveInHierarchy)
        {
            line.Append(" (inactive parent)");
        }

        if (obj.Tag != SceneObject.Untagged)
        {
            line.Append(" tag=").Append(obj.Tag);
        }

        if (obj.Components.Count > 0)
        {
            line.Append(" [");
            for (var i = 0; i < obj.Components.Count; i++)
            {
                var c = obj.Components[i];
                line.Append(i > 0 ? ", " : string.Empty).Append(c.GetType().Name);
                if (!c.Enabled)
                {
                    line.Append(" (disabled)");
                }
            }

            line.Append(']');
        }

        output.WriteLine(line.ToString());
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            DumpTree(obj.GetChild(i), depth + 1);
        }
    }

    private void DumpPrefs()
    {
        var any = false;
        foreach (var entry in engine.Prefs.Entries)
        {
            any = true;
            var value = entry.Value is float f ? FormatFloat(f) : Convert.ToString(entry.Value, CultureInfo.InvariantCulture);
            output.WriteLine($"{entry.Key} = {value}");
        }

        if (!any)
        {
            output.WriteLine("(no preferences)");
        }
    }

    // ---- helpers ------------------------------------------------------------------------------------

    private void Step()
    {
        if (!frames.RunFrame())
        {
            throw Fail(engine.App.QuitRequested ? "the game quit" : "the window was closed");
        }

        FramesRun++;
    }

    private void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    private static int FramesFor(double seconds) => (int)Math.Ceiling(seconds * FramesPerSecond - 1e-9);

    private ScriptFailure Fail(string problem) => new(current.Number, current.Command, problem);

    private string Arg(int index) => current.Tokens[index].Value;

    private string? OptionalArg(int index) => index < current.Tokens.Count ? current.Tokens[index].Value : null;

    private string DescribeHeld()
    {
        var names = new List<string>();
        foreach (var (operation, argument) in held)
        {
            names.Add(argument is null ? operation : operation + " " + argument);
        }

        return string.Join(", ", names);
    }

    private int SceneIndex(string text)
    {
        var names = new string[engine.Scenes.BuildCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = engine.Scenes.NameOf(i);
        }

        var index = SceneRef.Resolve(text, names);
        if (index < 0)
        {
            throw Fail("there is no such scene; the scenes are " + SceneRef.Describe(names));
        }

        return index;
    }

    private SceneObject Object(string path)
    {
        var found = engine.Scenes.Find(path);
        if (found is not null)
        {
            return found;
        }

        throw Fail(ScriptPaths.Missing(engine, path));
    }

    private static string InactiveReason(SceneObject obj)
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

    private Key ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
        {
            return Key.A + (char.ToUpperInvariant(name[0]) - 'A');
        }

        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return Key.Digit0 + (name[0] - '0');
        }

        // Enum.TryParse would also take "7" or "1000" as raw numbers; only names are keys.
        if (!char.IsAsciiDigit(name[0]) && name[0] != '-' && Enum.TryParse<Key>(name, ignoreCase: true, out var key)
            && Enum.IsDefined(key))
        {
            return key;
        }

        throw Fail("unknown key; keys are letters, digits and " + string.Join(", ", KeyNames()));
    }

    private static IEnumerable<string> KeyNames()
    {
        foreach (var name in Enum.GetNames<Key>())
        {
            if (name.Length > 1 && !name.StartsWith("Digit", StringComparison.Ordinal))
            {
                yield return name;
            }
        }
    }

    private double Seconds(string text)
    {
        var value = Number(text, "SECONDS");
        if (value < 0)
        {
            throw Fail("SECONDS cannot be negative");
        }

        return value;
    }

    private double Number(string text, string what)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
        {
            return value;
        }

        throw Fail($"{what} must be a number, not \"{text}\"");
    }

    private int Count(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw Fail($"N must be a whole number of at least 0, not \"{text}\"");
    }

    private int IntValue(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw Fail($"VALUE must be a whole number (or a number with a point for a float), not \"{text}\"");
    }

    private float FloatValue(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        throw Fail($"VALUE must be a number, not \"{text}\"");
    }

    private static string FormatPref(bool isFloat, int i, float f) =>
        isFloat ? FormatFloat(f) : i.ToString(CultureInfo.InvariantCulture);

    // Always with a point, so a dumped value pasted back into `pref` stays a float.
    private static string FormatFloat(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') || !float.IsFinite(f) ? s : s + ".0";
    }

    private void ReleaseHeld()
    {
        // A script that ends (or fails) holding a pedal must not leave the game with it held.
        foreach (var (operation, argument) in held)
        {
            engine.Ui.Release(operation, argument);
        }

        held.Clear();
    }

    private readonly record struct Usage(int Min, int Max, string Text);
}
