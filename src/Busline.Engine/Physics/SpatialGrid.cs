namespace Busline.Engine;

/// <summary>
/// A hashed uniform grid over the ground plane. Items (colliders with an x/z box) are entered into every
/// cell their box covers; a counting sort by cell hash then packs the entries of each bucket together, so
/// building is linear in the number of entries. Items that would cover too many cells (ground slabs, huge
/// plazas) are kept aside and tested against everything instead; so are items added after the build.
/// PERF: every array is kept between builds and only grows; a warm grid allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Items covering more cells than this go to the always-tested list.</summary>
    private const int MaxCellsPerItem = 256;

    /// <summary>Cell coordinates are clamped to this, so far-away or broken positions cannot overflow.</summary>
    private const float CellLimit = 1_000_000f;

    private readonly float cellSize;
    private readonly float invCell;

    private Item[] items = new Item[64];
    private Entry[] entries = new Entry[128];
    private Entry[] sorted = new Entry[128];
    private int entryCount;
    private int[] bucketStart = new int[65];
    private int[] cursor = new int[64];
    private int mask = 63;
    private int[] loose = new int[8];

    public SpatialGrid(float cellSize)
    {
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
    }

    public int Count { get; private set; }

    /// <summary>Items that are in no cell and are tested by every query.</summary>
    public int LooseCount { get; private set; }

    public float CellSize => cellSize;

    /// <summary>Box around every item's box (valid when <see cref="Count"/> is above zero).</summary>
    public float BoundsMinX { get; private set; }

    public float BoundsMinZ { get; private set; }

    public float BoundsMaxX { get; private set; }

    public float BoundsMaxZ { get; private set; }

    public Collider ItemCollider(int index) => items[index].Collider;

    public int LooseItem(int index) => loose[index];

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
        LooseCount = 0;
    }

    /// <summary>Adds an item before <see cref="Build"/>.</summary>
    public void Add(Collider c, float x0, float z0, float x1, float z1)
    {
        var index = NewItem(c, x0, z0, x1, z1);
        ref var it = ref items[index];
        if ((long)(it.Cx1 - it.Cx0 + 1) * (it.Cz1 - it.Cz0 + 1) > MaxCellsPerItem)
        {
            MakeLoose(index);
            return;
        }

        var needed = entryCount + (it.Cx1 - it.Cx0 + 1) * (it.Cz1 - it.Cz0 + 1);
        if (needed > entries.Length)
        {
            Array.Resize(ref entries, Math.Max(needed, entries.Length * 2));
        }

        for (var cz = it.Cz0; cz <= it.Cz1; cz++)
        {
            for (var cx = it.Cx0; cx <= it.Cx1; cx++)
            {
                entries[entryCount++] = new Entry { Item = index, Cx = cx, Cz = cz };
            }
        }
    }

    /// <summary>Adds an item after <see cref="Build"/>: it joins the always-tested list until the next build.</summary>
    public void AddLoose(Collider c, float x0, float z0, float x1, float z1) => MakeLoose(NewItem(c, x0, z0, x1, z1));

    /// <summary>Packs the entries by bucket. Call after the last <see cref="Add"/> and before any query.</summary>
    public void Build()
    {
        var buckets = 64;
        while (buckets < entryCount)
        {
            buckets <<= 1;
        }

        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[buckets + 1];
            cursor = new int[buckets];
        }

        if (sorted.Length < entryCount)
        {
            sorted = new Entry[entries.Length];
        }

        mask = buckets - 1;
        Array.Clear(bucketStart, 0, buckets + 1);
        for (var e = 0; e < entryCount; e++)
        {
            ref var en = ref entries[e];
            en.Bucket = Hash(en.Cx, en.Cz);
            bucketStart[en.Bucket + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            cursor[b] = bucketStart[b];
        }

        for (var e = 0; e < entryCount; e++)
        {
            sorted[cursor[entries[e].Bucket]++] = entries[e];
        }
    }

    /// <summary>Range of sorted entries in the bucket of a cell; entries of other cells may share it.</summary>
    public void Bucket(int cx, int cz, out int start, out int end)
    {
        var b = Hash(cx, cz);
        start = bucketStart[b];
        end = bucketStart[b + 1];
    }

    /// <summary>The item of a sorted entry if the entry is in the given cell, else -1.</summary>
    public int EntryItemIn(int sortedIndex, int cx, int cz)
    {
        ref readonly var e = ref sorted[sortedIndex];
        return e.Cx == cx && e.Cz == cz ? e.Item : -1;
    }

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
                ref readonly var ei = ref sorted[i];
                ref readonly var ii = ref items[ei.Item];
                for (var j = i + 1; j < end; j++)
                {
                    ref readonly var ej = ref sorted[j];
                    if (ej.Cx != ei.Cx || ej.Cz != ei.Cz)
                    {
                        continue;
                    }

                    ref readonly var jj = ref items[ej.Item];
                    if (!Overlaps(ii, jj.MinX, jj.MinZ, jj.MaxX, jj.MaxZ))
                    {
                        continue;
                    }

                    // Both boxes cover every cell of their intersection; report the pair only in the
                    // cell holding the intersection's low corner, so it comes out once.
                    if (Math.Max(ii.Cx0, jj.Cx0) != ei.Cx || Math.Max(ii.Cz0, jj.Cz0) != ei.Cz)
                    {
                        continue;
                    }

                    output.Add(ii.Collider, jj.Collider);
                }
            }
        }

        for (var o = 0; o < LooseCount; o++)
        {
            var oi = loose[o];
            ref readonly var a = ref items[oi];
            for (var k = 0; k < Count; k++)
            {
                ref readonly var other = ref items[k];
                if (k == oi || (other.Loose && k < oi) || !Overlaps(a, other.MinX, other.MinZ, other.MaxX, other.MaxZ))
                {
                    continue;
                }

                output.Add(a.Collider, other.Collider);
            }
        }
    }

    /// <summary>Every item overlapping the box of item <paramref name="index"/> of <paramref name="query"/> (another grid), each once.</summary>
    public void CollectOverlaps(SpatialGrid query, int index, PairBuffer output)
    {
        if (Count == 0)
        {
            return;
        }

        ref readonly var q = ref query.items[index];
        if (q.Loose)
        {
            for (var k = 0; k < Count; k++)
            {
                ref readonly var it = ref items[k];
                if (Overlaps(it, q.MinX, q.MinZ, q.MaxX, q.MaxZ))
                {
                    output.Add(q.Collider, it.Collider);
                }
            }

            return;
        }

        for (var cz = q.Cz0; cz <= q.Cz1; cz++)
        {
            for (var cx = q.Cx0; cx <= q.Cx1; cx++)
            {
                var b = Hash(cx, cz);
                var end = bucketStart[b + 1];
                for (var s = bucketStart[b]; s < end; s++)
                {
                    ref readonly var e = ref sorted[s];
                    if (e.Cx != cx || e.Cz != cz)
                    {
                        continue;
                    }

                    ref readonly var it = ref items[e.Item];
                    if (!Overlaps(it, q.MinX, q.MinZ, q.MaxX, q.MaxZ) ||
                        Math.Max(it.Cx0, q.Cx0) != cx || Math.Max(it.Cz0, q.Cz0) != cz)
                    {
                        continue;
                    }

                    output.Add(q.Collider, it.Collider);
                }
            }
        }

        for (var o = 0; o < LooseCount; o++)
        {
            ref readonly var it = ref items[loose[o]];
            if (Overlaps(it, q.MinX, q.MinZ, q.MaxX, q.MaxZ))
            {
                output.Add(q.Collider, it.Collider);
            }
        }
    }

    /// <summary>An item's box and whether it is tested by every query instead of sitting in cells.</summary>
    public void ItemBox(int index, out float x0, out float z0, out float x1, out float z1, out bool loose)
    {
        ref readonly var it = ref items[index];
        x0 = it.MinX;
        z0 = it.MinZ;
        x1 = it.MaxX;
        z1 = it.MaxZ;
        loose = it.Loose;
    }

    /// <summary>Whether an item's box holds the given box, so the grid still finds the item where it is now.</summary>
    public bool ItemContains(int index, float x0, float z0, float x1, float z1)
    {
        ref readonly var it = ref items[index];
        return it.MinX <= x0 && it.MinZ <= z0 && it.MaxX >= x1 && it.MaxZ >= z1;
    }

    private int NewItem(Collider c, float x0, float z0, float x1, float z1)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        var index = Count++;
        items[index] = new Item
        {
            Collider = c,
            MinX = x0,
            MinZ = z0,
            MaxX = x1,
            MaxZ = z1,
            Cx0 = Cell(x0),
            Cz0 = Cell(z0),
            Cx1 = Cell(x1),
            Cz1 = Cell(z1),
        };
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

        return index;
    }

    private void MakeLoose(int index)
    {
        if (LooseCount == loose.Length)
        {
            Array.Resize(ref loose, loose.Length * 2);
        }

        loose[LooseCount++] = index;
        items[index].Loose = true;
    }

    private static bool Overlaps(in Item it, float x0, float z0, float x1, float z1) =>
        it.MinX <= x1 && it.MaxX >= x0 && it.MinZ <= z1 && it.MaxZ >= z0;

    private int Hash(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & mask;

    private struct Item
    {
        public Collider Collider;
        public float MinX;
        public float MinZ;
        public float MaxX;
        public float MaxZ;
        public int Cx0;
        public int Cz0;
        public int Cx1;
        public int Cz1;
        public bool Loose;
    }

    private struct Entry
    {
        public int Item;
        public int Cx;
        public int Cz;
        public int Bucket;
    }
}
