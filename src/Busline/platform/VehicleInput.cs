using Busline.Engine;

namespace Busline;

/// <summary>
/// The four driving inputs of a bus, which its <see cref="VehicleController"/> turns into motion: the
/// control panel's pedals and buttons write them, and this component picks the steering source every
/// frame (tilt, the on-screen wheel, or whatever the buttons last wrote) and lets the keyboard or a
/// gamepad steer on the desktop. Sits on the bus root.
/// </summary>
public sealed class VehicleInput : Component
{
    /// <summary>Stick deflection below which a gamepad counts as centred.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Steering, -1 full left to +1 full right (tilt may go beyond; the controller clamps).</summary>
    public float steerInput;

    /// <summary>Forward pedal, 0 or 1.</summary>
    public float throttleInput;

    /// <summary>Reverse pedal, 0 or 1: brakes while rolling forward, then drives backwards.</summary>
    public float reverseInput;

    /// <summary>Handbrake, 0 or 1.</summary>
    public float handbrakeInput;

    /// <summary>The rigid-body pause: while true the bus is held where it stands.</summary>
    public bool Paused;

    /// <summary>The vehicle audio switch: false silences the bus's own sounds.</summary>
    public bool AudioEnabled = true;

    /// <summary>The on-screen wheel read while the steering-wheel scheme is chosen.</summary>
    public SteeringWheel? steeringWheel;

    /// <summary>
    /// Phones steer only by the per-frame rule; the desktop also takes the keyboard and gamepad every
    /// physics step. Content sets this for a phone build.
    /// </summary>
    public bool IsPhone;

    private VehicleController? vehicle;
    private bool axisHeld;
    private long nextWheelSearch;

    /// <summary>The vehicle this component drives (the controller on the same object), if any.</summary>
    public VehicleController? Vehicle => vehicle is { IsDestroyed: false } ? vehicle : vehicle = GetComponent<VehicleController>();

    protected override void OnCreate() => vehicle = GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        if (Vehicle is null)
        {
            return;
        }

        if (Constants.tiltcontrol)
        {
            // Scaled by the stored tilt sensitivity, the same factor the controller's own tilt steering
            // uses, so the settings slider acts on both. Not clamped here.
            steerInput = Engine.Input.Acceleration.X * TiltSensitivity(Engine);
        }
        else if (Constants.steercontrol)
        {
            var wheel = Wheel();
            if (wheel is not null)
            {
                steerInput = wheel.GetClampedValue();
            }
        }

        // Buttons: keep what the left and right buttons last wrote.
    }

    protected override void OnPhysicsStep()
    {
        if (IsPhone || Vehicle is null)
        {
            return;
        }

        if (Constants.tiltcontrol)
        {
            Engine.Log.Log("tilt controls");
            return;
        }

        // Only a held key or a deflected stick writes the axis, and a release writes 0 once: an idle
        // keyboard must not wipe out what the on-screen buttons or the wheel put there.
        var input = Engine.Input;
        var held = input.GetKey(Key.A) || input.GetKey(Key.D) || input.GetKey(Key.Left) || input.GetKey(Key.Right) ||
                   (input.Gamepad.Connected && MathF.Abs(input.Gamepad.LeftX) > StickDeadZone);
        if (held)
        {
            steerInput = Math.Clamp(input.GetAxis(Axis.Horizontal), -1f, 1f);
            axisHeld = true;
        }
        else if (axisHeld)
        {
            steerInput = 0f;
            axisHeld = false;
        }
    }

    // The HUD's wheel when the content did not hand one over: looked up at most once a second, since the
    // search walks the scene.
    private SteeringWheel? Wheel()
    {
        if (steeringWheel is { IsDestroyed: false })
        {
            return steeringWheel;
        }

        steeringWheel = null;
        if (Time.FrameCount >= nextWheelSearch)
        {
            nextWheelSearch = Time.FrameCount + 60;
            steeringWheel = Engine.FindFirst<SteeringWheel>();
        }

        return steeringWheel;
    }

    /// <summary>The stored tilt sensitivity; 1 until the settings have written one.</summary>
    internal static float TiltSensitivity(GameEngine engine) =>
        engine.Prefs.HasKey(PrefKeys.TiltSens) ? engine.Prefs.GetFloat(PrefKeys.TiltSens) : 1f;
}
