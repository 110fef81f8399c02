using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The height of the city's ground, the one place both the city's meshes and everything that drives or
/// walks on them read it from: roads at 0, pavements (and the market square) a kerb higher, the bridge
/// avenues rising in a gentle hump over the river, the fuel stations' driveways crossing the pavements at
/// road level, open water at the river's level, grass and lots at 0.
/// </summary>
internal sealed class CityGround : IGroundSurface
{
    /// <summary>Height of the pavements above the road.</summary>
    public const float KerbHeight = CityGrid.SidewalkHeight;

    /// <summary>How high the bridges' crest stands above the streets at their ends.</summary>
    public const float BridgeRise = 1.2f;

    /// <summary>From the end of the intersection square to the crest, along a bridge avenue.</summary>
    public const float RampLength = (CityGrid.Pitch / 2f) - CityGrid.HalfRoad;

    /// <summary>Half the length of a fuel station's driveway along its road.</summary>
    public const float DrivewayHalfLength = CityFuelStations.HalfLength - 2f;

    private CityGround()
    {
    }

    /// <summary>The city's ground.</summary>
    public static CityGround Instance { get; } = new();

    /// <summary>The steepest grade of the bridge ramps (rise over run), halfway up.</summary>
    public static float MaxRampGrade => BridgeRise * MathF.PI / (2f * RampLength);

    /// <inheritdoc />
    public float HeightAt(float x, float z) => Height(x, z);

    /// <summary>
    /// The road surface of a bridge avenue at <paramref name="z"/> (0 off the bridge span): a cosine hump
    /// that leaves the intersection squares level and is level again at the crest over the middle of the river.
    /// </summary>
    public static float BridgeDeck(float z)
    {
        var a = MathF.Abs(z);
        return a >= RampLength ? 0f : BridgeRise * 0.5f * (1f + MathF.Cos(MathF.PI * a / RampLength));
    }

    /// <summary>Height of the city's ground at a point, metres.</summary>
    public static float Height(float x, float z)
    {
        if (!(x > CityGrid.MinX && x < CityGrid.MaxX && z > CityGrid.MinZ && z < CityGrid.MaxZ))
        {
            return 0f;
        }

        var az = MathF.Abs(z);
        if (az < RampLength)
        {
            foreach (var avenue in CityGrid.BridgeAvenues)
            {
                var dx = MathF.Abs(x - CityGrid.AvenueX(avenue));
                if (dx <= CityRiver.BridgeHalfWidth)
                {
                    return BridgeDeck(z) + (dx > CityGrid.HalfRoad ? KerbHeight : 0f);
                }
            }

            if (az < CityGrid.RiverHalfWidth - 0.6f)
            {
                return CityGrid.WaterLevel;
            }
        }

        var ai = Math.Clamp((int)MathF.Round((x - CityGrid.FirstAvenueX) / CityGrid.Pitch), 0, CityGrid.AvenueCount - 1);
        var sj = Math.Clamp((int)MathF.Round((z - CityGrid.FirstStreetZ) / CityGrid.Pitch), 0, CityGrid.StreetCount - 1);
        var dxA = MathF.Abs(x - CityGrid.AvenueX(ai));
        var dzS = MathF.Abs(z - CityGrid.StreetZ(sj));
        var segment = (int)MathF.Floor((z - CityGrid.FirstStreetZ) / CityGrid.Pitch);
        var avenueSpan = CityGrid.HasSpan(RoadAxis.Avenue, ai, segment);
        var westEnd = CityGrid.AvenueX(0);
        var eastEnd = CityGrid.AvenueX(CityGrid.AvenueCount - 1);
        if ((dxA < CityGrid.HalfRoad && avenueSpan) || (dzS < CityGrid.HalfRoad && x >= westEnd - CityGrid.HalfRoad && x <= eastEnd + CityGrid.HalfRoad))
        {
            return 0f;
        }

        // Pavements beside the avenues (not along the bridges, which have their own walkways) and the
        // streets, whose pavements also cap the avenues' ends.
        if ((dxA < CityGrid.LotInset && avenueSpan && !CityGrid.IsBridge(RoadAxis.Avenue, ai, segment))
            || (dzS < CityGrid.LotInset && x >= westEnd - CityGrid.LotInset && x <= eastEnd + CityGrid.LotInset))
        {
            return Pavement(x, z);
        }

        var square = CityBlocks.MarketSquare;
        var min = CityGrid.LotMin(square.Column, square.Row);
        var max = CityGrid.LotMax(square.Column, square.Row);
        return x >= min.X && x <= max.X && z >= min.Y && z <= max.Y ? KerbHeight : 0f;
    }

    /// <summary>A pavement, or a fuel station's driveway across it at road level.</summary>
    private static float Pavement(float x, float z)
    {
        foreach (var spot in CityFuelStations.Spots)
        {
            var c = spot.CentreLine;
            var f = spot.Forward;
            var r = spot.Right;
            var dx = x - c.X;
            var dz = z - c.Z;
            var along = (dx * f.X) + (dz * f.Z);
            var across = (dx * r.X) + (dz * r.Z);
            if (MathF.Abs(along) <= DrivewayHalfLength && across >= CityGrid.HalfRoad && across <= CityGrid.LotInset)
            {
                return 0f;
            }
        }

        return KerbHeight;
    }

    /// <summary>The stretch along a road span that a fuel station's driveway takes out of its kerb, if one does.</summary>
    /// <returns>The driveway's stretch (in the coordinate along the road) on that side, or null.</returns>
    public static (float From, float To)? Driveway(RoadAxis axis, int road, int span, int side)
    {
        foreach (var spot in CityFuelStations.Spots)
        {
            if (spot.Axis != axis || spot.Road != road || spot.Segment != span)
            {
                continue;
            }

            // The side of the road the station's kerb is on: -1 towards -x (avenue) or -z (street).
            var r = spot.Right;
            var stationSide = axis == RoadAxis.Avenue ? MathF.Sign(r.X) : MathF.Sign(r.Z);
            if ((int)stationSide != side)
            {
                continue;
            }

            var c = spot.CentreLine;
            var at = axis == RoadAxis.Avenue ? c.Z : c.X;
            return (at - DrivewayHalfLength, at + DrivewayHalfLength);
        }

        return null;
    }

    /// <summary>The point of the ground under (x, z).</summary>
    public static Vector3 On(float x, float z) => new(x, Height(x, z), z);
}
