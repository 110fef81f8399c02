using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Arcade physics of a city bus: a diesel (or electric) engine with a torque curve and rpm, automatic or
/// semi-automatic gears, reverse, a governed top speed, bicycle-model steering, brakes, handbrake,
/// rolling and air resistance, and tyre grip that keeps the bus from sliding like a puck. Also the bus's
/// own sounds (engine, gear shift, crash; skid per <see cref="VehicleWheel"/>) and the mobile tilt
/// steering. Sits on the bus root next to its <see cref="RigidBody"/> and <see cref="VehicleInput"/>.
/// </summary>
/// <remarks>
/// The controller owns the bus's horizontal motion: every physics step it reads the body's velocity back
/// (so walls that stopped the bus stop it here too), turns the bus about its vertical axis, works out the
/// new forward and sideways speeds and hands the velocity to the physics world, which moves the bus and
/// resolves its contacts: a knock slows the bus along the contact normal, friction takes some of the speed
/// along it, and the turn the contact gives the bus is scrubbed off by the tyres. Kerbs and ramps are the
/// <see cref="VehicleSuspension"/>'s: what the wheels climb costs speed, and the root rides upright at the
/// ground's height while only the visible body pitches and rolls, so the bus never tips.
/// </remarks>
public sealed class VehicleController : Component
{
    private const float Gravity = 9.81f;
    private const float AirDensity = 1.2f;
    private const float ShiftCooldown = 1f;
    private const float ShiftTime = 0.3f;
    private const float CrashSpeed = 2f;

    /// <summary>Up to this speed (m/s, about walking pace) the front wheels reach their full lock.</summary>
    private const float FullLockSpeed = 1.6f;

    /// <summary>How fast the tyres take out a turn that a knock gave the bus, per second.</summary>
    private const float ContactYawDamping = 5f;

    /// <summary>Deceleration of a bus rolling against its engaged gear with the pedals released, m/s².</summary>
    private const float CreepHold = 1.5f;

    // ---- tuning, set by the bus content before the bus is first activated ----------------------------

    /// <summary>Governed top speed forward, km/h.</summary>
    public float MaxSpeedKmh = 80f;

    /// <summary>Top speed in reverse, km/h.</summary>
    public float MaxReverseSpeedKmh = 15f;

    /// <summary>Distance between the front and the (driven) rear axle, metres.</summary>
    public float Wheelbase = 7f;

    /// <summary>How far the bus root lies ahead of the rear (driven) axle, metres: the bus turns about that axle.</summary>
    public float RearAxleOffset;

    /// <summary>Largest front-wheel angle at walking pace, degrees; less at speed.</summary>
    public float MaxSteerAngle = 35f;

    /// <summary>How fast the front wheels turn towards the wanted angle, degrees per second.</summary>
    public float SteerSpeed = 75f;

    /// <summary>Peak engine torque, newton-metres.</summary>
    public float MaxEngineTorque = 1050f;

    /// <summary>Idle speed of the engine, rpm.</summary>
    public float IdleRpm = 700f;

    /// <summary>Red line: the governor cuts the torque above it, rpm.</summary>
    public float RedLineRpm = 2600f;

    /// <summary>An electric drive: full torque from standstill and a single speed.</summary>
    public bool Electric;

    /// <summary>
    /// Engine speed from which the full torque is there, rpm: the start of a diesel's torque plateau (which
    /// runs 600 rpm on from there), or the base speed of an electric motor, above which its torque falls.
    /// </summary>
    public float TorquePeakRpm = 1000f;

    /// <summary>What the engine sounds like.</summary>
    public EngineVoice Voice = EngineVoice.Diesel;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios = { 3.4f, 2.0f, 1.35f, 1.0f, 0.78f };

    /// <summary>Reverse gear ratio.</summary>
    public float ReverseRatio = 3.6f;

    /// <summary>Final drive (axle) ratio.</summary>
    public float FinalDrive = 5.4f;

    /// <summary>Share of the engine torque that reaches the road.</summary>
    public float DrivetrainEfficiency = 0.88f;

    /// <summary>Rolling radius of the driven wheels, metres.</summary>
    public float WheelRadius = 0.5f;

    /// <summary>Service brake deceleration, m/s².</summary>
    public float BrakeDeceleration = 6.5f;

    /// <summary>Handbrake deceleration, m/s².</summary>
    public float HandbrakeDeceleration = 5f;

    /// <summary>Tyre grip: the sideways acceleration the tyres can hold, in g.</summary>
    public float Grip = 0.85f;

    /// <summary>Rolling resistance coefficient.</summary>
    public float RollingResistance = 0.012f;

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea = 5.5f;

    /// <summary>Overall length of the body, metres (the chase camera keeps its distance by it).</summary>
    public float BodyLength = 12f;

    /// <summary>Roof height of the body above the road, metres.</summary>
    public float BodyHeight = 3.1f;

    /// <summary>The controller's own gyro sensitivity for its mobile tilt steering.</summary>
    public float GyroSensitivity = 1f;

    // ---- state ---------------------------------------------------------------------------------------

    private RigidBody? body;
    private VehicleInput? input;
    private VehicleSuspension? suspension;
    private readonly List<VehicleWheel> wheels = new(6);
    private float forwardSpeed;
    private float steerAngle;
    private float engineRpm;
    private int gear = 1;
    private float shiftCooldown;
    private float shiftTimer;
    private float slip;
    private float crashCooldown;
    private float contactYaw;
    private float lastSetYaw;
    private bool braking;
    private bool subscribed;

    // Sound sources, created once when the bus is created and only if sound effects were on then.
    private AudioSource? engineSource;
    private AudioSource? shiftSource;
    private AudioSource? crashSource;
    private AudioSource? scrapeSource;
    private AudioSource? bumpSource;
    private Vector3 lastSetVelocity;
    private float scrape;

    /// <summary>Whether gears stay where the driver puts them (<see cref="ShiftUp"/>/<see cref="ShiftDown"/>)
    /// and change by themselves only at the red line and when the engine would stall. Set from the stored
    /// "transmission" when the bus is created: on for the manual setting, off for the automatic one.</summary>
    public bool SemiAutomaticGear { get; set; }

    /// <summary>Speed over the ground, km/h, never negative.</summary>
    public float Speed { get; private set; }

    /// <summary>Speed along the bus's heading, km/h: negative while rolling backwards.</summary>
    public float SignedSpeed => forwardSpeed * 3.6f;

    /// <summary>Engine speed, rpm.</summary>
    public float EngineRpm => engineRpm;

    /// <summary>Engaged gear: 1 and up forward, -1 reverse.</summary>
    public int CurrentGear => gear;

    /// <summary>Reverse is engaged.</summary>
    public bool IsReversing => gear < 0;

    /// <summary>Front-wheel angle, degrees, positive to the right.</summary>
    public float SteerAngle => steerAngle;

    /// <summary>The brakes are on: brake or reverse pedal against the motion, or the handbrake.</summary>
    public bool BrakeLightsOn { get; private set; }

    /// <summary>How hard the tyres slide, 0 (gripping) to 1 (screeching).</summary>
    public float SlipAmount => slip;

    /// <summary>The last steering value of the mobile tilt controls.</summary>
    public float TiltSteering { get; private set; }

    /// <summary>Number of sound sources this controller made for itself (0 when sound was off at creation).</summary>
    public int OwnSoundSourceCount =>
        (engineSource is null ? 0 : 1) + (shiftSource is null ? 0 : 1) + (crashSource is null ? 0 : 1) + (scrapeSource is null ? 0 : 1) +
        (bumpSource is null ? 0 : 1);

    /// <summary>How hard the body scrapes along something solid, 0 (free) to 1.</summary>
    public float ScrapeAmount => scrape;

    /// <summary>The scrape loop's source, if sound was on at creation.</summary>
    public AudioSource? ScrapeSource => scrapeSource;

    /// <summary>The kerb thud's source, if sound was on at creation.</summary>
    public AudioSource? KerbBumpSource => bumpSource;

    /// <summary>The engine loop's source, if sound was on at creation.</summary>
    public AudioSource? EngineSource => engineSource;

    /// <summary>
    /// The on-screen control scheme: 0 touch buttons, 1 tilt, 2 steering wheel. One setting for the whole
    /// app run (<see cref="VehicleControllerSettings"/>), whichever bus is driven.
    /// </summary>
    public int MobileControllerType
    {
        get => VehicleControllerSettings.MobileControllerType;
        set => VehicleControllerSettings.MobileControllerType = value;
    }

    /// <summary>Raised with the new type when the control scheme changes, while this controller is enabled,
    /// so the content can show the on-screen controls of that scheme.</summary>
    public event Action<int>? MobileControllerTypeChanged;

    /// <summary>Raised after every gear change with the new gear.</summary>
    public event Action<int>? GearChanged;

    /// <summary>Number of forward gears.</summary>
    public int GearCount => Electric ? 1 : GearRatios.Length;

    /// <summary>The bus's wheels (registered by each <see cref="VehicleWheel"/> when it is created).</summary>
    public IReadOnlyList<VehicleWheel> Wheels => wheels;

    /// <summary>The stored "sounds" is 1: sound effects are off.</summary>
    internal bool SoundsOff => Engine.Prefs.GetInt(PrefKeys.Sounds) == 1;

    // ---- lifecycle -----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        input = GetComponent<VehicleInput>();
        suspension = GetComponent<VehicleSuspension>();
        engineRpm = IdleRpm;
        if (body is not null)
        {
            // A bus never tips over: only its heading turns.
            body.Constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }

        if (!SoundsOff)
        {
            engineSource = SceneObject.AddComponent<AudioSource>();
            engineSource.Clip = VehicleSoundClips.EngineFor(Voice);
            engineSource.Loop = true;
            engineSource.Volume = 0.4f;
            shiftSource = SceneObject.AddComponent<AudioSource>();
            shiftSource.Volume = 0.6f;
            crashSource = SceneObject.AddComponent<AudioSource>();
            scrapeSource = SceneObject.AddComponent<AudioSource>();
            scrapeSource.Clip = VehicleSoundClips.Scrape;
            scrapeSource.Loop = true;
            scrapeSource.Volume = 0f;
            bumpSource = SceneObject.AddComponent<AudioSource>();
        }

        // Read last: the gear mode the settings chose for this run.
        SemiAutomaticGear = Engine.Prefs.GetInt(PrefKeys.Transmission) != 1;
    }

    protected override void OnEnabled()
    {
        if (!subscribed)
        {
            VehicleControllerSettings.MobileControllerTypeChanged += OnMobileControllerTypeChanged;
            subscribed = true;
        }
    }

    protected override void OnDisabled()
    {
        if (subscribed)
        {
            VehicleControllerSettings.MobileControllerTypeChanged -= OnMobileControllerTypeChanged;
            subscribed = false;
        }
    }

    protected override void OnDestroyed() => OnDisabled();

    internal void Register(VehicleWheel wheel)
    {
        if (!wheels.Contains(wheel))
        {
            wheels.Add(wheel);
        }
    }

    internal void Unregister(VehicleWheel wheel) => wheels.Remove(wheel);

    private void OnMobileControllerTypeChanged(int type) => MobileControllerTypeChanged?.Invoke(type);

    // ---- per frame -----------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (MobileControllerType == 1)
        {
            TiltSteering = Engine.Input.Acceleration.X * GyroSensitivity * VehicleInput.TiltSensitivity(Engine);
            if (input is not null)
            {
                input.steerInput = TiltSteering;
            }
        }

        if (SoundsOff)
        {
            return;
        }

        UpdateSounds();
    }

    // ---- per physics step ----------------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        var dt = Time.FixedDeltaTime;
        crashCooldown = MathF.Max(0f, crashCooldown - dt);
        Simulate(dt);
        var thud = suspension?.TakeBump() ?? 0f;
        if (!SoundsOff)
        {
            UpdateEngineSound(dt);
            UpdateScrapeSound();
            if (thud > 0f && bumpSource is not null)
            {
                bumpSource.PlayOneShot(VehicleSoundClips.KerbBump, thud);
            }
        }
    }

    private void Simulate(float dt)
    {
        var rb = body;
        if (rb is null)
        {
            return;
        }

        var steer = 0f;
        float throttle = 0f, reverse = 0f, handbrake = 0f;
        var held = false;
        if (input is not null)
        {
            steer = float.IsFinite(input.steerInput) ? Math.Clamp(input.steerInput, -1f, 1f) : 0f;
            throttle = Pedal(input.throttleInput);
            reverse = Pedal(input.reverseInput);
            handbrake = Pedal(input.handbrakeInput);
            held = input.Paused;
        }

        // Pinned at a fuel pump or frozen at a stop: physics does not move the bus, so neither do we.
        if (rb.IsKinematic || (rb.Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition)
        {
            HoldStill(rb, handbrake > 0f, dt, touchBody: false);
            return;
        }

        // Whoever released the constraints (the stop service lets go of all of them when the controls come
        // back), the bus stays upright.
        const RigidbodyConstraints upright = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        if ((rb.Constraints & upright) != upright)
        {
            rb.Constraints |= upright;
        }

        if (held)
        {
            HoldStill(rb, handbrake > 0f, dt, touchBody: true);
            return;
        }

        var rot = Transform.Rotation;
        var v = rb.Velocity;

        // Whatever changed the velocity since we set it was a contact: the body is against something. At
        // speed that is a scrape, as loud as the speed the contact took off.
        var knocked = (v - lastSetVelocity).Length();
        var moving = new Vector2(v.X, v.Z).Length();
        var scrapeNow = knocked > 0.02f && moving > 1f ? Math.Clamp(0.25f + moving / 10f, 0f, 1f) : 0f;
        scrape = scrapeNow > scrape ? scrapeNow : MathUtil.MoveTowards(scrape, 0f, 4f * dt);

        // A knock turns the bus about the contact point: what the contacts added to the turn rate since we
        // set it is kept, and the tyres scrub it off within a fraction of a second.
        contactYaw += rb.AngularVelocity.Y - lastSetYaw;
        contactYaw = MathUtil.MoveTowards(contactYaw * (1f / (1f + ContactYawDamping * dt)), 0f, 0.05f * dt);

        // Steering: the wheels turn less at speed, and towards the wanted angle at a finite rate.
        var speedNow = new Vector2(v.X, v.Z).Length();
        var limit = MaxSteerAngle / (1f + MathF.Max(speedNow - FullLockSpeed, 0f) / 9f);
        steerAngle = MathUtil.MoveTowards(steerAngle, steer * limit, SteerSpeed * dt);

        // Bicycle model: yaw rate from the forward speed, the wheelbase and the front-wheel angle, capped by
        // what the tyres can hold sideways.
        var fwdOld = Flat(Vector3.Transform(Vector3.UnitZ, rot));
        var vf0 = Vector3.Dot(v, fwdOld);
        var yawRate = vf0 / MathF.Max(Wheelbase, 0.5f) * MathF.Tan(steerAngle * MathUtil.Deg2Rad);
        var maxYaw = Grip * Gravity / MathF.Max(MathF.Abs(vf0), 0.5f) * 1.15f;
        yawRate = Math.Clamp(yawRate, -maxYaw, maxYaw);
        var turn = yawRate + contactYaw;
        // The physics step turns the body by this yaw rate; work out the speeds in the heading it will have.
        if (turn != 0f)
        {
            rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * dt) * rot);
        }

        var fwd = Flat(Vector3.Transform(Vector3.UnitZ, rot));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var vf = Vector3.Dot(v, fwd);
        var vl = Vector3.Dot(v, right);
        var startForward = vf;

        // What the pedals ask for.
        var wantForward = throttle > 0f && reverse <= 0f;
        var wantBackward = reverse > 0f && throttle <= 0f;
        braking = handbrake > 0f || (throttle > 0f && reverse > 0f);
        var drive = 0f;
        if (wantForward)
        {
            if (vf < -0.5f)
            {
                braking = true;
            }
            else
            {
                EngageForward();
                drive = throttle;
            }
        }
        else if (wantBackward)
        {
            if (vf > 0.5f)
            {
                braking = true;
            }
            else
            {
                EngageReverse();
                drive = reverse;
            }
        }

        if (handbrake > 0f)
        {
            drive = 0f;
        }

        // Engine and gears.
        var mass = MathF.Max(rb.Mass, 1f);
        var ratio = CurrentRatio();
        var wheelRpm = MathF.Abs(vf) / WheelRadius * 60f / (2f * MathF.PI);
        var rpmFromWheels = wheelRpm * ratio;
        var targetRpm = rpmFromWheels;
        if (!Electric)
        {
            // The torque converter lets the engine run above the wheels at pulling away.
            var launch = IdleRpm + 450f * drive;
            targetRpm = MathF.Max(rpmFromWheels, MathF.Max(IdleRpm, launch));
        }
        else
        {
            targetRpm = MathF.Max(rpmFromWheels, 0f);
        }

        engineRpm += (targetRpm - engineRpm) * MathF.Min(1f, dt * 10f);

        var force = 0f;
        if (drive > 0f)
        {
            force = Torque(engineRpm) * drive * ratio * DrivetrainEfficiency / WheelRadius;
            if (shiftTimer > 0f)
            {
                force *= 0.2f;
            }

            // Governor: the drive fades out over the last few km/h below the top speed.
            var top = (gear < 0 ? MaxReverseSpeedKmh : MaxSpeedKmh) / 3.6f;
            force *= Math.Clamp((top - MathF.Abs(vf)) / (top * 0.04f), 0f, 1f);
        }

        shiftTimer = MathF.Max(0f, shiftTimer - dt);
        shiftCooldown = MathF.Max(0f, shiftCooldown - dt);
        if (gear > 0)
        {
            AutoShift(rpmFromWheels);
        }

        var direction = gear < 0 ? -1f : 1f;
        vf += direction * force / mass * dt;

        // Resistances and brakes always work against the motion and never push the bus back.
        var resist = RollingResistance * Gravity + 0.5f * AirDensity * DragArea * vf * vf / mass;
        if (drive <= 0f)
        {
            // Engine braking while coasting in gear.
            resist += 0.25f * Math.Clamp(MathF.Abs(vf) / 3f, 0f, 1f);

            // Rolling against the engaged gear (bounced back off a wall): the idling drive holds the bus.
            if (vf * direction < 0f)
            {
                resist += CreepHold;
            }
        }

        if (braking)
        {
            resist += handbrake > 0f ? MathF.Max(HandbrakeDeceleration, BrakeDeceleration * 0.6f) : BrakeDeceleration;
        }

        vf = MathUtil.MoveTowards(vf, 0f, resist * dt);

        // The wheels over the ground: a kerb or a ramp ahead costs what it takes to climb it, and a kerb too
        // high for the speed stops the bus against it.
        if (suspension is not null)
        {
            vf = suspension.Travel(wheels, startForward, vf, fwd, turn, dt);
        }

        // A bus standing with no pedal pressed stays put (hill hold of the automatic gearbox).
        if (drive <= 0f && MathF.Abs(vf) < 0.15f)
        {
            vf = 0f;
        }

        // Tyres take out the sideways speed up to their grip; what is left is a slide. The bus turns about
        // its rear axle, so a root ahead of the axle swings out sideways at yaw rate times that distance.
        var wantedSide = yawRate * RearAxleOffset;
        var lateralBefore = MathF.Abs(vl - wantedSide);
        vl = MathUtil.MoveTowards(vl, wantedSide, Grip * Gravity * dt);
        var brakeSlide = braking && MathF.Abs(vf) > 6f && handbrake > 0f ? 0.5f : 0f;
        slip = MathF.Max(Math.Clamp((lateralBefore - 0.6f) / 3f, 0f, 1f), brakeSlide);

        var newVelocity = fwd * vf + right * vl;
        var rise = suspension?.RootSpeed(Transform.Position.Y, dt) ?? 0f;
        rb.Velocity = new Vector3(newVelocity.X, rise, newVelocity.Z);
        rb.AngularVelocity = new Vector3(0f, turn, 0f);
        lastSetYaw = turn;
        lastSetVelocity = rb.Velocity;

        forwardSpeed = vf;
        Speed = new Vector2(newVelocity.X, newVelocity.Z).Length() * 3.6f;
        BrakeLightsOn = braking;
    }

    private void HoldStill(RigidBody rb, bool brakesOn, float dt, bool touchBody)
    {
        if (touchBody)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        // The body settles on its springs wherever the bus is held or put.
        suspension?.Travel(wheels, 0f, 0f, Flat(Transform.Forward), 0f, dt);

        contactYaw = 0f;
        lastSetYaw = touchBody ? 0f : rb.AngularVelocity.Y;
        lastSetVelocity = rb.Velocity;
        scrape = 0f;

        forwardSpeed = 0f;
        slip = 0f;
        Speed = 0f;
        engineRpm += (IdleRpm - engineRpm) * MathF.Min(1f, dt * 4f);
        BrakeLightsOn = brakesOn;
        braking = brakesOn;
    }

    private static float Pedal(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector3.UnitZ;
    }

    private float CurrentRatio()
    {
        if (gear < 0)
        {
            return ReverseRatio * FinalDrive;
        }

        if (Electric || GearRatios.Length == 0)
        {
            return (GearRatios.Length > 0 ? GearRatios[0] : 1f) * FinalDrive;
        }

        return GearRatios[Math.Clamp(gear, 1, GearRatios.Length) - 1] * FinalDrive;
    }

    /// <summary>Engine torque at an engine speed, newton-metres (full load).</summary>
    public float Torque(float rpm)
    {
        if (Electric)
        {
            // Constant torque up to the base speed; above it the battery's current limit takes the torque
            // down faster than constant power would.
            var baseRpm = MathF.Max(TorquePeakRpm, 1f);
            var fall = baseRpm / MathF.Max(rpm, baseRpm);
            var t = MaxEngineTorque * fall * fall;
            return rpm > RedLineRpm ? MathF.Max(0f, t * (1f - (rpm - RedLineRpm) / 100f)) : t;
        }

        // A turbo diesel: builds up from idle, flat plateau, falls off towards the red line, governor above.
        var peak = MathF.Max(TorquePeakRpm, IdleRpm + 1f);
        var plateauEnd = MathF.Min(peak + 600f, RedLineRpm - 1f);
        if (rpm < peak)
        {
            return MaxEngineTorque * (0.7f + 0.3f * Math.Clamp((rpm - IdleRpm) / (peak - IdleRpm), 0f, 1f));
        }

        if (rpm < plateauEnd)
        {
            return MaxEngineTorque;
        }

        if (rpm < RedLineRpm)
        {
            return MaxEngineTorque * (1f - 0.35f * (rpm - plateauEnd) / (RedLineRpm - plateauEnd));
        }

        return MathF.Max(0f, MaxEngineTorque * 0.65f * (1f - (rpm - RedLineRpm) / 100f));
    }

    // ---- gears ---------------------------------------------------------------------------------------

    /// <summary>Semi-automatic mode: one gear up (ignored in automatic mode and at the top gear).</summary>
    public void ShiftUp()
    {
        if (SemiAutomaticGear && gear > 0 && gear < GearCount)
        {
            SetGear(gear + 1);
        }
    }

    /// <summary>Semi-automatic mode: one gear down (ignored in automatic mode and in first).</summary>
    public void ShiftDown()
    {
        if (SemiAutomaticGear && gear > 1)
        {
            SetGear(gear - 1);
        }
    }

    private void EngageForward()
    {
        if (gear <= 0)
        {
            SetGear(1);
        }
    }

    private void EngageReverse()
    {
        if (gear >= 0)
        {
            SetGear(-1);
        }
    }

    private void AutoShift(float rpmFromWheels)
    {
        if (Electric || shiftCooldown > 0f)
        {
            return;
        }

        // Automatic: shifts early for a calm ride. Semi-automatic: the driver's gear is held up to the red
        // line and down to where the engine would lug.
        var up = SemiAutomaticGear ? RedLineRpm - 150f : RedLineRpm - 700f;
        var down = SemiAutomaticGear ? IdleRpm + 200f : IdleRpm + 400f;
        if (rpmFromWheels > up && gear < GearCount)
        {
            SetGear(gear + 1);
        }
        else if (rpmFromWheels < down && gear > 1)
        {
            SetGear(gear - 1);
        }
    }

    private void SetGear(int newGear)
    {
        if (newGear == gear)
        {
            return;
        }

        gear = newGear;
        shiftCooldown = ShiftCooldown;
        shiftTimer = newGear > 1 ? ShiftTime : 0f;
        if (!SoundsOff && shiftSource is not null)
        {
            shiftSource.PlayOneShot(VehicleSoundClips.GearShift);
        }

        GearChanged?.Invoke(newGear);
    }

    // ---- contacts ------------------------------------------------------------------------------------

    protected override void OnCollision(Collision collision)
    {
        if (collision.RelativeSpeed <= CrashSpeed || crashCooldown > 0f)
        {
            return;
        }

        crashCooldown = 0.4f;
        if (SoundsOff || crashSource is null)
        {
            return;
        }

        var loudness = Math.Clamp((collision.RelativeSpeed - CrashSpeed) / 10f + 0.35f, 0.35f, 1f);
        crashSource.PlayOneShot(VehicleSoundClips.Crash, loudness);
    }

    // ---- sounds --------------------------------------------------------------------------------------

    private void UpdateSounds()
    {
        var mute = input is not null && !input.AudioEnabled;
        if (engineSource is not null)
        {
            engineSource.Mute = mute;
            if (!engineSource.IsPlaying)
            {
                engineSource.Play();
            }
        }

        if (shiftSource is not null)
        {
            shiftSource.Mute = mute;
        }

        if (crashSource is not null)
        {
            crashSource.Mute = mute;
        }

        if (bumpSource is not null)
        {
            bumpSource.Mute = mute;
        }

        if (scrapeSource is not null)
        {
            scrapeSource.Mute = mute;
        }
    }

    private void UpdateScrapeSound()
    {
        if (scrapeSource is null)
        {
            return;
        }

        if (scrape > 0.01f)
        {
            scrapeSource.Volume = 0.8f * scrape;
            scrapeSource.Pitch = 0.8f + 0.4f * scrape;
            if (!scrapeSource.IsPlaying)
            {
                scrapeSource.Play();
            }
        }
        else if (scrapeSource.IsPlaying)
        {
            scrapeSource.Stop();
        }
    }

    private void UpdateEngineSound(float dt)
    {
        if (engineSource is null)
        {
            return;
        }

        var span = MathF.Max(RedLineRpm - IdleRpm, 1f);
        var load = input is null ? 0f : MathF.Max(input.throttleInput, input.reverseInput);
        var norm = Math.Clamp((engineRpm - IdleRpm) / span, 0f, 1.1f);
        var pitch = Electric ? 0.5f + 1.4f * norm : 0.85f + 1.55f * norm;
        var volume = (Electric ? 0.12f : 0.3f) + 0.25f * Math.Clamp(load, 0f, 1f) + 0.25f * norm;
        var k = MathF.Min(1f, dt * 12f);
        engineSource.Pitch += (pitch - engineSource.Pitch) * k;
        engineSource.Volume += (volume - engineSource.Volume) * k;
    }
}
