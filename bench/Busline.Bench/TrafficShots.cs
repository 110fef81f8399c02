using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Pictures of traffic at a busy intersection in a real window, seen from above one corner: first while
/// the chosen arm's lamp is red with cars about, then once it is green. Usage: <c>trafficshots OUTPUT_FOLDER [AVENUE STREET ARM]</c>.
/// </summary>
public static class TrafficShots
{
    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "docs";
        var avenue = args.Length > 3 ? int.Parse(args[1]) : 3;
        var street = args.Length > 3 ? int.Parse(args[2]) : 5;
        var armIndex = args.Length > 3 ? int.Parse(args[3]) : 2;
        using var shots = new ShotWindow(folder);
        var engine = shots.Engine;
        shots.StartLevel(10);

        // A camera over the corner of the crossing, looking down at it across the chosen arm: it is the
        // screen's camera now, so the cars it sees are the ones that move.
        var node = engine.Scenes.Find($"City/Intersections/Signal_{avenue}_{street}") ?? throw new InvalidOperationException("no such intersection");
        var arm = node.GetChild(armIndex);
        var centre = node.Transform.Position;
        var outward = Vector3.Normalize(arm.Transform.Position - centre);
        var side = new Vector3(outward.Z, 0f, -outward.X);
        var eye = centre + outward * 52f + side * 22f + new Vector3(0f, 30f, 0f);
        var view = engine.Scenes.Active.CreateObject("ShotCamera");
        view.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(centre + new Vector3(0f, 1f, 0f) - eye));
        view.AddComponent(new Camera { FieldOfView = 62f, Far = 900f, Depth = 50 });

        var cars = engine.Scenes.Find("Traffic/Cars")!;
        int Near()
        {
            var n = 0;
            for (var i = 0; i < cars.Transform.ChildCount; i++)
            {
                var c = cars.GetChild(i);
                if (Vector3.Distance(c.Transform.Position, node.Transform.Position) < 40f && c.FindChild("body")!.GetComponent<MeshRenderer>()!.IsVisible)
                {
                    n++;
                }
            }

            return n;
        }

        // Wait for the bus's arm to show the lamp with cars about the crossing in view, as a player waiting
        // there would see it.
        void WaitFor(int lamp, int count, string file)
        {
            var guard = 0;
            while (!(arm.GetChild(lamp).ActiveSelf && Near() >= count) && guard++ < 60 * 120)
            {
                shots.Frames(1);
            }

            shots.Shot(file);
            Console.WriteLine($"{file}: {Near()} cars about the crossing at {engine.Time.Time:0} s");
        }

        WaitFor(0, 3, "traffic-red.png");
        WaitFor(2, 3, "traffic-green.png");
    }
}
