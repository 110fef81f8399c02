using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse, touch and gamepad state into the engine's input once per frame,
/// before the engine frame runs.
/// </summary>
internal sealed class InputBridge
{
    /// <summary>Stick readings closer to centre than this count as centred (worn sticks drift).</summary>
    public const float StickDeadZone = 0.15f;

    private readonly InputState input;

    // The window's own last readings. Only changes are passed on, so a script that holds a key or moves
    // the pointer in a window is not overwritten every frame by an idle keyboard and mouse.
    private readonly bool[] keysDown = new bool[KeyMap.Count];
    private Vector2 lastPointer = new(float.NaN);
    private bool lastPointerDown;

    public InputBridge(InputState input) => this.input = input;

    /// <summary>Forgets the last readings (after the engine released every key), so held keys count again.</summary>
    public void Forget()
    {
        Array.Clear(keysDown);
        lastPointer = new Vector2(float.NaN);
        lastPointerDown = false;
    }

    public void Pump(int screenWidth)
    {
        for (var i = 0; i < KeyMap.Count; i++)
        {
            var keyDown = Raylib.IsKeyDown(KeyMap.ToRaylib((Key)i));
            if (keyDown != keysDown[i])
            {
                keysDown[i] = keyDown;
                input.SetKey((Key)i, keyDown);
            }
        }

        Vector2 pointer;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pointer = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        if (pointer != lastPointer || down != lastPointerDown)
        {
            lastPointer = pointer;
            lastPointerDown = down;
            input.SetPointer(pointer, down);
        }

        // No accelerometer on a desktop: the mouse's place across the window stands in for the tilt,
        // level in the middle, so the tilt steering scheme can be played.
        var mouseX = Raylib.GetMouseX();
        var tilt = screenWidth > 0 ? ((mouseX / (float)screenWidth) - 0.5f) * 2f : 0f;
        input.Acceleration = new Vector3(Math.Clamp(tilt, -1f, 1f), -1f, 0f);

        input.SetGamepad(ReadGamepad(0));
    }

    /// <summary>Rescales a stick value so the dead zone reads 0 and the rest still spans 0..1.</summary>
    public static float ApplyDeadZone(float value)
    {
        var magnitude = MathF.Abs(value);
        if (!(magnitude > StickDeadZone))
        {
            return 0f;
        }

        return MathF.Sign(value) * Math.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>Raylib reports triggers from -1 (released) to 1 (pulled).</summary>
    public static float TriggerToUnit(float value) => float.IsNaN(value) ? 0f : Math.Clamp((value + 1f) * 0.5f, 0f, 1f);

    private static GamepadState ReadGamepad(int pad)
    {
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return default;
        }

        var buttons = GamepadButtons.None;
        buttons |= Button(pad, GamepadButton.RightFaceDown, GamepadButtons.A);
        buttons |= Button(pad, GamepadButton.RightFaceRight, GamepadButtons.B);
        buttons |= Button(pad, GamepadButton.RightFaceLeft, GamepadButtons.X);
        buttons |= Button(pad, GamepadButton.RightFaceUp, GamepadButtons.Y);
        buttons |= Button(pad, GamepadButton.LeftTrigger1, GamepadButtons.LeftBumper);
        buttons |= Button(pad, GamepadButton.RightTrigger1, GamepadButtons.RightBumper);
        buttons |= Button(pad, GamepadButton.MiddleLeft, GamepadButtons.Back);
        buttons |= Button(pad, GamepadButton.MiddleRight, GamepadButtons.Start);
        buttons |= Button(pad, GamepadButton.LeftFaceUp, GamepadButtons.DPadUp);
        buttons |= Button(pad, GamepadButton.LeftFaceDown, GamepadButtons.DPadDown);
        buttons |= Button(pad, GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft);
        buttons |= Button(pad, GamepadButton.LeftFaceRight, GamepadButtons.DPadRight);

        // Raylib's stick y grows downwards; the engine's grows upwards (forward).
        return new GamepadState
        {
            Connected = true,
            LeftX = ApplyDeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)),
            LeftY = -ApplyDeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            RightX = ApplyDeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)),
            RightY = -ApplyDeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)),
            LeftTrigger = TriggerToUnit(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)),
            RightTrigger = TriggerToUnit(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)),
            Buttons = buttons,
        };
    }

    private static GamepadButtons Button(int pad, GamepadButton button, GamepadButtons flag) =>
        Raylib.IsGamepadButtonDown(pad, button) ? flag : GamepadButtons.None;
}
