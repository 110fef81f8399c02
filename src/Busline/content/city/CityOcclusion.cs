using System.Numerics;
using System.Runtime.CompilerServices;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Which parts of the city the buildings leave in sight of an eye in the street. The buildings stand as
/// solid columns on a 2 m height grid; from each corner of an 8 m street cell, at the highest eye height
/// answered for, rays fan out over the grid and note, per 20 m area of the city, the lowest height at
/// which anything there can still be seen. A box is then in sight when its top rises above that height
/// in one of the areas under it.
/// </summary>
/// <remarks>
/// <para>A building is solid from the ground up, so whatever an eye sees a higher eye above it sees too:
/// the corners are sampled at <see cref="EyeHeight"/> and hold for every eye below it. A street cell's
/// answer is the union over the corners of the cell and of its neighbours, so the eye may be anywhere in
/// it and a little beyond.</para>
/// <para>PERF: nothing is worked out while the city is built. A corner's rays are cast the first time a
/// camera comes near it (about a millisecond a corner), and kept.</para>
/// </remarks>
internal sealed class CityOcclusion : OcclusionMap
{
    /// <summary>Highest eye, in metres, that the map answers for; above it the roofs hide too little.</summary>
    public const float EyeHeight = 8f;

    /// <summary>Side of the height grid's cells.</summary>
    public const float CellSize = 2f;

    /// <summary>Side of the areas whose lowest visible height is kept.</summary>
    public const float AreaSize = 20f;

    /// <summary>Side of the street cells; their corners lie on the road centre lines, every 80 m.</summary>
    public const float EyePitch = 8f;

    /// <summary>Nothing in the city is taller than this: a ray whose horizon passes it is done.</summary>
    private const float MaxContentHeight = 200f;

    /// <summary>Rays per corner; at 200 m they are 2.3 m apart, narrower than the gaps between houses.</summary>
    private const int Rays = 540;

    /// <summary>Metres between samples along a ray: under the 2 m of a grid cell, so no building is stepped over.</summary>
    private const float Step = 1.5f;

    /// <summary>Boxes this close to the eye are always in sight (the rays start a step away).</summary>
    private const float NearRadius = 4f;

    /// <summary>Street cells of neighbouring corners taken in, each way.</summary>
    private const int Margin = 1;

    // Visible heights are kept in quarter metres above -4 m; Hidden is "nothing seen".
    private const float QuantumOrigin = -4f;
    private const float Quantum = 0.25f;
    private const ushort Hidden = ushort.MaxValue;

    private static readonly float[] RayX = new float[Rays];
    private static readonly float[] RayZ = new float[Rays];

    private readonly float gridX0 = CityGrid.MinX;
    private readonly float gridZ0 = CityGrid.MinZ;
    private readonly int gridW;
    private readonly int gridH;
    private readonly float[] solid;
    private readonly int areasW;
    private readonly int areasH;
    private readonly int[] areaOfCell;

    private readonly float eyeX0 = CityGrid.AvenueX(0) - (4 * EyePitch);
    private readonly float eyeZ0 = CityGrid.StreetZ(0) - (4 * EyePitch);
    private readonly int cellsW;
    private readonly int cellsH;
    private readonly bool[] streetCell;
    private readonly int[] cornerSlot;
    private readonly ushort[] cornerHeights;
    private readonly bool[] cornerDone;

    private readonly float[] view;
    private int viewCell = -1;
    private Vector3 eye;

    static CityOcclusion()
    {
        for (var i = 0; i < Rays; i++)
        {
            var a = MathF.Tau * i / Rays;
            RayX[i] = MathF.Cos(a);
            RayZ[i] = MathF.Sin(a);
        }
    }

    /// <param name="buildings">Footprints (x/z minimum and maximum) and heights of the solid buildings.</param>
    public CityOcclusion(IReadOnlyList<(Vector2 Min, Vector2 Max, float Height)> buildings)
    {
        gridW = (int)MathF.Ceiling((CityGrid.MaxX - gridX0) / CellSize);
        gridH = (int)MathF.Ceiling((CityGrid.MaxZ - gridZ0) / CellSize);
        solid = new float[gridW * gridH];
        foreach (var (min, max, height) in buildings)
        {
            // Only cells wholly inside a footprint: a gap between two buildings never closes.
            var x0 = (int)MathF.Ceiling((min.X - gridX0) / CellSize);
            var x1 = (int)MathF.Floor((max.X - gridX0) / CellSize);
            var z0 = (int)MathF.Ceiling((min.Y - gridZ0) / CellSize);
            var z1 = (int)MathF.Floor((max.Y - gridZ0) / CellSize);
            for (var z = Math.Max(z0, 0); z < Math.Min(z1, gridH); z++)
            {
                for (var x = Math.Max(x0, 0); x < Math.Min(x1, gridW); x++)
                {
                    ref var s = ref solid[(z * gridW) + x];
                    s = MathF.Max(s, height);
                }
            }
        }

        var perArea = (int)(AreaSize / CellSize);
        areasW = (gridW + perArea - 1) / perArea;
        areasH = (gridH + perArea - 1) / perArea;
        areaOfCell = new int[gridW * gridH];
        for (var z = 0; z < gridH; z++)
        {
            for (var x = 0; x < gridW; x++)
            {
                areaOfCell[(z * gridW) + x] = ((z / perArea) * areasW) + (x / perArea);
            }
        }

        cellsW = (int)MathF.Round((2f * -eyeX0) / EyePitch);
        cellsH = (int)MathF.Round((2f * -eyeZ0) / EyePitch);
        streetCell = new bool[cellsW * cellsH];
        cornerSlot = new int[(cellsW + 1) * (cellsH + 1)];
        Array.Fill(cornerSlot, -1);
        var slots = 0;
        for (var j = 0; j < cellsH; j++)
        {
            for (var i = 0; i < cellsW; i++)
            {
                if (!IsStreet(i, j))
                {
                    continue;
                }

                streetCell[(j * cellsW) + i] = true;
                for (var cj = Math.Max(0, j - Margin); cj <= Math.Min(cellsH, j + 1 + Margin); cj++)
                {
                    for (var ci = Math.Max(0, i - Margin); ci <= Math.Min(cellsW, i + 1 + Margin); ci++)
                    {
                        ref var slot = ref cornerSlot[(cj * (cellsW + 1)) + ci];
                        if (slot < 0)
                        {
                            slot = slots++;
                        }
                    }
                }
            }
        }

        cornerHeights = new ushort[slots * areasW * areasH];
        cornerDone = new bool[slots];
        view = new float[areasW * areasH];
    }

    /// <summary>Street cells the map answers for.</summary>
    public int StreetCellCount
    {
        get
        {
            var n = 0;
            foreach (var s in streetCell)
            {
                n += s ? 1 : 0;
            }

            return n;
        }
    }

    public override bool BeginView(Vector3 eye)
    {
        if (!(eye.Y <= EyeHeight))
        {
            return false;
        }

        var i = (int)MathF.Floor((eye.X - eyeX0) / EyePitch);
        var j = (int)MathF.Floor((eye.Z - eyeZ0) / EyePitch);
        if (i < 0 || j < 0 || i >= cellsW || j >= cellsH || !streetCell[(j * cellsW) + i])
        {
            return false;
        }

        this.eye = eye;
        var cell = (j * cellsW) + i;
        if (cell != viewCell)
        {
            BuildView(i, j);
            viewCell = cell;
        }

        return true;
    }

    public override bool MaySee(in Bounds worldBounds)
    {
        var min = worldBounds.Min;
        var max = worldBounds.Max;
        if (Vector3.DistanceSquared(worldBounds.ClosestPoint(eye), eye) < NearRadius * NearRadius)
        {
            return true;
        }

        var ax0 = (int)MathF.Floor((min.X - gridX0) / AreaSize);
        var ax1 = (int)MathF.Floor((max.X - gridX0) / AreaSize);
        var az0 = (int)MathF.Floor((min.Z - gridZ0) / AreaSize);
        var az1 = (int)MathF.Floor((max.Z - gridZ0) / AreaSize);
        if (ax0 < 0 || az0 < 0 || ax1 >= areasW || az1 >= areasH)
        {
            // Reaching out of the city: nothing is known out there.
            return true;
        }

        var top = max.Y;
        for (var z = az0; z <= az1; z++)
        {
            var row = z * areasW;
            for (var x = ax0; x <= ax1; x++)
            {
                if (top > view[row + x])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether street cell (i, j) lies on the road and sidewalks of an avenue or a street.</summary>
    private bool IsStreet(int i, int j)
    {
        var xMid = eyeX0 + ((i + 0.5f) * EyePitch);
        var zMid = eyeZ0 + ((j + 0.5f) * EyePitch);
        for (var a = 0; a < CityGrid.AvenueCount; a++)
        {
            if (MathF.Abs(xMid - CityGrid.AvenueX(a)) < CityGrid.LotInset && zMid > CityGrid.MinZ && zMid < CityGrid.MaxZ)
            {
                return true;
            }
        }

        for (var s = 0; s < CityGrid.StreetCount; s++)
        {
            if (MathF.Abs(zMid - CityGrid.StreetZ(s)) < CityGrid.LotInset && xMid > CityGrid.MinX && xMid < CityGrid.MaxX)
            {
                return true;
            }
        }

        return false;
    }

    private void BuildView(int i, int j)
    {
        Array.Fill(view, float.PositiveInfinity);
        var areas = view.Length;
        for (var cj = Math.Max(0, j - Margin); cj <= Math.Min(cellsH, j + 1 + Margin); cj++)
        {
            for (var ci = Math.Max(0, i - Margin); ci <= Math.Min(cellsW, i + 1 + Margin); ci++)
            {
                var slot = cornerSlot[(cj * (cellsW + 1)) + ci];
                if (!cornerDone[slot])
                {
                    CastCorner(slot, new Vector2(eyeX0 + (ci * EyePitch), eyeZ0 + (cj * EyePitch)));
                    cornerDone[slot] = true;
                }

                var heights = cornerHeights.AsSpan(slot * areas, areas);
                for (var a = 0; a < areas; a++)
                {
                    var q = heights[a];
                    if (q != Hidden)
                    {
                        view[a] = MathF.Min(view[a], QuantumOrigin + (q * Quantum));
                    }
                }
            }
        }
    }

    /// <summary>Casts the rays of one corner and keeps, per area, the lowest height seen there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CastCorner(int slot, Vector2 at)
    {
        var areas = areasW * areasH;
        var lowest = cornerHeights.AsSpan(slot * areas, areas);
        lowest.Fill(Hidden);
        const float h = EyeHeight;
        var inv = 1f / CellSize;
        var ox = (at.X - gridX0) * inv;
        var oz = (at.Y - gridZ0) * inv;
        for (var r = 0; r < Rays; r++)
        {
            var dx = RayX[r] * inv;
            var dz = RayZ[r] * inv;

            // The steepest slope from the eye to a building top met so far: below it nothing is seen.
            var slope = float.NegativeInfinity;
            for (var d = Step; ; d += Step)
            {
                var fx = ox + (dx * d);
                var fz = oz + (dz * d);
                if (fx < 0f || fz < 0f || fx >= gridW || fz >= gridH)
                {
                    break;
                }

                var q = ((int)fz * gridW) + (int)fx;
                var horizon = h + (slope * d);
                var quantized = horizon <= QuantumOrigin ? 0 : (int)((horizon - QuantumOrigin) / Quantum);
                ref var seen = ref lowest[areaOfCell[q]];
                if (quantized < seen)
                {
                    seen = (ushort)quantized;
                }

                var s = solid[q];
                if (s > 0f)
                {
                    slope = MathF.Max(slope, (s - h) / d);
                    if (h + (slope * d) > MaxContentHeight && slope > 0f)
                    {
                        break;
                    }
                }
            }
        }
    }
}
