using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Collects the walkable surfaces of a level (road segments, intersection squares, sidewalks, crossings)
/// as convex polygons and turns them into a <see cref="NavMesh"/>.
/// </summary>
/// <remarks>
/// <para>
/// Content is allowed to overlap: roads cross at intersections and sidewalks are laid over road ends.
/// <see cref="Build"/> resolves every overlap exactly by cutting: each shape, in the order it was
/// added, is subtracted from the cells already built and then added whole, so the later shape owns the
/// overlap (its area and height win). Subtracting a convex shape from a convex cell leaves at most one
/// convex piece per edge of the shape, so the result is again a set of non-overlapping convex cells.
/// Cutting runs in double precision, so a city made of axis-aligned rectangles (float coordinates)
/// produces cells whose edges line up exactly once stored as floats; rotated shapes are cut the same
/// way, only with rounded vertices.
/// </para>
/// <para>
/// Neighbouring cells of the same area and surface are then merged while their union stays convex,
/// and the result is cut across again at the junctions of each area's network (where a neighbour of
/// the same area meets a cell partway along a side, or from both sides at one place). Together that
/// makes the cells independent of how the content happened to be drawn: a road drawn as one long
/// rectangle and a road drawn as segments and junction squares both end up as segments and squares,
/// which is what the path search needs (it keeps one way of entering each cell).
/// </para>
/// <para>
/// Cells are connected wherever their edges lie on a common line (within <see cref="StitchTolerance"/>)
/// and overlap along it; the overlap is the portal a path passes through. That also joins rotated
/// pieces whose edges only nearly meet. Cells whose surfaces differ by more than <see cref="MaxClimb"/>
/// at the portal are not connected, so a deck high above a street does not join it.
/// </para>
/// <para>
/// The mesh is a single layer in the XZ plane: where shapes overlap the later one wins regardless of
/// height, so nothing can be walked under. Shapes of the "Not Walkable" area cut holes and are then
/// dropped.
/// </para>
/// </remarks>
public sealed class NavMeshBuilder
{
    /// <summary>Area indices fit in the bits of an <c>int</c> area mask.</summary>
    public const int MaxAreaCount = 32;

    /// <summary>Index of the predefined "Walkable" area, the default surface.</summary>
    public const int WalkableArea = 0;

    /// <summary>Index of the predefined "Not Walkable" area; shapes of it cut holes into the mesh.</summary>
    public const int NotWalkableArea = 1;

    /// <summary>Index of the predefined "Jump" area.</summary>
    public const int JumpArea = 2;

    // Vertices this close to a cutting line count as on it, so float noise in content coordinates
    // does not leave slivers behind.
    private const double OnLine = 1e-4;
    private const double MinCellArea = 1e-6;
    private const double MinPortalLength = 0.01;
    private const double MergeKeyScale = 1e5;

    // Cuts across long cells closer together than this are not worth a cell of their own.
    private const double MinSplitSpacing = 0.5;

    private readonly List<string> areaNames = ["Walkable", "Not Walkable", "Jump"];
    private readonly List<Cell> shapes = [];

    /// <summary>
    /// How far apart (metres) two edges may be and still be joined by a portal. Only matters for
    /// rotated shapes; axis-aligned content meets exactly.
    /// </summary>
    public float StitchTolerance { get; set; } = 0.05f;

    /// <summary>Largest height step (metres) between two touching cells that still connects them.</summary>
    public float MaxClimb { get; set; } = 0.5f;

    /// <summary>Number of shapes added so far.</summary>
    public int ShapeCount => shapes.Count;

    /// <summary>
    /// Returns the index of the area with this name, defining it first if it is new. New areas get
    /// 3, 4, … up to 31.
    /// </summary>
    /// <exception cref="InvalidOperationException">All 32 area indices are taken.</exception>
    public int DefineArea(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var existing = areaNames.IndexOf(name);
        if (existing >= 0)
        {
            return existing;
        }

        if (areaNames.Count == MaxAreaCount)
        {
            throw new InvalidOperationException($"Cannot define area '{name}': all {MaxAreaCount} areas are in use.");
        }

        areaNames.Add(name);
        return areaNames.Count - 1;
    }

    /// <summary>
    /// Adds a flat rectangle at height <c>center.Y</c>. <paramref name="size"/> is its extent along its
    /// own X and Z axes; <paramref name="yawDegrees"/> turns it about the world Y axis the same way
    /// <see cref="Quaternion.CreateFromYawPitchRoll"/> does (positive yaw turns +Z towards +X).
    /// </summary>
    public void AddRectangle(Vector3 center, Vector2 size, float yawDegrees, int area = WalkableArea)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !float.IsFinite(yawDegrees))
        {
            throw new ArgumentException("Rectangle center and yaw must be finite.", nameof(center));
        }

        if (!(size.X > 0 && size.Y > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Rectangle size must be positive and finite.");
        }

        ValidateArea(area);

        double cx = center.X, cz = center.Z;
        double hx = size.X / 2.0, hz = size.Y / 2.0;
        var yaw = yawDegrees % 360.0;
        if (yaw < 0)
        {
            yaw += 360.0;
        }

        var quarterTurns = Math.Round(yaw / 90.0);
        List<P2> points;
        if (Math.Abs(yaw - quarterTurns * 90.0) < 1e-4)
        {
            // Whole quarter turns: build the corners without sin/cos so that shared edges stay exact.
            if (((long)quarterTurns & 1) == 1)
            {
                (hx, hz) = (hz, hx);
            }

            points = [new(cx - hx, cz - hz), new(cx + hx, cz - hz), new(cx + hx, cz + hz), new(cx - hx, cz + hz)];
        }
        else
        {
            var radians = yaw * Math.PI / 180.0;
            var cos = Math.Cos(radians);
            var sin = Math.Sin(radians);
            points = new List<P2>(4);
            ReadOnlySpan<(double X, double Z)> local = [(-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz)];
            foreach (var (lx, lz) in local)
            {
                points.Add(new P2(cx + lx * cos + lz * sin, cz - lx * sin + lz * cos));
            }
        }

        shapes.Add(new Cell(points, area, 0, 0, center.Y));
    }

    /// <summary>
    /// Adds a convex polygon, wound either way. Its surface is the plane through its vertices (a
    /// best fit if they are not quite planar), so ramps up to a bridge are polygons with sloped heights.
    /// </summary>
    /// <exception cref="ArgumentException">The polygon is not convex, is degenerate or stands vertical.</exception>
    public void AddPolygon(ReadOnlySpan<Vector3> vertices, int area = WalkableArea)
    {
        if (vertices.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three vertices.", nameof(vertices));
        }

        ValidateArea(area);

        // Newell's method gives a stable normal for any planar-ish polygon.
        double nx = 0, ny = 0, nz = 0, sx = 0, sy = 0, sz = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % vertices.Length];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z))
            {
                throw new ArgumentException("Polygon vertices must be finite.", nameof(vertices));
            }

            nx += ((double)a.Y - b.Y) * ((double)a.Z + b.Z);
            ny += ((double)a.Z - b.Z) * ((double)a.X + b.X);
            nz += ((double)a.X - b.X) * ((double)a.Y + b.Y);
            sx += a.X;
            sy += a.Y;
            sz += a.Z;
        }

        var normalLength = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        if (!(Math.Abs(ny) > 1e-3 * normalLength))
        {
            throw new ArgumentException("The polygon is degenerate or stands vertical.", nameof(vertices));
        }

        var slopeX = -nx / ny;
        var slopeZ = -nz / ny;
        var count = vertices.Length;
        var height0 = sy / count - slopeX * (sx / count) - slopeZ * (sz / count);

        var points = new List<P2>(vertices.Length);
        foreach (var v in vertices)
        {
            points.Add(new P2(v.X, v.Z));
        }

        Simplify(points);
        var signedArea = SignedArea(points);
        if (points.Count < 3 || Math.Abs(signedArea) < MinCellArea)
        {
            throw new ArgumentException("The polygon is degenerate.", nameof(vertices));
        }

        if (signedArea < 0)
        {
            points.Reverse();
        }

        if (!IsConvex(points))
        {
            throw new ArgumentException("The polygon is not convex.", nameof(vertices));
        }

        shapes.Add(new Cell(points, area, slopeX, slopeZ, height0));
    }

    /// <summary>Builds the mesh from everything added so far. The builder can be reused afterwards.</summary>
    public NavMesh Build()
    {
        if (!(StitchTolerance >= 0) || !(MaxClimb >= 0))
        {
            throw new InvalidOperationException("StitchTolerance and MaxClimb must not be negative.");
        }

        var cells = CutOverlaps();
        cells.RemoveAll(c => c.Area == NotWalkableArea);
        MergeNeighbours(cells);
        var links = Stitch(cells);
        if (SplitAtJunctions(cells, links))
        {
            links = Stitch(cells);
        }

        return Pack(cells, links);
    }

    private void ValidateArea(int area)
    {
        if ((uint)area >= (uint)areaNames.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, "Define the area before using it.");
        }
    }

    private List<Cell> CutOverlaps()
    {
        var cells = new List<Cell?>(shapes.Count * 2);
        foreach (var shape in shapes)
        {
            // Pieces appended while cutting lie outside this shape, so only the cells that existed
            // before it need testing.
            var existing = cells.Count;
            for (var i = 0; i < existing; i++)
            {
                var cell = cells[i];
                if (cell is null || !BoundsOverlap(cell, shape) || !InteriorsOverlap(cell.Points, shape.Points))
                {
                    continue;
                }

                cells[i] = null;
                Subtract(cell, shape, cells);
            }

            cells.Add(shape.WithPoints([.. shape.Points]));
        }

        var result = new List<Cell>(cells.Count);
        foreach (var cell in cells)
        {
            if (cell is not null)
            {
                result.Add(cell);
            }
        }

        return result;
    }

    private static void Subtract(Cell cell, Cell cutter, List<Cell?> output)
    {
        var remaining = cell.Points;
        var cut = cutter.Points;
        for (var i = 0; i < cut.Count; i++)
        {
            Split(remaining, cut[i], cut[(i + 1) % cut.Count], out var inside, out var outside);
            if (IsUsable(outside))
            {
                output.Add(cell.WithPoints(outside));
            }

            remaining = inside;
            if (!IsUsable(remaining))
            {
                break;
            }
        }
    }

    /// <summary>Splits a convex polygon by the line a→b into the part left of it (inside) and the rest.</summary>
    private static void Split(List<P2> polygon, P2 a, P2 b, out List<P2> inside, out List<P2> outside)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var length = Math.Sqrt(dx * dx + dz * dz);
        inside = new List<P2>(polygon.Count + 1);
        outside = new List<P2>(polygon.Count + 1);
        for (var i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            var sp = (dx * (p.Z - a.Z) - dz * (p.X - a.X)) / length;
            var sq = (dx * (q.Z - a.Z) - dz * (q.X - a.X)) / length;
            if (sp >= -OnLine)
            {
                inside.Add(p);
            }

            if (sp <= OnLine)
            {
                outside.Add(p);
            }

            if ((sp > OnLine && sq < -OnLine) || (sp < -OnLine && sq > OnLine))
            {
                var t = sp / (sp - sq);
                var x = p.X + t * (q.X - p.X);
                var z = p.Z + t * (q.Z - p.Z);
                inside.Add(new P2(x, z));
                outside.Add(new P2(x, z));
            }
        }

        Simplify(inside);
        Simplify(outside);
    }

    private static void MergeNeighbours(List<Cell> cells)
    {
        var edges = new Dictionary<(long, long, long, long), (int Cell, int Edge)>();
        var merged = true;
        while (merged)
        {
            merged = false;
            edges.Clear();
            for (var c = 0; c < cells.Count; c++)
            {
                var points = cells[c].Points;
                for (var e = 0; e < points.Count; e++)
                {
                    edges.TryAdd(EdgeKey(points[e], points[(e + 1) % points.Count]), (c, e));
                }
            }

            var dead = new bool[cells.Count];
            var touched = new bool[cells.Count];
            for (var c = 0; c < cells.Count; c++)
            {
                if (touched[c])
                {
                    continue;
                }

                var cell = cells[c];
                var points = cell.Points;
                for (var e = 0; e < points.Count; e++)
                {
                    if (!edges.TryGetValue(EdgeKey(points[(e + 1) % points.Count], points[e]), out var other)
                        || other.Cell == c || touched[other.Cell] || !cell.SameSurface(cells[other.Cell]))
                    {
                        continue;
                    }

                    var union = TryUnion(points, e, cells[other.Cell].Points, other.Edge);
                    if (union is null)
                    {
                        continue;
                    }

                    cells[c] = cell.WithPoints(union);
                    dead[other.Cell] = true;
                    touched[c] = true;
                    touched[other.Cell] = true;
                    merged = true;
                    break;
                }
            }

            if (merged)
            {
                var kept = 0;
                for (var c = 0; c < cells.Count; c++)
                {
                    if (!dead[c])
                    {
                        cells[kept++] = cells[c];
                    }
                }

                cells.RemoveRange(kept, cells.Count - kept);
            }
        }
    }

    /// <summary>
    /// Cuts cells across at the junctions of their own network. The path search keeps one entry point
    /// per cell, so a road cell that runs through a crossing (the content drew one long road, or a
    /// segment was merged with its junction square) serves only whichever route reached it first and
    /// sends the others the long way round. A cell is cut where a neighbour of its own area meets a
    /// side partway along (more than the cell's width from either end), or where neighbours of its own
    /// area meet it from both sides at the same place. A corner where two sidewalks meet is neither,
    /// so a sidewalk ring stays four cells.
    /// </summary>
    private bool SplitAtJunctions(List<Cell> cells, List<List<Link>> links)
    {
        var onEdge = StitchTolerance + OnLine;
        var split = false;
        var result = new List<Cell>(cells.Count * 2);
        var ends = new List<(int Edge, double Along, P2 Point)>();
        var cuts = new List<(P2 Point, P2 Direction)>();
        for (var c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            var points = cell.Points;

            // Where neighbours of the same area start or stop along each side.
            ends.Clear();
            for (var e = 0; e < points.Count; e++)
            {
                var a = points[e];
                var b = points[(e + 1) % points.Count];
                var length = Distance(a, b);
                var ux = (b.X - a.X) / length;
                var uz = (b.Z - a.Z) / length;
                foreach (var link in links[c])
                {
                    if (cells[link.Target].Area != cell.Area)
                    {
                        continue;
                    }

                    foreach (var q in (ReadOnlySpan<P2>)[link.Left, link.Right])
                    {
                        var t = ux * (q.X - a.X) + uz * (q.Z - a.Z);
                        if (Math.Abs(ux * (q.Z - a.Z) - uz * (q.X - a.X)) <= onEdge && t > MinSplitSpacing && t < length - MinSplitSpacing)
                        {
                            ends.Add((e, t, q));
                        }
                    }
                }
            }

            cuts.Clear();
            foreach (var (edge, t, q) in ends)
            {
                var a = points[edge];
                var b = points[(edge + 1) % points.Count];
                var length = Distance(a, b);
                var ux = (b.X - a.X) / length;
                var uz = (b.Z - a.Z) / length;
                var width = 0.0;
                foreach (var p in points)
                {
                    width = Math.Max(width, ux * (p.Z - a.Z) - uz * (p.X - a.X));
                }

                var partway = t > width + MinSplitSpacing && t < length - width - MinSplitSpacing;
                var crossing = false;
                foreach (var (otherEdge, _, other) in ends)
                {
                    var o0 = points[otherEdge];
                    var o1 = points[(otherEdge + 1) % points.Count];
                    var facing = (ux * (o1.X - o0.X) + uz * (o1.Z - o0.Z)) / Distance(o0, o1);
                    if (facing < -0.99 && Math.Abs(ux * (other.X - q.X) + uz * (other.Z - q.Z)) <= onEdge)
                    {
                        crossing = true;
                        break;
                    }
                }

                if (!partway && !crossing)
                {
                    continue;
                }

                var direction = new P2(-uz, ux);
                var duplicate = false;
                foreach (var (point, existing) in cuts)
                {
                    var sameLine = Math.Abs(existing.X * direction.Z - existing.Z * direction.X) < 1e-6
                        && Math.Abs(existing.X * (q.Z - point.Z) - existing.Z * (q.X - point.X)) < MinSplitSpacing;
                    duplicate |= sameLine;
                }

                if (!duplicate)
                {
                    cuts.Add((q, direction));
                }
            }

            if (cuts.Count == 0)
            {
                result.Add(cell);
                continue;
            }

            split = true;
            var pieces = new List<List<P2>> { points };
            foreach (var (point, direction) in cuts)
            {
                var next = new List<List<P2>>(pieces.Count + 1);
                var through = new P2(point.X + direction.X, point.Z + direction.Z);
                foreach (var piece in pieces)
                {
                    Split(piece, point, through, out var left, out var right);
                    if (IsUsable(left))
                    {
                        next.Add(left);
                    }

                    if (IsUsable(right))
                    {
                        next.Add(right);
                    }
                }

                pieces = next;
            }

            foreach (var piece in pieces)
            {
                result.Add(cell.WithPoints(piece));
            }
        }

        cells.Clear();
        cells.AddRange(result);
        return split;
    }

    private static (long, long, long, long) EdgeKey(P2 from, P2 to) => (
        (long)Math.Round(from.X * MergeKeyScale), (long)Math.Round(from.Z * MergeKeyScale),
        (long)Math.Round(to.X * MergeKeyScale), (long)Math.Round(to.Z * MergeKeyScale));

    /// <summary>
    /// Joins p and q, which share p's edge e (q's edge f runs the other way), if the union is convex.
    /// </summary>
    private static List<P2>? TryUnion(List<P2> p, int e, List<P2> q, int f)
    {
        var union = new List<P2>(p.Count + q.Count - 2);
        for (var i = 1; i <= p.Count; i++)
        {
            union.Add(p[(e + i) % p.Count]);
        }

        for (var i = 2; i < q.Count; i++)
        {
            union.Add(q[(f + i) % q.Count]);
        }

        if (!IsConvex(union))
        {
            return null;
        }

        Simplify(union);
        return union;
    }

    private List<List<Link>> Stitch(List<Cell> cells)
    {
        var links = new List<List<Link>>(cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            links.Add([]);
        }

        double tolerance = StitchTolerance;
        double maxClimb = MaxClimb;
        var order = Enumerable.Range(0, cells.Count).OrderBy(i => cells[i].MinX).ToArray();
        for (var oi = 0; oi < order.Length; oi++)
        {
            var a = cells[order[oi]];
            for (var oj = oi + 1; oj < order.Length; oj++)
            {
                var b = cells[order[oj]];
                if (b.MinX > a.MaxX + tolerance)
                {
                    break;
                }

                if (b.MinZ > a.MaxZ + tolerance || a.MinZ > b.MaxZ + tolerance)
                {
                    continue;
                }

                if (FindPortal(a, b, tolerance, maxClimb, out var left, out var right))
                {
                    // The portal lies on a's edge; seen from b the same segment is crossed the other way.
                    AddLink(links[order[oi]], new Link(order[oj], left, right));
                    AddLink(links[order[oj]], new Link(order[oi], right, left));
                }
            }
        }

        return links;
    }

    private static void AddLink(List<Link> links, Link link)
    {
        // Near-touching rotated pieces can meet along two edges; keep the wider opening.
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].Target == link.Target)
            {
                if (link.Length > links[i].Length)
                {
                    links[i] = link;
                }

                return;
            }
        }

        links.Add(link);
    }

    /// <summary>
    /// Finds where an edge of b runs along an edge of a in the opposite direction. Left and right are as
    /// seen by someone leaving a through the portal (a's vertices wind counter-clockwise in XZ).
    /// </summary>
    private static bool FindPortal(Cell a, Cell b, double tolerance, double maxClimb, out P2 left, out P2 right)
    {
        var bestLength = MinPortalLength;
        left = right = default;
        var found = false;
        var pa = a.Points;
        var pb = b.Points;
        for (var i = 0; i < pa.Count; i++)
        {
            var a0 = pa[i];
            var a1 = pa[(i + 1) % pa.Count];
            var edgeLength = Distance(a0, a1);
            var ux = (a1.X - a0.X) / edgeLength;
            var uz = (a1.Z - a0.Z) / edgeLength;
            for (var j = 0; j < pb.Count; j++)
            {
                var b0 = pb[j];
                var b1 = pb[(j + 1) % pb.Count];
                if (ux * (b1.X - b0.X) + uz * (b1.Z - b0.Z) >= 0)
                {
                    continue;
                }

                var off0 = ux * (b0.Z - a0.Z) - uz * (b0.X - a0.X);
                var off1 = ux * (b1.Z - a0.Z) - uz * (b1.X - a0.X);
                if (Math.Abs(off0) > tolerance || Math.Abs(off1) > tolerance)
                {
                    continue;
                }

                var t0 = ux * (b0.X - a0.X) + uz * (b0.Z - a0.Z);
                var t1 = ux * (b1.X - a0.X) + uz * (b1.Z - a0.Z);
                var lo = Math.Max(0, Math.Min(t0, t1));
                var hi = Math.Min(edgeLength, Math.Max(t0, t1));
                if (hi - lo <= bestLength)
                {
                    continue;
                }

                var from = lo == 0 ? a0 : new P2(a0.X + ux * lo, a0.Z + uz * lo);
                var to = hi == edgeLength ? a1 : new P2(a0.X + ux * hi, a0.Z + uz * hi);
                if (Math.Abs(a.HeightAt(from) - b.HeightAt(from)) > maxClimb
                    || Math.Abs(a.HeightAt(to) - b.HeightAt(to)) > maxClimb)
                {
                    continue;
                }

                bestLength = hi - lo;
                right = from;
                left = to;
                found = true;
            }
        }

        return found;
    }

    private NavMesh Pack(List<Cell> cells, List<List<Link>> links)
    {
        var vertexCount = 0;
        var linkCount = 0;
        for (var c = 0; c < cells.Count; c++)
        {
            vertexCount += cells[c].Points.Count;
            linkCount += links[c].Count;
        }

        var firstVertex = new int[cells.Count + 1];
        var vertX = new float[vertexCount];
        var vertZ = new float[vertexCount];
        var area = new int[cells.Count];
        var slopeX = new float[cells.Count];
        var slopeZ = new float[cells.Count];
        var height0 = new float[cells.Count];
        var firstLink = new int[cells.Count + 1];
        var target = new int[linkCount];
        var leftX = new float[linkCount];
        var leftZ = new float[linkCount];
        var rightX = new float[linkCount];
        var rightZ = new float[linkCount];
        int v = 0, l = 0;
        for (var c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            firstVertex[c] = v;
            foreach (var p in cell.Points)
            {
                vertX[v] = (float)p.X;
                vertZ[v] = (float)p.Z;
                v++;
            }

            area[c] = cell.Area;
            slopeX[c] = (float)cell.SlopeX;
            slopeZ[c] = (float)cell.SlopeZ;
            height0[c] = (float)cell.Height0;
            firstLink[c] = l;
            foreach (var link in links[c])
            {
                target[l] = link.Target;
                leftX[l] = (float)link.Left.X;
                leftZ[l] = (float)link.Left.Z;
                rightX[l] = (float)link.Right.X;
                rightZ[l] = (float)link.Right.Z;
                l++;
            }
        }

        firstVertex[cells.Count] = v;
        firstLink[cells.Count] = l;
        return new NavMesh(
            [.. areaNames], firstVertex, vertX, vertZ, area, slopeX, slopeZ, height0,
            firstLink, target, leftX, leftZ, rightX, rightZ);
    }

    private static bool BoundsOverlap(Cell a, Cell b) =>
        a.MinX < b.MaxX - OnLine && b.MinX < a.MaxX - OnLine && a.MinZ < b.MaxZ - OnLine && b.MinZ < a.MaxZ - OnLine;

    /// <summary>Separating-axis test; polygons that only touch along an edge do not overlap.</summary>
    private static bool InteriorsOverlap(List<P2> a, List<P2> b) => !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);

    private static bool HasSeparatingEdge(List<P2> edgesOf, List<P2> other)
    {
        for (var i = 0; i < edgesOf.Count; i++)
        {
            var p = edgesOf[i];
            var q = edgesOf[(i + 1) % edgesOf.Count];
            var length = Distance(p, q);
            var nx = (q.Z - p.Z) / length;
            var nz = (p.X - q.X) / length;

            // Counter-clockwise winding: (nx, nz) points out of edgesOf, which lies at offsets <= 0.
            var minOther = double.MaxValue;
            foreach (var o in other)
            {
                minOther = Math.Min(minOther, nx * (o.X - p.X) + nz * (o.Z - p.Z));
            }

            if (minOther >= -OnLine)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsUsable(List<P2> polygon) => polygon.Count >= 3 && SignedArea(polygon) > MinCellArea;

    private static double SignedArea(List<P2> polygon)
    {
        var sum = 0.0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            sum += p.X * q.Z - q.X * p.Z;
        }

        return sum / 2;
    }

    private static bool IsConvex(List<P2> polygon)
    {
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var c = polygon[(i + 2) % polygon.Count];
            var cross = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
            if (cross < -1e-7 * Distance(a, b) * Distance(b, c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Drops repeated vertices and vertices that sit on the line through their neighbours.</summary>
    private static void Simplify(List<P2> polygon)
    {
        var changed = true;
        while (changed && polygon.Count >= 3)
        {
            changed = false;
            for (var i = 0; i < polygon.Count && polygon.Count >= 3; i++)
            {
                var prev = polygon[(i + polygon.Count - 1) % polygon.Count];
                var p = polygon[i];
                var next = polygon[(i + 1) % polygon.Count];
                var span = Distance(prev, next);
                var offLine = span > 0
                    ? Math.Abs((next.X - prev.X) * (p.Z - prev.Z) - (next.Z - prev.Z) * (p.X - prev.X)) / span
                    : 0;
                if (Distance(prev, p) < 1e-7 || offLine < 1e-6)
                {
                    polygon.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }

        if (polygon.Count < 3)
        {
            polygon.Clear();
        }
    }

    private static double Distance(P2 a, P2 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return Math.Sqrt(dx * dx + dz * dz);
    }

    private readonly record struct P2(double X, double Z);

    private readonly record struct Link(int Target, P2 Left, P2 Right)
    {
        public double Length => Distance(Left, Right);
    }

    /// <summary>A convex piece of surface, counter-clockwise in XZ, height y = SlopeX·x + SlopeZ·z + Height0.</summary>
    private sealed class Cell
    {
        public Cell(List<P2> points, int area, double slopeX, double slopeZ, double height0)
        {
            Points = points;
            Area = area;
            SlopeX = slopeX;
            SlopeZ = slopeZ;
            Height0 = height0;
            MinX = MinZ = double.MaxValue;
            MaxX = MaxZ = double.MinValue;
            foreach (var p in points)
            {
                MinX = Math.Min(MinX, p.X);
                MinZ = Math.Min(MinZ, p.Z);
                MaxX = Math.Max(MaxX, p.X);
                MaxZ = Math.Max(MaxZ, p.Z);
            }
        }

        public List<P2> Points { get; }

        public int Area { get; }

        public double SlopeX { get; }

        public double SlopeZ { get; }

        public double Height0 { get; }

        public double MinX { get; }

        public double MinZ { get; }

        public double MaxX { get; }

        public double MaxZ { get; }

        public Cell WithPoints(List<P2> points) => new(points, Area, SlopeX, SlopeZ, Height0);

        public double HeightAt(P2 p) => SlopeX * p.X + SlopeZ * p.Z + Height0;

        public bool SameSurface(Cell other) =>
            Area == other.Area && Math.Abs(SlopeX - other.SlopeX) < 1e-9 && Math.Abs(SlopeZ - other.SlopeZ) < 1e-9
            && Math.Abs(Height0 - other.Height0) < 1e-6;
    }
}
