using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Traffic;

/// <summary>
/// A straight road 200 m long along +z with one navigation traffic car built like the city's, driving a
/// path of waypoints every 40 m, an intersection arm whose stop line lies across the road at z = 60, and a
/// bus-sized "Player" box that starts far off to the side. The stop line faces the car coming up to it
/// unless <c>lineFacing</c> says otherwise (its forward axis points away from the crossing it guards).
/// </summary>
internal sealed class NavCarFixture : IDisposable
{
    public const float StopLineZ = 60f;

    public NavCarFixture(float carZ = 0f, Vector3? lineFacing = null)
    {
        Host = SignalFixture.Host(scene =>
        {
            var nav = new NavMeshBuilder();
            nav.AddRectangle(new Vector3(0f, 0f, 100f), new Vector2(10f, 240f), 0f);
            scene.Engine.Navigation = nav.Build();

            var path = scene.CreateObject("path");
            for (var k = 0; k <= 5; k++)
            {
                path.CreateChild("p" + k).Transform.Position = new Vector3(0f, 0f, carZ + 40f * k);
            }

            var node = SignalFixture.Intersection(scene, 1);
            Arm = node.GetChild(0);
            var line = Arm.CreateChild("StopLine");
            line.Tag = "sigstop";
            line.Transform.SetPositionAndRotation(new Vector3(0f, 0f, StopLineZ), MathUtil.LookRotation(lineFacing ?? -Vector3.UnitZ));
            var box = line.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, 1.5f, 0f);
            box.Size = new Vector3(4.8f, 3f, 1f);

            var cars = scene.CreateObject("cars");
            Car = TrafficCarBuilder.Car(cars, "car", TrafficCarKind.Sedan, TrafficCarModels.Paints[0], new TrafficCarModels(), turningWheels: false);
            Car.Transform.Position = new Vector3(0f, 0f, carZ);
            TrafficCarBuilder.Navigation(Car, TrafficCarKind.Sedan, path, 0, NavMesh.AllAreas);
            Car.GetComponent<NavWaypointMover>()!.Loop = false;

            Bus = scene.CreateObject("bus");
            Bus.Tag = "Player";
            Bus.Transform.Position = new Vector3(500f, 0f, 0f);
            Bus.AddComponent(new RigidBody { Mass = 12000f });
            var front = Bus.CreateChild("front").AddComponent<BoxCollider>();
            front.Size = new Vector3(2.5f, 3f, 6f);
            front.Center = new Vector3(0f, 1.75f, 3f);
            var rear = Bus.CreateChild("rear").AddComponent<BoxCollider>();
            rear.Size = new Vector3(2.5f, 3f, 6f);
            rear.Center = new Vector3(0f, 1.75f, -3f);
        });
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public SceneObject Car { get; private set; } = null!;

    public SceneObject Bus { get; private set; } = null!;

    public SceneObject Arm { get; private set; } = null!;

    public NavMeshAgent Agent => Car.GetComponent<NavMeshAgent>()!;

    public NavWaypointMover Mover => Car.GetComponent<NavWaypointMover>()!;

    public float CarZ => Car.Transform.Position.Z;

    /// <summary>Puts the bus's centre somewhere and lets physics see it there.</summary>
    public void PutBus(Vector3 at)
    {
        Bus.Transform.Position = at;
        Host.Engine.Physics.SyncTransforms();
    }

    public void Light(int lamp)
    {
        for (var k = 0; k < 3; k++)
        {
            Arm.GetChild(k).SetActive(k == lamp);
        }
    }

    public void Dispose() => Host.Dispose();
}
