using System.Numerics;

namespace Busline;

/// <summary>
/// The street grid every part of the city is laid out on. Avenues run north–south, streets east–west,
/// 80 m apart; the river takes the block row between streets 3 and 4 and only the bridge avenues cross
/// it. All roads are two-lane, 10 m wide, at y = 0 (but for the bridges' humps, see <see cref="CityGround"/>), with
/// 3 m sidewalks either side.
/// </summary>
internal static class CityGrid
{
    public const int AvenueCount = 7;
    public const int StreetCount = 8;
    public const float Pitch = 80f;
    public const float FirstAvenueX = -240f;
    public const float FirstStreetZ = -280f;

    public const float RoadWidth = 10f;
    public const float HalfRoad = RoadWidth / 2f;

    /// <summary>Distance of a lane's centre from the road's centre line.</summary>
    public const float LaneOffset = 2.5f;

    public const float SidewalkWidth = 3f;
    public const float SidewalkHeight = 0.15f;

    /// <summary>Distance from a road's centre line to the inner edge of its sidewalk (where lots start).</summary>
    public const float LotInset = HalfRoad + SidewalkWidth;

    /// <summary>The block row the river flows through (between streets 3 and 4).</summary>
    public const int RiverRow = 3;

    /// <summary>Half the width of open water; the river's centre line is z = 0.</summary>
    public const float RiverHalfWidth = 24f;

    /// <summary>Height of the water surface below the roads.</summary>
    public const float WaterLevel = -1.6f;

    /// <summary>Avenues that cross the river on a bridge.</summary>
    public static ReadOnlySpan<int> BridgeAvenues => [1, 3, 5];

    /// <summary>How far the ground and the boundary wall reach beyond the outermost roads.</summary>
    public const float Border = 30f;

    public static float AvenueX(int avenue) => FirstAvenueX + Pitch * avenue;

    public static float StreetZ(int street) => FirstStreetZ + Pitch * street;

    public static float MinX => AvenueX(0) - Border;

    public static float MaxX => AvenueX(AvenueCount - 1) + Border;

    public static float MinZ => StreetZ(0) - Border;

    public static float MaxZ => StreetZ(StreetCount - 1) + Border;

    public static bool IsBridgeAvenue(int avenue)
    {
        foreach (var b in BridgeAvenues)
        {
            if (b == avenue)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Number of block spans along a road of this family.</summary>
    public static int SpanCount(RoadAxis axis) => axis == RoadAxis.Avenue ? StreetCount - 1 : AvenueCount - 1;

    /// <summary>Whether a span of road exists (avenues only cross the river at bridges).</summary>
    public static bool HasSpan(RoadAxis axis, int road, int segment)
    {
        var roads = axis == RoadAxis.Avenue ? AvenueCount : StreetCount;
        if (road < 0 || road >= roads || segment < 0 || segment >= SpanCount(axis))
        {
            return false;
        }

        return axis == RoadAxis.Street || segment != RiverRow || IsBridgeAvenue(road);
    }

    /// <summary>Whether this span of avenue is a bridge over the river.</summary>
    public static bool IsBridge(RoadAxis axis, int road, int segment) =>
        axis == RoadAxis.Avenue && segment == RiverRow && IsBridgeAvenue(road);

    /// <summary>
    /// The free stretch of a span along its road (the coordinate along the road where the first
    /// intersection square ends and where the next one starts).
    /// </summary>
    public static (float From, float To) SpanEnds(RoadAxis axis, int segment)
    {
        var start = axis == RoadAxis.Avenue ? StreetZ(segment) : AvenueX(segment);
        return (start + HalfRoad, start + Pitch - HalfRoad);
    }

    /// <summary>Centre of the intersection square of avenue <paramref name="avenue"/> and street <paramref name="street"/>.</summary>
    public static Vector3 Node(int avenue, int street) => new(AvenueX(avenue), 0f, StreetZ(street));

    /// <summary>
    /// The arms of a node in clockwise order from north: which neighbouring spans exist.
    /// </summary>
    public static NodeArms ArmsOf(int avenue, int street) => new(
        North: HasSpan(RoadAxis.Avenue, avenue, street),
        East: HasSpan(RoadAxis.Street, street, avenue),
        South: HasSpan(RoadAxis.Avenue, avenue, street - 1),
        West: HasSpan(RoadAxis.Street, street, avenue - 1));

    /// <summary>Whether the block of column <paramref name="column"/> (0..5) and row <paramref name="row"/> (0..6) is land.</summary>
    public static bool IsLandBlock(int column, int row) =>
        column >= 0 && column < AvenueCount - 1 && row >= 0 && row < StreetCount - 1 && row != RiverRow;

    /// <summary>South-west corner of a block's lot area (inside the sidewalks).</summary>
    public static Vector2 LotMin(int column, int row) => new(AvenueX(column) + LotInset, StreetZ(row) + LotInset);

    /// <summary>North-east corner of a block's lot area (inside the sidewalks).</summary>
    public static Vector2 LotMax(int column, int row) =>
        new(AvenueX(column + 1) - LotInset, StreetZ(row + 1) - LotInset);
}
