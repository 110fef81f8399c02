using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Lays the street grid: road spans with lane markings, intersection squares, zebra crossings and stop
/// lines, sidewalks with kerbs, and their navigation areas ("Walkable" roads, "Sidewalk" walkways).
/// </summary>
internal static class CityRoads
{
    public const string SidewalkArea = "Sidewalk";

    /// <summary>Length of the straight pieces a bridge's hump is drawn (and walked) in, metres.</summary>
    public const float BridgePiece = 5f;

    private static readonly Color KerbColor = Color.FromRgb(170, 168, 162);
    private static readonly Color PaintColor = Color.FromRgb(236, 236, 230);

    public static void Build(CityKit kit)
    {
        var sidewalkArea = kit.Nav.DefineArea(SidewalkArea);
        for (var axis = 0; axis < 2; axis++)
        {
            var family = axis == 0 ? RoadAxis.Avenue : RoadAxis.Street;
            var roads = family == RoadAxis.Avenue ? CityGrid.AvenueCount : CityGrid.StreetCount;
            for (var road = 0; road < roads; road++)
            {
                for (var span = 0; span < CityGrid.SpanCount(family); span++)
                {
                    if (CityGrid.HasSpan(family, road, span))
                    {
                        Span(kit, family, road, span, sidewalkArea);
                    }
                }
            }
        }

        for (var i = 0; i < CityGrid.AvenueCount; i++)
        {
            for (var j = 0; j < CityGrid.StreetCount; j++)
            {
                Node(kit, i, j, sidewalkArea);
            }
        }
    }

    private static void Span(CityKit kit, RoadAxis axis, int road, int span, int sidewalkArea)
    {
        var (from, to) = CityGrid.SpanEnds(axis, span);
        var start = SpanPoint(axis, road, from);
        var end = SpanPoint(axis, road, to);
        var mid = (start + end) / 2f;
        var length = to - from;
        if (CityGrid.IsBridge(axis, road, span))
        {
            // Over the hump in short straight pieces, on the ground's own heights; the bridge builds its own
            // narrower walkways and railings.
            BridgeRoad(kit, road, from, to);
            return;
        }

        kit.Batch(mid, kit.Materials.Road).AddRoadStrip(start, end, CityGrid.RoadWidth, 0f, Color.White);
        kit.Nav.AddRectangle(mid, axis == RoadAxis.Avenue ? new Vector2(CityGrid.RoadWidth, length) : new Vector2(length, CityGrid.RoadWidth), 0f);

        // Sidewalks both sides, the full length of the span; neighbouring spans' sidewalks overlap at the
        // corners, which draws the same (the pavement's uv is its world position).
        var across = axis == RoadAxis.Avenue ? Vector3.UnitX : Vector3.UnitZ;
        for (var side = -1; side <= 1; side += 2)
        {
            var offset = across * (side * (CityGrid.HalfRoad + CityGrid.SidewalkWidth / 2f));
            var centre = mid + offset;
            var size = axis == RoadAxis.Avenue
                ? new Vector2(CityGrid.SidewalkWidth, length)
                : new Vector2(length, CityGrid.SidewalkWidth);
            NavSidewalk(kit, axis, road, span, side, centre, size, sidewalkArea);
            if (CityGround.Driveway(axis, road, span, side) is { } gap)
            {
                // A fuel station's driveway: the pavement and its kerb stop for it.
                SidewalkPiece(kit, axis, road, side, from, gap.From);
                SidewalkPiece(kit, axis, road, side, gap.To, to);
                Driveway(kit, axis, road, side, gap.From, gap.To);
                continue;
            }

            SidewalkPiece(kit, axis, road, side, from, to);
        }
    }

    /// <summary>A stretch of pavement with its kerb, between two points along its road.</summary>
    private static void SidewalkPiece(CityKit kit, RoadAxis axis, int road, int side, float from, float to)
    {
        var length = to - from;
        if (length <= 0.01f)
        {
            return;
        }

        var across = axis == RoadAxis.Avenue ? Vector3.UnitX : Vector3.UnitZ;
        var mid = SpanPoint(axis, road, (from + to) / 2f);
        var centre = mid + across * (side * (CityGrid.HalfRoad + CityGrid.SidewalkWidth / 2f));
        Sidewalk(kit, centre, axis == RoadAxis.Avenue ? new Vector2(CityGrid.SidewalkWidth, length) : new Vector2(length, CityGrid.SidewalkWidth));
        var kerbCentre = mid + across * (side * (CityGrid.HalfRoad + 0.12f));
        Kerb(kit, kerbCentre, axis == RoadAxis.Avenue ? new Vector2(0.24f, length) : new Vector2(length, 0.24f));
    }

    /// <summary>
    /// Where a driveway crosses the pavement: the pavement stops and the road's asphalt runs through at road
    /// level onto the station's pad, with the cut ends of the pavement and its kerb showing either side.
    /// </summary>
    private static void Driveway(CityKit kit, RoadAxis axis, int road, int side, float from, float to)
    {
        var across = axis == RoadAxis.Avenue ? Vector3.UnitX : Vector3.UnitZ;
        var a = SpanPoint(axis, road, from);
        var b = SpanPoint(axis, road, to);
        var mid = (a + b) / 2f;
        var lo = mid + across * (side * (CityGrid.HalfRoad - 0.1f));
        var hi = mid + across * (side * (CityGrid.LotInset + 0.1f));
        var half = (b - a) / 2f;
        var p0 = Vector3.Min(lo, hi) - Vector3.Abs(half);
        var p1 = Vector3.Max(lo, hi) + Vector3.Abs(half);
        kit.Batch(mid, kit.Materials.Asphalt).AddFloor(p0.X, p0.Z, p1.X, p1.Z, 0.01f, Color.White);

        // The pavement's cut ends, facing the driveway.
        var stone = kit.Batch(mid, kit.Materials.Plain);
        var edge = across * (side * CityGrid.HalfRoad);
        var back = across * (side * CityGrid.LotInset);
        foreach (var (end, facing) in (ReadOnlySpan<(Vector3, float)>)[(a, 1f), (b, -1f)])
        {
            var l = end + edge;
            var r = end + back;
            var outward = (b - a) * facing;
            var (left, right) = Vector3.Dot(Vector3.Cross(r - l, Vector3.UnitY), outward) > 0f ? (r, l) : (l, r);
            stone.AddWall(left, right, -0.02f, CityGround.KerbHeight, Vector2.Zero, new Vector2(CityGrid.SidewalkWidth, CityGround.KerbHeight), KerbColor);
        }
    }

    /// <summary>The road over a bridge: short straight pieces along the hump, each its own sloped walkable cell.</summary>
    private static void BridgeRoad(CityKit kit, int avenue, float from, float to)
    {
        var x = CityGrid.AvenueX(avenue);
        var pieces = (int)MathF.Ceiling((to - from) / BridgePiece);
        var step = (to - from) / pieces;
        var batch = kit.Batch(new Vector3(x, 0f, (from + to) / 2f), kit.Materials.Road);
        Span<Vector3> cell = stackalloc Vector3[4];
        const float h = CityGrid.HalfRoad;
        for (var i = 0; i < pieces; i++)
        {
            var z0 = from + (step * i);
            var z1 = z0 + step;
            var y0 = CityGround.BridgeDeck(z0);
            var y1 = CityGround.BridgeDeck(z1);
            batch.AddQuad(
                new Vector3(x - h, y0, z0), new Vector3(x - h, y1, z1), new Vector3(x + h, y1, z1), new Vector3(x + h, y0, z0),
                new Vector2(0f, z0 - from), new Vector2(0f, z1 - from), new Vector2(CityGrid.RoadWidth, z1 - from), new Vector2(CityGrid.RoadWidth, z0 - from),
                Color.White);
            cell[0] = new Vector3(x - h, y0, z0);
            cell[1] = new Vector3(x - h, y1, z1);
            cell[2] = new Vector3(x + h, y1, z1);
            cell[3] = new Vector3(x + h, y0, z0);
            kit.Nav.AddPolygon(cell);
        }
    }

    private static void Node(CityKit kit, int avenue, int street, int sidewalkArea)
    {
        var arms = CityGrid.ArmsOf(avenue, street);
        if (arms.Count == 0)
        {
            return;
        }

        var c = CityGrid.Node(avenue, street);
        const float h = CityGrid.HalfRoad;
        kit.Batch(c, kit.Materials.Asphalt).AddFloor(c.X - h, c.Z - h, c.X + h, c.Z + h, 0f, Color.White);
        kit.Nav.AddRectangle(c, new Vector2(CityGrid.RoadWidth, CityGrid.RoadWidth), 0f);

        Arm(kit, c, arms.North, new Vector3(0f, 0f, 1f), sidewalkArea);
        Arm(kit, c, arms.East, new Vector3(1f, 0f, 0f), sidewalkArea);
        Arm(kit, c, arms.South, new Vector3(0f, 0f, -1f), sidewalkArea);
        Arm(kit, c, arms.West, new Vector3(-1f, 0f, 0f), sidewalkArea);
    }

    /// <summary>
    /// One side of a node: a zebra crossing and a stop line where a road leaves it, or a capping sidewalk
    /// with its kerb where none does (the top of a T, the outside of a corner).
    /// </summary>
    private static void Arm(CityKit kit, Vector3 node, bool exists, Vector3 outward, int sidewalkArea)
    {
        const float h = CityGrid.HalfRoad;
        var side = new Vector3(outward.Z, 0f, -outward.X); // the driver's right when leaving the node
        var paint = kit.FixtureBatch(node, kit.Materials.Plain);
        if (!exists)
        {
            var capCentre = node + outward * (h + CityGrid.SidewalkWidth / 2f);
            var size = outward.X != 0f
                ? new Vector2(CityGrid.SidewalkWidth, CityGrid.RoadWidth)
                : new Vector2(CityGrid.RoadWidth, CityGrid.SidewalkWidth);
            Sidewalk(kit, capCentre, size);
            kit.Nav.AddRectangle(capCentre with { Y = CityGrid.SidewalkHeight }, size, 0f, sidewalkArea);
            var kerbSize = outward.X != 0f ? new Vector2(0.24f, CityGrid.RoadWidth) : new Vector2(CityGrid.RoadWidth, 0.24f);
            Kerb(kit, node + outward * (h + 0.12f), kerbSize);
            return;
        }

        // Zebra: bars along the road, across the whole width, level with the sidewalks beside it.
        for (var bar = -4; bar <= 4; bar++)
        {
            var centre = node + outward * (h + CityGrid.SidewalkWidth / 2f) + side * (bar * 1.05f);
            Flat(paint, centre, outward, 0.55f, 2.4f, 0.012f, PaintColor);
        }

        // Stop line across the lane that comes in towards the node (the driver's right coming in is the
        // left here), just before the zebra.
        var stop = node + outward * (h + CityGrid.SidewalkWidth + 0.8f) - side * (CityGrid.HalfRoad / 2f);
        Flat(paint, stop, side, 0.4f, CityGrid.HalfRoad - 0.3f, 0.012f, PaintColor);
    }

    /// <summary>A thin painted rectangle lying on the road: <paramref name="length"/> along <paramref name="dir"/>.</summary>
    public static void Flat(CityMeshBatch batch, Vector3 centre, Vector3 dir, float width, float length, float y, Color color)
    {
        var d = Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z));
        var r = new Vector3(d.Z, 0f, -d.X);
        var a = centre - d * (length / 2f);
        var b = centre + d * (length / 2f);
        var up = new Vector3(0f, y, 0f);
        batch.AddQuad(
            a - r * (width / 2f) + up, b - r * (width / 2f) + up, b + r * (width / 2f) + up, a + r * (width / 2f) + up,
            Vector2.Zero, new Vector2(0f, length), new Vector2(width, length), new Vector2(width, 0f), color);
    }

    private static void Sidewalk(CityKit kit, Vector3 centre, Vector2 size)
    {
        var batch = kit.Batch(centre, kit.Materials.Pavement);
        var x0 = centre.X - size.X / 2f;
        var z0 = centre.Z - size.Y / 2f;
        batch.AddFloor(x0, z0, x0 + size.X, z0 + size.Y, CityGrid.SidewalkHeight, Color.White);
    }

    /// <summary>
    /// The walkway of a span's sidewalk. Avenue sidewalks own the corners they share with street
    /// sidewalks, so the shapes never overlap: overlaps would be cut into many small cells and slow
    /// every path query down.
    /// </summary>
    private static void NavSidewalk(CityKit kit, RoadAxis axis, int road, int span, int side, Vector3 centre, Vector2 size, int area)
    {
        if (axis == RoadAxis.Street)
        {
            // Side -1 is the south side of the street (the corners below it belong to avenue span road-1).
            var avenueSpan = side < 0 ? road - 1 : road;
            var trimStart = HasSidewalks(RoadAxis.Avenue, span, avenueSpan) ? CityGrid.SidewalkWidth : 0f;
            var trimEnd = HasSidewalks(RoadAxis.Avenue, span + 1, avenueSpan) ? CityGrid.SidewalkWidth : 0f;
            if (size.X - trimStart - trimEnd <= 0.1f)
            {
                return;
            }

            centre.X += (trimStart - trimEnd) / 2f;
            size.X -= trimStart + trimEnd;
        }

        kit.Nav.AddRectangle(centre with { Y = CityGrid.SidewalkHeight }, size, 0f, area);
    }

    private static bool HasSidewalks(RoadAxis axis, int road, int span) =>
        CityGrid.HasSpan(axis, road, span) && !CityGrid.IsBridge(axis, road, span);

    private static void Kerb(CityKit kit, Vector3 centre, Vector2 size) =>
        kit.Batch(centre, kit.Materials.Plain)
            .AddBox(centre with { Y = -0.02f }, new Vector3(size.X, CityGrid.SidewalkHeight + 0.05f, size.Y), 0f, KerbColor);

    private static Vector3 SpanPoint(RoadAxis axis, int road, float along) => axis == RoadAxis.Avenue
        ? new Vector3(CityGrid.AvenueX(road), 0f, along)
        : new Vector3(along, 0f, CityGrid.StreetZ(road));
}
