/*
 * Checks who waits at the stops of the real level scene, from the seat arithmetic up to a whole
 * ride through level 1. Apart from the seat-sharing test, which calls StopPeople directly, the
 * tests get a fresh headless host from LevelScene, which resets the static game state before it
 * loads. They then either read the planned crowds or play the level by clicking buttons, placing
 * the bus by hand and running frames. In the full ride, ServeStop parks the bus and waits until
 * the stop has counted, and only then is the door clicked. Crowds walks the passenger and walker
 * groups of one stop for the placement test.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.People;

/// <summary>The people content of the ten levels: who waits where, for which bus, and how many board.</summary>
[Collection("GameStatics")]
public class StopPeopleTests
{
    /// <summary>
    /// Each row gives seats, boarding stops and the expected share per stop. The shares are the
    /// whole quotient, with the remainder handed out one by one from the first stop: 11 seats over
    /// 7 stops is 1 each with 4 left over, so the first four stops get 2. With fewer seats than
    /// stops, as in 6 over 7, the quotient is 0 and the last stop gets nobody.
    /// </summary>
    [Theory]
    [InlineData(8, 2, new[] { 4, 4 })]
    [InlineData(12, 2, new[] { 6, 6 })]
    [InlineData(7, 3, new[] { 3, 2, 2 })]
    [InlineData(6, 7, new[] { 1, 1, 1, 1, 1, 1, 0 })]
    [InlineData(11, 7, new[] { 2, 2, 2, 2, 1, 1, 1 })]
    public void SeatsAreSharedOverTheStopsFromTheFirstAndNeverOverdrawn(int seats, int stops, int[] expected)
    {
        var got = new int[stops];
        for (var i = 0; i < stops; i++)
        {
            got[i] = StopPeople.Boarders(seats, stops, i);
        }

        // The exact split is compared first; the sum then states the rule behind it, that a full
        // route can't ask for more seats than the bus has.
        Assert.Equal(expected, got);
        Assert.True(got.Sum() <= seats);
    }

    /// <summary>
    /// Works on the planned numbers of the crowds and not on people in the scene, because only the
    /// driven bus's group is filled with people. That lets one loaded scene cover every level and
    /// every bus. The last stop is left out of the count, since riders only get off there, and is
    /// checked to have no passengers holder at all.
    /// </summary>
    [Fact]
    public void EveryBusFindsItsOwnCrowdAtEveryStopButTheLastAndItsRouteFitsItsSeats()
    {
        using var host = LevelScene();
        var manager = host.Get("LevelManager");
        for (var level = 0; level < LevelRoutes.LevelCount; level++)
        {
            var parking = manager.GetChild(level).FindChild("parking")!;
            var stops = parking.Transform.ChildCount;
            for (var v = 0; v < BusSpecs.Count; v++)
            {
                var boarders = 0;
                for (var i = 0; i < stops - 1; i++)
                {
                    var stop = parking.GetChild(i);
                    Assert.NotNull(stop.GetComponent<PassengersPAthSettig>());
                    var crowd = stop.Find("passengers/group" + v)!.GetComponent<StopCrowd>()!;
                    Assert.InRange(crowd.PlannedCount, 2, 8);
                    boarders += crowd.PlannedBoarders;

                    // Boarders first, so the stop service's seat-by-index reaches them all.
                    var members = crowd.Members;
                    for (var m = 0; m < members.Count; m++)
                    {
                        // Compares both ways: a member below the planned count must be a boarder,
                        // and one at or above it must not be. A bystander mixed in among the first
                        // places would fail here.
                        Assert.Equal(m < crowd.PlannedBoarders, members[m].Role == CrowdRole.Boarder);
                    }
                }

                Assert.True(boarders <= BusSpecs.All[v].Seats, $"level {level + 1}, bus {v}: {boarders} boarders");
                // The lower bound is one boarder per boarding stop, or a full bus if there are
                // fewer seats than that. With 6 seats and 7 boarding stops at least 6 must board,
                // so one stop may stay without a boarder.
                Assert.True(boarders >= Math.Min(BusSpecs.All[v].Seats, stops - 1), $"level {level + 1}, bus {v} leaves stops unserved");
                Assert.Null(parking.GetChild(stops - 1).FindChild("passengers"));
            }
        }
    }

    [Fact]
    public void TheDrivenBusesCrowdAndWalkersAreTheOnesThatShow()
    {
        // These preferences are written after LevelScene's own defaults and before the load, so
        // bus 3 replaces bus 0. Its lock entry is set as well, and the vNo check below makes sure
        // that the choice took effect before the groups are looked at.
        using var host = LevelScene(prefs: p =>
        {
            p.SetInt("vehicle", 3);
            p.SetInt(PrefKeys.VehicleLock(3), 1);
        });
        host.RunFrames(3);
        Assert.Equal(3, VehicleManager.vNo);
        var stop = host.Get("LevelManager/Level1Content/parking/Stop1");
        for (var v = 0; v < BusSpecs.Count; v++)
        {
            Assert.Equal(v == 3, stop.Find("passengers/group" + v)!.ActiveSelf);
            Assert.Equal(v == 3, stop.Find("walkers/group" + v)!.ActiveSelf);
        }

        // Only the shown group's people exist and wait.
        Assert.True(stop.Find("passengers/group3")!.Transform.ChildCount >= 2);
        // The groups of the other buses keep their holder object but have no people in it, so
        // their child count is 0 and not merely hidden.
        Assert.Equal(0, stop.Find("passengers/group0")!.Transform.ChildCount);

        // The later stops' people of the driven bus (and their map icons) are made with the level, not
        // when the bus gets there: they wait switched off with their stop.
        var stop2 = host.Get("LevelManager/Level1Content/parking/Stop2");
        Assert.False(stop2.ActiveInHierarchy);
        var crowd = stop2.Find("passengers/group3")!;
        Assert.Equal(crowd.GetComponent<StopCrowd>()!.PlannedCount, crowd.Transform.ChildCount);
        Assert.Equal(StopPeople.WalkersPerGroup, stop2.Find("walkers/group3")!.Transform.ChildCount);
        Assert.Equal(0, stop2.Find("passengers/group0")!.Transform.ChildCount);
        Assert.NotNull(stop2.Find("marker/mapicon"));

        // Shown, it is the same crowd, in the order the stop service seats them by.
        var p0 = crowd.FindChild("p0");
        Assert.NotNull(p0);
        host.Get("LevelManager/Level1Content/parking/Stop1").SetActive(false);
        stop2.SetActive(true);
        host.RunFrames(2);
        Assert.True(crowd.ActiveSelf);
        Assert.Same(p0, crowd.FindChild("p0"));
        Assert.True(p0!.ActiveInHierarchy);
        Assert.Equal(crowd.GetComponent<StopCrowd>()!.PlannedCount, crowd.Transform.ChildCount);
    }

    [Fact]
    public void DrivingIntoTheWaitingCrowdFailsTheRun()
    {
        using var host = LevelScene();
        host.RunFrames(5);
        host.Click("objectiveok");
        host.Click("ButtonControl");
        var bus = host.Engine.FindWithTag("Player")!;
        var stop = host.Get("LevelManager/Level1Content/parking/Stop1");
        host.RunFrames(2);
        var person = stop.Find("passengers/group0/p0")!;

        // Along the pavement, straight at the first of the queue, at 8 m/s.
        var body = bus.GetComponent<RigidBody>()!;
        var at = person.Transform.Position;
        bus.Transform.Rotation = stop.Transform.Rotation;
        // The bus starts 12 m behind the first person along the stop's forward direction and 0.4 m
        // to the right, at ground height. The pose gets one frame of its own before the velocity
        // is set, so the run begins from the new place.
        bus.Transform.Position = new Vector3(at.X, 0f, at.Z) - (stop.Transform.Forward * 12f) + (stop.Transform.Right * 0.4f);
        host.RunFrame();
        body.Velocity = stop.Transform.Forward * 8f;
        var group = stop.Find("passengers/group0")!.Transform;
        // A person that was hit is recognised by its tag, which has become "Untagged". The whole
        // group is searched, because the bus may touch somebody other than p0 first.
        bool Hit()
        {
            for (var i = 0; i < group.ChildCount; i++)
            {
                if (group.GetChild(i).SceneObject.Tag == "Untagged")
                {
                    return true;
                }
            }

            return false;
        }

        // At a steady 8 m/s, 120 frames are two seconds and 16 m, which covers the 12 m run-up
        // with some to spare.
        Assert.True(host.RunUntil(Hit, 120), $"the bus never touched anybody; it is at {bus.Transform.Position}, {body.Velocity}");
        host.RunSeconds(1);
        Assert.True(host.Get("Canvas/LevelFailDialoge").ActiveSelf);
        Assert.Equal("You hit the passengers", bus.GetComponent<BusWorking>()!.levelFailReason!.Text);
    }

    [Fact]
    public void NobodyWaitsInsideABuildingOrWhereTheBusStops()
    {
        using var host = LevelScene();
        host.RunFrame();
        var manager = host.Get("LevelManager");
        var hits = new List<Collider>();
        for (var level = 0; level < LevelRoutes.LevelCount; level++)
        {
            var parking = manager.GetChild(level).FindChild("parking")!;
            for (var i = 0; i < parking.Transform.ChildCount; i++)
            {
                var stop = parking.GetChild(i);
                foreach (var crowd in Crowds(stop))
                {
                    // The bus number is the last character of the group's name, so "group3" gives
                    // 3. This holds for a single digit only; a tenth and later bus would need the
                    // number parsed.
                    var v = crowd.SceneObject.Name[^1] - '0';
                    var halfWidth = BusSpecs.All[v].Width / 2f;
                    foreach (var m in crowd.Members)
                    {
                        // Clear of the bus in the bay, on the pavement, and inside no solid of the city.
                        Assert.True(m.Place.X > halfWidth + 0.9f, $"level {level + 1} stop {i + 1} bus {v}: a person at x {m.Place.X} stands in the bus");
                        Assert.InRange(m.Place.X, CityGrid.LaneOffset + 0.25f, CityGrid.LaneOffset + CityGrid.SidewalkWidth - 0.25f);
                        // The place is turned into world space and raised by 0.9, so that the test
                        // box sits around the body and does not reach down to the pavement the
                        // person stands on. The box takes the stop's rotation, since stops face
                        // different ways.
                        var at = stop.Transform.TransformPoint(m.Place) + new Vector3(0f, 0.9f, 0f);
                        // One list serves all the people, so it is emptied here to make the count
                        // below that of this person alone.
                        hits.Clear();
                        host.Engine.Physics.OverlapBox(at, new Vector3(0.2f, 0.7f, 0.2f), stop.Transform.Rotation, hits);
                        Assert.True(hits.Count == 0, $"level {level + 1} stop {i + 1} bus {v}: a person stands in {(hits.Count > 0 ? hits[0].SceneObject.Path : string.Empty)}");
                    }
                }
            }
        }
    }

    [Fact]
    public void AtTheFirstStopTheWalkersPayAtTheOpenDoorAndStopOutsideTheBus()
    {
        using var host = LevelScene(prefs: p => p.SetInt("cash", 100));
        host.RunFrames(5);
        host.Click("objectiveok");
        host.Click("ButtonControl");
        var bus = host.Engine.FindWithTag("Player")!;
        var stop1 = host.Get("LevelManager/Level1Content/parking/Stop1");
        var walkers = stop1.Find("walkers/group0")!;
        Assert.True(walkers.ActiveSelf);
        host.RunFrames(2);
        // The starting places are kept as values, to be compared exactly after two seconds in
        // which the bus is still away and its doors are shut.
        var starts = new List<Vector3>();
        for (var i = 0; i < walkers.Transform.ChildCount; i++)
        {
            starts.Add(walkers.GetChild(i).Transform.Position);
        }

        // Nobody sets off before the bus stands at the stop with its doors open.
        host.RunSeconds(2);
        for (var i = 0; i < starts.Count; i++)
        {
            Assert.Equal(starts[i], walkers.GetChild(i).Transform.Position);
        }

        // Sets the bus down at rest 2 m short of the bay's centre, facing the way the bay does,
        // and waits for the stop to count. The door is clicked only after that.
        var bay = stop1.Find("bay/park1")!;
        bus.Transform.Position = bay.Transform.Position - (bay.Transform.Forward * 2f);
        bus.Transform.Rotation = bay.Transform.Rotation;
        bus.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        Assert.True(host.RunUntil(() => bus.GetComponent<BusWorking>()!.TaskTotal == 1, 300));
        var stop2Walkers = host.Get("LevelManager/Level1Content/parking/Stop2/walkers/group0");
        host.RunFrames(2);
        // Taken before the door opens, so that the comparison at the end shows whether the open
        // door also drew the walkers of the next stop.
        var stop2At = stop2Walkers.GetChild(0).Transform.Position;

        Assert.True(host.Click("BusDoor"));
        Assert.True(host.RunUntil(() => !walkers.GetChild(0).ActiveSelf && !walkers.GetChild(1).ActiveSelf, 600), "the walkers never paid");
        // The walkers pay 1000 each on top of the 100 the test started with, which makes 2100.
        Assert.Equal(100 + 2000, host.Engine.Prefs.GetInt("cash"));
        Assert.Equal(2, checkparking.passengerloadcount);

        // They got on at the door, not inside the body; the next stop's walkers stayed where they were.
        for (var i = 0; i < 2; i++)
        {
            // In the bus's own space x is the distance from its centre line, so more than half the
            // width means outside on the door side. A walker that has paid is switched off but
            // keeps its last position, which is what gets measured.
            var local = bus.Transform.InverseTransformPoint(walkers.GetChild(i).Transform.Position);
            Assert.True(local.X > BusSpecs.All[0].Width / 2f, $"walker {i} ended inside the bus at {local}");
        }

        Assert.Equal(stop2At, stop2Walkers.GetChild(0).Transform.Position);
    }

    [Fact]
    public void Level1RidersBoardAtEachStopSitThroughTheRouteAndGetOffAtTheEnd()
    {
        using var host = LevelScene();
        host.RunFrames(5);
        host.Click("objectiveok");
        host.Click("ButtonControl");
        var bus = host.Engine.FindWithTag("Player")!;
        var service = bus.GetComponent<BusWorking>()!;
        var riders = bus.FindChild("BusPassengers")!.Transform;
        var parking = host.Get("LevelManager/Level1Content/parking");
        // Runs up over the stops, because riders from the first stop stay on board: after stop 2
        // the bus must hold the boarders of both.
        var expected = 0;
        for (var stop = 0; stop < 2; stop++)
        {
            var group = parking.GetChild(stop).Find("passengers/group0")!;
            var chosen = group.GetComponent<StopCrowd>()!.PlannedBoarders;
            ServeStop(host, bus, parking.GetChild(stop), stop + 1);
            Assert.True(host.Click("BusDoor"));

            // Everybody chosen walks in and sits; the doors close and the controls come back.
            expected += chosen;
            Assert.True(host.RunUntil(() => service.PassengerLoaded, 60 * 40), $"stop {stop + 1}: boarding never ended");
            Assert.Equal(expected, riders.ChildCount);
            for (var i = 0; i < riders.ChildCount; i++)
            {
                var rider = riders.GetChild(i).SceneObject;
                Assert.Equal("inbuspassenger", rider.Tag);
                Assert.True(rider.GetComponent<PassengerController>()!.isInBus);
                Assert.True(rider.GetComponent<Animator>()!.GetBool("issit"));
            }

            // The bystanders stayed where they wait.
            for (var i = 0; i < group.Transform.ChildCount; i++)
            {
                // Boarders have been moved under the bus by now, so whoever is still a child of
                // the group must be a bystander.
                Assert.False(group.GetChild(i).GetComponent<PassengerController>()!.isPassenger);
            }
        }

        // The last stop: the door lets them all off; three seconds later they walk out to the kerb.
        var last = parking.GetChild(2);
        ServeStop(host, bus, last, 3);
        // The riders are noted before the door is clicked, because the click takes them out of
        // BusPassengers and they could no longer be found there.
        var leaving = new List<SceneObject>();
        for (var i = 0; i < riders.ChildCount; i++)
        {
            leaving.Add(riders.GetChild(i).SceneObject);
        }

        Assert.True(host.Click("BusDoor"));
        Assert.Equal(0, riders.ChildCount);
        // Waits just past the stand-up time; until then the riders have not begun to walk their
        // seat path backwards.
        host.RunSeconds(PassengerController.StandUpTime + 0.1);
        Assert.True(leaving.TrueForAll(p => p.GetComponent<PassengerController>()!.ExitedPerson && p.GetComponent<SplineMover>()!.Reverse));

        // The level completes ten seconds after the stop was served and freezes time: the riders from the
        // front seats are on the kerb by then, the others on their way out.
        Assert.True(host.RunUntil(() => Constants.LevelOver && host.Engine.Time.TimeScale == 0f, 60 * 12), "the level did not complete");
        var onKerb = 0;
        foreach (var person in leaving)
        {
            var local = bus.Transform.InverseTransformPoint(person.Transform.Position);
            var mover = person.GetComponent<SplineMover>()!;
            Assert.False(person.GetComponent<PassengerController>()!.isInBus);
            // A mover that has stopped has reached the end of its way out, so only those riders
            // are held to the kerb position and heading. The others may still be inside when time
            // freezes, and for them only the cleared isInBus flag is checked.
            if (!mover.IsRunning)
            {
                onKerb++;
                Assert.True(local.X > BusSpecs.All[0].Width / 2f + 1f, $"{person.Name} stopped at {local}, not on the kerb");
                Assert.Equal(270f, person.Transform.EulerAngles.Y, 1);
            }
        }

        Assert.True(onKerb >= 2, $"only {onKerb} riders reached the kerb");
    }

    /// <summary>Puts the bus into a stop's bay the way driving in does, and waits until the stop is served.</summary>
    private static void ServeStop(HeadlessHost host, SceneObject bus, SceneObject stop, int served)
    {
        var bay = stop.Find("bay/park1")!;
        var body = bus.GetComponent<RigidBody>()!;
        var service = bus.GetComponent<BusWorking>()!;

        // Driving to the next stop takes longer than the few seconds after boarding in which nobody can board.
        Assert.True(host.RunUntil(() => body.Constraints != RigidbodyConstraints.FreezeAll && !service.PassengerLoaded, 60 * 15), "the controls never came back");
        bus.Transform.Position = bay.Transform.Position - (bay.Transform.Forward * 2f);
        bus.Transform.Rotation = bay.Transform.Rotation;
        body.Velocity = Vector3.Zero;
        // The parameter is the total after this stop, counted from 1, so the caller passes the
        // stop's index plus one.
        Assert.True(host.RunUntil(() => service.TaskTotal == served, 300), $"stop {served} was not served");
        host.RunFrames(2);
    }

    /// <summary>
    /// Yields the crowds of both holders, whether they are shown or not. A holder may be missing,
    /// as "passengers" is at the last stop, and is then skipped, as is a child without a StopCrowd.
    /// </summary>
    private static IEnumerable<StopCrowd> Crowds(SceneObject stop)
    {
        foreach (var holder in new[] { "passengers", "walkers" })
        {
            var h = stop.FindChild(holder);
            if (h is null)
            {
                continue;
            }

            for (var g = 0; g < h.Transform.ChildCount; g++)
            {
                if (h.GetChild(g).GetComponent<StopCrowd>() is { } crowd)
                {
                    yield return crowd;
                }
            }
        }
    }

    /// <summary>
    /// Gives a running level 1 with bus 0 unless the caller's preferences say otherwise. The order
    /// matters: statics left by an earlier test are cleared first, and preferences are written
    /// before the load because the level is built from them. One frame is run before the host is
    /// handed over, and the caller must dispose it.
    /// </summary>
    private static HeadlessHost LevelScene(Action<PreferenceStore>? prefs = null)
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(BuslineGame.Setup);
        host.Engine.Prefs.SetInt("levelno", 1);
        host.Engine.Prefs.SetInt("vehicle", 0);
        prefs?.Invoke(host.Engine.Prefs);
        host.Load(BuslineGame.LevelScene);
        host.RunFrame();
        return host;
    }
}
