using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Drives the placed bus along the navigation path to the next stop and serves it, the way a player
/// would: only through the control panel's own operations (pedals, brake, steering buttons, door). It
/// slows for corners and near the stop, lets the bay contact put the bus in place, opens the doors, and
/// hands the bus back after the stop (or at the level's end). Used to prove the levels and by scripts.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Cruising speed on straight roads, m/s.</summary>
    public float CruiseSpeed = 13f;

    /// <summary>Speed through a right-angle corner, m/s.</summary>
    public float CornerSpeed = 5.5f;

    /// <summary>Speed for the last metres into the bay, m/s.</summary>
    public float BaySpeed = 2.8f;

    /// <summary>Braking the autopilot plans with, m/s².</summary>
    public float PlannedDeceleration = 2.2f;

    /// <summary>How far the bus keeps its centre from the inside of a turn, metres.</summary>
    public float Clearance = 3f;

    /// <summary>Corners turning more than this (degrees) are taken as turns at a crossing.</summary>
    public float TurnAngle = 35f;

    /// <summary>How far from the kerb a 6 m wheelbase bus keeps its path through a turn on the kerb side, metres.</summary>
    public float KerbSideTurn = 4f;

    /// <summary>How much further per metre of wheelbase beyond 6 m.</summary>
    public float KerbSideGrowth = 0.3f;

    /// <summary>How far from the far corner a turn across the road keeps the bus (its own lane), metres.</summary>
    public float FarSideOffset = 7.5f;

    /// <summary>Seconds between path queries.</summary>
    public float Replan = 0.25f;

    /// <summary>How far ahead of a wheel (behind, backing up) a kerb stops a leg of a turn round, metres at standstill.</summary>
    public float KerbLookAhead = 1.2f;

    /// <summary>Legs of a turn round cut short by a kerb, forwards and back, before the bus takes the kerb.</summary>
    public int MaxTurnLegs = 6;

    /// <summary>A rise this high ahead of a wheel is a kerb, not a ramp, metres.</summary>
    public float KerbRise = 0.1f;

    // Room for a long route's stops, so serving one adds to the list without growing it.
    private readonly List<AutopilotStopRecord> records = new(16);
    private readonly List<VehicleWheel> wheels = new();
    private SceneObject? wheelsOf;
    private int turnLegs;
    private readonly NavMeshPath path = new(32);
    private Vector3[] route = new Vector3[32];
    private int routeCount;
    private AutopilotMode mode;
    private float replanIn;
    private int servedAtStart;
    private bool sawStop;
    private float doorIn = -1f;
    private int steering;
    private bool throttle;
    private bool braking;
    private bool reversing;
    private float stuckFor;
    private float headOnFor;
    private float reverseFor;
    private int lastServed;
    private SceneObject? leftButton;
    private SceneObject? rightButton;
    // What stands in the way, for the log; its path is spelt out only when the log needs it.
    private SceneObject? blockedBy;
    private SceneObject? blocker;

    /// <summary>What the autopilot is doing.</summary>
    public AutopilotMode Mode => mode;

    /// <summary>True while it backs up: turning round where the next stop lies behind, or getting unstuck.</summary>
    public bool IsReversing => reversing;

    /// <summary>One record per stop served while the autopilot drove.</summary>
    public IReadOnlyList<AutopilotStopRecord> Records => records;

    private static GameControl? Panel => GameControl.gameController;

    private static SceneObject? Bus => VehicleManager.vehicleManager?.selectedVehicle;

    /// <summary>Starts driving (or stops, with <see cref="AutopilotMode.Off"/>).</summary>
    public void Begin(AutopilotMode how)
    {
        if (how == AutopilotMode.Off)
        {
            End();
            return;
        }

        mode = how;
        servedAtStart = LevelManager.parkingTaskCounter;
        lastServed = servedAtStart;
        sawStop = false;
        doorIn = -1f;
        replanIn = 0f;
        Engine.Log.Log("autopilot: " + (how == AutopilotMode.Stop ? "to the next stop" : "through the level"));
    }

    /// <summary>Lets go of every control and hands the bus back.</summary>
    public void End()
    {
        if (mode == AutopilotMode.Off)
        {
            return;
        }

        ReleaseAll();
        mode = AutopilotMode.Off;
        Engine.Log.Log("autopilot: off");
    }

    protected override void OnDisabled() => mode = AutopilotMode.Off;

    protected override void OnFrame()
    {
        var panel = Panel;
        var bus = Bus;
        if (mode == AutopilotMode.Off || panel is null || bus is null)
        {
            return;
        }

        NoteServedStops();
        if (panel.outcome is { Done: true })
        {
            Engine.Log.Log("autopilot: the level is over");
            End();
            return;
        }

        if (Time.TimeScale == 0f && !DialogsToConfirm(panel))
        {
            return;
        }

        // The level's opening dialogs are the player's first presses.
        if (panel.ObjectiveDialoge is { ActiveSelf: true })
        {
            panel.objectiveok();
            return;
        }

        if (panel.controldialoge is { ActiveSelf: true })
        {
            panel.ButtonControl();
            return;
        }

        if (panel.fuelDialoge is { ActiveSelf: true })
        {
            panel.FuelWatchVideo();
            if (panel.fuelDialoge.ActiveSelf)
            {
                panel.FuelDialogeNo();
            }

            return;
        }

        if (panel.IsGamePause || panel.DialogOpen)
        {
            return;
        }

        var body = bus.GetComponent<RigidBody>();
        var controls = panel.vehicleUiControls;
        if (controls is { ActiveSelf: false } || body is null || body.IsKinematic)
        {
            AtStop(panel, body);
            return;
        }

        if (sawStop && mode == AutopilotMode.Stop)
        {
            Engine.Log.Log("autopilot: the controls are back; over to the player");
            End();
            return;
        }

        Drive(panel, bus, body);
    }

    private static bool DialogsToConfirm(GameControl panel) =>
        panel.ObjectiveDialoge is { ActiveSelf: true } || panel.fuelDialoge is { ActiveSelf: true };

    private void NoteServedStops()
    {
        while (lastServed < LevelManager.parkingTaskCounter)
        {
            lastServed++;
            var fuel = Panel?.timersScript?.sec ?? 0f;
            records.Add(new AutopilotStopRecord(lastServed, Time.Time, fuel));
            Engine.Log.Log(string.Create(CultureInfo.InvariantCulture,
                $"autopilot: stop {lastServed} of {LevelManager.TotalsParking} served at {Time.Time:0.0} s with {fuel:0} s of fuel left"));
        }
    }

    // ---- at a stop -----------------------------------------------------------------------------------

    private void AtStop(GameControl panel, RigidBody? body)
    {
        ReleaseAll();
        if (body is { IsKinematic: true })
        {
            // Pinned at a pump while the gauge fills.
            return;
        }

        sawStop = true;
        if (panel.busdoorbtn is { ActiveSelf: true })
        {
            // A short pause before the door, as a player's hand would take.
            if (doorIn < 0f)
            {
                doorIn = 0.6f;
            }

            doorIn -= Time.DeltaTime;
            if (doorIn <= 0f)
            {
                doorIn = -1f;
                panel.BusDoor();
            }
        }
    }

    // ---- driving -------------------------------------------------------------------------------------

    private void Drive(GameControl panel, SceneObject bus, RigidBody body)
    {
        var target = NextStop();
        var nav = Engine.Navigation;
        if (target is null || nav is null)
        {
            ReleaseAll();
            return;
        }

        replanIn -= Time.DeltaTime;
        if (replanIn <= 0f || routeCount == 0)
        {
            replanIn = Replan;
            var mask = NavMesh.AllAreas;
            var walkable = nav.AreaFromName("Walkable");
            if (walkable >= 0)
            {
                mask = 1 << walkable;
            }

            nav.CalculatePath(bus.Transform.Position, target.Transform.Position, mask, path);
            Widen(path.Corners, nav, mask, bus.GetComponent<VehicleController>());
        }

        var controller = bus.GetComponent<VehicleController>();
        var position = bus.Transform.Position;
        var forward = Flat(bus.Transform.Forward);
        var right = Flat(bus.Transform.Right);
        var speed = Vector3.Dot(body.Velocity, forward);

        if (reversing)
        {
            // Backing up with the wheels turned the other way points the bus at the route again
            // (a three-point turn where the street is too narrow to turn round in one go).
            var side = Vector3.Dot(Flat(target.Transform.Position - position), right) >= 0f ? 1f : -1f;
            if (routeCount >= 2)
            {
                side = Vector3.Dot(Flat(route[Math.Min(1, routeCount - 1)] - position), right) >= 0f ? 1f : -1f;
            }

            Steer(panel, controller?.SteerAngle ?? 0f, -side * 40f);
            Reverse(panel, speed);
            return;
        }

        var corners = route.AsSpan(0, routeCount);
        var aim = target.Transform.Position;
        var wanted = CruiseSpeed;
        if (corners.Length >= 2)
        {
            (aim, wanted) = Plan(corners, position, MathF.Max(speed, 0f));
        }

        // Pure pursuit: the front wheels point at a spot ahead on the path.
        var to = Flat(aim - position);
        var distance = to.Length();
        var sideways = Vector3.Dot(to, right);
        var ahead = Vector3.Dot(to, forward);
        var wheelbase = controller?.Wheelbase ?? 6f;
        var alpha = MathF.Atan2(sideways, ahead);

        var steerAngle = MathF.Atan2(2f * wheelbase * MathF.Sin(alpha), MathF.Max(distance, 4f)) * MathUtil.Rad2Deg;
        Steer(panel, controller?.SteerAngle ?? 0f, steerAngle);

        // The wheels turn less at speed: slow down until the turn asked for is within reach.
        var need = MathF.Abs(steerAngle);
        var most = (controller?.MaxSteerAngle ?? 35f) * 0.75f;
        if (need > 1f)
        {
            wanted = MathF.Min(wanted, MathF.Max(CornerSpeed * 0.6f, 9f * (most / need - 1f)));
        }

        if (MathF.Abs(alpha) > MathF.PI / 2f)
        {
            wanted = MathF.Min(wanted, CornerSpeed * 0.6f);
        }

        // A car or a wall right ahead: stop behind it. A traffic car coming the other way waits for the
        // bus as long as the bus waits for it, so after a moment the bus backs off and lets it pass.
        if (Blocked(bus, position, forward, MathF.Max(speed, 0f)))
        {
            wanted = 0f;
            headOnFor = blocker is not null && blocker.CompareTag(TrafficTags.Trafic) &&
                Vector3.Dot(Flat(blocker.Transform.Forward), forward) < -0.3f ? headOnFor + Time.DeltaTime : 0f;
            if (headOnFor > 2f)
            {
                headOnFor = 0f;
                reversing = true;
                reverseFor = 2.5f;
                SetThrottle(panel, false);
                panel.ReverseButtonPressed();
                return;
            }
        }
        else
        {
            headOnFor = 0f;
        }

        // Turning round across the road: back up before the front wheels reach the far kerb. A bus that
        // cannot turn in the street's width in a few goes takes the kerb after all rather than stay there.
        if (MathF.Abs(alpha) <= MathF.PI / 2f)
        {
            turnLegs = 0;
        }
        else if (turnLegs < MaxTurnLegs && speed > -0.5f && KerbNear(bus, 1f, speed))
        {
            turnLegs++;
            reversing = true;
            reverseFor = 3f;
            SetThrottle(panel, false);
            SetBrake(panel, false);
            return;
        }

        // The next stop lies behind: turn round with a three-point turn rather than into a wall.
        if (MathF.Abs(alpha) > 2f && speed < 2f && distance > 8f && !reversing)
        {
            reversing = true;
            reverseFor = 3f;
            SetThrottle(panel, false);
            SetBrake(panel, false);
            return;
        }

        Pedals(panel, speed, wanted);
        Unstick(speed, wanted);
    }

    /// <summary>
    /// A shortest path hugs every inside corner (kerbs, bridge ends, road works); a bus needs room. A real
    /// turn (see <see cref="TurnAngle"/>) is driven from lines kept clear of the corner's two kerbs: the
    /// kerb side's turn wide enough that the rear wheels, cutting inside the front ones, stay off the
    /// pavement, the far side's in the bus's own lane. Lesser bends move away from their inside by
    /// <see cref="Clearance"/>. A turning point the road has no room for is drawn back towards the corner.
    /// </summary>
    private void Widen(ReadOnlySpan<Vector3> corners, NavMesh nav, int mask, VehicleController? controller)
    {
        if (route.Length < corners.Length)
        {
            route = new Vector3[Math.Max(corners.Length, route.Length * 2)];
        }

        var kerbSide = KerbSideOffset(controller);
        routeCount = corners.Length;
        for (var i = 0; i < corners.Length; i++)
        {
            route[i] = corners[i];
            if (i == 0 || i == corners.Length - 1)
            {
                continue;
            }

            var inDir = Flat(corners[i] - corners[i - 1]);
            var outDir = Flat(corners[i + 1] - corners[i]);
            if (inDir.LengthSquared() < 1e-6f || outDir.LengthSquared() < 1e-6f)
            {
                continue;
            }

            inDir = Vector3.Normalize(inDir);
            outDir = Vector3.Normalize(outDir);
            var inside = outDir - inDir;
            if (inside.LengthSquared() < 0.01f)
            {
                continue;
            }

            var cos = Vector3.Dot(inDir, outDir);
            if (cos > MathF.Cos(TurnAngle * MathUtil.Deg2Rad))
            {
                route[i] = corners[i] - Vector3.Normalize(inside) * Clearance;
                continue;
            }

            // The inside normals of the two kerb lines meeting at the corner; the turning point lies where
            // the lines the bus keeps to (offset from those kerbs) cross.
            var rightTurn = Vector3.Cross(inDir, outDir).Y > 0f;
            var n1 = rightTurn ? new Vector3(inDir.Z, 0f, -inDir.X) : new Vector3(-inDir.Z, 0f, inDir.X);
            var n2 = rightTurn ? new Vector3(outDir.Z, 0f, -outDir.X) : new Vector3(-outDir.Z, 0f, outDir.X);
            var offset = rightTurn ? kerbSide : FarSideOffset;
            var c = MathF.Max(Vector3.Dot(n1, n2), -0.5f);
            var k = -offset / (1f + c);
            var shift = (n1 + n2) * k;
            route[i] = corners[i] + OnRoad(nav, mask, corners[i], shift, Vector3.Normalize(inside) * -Clearance);
        }
    }

    /// <summary>
    /// The largest part of <paramref name="shift"/> from <paramref name="corner"/> that still ends on the
    /// road, or <paramref name="fallback"/> when too little of it does.
    /// </summary>
    private static Vector3 OnRoad(NavMesh nav, int mask, Vector3 corner, Vector3 shift, Vector3 fallback)
    {
        for (var part = 1f; part > 0.45f; part -= 0.125f)
        {
            if (nav.SamplePosition(corner + shift * part, out _, 0f, mask))
            {
                return shift * part;
            }
        }

        return fallback;
    }

    /// <summary>How far the bus's path keeps from the kerb on the inside of a turn towards the kerb side, metres.</summary>
    private float KerbSideOffset(VehicleController? controller)
    {
        // The rear axle cuts inside the front one by more the longer the bus: its wheelbase, and on an
        // articulated bus the rear part's reach behind the joint as well.
        var wheelbase = controller?.Wheelbase ?? 6f;
        var joint = controller?.GetComponent<VehicleArticulation>();
        var reach = joint is null ? wheelbase : wheelbase + MathF.Abs(joint.RearAxleZ - joint.JointZ) * 0.5f;
        return KerbSideTurn + (MathF.Max(reach, 6f) - 6f) * KerbSideGrowth;
    }

    /// <summary>The stop the navigation line points at: the bus's next stop.</summary>
    private static SceneObject? NextStop() => VehicleManager.vehicleManager?.gps?.Target;

    /// <summary>Where to aim and how fast to go, from the corners ahead.</summary>
    private (Vector3 Aim, float Speed) Plan(ReadOnlySpan<Vector3> corners, Vector3 position, float speed)
    {
        var lookahead = Math.Clamp(speed * 0.9f, 6f, 16f);
        var aim = corners[^1];
        var found = false;
        var wanted = CruiseSpeed;
        var travelled = 0f;
        var from = Flat(position);

        // The first corner is the bus's own position snapped onto the road.
        for (var i = 1; i < corners.Length; i++)
        {
            var a = i == 1 ? from : Flat(corners[i - 1]);
            var b = Flat(corners[i]);
            var segment = (b - a).Length();
            if (!found && travelled + segment >= lookahead && segment > 0.01f)
            {
                aim = a + (b - a) * ((lookahead - travelled) / segment);
                found = true;
            }

            travelled += segment;
            var limit = i == corners.Length - 1 ? BaySpeed : CornerLimit(corners, i);
            var allowed = MathF.Sqrt(limit * limit + 2f * PlannedDeceleration * MathF.Max(0f, travelled - 3f));
            wanted = MathF.Min(wanted, allowed);
            if (travelled > 90f)
            {
                break;
            }
        }

        return (aim, wanted);
    }

    private float CornerLimit(ReadOnlySpan<Vector3> corners, int i)
    {
        if (i + 1 >= corners.Length)
        {
            return BaySpeed;
        }

        var inDir = Vector3.Normalize(Flat(corners[i] - corners[i - 1]) + new Vector3(1e-5f, 0f, 0f));
        var outDir = Vector3.Normalize(Flat(corners[i + 1] - corners[i]) + new Vector3(1e-5f, 0f, 0f));
        var turn = MathF.Acos(Math.Clamp(Vector3.Dot(inDir, outDir), -1f, 1f)) * MathUtil.Rad2Deg;
        if (turn < 12f)
        {
            return CruiseSpeed;
        }

        // From straight on down to a right angle and beyond.
        var t = Math.Clamp((turn - 12f) / 78f, 0f, 1f);
        return CruiseSpeed + (CornerSpeed - CruiseSpeed) * t;
    }

    private bool Blocked(SceneObject bus, Vector3 position, Vector3 forward, float speed)
    {
        var half = (bus.GetComponent<VehicleController>()?.BodyLength ?? 12f) * 0.5f;
        var origin = position + forward * (half + 0.3f) + new Vector3(0f, 1.2f, 0f);
        var reach = 4f + speed * speed / (2f * 4f);
        if (!Engine.Physics.Raycast(origin, forward, out var hit, reach))
        {
            blocker = null;
            blockedBy = null;
            return false;
        }

        if (hit.RigidBody is not null && hit.SceneObject != bus)
        {
            blocker = hit.SceneObject;
            blockedBy = blocker;
            return true;
        }

        blocker = null;
        blockedBy = null;
        return false;
    }

    private void Steer(GameControl panel, float current, float wanted)
    {
        const float band = 0.8f;
        var next = wanted > current + band ? 1 : wanted < current - band ? -1 : 0;
        if (next == steering)
        {
            return;
        }

        EnsureButtons(panel);
        if (steering < 0 && leftButton is not null)
        {
            panel.LeftButtonReleased(leftButton);
        }
        else if (steering > 0 && rightButton is not null)
        {
            panel.RightButtonReleased(rightButton);
        }

        if (next < 0 && leftButton is not null)
        {
            panel.LeftButtonPressed(leftButton);
        }
        else if (next > 0 && rightButton is not null)
        {
            panel.RightButtonPressed(rightButton);
        }

        steering = next;
    }

    private void Pedals(GameControl panel, float speed, float wanted)
    {
        var go = speed < wanted - 0.3f;
        var brake = speed > wanted + 0.8f || wanted <= 0.01f;
        SetThrottle(panel, go && !brake);
        SetBrake(panel, brake && speed > 0.2f || wanted <= 0.01f);
    }

    private void Unstick(float speed, float wanted)
    {
        if (wanted > 1f && throttle && MathF.Abs(speed) < 0.4f)
        {
            stuckFor += Time.DeltaTime;
            if (stuckFor > 2.5f)
            {
                stuckFor = 0f;
                reversing = true;
                reverseFor = 3f;
                var at = Bus?.Transform.Position ?? Vector3.Zero;
                var fwd = Bus?.Transform.Forward ?? Vector3.UnitZ;
                if (Engine.Physics.Raycast(at + new Vector3(0f, 1f, 0f) + fwd * 5f, fwd, out var wall, 6f) && wall.RigidBody is null)
                {
                    blockedBy = wall.SceneObject;
                }

                Engine.Log.Log(string.Format(CultureInfo.InvariantCulture, "autopilot: stuck at ({0:0.0}, {1:0.0}), backing up{2}", at.X, at.Z, blockedBy is null ? string.Empty : " (" + blockedBy.Path + " ahead)"));
            }
        }
        else
        {
            stuckFor = 0f;
        }
    }

    private void Reverse(GameControl panel, float speed)
    {
        SetThrottle(panel, false);
        SetBrake(panel, false);
        reverseFor -= Time.DeltaTime;
        if (reverseFor > 0f && turnLegs < MaxTurnLegs && Bus is { } bus && KerbNear(bus, -1f, -speed))
        {
            turnLegs++;
            // The rear wheels are about to back into a kerb: this leg of the turn is over.
            reverseFor = 0f;
        }

        if (reverseFor > 0f)
        {
            // Slowly: people may wait on the kerb behind, and touching one above walking pace ends the run.
            if (speed < -2.2f)
            {
                panel.ReverseButtonReleased();
            }
            else
            {
                panel.ReverseButtonPressed();
            }

            return;
        }

        panel.ReverseButtonReleased();
        reversing = false;
        _ = speed;
    }

    /// <summary>
    /// Whether a kerb lies just ahead of the front wheels (<paramref name="way"/> 1) or behind the others
    /// (-1): the ground there stands a kerb's height above the ground under the wheel.
    /// </summary>
    private bool KerbNear(SceneObject bus, float way, float speed)
    {
        if (wheelsOf != bus)
        {
            wheelsOf = bus;
            wheels.Clear();
            bus.GetComponentsInChildren(wheels);
        }

        var ground = Engine.Ground;
        var reach = KerbLookAhead + MathF.Max(speed, 0f) * 0.3f;
        foreach (var wheel in wheels)
        {
            if (wheel.Steers != way > 0f)
            {
                continue;
            }

            var at = wheel.Transform.Position;
            var ahead = at + Flat(wheel.Transform.Forward) * (way * reach);
            if (ground.HeightAt(ahead.X, ahead.Z) - ground.HeightAt(at.X, at.Z) > KerbRise)
            {
                return true;
            }
        }

        return false;
    }

    private void SetThrottle(GameControl panel, bool on)
    {
        if (on == throttle)
        {
            return;
        }

        if (on)
        {
            panel.RaceButtonPressed();
        }
        else
        {
            panel.RaceButtonReleased();
        }

        throttle = on;
    }

    private void SetBrake(GameControl panel, bool on)
    {
        if (on == braking)
        {
            return;
        }

        if (on)
        {
            panel.BreakButtonPressed();
        }
        else
        {
            panel.BreakButtonReleased();
        }

        braking = on;
    }

    private void ReleaseAll()
    {
        var panel = Panel;
        if (panel is null)
        {
            return;
        }

        SetThrottle(panel, false);
        SetBrake(panel, false);
        if (reversing)
        {
            panel.ReverseButtonReleased();
            reversing = false;
        }

        EnsureButtons(panel);
        if (steering < 0 && leftButton is not null)
        {
            panel.LeftButtonReleased(leftButton);
        }
        else if (steering > 0 && rightButton is not null)
        {
            panel.RightButtonReleased(rightButton);
        }

        steering = 0;
    }

    private void EnsureButtons(GameControl panel)
    {
        // The steering buttons shrink while held; without the on-screen ones a stand-in object takes it.
        leftButton ??= panel.vehicleUiControls?.Find("ButtonSteering/Left") ?? SceneObject.CreateChild("left");
        rightButton ??= panel.vehicleUiControls?.Find("ButtonSteering/Right") ?? SceneObject.CreateChild("right");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
