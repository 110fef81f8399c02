/*
 * Checks the navigation mesh from building to querying: area numbering and masks, how shapes
 * overlap and join, corner paths, snapping, and nearest-point sampling. Each test adds rectangles
 * or polygons to a builder, builds the mesh and then asks it for paths or positions. Order matters
 * there, because a later shape takes over the ground it covers. Small layouts have corners that
 * can be worked out by hand, while a generated city is tested with seeded random trips, compared
 * with a separate visibility-graph search. The helpers at the end build that city, verify paths by
 * sampling them, and measure lengths in plan view.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// In metres: a sampled point this close to the surface counts as lying on it, which leaves
    /// room for float rounding.
    /// </summary>
    private const float OnMesh = 1e-3f;

    // ---- areas -------------------------------------------------------------------------------

    [Fact]
    public void Areas_are_predefined_then_numbered_in_definition_order()
    {
        var builder = new NavMeshBuilder();
        // Indices 0 to 2 are taken by the predefined areas, so the first one defined gets 3.
        // Defining the same name again returns its existing index and uses up no number.
        Assert.Equal(3, builder.DefineArea("Sidewalk"));
        Assert.Equal(4, builder.DefineArea("Crossing"));
        Assert.Equal(3, builder.DefineArea("Sidewalk"));
        builder.AddRectangle(Vector3.Zero, new Vector2(4, 4), 0, 4);
        var mesh = builder.Build();

        Assert.Equal(0, mesh.AreaFromName("Walkable"));
        Assert.Equal(1, mesh.AreaFromName("Not Walkable"));
        Assert.Equal(2, mesh.AreaFromName("Jump"));
        Assert.Equal(3, mesh.AreaFromName("Sidewalk"));
        Assert.Equal(-1, mesh.AreaFromName("sidewalk"));
        Assert.Equal("Crossing", mesh.AreaName(4));
        Assert.Null(mesh.AreaName(5));
        Assert.Null(mesh.AreaName(-1));
        // Each area is one bit: Walkable is bit 0 and Sidewalk bit 3, giving 1 + 8 = 0b1001.
        Assert.Equal(0b1001, mesh.GetAreaMask("Walkable", "Sidewalk"));
        // A misspelt name throws, so it cannot quietly produce a mask that lacks an area.
        Assert.Throws<ArgumentException>(() => mesh.GetAreaMask("Walkable", "Sidewlak"));
    }

    [Fact]
    public void Only_32_areas_fit_in_a_mask()
    {
        var builder = new NavMeshBuilder();
        // The three predefined areas and these 29 fill all 32 bits of an int.
        for (var i = 3; i < 32; i++)
        {
            Assert.Equal(i, builder.DefineArea($"Area {i}"));
        }

        Assert.Throws<InvalidOperationException>(() => builder.DefineArea("One too many"));
        var mesh = builder.Build();
        Assert.Equal(31, mesh.AreaFromName("Area 31"));
        // Bit 31 is the sign bit, so this valid mask is negative. Code that tests masks must
        // compare bits, not check for a value above zero.
        Assert.Equal(int.MinValue, mesh.GetAreaMask("Area 31"));
    }

    /// <summary>
    /// The non-convex outline is dented inwards at (1, 1). The vertical and collinear ones enclose
    /// no ground when seen from above. Area 3 is the first free index and nothing has defined it
    /// here, and the last rectangle has a width of zero.
    /// </summary>
    public static TheoryData<string, Action<NavMeshBuilder>> InvalidShapes => new()
    {
        { "non-convex", b => b.AddPolygon([new(0, 0, 0), new(4, 0, 0), new(1, 0, 1), new(4, 0, 4), new(0, 0, 4)]) },
        { "vertical", b => b.AddPolygon([new(0, 0, 0), new(4, 0, 0), new(4, 3, 0)]) },
        { "collinear", b => b.AddPolygon([new(0, 0, 0), new(2, 0, 0), new(4, 0, 0)]) },
        { "undefined area", b => b.AddRectangle(Vector3.Zero, Vector2.One, 0, 3) },
        { "empty rectangle", b => b.AddRectangle(Vector3.Zero, new Vector2(0, 4), 0) },
    };

    [Theory]
    [MemberData(nameof(InvalidShapes))]
    public void Invalid_shapes_are_rejected_when_added(string why, Action<NavMeshBuilder> add)
    {
        var builder = new NavMeshBuilder();
        Assert.ThrowsAny<ArgumentException>(() => add(builder));
        // A rejected shape must leave no trace, so the builder's count is still zero after the
        // exception.
        Assert.True(builder.ShapeCount == 0, why);
    }

    // ---- string pulling ----------------------------------------------------------------------

    public static TheoryData<bool, bool> LCorridorCases => new()
    {
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(LCorridorCases))]
    public void L_corridor_turns_once_at_the_inside_corner(bool backwards, bool clockwisePolygon)
    {
        // Horizontal arm 0..20 x 0..4, vertical arm 16..20 x 0..24 overlapping it in the corner square.
        var builder = new NavMeshBuilder();
        builder.AddRectangle(new Vector3(10, 0, 2), new Vector2(20, 4), 0);
        if (clockwisePolygon)
        {
            // Spans x 16..20 and z 0..24, just as the 24 by 4 rectangle turned by 90 degrees in
            // the other branch does.
            builder.AddPolygon([new(16, 0, 0), new(16, 0, 24), new(20, 0, 24), new(20, 0, 0)]);
        }
        else
        {
            builder.AddRectangle(new Vector3(18, 0, 12), new Vector2(24, 4), 90);
        }

        var mesh = builder.Build();
        var a = new Vector3(1, 0, 2);
        var b = new Vector3(18, 0, 23);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(backwards ? b : a, backwards ? a : b, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(3, path.CornerCount);
        // The middle corner is the same in both directions, so the check needs no reversed
        // variant.
        AssertNear(new Vector3(16, 0, 4), path.Corners[1]);
        // About 15.13 m + 19.10 m = 34.24 m. A path that turned at the right place but strayed
        // elsewhere would be longer.
        var optimal = Vector3.Distance(a, new Vector3(16, 0, 4)) + Vector3.Distance(new Vector3(16, 0, 4), b);
        Assert.Equal(optimal, PathLength(path.Corners), 3);
    }

    [Fact]
    public void Zigzag_corridor_turns_at_each_inside_corner_and_nowhere_else()
    {
        // A staircase of overlapping 4 m wide strips; the straight line from start to end leaves it.
        var builder = new NavMeshBuilder();
        // The strips cover x 0..20 by z 0..4, x 16..20 by z 0..24, x 18..38 by z 20..24 and x
        // 36..40 by z 20..44. Their edges meet on the inside of the bends at (16, 4), (20, 20) and
        // (36, 24).
        builder.AddRectangle(new Vector3(10, 0, 2), new Vector2(20, 4), 0);
        builder.AddRectangle(new Vector3(18, 0, 12), new Vector2(4, 24), 0);
        builder.AddRectangle(new Vector3(28, 0, 22), new Vector2(20, 4), 0);
        builder.AddRectangle(new Vector3(38, 0, 32), new Vector2(4, 24), 0);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(39.5f, 0, 43.5f), NavMesh.AllAreas, path));

        Assert.Equal(
            [new(0.5f, 0, 0.5f), new(16, 0, 4), new(20, 0, 20), new(36, 0, 24), new(39.5f, 0, 43.5f)],
            path.Corners.ToArray(),
            new NearComparer());
        AssertPathOnMesh(mesh, path, NavMesh.AllAreas);
    }

    [Fact]
    public void Path_over_a_dart_shaped_surface_bends_at_its_reflex_corner()
    {
        // A square and a triangle sharing a whole edge; together they are not convex at (4, 0).
        var builder = new NavMeshBuilder();
        builder.AddRectangle(new Vector3(2, 0, 2), new Vector2(4, 4), 0);
        builder.AddPolygon([new(4, 0, 0), new(8, 0, -4), new(4, 0, 4)]);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        // The straight line would cross x = 4 at z = 1 - 3 * 3 / 5.5, about -0.64. That is below
        // the shared edge, which runs from z 0 to 4, so the path has to bend at its lower end.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(6.5f, 0, -2), NavMesh.AllAreas, path));

        Assert.Equal(3, path.CornerCount);
        AssertNear(new Vector3(4, 0, 0), path.Corners[1]);
        AssertPathOnMesh(mesh, path, NavMesh.AllAreas);
    }

    [Fact]
    public void Crossing_roads_are_stitched_through_their_overlap()
    {
        var builder = new NavMeshBuilder();
        // Both roads pass through the origin and reach 4 m to either side, so they share an 8 by 8
        // m square whose corners are the inside corners of the turns.
        builder.AddRectangle(Vector3.Zero, new Vector2(100, 8), 0);
        builder.AddRectangle(Vector3.Zero, new Vector2(100, 8), 90);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        // West arm to north arm, and east arm to south arm straight through the square.
        Assert.True(mesh.CalculatePath(new Vector3(-48, 0, 0), new Vector3(0, 0, 48), NavMesh.AllAreas, path));
        Assert.Equal(3, path.CornerCount);
        AssertNear(new Vector3(-4, 0, 4), path.Corners[1]);

        // The line drifts just from z = 1 to z = -1, well within the road's half width of 4 m, so
        // crossing the other road must add no corner.
        Assert.True(mesh.CalculatePath(new Vector3(48, 0, 1), new Vector3(-48, 0, -1), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount);
    }

    // ---- areas and masks ---------------------------------------------------------------------

    public static TheoryData<bool, bool, bool, float, float> ShortcutCases => new()
    {
        // withDetour, allowShortcut, expectPath, minLength, maxLength
        { true, true, true, 19.9f, 20.1f },
        { true, false, true, 60f, 90f },
        { false, true, true, 19.9f, 20.1f },
        { false, false, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(ShortcutCases))]
    public void Area_mask_keeps_paths_off_excluded_areas(bool withDetour, bool allowShortcut, bool expectPath, float minLength, float maxLength)
    {
        // Two 40 m arms joined at the top by a short "Shortcut" strip and optionally at the bottom.
        var builder = new NavMeshBuilder();
        var shortcut = builder.DefineArea("Shortcut");
        // The arms cover x 0..4 and x 20..24. The strips between them fill x 4..20, so they touch
        // the arms along whole edges without overlapping them.
        builder.AddRectangle(new Vector3(2, 0, 20), new Vector2(4, 40), 0);
        builder.AddRectangle(new Vector3(22, 0, 20), new Vector2(4, 40), 0);
        builder.AddRectangle(new Vector3(12, 0, 38), new Vector2(16, 4), 0, shortcut);
        if (withDetour)
        {
            builder.AddRectangle(new Vector3(12, 0, 2), new Vector2(16, 4), 0);
        }

        var mesh = builder.Build();
        var mask = allowShortcut ? NavMesh.AllAreas : mesh.GetAreaMask("Walkable");
        var path = new NavMeshPath();

        // Both ends lie on the walkable arms, so the mask decides which way the path may go, not
        // whether the ends can be placed.
        var found = mesh.CalculatePath(new Vector3(2, 0, 38), new Vector3(22, 0, 38), mask, path);

        Assert.Equal(expectPath, found);
        if (!expectPath)
        {
            Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
            Assert.Equal(0, path.CornerCount);
            return;
        }

        Assert.InRange(PathLength(path.Corners), minLength, maxLength);
        // Samples with the same mask as the query, so a path that touched the excluded strip would
        // fail here.
        AssertPathOnMesh(mesh, path, mask);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Later_shape_owns_the_overlap(bool crossingFirst, int expectedArea)
    {
        var builder = new NavMeshBuilder();
        var crossing = builder.DefineArea("Crossing");
        Action road = () => builder.AddRectangle(new Vector3(0, 0, 0), new Vector2(40, 8), 0);
        // The zebra covers x -2..2 over the road's full width of 8 m, leaving no strip of road
        // beside it to slip past.
        Action zebra = () => builder.AddRectangle(new Vector3(0, 0.1f, 0), new Vector2(4, 8), 0, crossing);
        (crossingFirst ? zebra : road)();
        (crossingFirst ? road : zebra)();
        var mesh = builder.Build();

        // The probe is 5 m up with a search distance of 0 and still hits, so the distance counts
        // in plan view and height plays no part.
        Assert.True(mesh.SamplePosition(new Vector3(1, 5, 1), out var hit, 0, NavMesh.AllAreas));
        Assert.Equal(expectedArea, hit.Area);
        // The height comes from the shape that owns the spot, 0.1 m for the zebra and 0 for the
        // road.
        Assert.Equal(expectedArea == crossing ? 0.1f : 0f, hit.Position.Y, 5);

        // Where the zebra won it splits the road; without its area the road is cut in two.
        var path = new NavMeshPath();
        // Laid first, the zebra is wholly covered by the road and the walkable mask gets across.
        // Laid last, it separates x < -2 from x > 2.
        Assert.Equal(crossingFirst, mesh.CalculatePath(new Vector3(-18, 0, 0), new Vector3(18, 0, 0), mesh.GetAreaMask("Walkable"), path));
    }

    [Fact]
    public void Not_walkable_shapes_cut_holes_that_paths_go_around()
    {
        var builder = new NavMeshBuilder();
        builder.AddRectangle(new Vector3(0, 0, 0), new Vector2(40, 20), 0);
        // Removes x -2..2, z -6..10 from a slab that spans z -10..10. The hole reaches the upper
        // edge, so the lower side is the one way past.
        builder.AddRectangle(new Vector3(0, 0, 2), new Vector2(4, 16), 0, NavMeshBuilder.NotWalkableArea);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        // The point lies in the hole, and a search distance of 0 forbids moving to its rim.
        Assert.False(mesh.SamplePosition(new Vector3(0, 0, 0), out _, 0, NavMesh.AllAreas));
        Assert.True(mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), NavMesh.AllAreas, path));

        // The gap is at z -10..-6, so the path dips round the hole's two lower corners.
        Assert.Equal(4, path.CornerCount);
        AssertNear(new Vector3(-2, 0, -6), path.Corners[1]);
        AssertNear(new Vector3(2, 0, -6), path.Corners[2]);
        AssertPathOnMesh(mesh, path, NavMesh.AllAreas);
    }

    // ---- connectivity ------------------------------------------------------------------------

    public static TheoryData<string, Action<NavMeshBuilder>> Disconnected => new()
    {
        { "one metre gap", b => b.AddRectangle(new Vector3(11, 0, 0), new Vector2(10, 4), 0) },
        { "corner contact only", b => b.AddRectangle(new Vector3(10, 0, 4), new Vector2(10, 4), 0) },
        { "deck 3 m above the road end", b => b.AddRectangle(new Vector3(10, 3, 0), new Vector2(10, 4), 0) },
        { "slanted piece 0.2 m away", b => b.AddPolygon([new(5.2f, 0, -2), new(15, 0, -2), new(15, 0, 2), new(5.2f, 0, 2.5f)]) },
    };

    [Theory]
    [MemberData(nameof(Disconnected))]
    public void Unconnected_pieces_give_an_invalid_empty_path(string why, Action<NavMeshBuilder> addSecondPiece)
    {
        var builder = new NavMeshBuilder();
        builder.AddRectangle(new Vector3(0, 0, 0), new Vector2(10, 4), 0);
        addSecondPiece(builder);
        var mesh = builder.Build();
        var path = new NavMeshPath();
        // Stays within the first piece and must succeed, which fills the path with corners for the
        // failing query below.
        Assert.True(mesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 1), NavMesh.AllAreas, path), why);

        // The path is reused: a failed query must not leave the previous corners behind.
        var far = new Vector3(12, 0, 1);
        // Picks a point that surely lies on the second piece. The failure that follows then comes
        // from the missing connection, not from an end that found no mesh.
        Assert.True(mesh.SamplePosition(far, out var onSecond, 5, NavMesh.AllAreas));
        Assert.False(mesh.CalculatePath(new Vector3(-4, 0, 0), onSecond.Position, NavMesh.AllAreas, path), why);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// The counterpart of the list above: an edge shared for part of its length, a height step of
    /// 0.15 m, a gap of 0.03 m and a turned overlap all count as joined.
    /// </summary>
    public static TheoryData<string, Action<NavMeshBuilder>> Connected => new()
    {
        { "touching edge", b => b.AddRectangle(new Vector3(10, 0, 1), new Vector2(10, 4), 0) },
        { "small kerb step", b => b.AddRectangle(new Vector3(10, 0.15f, 0), new Vector2(10, 4), 0) },
        { "slanted piece 0.03 m away", b => b.AddPolygon([new(5.03f, 0, -2), new(15, 0, -2), new(15, 0, 2), new(5.03f, 0, 2.05f)]) },
        { "rotated piece overlapping", b => b.AddRectangle(new Vector3(9, 0, 1), new Vector2(10, 4), 30) },
    };

    [Theory]
    [MemberData(nameof(Connected))]
    public void Touching_or_nearly_touching_pieces_are_connected(string why, Action<NavMeshBuilder> addSecondPiece)
    {
        var builder = new NavMeshBuilder();
        builder.AddRectangle(new Vector3(0, 0, 0), new Vector2(10, 4), 0);
        addSecondPiece(builder);
        var mesh = builder.Build();
        var path = new NavMeshPath();
        Assert.True(mesh.SamplePosition(new Vector3(12, 0, 1), out var onSecond, 5, NavMesh.AllAreas));

        Assert.True(mesh.CalculatePath(new Vector3(-4, 0, 0), onSecond.Position, NavMesh.AllAreas, path), why);
        // The path across the 0.03 m gap runs briefly over ground that no piece covers, so the
        // usual tolerance of 1 mm would be too strict here.
        AssertPathOnMesh(mesh, path, NavMesh.AllAreas, tolerance: 0.06f);
    }

    [Fact]
    public void Ramp_polygon_joins_road_and_bridge_and_sets_corner_heights()
    {
        // The bridge deck sits a kerb's height (0.3 m) above the top of the ramp.
        var builder = new NavMeshBuilder();
        // The road ends at x = 10, the ramp climbs from 0 to 2 m between x = 10 and x = 20, and
        // the deck covers x 20..30 and z -2..26.
        builder.AddRectangle(new Vector3(5, 0, 2), new Vector2(10, 4), 0);
        builder.AddPolygon([new(10, 0, 0), new(20, 2, 0), new(20, 2, 4), new(10, 0, 4)]);
        builder.AddRectangle(new Vector3(25, 2.3f, 12), new Vector2(10, 28), 0);
        var mesh = builder.Build();

        Assert.True(mesh.SamplePosition(new Vector3(15, 9, 1), out var onRamp, 0, NavMesh.AllAreas));
        // Halfway along the ramp the height is half of 2 m; the probe's own height of 9 has no
        // influence.
        Assert.Equal(1f, onRamp.Position.Y, 4);

        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(28, 0, 24), NavMesh.AllAreas, path));
        Assert.Equal(3, path.CornerCount);
        Assert.Equal(0f, path.Corners[0].Y, 4);
        // The turn is where the ramp's upper side meets the deck. Ramp and deck differ in height
        // there, and the corner takes the deck's 2.3 m, not the ramp's 2 m.
        AssertNear(new Vector3(20, 2.3f, 4), path.Corners[1]);
        Assert.Equal(2.3f, path.Corners[2].Y, 4);
    }

    // ---- snapping ----------------------------------------------------------------------------

    public static TheoryData<Vector3, bool, Vector3> SnapCases => new()
    {
        // Road spans x -10..10, z -2..2 at y 0.5.
        { new Vector3(-11.5f, 0, 0), true, new Vector3(-10, 0.5f, 0) },
        { new Vector3(-11, 7, 3), true, new Vector3(-10, 0.5f, 2) },
        { new Vector3(-5, -3, 1), true, new Vector3(-5, 0.5f, 1) },
        { new Vector3(-5, 0, 3.9f), true, new Vector3(-5, 0.5f, 2) },
        { new Vector3(-12.5f, 0, 0), false, default },
        { new Vector3(-11.5f, 0, 3.5f), false, default },
    };

    [Theory]
    [MemberData(nameof(SnapCases))]
    public void Path_ends_snap_onto_the_mesh_within_two_metres(Vector3 query, bool expectPath, Vector3 snapped)
    {
        var builder = new NavMeshBuilder();
        builder.AddRectangle(new Vector3(0, 0.5f, 0), new Vector2(20, 4), 0);
        var mesh = builder.Build();
        var path = new NavMeshPath();
        var other = new Vector3(8, 0.5f, 0);

        // Asks in both directions, so that snapping is tested at the start and at the end. The
        // second call overwrites the path, which is why the checks below expect the query point
        // last.
        Assert.Equal(expectPath, mesh.CalculatePath(query, other, NavMesh.AllAreas, path));
        Assert.Equal(expectPath, mesh.CalculatePath(other, query, NavMesh.AllAreas, path));
        if (expectPath)
        {
            AssertNear(other, path.Corners[0]);
            AssertNear(snapped, path.Corners[^1]);
        }
    }

    [Fact]
    public void Path_inside_one_cell_is_the_straight_line_even_of_zero_length()
    {
        var builder = new NavMeshBuilder();
        builder.AddRectangle(new Vector3(0, 0.5f, 0), new Vector2(20, 4), 0);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(-9, 0, 1), new Vector3(9, 0, -1), NavMesh.AllAreas, path));
        Assert.Equal([new(-9, 0.5f, 1), new(9, 0.5f, -1)], path.Corners.ToArray());

        // The two ends differ in height alone and land on the same surface point. The path still
        // has a start and an end corner, so followers can rely on at least two.
        Assert.True(mesh.CalculatePath(new Vector3(3, 0, 1), new Vector3(3, 2, 1), NavMesh.AllAreas, path));
        Assert.Equal([new(3, 0.5f, 1), new(3, 0.5f, 1)], path.Corners.ToArray());
    }

    [Fact]
    public void Sample_position_finds_the_nearest_allowed_surface()
    {
        var builder = new NavMeshBuilder();
        var sidewalk = builder.DefineArea("Sidewalk");
        // Turned by 45 degrees, the square points a corner along +X at half its diagonal, the root
        // of 50, or about 7.07.
        builder.AddRectangle(new Vector3(0, 0, 0), new Vector2(10, 10), 45);
        builder.AddRectangle(new Vector3(30, 0.2f, 0), new Vector2(10, 10), 0, sidewalk);
        var mesh = builder.Build();
        var diamondTip = new Vector3(MathF.Sqrt(50), 0, 0);

        // From x = 15 the diamond tip (7.9 m away) is nearer than the sidewalk edge (10 m away).
        Assert.True(mesh.SamplePosition(new Vector3(15, 0, 0), out var any, 50, NavMesh.AllAreas));
        AssertNear(diamondTip, any.Position);
        Assert.Equal(15 - diamondTip.X, any.Distance, 3);

        // The mask rules out the nearer square, so the search goes on to the sidewalk's edge at x
        // = 25.
        Assert.True(mesh.SamplePosition(new Vector3(15, 0, 0), out var onSidewalk, 50, mesh.GetAreaMask("Sidewalk")));
        AssertNear(new Vector3(25, 0.2f, 0), onSidewalk.Position);
        Assert.Equal(sidewalk, onSidewalk.Area);

        // A limit of 7 m falls short of the 7.93 m to the tip, and the result must report no hit
        // as well.
        Assert.False(mesh.SamplePosition(new Vector3(15, 0, 0), out var none, 7, NavMesh.AllAreas));
        Assert.False(none.Hit);
        // An empty mask allows no area, so even a point on the mesh with a huge search distance
        // finds nothing.
        Assert.False(mesh.SamplePosition(new Vector3(0, 0, 0), out _, 1000, 0));
    }

    // ---- grid city ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false, false, 11)]
    [InlineData(false, true, 12)]
    [InlineData(true, false, 13)]
    [InlineData(true, true, 14)]
    public void Random_city_paths_stay_on_the_mesh(bool diagonalAvenue, bool roadsOnly, int seed)
    {
        var mesh = BuildCity(4, segments: false, diagonalAvenue, out var extent);
        var mask = roadsOnly ? mesh.GetAreaMask("Walkable") : NavMesh.AllAreas;
        var random = new Random(seed);
        var path = new NavMeshPath();
        for (var i = 0; i < 150; i++)
        {
            var from = RandomPointOnMesh(mesh, random, extent, mask);
            var to = RandomPointOnMesh(mesh, random, extent, mask);

            Assert.True(mesh.CalculatePath(from, to, mask, path), $"{from} -> {to}");

            // The ends were sampled from the mesh with the same mask, so the query must leave them
            // where they are.
            AssertNear(from, path.Corners[0]);
            AssertNear(to, path.Corners[^1]);
            AssertPathOnMesh(mesh, path, mask);
            // No path can beat the straight line in plan view. A shorter one would mean missing
            // corners.
            Assert.True(PathLength(path.Corners) >= Vector2.Distance(new(from.X, from.Z), new(to.X, to.Z)) - 1e-3f);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Random_city_paths_are_nearly_as_short_as_possible(bool segments, bool roadsOnly)
    {
        // The shortest way round the blocks bends only at block corners (at the kerb's inner edge when
        // sidewalks may be used), so a visibility graph over those corners gives the true shortest length.
        const int blocks = 4;
        var mesh = BuildCity(blocks, segments, diagonalAvenue: false, out var extent);
        var mask = roadsOnly ? mesh.GetAreaMask("Walkable") : NavMesh.AllAreas;
        // On roads alone the block itself is the obstacle; with sidewalks allowed just the area
        // inside the 3 m ring is.
        var inset = roadsOnly ? 0f : CityWalk;
        var nodes = new List<Vector2>();
        for (var i = 0; i < blocks; i++)
        {
            for (var j = 0; j < blocks; j++)
            {
                // For the first block this gives 4..64 with roads only, and 7..61 when the
                // sidewalks may be used.
                float x0 = i * CityPitch + CityRoad / 2 + inset, z0 = j * CityPitch + CityRoad / 2 + inset, x1 = x0 + CityBlock - 2 * inset, z1 = z0 + CityBlock - 2 * inset;
                nodes.AddRange([new(x0, z0), new(x1, z0), new(x0, z1), new(x1, z1)]);
            }
        }

        var cornerCount = nodes.Count;
        // Reserves two slots after the block corners for the start and end of each trip, so the
        // graph keeps its size.
        nodes.AddRange([default, default]);
        var visible = new bool[nodes.Count, nodes.Count];
        // Sight lines between block corners do not depend on the trip, so they are worked out
        // once. Sampling them again for each of the 100 trips would be slow.
        for (var a = 0; a < cornerCount; a++)
        {
            for (var b = a + 1; b < cornerCount; b++)
            {
                visible[a, b] = visible[b, a] = SegmentOnMesh(mesh, nodes[a], nodes[b], mask);
            }
        }

        var random = new Random(21);
        var path = new NavMeshPath();
        var ratioSum = 0.0;
        const int trips = 100;
        for (var trip = 0; trip < trips; trip++)
        {
            var from = RandomPointOnMesh(mesh, random, extent, mask);
            var to = RandomPointOnMesh(mesh, random, extent, mask);
            Assert.True(mesh.CalculatePath(from, to, mask, path));
            nodes[cornerCount] = new Vector2(from.X, from.Z);
            nodes[cornerCount + 1] = new Vector2(to.X, to.Z);
            // Refreshes the rows and columns of the two trip ends. Entries left from the trip
            // before would describe other points.
            for (var a = 0; a < nodes.Count; a++)
            {
                for (var b = cornerCount; b < nodes.Count; b++)
                {
                    visible[a, b] = visible[b, a] = a != b && SegmentOnMesh(mesh, nodes[a], nodes[b], mask);
                }
            }

            var shortest = ShortestPathLength(nodes, visible, cornerCount, cornerCount + 1);
            var ratio = PathLength(path.Corners) / shortest;
            // Allows a single trip to be up to 6 percent longer than the best, while the average
            // over all trips must stay within 1 percent.
            Assert.True(ratio < 1.06, $"{from} -> {to}: {PathLength(path.Corners)} m where {shortest} m will do");
            ratioSum += ratio;
        }

        Assert.True(ratioSum / trips < 1.01, $"paths are {ratioSum / trips:F4} times the shortest on average");
    }

    [Fact]
    public void Sidewalk_only_paths_cannot_cross_roads()
    {
        var mesh = BuildCity(2, segments: false, diagonalAvenue: false, out _);
        var sidewalks = mesh.GetAreaMask("Sidewalk");
        var path = new NavMeshPath();

        // Around one block is fine; to the next block means crossing a road.
        Assert.True(mesh.CalculatePath(new Vector3(5.5f, 0, 5.5f), new Vector3(62.5f, 0, 62.5f), sidewalks, path));
        AssertPathOnMesh(mesh, path, sidewalks);
        Assert.False(mesh.CalculatePath(new Vector3(5.5f, 0, 5.5f), new Vector3(73.5f, 0, 5.5f), sidewalks, path));
    }

    [Fact]
    public void Repeated_queries_allocate_nothing()
    {
        var mesh = BuildCity(4, segments: false, diagonalAvenue: true, out var extent);
        var path = new NavMeshPath();
        var random = new Random(5);
        var ends = new Vector3[40];
        for (var i = 0; i < ends.Length; i++)
        {
            ends[i] = RandomPointOnMesh(mesh, random, extent, NavMesh.AllAreas);
        }

        var roads = mesh.GetAreaMask("Walkable");
        // Runs the trips with both masks once before measuring, so that working buffers can grow
        // to the size these queries need.
        for (var i = 0; i + 1 < ends.Length; i++)
        {
            mesh.CalculatePath(ends[i], ends[i + 1], NavMesh.AllAreas, path);
            mesh.CalculatePath(ends[i], ends[i + 1], roads, path);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i + 1 < ends.Length; i++)
            {
                found += mesh.CalculatePath(ends[i], ends[i + 1], NavMesh.AllAreas, path) ? 1 : 0;
                // A target this far away finds no mesh and adds nothing to the count; the failing
                // route through the code must not allocate either.
                found += mesh.CalculatePath(ends[i], new Vector3(-500, 0, 0), NavMesh.AllAreas, path) ? 1 : 0;
                found += mesh.SamplePosition(ends[i] + new Vector3(3, 0, 3), out _, 10, roads) ? 1 : 0;
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The first query must succeed in each of the 5 * 39 rounds, so at least 195 are found.
        // This keeps the zero above from coming from queries that gave up early.
        Assert.True(found >= 5 * (ends.Length - 1));
    }

    // ---- helpers -----------------------------------------------------------------------------

    private const float CityRoad = 8, CityBlock = 60, CityWalk = 3, CityPitch = CityRoad + CityBlock;

    /// <summary>
    /// Blocks of 60 m between 8 m roads, each block ringed by 3 m sidewalks. Roads are drawn either as
    /// one rectangle per street or as segments between junction squares; optionally a 6 m avenue is cut
    /// diagonally through everything (laid last, so it owns what it crosses).
    /// </summary>
    private static NavMesh BuildCity(int blocks, bool segments, bool diagonalAvenue, out float extent)
    {
        var builder = new NavMeshBuilder();
        var sidewalk = builder.DefineArea("Sidewalk");
        extent = blocks * CityPitch;
        // A city of n blocks needs n + 1 streets each way, hence the inclusive bound.
        for (var k = 0; k <= blocks; k++)
        {
            if (!segments)
            {
                // The extra road width adds 4 m at each end, so outer streets meet in full squares
                // at the city's corners. Four blocks give an extent of 272, and each street runs
                // from -4 to 276.
                builder.AddRectangle(new Vector3(extent / 2, 0, k * CityPitch), new Vector2(extent + CityRoad, CityRoad), 0);
                builder.AddRectangle(new Vector3(k * CityPitch, 0, extent / 2), new Vector2(CityRoad, extent + CityRoad), 0);
                continue;
            }

            for (var j = 0; j <= blocks; j++)
            {
                builder.AddRectangle(new Vector3(k * CityPitch, 0, j * CityPitch), new Vector2(CityRoad, CityRoad), 0);
                if (k < blocks)
                {
                    // Centred half a pitch further on, at 34 for the first, the 60 m piece fills
                    // 4..64. It touches the junction squares at its ends without overlapping them.
                    builder.AddRectangle(new Vector3(k * CityPitch + CityPitch / 2, 0, j * CityPitch), new Vector2(CityBlock, CityRoad), 0);
                }

                if (j < blocks)
                {
                    builder.AddRectangle(new Vector3(k * CityPitch, 0, j * CityPitch + CityPitch / 2), new Vector2(CityBlock, CityRoad), 90);
                }
            }
        }

        for (var i = 0; i < blocks; i++)
        {
            for (var j = 0; j < blocks; j++)
            {
                // For the first block x0 and z0 are 4, the middle of a side is 30 m further, and a
                // strip's centre line is 1.5 m in, at 5.5.
                float x0 = i * CityPitch + CityRoad / 2, z0 = j * CityPitch + CityRoad / 2, mid = CityBlock / 2, edge = CityWalk / 2;
                // The four strips run the full length of their sides and overlap in the block's
                // corners, which closes the ring. They lie 0.15 m above the road, like a kerb.
                builder.AddRectangle(new Vector3(x0 + mid, 0.15f, z0 + edge), new Vector2(CityBlock, CityWalk), 0, sidewalk);
                builder.AddRectangle(new Vector3(x0 + mid, 0.15f, z0 + CityBlock - edge), new Vector2(CityBlock, CityWalk), 0, sidewalk);
                builder.AddRectangle(new Vector3(x0 + edge, 0.15f, z0 + mid), new Vector2(CityWalk, CityBlock), 0, sidewalk);
                builder.AddRectangle(new Vector3(x0 + CityBlock - edge, 0.15f, z0 + mid), new Vector2(CityWalk, CityBlock), 0, sidewalk);
            }
        }

        if (diagonalAvenue)
        {
            // The length is the diagonal of the city square, about 384.7 m for four blocks.
            builder.AddRectangle(new Vector3(extent / 2, 0, extent / 2), new Vector2(6, extent * MathF.Sqrt(2)), 45);
        }

        return builder.Build();
    }

    /// <summary>
    /// Tests points at most 0.5 m apart, both ends included: 1.2 m gives 3 steps of 0.4 m and 4
    /// samples. The points have height 0, which still works for raised sidewalks because the
    /// distance counts in plan view.
    /// </summary>
    private static bool SegmentOnMesh(NavMesh mesh, Vector2 a, Vector2 b, int mask)
    {
        var steps = (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.5f);
        for (var s = 0; s <= steps; s++)
        {
            // Equal points give zero steps, and dividing by that would yield NaN, so the single
            // sample is taken at the start.
            var p = Vector2.Lerp(a, b, steps == 0 ? 0 : s / (float)steps);
            if (!mesh.SamplePosition(new Vector3(p.X, 0, p.Y), out var hit, OnMesh, mask) || hit.Distance > OnMesh)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Dijkstra's algorithm with a plain scan for the nearest open node, enough for a graph of 66
    /// nodes. It shares no code with the mesh's own search beyond the sampled sight lines, so it
    /// can serve as a reference.
    /// </summary>
    private static double ShortestPathLength(List<Vector2> nodes, bool[,] visible, int from, int to)
    {
        var distance = new double[nodes.Count];
        var done = new bool[nodes.Count];
        Array.Fill(distance, double.PositiveInfinity);
        distance[from] = 0;
        while (true)
        {
            var u = -1;
            for (var i = 0; i < nodes.Count; i++)
            {
                // Takes the first open node even when its distance is infinite. A target that
                // cannot be reached is therefore still picked in the end, and the result is
                // infinity.
                if (!done[i] && (u < 0 || distance[i] < distance[u]))
                {
                    u = i;
                }
            }

            // Once the target is the nearest open node, no later step can shorten its distance.
            if (u == to)
            {
                return distance[to];
            }

            done[u] = true;
            for (var v = 0; v < nodes.Count; v++)
            {
                if (visible[u, v])
                {
                    distance[v] = Math.Min(distance[v], distance[u] + Vector2.Distance(nodes[u], nodes[v]));
                }
            }
        }
    }

    /// <summary>
    /// Draws points over the city square and moves them to the nearest allowed ground, trying again
    /// until one is found. The middle of a block is 30 m from the nearest road, so a reach of 40 m
    /// is enough there. Probes that fall inside a block end up on an edge of the mesh, where paths
    /// are most delicate.
    /// </summary>
    private static Vector3 RandomPointOnMesh(NavMesh mesh, Random random, float extent, int mask)
    {
        while (true)
        {
            var probe = new Vector3(random.NextSingle() * extent, 0, random.NextSingle() * extent);
            if (mesh.SamplePosition(probe, out var hit, 40, mask))
            {
                return hit.Position;
            }
        }
    }

    /// <summary>Every corner, and points every 0.25 m between consecutive corners, lie on allowed cells.</summary>
    private static void AssertPathOnMesh(NavMesh mesh, NavMeshPath path, int mask, float tolerance = OnMesh)
    {
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.CornerCount >= 2);
        var corners = path.Corners;
        for (var i = 0; i < corners.Length; i++)
        {
            // Searches up to 1 m, wider than the tolerance, so that a stray corner is reported
            // with its distance and not just as missing.
            Assert.True(mesh.SamplePosition(corners[i], out var hit, 1, mask), $"corner {i} {corners[i]}");
            Assert.True(hit.Distance <= tolerance, $"corner {i} {corners[i]} is {hit.Distance} m off the mesh");
            // Where road and sidewalk meet, either height is right, so the check leaves room for
            // the 0.15 m kerb.
            Assert.Equal(hit.Position.Y, corners[i].Y, 0.2f);
        }

        // A corner on the straight line between its neighbours is no turn; followers would slow down for nothing.
        for (var i = 1; i + 1 < corners.Length; i++)
        {
            var chord = Vector2.Normalize(new Vector2(corners[i + 1].X - corners[i - 1].X, corners[i + 1].Z - corners[i - 1].Z));
            var offset = new Vector2(corners[i].X - corners[i - 1].X, corners[i].Z - corners[i - 1].Z);
            // The cross product of the unit chord with the offset is the corner's distance from
            // the chord in metres, and zero means that the three corners are in line.
            Assert.True(MathF.Abs(chord.X * offset.Y - chord.Y * offset.X) > 1e-5f, $"corner {i} {corners[i]} is no turn");
        }

        for (var i = 0; i + 1 < corners.Length; i++)
        {
            var steps = (int)MathF.Ceiling(Vector3.Distance(corners[i], corners[i + 1]) / 0.25f);
            // Starts at 1 and stops before the last step, as both ends are corners that have been
            // checked above.
            for (var s = 1; s < steps; s++)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], s / (float)steps);
                Assert.True(mesh.SamplePosition(p, out var hit, 1, mask), $"segment {i} at {p}");
                Assert.True(hit.Distance <= tolerance, $"segment {i} leaves the mesh by {hit.Distance} m at {p}");
            }
        }
    }

    /// <summary>
    /// Leaves height out, so lengths can be compared with the plan-view distances in the tests.
    /// Fewer than two corners give 0.
    /// </summary>
    private static float PathLength(ReadOnlySpan<Vector3> corners)
    {
        var length = 0f;
        for (var i = 0; i + 1 < corners.Length; i++)
        {
            length += Vector2.Distance(new(corners[i].X, corners[i].Z), new(corners[i + 1].X, corners[i + 1].Z));
        }

        return length;
    }

    /// <summary>
    /// Includes height, so a corner at the right spot but on the wrong level fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearly equal ones would mostly
        /// hash apart. One constant for all keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
