using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The looks of the traffic cars, built from boxes in the low-poly style of the buses: one body mesh per
/// model and paint colour (lamps, glass, bumpers and paint in its vertex colours) and one wheel mesh per
/// model, made once and shared by every car that uses them; and a far look per model and colour, body and
/// wheels in one cheaper mesh.
/// </summary>
internal sealed class TrafficCarModels
{
    /// <summary>Paint colours of private cars and vans.</summary>
    public static readonly Color[] Paints =
    [
        Color.FromRgb(200, 32, 36), Color.FromRgb(30, 86, 170), Color.FromRgb(235, 235, 232), Color.FromRgb(38, 40, 44),
        Color.FromRgb(40, 130, 70), Color.FromRgb(150, 155, 160), Color.FromRgb(230, 120, 20), Color.FromRgb(110, 40, 120),
    ];

    public static readonly Color TaxiYellow = Color.FromRgb(246, 196, 30);

    private static readonly Color Glass = Color.FromRgb(36, 48, 60);
    private static readonly Color Trim = Color.FromRgb(30, 31, 34);
    private static readonly Color Chrome = Color.FromRgb(190, 194, 200);
    private static readonly Color Head = Color.FromRgb(255, 250, 225);
    private static readonly Color Tail = Color.FromRgb(200, 20, 16);
    private static readonly Color Rubber = Color.FromRgb(22, 22, 24);
    private static readonly Color Hub = Color.FromRgb(170, 172, 176);

    private readonly Dictionary<(TrafficCarKind, Color, bool), Mesh> bodies = new();
    private readonly Dictionary<TrafficCarKind, Mesh> wheels = new();
    private readonly Dictionary<(TrafficCarKind, Color), Mesh> farBodies = new();

    /// <summary>
    /// How far from the camera a car is drawn in its <see cref="FarBodyOf">far look</see>: about 50 pixels
    /// long on a 720-line screen, where the parts it leaves out are under a pixel.
    /// </summary>
    public const float FarDistance = 50f;

    /// <summary>Paint, glass, lamps and trim: vertex colours.</summary>
    public Material Body { get; } = new("traffic-body", Color.White) { VertexColors = true };

    /// <summary>Tyres and hubs: vertex colours.</summary>
    public Material Wheel { get; } = new("traffic-wheel", Color.White) { VertexColors = true };

    /// <summary>Flames of a burning car.</summary>
    public Material Flame { get; } = new("traffic-flame", Color.FromRgb(255, 140, 20)) { Emission = Color.FromRgb(255, 110, 10), Unlit = true };

    /// <summary>Smoke of a burning car.</summary>
    public Material Smoke { get; } = new("traffic-smoke", new Color(0.18f, 0.18f, 0.19f, 0.7f)) { Transparent = true };

    /// <summary>Indicator lamps while they blink.</summary>
    public Material Indicator { get; } = new("traffic-indicator", Color.FromRgb(255, 150, 10)) { Emission = Color.FromRgb(255, 130, 0), Unlit = true };

    public Mesh FlameMesh { get; } = new MeshBuilder()
        .AddCone(0.45f, 1.3f, 6, MeshBuilder.Trs(new Vector3(0f, 0.65f, 0f)))
        .AddCone(0.3f, 1.0f, 5, MeshBuilder.Trs(new Vector3(0.35f, 0.5f, 0.2f)))
        .AddCone(0.3f, 0.9f, 5, MeshBuilder.Trs(new Vector3(-0.3f, 0.45f, -0.25f)))
        .Build("traffic-flame");

    public Mesh SmokeMesh { get; } = new MeshBuilder()
        .AddSphere(0.6f, 6, MeshBuilder.Trs(Vector3.Zero))
        .AddSphere(0.8f, 6, MeshBuilder.Trs(new Vector3(0.3f, 1.1f, 0.1f)))
        .AddSphere(1.0f, 6, MeshBuilder.Trs(new Vector3(-0.2f, 2.3f, -0.2f)))
        .Build("traffic-smoke");

    public Mesh IndicatorMesh { get; } = new MeshBuilder().AddBox(new Vector3(0.08f, 0.12f, 0.2f)).Build("traffic-indicator");

    /// <summary>
    /// The body of a model in a colour (the taxi is always yellow); with <paramref name="wheels"/> its four
    /// wheels are part of it, for cars whose wheels do not turn on their own.
    /// </summary>
    public Mesh BodyOf(TrafficCarKind kind, Color paint, bool wheels = false)
    {
        paint = PaintOf(kind, paint);
        if (!bodies.TryGetValue((kind, paint, wheels), out var mesh))
        {
            var b = BuildBody(kind, paint);
            if (wheels)
            {
                var wheel = WheelOf(kind);
                for (var i = 0; i < 4; i++)
                {
                    b.AddMesh(wheel, MeshBuilder.Trs(WheelPosition(kind, i)));
                }
            }

            mesh = b.Build($"traffic-{kind}-{paint}{(wheels ? "-wheels" : string.Empty)}");
            bodies[(kind, paint, wheels)] = mesh;
        }

        return mesh;
    }

    /// <summary>
    /// The far look of a model in a colour, body and wheels in one mesh of about a third of the triangles:
    /// the boxes of the body, bumpers, glasshouse and roof, the lamps and wheel arches as flat panels,
    /// six-sided wheels; no pillars, mirrors or hubs, which are under a pixel at that distance.
    /// </summary>
    public Mesh FarBodyOf(TrafficCarKind kind, Color paint)
    {
        paint = PaintOf(kind, paint);
        if (!farBodies.TryGetValue((kind, paint), out var mesh))
        {
            mesh = BuildFarBody(kind, paint);
            farBodies[(kind, paint)] = mesh;
        }

        return mesh;
    }

    /// <summary>The colour a model is painted in: the taxi is always yellow.</summary>
    private static Color PaintOf(TrafficCarKind kind, Color paint) => kind == TrafficCarKind.Taxi ? TaxiYellow : paint;

    /// <summary>Where wheel <paramref name="i"/> (front left, front right, rear left, rear right) sits on a model.</summary>
    public static Vector3 WheelPosition(TrafficCarKind kind, int i)
    {
        var s = TrafficCarShape.Of(kind);
        var x = s.Width / 2f - 0.14f;
        return new Vector3(i % 2 == 0 ? -x : x, s.WheelRadius, i < 2 ? s.Wheelbase / 2f : -s.Wheelbase / 2f);
    }

    /// <summary>One wheel of a model, its axle along x, centred on its hub.</summary>
    public Mesh WheelOf(TrafficCarKind kind)
    {
        if (!wheels.TryGetValue(kind, out var mesh))
        {
            var s = TrafficCarShape.Of(kind);
            var b = new MeshBuilder();
            var axle = MathUtil.Euler(0f, 0f, 90f);
            b.AddCylinder(s.WheelRadius, 0.24f, 10, MeshBuilder.Trs(Vector3.Zero, axle), Rubber);
            b.AddCylinder(s.WheelRadius * 0.55f, 0.26f, 6, MeshBuilder.Trs(Vector3.Zero, axle), Hub);
            mesh = b.Build("traffic-wheel-" + kind);
            wheels[kind] = mesh;
        }

        return mesh;
    }

    private static void Box(MeshBuilder b, float x0, float x1, float y0, float y1, float z0, float z1, Color c) =>
        BusModelBuilder.Box(b, x0, x1, y0, y1, z0, z1, c);

    private static MeshBuilder BuildBody(TrafficCarKind kind, Color paint)
    {
        var s = TrafficCarShape.Of(kind);
        var b = new MeshBuilder();
        var hw = s.Width / 2f;
        var hl = s.Length / 2f;
        var floor = FloorOf(s);
        var belt = BeltOf(kind);
        var dark = Darker(paint);

        // Lower body, bumpers, lamps.
        LowerBody(b, s, belt, paint);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (hw - 0.3f);
            Box(b, x - 0.22f, x + 0.22f, belt - 0.28f, belt - 0.1f, hl - 0.16f, hl + 0.01f, Head);
            Box(b, x - 0.2f, x + 0.2f, belt - 0.3f, belt - 0.1f, -hl - 0.01f, -hl + 0.16f, Tail);
        }

        // Arches: dark bands over the wheels so the tyres read against the paint.
        foreach (var z in new[] { -s.Wheelbase / 2f, s.Wheelbase / 2f })
        {
            Box(b, -hw - 0.01f, hw + 0.01f, floor, floor + s.WheelRadius * 1.2f, z - s.WheelRadius - 0.08f, z + s.WheelRadius + 0.08f, Trim);
        }

        Cabin(b, CabinOf(kind), belt, paint);
        switch (kind)
        {
            case TrafficCarKind.DeliveryTruck:
                CargoBox(b, s, paint);
                Box(b, -0.04f, 0.04f, floor + 0.4f, s.Height - 0.2f, -hl - 0.02f, -hl + 0.02f, Trim);
                break;
            case TrafficCarKind.Sedan or TrafficCarKind.Taxi:
                // Boot lid.
                Box(b, -hw + 0.02f, hw - 0.02f, belt, belt + 0.08f, -hl + 0.15f, -hl + 0.9f, dark);
                break;
        }

        if (kind == TrafficCarKind.Taxi)
        {
            TaxiSign(b, s);
            Box(b, -0.36f, 0.36f, s.Height + 0.05f, s.Height + 0.14f, -0.31f, 0.11f, Color.FromRgb(30, 30, 30));
            Box(b, -hw - 0.01f, hw + 0.01f, belt - 0.2f, belt - 0.12f, -hl + 0.3f, hl - 0.3f, Color.FromRgb(25, 25, 25));
        }

        // Mirrors.
        foreach (var side in new[] { -1f, 1f })
        {
            Box(b, side * hw, side * (hw + 0.18f), belt + 0.05f, belt + 0.2f, hl * 0.35f, hl * 0.35f + 0.12f, Chrome);
        }

        return b;
    }

    private static Mesh BuildFarBody(TrafficCarKind kind, Color paint)
    {
        var s = TrafficCarShape.Of(kind);
        var b = new MeshBuilder();
        var hw = s.Width / 2f;
        var hl = s.Length / 2f;
        var floor = FloorOf(s);
        var belt = BeltOf(kind);

        LowerBody(b, s, belt, paint);
        var toFront = MathUtil.Euler(0f, 180f, 0f);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (hw - 0.3f);
            b.AddQuad(new Vector2(0.44f, 0.18f), MeshBuilder.Trs(new Vector3(x, belt - 0.19f, hl - 0.14f), toFront), Head);
            b.AddQuad(new Vector2(0.4f, 0.2f), MeshBuilder.Trs(new Vector3(x, belt - 0.2f, -hl + 0.14f)), Tail);
        }

        // Arches as dark panels on the flanks.
        foreach (var side in new[] { -1f, 1f })
        {
            var facing = MathUtil.Euler(0f, side * -90f, 0f);
            foreach (var z in new[] { -s.Wheelbase / 2f, s.Wheelbase / 2f })
            {
                b.AddQuad(new Vector2(2f * s.WheelRadius + 0.16f, s.WheelRadius * 1.2f), MeshBuilder.Trs(new Vector3(side * (hw + 0.01f), floor + s.WheelRadius * 0.6f, z), facing), Trim);
            }
        }

        FarCabin(b, CabinOf(kind), belt, paint);
        switch (kind)
        {
            case TrafficCarKind.DeliveryTruck:
                CargoBox(b, s, paint);
                break;
            case TrafficCarKind.Sedan or TrafficCarKind.Taxi:
                b.AddPlane(new Vector2(2f * hw - 0.04f, 0.75f), MeshBuilder.Trs(new Vector3(0f, belt + 0.01f, -hl + 0.525f)), Darker(paint));
                break;
        }

        if (kind == TrafficCarKind.Taxi)
        {
            TaxiSign(b, s);
            foreach (var side in new[] { -1f, 1f })
            {
                b.AddQuad(new Vector2(2f * hl - 0.6f, 0.08f), MeshBuilder.Trs(new Vector3(side * (hw + 0.01f), belt - 0.16f, 0f), MathUtil.Euler(0f, side * -90f, 0f)), Color.FromRgb(25, 25, 25));
            }
        }

        var axle = MathUtil.Euler(0f, 0f, 90f);
        for (var i = 0; i < 4; i++)
        {
            b.AddCylinder(s.WheelRadius, 0.24f, 6, MeshBuilder.Trs(WheelPosition(kind, i), axle), Rubber);
        }

        return b.Build($"traffic-{kind}-{paint}-far");
    }

    /// <summary>
    /// Where a model's glasshouse sits: its half width, roof height, rear end, and where the windscreen meets
    /// the roof and the bonnet; a square rear (van, hatchback) has a rear window down to the belt.
    /// </summary>
    private readonly record struct CabinShape(float HalfWidth, float Top, float Rear, float FrontTop, float FrontBottom, bool SquareRear);

    private static CabinShape CabinOf(TrafficCarKind kind)
    {
        var s = TrafficCarShape.Of(kind);
        var hw = s.Width / 2f;
        var hl = s.Length / 2f;
        return kind switch
        {
            TrafficCarKind.Van => new(hw - 0.04f, s.Height, -hl + 0.2f, hl - 0.9f, hl - 0.2f, true),
            // The cab in front of the cargo box.
            TrafficCarKind.DeliveryTruck => new(hw - 0.05f, s.Height - 0.5f, hl - 1.8f, hl - 0.6f, hl - 0.15f, false),
            TrafficCarKind.Hatchback => new(hw - 0.1f, s.Height, -hl + 0.25f, hl - 1.3f, hl - 0.55f, true),
            _ => new(hw - 0.12f, s.Height, -hl + 0.9f, hl - 1.5f, hl - 0.75f, false),
        };
    }

    /// <summary>Height of the body's underside above the road, 0.6 of the wheel radius, so the tyres show below it.</summary>
    private static float FloorOf(TrafficCarShape s) => s.WheelRadius * 0.6f;

    /// <summary>The painted lower body from bumper to bumper, with its two bumpers in trim.</summary>
    private static void LowerBody(MeshBuilder b, TrafficCarShape s, float belt, Color paint)
    {
        var hw = s.Width / 2f;
        var hl = s.Length / 2f;
        var floor = FloorOf(s);
        Box(b, -hw, hw, floor, belt, -hl + 0.15f, hl - 0.15f, paint);
        Box(b, -hw + 0.05f, hw - 0.05f, floor - 0.05f, floor + 0.28f, hl - 0.15f, hl, Trim);
        Box(b, -hw + 0.05f, hw - 0.05f, floor - 0.05f, floor + 0.28f, -hl, -hl + 0.15f, Trim);
    }

    /// <summary>The taxi's sign on its roof.</summary>
    private static void TaxiSign(MeshBuilder b, TrafficCarShape s) =>
        Box(b, -0.35f, 0.35f, s.Height, s.Height + 0.22f, -0.3f, 0.1f, Color.FromRgb(255, 250, 230));

    /// <summary>The delivery truck's tall white box behind the cab, with a band in its paint.</summary>
    private static void CargoBox(MeshBuilder b, TrafficCarShape s, Color paint)
    {
        var hw = s.Width / 2f;
        var hl = s.Length / 2f;
        var floor = FloorOf(s);
        Box(b, -hw - 0.02f, hw + 0.02f, floor + 0.2f, s.Height, -hl, hl - 1.95f, Color.FromRgb(236, 236, 232));
        Box(b, -hw - 0.03f, hw + 0.03f, s.Height - 0.9f, s.Height - 0.4f, -hl + 0.3f, hl - 2.25f, paint);
    }

    /// <summary>The far glasshouse: the glass, the roof and the windscreen as one step.</summary>
    private static void FarCabin(MeshBuilder b, CabinShape c, float belt, Color paint)
    {
        var hw = c.HalfWidth;
        var roof = c.Top - 0.08f;
        Box(b, -hw, hw, belt, roof, c.SquareRear ? c.Rear : c.Rear + 0.08f, c.FrontTop, Glass);
        Box(b, -hw - 0.01f, hw + 0.01f, roof, c.Top, c.Rear, c.FrontTop, paint);
        Box(b, -hw + 0.03f, hw - 0.03f, belt, roof - (roof - belt) / 2f, c.FrontTop, c.FrontTop + (c.FrontBottom - c.FrontTop) * 0.6f, Glass);
    }

    private static float BeltOf(TrafficCarKind kind) => kind switch
    {
        TrafficCarKind.DeliveryTruck => 1.25f,
        TrafficCarKind.Van => 1.05f,
        _ => 0.9f,
    };

    /// <summary>The glasshouse: pillars and roof in paint, windows dark, from the rear glass to the windscreen.</summary>
    private static void Cabin(MeshBuilder b, CabinShape c, float belt, Color paint)
    {
        var (hw, top, rear, frontTop, frontBottom, squareRear) = (c.HalfWidth, c.Top, c.Rear, c.FrontTop, c.FrontBottom, c.SquareRear);
        var roof = top - 0.08f;
        Box(b, -hw, hw, belt, roof, rear + 0.08f, frontTop, Glass);
        Box(b, -hw - 0.01f, hw + 0.01f, roof, top, rear, frontTop, paint);

        // Windscreen as a slope of three steps from the roof down to the bonnet.
        var steps = 3;
        for (var i = 0; i < steps; i++)
        {
            var t0 = i / (float)steps;
            var y0 = roof - (roof - belt) * (i + 1) / steps;
            var z0 = frontTop + (frontBottom - frontTop) * t0;
            var z1 = frontTop + (frontBottom - frontTop) * (i + 1) / steps;
            Box(b, -hw + 0.03f, hw - 0.03f, belt, y0 + (roof - belt) / steps, z0, z1, Glass);
        }

        // Pillars at the corners and the middle.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * hw;
            Box(b, x - 0.04f, x + 0.04f, belt, roof, frontTop - 0.08f, frontTop + 0.02f, paint);
            Box(b, x - 0.04f, x + 0.04f, belt, roof, (rear + frontTop) / 2f - 0.05f, (rear + frontTop) / 2f + 0.05f, paint);
            Box(b, x - 0.04f, x + 0.04f, belt, roof, rear, rear + 0.12f, paint);
        }

        if (squareRear)
        {
            Box(b, -hw, hw, belt, roof, rear, rear + 0.08f, Glass);
        }
    }

    private static Color Darker(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
}
