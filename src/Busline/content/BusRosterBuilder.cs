using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Builds the garage's six buses under the roster object of the level scene, as children 0..5 in garage
/// order, all inactive. Each bus is a <see cref="RigidBody"/> with its colliders, the
/// <see cref="VehicleController"/>, the <see cref="VehicleInput"/>, the stop service
/// <see cref="BusWorking"/> and the cab extras, and the children the game finds by name: "campos",
/// "BusPassengers", "backlights", "carsignals", "doors", "seats", "driverview", "cab", "wheels".
/// </summary>
public static class BusRosterBuilder
{
    /// <summary>Distance from the body's side to where boarding passengers wait on the kerb, metres.</summary>
    public const float KerbDistance = 2f;

    /// <summary>Height of the kerb-side pavement, metres: the city's pavement, where the riders step off.</summary>
    public const float KerbHeight = CityGrid.SidewalkHeight;

    /// <summary>Length of the door leaves' opening and closing swing, seconds.</summary>
    public const float DoorSwingTime = 0.9f;

    /// <summary>Bounce of the bus's shell off a hard object (share of the closing speed).</summary>
    public const float ShellRestitution = 0.08f;

    /// <summary>Sliding friction of the bus's shell against walls and other solids.</summary>
    public const float ShellFriction = 0.35f;

    /// <summary>Adds the six buses of <see cref="BusSpecs"/> under <paramref name="roster"/>.</summary>
    /// <param name="scene">The level scene being built.</param>
    /// <param name="roster">The object whose children are the buses (the one the vehicle manager sits on).</param>
    public static void Build(Scene scene, SceneObject roster)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(roster);
        var materials = new BusMaterials();
        for (var i = 0; i < BusSpecs.Count; i++)
        {
            BuildBus(roster, i, BusSpecs.All[i], materials);
        }
    }

    /// <summary>
    /// The garage's display models: the same bodies, wheels, doors and driver as the level's buses, under
    /// <paramref name="parent"/> as children 0..5 in garage order, without physics or driving components.
    /// </summary>
    public static void BuildShowcase(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var materials = new BusMaterials();
        for (var i = 0; i < BusSpecs.Count; i++)
        {
            var def = BusSpecs.All[i];
            var bus = parent.CreateChild("Bus" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var layout = new BusLayout(def);
            var model = new BusModelBuilder(layout);
            Seats(bus.CreateChild("layout"), layout, model);
            model.BuildBody();
            AttachBody(bus, model, materials);
            ShowcaseDoors(bus, layout, model, materials);
            ShowcaseWheels(bus, layout, materials);
            var driver = bus.CreateChild("driver");
            driver.Transform.LocalPosition = new Vector3(layout.DriverX, layout.FloorY + 0.55f, layout.DriverSeatZ);
            var shirt = def.Style == BusStyle.School ? new Color(0.75f, 0.3f, 0.2f) : new Color(0.3f, 0.45f, 0.7f);
            Renderer(driver, "mesh", BusModelBuilder.DriverMesh(shirt), materials.Figure);
        }
    }

    private static void ShowcaseDoors(SceneObject bus, BusLayout l, BusModelBuilder model, BusMaterials m)
    {
        var doors = bus.CreateChild("doors");
        var height = l.WindowTop - l.FloorY;
        for (var i = 0; i < l.Doors.Length; i++)
        {
            var (z, width) = l.Doors[i];
            var door = doors.CreateChild("door" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            door.Transform.LocalPosition = new Vector3(l.HalfWidth, l.FloorY, z);
            var half = width * 0.5f;
            var (frontFrame, frontGlass) = model.DoorLeaf(-half, height);
            var (rearFrame, rearGlass) = model.DoorLeaf(half, height);
            Leaf(door, "leafA", new Vector3(0f, 0f, half), frontFrame, frontGlass, m);
            Leaf(door, "leafB", new Vector3(0f, 0f, -half), rearFrame, rearGlass, m);
        }
    }

    private static void ShowcaseWheels(SceneObject bus, BusLayout l, BusMaterials m)
    {
        var holder = bus.CreateChild("wheels");
        var rim = l.Definition.Style == BusStyle.Retro ? new Color(0.85f, 0.86f, 0.88f) : new Color(0.72f, 0.74f, 0.77f);
        var single = BusModelBuilder.WheelMesh(l.WheelRadius, 0.3f, rim);
        var twin = BusModelBuilder.WheelMesh(l.WheelRadius, 0.46f, rim);
        for (var a = 0; a < l.Axles.Length; a++)
        {
            var front = a == 0;
            foreach (var s in new[] { -1f, 1f })
            {
                var width = front ? 0.3f : 0.46f;
                var w = holder.CreateChild("wheel");
                w.Transform.LocalPosition = new Vector3(s * (l.HalfWidth - width * 0.5f - 0.04f), l.WheelRadius, l.Axles[a]);
                var r = w.AddComponent<MeshRenderer>();
                r.Mesh = front ? single : twin;
                r.Material = m.Wheel;
            }
        }
    }

    private static SceneObject BuildBus(SceneObject roster, int index, BusDefinition def, BusMaterials m)
    {
        var bus = roster.CreateChild("Bus" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Inactive before anything is added: the components are created when the level switches the bus on.
        bus.SetActive(false);
        var layout = new BusLayout(def);
        var model = new BusModelBuilder(layout);

        var body = bus.AddComponent<RigidBody>();
        body.Mass = def.Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.Drag = 0f;
        body.AngularDrag = 0f;

        var controller = bus.AddComponent(new VehicleController
        {
            MaxSpeedKmh = def.TopSpeedKmh,
            Wheelbase = def.Wheelbase,
            MaxSteerAngle = SteeringLock(layout),
            RearAxleOffset = layout.RearAxleOffset,
            MaxEngineTorque = def.EngineTorque,
            TorquePeakRpm = def.TorquePeakRpm,
            IdleRpm = def.IdleRpm,
            RedLineRpm = def.RedLineRpm,
            GearRatios = (float[])def.GearRatios.Clone(),
            FinalDrive = def.FinalDrive,
            Electric = def.Electric,
            Voice = def.Voice,
            HandbrakeDeceleration = def.Brakes,
            BrakeDeceleration = def.Brakes * 1.3f,
            WheelRadius = layout.WheelRadius,
            BodyLength = def.Length,
            BodyHeight = def.Height,
        });

        bus.AddComponent<VehicleInput>();
        bus.AddComponent<BusWorking>();

        Colliders(bus, layout);
        Seats(bus, layout, model);
        model.BuildBody();
        AttachBody(bus, model, m, layout);

        bus.CreateChild("BusPassengers");
        CameraPositions(bus, layout);
        Lamps(bus, layout, m);
        Doors(bus, layout, model, m);
        Wheels(bus, layout, m);
        if (layout.Articulated)
        {
            Articulation(bus, layout);
        }

        var driverView = bus.CreateChild("driverview");
        // The driver's eye, looking a little down so the dashboard and the wheel are in view.
        // A hand to the door side of the wheel's centre, so the speed readout in the corner leaves the wheel in view.
        driverView.Transform.LocalPosition = new Vector3(layout.DriverX + 0.1f, layout.EyeY, layout.DriverSeatZ - 0.1f);
        driverView.Transform.LocalRotation = MathUtil.Euler(15f, 0f, 0f);
        Cab(bus, layout, def, m);
        Suspension(bus, layout);
        return bus;
    }

    /// <summary>
    /// The springs the visible body rides on: the body, its doors, lamps and cab, the seated riders and the
    /// driver's view sway with it; the root, its colliders, the wheels and the camera points stay upright.
    /// </summary>
    private static void Suspension(SceneObject bus, BusLayout l)
    {
        var springs = bus.AddComponent(new VehicleSuspension
        {
            Pivot = new Vector3(0f, l.WheelRadius, (l.Axles[0] + l.Axles[1]) * 0.5f),
            BodyLength = l.Length,
            BodyWidth = l.Width,
        });
        foreach (var name in (ReadOnlySpan<string>)["body", "doors", "carsignals", "cab", "BusPassengers", "driverview", "backlights"])
        {
            // The articulated bus's tail lamps ride its rear section: the joint sways them with the body.
            if (l.Articulated && name == "backlights")
            {
                continue;
            }

            springs.AddRider(bus.FindChild(name)!.Transform);
        }
    }

    // ---- physics -------------------------------------------------------------------------------------

    /// <summary>Half the width of a front tyre, metres; the wheels stand 0.04 m inside the body's side.</summary>
    private const float FrontTyreHalf = 0.15f;

    /// <summary>
    /// The front-wheel lock, degrees, that gives the bus its quoted turning circle: the bus turns about its
    /// driven axle, so the outer front tyre's edge runs on a circle through the wheelbase ahead of that axle.
    /// </summary>
    internal static float SteeringLock(BusLayout l)
    {
        var def = l.Definition;
        var wheelbase = def.Wheelbase;
        var tyreCentre = def.TurningCircle * 0.5f - FrontTyreHalf;
        var outward = l.HalfWidth - FrontTyreHalf - 0.04f;
        var axleRadius = MathF.Sqrt(MathF.Max(tyreCentre * tyreCentre - wheelbase * wheelbase, 0.01f)) - outward;
        return MathF.Atan2(wheelbase, MathF.Max(axleRadius, 0.5f)) * MathUtil.Rad2Deg;
    }

    private static void Colliders(SceneObject bus, BusLayout l)
    {
        var holder = bus.CreateChild("colliders");
        var height = l.Height - 0.25f;
        var y = 0.25f + height * 0.5f;
        if (l.Articulated)
        {
            // Front and rear sections meet at the joint's pivot; the rear one turns about it.
            var joint = JointZ(l);
            var front = Shell(holder, "front");
            front.Size = new Vector3(l.Width, height, l.FrontZ - joint);
            front.Center = new Vector3(0f, y, (l.FrontZ + joint) * 0.5f);
            var rear = Shell(holder, "rear");
            rear.Size = new Vector3(l.Width, height, joint + l.HalfLength);
            rear.Center = new Vector3(0f, y, (joint - l.HalfLength) * 0.5f);
            return;
        }

        var box = Shell(holder, "body");
        box.Size = new Vector3(l.Width, height, l.Length);
        box.Center = new Vector3(0f, y, 0f);
    }

    /// <summary>
    /// A solid part of the bus's shell: steel panels that bounce back a little from a hard knock and scrape
    /// along a wall.
    /// </summary>
    private static BoxCollider Shell(SceneObject holder, string name)
    {
        var box = holder.CreateChild(name).AddComponent<BoxCollider>();
        box.Restitution = ShellRestitution;
        box.Friction = ShellFriction;
        return box;
    }

    // ---- looks ---------------------------------------------------------------------------------------

    /// <param name="bus">The bus object.</param>
    /// <param name="model">Its built body.</param>
    /// <param name="m">Its materials.</param>
    /// <param name="jointed">A driven bus's layout: an articulated body is then drawn in two sections, the
    /// rear one under "rear" so it can turn at the joint. Null for a display model in one piece.</param>
    private static void AttachBody(SceneObject bus, BusModelBuilder model, BusMaterials m, BusLayout? jointed = null)
    {
        var holder = bus.CreateChild("body");
        var l = jointed;
        var rear = l is { Articulated: true } ? holder.CreateChild("rear") : null;
        void Part(string name, Mesh mesh, Material material, bool shadows = true)
        {
            if (rear is null)
            {
                Renderer(holder, name, mesh, material, shadows);
                return;
            }

            var (ahead, behind) = BusModelBuilder.SplitAt(mesh, JointZ(l!));
            Renderer(holder, name, ahead, material, shadows);
            Renderer(rear, name, behind, material, shadows);
        }

        Part("paint", model.PaintMesh.Build(bus.Name + "-paint"), m.Paint);
        Part("trim", model.TrimMesh.Build(bus.Name + "-trim"), m.Trim);
        Part("interior", model.InteriorMesh.Build(bus.Name + "-interior"), m.Interior);
        Part("lamps", model.LampMesh.Build(bus.Name + "-lamps"), m.HeadLamp, shadows: false);
        Part("sign", model.SignMesh.Build(bus.Name + "-sign"), m.Sign, shadows: false);
        Part("glass", model.GlassMesh.Build(bus.Name + "-glass"), m.Glass, shadows: false);
    }

    /// <summary>The articulated bus's pivot: the middle of the bellows.</summary>
    private static float JointZ(BusLayout l) => (l.JointFrontZ + l.JointRearZ) * 0.5f;

    /// <summary>The joint that lets the rear section trail the front: its collider, body, axle, lamps and door ride on it.</summary>
    private static void Articulation(SceneObject bus, BusLayout l)
    {
        var joint = bus.AddComponent(new VehicleArticulation { JointZ = JointZ(l), RearAxleZ = l.Axles[^1] });
        joint.AddRider(bus.FindChild("colliders")!.FindChild("rear")!.Transform);
        joint.AddRider(bus.FindChild("body")!.FindChild("rear")!.Transform);
        joint.AddRider(bus.FindChild("wheels")!.FindChild("rear")!.Transform);
        joint.AddRider(bus.FindChild("backlights")!.Transform, sprung: true);
        var doors = bus.FindChild("doors")!;
        for (var i = 0; i < doors.Transform.ChildCount; i++)
        {
            var door = doors.GetChild(i).Transform;
            if (door.LocalPosition.Z < JointZ(l))
            {
                joint.AddRider(door);
            }
        }
    }

    private static MeshRenderer Renderer(SceneObject parent, string name, Mesh mesh, Material material, bool shadows = true)
    {
        var obj = parent.CreateChild(name);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadows;
        return r;
    }

    // ---- seats and their paths -----------------------------------------------------------------------

    /// <summary>
    /// One seat path per seat under "seats": waypoints "p0".."pN" from the kerb outside the front door,
    /// through the door, along the aisle, to the seat. Seats are laid out behind the front door, both sides,
    /// row by row towards the back (the double-decker fills its upper deck after six seats below).
    /// </summary>
    private static void Seats(SceneObject bus, BusLayout l, BusModelBuilder model)
    {
        var parent = bus.CreateChild("seats");
        var (doorZ, doorWidth) = l.Doors[0];
        var kerbX = l.HalfWidth + KerbDistance;
        var aisleX = 0f;
        var seatX = l.HalfWidth - 0.55f;
        var seats = new List<Vector3>();
        var def = l.Definition;

        // Rows from just behind the front door towards the rear, skipping the other doors and the bellows.
        var blocked = new List<(float, float)>();
        for (var i = 1; i < l.Doors.Length; i++)
        {
            blocked.Add((l.Doors[i].Z - l.Doors[i].Width * 0.5f - 0.3f, l.Doors[i].Z + l.Doors[i].Width * 0.5f + 0.3f));
        }

        if (l.Articulated)
        {
            blocked.Add((l.JointRearZ - 0.4f, l.JointFrontZ + 0.4f));
        }

        var lowerSeats = def.Style == BusStyle.DoubleDecker ? 6 : def.Seats;
        var rowStart = MathF.Min(doorZ - doorWidth * 0.5f - 0.7f, l.DriverSeatZ - 0.85f);
        if (def.Style == BusStyle.DoubleDecker)
        {
            // The staircase takes the front of the lower deck on the left.
            rowStart = MathF.Min(rowStart, model.Stairs.TopZ - 0.5f);
        }

        var rearLimit = -l.HalfLength + 0.7f;
        var pitch = MathF.Min(0.95f, (rowStart - rearLimit) / MathF.Ceiling(lowerSeats / 2f));
        pitch = MathF.Max(pitch, 0.75f);
        var z = rowStart;
        while (seats.Count < lowerSeats && z > rearLimit)
        {
            if (!Inside(z, blocked))
            {
                seats.Add(new Vector3(-seatX, l.FloorY, z));
                if (seats.Count < lowerSeats)
                {
                    seats.Add(new Vector3(seatX, l.FloorY, z));
                }
            }

            z -= pitch;
        }

        var upper = new List<Vector3>();
        if (def.Style == BusStyle.DoubleDecker)
        {
            var stairs = model.Stairs;
            var uz = stairs.TopZ - 0.9f;
            while (seats.Count + upper.Count < def.Seats && uz > rearLimit)
            {
                upper.Add(new Vector3(-seatX, l.UpperFloorY, uz));
                if (seats.Count + upper.Count < def.Seats)
                {
                    upper.Add(new Vector3(seatX, l.UpperFloorY, uz));
                }

                uz -= 0.9f;
            }
        }

        var index = 0;
        foreach (var seat in seats)
        {
            model.Seat(seat);
            var points = DoorApproach(l, kerbX, doorZ, aisleX, index);
            points.AddRange(
            [
                new(aisleX, l.FloorY, seat.Z),
                new(seat.X * 0.85f, l.FloorY, seat.Z),
            ]);
            Path(parent, index++, points);
        }

        foreach (var seat in upper)
        {
            model.Seat(seat);
            var stairs = model.Stairs;
            var points = DoorApproach(l, kerbX, doorZ, aisleX, index);
            points.AddRange(
            [
                new(stairs.X, l.FloorY, stairs.BottomZ + 0.3f),
                new(stairs.X, l.UpperFloorY, stairs.TopZ),
                new(aisleX, l.UpperFloorY, stairs.TopZ - 0.4f),
                new(aisleX, l.UpperFloorY, seat.Z),
                new(seat.X * 0.85f, l.UpperFloorY, seat.Z),
            ]);
            Path(parent, index++, points);
        }
    }

    // Every seat's walk starts the same way: from its kerb spot, up to the door, over the step and into
    // the aisle; only the way from the aisle to the seat differs.
    private static List<Vector3> DoorApproach(BusLayout l, float kerbX, float doorZ, float aisleX, int seat) =>
    [
        KerbPoint(kerbX, doorZ, seat),
        new(l.HalfWidth + 0.45f, KerbHeight, doorZ),
        new(l.HalfWidth - 0.5f, l.FloorY, doorZ),
        new(aisleX, l.FloorY, doorZ - 0.7f),
    ];

    /// <summary>
    /// Where a seat's path starts on the kerb: one of four spots in a small square by the front door, so
    /// the riders who get off at the end of the route do not all stop on one spot.
    /// </summary>
    private static Vector3 KerbPoint(float kerbX, float doorZ, int seat) =>
        new(kerbX + (0.45f * (seat % 2)), KerbHeight, doorZ - 0.3f - (0.45f * ((seat / 2) % 2)));

    private static bool Inside(float z, List<(float From, float To)> spans)
    {
        foreach (var (a, b) in spans)
        {
            if (z >= a && z <= b)
            {
                return true;
            }
        }

        return false;
    }

    private static void Path(SceneObject parent, int seat, List<Vector3> points)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var path = parent.CreateChild("seat" + seat.ToString(inv));
        for (var i = 0; i < points.Count; i++)
        {
            path.CreateChild("p" + i.ToString(inv)).Transform.LocalPosition = points[i];
        }
    }

    // ---- cameras ---------------------------------------------------------------------------------------

    private static void CameraPositions(SceneObject bus, BusLayout l)
    {
        var campos = bus.CreateChild("campos");
        var (doorZ, _) = l.Doors[0];

        // 0: the door camera, on the kerb ahead of the front door, looking back at it.
        var door = campos.CreateChild("doorcam");
        var doorFocus = new Vector3(l.HalfWidth, 1.3f, doorZ - 0.8f);
        Place(door, new Vector3(l.HalfWidth + 5.5f, 2.4f, doorZ + 4.5f), doorFocus);
        AddCamera(door, 55f, doorFocus);

        // 1: a fixed view high behind the bus.
        var fixedCam = campos.CreateChild("fixedcam");
        var fixedFocus = new Vector3(0f, 1.2f, l.HalfLength * 0.3f);
        Place(fixedCam, new Vector3(-3f, l.Height + 5.5f, -l.HalfLength - 9f), fixedFocus);
        AddCamera(fixedCam, 60f, fixedFocus).MayMirror = true;

        // 2.. follow targets: the follow camera trails each at 7 m and 3 m above it, looking at it. Placed
        // just off the bus's ends at roof height, so the whole bus is in the picture with road beyond it.
        var rear = campos.CreateChild("followrear");
        rear.Transform.LocalPosition = new Vector3(0f, l.Height - 0.4f, -l.HalfLength + 0.5f);
        var side = campos.CreateChild("followside");
        // The side view looks at the bus's flank from the open road, 10 m off it: the target floats between.
        side.Transform.LocalPosition = new Vector3(-l.HalfWidth - 3.5f, l.Height * 0.5f + 1.5f, 0f);
        side.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var front = campos.CreateChild("followfront");
        front.Transform.LocalPosition = new Vector3(0f, l.Height - 0.4f, l.HalfLength - 0.5f);
        front.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
    }

    private static void Place(SceneObject obj, Vector3 at, Vector3 lookAt)
    {
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = MathUtil.LookRotation(lookAt - at);
    }

    private static VehicleCameraFixedView AddCamera(SceneObject obj, float fov, Vector3 focus)
    {
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Depth = 1;
        var view = obj.AddComponent(new VehicleCameraFixedView { LocalFocus = focus });
        obj.SetActive(false);
        return view;
    }

    // ---- lamps -----------------------------------------------------------------------------------------

    private static void Lamps(SceneObject bus, BusLayout l, BusMaterials m)
    {
        // Brake lamps: the control panel switches the whole group with the brake and reverse pedals.
        var back = bus.CreateChild("backlights");
        var z = -l.HalfLength - 0.035f;
        var lamp = Primitives.Box(new Vector3(0.2f, 0.22f, 0.02f));
        foreach (var (name, x) in new[] { ("brakeL", -l.HalfWidth + 0.165f), ("brakeR", l.HalfWidth - 0.165f) })
        {
            var o = back.CreateChild(name);
            o.Transform.LocalPosition = new Vector3(x, l.BeltY - 0.3f, z);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = lamp;
            r.Material = m.BrakeLamp;
            r.CastShadows = false;
        }

        // High-level brake lamp.
        var high = back.CreateChild("brakeHigh");
        high.Transform.LocalPosition = new Vector3(0f, l.Height - 0.45f, z);
        var hr = high.AddComponent<MeshRenderer>();
        hr.Mesh = Primitives.Box(new Vector3(0.6f, 0.06f, 0.02f));
        hr.Material = m.BrakeLamp;
        hr.CastShadows = false;
        back.SetActive(false);

        // Indicators: child 0 the right-hand lamps, child 1 the left-hand lamps, front, side and rear.
        var signals = bus.CreateChild("carsignals");
        foreach (var (name, s) in new[] { ("right", 1f), ("left", -1f) })
        {
            var b = new MeshBuilder();
            var x = s * (l.HalfWidth - 0.12f);
            BusModelBuilder.Box(b, x - 0.11f, x + 0.11f, l.BodyBottom + 0.62f, l.BodyBottom + 0.74f, l.FrontZ, l.FrontZ + 0.04f, Color.White);
            BusModelBuilder.Box(b, x - 0.11f, x + 0.11f, l.BeltY + 0.2f, l.BeltY + 0.34f, -l.HalfLength - 0.04f, -l.HalfLength, Color.White);
            var sx = s * l.HalfWidth;
            BusModelBuilder.Box(b, sx - 0.02f, sx + 0.02f, l.BeltY - 0.45f, l.BeltY - 0.38f, l.FrontAxleZ + l.ArchHalf + 0.2f, l.FrontAxleZ + l.ArchHalf + 0.4f, Color.White);
            var o = signals.CreateChild(name);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = b.Build(bus.Name + "-signal-" + name);
            r.Material = m.Indicator;
            r.CastShadows = false;
            o.SetActive(false);
        }

        signals.SetActive(false);
    }

    // ---- doors -----------------------------------------------------------------------------------------

    private static void Doors(SceneObject bus, BusLayout l, BusModelBuilder model, BusMaterials m)
    {
        var doors = bus.CreateChild("doors");
        var height = l.WindowTop - l.FloorY;
        var opening = DoorClip("opening", 0f, 90f);
        var closing = DoorClip("closing", 90f, 0f);
        var open = DoorClip("open", 90f, 90f);
        var closed = DoorClip("closed", 0f, 0f);
        for (var i = 0; i < l.Doors.Length; i++)
        {
            var (z, width) = l.Doors[i];
            var name = i == 0 ? "frontdoor" : i == l.Doors.Length - 1 ? "reardoor" : "middoor";
            var door = doors.CreateChild(name);
            door.Transform.LocalPosition = new Vector3(l.HalfWidth, l.FloorY, z);

            // Child 0 carries the animator; the two leaves under it swing outwards about their outer hinges.
            var leaf = door.CreateChild("leaf");
            var half = width * 0.5f;
            var (frontFrame, frontGlass) = model.DoorLeaf(-half, height);
            var (rearFrame, rearGlass) = model.DoorLeaf(half, height);
            Leaf(leaf, "leafA", new Vector3(0f, 0f, half), frontFrame, frontGlass, m);
            Leaf(leaf, "leafB", new Vector3(0f, 0f, -half), rearFrame, rearGlass, m);

            var animator = leaf.AddComponent<Animator>();
            animator.AddState("closed", closed);
            animator.AddState("opening", opening);
            animator.AddState("open", open);
            animator.AddState("closing", closing);
            animator.AddTransition("closed", "opening", AnimatorCondition.Bool("dooropen", true));
            animator.AddTransition("opening", "open").WithExitTime();
            animator.AddTransition("open", "closing", AnimatorCondition.Bool("doorclose", true));
            animator.AddTransition("closing", "closed").WithExitTime();
            animator.AddTransition("opening", "closing", AnimatorCondition.Bool("doorclose", true));
            animator.AddTransition("closing", "opening", AnimatorCondition.Bool("dooropen", true));
            animator.SetBool("dooropen", false);
            animator.SetBool("doorclose", false);
        }
    }

    // Leaf A is hinged at the front edge and swings out to -90 degrees; leaf B at the rear edge, to +90.
    private static AnimationClip DoorClip(string name, float from, float to)
    {
        var clip = new AnimationClip("door-" + name);
        if (from == to)
        {
            clip.AddTrack("leafA", AnimatedProperty.LocalEulerY, new Keyframe(0f, -from));
            clip.AddTrack("leafB", AnimatedProperty.LocalEulerY, new Keyframe(0f, from));
            return clip;
        }

        clip.AddTrack("leafA", AnimatedProperty.LocalEulerY, new Keyframe(0f, -from), new Keyframe(DoorSwingTime, -to));
        clip.AddTrack("leafB", AnimatedProperty.LocalEulerY, new Keyframe(0f, from), new Keyframe(DoorSwingTime, to));
        return clip;
    }

    private static void Leaf(SceneObject parent, string name, Vector3 hinge, Mesh frame, Mesh glass, BusMaterials m)
    {
        var leaf = parent.CreateChild(name);
        leaf.Transform.LocalPosition = hinge;
        Renderer(leaf, "frame", frame, m.Trim);
        Renderer(leaf, "glass", glass, m.Glass, shadows: false);
    }

    // ---- wheels ----------------------------------------------------------------------------------------

    private static void Wheels(SceneObject bus, BusLayout l, BusMaterials m)
    {
        var holder = bus.CreateChild("wheels");
        var rim = l.Definition.Style == BusStyle.Retro ? new Color(0.85f, 0.86f, 0.88f) : new Color(0.72f, 0.74f, 0.77f);
        Mesh[] single = [BusModelBuilder.WheelMesh(l.WheelRadius, 0.3f, rim, -1f), BusModelBuilder.WheelMesh(l.WheelRadius, 0.3f, rim, 1f)];
        Mesh[] twin = [BusModelBuilder.WheelMesh(l.WheelRadius, 0.46f, rim, -1f), BusModelBuilder.WheelMesh(l.WheelRadius, 0.46f, rim, 1f)];
        string[] axleNames = l.Axles.Length == 3 ? new[] { "F", "M", "R" } : new[] { "F", "R" };
        for (var a = 0; a < l.Axles.Length; a++)
        {
            var front = a == 0;
            foreach (var (side, s) in new[] { ("L", -1f), ("R", 1f) })
            {
                var width = front ? 0.3f : 0.46f;
                // The articulated bus's rear axle sits on its rear section.
                var axleHolder = l.Articulated && a == l.Axles.Length - 1 ? holder.FindChild("rear") ?? holder.CreateChild("rear") : holder;
                var w = axleHolder.CreateChild("wheel" + axleNames[a] + side);
                w.Transform.LocalPosition = new Vector3(s * (l.HalfWidth - width * 0.5f - 0.04f), l.WheelRadius, l.Axles[a]);
                var wheel = w.AddComponent<VehicleWheel>();
                wheel.Steers = front;
                wheel.Radius = l.WheelRadius;
                var r = w.AddComponent<MeshRenderer>();
                r.Mesh = (front ? single : twin)[s < 0f ? 0 : 1];
                r.Material = m.Wheel;
            }
        }
    }

    // ---- the cab ---------------------------------------------------------------------------------------

    /// <summary>How far the steering wheel's face is tipped back from upright, degrees.</summary>
    internal const float WheelLayBack = 62f;

    /// <summary>
    /// How far from the camera the cab's dials are drawn, metres: the views in front of and beside the bus
    /// see them through the glass; from the chase views behind it they are a few pixels at the far end of
    /// the bus, behind its seats.
    /// </summary>
    internal const float InstrumentDrawDistance = 14f;

    private static void Cab(SceneObject bus, BusLayout l, BusDefinition def, BusMaterials m)
    {
        var cab = bus.CreateChild("cab");
        var dashZ = l.CabFrontZ - 0.45f;
        var dashY = l.FloorY + 0.2f;
        var dash = cab.CreateChild("dashboard");
        dash.Transform.LocalPosition = new Vector3(l.DriverX + 0.1f, dashY, dashZ);
        Renderer(dash, "panel", BusModelBuilder.Dashboard(1.2f), m.Trim);

        // Speed and engine-speed dials face the driver; their needles turn about the dial's own z axis.
        var dial = BusModelBuilder.DialFace(0.075f);
        var needle = BusModelBuilder.NeedleMesh(0.065f);
        // Leaning back, so the faces look up at the driver's eye.
        var tilt = MathUtil.Euler(25f, 0f, 0f);
        foreach (var (name, needleName, dx) in new[] { ("speeddial", "speedneedle", -0.1f), ("rpmdial", "rpmneedle", 0.1f) })
        {
            var d = cab.CreateChild(name);
            d.Transform.LocalPosition = new Vector3(l.DriverX + dx, dashY + 0.95f, dashZ - 0.02f);
            d.Transform.LocalRotation = tilt;
            var face = d.AddComponent<MeshRenderer>();
            face.Mesh = dial;
            face.Material = m.Dial;
            face.CastShadows = false;
            face.MaxDrawDistance = InstrumentDrawDistance;
            var n = d.CreateChild(needleName);
            var nr = n.AddComponent<MeshRenderer>();
            nr.Mesh = needle;
            nr.Material = m.Needle;
            nr.CastShadows = false;
            nr.MaxDrawDistance = InstrumentDrawDistance;
        }

        // Steering wheel, laid back like a bus wheel (its far rim higher than the near one), so its face
        // looks up at the driver's eye; the hands sit on it.
        var wheelRadius = 0.24f;
        var wheel = cab.CreateChild("steeringwheel");
        wheel.Transform.LocalPosition = new Vector3(l.DriverX, l.FloorY + 1.05f, l.DriverSeatZ + 0.55f);
        wheel.Transform.LocalRotation = MathUtil.Euler(WheelLayBack, 0f, 0f);
        Renderer(wheel, "rim", BusModelBuilder.SteeringWheelMesh(wheelRadius), m.Trim);
        var hands = cab.CreateChild("hands");
        hands.Transform.LocalPosition = wheel.Transform.LocalPosition;
        hands.Transform.LocalRotation = wheel.Transform.LocalRotation;
        Renderer(hands, "mesh", BusModelBuilder.HandsMesh(wheelRadius), m.Figure);
        hands.SetActive(false);

        // The driver, in the seat.
        var driver = cab.CreateChild("driver");
        driver.Transform.LocalPosition = new Vector3(l.DriverX, l.FloorY + 0.55f, l.DriverSeatZ);
        var shirt = def.Style == BusStyle.School ? new Color(0.75f, 0.3f, 0.2f) : new Color(0.3f, 0.45f, 0.7f);
        Renderer(driver, "mesh", BusModelBuilder.DriverMesh(shirt), m.Figure);

        // Wipers at the foot of the windscreen, resting flat, sweeping up while "wiperactive" is on.
        var wiperMesh = BusModelBuilder.WiperMesh(MathF.Min(1.05f, l.HalfWidth - 0.3f));
        var wiperY = def.Style == BusStyle.School ? l.BeltY - 0.15f : l.BeltY - 0.25f;
        var wipers = new List<SceneObject>();
        foreach (var (name, x) in new[] { ("wiperL", -l.HalfWidth + 0.3f), ("wiperR", 0.15f) })
        {
            var w = cab.CreateChild(name);
            w.Transform.LocalPosition = new Vector3(x, wiperY, l.CabFrontZ + 0.005f);
            w.Transform.LocalEulerAngles = new Vector3(0f, 0f, -80f);
            Renderer(w, "blade", wiperMesh, m.Trim, shadows: false);
            var a = w.AddComponent<Animator>();
            a.AddState("rest", new AnimationClip("wiper-rest").AddTrack(string.Empty, AnimatedProperty.LocalEulerZ, new Keyframe(0f, -80f)));
            var sweep = new AnimationClip("wiper-sweep") { Loop = true };
            sweep.AddTrack(string.Empty, AnimatedProperty.LocalEulerZ, new Keyframe(0f, -80f), new Keyframe(0.6f, -8f), new Keyframe(1.2f, -80f));
            a.AddState("wiping", sweep);
            a.AddTransition("rest", "wiping", AnimatorCondition.Bool("wiperactive", true));
            a.AddTransition("wiping", "rest", AnimatorCondition.Bool("wiperactive", false));
            a.SetBool("wiperactive", false);
            wipers.Add(w);
        }

        var extras = bus.AddComponent<HR_ExtraComponentHandling>();
        extras.Driver = driver;
        extras.hands = hands;
        extras.needleSprite = cab.Find("speeddial/speedneedle");
        extras.rpmNeedleSprite = cab.Find("rpmdial/rpmneedle");
        extras.wipers = wipers.ToArray();
    }
}
