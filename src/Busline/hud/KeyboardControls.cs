using Busline.Engine;

namespace Busline;

/// <summary>
/// Keyboard and gamepad bindings of the driving interface. Each binding presses the same on-screen
/// button a finger would, and only when a finger could reach it: a button hidden under a dialog or
/// switched off is not pressed, and the button's own press feedback and sounds happen as usual.
/// </summary>
/// <remarks>
/// Enter and pad A confirm dialogs through their focus (see <see cref="FocusScope"/>), so the objective
/// and the control scheme are both picked from the keyboard; Start confirms the objective too.
/// </remarks>
public sealed class KeyboardControls : Component
{
    /// <summary>Inputs beyond this much of a trigger's travel count as pressed.</summary>
    private const float TriggerDown = 0.5f;

    private static readonly KeyBinding[] Table =
    {
        new(nameof(GameControl.RaceButtonPressed), Key.W, Key.Up, PadInput.RightTrigger, Held: true),
        new(nameof(GameControl.ReverseButtonPressed), Key.S, Key.Down, PadInput.LeftTrigger, Held: true),
        new(nameof(GameControl.BreakButtonPressed), Key.Space, null, PadInput.A, Held: true),
        new(nameof(GameControl.leftSignal), Key.Q, null, PadInput.None, Held: false),
        new(nameof(GameControl.rightSignal), Key.E, null, PadInput.None, Held: false),
        new(nameof(GameControl.ParkingSignal), Key.X, null, PadInput.None, Held: false),
        new(nameof(GameControl.HornBtnClick), Key.H, null, PadInput.Y, Held: true),
        new(nameof(GameControl.radiobtn), Key.R, null, PadInput.None, Held: false),
        new(nameof(GameControl.BusDoor), Key.F, null, PadInput.X, Held: false),
        new(nameof(CameraController.CamBtnClick), Key.C, null, PadInput.B, Held: false),
        new(nameof(VehicleCamera.ChangeView), Key.V, null, PadInput.None, Held: false),

        // G flips the gear: of bindings on the same inputs, only the first that clicks a button acts, and
        // only one of the two selector buttons is shown at a time.
        new(nameof(GameControl.ReverseActivePress), Key.G, null, PadInput.None, Held: false),
        new(nameof(GameControl.DriveGearActivePress), Key.G, null, PadInput.None, Held: false),
        new(nameof(GameControl.objectiveok), null, null, PadInput.Start, Held: false),
    };

    private readonly bool[] down = new bool[Table.Length];
    private readonly bool[] held = new bool[Table.Length];
    private PlayerKeyBindings? player;

    /// <summary>Every key and pad binding of the level as the game ships it, in the order they are tried;
    /// the player's own keys (<see cref="PlayerKeyBindings"/>) replace the main keys.</summary>
    public static IReadOnlyList<KeyBinding> Bindings => Table;

    protected override void OnStart() => player = PlayerKeyBindings.For(Engine);

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var ui = Engine.Ui;
        var clickedGroup = false;
        IReadOnlyList<KeyBinding> table = player is null ? Table : player.Current;
        for (var i = 0; i < table.Count; i++)
        {
            var binding = table[i];
            var now = IsDown(input, binding);
            var went = now && !down[i];
            down[i] = now;
            if (binding.Held)
            {
                if (now && !held[i])
                {
                    // Tried every frame while held, so a pedal held as a dialog closes takes hold then.
                    held[i] = ui.PressReachable(binding.Operation, binding.Argument);
                }
                else if (!now && held[i])
                {
                    ui.Release(binding.Operation, binding.Argument);
                    held[i] = false;
                }

                continue;
            }

            var sameGroup = i > 0 && binding.SameInputs(table[i - 1]);
            if (!sameGroup)
            {
                clickedGroup = false;
            }

            if (went && !clickedGroup)
            {
                clickedGroup = ui.ClickReachable(binding.Operation, binding.Argument);
            }
        }
    }

    private static bool IsDown(InputState input, in KeyBinding binding)
    {
        if ((binding.Key is { } key && input.GetKey(key)) || (binding.AltKey is { } alt && input.GetKey(alt)))
        {
            return true;
        }

        var pad = input.Gamepad;
        if (!pad.Connected)
        {
            return false;
        }

        return binding.Pad switch
        {
            PadInput.A => input.GetButton(GamepadButtons.A),
            PadInput.B => input.GetButton(GamepadButtons.B),
            PadInput.X => input.GetButton(GamepadButtons.X),
            PadInput.Y => input.GetButton(GamepadButtons.Y),
            PadInput.Start => input.GetButton(GamepadButtons.Start),
            PadInput.LeftTrigger => pad.LeftTrigger > TriggerDown,
            PadInput.RightTrigger => pad.RightTrigger > TriggerDown,
            _ => false,
        };
    }
}
