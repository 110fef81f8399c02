using System.Numerics;
using Busline.Engine;
using Xunit.Abstractions;

namespace Busline.Tests.Traffic;

/// <summary>The level scene's traffic as the player meets it: what is built, and ten minutes of it with the autopilot driving.</summary>
[Collection("GameStatics")]
public class TrafficDriveTests(ITestOutputHelper output)
{
    private static HeadlessHost LevelHost()
    {
        var host = new HeadlessHost(BuslineGame.Setup);
        host.Engine.Prefs.SetInt("levelno", 10);
        host.Engine.Prefs.SetInt("vehicle", 0);
        host.Engine.Prefs.SetInt("transmission", 1);
        return host;
    }

    [Fact]
    public void The_city_has_cars_of_both_kinds_sharing_their_meshes_and_every_bus_carries_the_signal_probe()
    {
        using var host = LevelHost();
        host.Load(BuslineGame.LevelScene);
        Assert.NotNull(host.Get("Traffic").GetComponent<TraficCarManager>());
        var cars = host.Get("Traffic/Cars");
        int nav = 0, spline = 0;
        var meshes = new HashSet<Mesh>();
        var kinds = new HashSet<string>();
        for (var i = 0; i < cars.Transform.ChildCount; i++)
        {
            var car = cars.GetChild(i);
            Assert.Equal("trafic", car.Tag);
            Assert.NotNull(car.GetComponent<TrafficCars>());
            Assert.NotNull(car.FindChild("Fire"));
            nav += car.GetComponent<NavWaypointMover>() is not null ? 1 : 0;
            spline += car.GetComponent<SplineMover>() is not null ? 1 : 0;
            var mesh = car.FindChild("body")!.GetComponent<MeshRenderer>()!.Mesh!;
            meshes.Add(mesh);
            kinds.Add(mesh.Name.Split('-')[1]);
        }

        Assert.True(nav >= 6 && spline >= 6 && nav + spline >= 20, $"{nav} navigation cars, {spline} spline cars");
        Assert.Equal(Enum.GetValues<TrafficCarKind>().Length, kinds.Count);
        Assert.True(meshes.Count < cars.Transform.ChildCount, $"{meshes.Count} body meshes for {cars.Transform.ChildCount} cars");

        var roster = host.Get("Vehicles");
        for (var i = 0; i < roster.Transform.ChildCount; i++)
        {
            Assert.NotNull(roster.GetChild(i).Find("signalcheck")?.GetComponent<checkSignalForPlayer>());
        }
    }

    /// <summary>
    /// Every model of car driven round every loop, its sensor's footprint checked against the stop zone of every
    /// red lamp in the city: it meets a zone only while coming up to that lamp's stop line head-on, nose not
    /// yet past it (so a car turning in a crossing, or caught over the line when red comes on, drives on), and
    /// it meets the zone of every signalled line it comes up to (so a red lamp holds it).
    /// </summary>
    [Fact]
    public void A_car_meets_a_red_lamps_zone_only_coming_up_to_its_stop_line_and_meets_it_at_every_such_line()
    {
        using var host = LevelHost();
        host.Load(BuslineGame.LevelScene);
        var zones = new List<(BoxCollider Zone, Transform Line)>();
        var nodes = host.Get("City/Intersections");
        for (var n = 0; n < nodes.Transform.ChildCount; n++)
        {
            var node = nodes.GetChild(n);
            for (var a = 0; a < node.Transform.ChildCount; a++)
            {
                var arm = node.GetChild(a);
                zones.Add((arm.GetChild(0).GetComponent<BoxCollider>()!, arm.FindChild("StopLine")!.Transform));
            }
        }

        var paths = host.Get("Traffic/Paths");
        var probes = new List<(SceneObject Car, float HalfLength, bool[] Met, bool[] Behind, string Name)>();
        var models = new TrafficCarModels();
        var holder = host.Scene.CreateObject("probes");
        foreach (var kind in Enum.GetValues<TrafficCarKind>())
        {
            for (var i = 0; i < paths.Transform.ChildCount; i++)
            {
                var path = paths.GetChild(i);
                var car = TrafficCarBuilder.Car(holder, $"{kind}{i}", kind, TrafficCarModels.Paints[0], models, turningWheels: false);
                var colliders = new List<Collider>();
                car.GetComponentsInChildren(colliders);
                colliders.ForEach(c => c.Enabled = false);
                var from = path.GetChild(4).Transform.Position;
                car.Transform.SetPositionAndRotation(from, MathUtil.LookRotation(path.GetChild(5).Transform.Position - from));
                car.AddComponent(new SplineMover { Path = path, StartPoint = 4, LoopMode = SplineLoopMode.Loop, StartOnStart = true, MoveToPath = false, Speed = 10f });
                probes.Add((car, TrafficCarShape.Of(kind).Length / 2f, new bool[zones.Count], new bool[zones.Count], $"{kind} on {path.Name}"));
            }
        }

        var lines = new HashSet<string>();
        var faults = new List<string>();
        for (var frame = 0; frame < 60 * 32; frame++)
        {
            host.RunFrame();
            foreach (var (car, halfLength, met, behind, name) in probes)
            {
                var sensor = car.FindChild("sensor")!.GetComponent<BoxCollider>()!;
                var forward = car.Transform.Forward;
                var nose = car.Transform.Position + forward * halfLength;
                for (var z = 0; z < zones.Count; z++)
                {
                    var (zone, line) = zones[z];
                    var toNose = nose - line.Position;
                    var outside = Vector3.Dot(toNose, line.Forward);
                    var headOn = -Vector3.Dot(forward, line.Forward) > 0.9f;
                    var inLane = MathF.Abs(Vector3.Dot(toNose, line.Right)) < 2f;
                    if (TrafficSurvey.Penetration(sensor, zone) > 0f)
                    {
                        met[z] = true;
                        if (!(headOn && inLane && outside > -0.6f) && faults.Count < 10)
                        {
                            faults.Add($"{name} at {car.Transform.Position} meets the zone of {line.Parent!.SceneObject.Path}");
                        }
                    }

                    // Crossing the line head-on, nose first: it must have met the zone on the way.
                    if (headOn && inLane && behind[z] && outside <= 0f)
                    {
                        lines.Add(line.Parent!.SceneObject.Path);
                        if (!met[z] && faults.Count < 10)
                        {
                            faults.Add($"{name} crosses the stop line of {line.Parent!.SceneObject.Path} without meeting its zone");
                        }
                    }

                    behind[z] = headOn && inLane && outside > 0f;
                    if (outside > 20f || !inLane)
                    {
                        met[z] = false;
                    }
                }
            }
        }

        Assert.Empty(faults);
        Assert.True(lines.Count > 20, $"the loops come up to {lines.Count} signalled stop lines");
    }

    [Fact]
    public void Ten_minutes_of_level_ten_keep_the_cars_moving_apart_and_clear_of_the_bus()
    {
        using var host = LevelHost();
        var drive = new TrafficDrive(host, 10);
        drive.Run(600);
        drive.Stop();
        output.WriteLine(string.Join(", ", drive.Outcomes));
        output.WriteLine($"{drive.Runs} runs, {drive.CountMoved(200f)} of {drive.CarCount} cars moved 200 m; overlaps {drive.Figures.MaxCarOverlap:0.00} / {drive.Figures.MaxBusOverlap:0.00} m; longest standstill {drive.Figures.LongestStandstill:0.0} s ({drive.Figures.LongestStandstillCar})");
        output.WriteLine($"longest stand in a crossing {drive.Figures.LongestCrossingStand:0.0} s ({drive.Figures.LongestCrossingStandCar}); {drive.Figures.QueuesWatched} queues at red, {drive.Figures.QueuesLeft} not clear a cycle later, the slowest clear {drive.Figures.LongestQueueClear:0.0} s after the red went out");

        Assert.True(drive.CountMoved(200f) >= 20, $"{drive.CountMoved(200f)} cars moved 200 m");
        Assert.True(drive.Figures.MaxCarOverlap <= 0.3f, $"two cars overlapped by {drive.Figures.MaxCarOverlap} m");
        Assert.True(drive.Figures.MaxBusOverlap <= 0.3f, $"a car overlapped the bus by {drive.Figures.MaxBusOverlap} m");

        // No intersection's cycle is longer than a minute: a car that stands longer away from the bus was
        // left in a queue after its green.
        Assert.True(drive.Figures.LongestStandstill < 62.0, $"{drive.Figures.LongestStandstillCar} stood still for {drive.Figures.LongestStandstill} s");

        // A car in a crossing has passed its stop line and drives on: nothing in the city holds it there.
        Assert.True(drive.Figures.LongestCrossingStand < 3.0, $"{drive.Figures.LongestCrossingStandCar} stood in a crossing for {drive.Figures.LongestCrossingStand} s");
        Assert.True(drive.Figures.QueuesWatched >= 10, $"{drive.Figures.QueuesWatched} queues at red watched");
        Assert.True(drive.Figures.QueuesLeft == 0, $"{drive.Figures.QueuesLeft} queues left a cycle after their red, first {drive.Figures.FirstQueueLeft}");
    }
}
