using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Pictures of a busy crossing in a real window, as the player sees it with the whole interface: the bus
/// stands at the stop line of one arm with the camera button's fixed view, looking over the crossing at the
/// arm across it. The first picture is taken once at least three cars stand queued at that arm's red lamp
/// while cross traffic goes by; the second, with the camera unmoved, once its lamp has gone out and the queue
/// moves off round the corner, the front car blinking for its turn. Usage:
/// <c>trafficshots OUTPUT_FOLDER [AVENUE STREET [LEVEL]]</c>.
/// </summary>
public static class TrafficShots
{
    /// <summary>Cars that make a queue worth a picture.</summary>
    private const int Queue = 3;

    /// <summary>Game seconds to wait for the queue before giving up.</summary>
    private const double Patience = 1800;

    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "docs";
        var avenue = args.Length > 2 ? int.Parse(args[1]) : 5;
        var street = args.Length > 2 ? int.Parse(args[2]) : 5;
        var level = args.Length > 3 ? int.Parse(args[3]) : 10;
        using var shots = new ShotWindow(folder, level);
        var engine = shots.Engine;
        shots.StartLevel(90);

        var node = engine.Scenes.Find($"City/Intersections/Signal_{avenue}_{street}") ?? throw new InvalidOperationException($"no signals at avenue {avenue}, street {street}");
        if (node.Transform.ChildCount != 4)
        {
            throw new InvalidOperationException($"Signal_{avenue}_{street} is not a four-arm crossing");
        }

        // The north arm, seen from the south one: the bus stands at the south line heading north, the queue
        // stands across the crossing, facing the camera, and turns to the camera's left.
        var cars = engine.Scenes.Find("Traffic/Cars")!;
        var queueArm = node.GetChild(0);
        var busArm = node.GetChild(2);
        var coming = CarsComingIn(cars, queueArm);
        Console.WriteLine($"Signal_{avenue}_{street}: {coming} cars drive in through {queueArm.Name}");
        if (coming < Queue)
        {
            throw new InvalidOperationException($"only {coming} cars ever come up to {queueArm.Path}: no queue of {Queue} can stand there");
        }

        var bus = engine.FindWithTag(TrafficTags.Player) ?? throw new InvalidOperationException("no bus placed");
        var line = busArm.Transform;
        var at = line.Position + line.Forward * 9f;
        bus.Transform.SetPositionAndRotation(at with { Y = engine.Ground.HeightAt(at.X, at.Z) }, MathUtil.LookRotation(-line.Forward));
        var body = bus.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        engine.FindFirst<CameraController>()!.CamBtnClick();
        shots.Frames(30);

        // Cars halt while no one sees them, and from the bus only part of each loop round the crossing is
        // in view: the cars that drive out of it stop at its edge and those behind them wait there. So until
        // the queue stands, the four blocks round the crossing are watched from high above (the game runs
        // on undrawn meanwhile), and their cars go round, stopping at the lamps, as if the player were there.
        var overview = engine.Scenes.Active.CreateObject("Overview");
        var centre = node.Transform.Position;
        overview.Transform.SetPositionAndRotation(centre + new Vector3(0f, 220f, 0f), MathUtil.Euler(90f, 0f, 0f));
        overview.AddComponent(new Camera { FieldOfView = 60f, Far = 900f, Depth = 5 });

        var watch = new CarWatch(cars);
        var red = queueArm.GetChild(0);
        var green = queueArm.GetChild(2);
        var start = engine.Time.Time;
        var queued = new List<int>();
        while (!(red.ActiveSelf && watch.QueuedAt(queueArm, queued) >= Queue && watch.CrossingMoving(node, queued) > 0))
        {
            if (engine.Time.Time - start > Patience)
            {
                throw new InvalidOperationException($"no queue of {Queue} at {queueArm.Path} in {Patience} s");
            }

            shots.Simulate(1);
            watch.Sample(engine.Time.Time);
            if (engine.Time.FrameCount % 1200 == 0)
            {
                Console.Error.WriteLine($"{engine.Time.Time:0} s: red {red.ActiveSelf}, {watch.QueuedAt(queueArm, queued)} queued");
            }
        }

        overview.SetActive(false);
        shots.Frames(1);
        shots.Shot("traffic-red.png");
        Console.WriteLine($"traffic-red.png at {engine.Time.Time:0} s: {queued.Count} cars queued at {queueArm.Name} ({Names(cars, queued)}), {watch.CrossingMoving(node, queued)} moving about the crossing");

        // Green: the queue rolling, the last car off its mark, and one of the queue over the line and into its
        // turn with its lamps lit.
        var stopLine = queueArm.FindChild("StopLine")!.Transform;
        var last = cars.GetChild(queued[^1]);
        var lastFrom = last.Transform.Position;
        SceneObject? turning = null;
        start = engine.Time.Time;
        while (!(green.ActiveSelf && Vector3.Distance(last.Transform.Position, lastFrom) > 1f && (turning = Turning(cars, queued, stopLine)) is not null))
        {
            if (engine.Time.Time - start > 120)
            {
                throw new InvalidOperationException($"the queue at {queueArm.Path} did not move off within 120 s: {last.Name} {Vector3.Distance(last.Transform.Position, lastFrom):0.0} m on");
            }

            shots.Simulate(1);
        }

        shots.Shot("traffic-green.png");
        Console.WriteLine($"traffic-green.png at {engine.Time.Time:0} s: {turning!.Name} blinking {Vector3.Distance(turning.Transform.Position, centre):0.0} m from the middle, {last.Name} {Vector3.Distance(last.Transform.Position, lastFrom):0.0} m on");
    }

    /// <summary>A car of the queue over the stop line with its indicator lit, if any.</summary>
    private static SceneObject? Turning(SceneObject cars, List<int> queue, Transform line)
    {
        foreach (var i in queue)
        {
            var car = cars.GetChild(i);
            if (Vector3.Dot(car.Transform.Position - line.Position, line.Forward) < -1f && car.GetComponent<TurnIndicators>() is { Showing: not 0 })
            {
                return car;
            }
        }

        return null;
    }

    /// <summary>Cars whose path runs in over the arm's stop line: their loop's turn starts just past it.</summary>
    private static int CarsComingIn(SceneObject cars, SceneObject arm)
    {
        var n = 0;
        for (var i = 0; i < cars.Transform.ChildCount; i++)
        {
            var car = cars.GetChild(i);
            var path = car.GetComponent<SplineMover>()?.Path ?? car.GetComponent<NavWaypointMover>()?.Path;
            for (var k = 0; path is not null && k < path.Transform.ChildCount; k++)
            {
                if (Vector3.Distance(path.GetChild(k).Transform.Position, arm.Transform.Position) < 2f)
                {
                    n++;
                    break;
                }
            }
        }

        return n;
    }

    private static string Names(SceneObject cars, List<int> which)
    {
        var names = new string[which.Count];
        for (var i = 0; i < which.Count; i++)
        {
            names[i] = cars.GetChild(which[i]).Name;
        }

        return string.Join(", ", names);
    }

    /// <summary>Where each car is and how long it has stood still.</summary>
    private sealed class CarWatch
    {
        private readonly SceneObject cars;
        private readonly Vector3[] last;
        private readonly double[] stillSince;
        private readonly float[] step;

        public CarWatch(SceneObject cars)
        {
            this.cars = cars;
            last = new Vector3[cars.Transform.ChildCount];
            stillSince = new double[last.Length];
            step = new float[last.Length];
            for (var i = 0; i < last.Length; i++)
            {
                last[i] = cars.GetChild(i).Transform.Position;
            }
        }

        public void Sample(double now)
        {
            for (var i = 0; i < last.Length; i++)
            {
                var at = cars.GetChild(i).Transform.Position;
                step[i] = Vector3.Distance(at, last[i]);
                if (step[i] > 0.01f)
                {
                    stillSince[i] = now;
                }

                last[i] = at;
            }
        }

        /// <summary>
        /// The cars standing (half a second or more) in the arm's lane heading in, nose within the survey's
        /// queue reach of the line, nearest the line first; returns how many.
        /// </summary>
        public int QueuedAt(SceneObject arm, List<int> into)
        {
            into.Clear();
            var line = arm.FindChild("StopLine")!.Transform;
            var now = arm.Engine.Time.Time;
            var behind = new List<(float Behind, int Car)>();
            for (var i = 0; i < last.Length; i++)
            {
                var car = cars.GetChild(i).Transform;
                var to = car.Position - line.Position;
                var back = Vector3.Dot(to, line.Forward);
                if (now - stillSince[i] > 0.5 && back is > 0f and < TrafficSurvey.QueueReach
                    && Vector3.Dot(car.Forward, line.Forward) < -0.9f && MathF.Abs(Vector3.Dot(to, line.Right)) < 2.5f)
                {
                    behind.Add((back, i));
                }
            }

            behind.Sort((a, b) => a.Behind.CompareTo(b.Behind));
            foreach (var (_, car) in behind)
            {
                into.Add(car);
            }

            return into.Count;
        }

        /// <summary>Cars moving in the crossing or on the roads just round it, the queue aside.</summary>
        public int CrossingMoving(SceneObject node, List<int> queue)
        {
            var n = 0;
            for (var i = 0; i < last.Length; i++)
            {
                var d = last[i] - node.Transform.Position;
                if (!queue.Contains(i) && step[i] > 0.05f && MathF.Abs(d.X) < 30f && MathF.Abs(d.Z) < 30f)
                {
                    n++;
                }
            }

            return n;
        }
    }
}
