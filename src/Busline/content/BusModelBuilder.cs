/*
 * Turns a BusLayout and its BusDefinition into geometry, with the bus's root on the road and z
 * pointing forward. BuildBody runs the private part methods, which append boxes, cylinders and
 * quads to six shared mesh builders; Seat appends to the interior one too, so both must run before
 * a caller builds those meshes. Most panels go through Box, and Spans cuts long panels around
 * doors and wheel arches. The wheel, door, cab, wiper and driver methods stand apart from that
 * shared state and return finished meshes of their own. SplitAt works on a finished mesh and cuts
 * it in two for a body that bends.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Builds the look of one bus from its layout: the body shell merged into one mesh per material (paint,
/// trim, glass, lamps, sign dots, interior), and the moving parts (wheels, door leaves, cab instruments,
/// wipers, driver) as their own small meshes.
/// </summary>
internal sealed class BusModelBuilder
{
    /// <summary>
    /// Thickness of the shell's walls in metres. Side walls grow inwards from the half width by
    /// this much, and the interior is narrowed by the same amount to fit inside them.
    /// </summary>
    private const float Panel = 0.06f;

    private static readonly Color Black = new(0.06f, 0.06f, 0.07f);
    private static readonly Color Rubber = new(0.08f, 0.08f, 0.09f);
    private static readonly Color DarkGrey = new(0.2f, 0.21f, 0.23f);
    private static readonly Color MidGrey = new(0.45f, 0.47f, 0.5f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.87f);
    /// <summary>
    /// Painted into the trim mesh, so these lamps are plain red surfaces and not part of the lamp
    /// mesh.
    /// </summary>
    private static readonly Color TailRed = new(0.55f, 0.05f, 0.05f);
    private static readonly Color FloorGrey = new(0.32f, 0.33f, 0.35f);
    private static readonly Color PoleYellow = new(0.95f, 0.78f, 0.1f);

    /// <summary>
    /// The measurements are read from here throughout, so a part moves with its layout value; the
    /// literal offsets in the methods are small distances from those values.
    /// </summary>
    private readonly BusLayout l;
    private readonly BusDefinition def;

    public BusModelBuilder(BusLayout layout)
    {
        l = layout;
        def = layout.Definition;
    }

    /// <summary>
    /// Holds the paint, accent and roof colours side by side as vertex colours, so one mesh can
    /// carry the whole livery.
    /// </summary>
    public MeshBuilder PaintMesh { get; } = new();

    public MeshBuilder TrimMesh { get; } = new();

    /// <summary>
    /// Panes are added in white, since the tint belongs to the glass material.
    /// </summary>
    public MeshBuilder GlassMesh { get; } = new();

    public MeshBuilder LampMesh { get; } = new();

    public MeshBuilder SignMesh { get; } = new();

    /// <summary>
    /// Seat also writes here, so seats have to be added before this builder is turned into a mesh.
    /// </summary>
    public MeshBuilder InteriorMesh { get; } = new();

    /// <summary>Seat fabric colour of this bus.</summary>
    public Color SeatColor => def.Style switch
    {
        BusStyle.School => new Color(0.2f, 0.32f, 0.55f),
        BusStyle.Retro => new Color(0.5f, 0.12f, 0.14f),
        BusStyle.Electric => new Color(0.1f, 0.45f, 0.42f),
        BusStyle.DoubleDecker => new Color(0.55f, 0.1f, 0.12f),
        BusStyle.Articulated => new Color(0.25f, 0.27f, 0.32f),
        _ => new Color(0.12f, 0.25f, 0.55f),
    };

    // ---- small helpers -------------------------------------------------------------------------------

    /// <summary>A box between two corners.</summary>
    public static void Box(MeshBuilder b, float x0, float x1, float y0, float y1, float z0, float z1, Color c)
    {
        // Sorting the corners lets callers mirror a part by multiplying with a side of -1 or 1. On
        // the left of a 2.55 m wide bus the outer face is x = -1.275 and the inner one -1.215,
        // which arrive in descending order.
        var min = new Vector3(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Min(z0, z1));
        var max = new Vector3(MathF.Max(x0, x1), MathF.Max(y0, y1), MathF.Max(z0, z1));
        var size = max - min;
        // A box thinner than a tenth of a millimetre on one axis is dropped. Callers rely on this
        // to leave a part out by giving it equal heights, as with the skirt of a style whose
        // SkirtTop equals BodyBottom. Reversed heights are not dropped; they are sorted above and
        // drawn.
        if (size.X <= 1e-4f || size.Y <= 1e-4f || size.Z <= 1e-4f)
        {
            return;
        }

        b.AddBox(size, MeshBuilder.Trs((min + max) * 0.5f), c);
    }

    /// <summary>A cylinder whose axis runs along x.</summary>
    public static void CylinderX(MeshBuilder b, Vector3 center, float radius, float length, Color c, int segments = 16) =>
        b.AddCylinder(radius, length, segments, MeshBuilder.Trs(center, MathUtil.Euler(0f, 0f, 90f)), c);

    /// <summary>A cylinder whose axis runs along z.</summary>
    public static void CylinderZ(MeshBuilder b, Vector3 center, float radius, float length, Color c, int segments = 16) =>
        b.AddCylinder(radius, length, segments, MeshBuilder.Trs(center, MathUtil.Euler(90f, 0f, 0f)), c);

    /// <summary>The parts of [from, to] that no hole covers, in order.</summary>
    public static List<(float From, float To)> Spans(float from, float to, List<(float From, float To)> holes)
    {
        // Sweeps from one end to the other, with "at" marking how far the range is dealt with. For
        // 0 to 10 with holes (2,4), (3,5) and (9,12) the result is (0,2) and (5,9).
        var result = new List<(float, float)>();
        // The sort runs on a copy, so a hole list that the caller uses again keeps its order.
        var sorted = new List<(float From, float To)>(holes);
        sorted.Sort((a, b) => a.From.CompareTo(b.From));
        var at = from;
        foreach (var h in sorted)
        {
            // Passes over holes that end before the sweep position, including those inside an
            // earlier hole, and holes that start past the range.
            if (h.To <= at || h.From >= to)
            {
                continue;
            }

            if (h.From > at)
            {
                result.Add((at, h.From));
            }

            // The maximum keeps a short hole that overlaps a longer one from moving the sweep
            // backwards.
            at = MathF.Max(at, h.To);
        }

        // What is left behind the last hole. A hole that reaches past the end has already moved
        // "at" beyond it, and nothing is added.
        if (at < to)
        {
            result.Add((at, to));
        }

        return result;
    }

    /// <summary>
    /// The stretches of body along z, rear first. An articulated bus has two with the joint left
    /// open between them. The front end is the windscreen line and not the bumper, so a school
    /// bus's bonnet lies outside and is built by Nose.
    /// </summary>
    private List<(float From, float To)> Sections()
    {
        var rear = -l.HalfLength;
        if (l.Articulated)
        {
            return new List<(float, float)> { (rear, l.JointRearZ), (l.JointFrontZ, l.CabFrontZ) };
        }

        return new List<(float, float)> { (rear, l.CabFrontZ) };
    }

    /// <summary>
    /// Stretches of z to keep clear for the wheels. With a wheel radius of 0.5 m, ArchHalf is 0.64
    /// m and each arch is 1.28 m long.
    /// </summary>
    private List<(float, float)> Arches()
    {
        var list = new List<(float, float)>();
        foreach (var z in l.Axles)
        {
            list.Add((z - l.ArchHalf, z + l.ArchHalf));
        }

        return list;
    }

    /// <summary>
    /// Turns each door's centre and width into a from-to range for Spans: a 1.2 m door reaches 0.6
    /// m either way from its centre.
    /// </summary>
    private List<(float, float)> DoorHoles()
    {
        var list = new List<(float, float)>();
        foreach (var (z, w) in l.Doors)
        {
            list.Add((z - w * 0.5f, z + w * 0.5f));
        }

        return list;
    }

    // ---- body ----------------------------------------------------------------------------------------

    /// <summary>Builds the whole static body into the six mesh builders.</summary>
    public void BuildBody()
    {
        // Each part method only appends to the shared builders and clears nothing, so a second
        // call would put the whole body in twice.
        Sides();
        Roof();
        Front();
        Rear();
        Interior();
        Mirrors();
        Extras();
        // The joint positions are NaN on the other styles. Box would let them through, because a
        // NaN size fails its "too thin" comparison, so this test has to stay in front of Bellows.
        if (l.Articulated)
        {
            Bellows();
        }
    }

    /// <summary>
    /// Height at which the accent colour gives way to the main paint. A City bus gets 0.32 + 0.38 =
    /// 0.70 m, a Retro bus is accent all the way to the belt line, and the styles that fall to the
    /// last case have no skirt since the height equals BodyBottom.
    /// </summary>
    private float SkirtTop => def.Style switch
    {
        BusStyle.City => l.BodyBottom + 0.38f,
        BusStyle.Electric => l.BodyBottom + 0.45f,
        BusStyle.Articulated => l.BodyBottom + 0.42f,
        BusStyle.Retro => l.BeltY,
        _ => l.BodyBottom,
    };

    private void Sides()
    {
        var arches = Arches();
        var doors = DoorHoles();
        // The wheel's full height plus 12 cm of clearance: 1.12 m for a radius of 0.5 m. Stripe
        // repeats this sum for its own arch test, so the two must change together.
        var archTop = 2f * l.WheelRadius + 0.12f;
        // -1 is the driver's side and 1 the kerb side, the one with doors.
        foreach (var s in new[] { -1f, 1f })
        {
            var xo = s * l.HalfWidth;
            var xi = xo - s * Panel;
            // A fresh copy for each side, so the doors added for the kerb side do not end up in
            // the shared arch list.
            var lowerHoles = new List<(float, float)>(arches);
            if (s > 0f)
            {
                lowerHoles.AddRange(doors);
            }

            foreach (var section in Sections())
            {
                // Lower panels between the arches (and the doors on the kerb side).
                foreach (var (z0, z1) in Spans(section.From, section.To, lowerHoles))
                {
                    // Skirt and upper panel meet at SkirtTop. Where that equals BodyBottom the
                    // first box has no height, and where it equals the belt line the second has
                    // none; Box then leaves it out.
                    Box(PaintMesh, xi, xo, l.BodyBottom, SkirtTop, z0, z1, def.Accent);
                    Box(PaintMesh, xi, xo, SkirtTop, l.BeltY, z0, z1, def.Paint);
                }

                // Over the arches, with a black liner along the arch's top.
                foreach (var z in l.Axles)
                {
                    // The axles of the whole bus are walked for each section, so those of the
                    // other section are passed over; without this an arch would be drawn once per
                    // section.
                    if (z < section.From || z > section.To)
                    {
                        continue;
                    }

                    var a0 = z - l.ArchHalf;
                    var a1 = z + l.ArchHalf;
                    // The maximum matters because Box would sort reversed heights and draw them.
                    // On a City bus the arch top of 1.12 m is above the skirt's 0.70 m, so this
                    // box is empty and the paint starts at 1.12 m. On a Retro bus it fills 1.16 to
                    // 1.40 m in accent.
                    Box(PaintMesh, xi, xo, archTop, MathF.Max(archTop, SkirtTop), a0, a1, def.Accent);
                    Box(PaintMesh, xi, xo, MathF.Max(archTop, SkirtTop), l.BeltY, a0, a1, def.Paint);
                    Box(TrimMesh, xi + s * 0.01f, xo + s * 0.01f, archTop - 0.06f, archTop, a0 - 0.04f, a1 + 0.04f, Black);
                    // A dark block reaching 35 cm inwards above the tyre, so that the arch opening
                    // does not look straight into the body.
                    Box(TrimMesh, xi - s * 0.35f, xi, l.WheelRadius * 2f - 0.1f, archTop, a0, a1, Black);
                }

                // Doors reach up to the window top, so they interrupt the glass as well, but only
                // on the kerb side. The upper deck's band further down gets an empty list and runs
                // through.
                var windowHoles = s > 0f ? doors : new List<(float, float)>();
                WindowBand(s, section, windowHoles, l.BeltY, l.WindowTop);
                if (def.Style == BusStyle.DoubleDecker)
                {
                    Box(PaintMesh, xi, xo, l.WindowTop, l.UpperBeltY, section.From, section.To, def.Accent);
                    WindowBand(s, section, new List<(float, float)>(), l.UpperBeltY, l.UpperWindowTop);
                    Box(PaintMesh, xi, xo, l.UpperWindowTop, l.Height - 0.1f, section.From, section.To, def.Paint);
                }
                else
                {
                    var band = def.Style == BusStyle.Electric ? def.Accent : def.Paint;
                    // Stops 10 cm under the roof height, where the slab made by Roof begins.
                    Box(PaintMesh, xi, xo, l.WindowTop, l.Height - 0.1f, section.From, section.To, band);
                }
            }

            // Door openings: a dark step well under each door leaf.
            if (s > 0f)
            {
                foreach (var (z0, z1) in doors)
                {
                    // The well's depth follows the floor. With the floor at 0.95 m it is 61 cm
                    // high, while a low floor at 0.35 m leaves just 1 cm.
                    Box(TrimMesh, xo - 0.45f, xo - 0.05f, l.BodyBottom, l.FloorY - 0.02f, z0, z1, DarkGrey);
                }
            }
        }
    }

    private void WindowBand(float s, (float From, float To) section, List<(float, float)> holes, float y0, float y1)
    {
        var xo = s * l.HalfWidth;
        var xi = xo - s * Panel;
        var pillar = 0.12f;
        foreach (var (z0, z1) in Spans(section.From, section.To, holes))
        {
            var span = z1 - z0;
            // Picks the number of panes that comes closest to 1.55 m each, then stretches them to
            // fill the span exactly. A 5 m span gives 3 panes of about 1.67 m. The minimum of one
            // keeps a short piece beside a door from dividing by zero.
            var panes = Math.Max(1, (int)MathF.Round(span / 1.55f));
            var pane = span / panes;

            // Black frame strips along the top and bottom of the glass.
            Box(TrimMesh, xi, xo + s * 0.01f, y0, y0 + 0.05f, z0, z1, Black);
            Box(TrimMesh, xi, xo + s * 0.01f, y1 - 0.05f, y1, z0, z1, Black);
            // Runs one past the pane count because there is a pillar at both ends of the span.
            for (var i = 0; i <= panes; i++)
            {
                var zp = z0 + i * pane;
                // Clamped to the span, so an end pillar is half as wide and does not stick out
                // into a door opening. It stands 2 mm further out than the frame strips, which
                // keeps their outer faces from coinciding.
                Box(TrimMesh, xi, xo + s * 0.012f, y0, y1, MathF.Max(z0, zp - pillar * 0.5f), MathF.Min(z1, zp + pillar * 0.5f), Black);
            }

            // One continuous sheet for the whole span, set behind the outer face; the pillars in
            // front of it make it look like separate panes.
            Box(GlassMesh, xo - s * 0.035f, xo - s * 0.015f, y0 + 0.05f, y1 - 0.05f, z0, z1, Color.White);
        }
    }

    private void Roof()
    {
        var top = l.Height;
        foreach (var (z0, z1) in Sections())
        {
            if (def.Style == BusStyle.Retro)
            {
                // Rounded shoulders: a long cylinder along each roof edge.
                var r = 0.28f;
                // The flat middle stops one radius short of each side. Each cylinder's axis lies
                // one radius in from the side and one below the top, so its curve meets both the
                // roof and the wall without a step.
                Box(PaintMesh, -l.HalfWidth + r, l.HalfWidth - r, top - 0.1f, top, z0, z1, def.Roof);
                CylinderZ(PaintMesh, new Vector3(-l.HalfWidth + r, top - r, (z0 + z1) * 0.5f), r, z1 - z0, def.Roof, 12);
                CylinderZ(PaintMesh, new Vector3(l.HalfWidth - r, top - r, (z0 + z1) * 0.5f), r, z1 - z0, def.Roof, 12);
            }
            else
            {
                Box(PaintMesh, -l.HalfWidth, l.HalfWidth, top - 0.1f, top, z0, z1, def.Roof);
            }

            // Rain gutters.
            Box(TrimMesh, -l.HalfWidth - 0.02f, -l.HalfWidth + 0.03f, top - 0.14f, top - 0.08f, z0, z1, DarkGrey);
            Box(TrimMesh, l.HalfWidth - 0.03f, l.HalfWidth + 0.02f, top - 0.14f, top - 0.08f, z0, z1, DarkGrey);
        }
    }

    private void Front()
    {
        // The front wall stands at the windscreen line. On a school bus that is a bonnet's length
        // behind FrontZ, on the others it is the same place.
        var z1 = l.CabFrontZ;
        var z0 = z1 - Panel;
        var hw = l.HalfWidth;
        var screenBottom = def.Style == BusStyle.School ? l.BeltY - 0.2f : l.BeltY - 0.3f;
        // The double-decker's lower screen ends at the lower window top because a second screen
        // for the upper deck follows above it.
        var screenTop = def.Style == BusStyle.DoubleDecker ? l.WindowTop : l.Height - 0.5f;

        // Lower front, windscreen frame, windscreen.
        Box(PaintMesh, -hw, hw, l.BodyBottom, SkirtTop, z0, z1, def.Accent);
        Box(PaintMesh, -hw, hw, SkirtTop, screenBottom, z0, z1, def.Paint);
        Box(TrimMesh, -hw, -hw + 0.1f, screenBottom, l.Height - 0.1f, z0, z1 + 0.01f, Black);
        Box(TrimMesh, hw - 0.1f, hw, screenBottom, l.Height - 0.1f, z0, z1 + 0.01f, Black);
        Box(TrimMesh, -hw, hw, screenBottom - 0.05f, screenBottom, z0, z1 + 0.01f, Black);
        // The pane lies just behind the wall's front face, between the two dark side posts that
        // take 10 cm each.
        Box(GlassMesh, -hw + 0.1f, hw - 0.1f, screenBottom, screenTop, z1 - 0.03f, z1 - 0.01f, Color.White);
        if (def.Style == BusStyle.DoubleDecker)
        {
            Box(PaintMesh, -hw, hw, l.WindowTop, l.UpperBeltY, z0, z1, def.Accent);
            Box(GlassMesh, -hw + 0.1f, hw - 0.1f, l.UpperBeltY, l.UpperWindowTop, z1 - 0.03f, z1 - 0.01f, Color.White);
            Box(PaintMesh, -hw, hw, l.UpperWindowTop, l.Height - 0.1f, z0, z1, def.Paint);
        }
        else
        {
            Box(PaintMesh, -hw, hw, screenTop, l.Height - 0.1f, z0, z1, def.Style == BusStyle.Electric ? def.Accent : def.Paint);
        }

        // Destination sign over the windscreen.
        var signTop = l.Height - 0.14f;
        var signBottom = signTop - 0.34f;
        Box(TrimMesh, -hw + 0.2f, hw - 0.2f, signBottom, signTop, z1, z1 + 0.03f, Black);
        // The limits keep the text inside the black board. On a 2.55 m wide bus it may fill 1.95 m
        // by 0.26 m. Together with the offset inside Dots the lit face ends up 1 cm ahead of the
        // board, so the two do not share a plane.
        Dots(def.Destination, new Vector3(0f, (signTop + signBottom) * 0.5f, z1 + 0.035f), (hw - 0.3f) * 2f, 0.26f, front: true);

        // The school bus leaves here because its bumper, grille and lamps sit at the end of the
        // bonnet. What follows assumes that the front wall and FrontZ are in the same place.
        if (def.Style == BusStyle.School)
        {
            Nose();
            return;
        }

        // Bumper, grille, lamps.
        var fz = l.FrontZ;
        Box(TrimMesh, -hw - 0.02f, hw + 0.02f, l.BodyBottom + 0.02f, l.BodyBottom + 0.3f, fz - 0.05f, fz + 0.12f, def.Trim);
        if (def.Style == BusStyle.Retro)
        {
            // Seven upright bars, 20 cm apart, from x = -0.6 to 0.6, which centres them on the
            // bus.
            for (var i = 0; i < 7; i++)
            {
                var x = -0.6f + i * 0.2f;
                Box(TrimMesh, x - 0.03f, x + 0.03f, SkirtTop - 0.45f, screenBottom - 0.12f, fz, fz + 0.04f, Chrome);
            }

            CylinderZ(LampMesh, new Vector3(-hw + 0.35f, SkirtTop - 0.3f, fz + 0.02f), 0.13f, 0.08f, Color.White);
            CylinderZ(LampMesh, new Vector3(hw - 0.35f, SkirtTop - 0.3f, fz + 0.02f), 0.13f, 0.08f, Color.White);
            // Wider than the lamp by 3 cm but with its face 3 cm further back, so just a chrome
            // ring shows around the lit disc.
            CylinderZ(TrimMesh, new Vector3(-hw + 0.35f, SkirtTop - 0.3f, fz + 0.005f), 0.16f, 0.05f, Chrome);
            CylinderZ(TrimMesh, new Vector3(hw - 0.35f, SkirtTop - 0.3f, fz + 0.005f), 0.16f, 0.05f, Chrome);
        }
        else
        {
            Box(TrimMesh, -0.7f, 0.7f, l.BodyBottom + 0.34f, l.BodyBottom + 0.5f, fz, fz + 0.02f, Black);
            Box(LampMesh, -hw + 0.12f, -hw + 0.55f, l.BodyBottom + 0.42f, l.BodyBottom + 0.58f, fz, fz + 0.03f, Color.White);
            Box(LampMesh, hw - 0.55f, hw - 0.12f, l.BodyBottom + 0.42f, l.BodyBottom + 0.58f, fz, fz + 0.03f, Color.White);
            // Larger than the lamp by 2 cm on each edge and set back behind its face, which leaves
            // a dark border around it.
            Box(TrimMesh, -hw + 0.1f, -hw + 0.57f, l.BodyBottom + 0.4f, l.BodyBottom + 0.6f, fz - 0.01f, fz + 0.015f, Black);
            Box(TrimMesh, hw - 0.57f, hw - 0.1f, l.BodyBottom + 0.4f, l.BodyBottom + 0.6f, fz - 0.01f, fz + 0.015f, Black);
        }
    }

    // The school bus's bonnet in front of the windscreen, with its grille, lamps and arches.
    private void Nose()
    {
        var hw = l.HalfWidth - 0.12f;
        var z0 = l.CabFrontZ;
        var z1 = l.FrontZ - 0.12f;
        // Height of the bonnet, 45 cm above the passenger floor: 1.40 m with the school bus's
        // floor at 0.95 m.
        var top = l.FloorY + 0.45f;
        var arch = (l.FrontAxleZ - l.ArchHalf, l.FrontAxleZ + l.ArchHalf);
        // Full-height bonnet blocks are left out where the front wheels need room. An arch that
        // lies wholly behind the windscreen line cuts nothing, as Spans passes over it.
        foreach (var (a, b) in Spans(z0, z1, new List<(float, float)> { arch }))
        {
            Box(PaintMesh, -hw, hw, l.BodyBottom, top, a, b, def.Paint);
        }

        // Closes the bonnet above the tyres. The dark block after it is 25 cm narrower on each
        // side and fills the space between the wheels.
        Box(PaintMesh, -hw, hw, 2f * l.WheelRadius + 0.12f, top, arch.Item1, arch.Item2, def.Paint);
        Box(TrimMesh, -hw + 0.25f, hw - 0.25f, l.BodyBottom + 0.08f, l.WheelRadius * 2f, arch.Item1, arch.Item2, Black);
        Box(PaintMesh, -hw + 0.1f, hw - 0.1f, top, top + 0.08f, z0, z1 - 0.1f, def.Paint);

        // Grille, lamps, bumper.
        Box(TrimMesh, -0.55f, 0.55f, l.BodyBottom + 0.25f, top - 0.05f, z1, z1 + 0.03f, Black);
        // Five slats from 0.64 to 1.15 m with the body's lower edge at 0.32 m, which keeps them
        // inside the black grille panel.
        for (var i = 0; i < 5; i++)
        {
            var y = l.BodyBottom + 0.32f + i * 0.12f;
            Box(TrimMesh, -0.5f, 0.5f, y, y + 0.03f, z1 + 0.03f, z1 + 0.05f, Chrome);
        }

        CylinderZ(LampMesh, new Vector3(-hw + 0.3f, top - 0.2f, z1 + 0.02f), 0.12f, 0.06f, Color.White);
        CylinderZ(LampMesh, new Vector3(hw - 0.3f, top - 0.2f, z1 + 0.02f), 0.12f, 0.06f, Color.White);
        var fz = l.FrontZ;
        Box(TrimMesh, -l.HalfWidth, l.HalfWidth, l.BodyBottom, l.BodyBottom + 0.25f, fz - 0.15f, fz, Black);
    }

    private void Rear()
    {
        // The tail's outer face. Details on it use smaller z values to stand out behind the bus,
        // the reverse of the front.
        var z0 = -l.HalfLength;
        var z1 = z0 + Panel;
        var hw = l.HalfWidth;
        Box(PaintMesh, -hw, hw, l.BodyBottom, SkirtTop, z0, z1, def.Accent);
        Box(PaintMesh, -hw, hw, SkirtTop, l.Height - 0.1f, z0, z1, def.Paint);
        // The wall behind is painted without an opening, so this window is a pane laid over it,
        // half a centimetre clear of the paint.
        Box(GlassMesh, -hw + 0.3f, hw - 0.3f, l.BeltY + 0.25f, l.WindowTop - 0.1f, z0 - 0.02f, z0 - 0.005f, Color.White);
        Box(TrimMesh, -hw + 0.25f, hw - 0.25f, l.BeltY + 0.2f, l.BeltY + 0.25f, z0 - 0.03f, z0, Black);
        if (def.Style == BusStyle.DoubleDecker)
        {
            // Starts 5 mm outside the rear wall, which already covers these heights in the main
            // paint, so that the accent band is the one that shows.
            Box(PaintMesh, -hw, hw, l.WindowTop, l.UpperBeltY, z0 - 0.005f, z1, def.Accent);
            Box(GlassMesh, -hw + 0.3f, hw - 0.3f, l.UpperBeltY, l.UpperWindowTop - 0.1f, z0 - 0.02f, z0 - 0.005f, Color.White);
        }

        // Engine grille (none on the battery bus), tail lamps, bumper, route number.
        if (!def.Electric)
        {
            // Depends on the definition's Electric flag and not on its style, so a bus of another
            // style marked electric loses the grille too.
            for (var i = 0; i < 5; i++)
            {
                var y = l.BodyBottom + 0.3f + i * 0.1f;
                Box(TrimMesh, -0.8f, 0.8f, y, y + 0.05f, z0 - 0.03f, z0, Black);
            }
        }

        Box(TrimMesh, -hw + 0.05f, -hw + 0.28f, l.BeltY - 0.45f, l.BeltY + 0.15f, z0 - 0.03f, z0, TailRed);
        Box(TrimMesh, hw - 0.28f, hw - 0.05f, l.BeltY - 0.45f, l.BeltY + 0.15f, z0 - 0.03f, z0, TailRed);
        Box(TrimMesh, -hw - 0.02f, hw + 0.02f, l.BodyBottom, l.BodyBottom + 0.28f, z0 - 0.12f, z0 + 0.05f, def.Trim);

        var number = RouteNumber(def.Destination);
        var signTop = l.Height - 0.2f;
        Box(TrimMesh, -0.45f, 0.45f, signTop - 0.3f, signTop, z0 - 0.03f, z0, Black);
        Dots(number, new Vector3(0f, signTop - 0.15f, z0 - 0.035f), 0.8f, 0.22f, front: false);
    }

    /// <summary>
    /// Shortens the destination for the small rear sign by taking its first word. A word with a
    /// digit in it is kept whole, so "12 Harbour" gives "12"; one without is cut to four letters,
    /// so "Airport" gives "Airp". A text that starts with a space gives an empty string.
    /// </summary>
    internal static string RouteNumber(string destination)
    {
        var space = destination.IndexOf(' ');
        var first = space < 0 ? destination : destination[..space];
        foreach (var c in first)
        {
            if (char.IsDigit(c))
            {
                return first;
            }
        }

        return first.Length > 4 ? first[..4] : first;
    }

    // LED dots of a text, centred at a point of a face looking along +z (front) or -z (rear). Lit dots fill
    // their whole cell and each row's run of them is one lit rectangle facing out, so a stroke stays one
    // piece however small the sign is drawn: dots with gaps between them, a pixel or two across at driving
    // distance, dropped whole rows and columns and made "12" read as "1 2" or "i2". PERF: a rectangle, not a
    // box: the dots glow, unshaded, behind the sign's glass, and only their face is ever seen.
    private void Dots(string text, Vector3 center, float maxWidth, float maxHeight, bool front)
    {
        var columns = BusPixelFont.Columns(text);
        // Nothing to draw, and the column count is used as a divisor below.
        if (columns == 0)
        {
            return;
        }

        // Side of one square cell. Taking the smaller of the two fits keeps long text within the
        // width and short text within the height without distorting the letters.
        var pitch = MathF.Min(maxWidth / columns, maxHeight / BusPixelFont.GlyphHeight);
        var left = -columns * pitch * 0.5f;
        var top = BusPixelFont.GlyphHeight * pitch * 0.5f;
        var dir = front ? 1f : -1f;
        for (var i = 0; i < text.Length; i++)
        {
            // Each character takes the glyph's width plus one blank column, which is the gap
            // between letters.
            var first = i * (BusPixelFont.GlyphWidth + 1);
            for (var row = 0; row < BusPixelFont.GlyphHeight; row++)
            {
                // Rows count downwards from the top of the text while y points up, so row 0 gets
                // the highest strip.
                var y0 = center.Y + top - (row + 1) * pitch;
                var y1 = center.Y + top - row * pitch;
                var col = 0;
                while (col < BusPixelFont.GlyphWidth)
                {
                    // Joins neighbouring lit cells into runs. With columns 0, 1 and 3 lit, the row
                    // becomes one quad two cells wide and another one cell wide.
                    if (!BusPixelFont.IsLit(text[i], col, row))
                    {
                        col++;
                        continue;
                    }

                    var end = col + 1;
                    while (end < BusPixelFont.GlyphWidth && BusPixelFont.IsLit(text[i], end, row))
                    {
                        end++;
                    }

                    // Seen from outside, text runs left to right: facing the front of the bus that is from
                    // its right side (+x) to its left, facing the rear the other way round.
                    var u0 = left + (first + col) * pitch;
                    var u1 = left + (first + end) * pitch;
                    var x0 = center.X + (front ? -u0 : u0);
                    var x1 = center.X + (front ? -u1 : u1);
                    var face = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, center.Z + dir * 0.005f);
                    // The absolute value is needed on the front sign, where mirroring makes x1
                    // smaller than x0. The half turn about y makes that sign face ahead, while the
                    // rear one uses the quad unturned.
                    SignMesh.AddQuad(new Vector2(MathF.Abs(x1 - x0), y1 - y0), MeshBuilder.Trs(face, front ? MathUtil.Euler(0f, 180f, 0f) : Quaternion.Identity), Color.White);
                    // Continues after the run just drawn; "end" is past "col" by at least one, so
                    // the loop moves on.
                    col = end;
                }
            }
        }
    }

    private void Interior()
    {
        // Half the clear width between the inner faces of the side walls.
        var hw = l.HalfWidth - Panel;
        foreach (var (z0, z1) in Sections())
        {
            Box(InteriorMesh, -hw, hw, l.FloorY - 0.05f, l.FloorY, z0 + Panel, z1 - 0.02f, FloorGrey);

            // Ceiling lining and a lit strip along it.
            var ceiling = (def.Style == BusStyle.DoubleDecker ? l.WindowTop + 0.2f : l.Height - 0.12f);
            Box(InteriorMesh, -hw, hw, ceiling - 0.03f, ceiling, z0 + Panel, z1 - Panel, new Color(0.85f, 0.86f, 0.88f));
            Box(LampMesh, -0.15f, 0.15f, ceiling - 0.05f, ceiling - 0.03f, z0 + 0.5f, z1 - 0.8f, Color.White);

            // Grab poles along the aisle.
            for (var z = z0 + 1.2f; z < z1 - 1.5f; z += 2.2f)
            {
                // A pair of poles 90 cm apart with the aisle between them. The loop begins 1.2 m
                // from the section's rear and stops 1.5 m short of its front, so an 8 m section
                // gets three pairs.
                foreach (var x in new[] { -0.45f, 0.45f })
                {
                    Pole(new Vector3(x, 0f, z), l.FloorY, ceiling);
                }
            }
        }

        // Under the floor: dark chassis filling the view between the wheels.
        Box(TrimMesh, -l.HalfWidth + 0.3f, l.HalfWidth - 0.3f, 0.25f, l.BodyBottom + 0.02f, -l.HalfLength + 0.3f, l.FrontZ - 0.4f, Black);

        // Driver's cab: seat, partition behind it.
        var dz = l.DriverSeatZ;
        var dx = l.DriverX;
        Box(InteriorMesh, dx - 0.28f, dx + 0.28f, l.FloorY + 0.42f, l.FloorY + 0.55f, dz - 0.25f, dz + 0.25f, DarkGrey);
        Box(InteriorMesh, dx - 0.28f, dx + 0.28f, l.FloorY + 0.55f, l.FloorY + 1.25f, dz - 0.32f, dz - 0.22f, DarkGrey);
        Box(InteriorMesh, dx - 0.05f, dx + 0.05f, l.FloorY, l.FloorY + 0.42f, dz - 0.05f, dz + 0.05f, MidGrey);
        // Reaches from the left wall to 45 cm past the seat's centre, half a metre behind it, so
        // the aisle stays open.
        Box(InteriorMesh, -l.HalfWidth + Panel, dx + 0.45f, l.FloorY, l.FloorY + 1.3f, dz - 0.55f, dz - 0.5f, MidGrey);

        if (def.Style == BusStyle.DoubleDecker)
        {
            UpperDeck();
        }
    }

    /// <summary>
    /// The cylinder is centred on its transform, so it is placed midway between the two heights.
    /// Only X and Z of the given point are used.
    /// </summary>
    private void Pole(Vector3 at, float y0, float y1) =>
        InteriorMesh.AddCylinder(0.025f, y1 - y0, 6, MeshBuilder.Trs(new Vector3(at.X, (y0 + y1) * 0.5f, at.Z)), PoleYellow);

    /// <summary>Double-decker: upper floor with the stairwell left open, and the stairs.</summary>
    public (float BottomZ, float TopZ, float X) Stairs => (l.DriverSeatZ - 0.9f, l.DriverSeatZ - 3.3f, -l.HalfWidth + 0.45f);

    private void UpperDeck()
    {
        var hw = l.HalfWidth - Panel;
        var (bottomZ, topZ, sx) = Stairs;
        var y = l.UpperFloorY;
        // The stairs climb towards the rear, so their top has the smaller z and has to come first
        // in the range. They start 0.9 m behind the driver's seat and end 2.4 m further back.
        var holes = new List<(float, float)> { (topZ, bottomZ) };
        foreach (var (z0, z1) in Spans(-l.HalfLength + Panel, l.CabFrontZ - Panel, holes))
        {
            Box(InteriorMesh, -hw, hw, y - 0.12f, y, z0, z1, FloorGrey);
        }

        // Puts back the floor beside the stairs, from just past their inner edge to the right
        // wall, so the opening is only as wide as the stairwell.
        Box(InteriorMesh, sx + 0.4f, hw, y - 0.12f, y, topZ, bottomZ, FloorGrey);
        const int steps = 10;
        for (var i = 0; i < steps; i++)
        {
            var t0 = i / (float)steps;
            var t1 = (i + 1) / (float)steps;
            var za = bottomZ + (topZ - bottomZ) * t0;
            var zb = bottomZ + (topZ - bottomZ) * t1;
            // Uses the step's far end, so the first step is already one rise high and the last is
            // level with the upper floor. From 0.35 to 2.4 m the ten steps rise 20.5 cm each and
            // are 24 cm deep. Each is a solid block down to the lower floor.
            var top = l.FloorY + (y - l.FloorY) * t1;
            Box(InteriorMesh, sx - 0.38f, sx + 0.38f, l.FloorY, top, MathF.Min(za, zb), MathF.Max(za, zb), i % 2 == 0 ? MidGrey : DarkGrey);
        }

        var ceiling = l.Height - 0.12f;
        Box(InteriorMesh, -hw, hw, ceiling - 0.03f, ceiling, -l.HalfLength + Panel, l.CabFrontZ - Panel, new Color(0.85f, 0.86f, 0.88f));
        Box(LampMesh, -0.15f, 0.15f, ceiling - 0.05f, ceiling - 0.03f, -l.HalfLength + 0.5f, l.CabFrontZ - 0.8f, Color.White);
    }

    /// <summary>A forward-facing seat whose cushion centre is at <paramref name="at"/> (floor level).</summary>
    public void Seat(Vector3 at)
    {
        // The heights are counted from at.Y, so the same method serves either deck when given that
        // deck's floor level. The backrest lies on the -z side, which makes the seat face forward.
        var c = SeatColor;
        Box(InteriorMesh, at.X - 0.22f, at.X + 0.22f, at.Y + 0.38f, at.Y + 0.48f, at.Z - 0.2f, at.Z + 0.22f, c);
        Box(InteriorMesh, at.X - 0.22f, at.X + 0.22f, at.Y + 0.48f, at.Y + 1.05f, at.Z - 0.28f, at.Z - 0.2f, c);
        Box(InteriorMesh, at.X - 0.04f, at.X + 0.04f, at.Y, at.Y + 0.38f, at.Z - 0.04f, at.Z + 0.04f, MidGrey);
    }

    private void Mirrors()
    {
        var z = l.CabFrontZ - 0.12f;
        // The arms hang from just under the window top. Offsets along x are multiplied by the
        // side, which mirrors one set of numbers onto both sides of the bus.
        var y = l.WindowTop - 0.1f;
        foreach (var s in new[] { -1f, 1f })
        {
            var x0 = s * l.HalfWidth;
            Box(TrimMesh, x0, x0 + s * 0.42f, y - 0.03f, y + 0.03f, z - 0.03f, z + 0.03f, Black);
            Box(TrimMesh, x0 + s * 0.38f, x0 + s * 0.46f, y - 0.03f, y - 0.2f, z - 0.03f, z + 0.03f, Black);
            Box(TrimMesh, x0 + s * 0.32f, x0 + s * 0.52f, y - 0.62f, y - 0.2f, z - 0.06f, z + 0.06f, def.Trim);
            // The reflecting pane is on the housing's rear face, towards the driver and the road
            // behind.
            Box(GlassMesh, x0 + s * 0.33f, x0 + s * 0.51f, y - 0.6f, y - 0.22f, z - 0.08f, z - 0.06f, Color.White);
        }
    }

    private void Extras()
    {
        var hw = l.HalfWidth;
        var top = l.Height;
        switch (def.Style)
        {
            case BusStyle.City:
                // Air conditioning pod and a stripe under the windows.
                Box(PaintMesh, -0.9f, 0.9f, top, top + 0.28f, -l.HalfLength + 2f, -l.HalfLength + 4f, def.Roof);
                // Six vents on the pod's lid, 30 cm apart. The last ends 3.85 m from the tail,
                // inside the pod that stops at 4 m.
                for (var i = 0; i < 6; i++)
                {
                    var z = -l.HalfLength + 2.2f + i * 0.3f;
                    Box(TrimMesh, -0.8f, 0.8f, top + 0.28f, top + 0.3f, z, z + 0.15f, MidGrey);
                }

                Stripe(l.BeltY - 0.14f, l.BeltY - 0.06f, def.Accent);
                break;

            case BusStyle.School:
                // Black rub rails, roof warning lamps, the stop arm on the driver's side.
                Stripe(0.75f, 0.82f, def.Accent);
                Stripe(1.12f, 1.19f, def.Accent);
                // This rail and the one above the windows start higher than the wheel arches, so
                // just the doors break them. The lowest rail, at 0.75 m, is broken by the arches
                // as well.
                Stripe(l.BeltY - 0.07f, l.BeltY, def.Accent);
                Stripe(l.WindowTop + 0.05f, l.WindowTop + 0.12f, def.Accent);
                foreach (var s in new[] { -1f, 1f })
                {
                    CylinderZ(TrimMesh, new Vector3(s * (hw - 0.3f), top - 0.22f, l.CabFrontZ + 0.02f), 0.09f, 0.06f, TailRed);
                    CylinderZ(TrimMesh, new Vector3(s * (hw - 0.3f), top - 0.22f, -l.HalfLength - 0.02f), 0.09f, 0.06f, TailRed);
                }

                // A cylinder with eight segments is an octagonal plate. The 90° turn lays its axis
                // across the bus so the plate is flat to the side, and 22.5° is half of an
                // octagon's 45° step, which turns a flat edge to the top in place of a corner.
                PaintMesh.AddCylinder(0.22f, 0.03f, 8,
                    MeshBuilder.Trs(new Vector3(-hw - 0.06f, l.BeltY - 0.25f, l.CabFrontZ - 0.9f), MathUtil.Euler(0f, 0f, 90f) * MathUtil.Euler(0f, 22.5f, 0f)),
                    new Color(0.8f, 0.05f, 0.05f));
                break;

            case BusStyle.Retro:
                // Chrome belt line and roof-edge marker lamps.
                Stripe(l.BeltY - 0.03f, l.BeltY + 0.03f, Chrome, trim: true);
                // Lies below the top of the wheel arches, so Stripe interrupts it at each axle.
                // The trim flag puts the chrome into the trim mesh with the other bright parts.
                Stripe(l.BodyBottom + 0.02f, l.BodyBottom + 0.08f, Chrome, trim: true);
                break;

            case BusStyle.Electric:
                // Battery packs along the roof, with a teal light bar on the side.
                Box(PaintMesh, -hw + 0.35f, hw - 0.35f, top, top + 0.32f, -l.HalfLength + 1.5f, l.CabFrontZ - 2.5f, def.Roof);
                // Dark ribs every 1.1 m, kept 30 cm inside the ends of the pack. They are 2 cm
                // wider than it on each side so that they show.
                for (var z = -l.HalfLength + 1.8f; z < l.CabFrontZ - 2.8f; z += 1.1f)
                {
                    Box(TrimMesh, -hw + 0.33f, hw - 0.33f, top + 0.1f, top + 0.14f, z, z + 0.08f, DarkGrey);
                }

                Stripe(l.BeltY - 0.1f, l.BeltY - 0.04f, def.Accent);
                break;

            case BusStyle.DoubleDecker:
                Box(TrimMesh, -hw + 0.2f, hw - 0.2f, top, top + 0.05f, -l.HalfLength + 0.4f, l.CabFrontZ - 0.4f, def.Roof * 0.85f);
                break;

            case BusStyle.Articulated:
                // Measured from the joint, so the pod stays a metre ahead of the bellows whatever
                // the bus's length; the second one is measured from the tail.
                Box(PaintMesh, -0.9f, 0.9f, top, top + 0.28f, l.JointFrontZ + 1f, l.JointFrontZ + 3f, def.Roof);
                Box(PaintMesh, -0.9f, 0.9f, top, top + 0.28f, -l.HalfLength + 1.5f, -l.HalfLength + 3.2f, def.Roof);
                Stripe(l.BeltY - 0.14f, l.BeltY - 0.06f, def.Accent);
                break;
        }
    }

    // A band along both sides between two heights, broken by the doors on the kerb side.
    private void Stripe(float y0, float y1, Color c, bool trim = false)
    {
        var target = trim ? TrimMesh : PaintMesh;
        var doors = DoorHoles();
        var arches = Arches();
        foreach (var s in new[] { -1f, 1f })
        {
            var holes = new List<(float, float)>();
            if (s > 0f)
            {
                holes.AddRange(doors);
            }

            // Only a band that starts below the arch top is cut at the wheels. One at the belt
            // line passes above them and would show needless gaps.
            if (y0 < 2f * l.WheelRadius + 0.12f)
            {
                holes.AddRange(arches);
            }

            var xo = s * l.HalfWidth;
            foreach (var section in Sections())
            {
                foreach (var (z0, z1) in Spans(section.From, section.To, holes))
                {
                    // Sunk 1 cm into the panel and 1.2 cm proud of it, so the band is visible
                    // without sharing the panel's face.
                    Box(target, xo - s * 0.01f, xo + s * 0.012f, y0, y1, z0, z1, c);
                }
            }
        }
    }

    /// <summary>
    /// Fills the gap that Sections leaves at the joint with nine slices. Every second one is 5 cm
    /// smaller all round, which gives the folded look; with a 1.1 m joint each slice is about 12 cm
    /// deep.
    /// </summary>
    private void Bellows()
    {
        var z0 = l.JointRearZ;
        var z1 = l.JointFrontZ;
        var hw = l.HalfWidth - 0.1f;
        const int ribs = 9;
        for (var i = 0; i < ribs; i++)
        {
            // The multiplication comes first and makes the division a floating-point one. Grouped
            // as (i / ribs), it would be an integer division and give 0 for each slice.
            var za = z0 + (z1 - z0) * i / ribs;
            var zb = z0 + (z1 - z0) * (i + 1) / ribs;
            var inset = i % 2 == 0 ? 0f : 0.05f;
            Box(TrimMesh, -hw + inset, hw - inset, l.BodyBottom + 0.1f + inset, l.Height - 0.08f - inset, za, zb, i % 2 == 0 ? DarkGrey : Black);
        }

        // Turntable under the joint.
        TrimMesh.AddCylinder(0.9f, 0.12f, 16, MeshBuilder.Trs(new Vector3(0f, l.BodyBottom + 0.05f, (z0 + z1) * 0.5f)), Black);
    }

    // ---- moving parts --------------------------------------------------------------------------------

    /// <summary>
    /// A wheel in its own frame (axle along x): tyre, rim and spokes that show it turning. With an
    /// <paramref name="outside"/> of -1 or 1 the rim and spokes are only on that face, the one turned away
    /// from the bus: the inner face is hidden under the body, and a bus's wheels are drawn twice a frame
    /// (into the shadows of moving things too), so they spend their triangles where they show. 0 dresses
    /// both faces, for a wheel seen from all round.
    /// </summary>
    public static Mesh WheelMesh(float radius, float width, Color rim, float outside = 0f)
    {
        var b = new MeshBuilder();
        CylinderX(b, Vector3.Zero, radius, width, Rubber, 20);
        foreach (var side in new[] { -1f, 1f })
        {
            // The product is negative just for the face opposite the requested one: with outside =
            // 1, side -1 is left out. With 0 it is never negative, so both faces are dressed.
            if (side * outside < 0f)
            {
                continue;
            }

            // The rim disc is 2 cm thick and centred 5 mm outside the tyre's face, so part of it
            // is sunk in and 1.5 cm stands out.
            var x = side * (width * 0.5f + 0.005f);
            CylinderX(b, new Vector3(x, 0f, 0f), radius * 0.62f, 0.02f, rim, 16);
            CylinderX(b, new Vector3(x + side * 0.015f, 0f, 0f), radius * 0.18f, 0.03f, DarkGrey, 10);
            for (var i = 0; i < 5; i++)
            {
                // Five spokes, 72° apart about the axle. Each is moved out to 0.38 of the radius
                // and turned by the same angle, so it spans 0.20 to 0.56 of the radius, between
                // hub and rim edge.
                var angle = i * 72f;
                var rot = MathUtil.Euler(angle, 0f, 0f);
                var at = Vector3.Transform(new Vector3(0f, radius * 0.38f, 0f), rot) + new Vector3(x + side * 0.012f, 0f, 0f);
                b.AddBox(new Vector3(0.03f, radius * 0.36f, 0.07f), MeshBuilder.Trs(at, rot), DarkGrey);
            }
        }

        return b.Build("bus-wheel");
    }

    /// <summary>
    /// One door leaf, hinged at its own origin on the body's side and reaching <paramref name="width"/>
    /// along z (towards -z for a negative width): a frame, a lower panel, and the glass as a second mesh.
    /// </summary>
    public (Mesh Frame, Mesh Glass) DoorLeaf(float width, float height)
    {
        var frame = new MeshBuilder();
        var glass = new MeshBuilder();
        // The sign of the width sets which way the leaf reaches from its hinge: -0.6 gives z from
        // -0.6 to 0. The insets below then work for either direction.
        var z0 = MathF.Min(0f, width);
        var z1 = MathF.Max(0f, width);
        const float t = 0.05f;
        Box(frame, -t, 0f, 0f, height, z0, z1, def.Trim);
        Box(frame, -t * 1.2f, 0.01f, 0f, height * 0.32f, z0 + 0.04f, z1 - 0.04f, def.Paint);
        Box(frame, -t * 1.2f, 0.012f, height * 0.32f, height * 0.35f, z0, z1, Black);
        // Thicker than the leaf itself, so the pane shows on both faces. It goes into a mesh of
        // its own because glass needs the transparent material.
        Box(glass, -t * 1.4f, 0.015f, height * 0.35f, height - 0.06f, z0 + 0.05f, z1 - 0.05f, Color.White);
        return (frame.Build("bus-door-frame"), glass.Build("bus-door-glass"));
    }

    /// <summary>Dashboard in the cab's frame (the driver's position at x = 0).</summary>
    public static Mesh Dashboard(float width)
    {
        var b = new MeshBuilder();
        var body = new Color(0.3f, 0.31f, 0.34f);
        var top = new Color(0.17f, 0.18f, 0.2f);
        Box(b, -width * 0.5f, width * 0.5f, 0f, 0.7f, -0.25f, 0.25f, body);
        b.AddBox(new Vector3(width, 0.06f, 0.55f), MeshBuilder.Trs(new Vector3(0f, 0.74f, 0.02f), MathUtil.Euler(-15f, 0f, 0f)), top);
        Box(b, -0.35f, 0.35f, 0.72f, 0.86f, -0.05f, 0.2f, Black);
        // A row of switches beside the instruments.
        for (var i = 0; i < 6; i++)
        {
            // Six switches 3.5 cm apart, starting just right of the instrument block, which ends
            // at x = 0.35. The first and the fourth are red.
            var x = 0.38f + i * 0.035f;
            Box(b, x, x + 0.022f, 0.77f, 0.8f, -0.2f, -0.17f, i % 3 == 0 ? new Color(0.8f, 0.2f, 0.1f) : MidGrey);
        }
        return b.Build("bus-dashboard");
    }

    /// <summary>A round instrument face, in the xy plane facing -z (towards the driver).</summary>
    public static Mesh DialFace(float radius)
    {
        var b = new MeshBuilder();
        // The bezel is 1.2 cm larger than the face and lies behind it, so a thin black ring is
        // left showing.
        CylinderZ(b, new Vector3(0f, 0f, 0.01f), radius + 0.012f, 0.02f, Black, 20);
        CylinderZ(b, Vector3.Zero, radius, 0.01f, Color.White, 20);
        // Ticks from straight up (zero) clockwise round three quarters of the face, the way the needle turns.
        for (var i = 0; i <= 9; i++)
        {
            var rot = MathUtil.Euler(0f, 0f, -i * 30f);
            // Each mark spans 0.73 to 0.91 of the radius and sits just in front of the face, 30°
            // from the next; ten of them cover 0° to 270°.
            var at = Vector3.Transform(new Vector3(0f, radius * 0.82f, -0.008f), rot);
            b.AddBox(new Vector3(0.006f, radius * 0.18f, 0.004f), MeshBuilder.Trs(at, rot), Black);
        }

        return b.Build("bus-dial");
    }

    /// <summary>A needle pointing up (+y) from the dial centre, turning about z.</summary>
    public static Mesh NeedleMesh(float length)
    {
        var b = new MeshBuilder();
        // A short tail, 15 % of the length, extends behind the pivot. The z range keeps the needle
        // in front of the dial's marks, so it passes over them.
        Box(b, -0.005f, 0.005f, -length * 0.15f, length, -0.02f, -0.012f, Color.White);
        return b.Build("bus-needle");
    }

    /// <summary>Steering wheel rim, spokes and hub in the xy plane.</summary>
    public static Mesh SteeringWheelMesh(float radius)
    {
        var b = new MeshBuilder();
        const int parts = 16;
        // Length of one of the sixteen straight pieces, a tenth longer than its share of the
        // circle so that neighbours overlap at the corners. A 0.25 m radius gives about 10.8 cm.
        var seg = MathF.Tau * radius / parts * 1.1f;
        for (var i = 0; i < parts; i++)
        {
            var rot = MathUtil.Euler(0f, 0f, i * 360f / parts);
            var at = Vector3.Transform(new Vector3(0f, radius, 0f), rot);
            b.AddBox(new Vector3(seg, 0.035f, 0.035f), MeshBuilder.Trs(at, rot), new Color(0.12f, 0.12f, 0.13f));
        }

        // Spokes to both sides and straight down, with none upwards. Each is one radius long and
        // centred halfway out, so it joins hub and rim.
        foreach (var angle in new[] { 90f, -90f, 180f })
        {
            var rot = MathUtil.Euler(0f, 0f, angle);
            b.AddBox(new Vector3(0.03f, radius, 0.02f), MeshBuilder.Trs(Vector3.Transform(new Vector3(0f, radius * 0.5f, 0f), rot), rot), DarkGrey);
        }

        CylinderZ(b, Vector3.Zero, 0.07f, 0.06f, DarkGrey, 12);
        return b.Build("bus-steering-wheel");
    }

    /// <summary>Wiper arm and blade along +y from its pivot.</summary>
    public static Mesh WiperMesh(float length)
    {
        var b = new MeshBuilder();
        Box(b, -0.012f, 0.012f, 0f, length, 0f, 0.025f, Black);
        // The blade covers the outer 85 % of the arm and overlaps it by 5 mm in z, so the two hold
        // together as one piece.
        Box(b, -0.02f, 0.02f, length * 0.15f, length, 0.02f, 0.04f, Rubber);
        return b.Build("bus-wiper");
    }

    /// <summary>The seated driver, facing +z, origin at the seat cushion.</summary>
    public static Mesh DriverMesh(Color shirt)
    {
        var skin = new Color(0.86f, 0.67f, 0.52f);
        var trousers = new Color(0.14f, 0.16f, 0.22f);
        var b = new MeshBuilder();
        Box(b, -0.2f, 0.2f, 0.08f, 0.68f, -0.14f, 0.12f, shirt);
        b.AddSphere(0.12f, 12, MeshBuilder.Trs(new Vector3(0f, 0.86f, 0f)), skin);
        Box(b, -0.13f, 0.13f, 0.93f, 1.0f, -0.13f, 0.14f, trousers);
        Box(b, -0.13f, 0.13f, 0.92f, 0.95f, 0.1f, 0.22f, Black);
        foreach (var s in new[] { -1f, 1f })
        {
            // Thighs run forward from the origin and the shins drop to 42 cm below it, so the mesh
            // reaches well under the point where it is placed.
            Box(b, s * 0.06f - 0.08f, s * 0.06f + 0.08f, 0f, 0.14f, 0f, 0.48f, trousers);
            Box(b, s * 0.06f - 0.07f, s * 0.06f + 0.07f, -0.42f, 0.02f, 0.38f, 0.52f, trousers);
            b.AddBox(new Vector3(0.1f, 0.1f, 0.42f), MeshBuilder.Trs(new Vector3(s * 0.25f, 0.45f, 0.2f), MathUtil.Euler(25f, 0f, 0f)), shirt);
            b.AddSphere(0.05f, 8, MeshBuilder.Trs(new Vector3(s * 0.22f, 0.36f, 0.44f)), skin);
        }

        return b.Build("bus-driver");
    }

    /// <summary>Two hands and forearms holding the wheel, in the steering wheel's frame.</summary>
    /// <summary>
    /// Cuts a mesh across the bus at <paramref name="z"/> (an articulated body's two sections): what lies
    /// ahead of the cut goes to the first mesh, the rest to the second; triangles across it are cut in two.
    /// </summary>
    public static (Mesh Ahead, Mesh Behind) SplitAt(Mesh mesh, float z)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var ahead = new MeshPart(mesh);
        var behind = new MeshPart(mesh);
        var idx = mesh.Indices;
        var p = mesh.Positions;
        // Allocated once outside the loop; a stackalloc inside would take more stack for each
        // triangle until the method returns.
        Span<int> tri = stackalloc int[3];
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            tri[0] = idx[i];
            tri[1] = idx[i + 1];
            tri[2] = idx[i + 2];
            var front = 0;
            for (var k = 0; k < 3; k++)
            {
                // A corner exactly on the cut counts as ahead. Clipped uses the same comparison,
                // so both agree on which triangles need cutting.
                front += p[tri[k]].Z >= z ? 1 : 0;
            }

            if (front == 3)
            {
                ahead.Triangle(tri[0], tri[1], tri[2]);
            }
            else if (front == 0)
            {
                behind.Triangle(tri[0], tri[1], tri[2]);
            }
            else
            {
                // Both parts receive the same triangle with the corners in the same order. They
                // therefore compute identical points on the cut, and the two edges match.
                ahead.Clipped(tri, z, keepAhead: true);
                behind.Clipped(tri, z, keepAhead: false);
            }
        }

        return (ahead.Build(mesh.Name + "-front"), behind.Build(mesh.Name + "-rear"));
    }

    /// <summary>One side of a cut mesh, collecting vertices (copied or made on the cut) and triangles.</summary>
    private sealed class MeshPart
    {
        private readonly Mesh source;
        /// <summary>
        /// Maps a vertex number of the source to its number in this part, so a corner shared by
        /// several triangles is copied once and only used vertices are taken over.
        /// </summary>
        private readonly Dictionary<int, int> copied = new();
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colors = new();
        private readonly List<int> indices = new();

        public MeshPart(Mesh source) => this.source = source;

        public void Triangle(int a, int b, int c)
        {
            indices.Add(Copy(a));
            indices.Add(Copy(b));
            indices.Add(Copy(c));
        }

        /// <summary>The part of a triangle on one side of the plane z = cut, as a fan in the triangle's winding.</summary>
        public void Clipped(ReadOnlySpan<int> tri, float cut, bool keepAhead)
        {
            // Four corners are enough: one plane through a triangle leaves a triangle on the side
            // with one corner and a quadrilateral on the side with two.
            Span<int> polygon = stackalloc int[4];
            var n = 0;
            var p = source.Positions;
            for (var k = 0; k < 3; k++)
            {
                var a = tri[k];
                var b = tri[(k + 1) % 3];
                // Reads as (Z >= cut) == keepAhead, so the same test means "ahead" for one part
                // and "behind" for the other.
                var inA = p[a].Z >= cut == keepAhead;
                var inB = p[b].Z >= cut == keepAhead;
                if (inA)
                {
                    polygon[n++] = Copy(a);
                }

                if (inA != inB)
                {
                    // Fraction of the way from a to b at which the edge meets the plane: from Z =
                    // 1 to Z = 3 with the cut at 2.5 it is 0.75. The divisor is not zero here,
                    // because the two ends fall on different sides.
                    polygon[n++] = OnCut(a, b, (cut - p[a].Z) / (p[b].Z - p[a].Z));
                }
            }

            // Three corners give one triangle; four give (0,1,2) and (0,2,3). The corners were
            // gathered in the source's order, so the new triangles face the same way.
            for (var k = 1; k + 1 < n; k++)
            {
                indices.Add(polygon[0]);
                indices.Add(polygon[k]);
                indices.Add(polygon[k + 1]);
            }
        }

        public Mesh Build(string name)
        {
            // White is stored as a filler when the source has no colours, but the new mesh then
            // gets none either, matching the source.
            var mesh = new Mesh([.. positions], [.. indices], [.. normals], [.. uvs], source.Colors is null ? null : [.. colors]) { Name = name };
            mesh.RecalculateBounds();
            return mesh;
        }

        private int Copy(int v)
        {
            if (!copied.TryGetValue(v, out var target))
            {
                target = Add(source.Positions[v], source.Normals[v], source.Uvs[v], source.Colors?[v] ?? Color.White);
                copied.Add(v, target);
            }

            return target;
        }

        /// <summary>
        /// Makes a new vertex at fraction t of an edge by blending position, normal, texture
        /// coordinate and colour. The blended normal comes out shorter than one and is normalised
        /// again. These points are not remembered, so neighbouring triangles each add their own.
        /// </summary>
        private int OnCut(int a, int b, float t)
        {
            var c = source.Colors;
            var color = c is null ? Color.White : new Color(
                c[a].R + (c[b].R - c[a].R) * t, c[a].G + (c[b].G - c[a].G) * t, c[a].B + (c[b].B - c[a].B) * t, c[a].A + (c[b].A - c[a].A) * t);
            return Add(
                Vector3.Lerp(source.Positions[a], source.Positions[b], t),
                Vector3.Normalize(Vector3.Lerp(source.Normals[a], source.Normals[b], t)),
                Vector2.Lerp(source.Uvs[a], source.Uvs[b], t),
                color);
        }

        /// <summary>
        /// The one place where the four vertex lists grow, which keeps them equally long; the
        /// returned index is valid for each of them.
        /// </summary>
        private int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            colors.Add(color);
            return positions.Count - 1;
        }
    }

    /// <summary>
    /// Builds both hands with their forearms around the steering wheel's centre. Each hand lies
    /// 0.92 of the radius out and 0.3 up, about 0.97 of the radius from the centre and so
    /// practically on the rim.
    /// </summary>
    public static Mesh HandsMesh(float radius)
    {
        var skin = new Color(0.86f, 0.67f, 0.52f);
        var sleeve = new Color(0.3f, 0.45f, 0.7f);
        var b = new MeshBuilder();
        foreach (var s in new[] { -1f, 1f })
        {
            var at = new Vector3(s * radius * 0.92f, radius * 0.3f, -0.02f);
            b.AddSphere(0.045f, 8, MeshBuilder.Trs(at), skin);
            // The forearms run back from the rim towards the driver's shoulders, which sit above the wheel:
            // down and back in the laid-back wheel's own frame.
            var forearm = Vector3.Normalize(new Vector3(s * 0.15f, -0.7f, -0.7f));
            // The 40 cm sleeve is centred 22 cm along the arm, so it begins 2 cm from the hand's
            // centre, inside the 4.5 cm ball, and no gap shows at the wrist. LookRotation turns
            // the box's long z side along the arm.
            b.AddBox(new Vector3(0.08f, 0.08f, 0.4f), MeshBuilder.Trs(at + forearm * 0.22f, MathUtil.LookRotation(forearm)), sleeve);
        }

        return b.Build("bus-hands");
    }
}
