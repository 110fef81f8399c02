/*
 * Plays keyboard, pointer and gamepad input into the game by setting a device's state and then
 * running frames so the game can see it. Keys and pad controls are put back to rest even when a
 * frame throws, and one more frame shows the release. A drag may leave the pointer down; that is
 * remembered in the script's run state until a drop or the end of the script. The name parsers
 * serve both the argument checks and the handlers, so a bad name gives the same message in both.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Script commands that feed the game's input devices: keyboard keys, pointer drags, the gamepad.</summary>
internal static class ScriptInputCommands
{
    /// <summary>
    /// The order matters: ParsePad uses the index to pick the field to set, and treats index 4 and
    /// up as triggers.
    /// </summary>
    private static readonly string[] PadAxes = { "LeftX", "LeftY", "RightX", "RightY", "LeftTrigger", "RightTrigger" };

    /// <summary>
    /// The check delegates throw away what they parse; they are there for the exceptions that bad
    /// arguments raise. The drag check leaves PATH to the handler, which looks the object up in the
    /// scene.
    /// </summary>
    public static void Register(ScriptCommandTable table)
    {
        table.Add(new("key", "KEY SECONDS", "hold a keyboard key (a letter, a digit or a name such as Space, Enter, F11) for that long, at least one frame", 2, 2,
            HoldKey, c =>
            {
                ParseKey(c, c.Arg(0));
                c.Seconds(c.Arg(1));
            }));
        table.Add(new("drag", "PATH DX DY SECONDS [hold]", "drag a UI element from its centre by DX, DY pixels over that time (the steering wheel); with hold the pointer stays down there until drop", 4, 5,
            Drag, c =>
            {
                c.Number(c.Arg(1), "DX");
                c.Number(c.Arg(2), "DY");
                c.Seconds(c.Arg(3));
                HoldArgument(c);
            }));
        table.Add(new("drop", "", "let go of the pointer that drag ... hold keeps down", 0, 0, Drop));
        table.Add(new("pad", "BUTTON|AXIS VALUE SECONDS", "hold a gamepad button (VALUE 1) or an axis at VALUE (sticks -1 to 1, triggers 0 to 1) on a connected pad", 3, 3,
            HoldPad, c =>
            {
                ParsePad(c, c.Arg(0), c.Number(c.Arg(1), "VALUE"));
                c.Seconds(c.Arg(2));
            }));
    }

    private static void HoldKey(ScriptContext c)
    {
        var key = ParseKey(c, c.Arg(0));
        var seconds = c.Seconds(c.Arg(1));
        c.Engine.Input.SetKey(key, true);
        try
        {
            // At least one frame, so even "key Space 0" is a press the game sees.
            c.RunFrames(Math.Max(1, ScriptContext.FramesFor(seconds)));
        }
        finally
        {
            c.Engine.Input.SetKey(key, false);
        }

        // One frame with the key up, so that a following command for the same key counts as a new
        // press.
        c.Step();
    }

    private static void Drag(ScriptContext c)
    {
        var obj = c.Object(c.Arg(0));
        if (!obj.ActiveInHierarchy)
        {
            throw c.Fail("cannot drag it: " + ScriptContext.InactiveReason(obj));
        }

        var element = obj.GetComponent<UiElement>()
            ?? throw c.Fail("it is not a UI element, so it has no place on screen to drag from");
        // Read once, before the press. If the element moves while dragged, the pointer's path does
        // not follow it.
        var start = element.ScreenRect.Center;
        var offset = new Vector2((float)c.Number(c.Arg(1), "DX"), (float)c.Number(c.Arg(2), "DY"));
        // At least one step, so a drag of zero seconds still moves the pointer.
        var steps = Math.Max(1, ScriptContext.FramesFor(c.Seconds(c.Arg(3))));
        var input = c.Engine.Input;
        input.SetPointer(start, true);
        // The game sees the press on the element's centre before any movement; without this frame
        // the first press would already be off the start point.
        c.Step();
        for (var i = 1; i <= steps; i++)
        {
            // Worked out from the start each time, so rounding does not add up and the last step
            // lands on start plus offset. A DX of 100 over 4 steps gives 25, 50, 75 and 100. The
            // cast prevents an integer division, which would give 0 until the last step.
            input.SetPointer(start + offset * (i / (float)steps), true);
            c.Step();
        }

        if (HoldArgument(c))
        {
            // Held: the pointer stays down where the drag ended (a wheel turned and kept there) until drop.
            var held = c.State<HeldPointer>();
            held.Down = true;
            held.At = start + offset;
            return;
        }

        // Released at the point the last step reached, so letting go adds no movement of its own.
        input.SetPointer(start + offset, false);
        c.Step();
    }

    private static bool HoldArgument(ScriptContext c)
    {
        // False only means that the fifth word is absent. Any other word than "hold" throws, so a
        // typing mistake cannot pass for an ordinary drag.
        if (c.ArgumentCount < 5)
        {
            return false;
        }

        return string.Equals(c.Arg(4), "hold", StringComparison.OrdinalIgnoreCase)
            ? true
            : throw c.Fail("the fifth word of a drag can only be hold");
    }

    private static void Drop(ScriptContext c)
    {
        var held = c.State<HeldPointer>();
        if (!held.Down)
        {
            throw c.Fail("no pointer is held: drop lets go of a drag ... hold");
        }

        // Release only changes the device state and clears the flag; the step after it lets the
        // game see the pointer go up.
        held.Release(c);
        c.Step();
    }

    private static void HoldPad(ScriptContext c)
    {
        var state = ParsePad(c, c.Arg(0), c.Number(c.Arg(1), "VALUE"));
        var seconds = c.Seconds(c.Arg(2));

        // The pad stays connected afterwards, at rest, as a real one would; the end of the script unplugs it.
        c.State<PadPlugged>();
        var input = c.Engine.Input;
        input.SetGamepad(state);
        try
        {
            c.RunFrames(Math.Max(1, ScriptContext.FramesFor(seconds)));
        }
        finally
        {
            // A fresh connected state clears the button or axis, also when a frame threw.
            input.SetGamepad(new GamepadState { Connected = true });
        }

        c.Step();
    }

    /// <summary>
    /// Builds a new state with a single control set and the rest at their defaults. The name is
    /// tried as a button first and then as an axis.
    /// </summary>
    private static GamepadState ParsePad(ScriptContext c, string name, double value)
    {
        var state = new GamepadState { Connected = true };
        // Enum.TryParse also accepts numbers and comma-separated lists. The digit test and
        // IsDefined keep those from passing as a button unless they give a defined value.
        if (!char.IsAsciiDigit(name[0]) && Enum.TryParse<GamepadButtons>(name, ignoreCase: true, out var button)
            && button != GamepadButtons.None && Enum.IsDefined(button))
        {
            if (value is not (0 or 1))
            {
                throw c.Fail("a button's VALUE is 1 (held) or 0 (up)");
            }

            state.Buttons = value == 1 ? button : GamepadButtons.None;
            return state;
        }

        var axis = Array.FindIndex(PadAxes, a => string.Equals(a, name, StringComparison.OrdinalIgnoreCase));
        if (axis < 0)
        {
            var names = new List<string>(PadAxes);
            foreach (var b in Enum.GetNames<GamepadButtons>())
            {
                if (b != nameof(GamepadButtons.None))
                {
                    names.Add(b);
                }
            }

            throw c.Fail($"unknown pad button or axis; nearest: {string.Join(", ", ScriptNames.Nearest(name, names, 3))}; they are {string.Join(", ", names)}");
        }

        // Sticks run both ways and triggers only one: -0.5 is fine for LeftX but fails for
        // LeftTrigger.
        var trigger = axis >= 4;
        if (value < (trigger ? 0 : -1) || value > 1)
        {
            throw c.Fail(trigger ? "a trigger's VALUE runs from 0 to 1" : "a stick's VALUE runs from -1 to 1");
        }

        var v = (float)value;
        switch (axis)
        {
            case 0:
                state.LeftX = v;
                break;
            case 1:
                state.LeftY = v;
                break;
            case 2:
                state.RightX = v;
                break;
            case 3:
                state.RightY = v;
                break;
            case 4:
                state.LeftTrigger = v;
                break;
            // Only index 5 gets here, since the index comes from the six names in PadAxes.
            default:
                state.RightTrigger = v;
                break;
        }

        return state;
    }

    private static Key ParseKey(ScriptContext c, string name)
    {
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
        {
            // Relies on the letters standing in order without gaps in Key: "c" is 2 past 'A',
            // giving Key.A + 2. The digits below need the same.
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

        var names = new List<string>();
        foreach (var n in Enum.GetNames<Key>())
        {
            // Single letters and the Digit names are left out, because the message already covers
            // them in words.
            if (n.Length > 1 && !n.StartsWith("Digit", StringComparison.Ordinal))
            {
                names.Add(n);
            }
        }

        throw c.Fail("unknown key; keys are letters, digits and " + string.Join(", ", names));
    }

    /// <summary>Marks that a script connected the pad, so its end disconnects it again.</summary>
    /// <summary>A pointer kept down by drag ... hold; the end of the script lets go of it.</summary>
    private sealed class HeldPointer : IScriptRunState
    {
        /// <summary>
        /// At has a meaning only while this is true; it is the point where the drag ended and where
        /// the release is sent.
        /// </summary>
        public bool Down;
        public Vector2 At;

        public void Release(ScriptContext context)
        {
            // Makes a second call harmless: after a drop, the Finish at the end of the script
            // finds the flag cleared and sends nothing.
            if (Down)
            {
                Down = false;
                context.Engine.Input.SetPointer(At, false);
            }
        }

        public void Finish(ScriptContext context) => Release(context);
    }

    /// <summary>
    /// Holds no data. HoldPad asks for it only so that the run has something to finish, and Finish
    /// then replaces the connected pad at rest with the default state.
    /// </summary>
    private sealed class PadPlugged : IScriptRunState
    {
        public void Finish(ScriptContext context) => context.Engine.Input.SetGamepad(default);
    }
}
