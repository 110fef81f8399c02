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
    // The block east of the road works on street 1 is left out: its cars would queue where drivers back up.
    private static readonly (int Column, int Row)[] Blocks =
    [
        (0, 0), (2, 0), (4, 1), (3, 5), (1, 4), (5, 4), (2, 6), (4, 2), (0, 6), (5, 6), (2, 1),
        (1, 2), (3, 2), (5, 0), (0, 4), (4, 5), (1, 6), (3, 6), (2, 4), (5, 2), (0, 2), (4, 4), (1, 0), (5, 5), (3, 4),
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

    /// <summary>
    /// A block's clockwise loop: up the west side, along the north, down the east, along the south. Each
    /// right turn is an arc of five points from the lane before the crossing to the lane after it.
    /// </summary>
    private static Vector3[] Loop(int c, int r)
    {
        var x0 = CityGrid.AvenueX(c);
        var x1 = CityGrid.AvenueX(c + 1);
        var z0 = CityGrid.StreetZ(r);
        var z1 = CityGrid.StreetZ(r + 1);
        var points = new List<Vector3>(20);
        Turn(points, new Vector3(x0, 0f, z1), Vector3.UnitZ);
        Turn(points, new Vector3(x1, 0f, z1), Vector3.UnitX);
        Turn(points, new Vector3(x1, 0f, z0), -Vector3.UnitZ);
        Turn(points, new Vector3(x0, 0f, z0), -Vector3.UnitX);
        return points.ToArray();
    }

    /// <summary>The right turn at a crossing for a car coming in along <paramref name="heading"/>.</summary>
    private static void Turn(List<Vector3> points, Vector3 node, Vector3 heading)
    {
        const float lane = CityGrid.LaneOffset;
        const float inset = CityGrid.HalfRoad + 3f;
        var right = new Vector3(heading.Z, 0f, -heading.X);

        // The arc's centre is the corner of the two lanes' inset points; its radius runs to each lane.
        var centre = node - heading * inset + right * inset;
        var radius = inset - lane;
        for (var k = 0; k <= 4; k++)
        {
            var angle = MathF.PI / 2f * k / 4f;
            points.Add(centre - right * (radius * MathF.Cos(angle)) + heading * (radius * MathF.Sin(angle)));
        }
    }
}
