/*
 * Tests a van that follows a spline: it stops for the bus or other traffic in its trigger, and it
 * halts while no road camera sees it. Road builds the scene with the van at the start of a 300 m
 * path, a camera 30 m behind it and the bus parked at x = 500. Tests then move the bus, a car
 * ahead or the camera and compare the van's position and wheel rotation. Two separate conditions
 * are involved: ismoving, which also governs the wheels, and OutOfSight, which stops only the
 * travel.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Traffic;

[Collection("GameStatics")]
public class SplineCarTests
{
    /// <summary>A spline car on a straight 300 m path along +z, a camera behind it looking along the road, a bus far off.</summary>
    private sealed class Road : IDisposable
    {
        public Road()
        {
            // The scene is built inside this call, so Car, Camera and Bus are set before the
            // frames below run.
            Host = SignalFixture.Host(scene =>
            {
                var path = scene.CreateObject("path");
                for (var k = 0; k <= 3; k++)
                {
                    path.CreateChild("p" + k).Transform.Position = new Vector3(0f, 0f, 100f * k);
                }

                var cars = scene.CreateObject("cars");
                Car = TrafficCarBuilder.Car(cars, "car", TrafficCarKind.Van, TrafficCarModels.Paints[1], new TrafficCarModels(), turningWheels: true);
                TrafficCarBuilder.Spline(Car, TrafficCarKind.Van, path, 0);
                // Keeps the van from starting over at the end of the path, so Z only grows while
                // it drives.
                Car.GetComponent<SplineMover>()!.LoopMode = SplineLoopMode.Once;

                Camera = scene.CreateObject("camera");
                // The camera keeps its default rotation and looks along +z, so the van starts in
                // view; tests hide it by turning the camera round.
                Camera.Transform.Position = new Vector3(0f, 6f, -30f);
                Camera.AddComponent(new Camera { Far = 1000f });

                Bus = scene.CreateObject("bus");
                Bus.Tag = "Player";
                Bus.Transform.Position = new Vector3(500f, 0f, 0f);
                Bus.AddComponent(new RigidBody { Mass = 12000f });
                var box = Bus.CreateChild("body").AddComponent<BoxCollider>();
                box.Size = new Vector3(2.5f, 3f, 12f);
                box.Center = new Vector3(0f, 1.75f, 0f);
            });
            Host.RunFrames(2);
        }

        public HeadlessHost Host { get; }

        public SceneObject Car { get; private set; } = null!;

        public SceneObject Camera { get; private set; } = null!;

        public SceneObject Bus { get; private set; } = null!;

        public TrafficController Controller => Car.GetComponent<TrafficController>()!;

        public float Z => Car.Transform.Position.Z;

        public Transform Wheel => Car.Find("wheels/wheel0")!.Transform;

        public void PutBus(Vector3 at)
        {
            // Moving the transform alone would leave the colliders at the old place until physics
            // next picks it up, hence the sync.
            Bus.Transform.Position = at;
            Host.Engine.Physics.SyncTransforms();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_bus_in_the_trigger_stops_the_car_and_its_wheels_until_it_leaves()
    {
        using var road = new Road();
        road.Host.RunSeconds(1);
        Assert.InRange(road.Z, 6f, 9f);

        // The distance is the van's 2.45 m half length, a 3 m gap and 1.25 m, half the width of
        // the bus once it is turned across the lane.
        road.PutBus(new Vector3(0f, 0f, road.Z + 2.45f + 3f + 1.25f));
        road.Bus.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        road.Host.RunFrames(2);
        Assert.False(road.Controller.ismoving);
        var z = road.Z;
        // The rotation is kept to compare later: it must be identical while the bus blocks the van
        // and different once the van drives on.
        var wheel = road.Wheel.LocalRotation;
        road.Host.RunSeconds(2);
        Assert.Equal(z, road.Z, 3);
        Assert.Equal(wheel, road.Wheel.LocalRotation);

        road.PutBus(new Vector3(500f, 0f, 0f));
        road.Host.RunSeconds(1);
        Assert.True(road.Controller.ismoving);
        Assert.True(road.Z > z + 5f);
        Assert.NotEqual(wheel, road.Wheel.LocalRotation);
    }

    [Fact]
    public void A_car_whose_trafic_collider_is_in_the_trigger_holds_the_car_behind_until_it_leaves()
    {
        using var road = new Road();
        var ahead = road.Host.Scene.CreateObject("ahead");
        // The van reacts to this tag, spelled as it is here. A plain tagged box is enough to hold
        // it; the object ahead needs no driving components.
        ahead.Tag = "trafic";
        ahead.AddComponent(new RigidBody { IsKinematic = true });
        var box = ahead.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.5f, 4f);
        box.Center = new Vector3(0f, 0.8f, 0f);
        ahead.Transform.Position = new Vector3(0f, 0f, 12f);
        road.Host.Engine.Physics.SyncTransforms();

        road.Host.RunSeconds(3);
        Assert.False(road.Controller.ismoving);
        // The rear of the box is at 12 - 2 = 10, so this is the distance from there to the van's
        // centre. At least 2.4 m means the van's front, 2.45 m ahead of its centre, has at most
        // just reached the box. Unblocked, three seconds would have taken the van past it.
        Assert.InRange(12f - 2f - road.Z, 2.4f, 7.5f);

        // The car ahead drives off; the car behind follows once it is out of the trigger.
        ahead.Transform.Position = new Vector3(0f, 0f, 60f);
        road.Host.RunSeconds(1);
        Assert.True(road.Controller.ismoving);
    }

    [Fact]
    public void A_car_out_of_sight_halts_where_it_is_and_goes_on_from_there_when_seen_again()
    {
        using var road = new Road();
        road.Host.RunSeconds(1);
        road.Camera.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        // Gives the change of view time to reach the controller before the resting position is
        // read.
        road.Host.RunFrames(2);
        var z = road.Z;
        road.Host.RunSeconds(3);
        Assert.Equal(z, road.Z, 3);
        Assert.True(road.Controller.OutOfSight);

        // Unseen wheels still turn: the spin goes by the controller's flag, not the mover.
        var wheel = road.Wheel.LocalRotation;
        road.Host.RunFrame();
        Assert.NotEqual(wheel, road.Wheel.LocalRotation);

        road.Camera.Transform.Rotation = Quaternion.Identity;
        road.Host.RunSeconds(1);
        // One second of driving covers 6 to 9 m, the same as from a fresh start. A van that made
        // up for its unseen seconds would be far beyond that.
        Assert.InRange(road.Z - z, 6f, 9f);
    }

    [Fact]
    public void The_minimap_does_not_count_as_seeing_a_car()
    {
        using var road = new Road();
        // Turns the road camera away, which leaves the map camera as the only one that has the van
        // in view.
        road.Camera.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var map = road.Host.Scene.CreateObject("map");
        // Looks straight down from 100 m above the start, with a view wide enough to include the
        // van.
        map.Transform.SetPositionAndRotation(new Vector3(0f, 100f, 0f), MathUtil.Euler(90f, 0f, 0f));
        map.AddComponent(new Camera { Orthographic = true, OrthographicSize = 200f, Depth = 5, CullingMask = Camera.MapCullingMask, Viewport = new ViewportRect(0f, 0f, 0.2f, 0.3f) });
        road.Host.RunSeconds(1);
        // The two asserts belong together: the body's renderer counts as visible because the map
        // draws it, yet the controller still treats the van as out of sight. Going by IsVisible
        // alone would keep cars driving whenever the map shows them.
        Assert.True(road.Controller.OutOfSight);
        Assert.True(road.Car.FindChild("body")!.GetComponent<MeshRenderer>()!.IsVisible);
    }
}
