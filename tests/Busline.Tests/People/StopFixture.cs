using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.People;

/// <summary>
/// A stop with three station groups of two people each (the second of each group a bystander without a
/// mover) and a bus standing beside it with "BusPassengers" and one seat path: kerb, door, aisle, seat.
/// Choosing and boarding are done by hand, the way the stop service does them.
/// </summary>
internal sealed class StopFixture : IDisposable
{
    public static readonly Vector3[] SeatPath =
    [
        new(3f, 0f, 0f), new(1.7f, 0f, 0f), new(0.8f, 0.35f, 0f), new(0f, 0.35f, -0.7f), new(0f, 0.35f, -3f), new(-0.8f, 0.35f, -3f),
    ];

    public StopFixture(int bus = 0, int totalStops = 3, int served = 1)
    {
        GameStatics.ResetAll();
        VehicleManager.vNo = bus;
        LevelManager.TotalsParking = totalStops;
        LevelManager.parkingTaskCounter = served;
        Host = new HeadlessHost(e => e.Scenes.Register("stop", Build));
        Host.Load(0);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public SceneObject Bus => Host.Get("Bus");

    public SceneObject Riders => Host.Get("Bus/BusPassengers");

    public SceneObject Path => Host.Get("Bus/seats/seat0");

    public SceneObject Person(int group, int i) => Host.Get($"Stop/passengers/group{group}/p{i}");

    public PassengerController Controller(int group, int i) => Person(group, i).GetComponent<PassengerController>()!;

    public Animator Animator(int group, int i) => Person(group, i).GetComponent<Animator>()!;

    /// <summary>What the stop service does for a chosen person: the seat path and the flag.</summary>
    public void Choose(int group, int i)
    {
        Person(group, i).GetComponent<SplineMover>()!.Path = Path;
        Controller(group, i).ActiveNow = true;
    }

    /// <summary>What the stop service does when the person steps into the bus.</summary>
    public void Board(SceneObject person)
    {
        person.Transform.SetParent(Riders.Transform, keepWorldPose: true);
        person.Tag = "inbuspassenger";
        person.GetComponent<PassengerController>()!.isInBus = true;
    }

    /// <summary>Walks a chosen person in, boarding it at the door waypoint, until it sits.</summary>
    public void WalkIn(SceneObject person)
    {
        var animator = person.GetComponent<Animator>()!;
        var mover = person.GetComponent<SplineMover>()!;
        void OnWaypoint(SplineMover m, int index)
        {
            if (index == 2 && person.Transform.Parent?.SceneObject.Name != "BusPassengers")
            {
                Board(person);
            }
        }

        mover.WaypointReached += OnWaypoint;
        GameControl.RaiseDoor(true);
        Assert.True(Host.RunUntil(() => mover.ReachedEnd && animator.GetBool("issit"), 1200), "the person never sat");
        Host.RunFrame();
        mover.WaypointReached -= OnWaypoint;
    }

    public int LogCount(string line)
    {
        var n = 0;
        foreach (var l in Host.Engine.Log.Lines)
        {
            n += l == line ? 1 : 0;
        }

        return n;
    }

    public void Dispose() => Host.Dispose();

    private static void Build(Scene scene)
    {
        var bus = scene.CreateObject("Bus");
        bus.CreateChild("BusPassengers");
        var seat = bus.CreateChild("seats").CreateChild("seat0");
        for (var i = 0; i < SeatPath.Length; i++)
        {
            seat.CreateChild("p" + i).Transform.LocalPosition = SeatPath[i];
        }

        var stop = scene.CreateObject("Stop");
        var passengers = stop.CreateChild("passengers");
        for (var g = 0; g < 3; g++)
        {
            var group = passengers.CreateChild("group" + g);
            group.SetActive(false);
            for (var i = 0; i < 2; i++)
            {
                var person = PersonFigure.Default.Build(group, "p" + i, (g * 2) + i, 1f);
                person.Tag = "passenger";
                person.Transform.Position = new Vector3(3.2f, 0f, -1f - i);
                PersonFigure.AddAnimator(person, seated: false);
                if (i == 0)
                {
                    var mover = person.AddComponent(new SplineMover { Speed = 1.5f });
                    var pc = person.AddComponent(new PassengerController { idle = true });
                    mover.PathEnded += _ => pc.StopAndTurnArround();
                }
                else
                {
                    person.AddComponent(new PassengerController { idle = true, isPassenger = false });
                }
            }
        }

        stop.AddComponent<PassengersPAthSettig>();
    }
}
