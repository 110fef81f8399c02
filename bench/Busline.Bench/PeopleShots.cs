using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Pictures of the people of level 1 in a real window: the waiting crowd at the first stop, the door
/// camera while they walk in, the riders in their seats, and the riders getting off at the last stop.
/// Usage: <c>people OUTPUT_FOLDER [BUS]</c>.
/// </summary>
public static class PeopleShots
{
    public static void Run(string[] args)
    {
        var busIndex = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        using var shots = new ShotWindow(args.Length > 0 ? args[0] : "docs", bus: busIndex);
        var engine = shots.Engine;
        shots.StartLevel(30);

        var bus = engine.FindWithTag("Player") ?? throw new InvalidOperationException("no bus placed");
        var stop = engine.Scenes.Active.Find("LevelManager/Level1Content/parking/Stop1") ?? throw new InvalidOperationException("no stop 1");
        var bay = stop.Find("bay/park1")!;

        // A camera on the pavement ahead of the stop, looking back along the kerb at the crowd.
        var eye = engine.Scenes.Active.CreateObject("ShotCamera");
        eye.AddComponent(new Camera { FieldOfView = 50f, Near = 0.2f, Far = 600f, Depth = 50, ClearColor = new Color(0.55f, 0.74f, 0.92f) });
        eye.Transform.Position = stop.Transform.TransformPoint(new Vector3(1.2f, 1.6f, 8.5f));
        eye.Transform.LookAt(stop.Transform.TransformPoint(new Vector3(3.8f, 1.0f, 2.5f)));
        shots.Frames(60);
        shots.Shot("people-waiting.png");
        eye.SetActive(false);

        // Into the bay: the stop service serves the stop and switches to the door camera.
        var body = bus.GetComponent<RigidBody>()!;
        bus.Transform.Position = bay.Transform.Position - (bay.Transform.Forward * 2f);
        bus.Transform.Rotation = bay.Transform.Rotation;
        body.Velocity = Vector3.Zero;
        shots.Frames(60);
        engine.Ui.Click("BusDoor");
        shots.Frames(Environment.GetEnvironmentVariable("PEOPLE_BOARDING_FRAMES") is { } f ? int.Parse(f, System.Globalization.CultureInfo.InvariantCulture) : 150);
        shots.Shot("people-boarding.png");

        // Inside: a camera behind the driver looking down the aisle.
        var service = bus.GetComponent<BusWorking>()!;
        for (var i = 0; i < 1200 && BusWorking.passengerSittingCount < service.SitPassengerCounter && service.SitPassengerCounter > 0; i++)
        {
            shots.Frames(1);
        }

        shots.Frames(60);
        eye.SetActive(true);
        var seats = bus.FindChild("seats")!;
        var front = seats.GetChild(0).GetChild(seats.GetChild(0).Transform.ChildCount - 1).Transform.LocalPosition;
        eye.Transform.Position = bus.Transform.TransformPoint(new Vector3(0.1f, 2.2f, front.Z + 1.6f));
        eye.Transform.LookAt(bus.Transform.TransformPoint(new Vector3(0f, 0.8f, front.Z - 3.5f)));
        shots.Frames(10);
        shots.Shot("people-seated.png");
        eye.SetActive(false);

        // On to the last stop by the same way in, and the door: the riders stand up and walk out.
        for (var next = 2; next <= 3; next++)
        {
            for (var i = 0; i < 60 * 30 && (body.Constraints == RigidbodyConstraints.FreezeAll || service.PassengerLoaded); i++)
            {
                shots.Frames(1);
            }

            var nextBay = engine.Scenes.Active.Find($"LevelManager/Level1Content/parking/Stop{next}/bay/park1")!;
            bus.Transform.Position = nextBay.Transform.Position - (nextBay.Transform.Forward * 2f);
            bus.Transform.Rotation = nextBay.Transform.Rotation;
            body.Velocity = Vector3.Zero;
            shots.Frames(60);
            engine.Ui.Click("BusDoor");
            shots.Frames(next == 3 ? 60 * 8 : 60);
        }

        eye.SetActive(true);
        var lastStop = engine.Scenes.Active.Find("LevelManager/Level1Content/parking/Stop3")!;
        eye.Transform.Position = lastStop.Transform.TransformPoint(new Vector3(4.6f, 1.7f, 13f));
        eye.Transform.LookAt(lastStop.Transform.TransformPoint(new Vector3(2.2f, 1.0f, 3f)));
        shots.Frames(5);
        shots.Shot("people-alighting.png");
    }
}
