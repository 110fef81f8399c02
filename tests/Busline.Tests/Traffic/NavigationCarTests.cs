/*
 * Tests a navigation traffic car on the straight road built by NavCarFixture: following waypoints,
 * braking for the bus, obeying the stop line, and sleeping, waking or catching fire as the bus
 * comes and goes. Each test places the bus or sets a lamp, runs frames, and reads the car's
 * components. The car cruises at 9 m/s and the bus waits at x = 500 when it should be out of
 * reach. checkSignals.StopAtSignal and the log switch are static, which is why the class is in the
 * "GameStatics" collection.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Traffic;

[Collection("GameStatics")]
public class NavigationCarTests
{
    [Fact]
    public void A_car_drives_its_waypoints_and_reaches_the_end_of_a_path_that_does_not_loop()
    {
        using var f = new NavCarFixture();
        // Five seconds at 9 m/s is about 45 m, so CurrentPoint names the point at z = 40 already
        // passed, not the one ahead at 80. The full 200 m takes about 22 s, well inside the second
        // run.
        f.Host.RunSeconds(5);
        Assert.InRange(f.CarZ, 40f, 50f);
        Assert.Equal(1, f.Mover.CurrentPoint);
        f.Host.RunSeconds(30);
        Assert.True(f.Mover.ReachedEnd);
        Assert.InRange(f.CarZ, 199.4f, 200.01f);
    }

    [Fact]
    public void The_bus_ahead_holds_the_car_at_a_stand_for_as_long_as_it_is_seen()
    {
        using var f = new NavCarFixture();
        var detect = f.Car.GetComponent<DetectPlayerAhead>()!;
        Assert.Equal(9f, detect.CruiseSpeed);
        f.Host.RunSeconds(1);
        var stopAt = f.CarZ;

        // Broadside across the lane, 5 m ahead of the car's front.
        f.PutBus(new Vector3(0f, 0f, stopAt + 2.25f + 5f + 1.25f));
        // Turned this way, the bus's 2.5 m width lies along the road. Its centre is 8.5 m from the
        // car's: 2.25 m to the car's front, the 5 m gap and 1.25 m of bus. PutBus synced before
        // the turn, so physics is synced again.
        f.Bus.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        f.Host.Engine.Physics.SyncTransforms();
        // Checked in every frame, because a speed that flickered back for a single frame would be
        // missed by one check at the end.
        for (var i = 0; i < 30; i++)
        {
            f.Host.RunFrame();
            Assert.True(detect.PlayerDetected);
            Assert.Equal(0f, f.Agent.Speed);
        }

        Assert.InRange(f.CarZ - stopAt, 0f, 0.5f);
        // Switched on only for the frame in which the bus is gone. That frame adds exactly one
        // line, which still shows speed 0 although the agent ends the frame at 9.
        TrafficLog.FrameLines = true;
        var log = f.Host.Engine.Log.Count;
        f.PutBus(new Vector3(500f, 0f, 0f));
        f.Host.RunFrame();
        Assert.False(detect.PlayerDetected);
        Assert.Equal(9f, f.Agent.Speed);
        Assert.Contains("speeeeed : 0", f.Host.Engine.Log.Lines[^1]);
        Assert.Equal(log + 1, f.Host.Engine.Log.Count);
        TrafficLog.ResetStatics();
        f.Host.RunSeconds(1);
        Assert.True(f.CarZ - stopAt > 5f);
    }

    [Fact]
    public void Something_else_ahead_does_not_slow_the_car()
    {
        using var f = new NavCarFixture();
        var wall = f.Host.Scene.CreateObject("crate");
        wall.Transform.Position = new Vector3(0f, 0f, 12f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 1f);
        // The offset puts the crate between x = 3 and x = 4, beside the car's line. After half a
        // second the car is near z = 4.5, still short of the crate's near face at 11.5.
        box.Center = new Vector3(3.5f, 1f, 0f);
        f.Host.RunSeconds(0.5);
        Assert.Equal(9f, f.Agent.Speed);
    }

    [Fact]
    public void A_red_lamp_at_the_stop_line_holds_the_car_until_a_poll_finds_it_out()
    {
        using var f = new NavCarFixture(carZ: 20f);
        var signals = f.Car.GetComponent<checkSignals>()!;
        f.Light(0);
        // The line is 40 m ahead, about 4.4 s of driving, so 600 frames leave ample room.
        // StopAtSignal is static, while IsWaiting and Halted belong to this car.
        Assert.True(f.Host.RunUntil(() => checkSignals.StopAtSignal, 600));
        Assert.True(signals.IsWaiting);
        Assert.True(f.Mover.Halted);

        // Waits before the line: its sensor reaches the line while its front is 3 m short of it.
        f.Host.RunSeconds(3);
        var held = f.CarZ;
        // Measured from the car's centre: 2.25 m to its front plus the 3 m gap gives about 5.25 m.
        Assert.InRange(NavCarFixture.StopLineZ - held, 4f, 8f);

        f.Light(2);
        var green = f.Host.Engine.Time.Time;
        Assert.True(f.Host.RunUntil(() => !checkSignals.StopAtSignal, 60));
        // Changing the lamp does not release the car by itself. The limit allows for a poll every
        // half second plus about one frame.
        Assert.InRange(f.Host.Engine.Time.Time - green, 0.0, 0.52);
        Assert.False(f.Mover.Halted);
        f.Host.RunSeconds(2);
        Assert.True(f.CarZ > NavCarFixture.StopLineZ);
    }

    // The stop line of the road a car turns into, swept by its nose, or one it passes on the way out.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    public void A_red_stop_line_of_other_traffic_met_from_the_side_or_from_behind_does_not_hold_the_car(float x, float z)
    {
        using var f = new NavCarFixture(carZ: 20f, lineFacing: new Vector3(x, 0f, z));
        f.Light(0);
        // Eight seconds at 9 m/s would carry the car from 20 to about 92, so even a short hold at
        // the line could pass unnoticed by position alone; IsWaiting is checked as well.
        f.Host.RunSeconds(8);
        Assert.False(f.Car.GetComponent<checkSignals>()!.IsWaiting);
        Assert.True(f.CarZ > NavCarFixture.StopLineZ + 5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_stop_line_met_at_yellow_or_green_lets_the_car_through(int lamp)
    {
        using var f = new NavCarFixture(carZ: 20f);
        f.Light(lamp);
        f.Host.RunSeconds(6);
        Assert.False(checkSignals.StopAtSignal);
        Assert.True(f.CarZ > NavCarFixture.StopLineZ);
    }

    [Fact]
    public void The_bus_wakes_the_car_once_per_visit_and_the_first_sleep_comes_after_two_seconds()
    {
        using var f = new NavCarFixture();
        var body = f.Car.GetComponent<RigidBody>()!;
        var sleeper = f.Car.GetComponent<TrafficControler>()!;
        // Keeps the car at the start, so only PutBus decides when the bus enters or leaves its
        // trigger.
        f.Mover.Pause();

        // Within the first two seconds only the body changes; "ActiveNow" then puts the car to sleep even
        // though the bus is still there, and only its next visit wakes it.
        f.PutBus(new Vector3(0f, 0f, 7f));
        f.Host.RunFrames(3);
        Assert.False(body.IsKinematic);
        Assert.Empty(sleeper.AudioSources);
        f.Host.RunSeconds(2);
        Assert.True(body.IsKinematic);

        // The bus has to leave first, since staying in the trigger does not count as a new visit.
        f.PutBus(new Vector3(500f, 0f, 0f));
        f.Host.RunFrames(3);
        f.PutBus(new Vector3(0f, 0f, 7f));
        f.Host.RunFrames(3);
        Assert.False(body.IsKinematic);

        // Two of the bus's colliders leave one after the other: the car sleeps once both are out.
        f.PutBus(new Vector3(0f, 0f, 5f));
        f.Host.RunFrames(3);
        // At z = 5 the rear box spans -1 to 5 and the front box 5 to 11; at z = 8 they span 2 to 8
        // and 8 to 14. The front box moves away while the rear one stays close to the car, which
        // must remain awake.
        f.PutBus(new Vector3(0f, 0f, 8f));
        f.Host.RunFrames(3);
        Assert.False(body.IsKinematic);
        f.PutBus(new Vector3(500f, 0f, 0f));
        f.Host.RunFrames(3);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void The_fifth_visit_of_the_bus_sets_a_car_on_fire_and_the_fourth_does_not()
    {
        using var f = new NavCarFixture();
        var enemy = f.Car.AddComponent<EnemyCars>();
        f.Mover.Pause();
        var fire = f.Car.FindChild("Fire")!;
        for (var visit = 1; visit <= 6; visit++)
        {
            // Both of the bus's boxes come into the car's trigger: one visit.
            f.PutBus(new Vector3(0f, 0f, 5f));
            f.Host.RunFrames(2);
            f.PutBus(new Vector3(500f, 0f, 0f));
            f.Host.RunFrames(2);
            // Health falls by one per visit even though two boxes enter. It reaches 0 on the
            // fifth, when the fire starts, and goes on to -1 on the sixth with the fire still
            // burning.
            Assert.Equal(5 - visit, enemy.EnemyHealth);
            Assert.Equal(visit >= 5, fire.ActiveSelf);
        }
    }
}
