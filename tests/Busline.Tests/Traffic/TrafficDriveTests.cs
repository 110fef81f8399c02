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
        var cars = host.Get("Traffic/Cars");
        int nav = 0, spline = 0;
        var meshes = new HashSet<Mesh>();
        var kinds = new HashSet<string>();
        for (var i = 0; i < cars.Transform.ChildCount; i++)
        {
            var car = cars.GetChild(i);
            Assert.Equal("trafic", car.Tag);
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

    [Fact]
    public void Ten_minutes_of_level_ten_keep_the_cars_moving_apart_and_clear_of_the_bus()
    {
        using var host = LevelHost();
        var drive = new TrafficDrive(host, 10);
        drive.Run(600);
        drive.Stop();
        output.WriteLine(string.Join(", ", drive.Outcomes));
        output.WriteLine($"{drive.Runs} runs, {drive.CountMoved(200f)} of {drive.CarCount} cars moved 200 m; overlaps {drive.MaxCarOverlap:0.00} / {drive.MaxBusOverlap:0.00} m; longest standstill {drive.LongestStandstill:0.0} s ({drive.LongestStandstillCar})");

        Assert.True(drive.CountMoved(200f) >= 20, $"{drive.CountMoved(200f)} cars moved 200 m");
        Assert.True(drive.MaxCarOverlap <= 0.3f, $"two cars overlapped by {drive.MaxCarOverlap} m");
        Assert.True(drive.MaxBusOverlap <= 0.3f, $"a car overlapped the bus by {drive.MaxBusOverlap} m");

        // No intersection's cycle is longer than a minute: a car that stands longer away from the bus was
        // left in a queue after its green.
        Assert.True(drive.LongestStandstill < 62.0, $"{drive.LongestStandstillCar} stood still for {drive.LongestStandstill} s");
    }
}
