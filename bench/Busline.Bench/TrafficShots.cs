using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Pictures of traffic at a busy intersection in a real window: first from high over the road into it while
/// a car stands at a red lamp with others about, then from just behind where that car waited, once the lamp
/// has gone out and the car is over the line and into the crossing, blinking for its turn. Usage: <c>trafficshots OUTPUT_FOLDER [AVENUE STREET [LEVEL]]</c>.
/// </summary>
public static class TrafficShots
{
    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "docs";
        var avenue = args.Length > 2 ? int.Parse(args[1]) : 3;
        var street = args.Length > 2 ? int.Parse(args[2]) : 5;
        var level = args.Length > 3 ? int.Parse(args[3]) : 10;
        using var shots = new ShotWindow(folder, level);
        var engine = shots.Engine;
        shots.StartLevel(10);

        // A camera high over the road coming in from the south, off to one side, looking down into the
        // crossing: it is the screen's camera now, so the cars it sees are the ones that move, and it takes
        // in a long stretch of the roads so that cars come up to the lamps while it watches.
        var node = engine.Scenes.Find($"City/Intersections/Signal_{avenue}_{street}") ?? throw new InvalidOperationException("no such intersection");
        var centre = node.Transform.Position;
        var eye = centre + new Vector3(-22f, 30f, -52f);
        var view = engine.Scenes.Active.CreateObject("ShotCamera");
        view.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(centre + new Vector3(0f, 1f, 0f) - eye));
        view.AddComponent(new Camera { FieldOfView = 50f, Far = 900f, Depth = 50 });

        var cars = engine.Scenes.Find("Traffic/Cars")!;
        var last = new Vector3[cars.Transform.ChildCount];
        var still = new int[last.Length];
        void Step()
        {
            shots.Frames(1);
            for (var i = 0; i < last.Length; i++)
            {
                var at = cars.GetChild(i).Transform.Position;
                still[i] = Vector3.Distance(at, last[i]) < 0.01f ? still[i] + 1 : 0;
                last[i] = at;
            }
        }

        int Near()
        {
            var n = 0;
            for (var i = 0; i < last.Length; i++)
            {
                n += Vector3.Distance(last[i], centre) < 45f ? 1 : 0;
            }

            return n;
        }

        // A car standing at a red lamp: its nose a few metres behind the arm's stop line, heading in.
        (SceneObject Arm, int Car)? Waiting()
        {
            for (var a = 0; a < node.Transform.ChildCount; a++)
            {
                var arm = node.GetChild(a);
                if (!arm.GetChild(0).ActiveSelf)
                {
                    continue;
                }

                var line = arm.FindChild("StopLine")!.Transform;
                for (var i = 0; i < last.Length; i++)
                {
                    var car = cars.GetChild(i).Transform;
                    var behind = Vector3.Dot(car.Position - line.Position, line.Forward);
                    if (still[i] > 30 && behind is > 2f and < 14f && Vector3.Dot(car.Forward, line.Forward) < -0.9f
                        && MathF.Abs(Vector3.Dot(car.Position - line.Position, line.Right)) < 2f)
                    {
                        return (arm, i);
                    }
                }
            }

            return null;
        }

        var guard = 0;
        (SceneObject Arm, int Car)? queue = null;
        while (guard++ < 60 * 200 && !((queue = Waiting()) is not null && Near() >= 3))
        {
            Step();
        }

        shots.Shot("traffic-red.png");
        Console.WriteLine($"traffic-red.png: {Near()} cars about the crossing at {engine.Time.Time:0} s" + (queue is { } q ? $", {cars.GetChild(q.Car).Name} waiting at {q.Arm.Name}" : ", none waiting"));
        if (queue is not { } held)
        {
            return;
        }

        // The lamp goes out and the car goes: the picture from behind where it waited, once it is into the
        // crossing with its lamps lit.
        var waiter = cars.GetChild(held.Car);
        var lamps = waiter.GetComponent<TurnIndicators>();
        var wt = waiter.Transform;
        view.Transform.SetPositionAndRotation(wt.Position - wt.Forward * 9f + new Vector3(0f, 5f, 0f) - wt.Right * 3f, MathUtil.LookRotation(wt.Forward * 9f + wt.Right * 3f - new Vector3(0f, 4f, 0f)));
        guard = 0;
        while (guard++ < 60 * 120 && !(Vector3.Distance(waiter.Transform.Position, centre) < 9f && lamps is not { Showing: 0 }))
        {
            Step();
        }

        shots.Shot("traffic-green.png");
        Console.WriteLine($"traffic-green.png: {Near()} cars about the crossing at {engine.Time.Time:0} s, {waiter.Name} at {Vector3.Distance(waiter.Transform.Position, centre):0.0} m from the middle");
    }
}
