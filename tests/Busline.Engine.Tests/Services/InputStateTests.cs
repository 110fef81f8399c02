/*
 * Checks how InputState turns what the host reports into answers that hold for a frame. SetKey,
 * SetPointer and SetGamepad may be called at any time. BeginFrame takes their changes in, and the
 * getters then give the same answer until the next BeginFrame. Frames, KeyFrames and Observe write
 * a run of frames as a short string such as "PRPH", to be compared with the expected history. The
 * axis tests check how keys and stick are eased, clamped and combined.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Services;

public sealed class InputStateTests
{
    /// <summary>
    /// Keyboard axes move by 3 per second, so one frame of 0.1 s is a step of 0.3. The expected
    /// axis values below build on that step.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly InputState input = new();

    // One letter per frame: P pressed (down and held), H held, R released (up), - idle.
    private static char Observe(bool held, bool down, bool up) =>
        (held, down, up) switch
        {
            (true, true, false) => 'P',
            (true, false, false) => 'H',
            (false, false, true) => 'R',
            (false, false, false) => '-',
            _ => '?',
        };

    /// <summary>
    /// BeginFrame runs before each look, so the first letter belongs to the first frame after the
    /// host's changes. Flags that cannot occur together show up as a question mark, which no
    /// expected string contains.
    /// </summary>
    private string Frames(int count, Func<char> observe)
    {
        var seen = new char[count];
        for (var i = 0; i < count; i++)
        {
            input.BeginFrame(Frame);
            seen[i] = observe();
        }

        return new string(seen);
    }

    private string KeyFrames(Key key, int count) =>
        Frames(count, () => Observe(input.GetKey(key), input.GetKeyDown(key), input.GetKeyUp(key)));

    [Fact]
    public void Key_goes_down_is_held_then_goes_up()
    {
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, true); // auto-repeat from the host is not a second press
        Assert.Equal("PHH", KeyFrames(Key.Space, 3));
        Assert.True(input.AnyKey);

        input.SetKey(Key.Space, false);
        Assert.Equal("R--", KeyFrames(Key.Space, 3));
        Assert.False(input.AnyKey);
    }

    /// <summary>
    /// Each change gets a frame of its own, but the backlog is limited. Six changes show the same
    /// two presses as four, and seven show "PRPH". Surplus pairs of press and release are dropped,
    /// and the last state still agrees with the host.
    /// </summary>
    [Theory]
    [InlineData("D", "PHHH")]
    [InlineData("DU", "PR--")]
    [InlineData("DUD", "PRPH")]
    [InlineData("DUDU", "PRPR-")]
    [InlineData("DUDUDU", "PRPR-")]
    [InlineData("DUDUDUD", "PRPH")]
    public void Changes_between_two_frames_are_replayed_one_per_frame(string hostChanges, string expectedFrames)
    {
        foreach (var change in hostChanges)
        {
            input.SetKey(Key.Enter, change == 'D');
        }

        Assert.Equal(expectedFrames, KeyFrames(Key.Enter, expectedFrames.Length));
    }

    [Fact]
    public void Release_and_press_of_a_held_key_between_frames_shows_both()
    {
        // The frame is needed so that the key counts as held before it is released and pressed
        // again.
        input.SetKey(Key.W, true);
        input.BeginFrame(Frame);

        input.SetKey(Key.W, false);
        input.SetKey(Key.W, true);

        Assert.Equal("RPH", KeyFrames(Key.W, 3));
    }

    [Fact]
    public void Answers_stay_fixed_for_the_frame_whatever_the_host_reports_meanwhile()
    {
        input.BeginFrame(Frame);
        input.SetKey(Key.Escape, true);
        input.SetPointer(new Vector2(5, 6), true);

        // The host has reported Escape and the pointer, but no frame has begun since, so the
        // answers are still those from before.
        Assert.False(input.GetKey(Key.Escape));
        Assert.False(input.BackPressed);
        Assert.False(input.PointerDown);
        Assert.Equal(Vector2.Zero, input.PointerPosition);

        input.BeginFrame(Frame);
        Assert.True(input.BackPressed);
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(5, 6), input.PointerPosition);
    }

    [Fact]
    public void Every_key_can_be_set_and_read()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            input.SetKey(key, true);
        }

        input.BeginFrame(Frame);

        // All keys go down in one frame, and the key's name is passed along so that a failure
        // tells which one was missed.
        Assert.All(Enum.GetValues<Key>(), key => Assert.True(input.GetKeyDown(key), key.ToString()));
    }

    [Fact]
    public void Pointer_click_between_frames_is_not_lost()
    {
        input.SetPointer(new Vector2(10, 20), true);
        input.SetPointer(new Vector2(30, 40), false);

        var frames = Frames(3, () => Observe(input.PointerDown, input.PointerPressed, input.PointerReleased));

        // Press and release came before the first frame, yet each gets its own frame. The position
        // is not played back like the button: it ends at the last one reported.
        Assert.Equal("PR-", frames);
        Assert.Equal(new Vector2(30, 40), input.PointerPosition);
    }

    [Fact]
    public void Gamepad_buttons_latch_like_keys_and_release_on_disconnect()
    {
        string ButtonFrames(int count) => Frames(count, () => Observe(
            input.GetButton(GamepadButtons.A), input.GetButtonDown(GamepadButtons.A), input.GetButtonUp(GamepadButtons.A)));

        input.SetGamepad(new GamepadState { Connected = true, Buttons = GamepadButtons.A | GamepadButtons.Start });
        // A is pressed and let go before any frame begins, while Start stays down in both reports.
        // A must show as a click, and Start as held.
        input.SetGamepad(new GamepadState { Connected = true, Buttons = GamepadButtons.Start });
        Assert.Equal("PR-", ButtonFrames(3));
        Assert.True(input.GetButton(GamepadButtons.Start));
        Assert.Equal(GamepadButtons.Start, input.Gamepad.Buttons);

        input.SetGamepad(new GamepadState { Connected = true, Buttons = GamepadButtons.A });
        Assert.Equal("P", ButtonFrames(1));
        // The report still has A set but is no longer connected. The button must count as
        // released, or it would stay stuck down.
        input.SetGamepad(new GamepadState { Connected = false, Buttons = GamepadButtons.A });
        Assert.Equal("R", ButtonFrames(1));
        Assert.False(input.AnyKey);
    }

    [Theory]
    [InlineData(Key.D, "Horizontal", 1)]
    [InlineData(Key.Right, "Horizontal", 1)]
    [InlineData(Key.A, "Horizontal", -1)]
    [InlineData(Key.Left, "Horizontal", -1)]
    [InlineData(Key.W, "Vertical", 1)]
    [InlineData(Key.Up, "Vertical", 1)]
    [InlineData(Key.S, "Vertical", -1)]
    [InlineData(Key.Down, "Vertical", -1)]
    public void Keys_drive_their_axis(Key key, string axis, float direction)
    {
        var other = axis == "Horizontal" ? "Vertical" : "Horizontal";
        input.SetKey(key, true);
        input.BeginFrame(Frame);

        // The raw value jumps to full at once, while the eased one has made a single step of 0.3
        // towards it.
        Assert.Equal(direction, input.GetAxisRaw(axis));
        Assert.Equal(direction * 0.3f, input.GetAxis(axis), 5);
        Assert.Equal(0f, input.GetAxisRaw(other));
    }

    [Fact]
    public void Keyboard_axis_eases_in_holds_at_one_and_falls_back()
    {
        input.SetKey(Key.D, true);
        // The fourth step would reach 1.2 and is stopped at 1. Falling works the same way: from
        // 0.1 a full step would pass zero, so it ends at 0.
        float[] rising = [0.3f, 0.6f, 0.9f, 1f, 1f];
        foreach (var expected in rising)
        {
            input.BeginFrame(Frame);
            Assert.Equal(expected, input.GetAxis(Axis.Horizontal), 5);
        }

        input.SetKey(Key.D, false);
        float[] falling = [0.7f, 0.4f, 0.1f, 0f, 0f];
        foreach (var expected in falling)
        {
            input.BeginFrame(Frame);
            // The raw value drops in the same frame as the key, while the eased one is still on
            // its way down.
            Assert.Equal(0f, input.GetAxisRaw(Axis.Horizontal));
            Assert.Equal(expected, input.GetAxis(Axis.Horizontal), 5);
        }
    }

    [Fact]
    public void Keyboard_axis_snaps_through_zero_on_reversal_and_never_overshoots()
    {
        input.SetKey(Key.W, true);
        // Five seconds at 3 per second would give 15, so one long frame must still end at 1.
        input.BeginFrame(5f);
        Assert.Equal(1f, input.GetAxis("Vertical"));

        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        input.BeginFrame(Frame);
        // On reversal the value drops to zero first and then makes one step, which gives -0.3.
        // Easing down from 1 would have given 0.7.
        Assert.Equal(-0.3f, input.GetAxis("Vertical"), 5);

        // Both directions held cancel out, so the axis falls back.
        input.SetKey(Key.W, true);
        input.BeginFrame(Frame);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, input.GetAxis("Vertical"), 5);
    }

    [Fact]
    public void Stick_and_keyboard_combine_by_magnitude()
    {
        input.SetGamepad(new GamepadState { Connected = true, LeftX = -0.5f, LeftY = 2f });
        input.SetKey(Key.D, true);
        input.BeginFrame(Frame);

        // The value further from zero wins, whatever its sign: -0.5 from the stick against 0.3
        // from the eased key, but 1 from the raw key against the stick.
        Assert.Equal(-0.5f, input.GetAxis(Axis.Horizontal));   // stick beats 0.3 from the keys
        Assert.Equal(1f, input.GetAxisRaw(Axis.Horizontal));   // raw keys beat the stick
        Assert.Equal(1f, input.GetAxis(Axis.Vertical));        // out-of-range stick is clamped

        input.BeginFrame(Frame);
        input.BeginFrame(Frame);
        // After three frames the key has eased to 0.9, so it now beats the stick, which has not
        // moved.
        Assert.Equal(0.9f, input.GetAxis(Axis.Horizontal), 5);

        // A disconnected pad's stick values are ignored, so the vertical axis is 0 at once and the
        // horizontal one is left to the key, by now at 1.
        input.SetGamepad(new GamepadState { Connected = false, LeftX = -1f, LeftY = -1f });
        input.BeginFrame(Frame);
        Assert.Equal(1f, input.GetAxis(Axis.Horizontal), 5);
        Assert.Equal(0f, input.GetAxis(Axis.Vertical));
    }

    /// <summary>
    /// Names are matched by exact case. An unknown name throws instead of reading as 0, so a typing
    /// mistake does not pass for an idle axis.
    /// </summary>
    [Theory]
    [InlineData("horizontal")]
    [InlineData("Mouse X")]
    [InlineData("")]
    public void Unknown_axis_names_are_an_error(string name)
    {
        Assert.Throws<ArgumentException>(() => input.GetAxis(name));
        Assert.Throws<ArgumentException>(() => input.GetAxisRaw(name));
    }

    [Fact]
    public void A_frame_allocates_nothing()
    {
        void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The key, the pointer and its position keep changing, so the measured frames
                // include presses and releases as well as idle input.
                input.SetKey(Key.D, i % 3 == 0);
                input.SetPointer(new Vector2(i, i), i % 2 == 0);
                input.SetGamepad(new GamepadState { Connected = true, LeftX = 0.2f, Buttons = GamepadButtons.A });
                input.BeginFrame(1f / 60f);
                // Axes are read by name as well as by Axis value, so neither way of asking may
                // allocate.
                _ = input.GetAxis("Horizontal") + input.GetAxisRaw("Vertical") + input.GetAxis(Axis.Vertical);
                _ = input.GetKeyDown(Key.Space) || input.GetButtonUp(GamepadButtons.B) || input.AnyKey || input.BackPressed;
            }
        }

        // A first run takes care of anything allocated only on first use, so that the measured run
        // counts what a frame costs from then on.
        RunFrames(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(1_000);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
