/*
 * Checks the built city as the bus, traffic, navigation and renderer meet it. All tests read one
 * shared scene from CityTestScene, which builds the city and its levels on first use, so a test
 * must leave that scene as it found it. Objects are found through Tagged or by component under
 * City.Root, while roads and water are probed with points, paths and rays. CityGrid supplies most
 * of the coordinates, so the probes largely follow the layout when it changes.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Content;

/// <summary>The city as the level scene gets it: tagged places, signals, solids, navigation, draw cost.</summary>
[Collection(CityTestScene.Collection)]
public sealed class CityContentTests
{
    private static CityContent City => CityTestScene.Value.City;

    private static GameEngine Engine => CityTestScene.Value.Host.Engine;

    [Fact]
    public void Tagged_places_the_bus_reacts_to_are_there_with_the_right_colliders()
    {
        var pumps = Tagged(CityFuelStations.PumpTag);
        Assert.True(pumps.Count >= 3, $"{pumps.Count} fuel pumps");
        // The list the city hands out must agree with the tagged objects in the scene, or code
        // using one would miss pumps found by the other.
        Assert.Equal(pumps.Count, City.FuelPumps.Count);
        foreach (var pump in pumps)
        {
            Assert.True(pump.GetComponent<BoxCollider>()!.IsTrigger);
            // No body owns the trigger, so a contact is with the pump's own collider and not with
            // a part of something that moves.
            Assert.Null(pump.GetComponent<BoxCollider>()!.AttachedRigidBody);
            Assert.NotNull(pump.Transform.GetChild(0).SceneObject.GetComponent<MapItem>());

            // The pose is where the bus is put: on the pad, upright.
            Assert.Equal(0f, pump.Transform.Position.Y, 2);
        }

        var water = Tagged(CityRiver.WaterTag);
        Assert.NotEmpty(water);
        Assert.All(water, w => Assert.True(w.GetComponent<BoxCollider>()!.IsTrigger));

        var over = Tagged(CityRoadWorks.OverTag);
        Assert.NotEmpty(over);
        // Each barrier and cone stops the bus with a solid box and ends the run through its trigger skin.
        var solids = over.Where(o => !o.GetComponent<BoxCollider>()!.IsTrigger).ToList();
        Assert.NotEmpty(solids);
        // The skin carries the same tag as its solid parent, so Tagged returns both, and the
        // filter above keeps only the solids. A missing "touch" child fails the pattern instead of
        // throwing.
        Assert.All(solids, o => Assert.True(o.FindChild("touch") is { Tag: CityRoadWorks.OverTag } skin && skin.GetComponent<BoxCollider>()!.IsTrigger));
    }

    [Fact]
    public void Signalled_intersections_have_three_or_four_arms_of_red_yellow_green_and_a_stop_line()
    {
        Assert.NotEmpty(City.Intersections);
        var armCounts = new HashSet<int>();
        foreach (var node in City.Intersections)
        {
            var arms = node.Transform.ChildCount;
            Assert.InRange(arms, 3, 4);
            armCounts.Add(arms);
            for (var a = 0; a < arms; a++)
            {
                var arm = node.Transform.GetChild(a);
                // Children are read by index: 0 to 2 are the lamps and 3 is the stop line, so
                // anything extra must come after them.
                Assert.True(arm.ChildCount >= 4, $"{arm.SceneObject.Path} has {arm.ChildCount} children");
                var heights = new float[3];
                for (var lamp = 0; lamp < 3; lamp++)
                {
                    var obj = arm.GetChild(lamp).SceneObject;
                    // Lamps are stored switched off, so a signal shows nothing until something
                    // activates one.
                    Assert.False(obj.ActiveSelf, $"{obj.Path} is lit as stored");
                    Assert.NotNull(obj.GetComponent<MeshRenderer>());
                    heights[lamp] = obj.Transform.Position.Y;
                }

                // Red on top, green at the bottom, as drivers expect.
                Assert.True(heights[0] > heights[1] && heights[1] > heights[2]);
                var line = arm.GetChild(3).SceneObject;
                Assert.Equal(CitySignals.StopLineTag, line.Tag);
                Assert.True(line.GetComponent<BoxCollider>()!.IsTrigger);
            }
        }

        // The set holds each arm count once, so this needs at least one three-arm and one four-arm
        // junction, not just counts within range.
        Assert.Equal(new[] { 3, 4 }, armCounts.Order());
    }

    [Fact]
    public void A_ray_down_onto_any_building_hits_its_solid_collider()
    {
        var buildings = new List<BoxCollider>();
        City.Root.GetComponentsInChildren(buildings);
        buildings.RemoveAll(b => b.SceneObject.Name != "Building");
        Assert.True(buildings.Count > 100, $"{buildings.Count} buildings");
        // Brings the colliders in line with their transforms before the rays are cast.
        Engine.Physics.SyncTransforms();
        // Every seventh building is a sample to save time; with over 100 buildings that is still
        // at least 15 rays.
        for (var i = 0; i < buildings.Count; i += 7)
        {
            var b = buildings[i];
            // The ray starts 300 above the building's position and is 400 long, so it can reach
            // 100 below that point.
            var top = b.Transform.Position + new Vector3(0f, 300f, 0f);
            Assert.True(Engine.Physics.Raycast(top, -Vector3.UnitY, out var hit, 400f), $"nothing under {top}");
            // Requiring the same collider also shows that no other solid covers the building at
            // that spot.
            Assert.Same(b, hit.Collider);
            Assert.Null(hit.RigidBody);
        }
    }

    [Fact]
    public void Roads_and_bridges_are_walkable_while_river_and_blocks_are_not()
    {
        var nav = City.NavMesh;
        // The city's mesh must be the very object the engine queries, or these checks would say
        // nothing about routes in play.
        Assert.Same(nav, Engine.Navigation);
        var roads = nav.GetAreaMask("Walkable");
        var walkways = nav.GetAreaMask(CityRoads.SidewalkArea);

        // Every intersection reaches the far corner of the map, across the river.
        var path = new NavMeshPath();
        var far = CityGrid.Node(CityGrid.AvenueCount - 1, CityGrid.StreetCount - 1);
        for (var i = 0; i < CityGrid.AvenueCount; i++)
        {
            for (var j = 0; j < CityGrid.StreetCount; j++)
            {
                // A grid node with no arms has no road to it, so there is nothing to route from.
                if (CityGrid.ArmsOf(i, j).Count == 0)
                {
                    continue;
                }

                // Only the road mask is passed, so a route that needs a sidewalk to get across
                // does not count.
                Assert.True(nav.CalculatePath(CityGrid.Node(i, j), far, roads, path), $"node {i},{j}");
                Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            }
        }

        foreach (var avenue in CityGrid.BridgeAvenues)
        {
            // Z = 0 lies over the river, and the 0.1 reach means the deck itself must be walkable,
            // not a bank nearby.
            Assert.True(nav.SamplePosition(new Vector3(CityGrid.AvenueX(avenue), 0f, 0f), out _, 0.1f, roads), $"bridge {avenue}");
        }

        // Mid-river between bridges, and the middle of a block: nothing to drive or walk on.
        Assert.False(nav.SamplePosition(new Vector3(CityGrid.AvenueX(2), 0f, 0f), out _, 4f, roads | walkways));
        // Lots are flat 2D points, so Y here is the world's Z.
        var lot = (CityGrid.LotMin(0, 0) + CityGrid.LotMax(0, 0)) / 2f;
        // The 4-unit reach makes this stronger than a point test: no road or sidewalk may come
        // that close to the middle of the block.
        Assert.False(nav.SamplePosition(new Vector3(lot.X, 0f, lot.Y), out _, 4f, roads | walkways));
        Assert.True(nav.SamplePosition(new Vector3(CityGrid.AvenueX(0) + 6.5f, 0f, -250f), out var sidewalk, 0.1f, walkways));
        Assert.Equal(CityGrid.SidewalkHeight, sidewalk.Position.Y, 2);
    }

    [Fact]
    public void Water_triggers_fill_the_river_but_leave_the_bridges_dry()
    {
        var water = Tagged(CityRiver.WaterTag);
        // Builds the box from position and size alone, which is right only for volumes that are
        // neither rotated nor scaled.
        static bool Inside(SceneObject volume, Vector3 p)
        {
            var box = volume.GetComponent<BoxCollider>()!;
            return new Bounds(volume.Transform.Position + box.Center, box.Size).Contains(p);
        }

        foreach (var avenue in CityGrid.BridgeAvenues)
        {
            var x = CityGrid.AvenueX(avenue);
            // Steps across the full road width one unit at a time, so a water box overlapping just
            // one edge of the deck is caught too.
            for (var across = -CityGrid.HalfRoad; across <= CityGrid.HalfRoad; across += 1f)
            {
                var onDeck = new Vector3(x + across, 0.5f, 0f);
                Assert.DoesNotContain(water, w => Inside(w, onDeck));
            }
        }

        for (var x = CityGrid.MinX + 1f; x < CityGrid.MaxX; x += 10f)
        {
            // Skips 8 units either side of the bridges, where the water is left open. The avenues
            // 1, 3 and 5 are written out here, so moving a bridge means changing this line as
            // well.
            if (MathF.Abs(x - CityGrid.AvenueX(1)) < 8f || MathF.Abs(x - CityGrid.AvenueX(3)) < 8f || MathF.Abs(x - CityGrid.AvenueX(5)) < 8f)
            {
                continue;
            }

            var inRiver = new Vector3(x, 0.5f, 10f);
            Assert.Contains(water, w => Inside(w, inRiver));
        }
    }

    [Fact]
    public void Road_works_close_their_lane_to_the_route_line_and_leave_the_other_open()
    {
        var roads = City.NavMesh.GetAreaMask("Walkable");
        foreach (var site in CityRoadWorks.Sites)
        {
            // The 0.5 reach demands a real gap around the closed lane's point, while the other
            // lane must have road within 0.1.
            Assert.False(City.NavMesh.SamplePosition(site.LanePosition, out _, 0.5f, roads), $"{site} still routable");
            Assert.True(City.NavMesh.SamplePosition(site.Opposite.LanePosition, out _, 0.1f, roads), $"{site} other lane");
        }
    }

    [Fact]
    public void Static_scenery_is_merged_into_a_bounded_number_of_meshes()
    {
        var scenery = new List<MeshRenderer>();
        City.Root.FindChild("Scenery")!.GetComponentsInChildren(scenery);
        var chunks = CityScenery.ChunkCount;

        // About one mesh per material and chunk, its detail included; a few more where a chunk outgrows one mesh.
        Assert.InRange(scenery.Count, chunks, chunks * 16);
        Assert.All(scenery, r =>
        {
            Assert.True(r.IsStatic);
            // At least one triangle, and at most 65535 vertices, so that 16-bit indices can
            // address each of them.
            Assert.InRange(r.Mesh!.VertexCount, 3, ushort.MaxValue);
        });

        var all = new List<MeshRenderer>();
        City.Root.GetComponentsInChildren(all, includeInactive: true);
        // Inactive renderers count here, so unlit signal lamps use up part of the 300 allowed
        // outside the merged scenery.
        Assert.True(all.Count < scenery.Count + 300, $"{all.Count} renderers in the city");

        // Solids are invisible boxes apart from the scenery, so merging never waits on a collider.
        var solids = new List<BoxCollider>();
        City.Root.GetComponentsInChildren(solids, includeInactive: true);
        // Triggers are left out of this rule; only a solid box that also draws counts against it.
        var drawnSolids = solids.Count(c => !c.IsTrigger && c.GetComponent<MeshRenderer>() is not null);
        Assert.Equal(0, drawnSolids);
    }

    /// <summary>
    /// Searches by way of box colliders, inactive ones included, so a tagged object without a
    /// BoxCollider is not found. An object with several boxes is returned once, and no match gives
    /// an empty list.
    /// </summary>
    private static List<SceneObject> Tagged(string tag)
    {
        var colliders = new List<BoxCollider>();
        City.Root.GetComponentsInChildren(colliders, includeInactive: true);
        var found = new List<SceneObject>();
        foreach (var c in colliders)
        {
            if (c.SceneObject.Tag == tag && !found.Contains(c.SceneObject))
            {
                found.Add(c.SceneObject);
            }
        }

        return found;
    }
}

/// <summary>
/// One level scene's city and career content, built once for all content tests (the build is the
/// expensive part and nothing here changes it). Tests that query it share one collection, because
/// navigation and physics queries reuse scratch buffers.
/// </summary>
internal static class CityTestScene
{
    /// <summary>
    /// A constant because attribute arguments, as in the Collection attribute on the tests, must be
    /// known at compile time.
    /// </summary>
    public const string Collection = "CityScene";

    /// <summary>
    /// Lazy runs Build once even if several threads ask together. If Build throws, the exception is
    /// kept and each later test gets it again.
    /// </summary>
    private static readonly Lazy<Built> Scene = new(Build);

    public static Built Value => Scene.Value;

    private static Built Build()
    {
        // Filled in by the scene callback, which runs during Load; the null-forgiving marks at the
        // return rely on that order.
        CityContent? city = null;
        SceneObject? manager = null;
        SceneObject? levels = null;
        var host = new HeadlessHost(e => e.Scenes.Register("level", scene =>
        {
            // The city comes first because both level builders take it as input.
            city = CityBuilder.Build(scene);
            manager = scene.CreateObject("LevelManager");
            LevelContentBuilder.BuildLevels(scene, city, manager, BusCount);
            levels = LevelContentBuilder.BuildStartPoints(scene, city);
        }));
        host.Load(0);
        // No single test owns the shared host, so it is disposed when the process ends; a test
        // that disposed it would break those after it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => host.Dispose();
        return new Built(host, city!, manager!, levels!);
    }

    public const int BusCount = 6;

    public sealed record Built(HeadlessHost Host, CityContent City, SceneObject LevelManager, SceneObject Levels);
}
