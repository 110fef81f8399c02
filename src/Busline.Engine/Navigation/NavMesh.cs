using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// The walkable surface of a level as non-overlapping convex cells in the XZ plane, each with an area
/// and a (possibly sloped) height, plus the portals between touching cells. Made by
/// <see cref="NavMeshBuilder"/>; immutable afterwards.
/// </summary>
/// <remarks>
/// Queries reuse search buffers owned by the mesh so that they allocate nothing, which makes a mesh
/// single-threaded: query it from the game thread only. Area masks have bit <c>i</c> set to allow
/// area <c>i</c>; <see cref="AllAreas"/> allows every area.
/// </remarks>
public sealed class NavMesh
{
    /// <summary>Area mask that allows every area.</summary>
    public const int AllAreas = -1;

    /// <summary>
    /// How far (horizontally, metres) the start and end of <see cref="CalculatePath"/> may lie off the
    /// mesh; they are snapped onto it.
    /// </summary>
    public const float PathSnapDistance = 2f;

    // Points this close outside a cell still count as in it, so points on shared edges and corners
    // produced by float arithmetic find their cell.
    private const float InsideTolerance = 1e-4f;
    private const int MaxGridSide = 1024;

    private readonly string[] areaNames;

    private readonly int[] cellFirstVertex;
    private readonly float[] vertX;
    private readonly float[] vertZ;

    // Inward unit normal and offset of edge i (vertex i to i + 1): inside where nx·x + nz·z >= d.
    private readonly float[] edgeNX;
    private readonly float[] edgeNZ;
    private readonly float[] edgeD;

    private readonly int[] cellArea;
    private readonly float[] slopeX;
    private readonly float[] slopeZ;
    private readonly float[] height0;

    private readonly int[] cellFirstLink;
    private readonly PortalLink[] links;
    private readonly int[] linkSource;

    private readonly float gridMinX;
    private readonly float gridMinZ;
    private readonly float inverseBucketSize;
    private readonly int gridWidth;
    private readonly int gridHeight;
    private readonly int[] bucketFirst;
    private readonly int[] bucketCells;

    // Search state per cell. Entries count only while their stamps equal the current generation, so
    // nothing is cleared between queries.
    private readonly SearchNode[] nodes;
    private readonly HeapEntry[] heap;
    private int heapCount;
    private int generation;

    // Per cell: already looked at by the current SamplePosition.
    private readonly int[] visitStamp;

    // Cells along the last path and the portals between them; portal 0 is the start, the last the end.
    private readonly int[] corridor;
    private readonly float[] portalLeftX;
    private readonly float[] portalLeftZ;
    private readonly float[] portalRightX;
    private readonly float[] portalRightZ;

    internal NavMesh(
        string[] areaNames,
        int[] cellFirstVertex,
        float[] vertX,
        float[] vertZ,
        int[] cellArea,
        float[] slopeX,
        float[] slopeZ,
        float[] height0,
        int[] cellFirstLink,
        int[] linkTarget,
        float[] linkLeftX,
        float[] linkLeftZ,
        float[] linkRightX,
        float[] linkRightZ)
    {
        this.areaNames = areaNames;
        this.cellFirstVertex = cellFirstVertex;
        this.vertX = vertX;
        this.vertZ = vertZ;
        this.cellArea = cellArea;
        this.slopeX = slopeX;
        this.slopeZ = slopeZ;
        this.height0 = height0;
        this.cellFirstLink = cellFirstLink;
        links = new PortalLink[linkTarget.Length];
        linkSource = new int[linkTarget.Length];
        for (var c = 0; c < cellArea.Length; c++)
        {
            for (var l = cellFirstLink[c]; l < cellFirstLink[c + 1]; l++)
            {
                linkSource[l] = c;
            }
        }

        for (var l = 0; l < links.Length; l++)
        {
            var spanX = linkLeftX[l] - linkRightX[l];
            var spanZ = linkLeftZ[l] - linkRightZ[l];
            links[l] = new PortalLink(
                linkTarget[l], 1 << cellArea[linkTarget[l]], linkRightX[l], linkRightZ[l], spanX, spanZ, 1f / (spanX * spanX + spanZ * spanZ));
        }

        var cellCount = cellArea.Length;
        CellCount = cellCount;
        var minX = new float[cellCount];
        var minZ = new float[cellCount];
        var maxX = new float[cellCount];
        var maxZ = new float[cellCount];
        edgeNX = new float[vertX.Length];
        edgeNZ = new float[vertX.Length];
        edgeD = new float[vertX.Length];
        for (var c = 0; c < cellCount; c++)
        {
            int first = cellFirstVertex[c], end = cellFirstVertex[c + 1];
            minX[c] = minZ[c] = float.MaxValue;
            maxX[c] = maxZ[c] = float.MinValue;
            for (var v = first; v < end; v++)
            {
                var next = v + 1 == end ? first : v + 1;
                double dx = vertX[next] - vertX[v], dz = vertZ[next] - vertZ[v];
                var length = Math.Sqrt(dx * dx + dz * dz);
                var nx = -dz / length;
                var nz = dx / length;
                edgeNX[v] = (float)nx;
                edgeNZ[v] = (float)nz;
                edgeD[v] = (float)(nx * vertX[v] + nz * vertZ[v]);
                minX[c] = Math.Min(minX[c], vertX[v]);
                minZ[c] = Math.Min(minZ[c], vertZ[v]);
                maxX[c] = Math.Max(maxX[c], vertX[v]);
                maxZ[c] = Math.Max(maxZ[c], vertZ[v]);
            }
        }

        BuildGrid(minX, minZ, maxX, maxZ, out gridMinX, out gridMinZ, out inverseBucketSize, out gridWidth, out gridHeight, out bucketFirst, out bucketCells);

        nodes = new SearchNode[cellCount];
        heap = new HeapEntry[cellCount];
        visitStamp = new int[cellCount];
        corridor = new int[cellCount];
        portalLeftX = new float[cellCount + 1];
        portalLeftZ = new float[cellCount + 1];
        portalRightX = new float[cellCount + 1];
        portalRightZ = new float[cellCount + 1];
    }

    /// <summary>Number of convex cells the mesh is made of.</summary>
    public int CellCount { get; }

    /// <summary>Number of defined areas; valid area indices are 0 to <c>AreaCount - 1</c>.</summary>
    public int AreaCount => areaNames.Length;

    /// <summary>Index of the area with this name (case-sensitive), or -1 if there is none.</summary>
    public int AreaFromName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Array.IndexOf(areaNames, name);
    }

    /// <summary>Name of the area with this index, or null if there is none.</summary>
    public string? AreaName(int index) => (uint)index < (uint)areaNames.Length ? areaNames[index] : null;

    /// <summary>Area mask allowing exactly the named areas.</summary>
    /// <exception cref="ArgumentException">A name is not an area of this mesh (a typo would otherwise silently block every path).</exception>
    public int GetAreaMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var index = AreaFromName(name);
            if (index < 0)
            {
                throw new ArgumentException($"Unknown navigation area '{name}'.", nameof(names));
            }

            mask |= 1 << index;
        }

        return mask;
    }

    /// <summary>
    /// Finds the point of the mesh, restricted to the areas in <paramref name="areaMask"/>, horizontally
    /// closest to <paramref name="position"/> and no further than <paramref name="maxDistance"/>. The
    /// height of <paramref name="position"/> is ignored; the hit carries the surface height.
    /// </summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        float x = position.X, z = position.Z;
        if (!(maxDistance >= 0) || !float.IsFinite(x) || !float.IsFinite(z) || areaMask == 0)
        {
            return false;
        }

        var cell = FindCell(x, z, areaMask);
        if (cell >= 0)
        {
            hit = new NavMeshHit(new Vector3(x, HeightAt(cell, x, z), z), 0f, cellArea[cell], cell);
            return true;
        }

        if (maxDistance == 0)
        {
            return false;
        }

        var bx0 = BucketColumn(x - maxDistance);
        var bx1 = BucketColumn(x + maxDistance);
        var bz0 = BucketRow(z - maxDistance);
        var bz1 = BucketRow(z + maxDistance);
        var stamp = NextGeneration();
        var bestDistanceSquared = maxDistance * maxDistance;
        var bestCell = -1;
        float bestX = 0, bestZ = 0;
        for (var bz = bz0; bz <= bz1; bz++)
        {
            for (var bx = bx0; bx <= bx1; bx++)
            {
                var bucket = bz * gridWidth + bx;
                for (var k = bucketFirst[bucket]; k < bucketFirst[bucket + 1]; k++)
                {
                    var c = bucketCells[k];
                    if (visitStamp[c] == stamp)
                    {
                        continue;
                    }

                    visitStamp[c] = stamp;
                    if (((areaMask >> cellArea[c]) & 1) == 0)
                    {
                        continue;
                    }

                    var distanceSquared = ClosestPointInCell(c, x, z, out var px, out var pz);
                    if (distanceSquared <= bestDistanceSquared)
                    {
                        bestDistanceSquared = distanceSquared;
                        bestCell = c;
                        bestX = px;
                        bestZ = pz;
                    }
                }
            }
        }

        if (bestCell < 0)
        {
            return false;
        }

        var distance = MathF.Sqrt(bestDistanceSquared);
        hit = new NavMeshHit(new Vector3(bestX, HeightAt(bestCell, bestX, bestZ), bestZ), distance, cellArea[bestCell], bestCell);
        return true;
    }

    /// <summary>
    /// Finds the shortest path over the cells allowed by <paramref name="areaMask"/> and stores its
    /// corners in <paramref name="path"/>: the start snapped onto the mesh, the points where the path
    /// turns around a cell corner, the end snapped onto the mesh.
    /// </summary>
    /// <returns>
    /// False, with an invalid, empty path, when the start or end lies more than
    /// <see cref="PathSnapDistance"/> off the allowed areas or the two are not connected.
    /// </returns>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!SamplePosition(from, out var start, PathSnapDistance, areaMask)
            || !SamplePosition(to, out var end, PathSnapDistance, areaMask))
        {
            return false;
        }

        int portalCount;
        if (start.Cell == end.Cell)
        {
            corridor[0] = start.Cell;
            portalCount = 2;
        }
        else if (Search(start.Cell, start.Position, end.Cell, end.Position, areaMask))
        {
            portalCount = CollectPortals(end.Cell);
        }
        else
        {
            return false;
        }

        SetPortal(0, start.Position.X, start.Position.Z, start.Position.X, start.Position.Z);
        SetPortal(portalCount - 1, end.Position.X, end.Position.Z, end.Position.X, end.Position.Z);
        PullString(portalCount, start.Position, end.Position, path);
        path.Status = NavMeshPathStatus.PathComplete;
        return true;
    }

    /// <summary>
    /// A* over cells. A cell is entered at the point of its portal that lies on the way to the goal
    /// (where the line from the previous entry point to the goal, or to its mirror image, meets the
    /// portal), so costs follow the real walking distance far better than cell centres or portal
    /// midpoints would. Each cell keeps one entry point, the first that reaches it best; the builder
    /// cuts cells at junctions so that a cell is not needed by two routes from different sides.
    /// </summary>
    private bool Search(int startCell, Vector3 startPosition, int goalCell, Vector3 goalPosition, int areaMask)
    {
        var stamp = NextGeneration();
        var nodes = this.nodes;
        var links = this.links;
        var firstLink = cellFirstLink;
        float gx = goalPosition.X, gz = goalPosition.Z;
        heapCount = 0;
        ref var start = ref nodes[startCell];
        var open = 2 * stamp;
        var closed = open + 1;
        start.State = open;
        start.Cost = 0f;
        start.EntryX = startPosition.X;
        start.EntryZ = startPosition.Z;
        start.ParentLink = -1;
        start.Estimate = Length(gx - startPosition.X, gz - startPosition.Z);
        SiftUp(heapCount++, startCell, start.Estimate);

        while (heapCount > 0)
        {
            var cell = PopMin();
            if (cell == goalCell)
            {
                return true;
            }

            ref var node = ref nodes[cell];
            node.State = closed;
            float ex = node.EntryX, ez = node.EntryZ, cost = node.Cost;
            var lastLink = firstLink[cell + 1];
            for (var l = firstLink[cell]; l < lastLink; l++)
            {
                ref readonly var link = ref links[l];
                if ((link.TargetAreaBit & areaMask) == 0)
                {
                    continue;
                }

                ref var next = ref nodes[link.Target];
                if (next.State == closed)
                {
                    continue;
                }

                // Where the segment from the entry point to the goal (mirrored if both lie on the same
                // side) crosses the portal line: the cheapest way through this portal.
                float erx = ex - link.RightX, erz = ez - link.RightZ, grx = gx - link.RightX, grz = gz - link.RightZ;
                var entryAlong = (erx * link.SpanX + erz * link.SpanZ) * link.InverseSpanSquared;
                var goalAlong = (grx * link.SpanX + grz * link.SpanZ) * link.InverseSpanSquared;
                var entryOff = MathF.Abs(erx * link.SpanZ - erz * link.SpanX);
                var offSum = entryOff + MathF.Abs(grx * link.SpanZ - grz * link.SpanX);
                var t = offSum > 0f ? entryAlong + (goalAlong - entryAlong) * (entryOff / offSum) : entryAlong;
                t = t < 0f ? 0f : t > 1f ? 1f : t;
                var px = link.RightX + link.SpanX * t;
                var pz = link.RightZ + link.SpanZ * t;
                var nextCost = cost + Length(px - ex, pz - ez);
                var nextEstimate = nextCost + Length(gx - px, gz - pz);

                int heapIndex;
                if (next.State == open)
                {
                    if (nextEstimate >= next.Estimate)
                    {
                        continue;
                    }

                    heapIndex = next.HeapIndex;
                }
                else
                {
                    next.State = open;
                    heapIndex = heapCount++;
                }

                next.Cost = nextCost;
                next.Estimate = nextEstimate;
                next.EntryX = px;
                next.EntryZ = pz;
                next.ParentLink = l;
                SiftUp(heapIndex, link.Target, nextEstimate);
            }
        }

        return false;
    }

    /// <summary>Walks back from the goal, filling the corridor and portals 1..n-2; returns the portal count n.</summary>
    private int CollectPortals(int goalCell)
    {
        var length = 0;
        for (var c = goalCell; c >= 0; c = ParentOf(c))
        {
            length++;
        }

        var i = length - 1;
        for (var c = goalCell; c >= 0; c = ParentOf(c), i--)
        {
            corridor[i] = c;
            if (i > 0)
            {
                ref readonly var link = ref links[nodes[c].ParentLink];
                SetPortal(i, link.RightX + link.SpanX, link.RightZ + link.SpanZ, link.RightX, link.RightZ);
            }
        }

        return length + 1;
    }

    private int ParentOf(int cell) => nodes[cell].ParentLink < 0 ? -1 : linkSource[nodes[cell].ParentLink];

    private void SetPortal(int index, float leftX, float leftZ, float rightX, float rightZ)
    {
        portalLeftX[index] = leftX;
        portalLeftZ[index] = leftZ;
        portalRightX[index] = rightX;
        portalRightZ[index] = rightZ;
    }

    /// <summary>
    /// The funnel: keeps the widest wedge from the last corner (the apex) that still passes through every
    /// portal so far. When a portal's end crosses over the other side of the wedge, that side's point
    /// is where the path must turn, and it becomes the new apex.
    /// </summary>
    private void PullString(int portalCount, Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.AddCorner(start);
        float apexX = start.X, apexZ = start.Z;
        float leftX = apexX, leftZ = apexZ, rightX = apexX, rightZ = apexZ;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < portalCount; i++)
        {
            float lx = portalLeftX[i], lz = portalLeftZ[i], rx = portalRightX[i], rz = portalRightZ[i];

            // Right side narrows when the new right end is not further clockwise.
            if (Cross(rightX - apexX, rightZ - apexZ, rx - apexX, rz - apexZ) >= 0f)
            {
                if ((apexX == rightX && apexZ == rightZ) || Cross(rx - apexX, rz - apexZ, leftX - apexX, leftZ - apexZ) > 0f)
                {
                    rightX = rx;
                    rightZ = rz;
                    rightIndex = i;
                }
                else
                {
                    AddTurn(path, leftX, leftZ, leftIndex, portalCount, end);
                    apexX = rightX = leftX;
                    apexZ = rightZ = leftZ;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Left side narrows when the new left end is not further counter-clockwise.
            if (Cross(lx - apexX, lz - apexZ, leftX - apexX, leftZ - apexZ) >= 0f)
            {
                if ((apexX == leftX && apexZ == leftZ) || Cross(rightX - apexX, rightZ - apexZ, lx - apexX, lz - apexZ) > 0f)
                {
                    leftX = lx;
                    leftZ = lz;
                    leftIndex = i;
                }
                else
                {
                    AddTurn(path, rightX, rightZ, rightIndex, portalCount, end);
                    apexX = leftX = rightX;
                    apexZ = leftZ = rightZ;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        if (path.CornerCount == 1)
        {
            // Start and end coincide; a path still reads start, end.
            path.AddCorner(end);
        }
        else
        {
            AppendCorner(path, end);
        }
    }

    private void AddTurn(NavMeshPath path, float x, float z, int portalIndex, int portalCount, Vector3 end)
    {
        if (portalIndex == 0)
        {
            return;
        }

        float y;
        if (portalIndex == portalCount - 1)
        {
            y = end.Y;
        }
        else
        {
            // A turn sits on the portal between two cells; stand on the higher one, as on a kerb.
            y = MathF.Max(HeightAt(corridor[portalIndex - 1], x, z), HeightAt(corridor[portalIndex], x, z));
        }

        AppendCorner(path, new Vector3(x, y, z));
    }

    /// <summary>
    /// Adds a corner after the last one, dropping the last one if it is not a real turn: the funnel
    /// reports portal ends that lie exactly on the straight line, as along a kerb, and repeats.
    /// </summary>
    private static void AppendCorner(NavMeshPath path, Vector3 corner)
    {
        var last = path.LastCorner;
        if (last.X == corner.X && last.Z == corner.Z)
        {
            if (path.CornerCount > 1)
            {
                path.ReplaceLastCorner(corner);
            }

            return;
        }

        if (path.CornerCount > 1)
        {
            // Within a tenth of a millimetre of the straight line from the corner before: no turn.
            var before = path.Corners[^2];
            float ax = last.X - before.X, az = last.Z - before.Z, cx = corner.X - before.X, cz = corner.Z - before.Z;
            var cross = Cross(cx, cz, ax, az);
            if (ax * (corner.X - last.X) + az * (corner.Z - last.Z) > 0f && cross * cross <= 1e-8f * (cx * cx + cz * cz))
            {
                path.ReplaceLastCorner(corner);
                return;
            }
        }

        path.AddCorner(corner);
    }

    private int FindCell(float x, float z, int areaMask)
    {
        var fx = (x - gridMinX) * inverseBucketSize;
        var fz = (z - gridMinZ) * inverseBucketSize;
        if (!(fx >= 0f && fx < gridWidth && fz >= 0f && fz < gridHeight))
        {
            return -1;
        }

        var bucket = (int)fz * gridWidth + (int)fx;
        for (var k = bucketFirst[bucket]; k < bucketFirst[bucket + 1]; k++)
        {
            var c = bucketCells[k];
            if (((areaMask >> cellArea[c]) & 1) != 0 && Contains(c, x, z))
            {
                return c;
            }
        }

        return -1;
    }

    private bool Contains(int cell, float x, float z)
    {
        for (var v = cellFirstVertex[cell]; v < cellFirstVertex[cell + 1]; v++)
        {
            if (edgeNX[v] * x + edgeNZ[v] * z < edgeD[v] - InsideTolerance)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Squared horizontal distance from (x, z) to the cell, and the closest point in it.</summary>
    private float ClosestPointInCell(int cell, float x, float z, out float closestX, out float closestZ)
    {
        closestX = x;
        closestZ = z;
        if (Contains(cell, x, z))
        {
            return 0f;
        }

        var best = float.MaxValue;
        int first = cellFirstVertex[cell], end = cellFirstVertex[cell + 1];
        for (var v = first; v < end; v++)
        {
            var next = v + 1 == end ? first : v + 1;
            float ax = vertX[v], az = vertZ[v];
            float abx = vertX[next] - ax, abz = vertZ[next] - az;
            var t = Math.Clamp(((x - ax) * abx + (z - az) * abz) / (abx * abx + abz * abz), 0f, 1f);
            var px = ax + abx * t;
            var pz = az + abz * t;
            var distanceSquared = (x - px) * (x - px) + (z - pz) * (z - pz);
            if (distanceSquared < best)
            {
                best = distanceSquared;
                closestX = px;
                closestZ = pz;
            }
        }

        return best;
    }

    private float HeightAt(int cell, float x, float z) => slopeX[cell] * x + slopeZ[cell] * z + height0[cell];

    private int BucketColumn(float x) => ClampToGrid((x - gridMinX) * inverseBucketSize, gridWidth);

    private int BucketRow(float z) => ClampToGrid((z - gridMinZ) * inverseBucketSize, gridHeight);

    /// <summary>
    /// A uniform grid over the mesh bounds listing, per bucket, the cells whose bounds touch it. Buckets
    /// are sized to hold about one cell each so that finding the cell under a point tests only a few.
    /// </summary>
    private static void BuildGrid(
        float[] minX, float[] minZ, float[] maxX, float[] maxZ,
        out float originX, out float originZ, out float inverseSize, out int width, out int height,
        out int[] first, out int[] cells)
    {
        var count = minX.Length;
        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue;
        for (var c = 0; c < count; c++)
        {
            loX = Math.Min(loX, minX[c]);
            loZ = Math.Min(loZ, minZ[c]);
            hiX = Math.Max(hiX, maxX[c]);
            hiZ = Math.Max(hiZ, maxZ[c]);
        }

        if (count == 0)
        {
            loX = loZ = 0f;
            hiX = hiZ = 1f;
        }

        // A margin so that points on the outermost edges still land in a bucket.
        const float margin = 0.01f;
        originX = loX - margin;
        originZ = loZ - margin;
        var spanX = hiX - loX + 2 * margin;
        var spanZ = hiZ - loZ + 2 * margin;
        var size = MathF.Sqrt(spanX * spanZ / Math.Max(count, 1));
        size = Math.Max(size, Math.Max(spanX, spanZ) / MaxGridSide);
        width = Math.Clamp((int)MathF.Ceiling(spanX / size), 1, MaxGridSide);
        height = Math.Clamp((int)MathF.Ceiling(spanZ / size), 1, MaxGridSide);
        inverseSize = 1f / size;

        // Out parameters cannot be captured by the local function below.
        float gridX = originX, gridZ = originZ, inverse = inverseSize;
        int gridW = width, gridH = height;

        first = new int[width * height + 1];
        for (var c = 0; c < count; c++)
        {
            CellBuckets(c, out var x0, out var x1, out var z0, out var z1);
            for (var bz = z0; bz <= z1; bz++)
            {
                for (var bx = x0; bx <= x1; bx++)
                {
                    first[bz * width + bx + 1]++;
                }
            }
        }

        for (var b = 0; b < width * height; b++)
        {
            first[b + 1] += first[b];
        }

        cells = new int[first[^1]];
        var fill = (int[])first.Clone();
        for (var c = 0; c < count; c++)
        {
            CellBuckets(c, out var x0, out var x1, out var z0, out var z1);
            for (var bz = z0; bz <= z1; bz++)
            {
                for (var bx = x0; bx <= x1; bx++)
                {
                    cells[fill[bz * width + bx]++] = c;
                }
            }
        }

        void CellBuckets(int c, out int x0, out int x1, out int z0, out int z1)
        {
            x0 = ClampToGrid((minX[c] - InsideTolerance - gridX) * inverse, gridW);
            x1 = ClampToGrid((maxX[c] + InsideTolerance - gridX) * inverse, gridW);
            z0 = ClampToGrid((minZ[c] - InsideTolerance - gridZ) * inverse, gridH);
            z1 = ClampToGrid((maxZ[c] + InsideTolerance - gridZ) * inverse, gridH);
        }
    }

    private static int ClampToGrid(float f, int count) => f <= 0f ? 0 : f >= count - 1 ? count - 1 : (int)f;

    private int NextGeneration()
    {
        // Search states hold twice the generation, so wrap before that overflows.
        if (generation == int.MaxValue / 2)
        {
            Array.Clear(nodes);
            Array.Clear(visitStamp);
            generation = 0;
        }

        return ++generation;
    }

    // A four-way heap: half the levels of a binary one, and a pop's unpredictable branches cost more
    // than the extra comparisons.
    private int PopMin()
    {
        var heap = this.heap;
        var top = heap[0].Cell;
        var count = --heapCount;
        if (count > 0)
        {
            var last = heap[count];
            var i = 0;
            while (true)
            {
                var child = 4 * i + 1;
                if (child >= count)
                {
                    break;
                }

                var best = child;
                var bestKey = heap[child].Key;
                var end = Math.Min(child + 4, count);
                for (var k = child + 1; k < end; k++)
                {
                    var key = heap[k].Key;
                    best = key < bestKey ? k : best;
                    bestKey = key < bestKey ? key : bestKey;
                }

                if (bestKey >= last.Key)
                {
                    break;
                }

                heap[i] = heap[best];
                nodes[heap[i].Cell].HeapIndex = i;
                i = best;
            }

            heap[i] = last;
            nodes[last.Cell].HeapIndex = i;
        }

        return top;
    }

    private void SiftUp(int i, int cell, float key)
    {
        var heap = this.heap;
        while (i > 0)
        {
            var parent = (i - 1) >> 2;
            if (heap[parent].Key <= key)
            {
                break;
            }

            heap[i] = heap[parent];
            nodes[heap[i].Cell].HeapIndex = i;
            i = parent;
        }

        heap[i] = new HeapEntry(key, cell);
        nodes[cell].HeapIndex = i;
    }

    private static float Cross(float ax, float az, float bx, float bz) => ax * bz - az * bx;

    private static float Length(float x, float z) => MathF.Sqrt(x * x + z * z);

    /// <summary>A portal as seen from the cell it leaves: right end, right-to-left span, target cell.</summary>
    private readonly struct PortalLink(int target, int targetAreaBit, float rightX, float rightZ, float spanX, float spanZ, float inverseSpanSquared)
    {
        public readonly int Target = target;
        public readonly int TargetAreaBit = targetAreaBit;
        public readonly float RightX = rightX;
        public readonly float RightZ = rightZ;
        public readonly float SpanX = spanX;
        public readonly float SpanZ = spanZ;
        public readonly float InverseSpanSquared = inverseSpanSquared;
    }

    private struct SearchNode
    {
        // Twice the generation while open, one more once closed.
        public int State;
        public int HeapIndex;
        public int ParentLink;
        public float Cost;
        public float Estimate;
        public float EntryX;
        public float EntryZ;
    }

    private readonly struct HeapEntry(float key, int cell)
    {
        public readonly float Key = key;
        public readonly int Cell = cell;
    }
}
