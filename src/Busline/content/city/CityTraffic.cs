using System.Numerics;

namespace Busline;

/// <summary>
/// Waypoint loops on right-hand lanes for traffic cars: each goes clockwise round one block (right turns
/// only, so a car never crosses oncoming traffic), and none runs through a lane closed by road works.
/// </summary>
internal static class CityTraffic
{
    // Spread over the map so that traffic shows wherever the routes go. Loops round neighbouring blocks use
    // opposite lanes of their shared road and turn in different corners of a crossing, so they never meet.
    private static readonly (int Column, int Row)[] Blocks =
    [
        (0, 0), (2, 0), (4, 1), (3, 5), (1, 4), (5, 4), (2, 6), (4, 2), (0, 6), (3, 0), (5, 6), (2, 1),
        (1, 2), (3, 2), (5, 0), (0, 4), (4, 5), (1, 6), (3, 6), (2, 4), (5, 2), (0, 2), (4, 4), (1, 0),
    ];

    public static IReadOnlyList<IReadOnlyList<Vector3>> Loops()
    {
        var loops = new List<IReadOnlyList<Vector3>>();
        foreach (var (c, r) in Blocks)
        {
            if (CityGrid.IsLandBlock(c, r) && !ClosedBy(c, r))
            {
                loops.Add(Loop(c, r));
            }
        }

        return loops;
    }

    /// <summary>The four lanes of a block's clockwise loop, as kerb-lane spots.</summary>
    public static RoadSpot[] Sides(int c, int r) =>
    [
        new(RoadAxis.Avenue, c, r, 0.5f, true),
        new(RoadAxis.Street, r + 1, c, 0.5f, true),
        new(RoadAxis.Avenue, c + 1, r, 0.5f, false),
        new(RoadAxis.Street, r, c, 0.5f, false),
    ];

    private static bool ClosedBy(int c, int r)
    {
        foreach (var side in Sides(c, r))
        {
            foreach (var site in CityRoadWorks.Sites)
            {
                if (site with { Along = 0.5f } == side)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static Vector3[] Loop(int c, int r)
    {
        const float lane = CityGrid.LaneOffset;
        const float inset = CityGrid.HalfRoad + 3f;
        var x0 = CityGrid.AvenueX(c);
        var x1 = CityGrid.AvenueX(c + 1);
        var z0 = CityGrid.StreetZ(r);
        var z1 = CityGrid.StreetZ(r + 1);
        return
        [
            new(x0 + lane, 0f, z0 + inset), new(x0 + lane, 0f, z1 - inset),
            new(x0 + inset, 0f, z1 - lane), new(x1 - inset, 0f, z1 - lane),
            new(x1 - lane, 0f, z1 - inset), new(x1 - lane, 0f, z0 + inset),
            new(x1 - inset, 0f, z0 + lane), new(x0 + inset, 0f, z0 + lane),
        ];
    }
}
