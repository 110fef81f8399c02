using Busline.Engine;

namespace Busline;

/// <summary>
/// Keyboard and gamepad bindings of the driving interface. Each binding presses the same on-screen
/// button a finger would, through the interface, so it works only while that button is shown and the
/// button's own press feedback and sounds happen as usual.
/// </summary>
public sealed class KeyboardControls : Component
{
    private static readonly (Key Key, Key Alt, string Operation, bool Held)[] KeyBindings =
    {
        (Key.W, Key.Up, "RaceButtonPressed", true),
        (Key.S, Key.Down, "ReverseButtonPressed", true),
        (Key.Space, Key.Space, "BreakButtonPressed", true),
        (Key.Q, Key.Q, "leftSignal", false),
        (Key.E, Key.E, "rightSignal", false),
        (Key.X, Key.X, "ParkingSignal", false),
        (Key.H, Key.H, "HornBtnClick", true),
        (Key.R, Key.R, "radiobtn", false),
        (Key.F, Key.F, "BusDoor", false),
        (Key.C, Key.C, "CamBtnClick", false),
        (Key.V, Key.V, "ChangeView", false),
        (Key.Enter, Key.Enter, "objectiveok", false),
    };

    private readonly bool[] held = new bool[KeyBindings.Length];
    private bool gamepadForward;
    private bool gamepadReverse;
    private bool gamepadBrake;
    private bool gamepadHorn;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var ui = Engine.Ui;
        for (var i = 0; i < KeyBindings.Length; i++)
        {
            var (key, alt, operation, isHeld) = KeyBindings[i];
            var down = input.GetKey(key) || input.GetKey(alt);
            if (isHeld)
            {
                if (down && !held[i])
                {
                    held[i] = ui.Press(operation);
                }
                else if (!down && held[i])
                {
                    ui.Release(operation);
                    held[i] = false;
                }
            }
            else if (input.GetKeyDown(key) || (alt != key && input.GetKeyDown(alt)))
            {
                ui.Click(operation);
            }
        }

        if (input.GetKeyDown(Key.G))
        {
            ToggleGear(ui);
        }

        var pad = input.Gamepad;
        if (!pad.Connected)
        {
            return;
        }

        Hold(ui, pad.RightTrigger > 0.5f, ref gamepadForward, "RaceButtonPressed");
        Hold(ui, pad.LeftTrigger > 0.5f, ref gamepadReverse, "ReverseButtonPressed");
        Hold(ui, input.GetButton(GamepadButtons.A), ref gamepadBrake, "BreakButtonPressed");
        Hold(ui, input.GetButton(GamepadButtons.Y), ref gamepadHorn, "HornBtnClick");
        if (input.GetButtonDown(GamepadButtons.X))
        {
            ui.Click("BusDoor");
        }

        if (input.GetButtonDown(GamepadButtons.B))
        {
            ui.Click("CamBtnClick");
        }

        if (input.GetButtonDown(GamepadButtons.Start))
        {
            ui.Click("objectiveok");
        }
    }

    /// <summary>G flips between drive and reverse with whichever selector button is on offer.</summary>
    private static void ToggleGear(UiSystem ui)
    {
        if (!ui.Click("ReverseActivePress"))
        {
            ui.Click("DriveGearActivePress");
        }
    }

    private static void Hold(UiSystem ui, bool down, ref bool state, string operation)
    {
        if (down && !state)
        {
            state = ui.Press(operation);
        }
        else if (!down && state)
        {
            ui.Release(operation);
            state = false;
        }
    }
}
