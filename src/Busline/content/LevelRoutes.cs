namespace Busline;

/// <summary>
/// The ten career routes: per level the objective text, the bus start point, the stops in service order
/// and the fuel allowance. All places are kerb-lane spots of the street grid, so the content builders and
/// the city (which keeps those kerbs free of lamps and trees) agree on them.
/// </summary>
/// <remarks>
/// Avenues 0..6 run north–south from x = −240 to x = 240, streets 0..7 east–west from z = −280 to z = 280;
/// the river flows between streets 3 and 4 and avenues 1, 3 and 5 bridge it. Districts: old town north-west,
/// downtown north-east, garden quarter south-west, market district south-east.
/// </remarks>
public static class LevelRoutes
{
    /// <summary>Number of career levels.</summary>
    public const int LevelCount = 10;

    private static readonly string[] Objectives =
    [
        "Pick up the passengers at 3 stops in the old town.",
        "Serve 3 stops in the garden quarter.",
        "Drive the market line: 4 stops between the warehouses.",
        "Follow the river and cross it twice: 4 stops.",
        "Serve 5 stops between the downtown towers.",
        "Take the old town passengers up to downtown: 5 stops.",
        "Cross the river to the south side: 6 stops.",
        "Ride the downtown line over both bridges: 6 stops.",
        "Serve 7 stops all over the city.",
        "The grand tour: 8 stops in every district of the city.",
    ];

    private static readonly RoadSpot[] Starts =
    [
        Street(5, 0, 0.2f, true),
        Avenue(0, 0, 0.3f, true),
        Street(1, 3, 0.2f, true),
        Street(3, 1, 0.2f, true),
        Avenue(3, 4, 0.2f, true),
        Street(4, 0, 0.3f, true),
        Avenue(1, 5, 0.3f, false),
        Street(6, 4, 0.3f, false),
        Street(0, 1, 0.3f, true),
        Avenue(6, 6, 0.7f, false),
    ];

    private static readonly RoadSpot[][] Routes =
    [
        // 1: a loop round the old town's market square.
        [Street(5, 1, 0.5f, true), Avenue(2, 5, 0.5f, true), Street(6, 1, 0.5f, false)],

        // 2: the garden quarter, with two right turns.
        [Avenue(0, 1, 0.5f, true), Street(2, 0, 0.6f, true), Avenue(2, 1, 0.5f, false)],

        // 3: out east through the market district and down to the south edge.
        [Street(1, 4, 0.5f, true), Avenue(5, 1, 0.5f, true), Street(2, 5, 0.5f, true), Avenue(6, 0, 0.5f, false)],

        // 4: along the south bank, over the middle bridge, along the north bank and back over the east bridge.
        [Street(3, 2, 0.5f, true), Street(4, 3, 0.5f, true), Street(4, 4, 0.5f, true), Street(3, 5, 0.5f, true)],

        // 5: a zig-zag through downtown.
        [Avenue(3, 5, 0.45f, true), Street(6, 3, 0.5f, true), Avenue(4, 5, 0.5f, false), Street(5, 4, 0.5f, true), Avenue(6, 5, 0.5f, true)],

        // 6: from the north bank through the old town to the top of downtown.
        [Avenue(1, 4, 0.5f, true), Street(5, 1, 0.45f, true), Street(5, 2, 0.5f, true), Avenue(3, 6, 0.5f, true), Street(7, 4, 0.5f, true)],

        // 7: south over the west bridge, then east through the garden quarter and the market.
        [Avenue(1, 4, 0.5f, false), Avenue(1, 2, 0.5f, false), Street(2, 1, 0.5f, true), Street(2, 3, 0.5f, true), Avenue(4, 1, 0.5f, false), Street(0, 4, 0.5f, true)],

        // 8: downtown, south over the middle bridge, east, and north again over the east bridge.
        [Street(6, 3, 0.5f, false), Avenue(3, 4, 0.5f, false), Avenue(3, 2, 0.5f, false), Street(1, 3, 0.6f, true), Avenue(5, 2, 0.5f, true), Avenue(5, 4, 0.5f, true)],

        // 9: from the south edge up through the market, over the river and back west through the old town.
        [Street(0, 2, 0.5f, true), Avenue(3, 1, 0.5f, true), Street(3, 3, 0.5f, true), Avenue(5, 5, 0.5f, true), Street(6, 2, 0.5f, false), Avenue(1, 5, 0.6f, false), Street(4, 0, 0.5f, false)],

        // 10: every district: down the east edge, over the east bridge, the south edge, the garden quarter, over
        // the west bridge and up to the north edge.
        [Avenue(6, 5, 0.5f, false), Street(4, 5, 0.5f, false), Avenue(5, 1, 0.4f, false), Street(0, 3, 0.5f, false), Avenue(2, 0, 0.5f, true), Street(2, 0, 0.5f, false), Avenue(1, 5, 0.4f, true), Street(7, 1, 0.5f, true)],
    ];

    // Fuel in minutes (one unit a second): about 1.6 times a careful drive of the route over the roads at
    // 8 m/s with 40 s at every stop, rounded up. LevelContentTests recomputes the estimate from the
    // navigation mesh and fails when a route change leaves an allowance out of step.
    private static readonly float[] Minutes = [5f, 5f, 6f, 6f, 7f, 8f, 9f, 10f, 12f, 14f];

    /// <summary>Fuel allowance in minutes per career level; element n−1 belongs to level n.</summary>
    public static IReadOnlyList<float> levelsMin => Minutes;

    /// <summary>The objective text of a career level (1-based); empty outside 1..10.</summary>
    public static string Objective(int level) => InRange(level) ? Objectives[level - 1] : string.Empty;

    /// <summary>Where the bus starts in a career level (1-based). Free ride uses level 1's.</summary>
    public static RoadSpot Start(int level) => Starts[Index(level)];

    /// <summary>The stops of a career level (1-based) in service order.</summary>
    public static IReadOnlyList<RoadSpot> Stops(int level) => Routes[Index(level)];

    /// <summary>Fuel allowance of a career level (1-based) in minutes.</summary>
    public static float Allowance(int level) => Minutes[Index(level)];

    private static bool InRange(int level) => level >= 1 && level <= LevelCount;

    private static int Index(int level) => InRange(level)
        ? level - 1
        : throw new ArgumentOutOfRangeException(nameof(level), level, $"Career levels are 1..{LevelCount}.");

    private static RoadSpot Avenue(int avenue, int span, float along, bool north) =>
        new(RoadAxis.Avenue, avenue, span, along, north);

    private static RoadSpot Street(int street, int span, float along, bool east) =>
        new(RoadAxis.Street, street, span, along, east);
}
