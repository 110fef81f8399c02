namespace Busline;

/// <summary>Script commands that run the game along: scenes, preferences, time, buttons, pictures, notes.</summary>
internal static class ScriptControlCommands
{
    public static void Register(ScriptCommandTable table)
    {
        table.Add(new("load", "N|NAME", "load a scene now, by build index or name", 1, 1,
            c => c.Engine.Scenes.Load(c.SceneIndex(c.Arg(0)))));
        table.Add(new("pref", "KEY VALUE", "store a preference: an int, or a float when written with a point", 2, 2,
            SetPref, c => CheckPrefValue(c, c.Arg(1))));
        table.Add(new("wait", "SECONDS", "run frames for that much unscaled time, 60 frames a second", 1, 1,
            c => c.RunFrames(ScriptContext.FramesFor(c.Seconds(c.Arg(0)))), c => c.Seconds(c.Arg(0))));
        table.Add(new("frames", "N", "run N frames", 1, 1,
            c => c.RunFrames(c.FrameCount(c.Arg(0))), c => c.FrameCount(c.Arg(0))));
        table.Add(new("click", "OPERATION [ARG]", "press and release the first active, interactable button bound to OPERATION", 1, 2,
            Click));
        table.Add(new("press", "OPERATION [ARG]", "press such a button and hold it (pedals) until release", 1, 2,
            Press));
        table.Add(new("release", "OPERATION [ARG]", "let go of a button held by press", 1, 2,
            Release));
        table.Add(new("screenshot", "FILE", "save a PNG picture of the window (windowed only)", 1, 1,
            Screenshot));
        table.Add(new("echo", "TEXT", "print TEXT and write it to the game's log as \"script: TEXT\"", 0, int.MaxValue,
            Echo));
    }

    /// <summary>Whether a preference value is written as a float (with a point) rather than an int.</summary>
    public static bool IsFloatText(string value) => value.Contains('.');

    /// <summary>Fails unless the value reads as the preference type its writing asks for.</summary>
    public static void CheckPrefValue(ScriptContext c, string value)
    {
        if (IsFloatText(value))
        {
            c.FloatValue(value);
        }
        else
        {
            c.IntValue(value);
        }
    }

    private static void SetPref(ScriptContext c)
    {
        var value = c.Arg(1);
        if (IsFloatText(value))
        {
            c.Engine.Prefs.SetFloat(c.Arg(0), c.FloatValue(value));
        }
        else
        {
            c.Engine.Prefs.SetInt(c.Arg(0), c.IntValue(value));
        }
    }

    private static void Click(ScriptContext c)
    {
        var (operation, argument) = (c.Arg(0), c.OptionalArg(1));

        // Through the UI's own press path, not by calling the operation: press feedback (the 0.8 shrink),
        // click sounds and release handlers run as they do for the player's pointer.
        if (!c.Engine.Ui.Press(operation, argument))
        {
            throw c.Fail(ScriptButtons.WhyNotFound(c.Engine, operation, argument));
        }

        c.Step();
        c.Engine.Ui.Release(operation, argument);
        c.Step();
    }

    private static void Press(ScriptContext c)
    {
        var key = (c.Arg(0), c.OptionalArg(1));
        var held = c.State<HeldButtons>();
        if (held.Buttons.Contains(key))
        {
            throw c.Fail("that button is already pressed; release it first");
        }

        if (!c.Engine.Ui.Press(key.Item1, key.Item2))
        {
            throw c.Fail(ScriptButtons.WhyNotFound(c.Engine, key.Item1, key.Item2));
        }

        held.Buttons.Add(key);
        c.Step();
    }

    private static void Release(ScriptContext c)
    {
        var key = (c.Arg(0), c.OptionalArg(1));
        var held = c.State<HeldButtons>();
        if (!held.Buttons.Remove(key))
        {
            throw c.Fail(held.Buttons.Count == 0
                ? "no button is pressed; press it first"
                : "that button is not pressed; pressed now: " + held.Describe());
        }

        c.Engine.Ui.Release(key.Item1, key.Item2);
        c.Step();
    }

    private static void Screenshot(ScriptContext c)
    {
        if (!c.HasWindow)
        {
            throw c.Fail("screenshot needs a window");
        }

        var path = Path.GetFullPath(c.Arg(0));
        try
        {
            c.SaveScreenshot(path);
        }
        catch (IOException e)
        {
            throw c.Fail(e.Message);
        }

        c.Output.WriteLine("screenshot: " + path);
    }

    private static void Echo(ScriptContext c)
    {
        // Into the game's log as well, so busline.log shows where in the script things happened.
        var text = c.Rest(0);
        c.Output.WriteLine(text);
        c.Engine.Log.Log("script: " + text);
    }

    /// <summary>Buttons held by <c>press</c>; a script that ends or fails holding a pedal lets go of it.</summary>
    private sealed class HeldButtons : IScriptRunState
    {
        public List<(string Operation, string? Argument)> Buttons { get; } = new();

        public string Describe()
        {
            var names = new List<string>();
            foreach (var (operation, argument) in Buttons)
            {
                names.Add(argument is null ? operation : operation + " " + argument);
            }

            return string.Join(", ", names);
        }

        public void Finish(ScriptContext context)
        {
            foreach (var (operation, argument) in Buttons)
            {
                context.Engine.Ui.Release(operation, argument);
            }

            Buttons.Clear();
        }
    }
}
