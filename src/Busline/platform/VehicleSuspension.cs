using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Wheel-by-wheel ground following of a bus: each physics step every wheel sweeps the ground under its tyre
/// (<see cref="GameEngine.Ground"/>) along the bus's heading, so a kerb edge lifts it before the axle is over
/// it. What the wheels climb costs the bus its speed (it pays for the height), what they come down gives it
/// back on a ramp but not off a kerb; the bus's root (and its colliders) rides upright at the height of the
/// ground under its wheels, while the visible body sits on a spring and damper per wheel and pitches, rolls
/// and bounces within a few degrees: under braking, in turns, over kerbs.
/// </summary>
/// <remarks>
/// Driven by the <see cref="VehicleController"/> on the same object, inside its physics step. The sprung
/// parts (body, doors, lamps, cab, seated riders, the driver's view) are posed here from their built poses;
/// on an articulated bus the parts the joint already turns get the body's sway through
/// <see cref="VehicleArticulation"/>.
/// </remarks>
public sealed class VehicleSuspension : Component
{
    private const float Gravity = 9.81f;

    /// <summary>Samples each side of the tyre's centre in its sweep.</summary>
    private const int SweepHalf = 4;

    /// <summary>A wheel that moved further than this in one step was put somewhere: start afresh there.</summary>
    private const float JumpDistance = 2f;

    /// <summary>A tyre's contact rising or falling more steeply than this (per metre on) meets an edge, not a ramp.</summary>
    private const float SteepSlope = 0.25f;

    /// <summary>How fast the wheel's contact must rise or fall (m/s) for the tyre to thud.</summary>
    private const float BumpRate = 0.35f;

    // ---- tuning, set by the bus content before the bus is first activated ----------------------------

    /// <summary>Bounce frequency of the body on its springs, hertz.</summary>
    public float Frequency = 1.3f;

    /// <summary>Share of critical damping of the body's bounce.</summary>
    public float Damping = 0.32f;

    /// <summary>Furthest the body pitches either way, degrees (the bump stops).</summary>
    public float MaxPitch = 4f;

    /// <summary>Furthest the body rolls either way, degrees.</summary>
    public float MaxRoll = 4f;

    /// <summary>Furthest the body lifts or sinks on its springs from where the ground holds it, metres.</summary>
    public float MaxTravel = 0.12f;

    /// <summary>
    /// Steepest rise a tyre takes at once, metres up per metre on: a kerb's edge is taken over a little
    /// distance as the tyre squashes against it, so a bus can pull itself up a kerb from standing.
    /// </summary>
    public float TyreClimbSlope = 0.3f;

    /// <summary>Height of the body's centre of mass above the pivot, metres: how hard braking and turning sway it.</summary>
    public float SwayHeight = 1.6f;

    /// <summary>The point (bus space) the body pitches and rolls about: between the axles, at axle height.</summary>
    public Vector3 Pivot;

    /// <summary>Overall length of the body, metres (its pitching inertia).</summary>
    public float BodyLength = 12f;

    /// <summary>Overall width of the body, metres (its rolling inertia).</summary>
    public float BodyWidth = 2.55f;

    private readonly List<(Transform Part, Vector3 Position, Quaternion Rotation)> riders = new(8);
    private VehicleArticulation? joint;
    private Vector3[] wheelBus = [];
    private Vector2[] wheelWorld = [];
    private float[] contact = [];
    private float[] paid = [];
    private float[] lastContact = [];
    private int wheelCount = -1;

    private float heave;
    private float heaveRate;
    private float pitch;
    private float pitchRate;
    private float roll;
    private float rollRate;
    private float rootHeight;
    private float lastForward;
    private float bump;
    private float bumpCooldown;
    private bool fresh = true;

    /// <summary>Pitch of the visible body, degrees, positive nose down.</summary>
    public float BodyPitch => pitch * MathUtil.Rad2Deg;

    /// <summary>Roll of the visible body, degrees, positive with the right side up.</summary>
    public float BodyRoll => roll * MathUtil.Rad2Deg;

    /// <summary>How far the visible body stands above the bus's root, metres: it bounces about 0.</summary>
    public float BodyLift => heave - rootHeight;

    /// <summary>Height of the ground under the wheels where the bus's root rides, metres.</summary>
    public float GroundHeight => rootHeight;

    /// <summary>World height of the visible body at its pivot's foot: the ground under the bus plus the bounce.</summary>
    public float BodyHeight => heave;

    /// <summary>Number of tyre thuds on kerbs so far.</summary>
    public int BumpCount { get; private set; }

    /// <summary>Adds a part that rides on the springs, keeping its pose in the bus as its resting pose.</summary>
    public void AddRider(Transform part)
    {
        ArgumentNullException.ThrowIfNull(part);
        riders.Add((part, part.LocalPosition, part.LocalRotation));
    }

    /// <summary>How hard a tyre last thudded on a kerb (0 to 1), and forgets it: the controller plays the sound.</summary>
    internal float TakeBump()
    {
        var b = bump;
        bump = 0f;
        return b;
    }

    protected override void OnCreate() => joint = GetComponent<VehicleArticulation>();

    /// <summary>
    /// One physics step of the wheels over the ground: the bus goes from <paramref name="startSpeed"/> to
    /// <paramref name="speed"/> (m/s along <paramref name="forward"/>) this step, unless its wheels cannot
    /// climb what lies ahead with that. Returns the speed the bus goes on with.
    /// </summary>
    internal float Travel(IReadOnlyList<VehicleWheel> wheels, float startSpeed, float speed, Vector3 forward, float turnRate, float dt)
    {
        Prepare(wheels);
        var ground = Engine.Ground;
        var n = wheelCount;
        if (n == 0)
        {
            return speed;
        }

        var jumped = fresh;
        for (var i = 0; i < n; i++)
        {
            var p = wheels[i].Transform.Position;
            var at = new Vector2(p.X, p.Z);
            jumped |= Vector2.DistanceSquared(at, wheelWorld[i]) > JumpDistance * JumpDistance;
            wheelWorld[i] = at;
        }

        var fx = forward.X;
        var fz = forward.Z;
        if (jumped)
        {
            // Put down somewhere (a new level, a bay, a script): stand on the ground there at rest.
            for (var i = 0; i < n; i++)
            {
                var g = Contact(ground, wheelWorld[i].X, wheelWorld[i].Y, fx, fz, wheels[i].Radius);
                contact[i] = g;
                paid[i] = g;
                lastContact[i] = g;
            }

            rootHeight = Mean(paid);
            heave = rootHeight;
            heaveRate = pitch = pitchRate = roll = rollRate = 0f;
            lastForward = speed;
            fresh = false;
            Pose(wheels);
            return speed;
        }

        // Where the wheels get to this step (the trapezoid of the step's speeds), and what climbing there costs.
        var travel = 0.5f * (startSpeed + speed) * dt;
        var reach = MathF.Abs(travel);
        var limit = TyreClimbSlope * reach + 1e-6f;
        var cost = 0f;
        Span<float> nextContact = stackalloc float[n];
        Span<float> nextPaid = stackalloc float[n];
        for (var i = 0; i < n; i++)
        {
            var g = Contact(ground, wheelWorld[i].X + fx * travel, wheelWorld[i].Y + fz * travel, fx, fz, wheels[i].Radius);
            nextContact[i] = g;
            var rise = g - paid[i];
            if (rise > limit)
            {
                // Up a kerb: the tyre squashes against its edge and takes it over a little way.
                nextPaid[i] = paid[i] + limit;
                cost += limit;
            }
            else if (rise < -limit)
            {
                // Off a kerb: the drop is lost in the thud, only what a slope would give comes back.
                nextPaid[i] = g;
                cost -= limit;
            }
            else
            {
                nextPaid[i] = g;
                cost += rise;
            }
        }

        cost /= n;

        // A tyre meeting a kerb's edge (far steeper than any ramp) thuds.
        var steep = false;
        for (var i = 0; i < n; i++)
        {
            steep |= MathF.Abs(nextContact[i] - contact[i]) > (SteepSlope * reach) + 0.004f;
        }

        var energy = 0.5f * speed * speed - Gravity * cost;
        if (energy < 0f)
        {
            // Not enough to get over: the bus stops against it, the wheels where they were.
            speed = 0f;
            steep = false;
        }
        else
        {
            speed = MathF.Sign(speed) * MathF.Sqrt(2f * energy);
            for (var i = 0; i < n; i++)
            {
                contact[i] = nextContact[i];
                paid[i] = nextPaid[i];
            }
        }

        rootHeight = Mean(paid);
        Spring(speed, turnRate, steep, dt);
        Pose(wheels);
        return speed;
    }

    /// <summary>How fast the root must rise (or sink) this step to ride at the ground's height, m/s.</summary>
    internal float RootSpeed(float rootY, float dt) => dt > 0f ? (rootHeight - rootY) / dt : 0f;

    private void Prepare(IReadOnlyList<VehicleWheel> wheels)
    {
        if (wheelCount == wheels.Count)
        {
            return;
        }

        wheelCount = wheels.Count;
        wheelBus = new Vector3[wheelCount];
        wheelWorld = new Vector2[wheelCount];
        contact = new float[wheelCount];
        paid = new float[wheelCount];
        lastContact = new float[wheelCount];
        for (var i = 0; i < wheelCount; i++)
        {
            wheelBus[i] = Transform.InverseTransformPoint(wheels[i].Transform.Position);
        }

        fresh = true;
    }

    /// <summary>
    /// The height of the lowest point of a tyre standing at (x, z) on the ground: the tyre's circle swept
    /// along the heading, so a step ahead lifts it as soon as the circle touches the step's edge.
    /// </summary>
    private static float Contact(IGroundSurface ground, float x, float z, float fx, float fz, float radius)
    {
        var centre = ground.HeightAt(x, z);
        var ahead = ground.HeightAt(x + fx * radius, z + fz * radius);
        var behind = ground.HeightAt(x - fx * radius, z - fz * radius);

        // PERF: level ground under the whole tyre (most of the time) needs no sweep.
        if (MathF.Abs(ahead - centre) < 1e-4f && MathF.Abs(behind - centre) < 1e-4f)
        {
            return centre;
        }

        var best = centre;
        for (var k = 1; k <= SweepHalf; k++)
        {
            var d = radius * k / SweepHalf;
            var drop = radius - MathF.Sqrt(MathF.Max(radius * radius - d * d, 0f));
            var front = (k == SweepHalf ? ahead : ground.HeightAt(x + fx * d, z + fz * d)) - drop;
            var back = (k == SweepHalf ? behind : ground.HeightAt(x - fx * d, z - fz * d)) - drop;
            best = MathF.Max(best, MathF.Max(front, back));
        }

        return best;
    }

    private float Mean(float[] values)
    {
        var sum = 0f;
        for (var i = 0; i < wheelCount; i++)
        {
            sum += values[i];
        }

        return sum / wheelCount;
    }

    /// <summary>The body on its springs: one spring and damper per wheel between the body and the wheel's contact.</summary>
    private void Spring(float speed, float turnRate, bool steep, float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        var omega = 2f * MathF.PI * Frequency;
        var n = wheelCount;
        var k = omega * omega / n;
        var c = 2f * Damping * omega / n;
        var pitchInertia = 0.09f * BodyLength * BodyLength;
        var rollInertia = 0.16f * BodyWidth * BodyWidth;
        float force = 0f, pitchTorque = 0f, rollTorque = 0f;
        var thud = 0f;
        for (var i = 0; i < n; i++)
        {
            var z = wheelBus[i].Z - Pivot.Z;
            var x = wheelBus[i].X - Pivot.X;
            var rate = (contact[i] - lastContact[i]) / dt;
            lastContact[i] = contact[i];
            thud = MathF.Max(thud, MathF.Abs(rate));
            var y = heave - pitch * z + roll * x;
            var yRate = heaveRate - pitchRate * z + rollRate * x;
            var f = (k * (contact[i] - y)) + (c * (rate - yRate));
            force += f;
            pitchTorque -= f * z;
            rollTorque += f * x;
        }

        // Braking dips the nose and pulling away squats the tail; a turn leans the body out of the bend.
        var along = (speed - lastForward) / dt;
        lastForward = speed;
        var across = speed * turnRate;
        pitchTorque -= along * SwayHeight;
        rollTorque += across * SwayHeight;

        heaveRate += force * dt;
        pitchRate += pitchTorque / pitchInertia * dt;
        rollRate += rollTorque / rollInertia * dt;
        heave += heaveRate * dt;
        pitch += pitchRate * dt;
        roll += rollRate * dt;
        Clamp(ref heave, ref heaveRate, rootHeight - MaxTravel, rootHeight + MaxTravel);
        var maxPitch = MaxPitch * MathUtil.Deg2Rad;
        var maxRoll = MaxRoll * MathUtil.Deg2Rad;
        Clamp(ref pitch, ref pitchRate, -maxPitch, maxPitch);
        Clamp(ref roll, ref rollRate, -maxRoll, maxRoll);
        if (!float.IsFinite(heave + pitch + roll + heaveRate + pitchRate + rollRate))
        {
            heave = rootHeight;
            heaveRate = pitch = pitchRate = roll = rollRate = 0f;
        }

        bumpCooldown = MathF.Max(0f, bumpCooldown - dt);
        if (steep && thud > BumpRate && bumpCooldown <= 0f)
        {
            bump = Math.Clamp(thud / 2f, 0.25f, 1f);
            bumpCooldown = 0.2f;
            BumpCount++;
        }
    }

    private static void Clamp(ref float value, ref float rate, float min, float max)
    {
        if (value < min)
        {
            value = min;
            rate = MathF.Max(rate, 0f);
        }
        else if (value > max)
        {
            value = max;
            rate = MathF.Min(rate, 0f);
        }
    }

    /// <summary>Puts the wheels on their contacts and the sprung parts on the body's sway.</summary>
    private void Pose(IReadOnlyList<VehicleWheel> wheels)
    {
        for (var i = 0; i < wheelCount; i++)
        {
            wheels[i].GroundLift = contact[i] - rootHeight;
        }

        var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
        var lift = new Vector3(0f, heave - rootHeight, 0f);
        foreach (var (part, position, rotation) in riders)
        {
            part.LocalPosition = Pivot + Vector3.Transform(position - Pivot, sway) + lift;
            part.LocalRotation = sway * rotation;
        }

        joint?.Sway(sway, Pivot, lift);
    }
}
