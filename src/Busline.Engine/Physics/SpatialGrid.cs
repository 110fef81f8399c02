namespace Busline.Engine;

/// <summary>
/// A hashed uniform grid over the ground plane. Items (colliders with an x/z box) are entered into every
/// cell their box covers; a counting sort by cell hash then packs the entries of each bucket together, so
/// building is linear in the number of entries. Items that would cover too many cells (ground slabs, huge
/// plazas) are kept aside and tested against everything instead.
/// PERF: every array is kept between builds and only grows; a warm grid allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Items covering more cells than this go to the oversized list.</summary>
    private const int MaxCellsPerItem = 256;

    /// <summary>Cell coordinates are clamped to this, so far-away or broken positions cannot overflow.</summary>
    private const float CellLimit = 1_000_000f;

    private readonly float cellSize;
    private readonly float invCell;

    private Collider?[] items = new Collider?[64];
    private float[] minX = new float[64];
    private float[] minZ = new float[64];
    private float[] maxX = new float[64];
    private float[] maxZ = new float[64];
    private bool[] big = new bool[64];

    private int[] entryItem = new int[128];
    private int[] entryCx = new int[128];
    private int[] entryCz = new int[128];
    private int[] entryBucket = new int[128];
    private int entryCount;

    private int[] sortedItem = new int[128];
    private int[] sortedCx = new int[128];
    private int[] sortedCz = new int[128];
    private int[] bucketStart = new int[65];
    private int[] cursor = new int[64];
    private int mask = 63;

    private int[] oversized = new int[8];

    public SpatialGrid(float cellSize)
    {
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
    }

    public int Count { get; private set; }

    public int OversizedCount { get; private set; }

    public float CellSize => cellSize;

    /// <summary>Box around every item's box (valid when <see cref="Count"/> is above zero).</summary>
    public float BoundsMinX { get; private set; }

    public float BoundsMinZ { get; private set; }

    public float BoundsMaxX { get; private set; }

    public float BoundsMaxZ { get; private set; }

    public Collider Item(int index) => items[index]!;

    public int OversizedItem(int index) => oversized[index];

    public float ItemMinX(int index) => minX[index];

    public float ItemMinZ(int index) => minZ[index];

    public float ItemMaxX(int index) => maxX[index];

    public float ItemMaxZ(int index) => maxZ[index];

    public int Cell(float v)
    {
        var f = v * invCell;
        if (!(f > -CellLimit))
        {
            // Also catches NaN.
            f = -CellLimit;
        }
        else if (f > CellLimit)
        {
            f = CellLimit;
        }

        return (int)MathF.Floor(f);
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        entryCount = 0;
        OversizedCount = 0;
    }

    public void Add(Collider c, float x0, float z0, float x1, float z1)
    {
        if (Count == items.Length)
        {
            var n = items.Length * 2;
            Array.Resize(ref items, n);
            Array.Resize(ref minX, n);
            Array.Resize(ref minZ, n);
            Array.Resize(ref maxX, n);
            Array.Resize(ref maxZ, n);
            Array.Resize(ref big, n);
        }

        var index = Count++;
        items[index] = c;
        minX[index] = x0;
        minZ[index] = z0;
        maxX[index] = x1;
        maxZ[index] = z1;
        big[index] = false;
        if (index == 0)
        {
            BoundsMinX = x0;
            BoundsMinZ = z0;
            BoundsMaxX = x1;
            BoundsMaxZ = z1;
        }
        else
        {
            BoundsMinX = MathF.Min(BoundsMinX, x0);
            BoundsMinZ = MathF.Min(BoundsMinZ, z0);
            BoundsMaxX = MathF.Max(BoundsMaxX, x1);
            BoundsMaxZ = MathF.Max(BoundsMaxZ, z1);
        }

        int cx0 = Cell(x0), cz0 = Cell(z0), cx1 = Cell(x1), cz1 = Cell(z1);
        if ((long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxCellsPerItem)
        {
            if (OversizedCount == oversized.Length)
            {
                Array.Resize(ref oversized, oversized.Length * 2);
            }

            oversized[OversizedCount++] = index;
            big[index] = true;
            return;
        }

        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                if (entryCount == entryItem.Length)
                {
                    var n = entryItem.Length * 2;
                    Array.Resize(ref entryItem, n);
                    Array.Resize(ref entryCx, n);
                    Array.Resize(ref entryCz, n);
                    Array.Resize(ref entryBucket, n);
                }

                entryItem[entryCount] = index;
                entryCx[entryCount] = cx;
                entryCz[entryCount] = cz;
                entryCount++;
            }
        }
    }

    /// <summary>Packs the entries by bucket. Call after the last <see cref="Add"/> and before any query.</summary>
    public void Build()
    {
        var buckets = 64;
        while (buckets < entryCount * 2)
        {
            buckets <<= 1;
        }

        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[buckets + 1];
            cursor = new int[buckets];
        }

        if (sortedItem.Length < entryCount)
        {
            sortedItem = new int[entryItem.Length];
            sortedCx = new int[entryItem.Length];
            sortedCz = new int[entryItem.Length];
        }

        mask = buckets - 1;
        Array.Clear(bucketStart, 0, buckets + 1);
        for (var e = 0; e < entryCount; e++)
        {
            var b = Hash(entryCx[e], entryCz[e]);
            entryBucket[e] = b;
            bucketStart[b + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            cursor[b] = bucketStart[b];
        }

        for (var e = 0; e < entryCount; e++)
        {
            var at = cursor[entryBucket[e]]++;
            sortedItem[at] = entryItem[e];
            sortedCx[at] = entryCx[e];
            sortedCz[at] = entryCz[e];
        }
    }

    /// <summary>Range of sorted entries in the bucket of a cell; entries of other cells may share it.</summary>
    public void Bucket(int cx, int cz, out int start, out int end)
    {
        var b = Hash(cx, cz);
        start = bucketStart[b];
        end = bucketStart[b + 1];
    }

    public bool EntryIn(int sorted, int cx, int cz) => sortedCx[sorted] == cx && sortedCz[sorted] == cz;

    public int EntryItem(int sorted) => sortedItem[sorted];

    /// <summary>Every pair of items whose boxes overlap, each pair once.</summary>
    public void CollectSelfPairs(PairBuffer output)
    {
        var buckets = mask + 1;
        for (var b = 0; b < buckets; b++)
        {
            var start = bucketStart[b];
            var end = bucketStart[b + 1];
            for (var i = start; i < end - 1; i++)
            {
                var ii = sortedItem[i];
                var cx = sortedCx[i];
                var cz = sortedCz[i];
                for (var j = i + 1; j < end; j++)
                {
                    if (sortedCx[j] != cx || sortedCz[j] != cz)
                    {
                        continue;
                    }

                    var jj = sortedItem[j];
                    if (!Overlaps(ii, jj))
                    {
                        continue;
                    }

                    // Both boxes cover every cell of their intersection; report the pair only in the
                    // cell holding the intersection's low corner, so it comes out once.
                    if (Cell(MathF.Max(minX[ii], minX[jj])) != cx || Cell(MathF.Max(minZ[ii], minZ[jj])) != cz)
                    {
                        continue;
                    }

                    output.Add(items[ii]!, items[jj]!);
                }
            }
        }

        for (var o = 0; o < OversizedCount; o++)
        {
            var oi = oversized[o];
            for (var k = 0; k < Count; k++)
            {
                if (k == oi || (big[k] && k < oi) || !Overlaps(oi, k))
                {
                    continue;
                }

                output.Add(items[oi]!, items[k]!);
            }
        }
    }

    /// <summary>Every item whose box overlaps the given box, each once, as pairs (query, item).</summary>
    public void CollectOverlaps(Collider query, float x0, float z0, float x1, float z1, PairBuffer output)
    {
        if (Count == 0)
        {
            return;
        }

        int cx0 = Cell(x0), cz0 = Cell(z0), cx1 = Cell(x1), cz1 = Cell(z1);
        if ((long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxCellsPerItem)
        {
            for (var k = 0; k < Count; k++)
            {
                if (Overlaps(k, x0, z0, x1, z1))
                {
                    output.Add(query, items[k]!);
                }
            }

            return;
        }

        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                Bucket(cx, cz, out var start, out var end);
                for (var s = start; s < end; s++)
                {
                    if (sortedCx[s] != cx || sortedCz[s] != cz)
                    {
                        continue;
                    }

                    var k = sortedItem[s];
                    if (!Overlaps(k, x0, z0, x1, z1) ||
                        Cell(MathF.Max(minX[k], x0)) != cx || Cell(MathF.Max(minZ[k], z0)) != cz)
                    {
                        continue;
                    }

                    output.Add(query, items[k]!);
                }
            }
        }

        for (var o = 0; o < OversizedCount; o++)
        {
            var k = oversized[o];
            if (Overlaps(k, x0, z0, x1, z1))
            {
                output.Add(query, items[k]!);
            }
        }
    }

    /// <summary>Whether an item's box lies inside the given box (the body grid stays valid for queries).</summary>
    public bool ItemContains(int index, float x0, float z0, float x1, float z1) =>
        minX[index] <= x0 && minZ[index] <= z0 && maxX[index] >= x1 && maxZ[index] >= z1;

    public bool Overlaps(int index, float x0, float z0, float x1, float z1) =>
        minX[index] <= x1 && maxX[index] >= x0 && minZ[index] <= z1 && maxZ[index] >= z0;

    private bool Overlaps(int a, int b) =>
        minX[a] <= maxX[b] && maxX[a] >= minX[b] && minZ[a] <= maxZ[b] && maxZ[a] >= minZ[b];

    private int Hash(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & mask;
}
