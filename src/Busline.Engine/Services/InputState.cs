using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Keyboard, pointer, gamepad and tilt input as the game sees it.
/// </summary>
/// <remarks>
/// <para>Two sides use it. The host (desktop front end, a test, a script) reports what the devices do with
/// <see cref="SetKey"/>, <see cref="SetPointer"/>, <see cref="SetGamepad"/> at any moment. The engine calls
/// <see cref="BeginFrame"/> once at the start of every frame, and from then until the next
/// <see cref="BeginFrame"/> every query answers for that frame, whatever the host reports meanwhile.</para>
/// <para>No press is lost between frames: a key pressed and released between two frames is held (and "down")
/// for one frame and "up" the next. Each frame shows at most one change per key, so very fast tapping at a
/// low frame rate is replayed over the next frames, up to two full taps; older taps beyond that are merged.</para>
/// <para>Nothing here allocates after construction, so it can be polled every frame. Game thread only.</para>
/// </remarks>
public sealed class InputState
{
    /// <summary>How fast (units per second) a keyboard axis moves towards a held direction.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>How fast (units per second) a keyboard axis falls back to 0 once released.</summary>
    public const float AxisGravity = 3f;

    private const int KeyCount = (int)Key.RightControl + 1;
    private const int ButtonCount = 12;

    // Two taps' worth of changes (press, release, press, release) per key between frames.
    private const int MaxPendingChanges = 4;

    private readonly Latch[] keys = new Latch[KeyCount];
    private readonly Latch[] buttons = new Latch[ButtonCount];
    private readonly float[] keyboardAxes = new float[2];
    private Latch pointer;
    private Vector2 hostPointerPosition;
    private GamepadState hostGamepad;
    private GamepadState frameGamepad;
    private GamepadButtons buttonsDown;
    private GamepadButtons buttonsUp;

    /// <summary>This frame's gamepad reading; <see cref="GamepadState.Buttons"/> holds the buttons held this frame.</summary>
    public GamepadState Gamepad => frameGamepad;

    /// <summary>Pointer position this frame, in screen pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer (left mouse button, touch) is held this frame.</summary>
    public bool PointerDown => pointer.Held;

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed => pointer.Down;

    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerReleased => pointer.Up;

    /// <summary>True when any key, gamepad button or the pointer is held this frame.</summary>
    public bool AnyKey { get; private set; }

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>
    /// Device acceleration in g. The desktop has no sensor and emulates tilt steering by putting the mouse's
    /// horizontal position into X (-1 at the left edge, +1 at the right). Defaults to zero in all three
    /// components, meaning "no reading", rather than pretending to a device lying flat.
    /// </summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Maps "Horizontal" and "Vertical" (ordinal, case-sensitive) to their <see cref="Axis"/>.</summary>
    public static bool TryParseAxis(string? name, out Axis axis)
    {
        if (string.Equals(name, "Horizontal", StringComparison.Ordinal))
        {
            axis = Axis.Horizontal;
            return true;
        }

        if (string.Equals(name, "Vertical", StringComparison.Ordinal))
        {
            axis = Axis.Vertical;
            return true;
        }

        axis = default;
        return false;
    }

    /// <summary>Host side: reports a key going down or up. Repeating the current state is ignored, so
    /// keyboard auto-repeat does not produce extra presses.</summary>
    public void SetKey(Key key, bool down)
    {
        if ((uint)key >= KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");
        }

        keys[(int)key].Set(down);
    }

    /// <summary>Host side: reports where the pointer is and whether it is held.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        hostPointerPosition = position;
        pointer.Set(down);
    }

    /// <summary>Host side: reports the gamepad. A disconnected pad releases all its buttons.</summary>
    public void SetGamepad(GamepadState state)
    {
        hostGamepad = state;
        var held = state.Connected ? state.Buttons : GamepadButtons.None;
        for (var i = 0; i < ButtonCount; i++)
        {
            buttons[i].Set(((int)held & (1 << i)) != 0);
        }
    }

    /// <summary>Host side: releases every key, button and the pointer, for when the window loses focus and
    /// will never see the matching key-up events.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            keys[i].Set(false);
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            buttons[i].Set(false);
        }

        pointer.Set(false);
    }

    /// <summary>
    /// Engine side, once at the start of each frame: takes what the host reported since the last frame as
    /// this frame's input and advances the keyboard axis smoothing.
    /// </summary>
    /// <param name="unscaledDeltaTime">Real seconds since the last frame; the axes do not slow with time scale.</param>
    public void BeginFrame(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f))
        {
            unscaledDeltaTime = 0f;
        }

        var any = false;
        for (var i = 0; i < KeyCount; i++)
        {
            keys[i].Advance();
            any |= keys[i].Held;
        }

        GamepadButtons held = GamepadButtons.None, down = GamepadButtons.None, up = GamepadButtons.None;
        for (var i = 0; i < ButtonCount; i++)
        {
            buttons[i].Advance();
            var bit = (GamepadButtons)(1 << i);
            held |= buttons[i].Held ? bit : GamepadButtons.None;
            down |= buttons[i].Down ? bit : GamepadButtons.None;
            up |= buttons[i].Up ? bit : GamepadButtons.None;
        }

        pointer.Advance();
        PointerPosition = hostPointerPosition;

        frameGamepad = new GamepadState
        {
            Connected = hostGamepad.Connected,
            LeftX = Clean(hostGamepad.LeftX, -1f),
            LeftY = Clean(hostGamepad.LeftY, -1f),
            RightX = Clean(hostGamepad.RightX, -1f),
            RightY = Clean(hostGamepad.RightY, -1f),
            LeftTrigger = Clean(hostGamepad.LeftTrigger, 0f),
            RightTrigger = Clean(hostGamepad.RightTrigger, 0f),
            Buttons = held,
        };
        buttonsDown = down;
        buttonsUp = up;

        AnyKey = any || held != GamepadButtons.None || pointer.Held;

        Smooth(Axis.Horizontal, unscaledDeltaTime);
        Smooth(Axis.Vertical, unscaledDeltaTime);
    }

    /// <summary>True while <paramref name="key"/> is held this frame.</summary>
    public bool GetKey(Key key) => (uint)key < KeyCount && keys[(int)key].Held;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keys[(int)key].Down;

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keys[(int)key].Up;

    /// <summary>True while the button (any of them, if several flags are given) is held this frame.</summary>
    public bool GetButton(GamepadButtons button) => (frameGamepad.Buttons & button) != 0;

    /// <summary>True in the frame the button (any of them, if several flags are given) went down.</summary>
    public bool GetButtonDown(GamepadButtons button) => (buttonsDown & button) != 0;

    /// <summary>True in the frame the button (any of them, if several flags are given) went up.</summary>
    public bool GetButtonUp(GamepadButtons button) => (buttonsUp & button) != 0;

    /// <summary>
    /// Smoothed axis value from -1 to 1: the keyboard value eases towards the held direction at
    /// <see cref="AxisSensitivity"/> per second, jumps to 0 when the direction reverses and falls back at
    /// <see cref="AxisGravity"/> per second. The left stick's value is used instead when it is further
    /// from 0.
    /// </summary>
    public float GetAxis(Axis axis) => Combine(KeyboardAxis(axis), StickAxis(axis));

    /// <summary>
    /// Unsmoothed axis value: -1, 0 or 1 from the keys, or the left stick's value when it is further from 0.
    /// </summary>
    public float GetAxisRaw(Axis axis) => Combine(KeyboardRaw(axis), StickAxis(axis));

    /// <summary>Smoothed axis by name, "Horizontal" or "Vertical".</summary>
    /// <exception cref="ArgumentException">The name is not a known axis.</exception>
    public float GetAxis(string name) => GetAxis(ParseAxis(name));

    /// <summary>Unsmoothed axis by name, "Horizontal" or "Vertical".</summary>
    /// <exception cref="ArgumentException">The name is not a known axis.</exception>
    public float GetAxisRaw(string name) => GetAxisRaw(ParseAxis(name));

    private static Axis ParseAxis(string name) =>
        TryParseAxis(name, out var axis) ? axis : throw new ArgumentException($"Unknown input axis '{name}'.", nameof(name));

    private static float Combine(float keyboard, float stick) => MathF.Abs(stick) > MathF.Abs(keyboard) ? stick : keyboard;

    private static float Clean(float value, float min) => float.IsNaN(value) ? 0f : Math.Clamp(value, min, 1f);

    private float StickAxis(Axis axis)
    {
        if (!frameGamepad.Connected)
        {
            return 0f;
        }

        return axis == Axis.Horizontal ? frameGamepad.LeftX : frameGamepad.LeftY;
    }

    private float KeyboardAxis(Axis axis) => (uint)axis < 2 ? keyboardAxes[(int)axis] : 0f;

    private float KeyboardRaw(Axis axis)
    {
        bool positive, negative;
        if (axis == Axis.Horizontal)
        {
            positive = GetKey(Key.D) || GetKey(Key.Right);
            negative = GetKey(Key.A) || GetKey(Key.Left);
        }
        else if (axis == Axis.Vertical)
        {
            positive = GetKey(Key.W) || GetKey(Key.Up);
            negative = GetKey(Key.S) || GetKey(Key.Down);
        }
        else
        {
            return 0f;
        }

        return (positive ? 1f : 0f) - (negative ? 1f : 0f);
    }

    private void Smooth(Axis axis, float deltaTime)
    {
        var target = KeyboardRaw(axis);
        var value = keyboardAxes[(int)axis];
        float rate;
        if (target == 0f)
        {
            rate = AxisGravity;
        }
        else
        {
            // Reversing should steer the other way at once, not coast through the old direction first.
            if (value != 0f && MathF.Sign(value) != MathF.Sign(target))
            {
                value = 0f;
            }

            rate = AxisSensitivity;
        }

        var step = rate * deltaTime;
        keyboardAxes[(int)axis] = MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
    }

    // One button's state: what the host says now, and what the current frame shows.
    private struct Latch
    {
        // Invariant: Held, flipped once per pending change, equals Host.
        private bool host;
        private int pending;

        public bool Held;
        public bool Down;
        public bool Up;

        public void Set(bool down)
        {
            if (down == host)
            {
                return;
            }

            host = down;

            // Dropping a whole press-release pair keeps the invariant and bounds the replay.
            pending = pending >= MaxPendingChanges ? pending - 1 : pending + 1;
        }

        public void Advance()
        {
            var was = Held;
            if (pending > 0)
            {
                Held = !Held;
                pending--;
            }

            Down = Held && !was;
            Up = was && !Held;
        }
    }
}
