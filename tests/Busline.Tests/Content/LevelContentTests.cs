/*
 * Checks the career levels in the built scene against what the game expects to find by child
 * order, name and tag. Under the level manager, child level - 1 holds "parking", whose children
 * are the stops in driving order; under Levels, the entry at the same index has the start point as
 * its first child. Parking and FindPark1 lead from a level number to its bays, and Length turns
 * navigation paths into metres. Levels count from 1 and children from 0, hence the level - 1
 * throughout.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Content;

/// <summary>The ten career levels as the level manager, the stop service and the clock read them.</summary>
[Collection(CityTestScene.Collection)]
public sealed class LevelContentTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, LevelRoutes.LevelCount));

    private static CityTestScene.Built Scene => CityTestScene.Value;

    [Fact]
    public void Ten_inactive_levels_whose_routes_grow_from_three_to_seven_or_more_stops()
    {
        var manager = Scene.LevelManager.Transform;
        Assert.Equal(LevelRoutes.LevelCount, manager.ChildCount);
        var previous = 0;
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            var content = manager.GetChild(level - 1).SceneObject;
            Assert.False(content.ActiveSelf, $"level {level} is active as stored");
            var stops = content.FindChild("parking")!.Transform.ChildCount;
            // Equal counts pass: the routes may stay the same length from one level to the next
            // but not shrink.
            Assert.True(stops >= previous, $"level {level} has fewer stops than the one before");
            previous = stops;
            Assert.False(string.IsNullOrWhiteSpace(LevelRoutes.Objective(level)));
        }

        Assert.Equal(3, manager.GetChild(0).SceneObject.FindChild("parking")!.Transform.ChildCount);
        Assert.True(previous >= 7, $"the last level has {previous} stops");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_stop_has_the_layout_the_stop_service_reads(int level)
    {
        var parking = Parking(level);
        var count = parking.Transform.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var stop = parking.Transform.GetChild(i).SceneObject;
            // Only the first stop is active as stored.
            Assert.Equal(i == 0, stop.ActiveSelf);
            Assert.Equal(LevelContentAssembler.StopTag, stop.Tag);
            // The first two children are read by position, so the map item must stay at index 0
            // and the mesh at index 1.
            Assert.NotNull(stop.Transform.GetChild(0).SceneObject.GetComponent<MapItem>());
            Assert.NotNull(stop.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>());

            // The stop service finds the stop as the bay trigger's parent's parent.
            var bay = FindPark1(stop);
            Assert.NotNull(bay);
            // The bay has to sit exactly two levels below the stop. Putting another object between
            // them would make the parent's parent something other than the stop.
            Assert.Same(stop, bay.Transform.Parent!.Parent!.SceneObject);
            var box = bay.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.InRange(box.Size.Z, 12f, 16f);

            var passengers = stop.FindChild(LevelContentBuilder.PassengersName);
            // The last stop has no passengers object, while each stop before it must have one.
            if (i == count - 1)
            {
                Assert.Null(passengers);
                continue;
            }

            Assert.NotNull(passengers);
            // There is one group for each bus, and its name carries its index, so group order and
            // bus order must match.
            Assert.Equal(CityTestScene.BusCount, passengers.Transform.ChildCount);
            for (var g = 0; g < CityTestScene.BusCount; g++)
            {
                Assert.Equal("group" + g, passengers.Transform.GetChild(g).SceneObject.Name);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_bay_lies_on_a_kerb_lane_and_is_reachable_from_the_start_over_the_roads(int level)
    {
        var nav = Scene.City.NavMesh;
        // The "Walkable" area stands for the roads here: further down, a point beside the kerb
        // must not be found in it.
        var roads = nav.GetAreaMask("Walkable");
        var path = new NavMeshPath();
        var start = Scene.Levels.Transform.GetChild(level - 1).GetChild(0);
        // Moves on to each bay in turn, so the legs between stops are tested in driving order and
        // not just the way from the start.
        var from = start.Position;
        var parking = Parking(level).Transform;
        for (var i = 0; i < parking.ChildCount; i++)
        {
            var bay = FindPark1(parking.GetChild(i).SceneObject)!.Transform;
            Assert.True(nav.SamplePosition(bay.Position, out _, 0.1f, roads), $"stop {i + 1} is off the road");

            // Facing along the lane: the kerb is to the bus's right, the road's centre line to its left.
            var toKerb = bay.Position + bay.Right * CityGrid.LaneOffset * 1.5f;
            // With the bay one lane offset right of the centre line, the probe lies 2.5 offsets
            // from it, beyond the kerb. A bay facing the other way would put the probe 0.5 offsets
            // across the centre line, still on the road, and fail.
            Assert.False(nav.SamplePosition(toKerb, out _, 0.1f, roads), $"stop {i + 1} faces against the traffic");

            Assert.True(nav.CalculatePath(from, bay.Position, roads, path), $"stop {i + 1} of level {level}");
            // The status is checked besides the return value, so a path that does not reach the
            // bay cannot pass.
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            from = bay.Position;
        }
    }

    [Fact]
    public void Start_points_stand_in_a_lane_a_fair_drive_from_the_first_stop()
    {
        var levels = Scene.Levels.Transform;
        Assert.Equal(LevelRoutes.LevelCount, levels.ChildCount);
        var nav = Scene.City.NavMesh;
        var roads = nav.GetAreaMask("Walkable");
        var path = new NavMeshPath();
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            var entry = levels.GetChild(level - 1);
            Assert.Equal("Level" + level, entry.SceneObject.Name);
            var start = entry.GetChild(0);
            Assert.True(nav.SamplePosition(start.Position, out _, 0.1f, roads));
            var first = FindPark1(Parking(level).Transform.GetChild(0).SceneObject)!.Transform.Position;
            nav.CalculatePath(start.Position, first, roads, path);
            // Measured along the path and not as the crow flies. A path with no corners has length
            // 0 and fails the lower bound.
            Assert.InRange(Length(path), 40f, 400f);
        }
    }

    [Fact]
    public void Nothing_solid_stands_in_a_bay_or_on_a_start_point()
    {
        var physics = Scene.Host.Engine.Physics;
        // Brings the colliders in line with the current transforms before the overlap queries are
        // made.
        physics.SyncTransforms();
        var hits = new List<Collider>();
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            // The start point goes in first, followed by the bay of every stop in the level.
            var spots = new List<Transform> { Scene.Levels.Transform.GetChild(level - 1).GetChild(0) };
            var parking = Parking(level).Transform;
            for (var i = 0; i < parking.ChildCount; i++)
            {
                spots.Add(FindPark1(parking.GetChild(i).SceneObject)!.Transform);
            }

            foreach (var spot in spots)
            {
                // A long bus with a little room to spare.
                physics.OverlapBox(spot.Position + new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 1.4f, 7.5f), spot.Rotation, hits);
                // The message is built even when the check passes, so it has to look at the count
                // before reading the first hit.
                Assert.True(hits.Count == 0, $"level {level}: {spot.SceneObject.Path} overlaps {(hits.Count > 0 ? hits[0].SceneObject.Path : "")}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Fuel_allowance_leaves_a_careful_driver_a_margin(int level)
    {
        // A careful drive: the road distance at 8 m/s plus 40 s at every stop.
        var nav = Scene.City.NavMesh;
        var roads = nav.GetAreaMask("Walkable");
        var path = new NavMeshPath();
        // Positions come from the route data and not from the scene objects, so this measures the
        // plan the levels are built from.
        var from = LevelRoutes.Start(level).LanePosition;
        var metres = 0f;
        foreach (var stop in LevelRoutes.Stops(level))
        {
            nav.CalculatePath(from, stop.LanePosition, roads, path);
            metres += Length(path);
            from = stop.LanePosition;
        }

        // For example, 800 m and 5 stops give 100 + 200 = 300 seconds. The allowance must then lie
        // between 450 and 600 seconds, or 7.5 to 10 minutes.
        var careful = metres / 8f + 40f * LevelRoutes.Stops(level).Count;
        // The table is in minutes and starts with level 1 at index 0.
        var allowance = LevelRoutes.levelsMin[level - 1] * 60f;
        Assert.Equal(LevelRoutes.Allowance(level), LevelRoutes.levelsMin[level - 1]);
        Assert.InRange(allowance / careful, 1.5f, 2.0f);
        // Rounding must change nothing, so allowances are whole minutes; in the example above only
        // 8, 9 or 10 would do.
        Assert.Equal(MathF.Round(LevelRoutes.levelsMin[level - 1]), LevelRoutes.levelsMin[level - 1]);
    }

    private static SceneObject Parking(int level) =>
        Scene.LevelManager.Transform.GetChild(level - 1).SceneObject.FindChild("parking")!;

    /// <summary>The trigger tagged "park1" two levels below the stop, the way the stop service meets it.</summary>
    private static SceneObject? FindPark1(SceneObject stop)
    {
        // Looks only at grandchildren, in child order, and returns the first that has both the tag
        // and a box collider. Null means the stop has no such bay.
        for (var i = 0; i < stop.Transform.ChildCount; i++)
        {
            var child = stop.Transform.GetChild(i);
            for (var j = 0; j < child.ChildCount; j++)
            {
                var grandchild = child.GetChild(j).SceneObject;
                if (grandchild.Tag == LevelContentAssembler.BayTag && grandchild.GetComponent<BoxCollider>() is not null)
                {
                    return grandchild;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Adds the straight pieces between neighbouring corners; with fewer than two corners the loop
    /// does not run and the length is 0.
    /// </summary>
    private static float Length(NavMeshPath path)
    {
        var corners = path.Corners;
        var length = 0f;
        for (var i = 1; i < corners.Length; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return length;
    }
}
