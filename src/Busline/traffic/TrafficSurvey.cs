using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Watches the city's traffic while a level runs, for the benchmark, the long headless runs and the tests:
/// how far each car has moved, the deepest overlap of a car body with another car or with the bus, the
/// longest time a car stood still with the bus nowhere near (a queue at a red lamp that never cleared, or
/// a car stuck for good), the longest a car stood inside a crossing, and whether the cars queued at each
/// red lamp were over the stop line before that lamp's next green. Call <see cref="Sample"/> once after
/// every frame.
/// </summary>
public sealed class TrafficSurvey
{
    /// <summary>A car this close to the bus (centre to centre) may be waiting for it, metres.</summary>
    public const float NearBus = 25f;

    private readonly GameEngine engine;
    private readonly List<BoxCollider> bodies = new();
    private readonly List<BoxCollider> busBodies = new();
    private readonly List<TrafficController?> controllers = new();
    private readonly Vector3[] last;
    private readonly Print[] carPrints;
    private Print[] busPrints = new Print[4];
    private readonly float[] moved;
    private readonly double[] stillSince;
    private readonly double[] crossingSince;
    private readonly bool[] unseen;
    private readonly List<Approach> approaches = new();
    private SceneObject? bus;

    /// <summary>How far behind its stop line a standing car counts as queued at it, metres.</summary>
    public const float QueueReach = 40f;

    /// <param name="intersections">The signalled intersections (children: arms with lamps and a "StopLine"), if the queues are to be watched.</param>
    public TrafficSurvey(GameEngine engine, SceneObject cars, SceneObject? intersections = null)
    {
        this.engine = engine;
        for (var i = 0; i < cars.Transform.ChildCount; i++)
        {
            var body = cars.GetChild(i).GetComponent<BoxCollider>();
            if (body is not null && !body.IsTrigger)
            {
                bodies.Add(body);
                controllers.Add(body.GetComponent<TrafficController>());
            }
        }

        last = new Vector3[bodies.Count];
        carPrints = new Print[bodies.Count];
        moved = new float[bodies.Count];
        stillSince = new double[bodies.Count];
        crossingSince = new double[bodies.Count];
        unseen = new bool[bodies.Count];
        for (var i = 0; i < bodies.Count; i++)
        {
            last[i] = bodies[i].Transform.Position;
            stillSince[i] = engine.Time.Time;
            crossingSince[i] = engine.Time.Time;
        }

        for (var n = 0; intersections is not null && n < intersections.Transform.ChildCount; n++)
        {
            var node = intersections.GetChild(n);
            for (var a = 0; a < node.Transform.ChildCount; a++)
            {
                var arm = node.GetChild(a);
                if (arm.FindChild("StopLine") is { } line && arm.Transform.ChildCount > 2)
                {
                    approaches.Add(new Approach(arm.GetChild(0), line.Transform, bodies.Count));
                }
            }
        }
    }

    /// <summary>Cars watched.</summary>
    public int CarCount => bodies.Count;

    /// <summary>What the survey has found so far.</summary>
    public TrafficFigures Figures { get; } = new();

    /// <summary>Metres moved by car <paramref name="i"/>.</summary>
    public float Moved(int i) => moved[i];

    /// <summary>Name of car <paramref name="i"/>.</summary>
    public string Name(int i) => bodies[i].SceneObject.Name;

    /// <summary>Cars that have moved at least <paramref name="metres"/>.</summary>
    public int CountMoved(float metres)
    {
        var n = 0;
        for (var i = 0; i < moved.Length; i++)
        {
            if (moved[i] >= metres)
            {
                n++;
            }
        }

        return n;
    }

    public void Sample()
    {
        var now = engine.Time.Time;
        if (bus is null || !bus.ActiveInHierarchy)
        {
            bus = engine.FindWithTag(TrafficTags.Player);
            busBodies.Clear();
            if (bus is not null)
            {
                var all = new List<BoxCollider>();
                bus.GetComponentsInChildren(all);
                foreach (var c in all)
                {
                    if (!c.IsTrigger)
                    {
                        busBodies.Add(c);
                    }
                }

                if (busPrints.Length < busBodies.Count)
                {
                    busPrints = new Print[busBodies.Count];
                }
            }
        }

        var busAt = bus?.Transform.Position ?? new Vector3(float.MaxValue);
        MarkUnseen();
        for (var i = 0; i < bodies.Count; i++)
        {
            var at = bodies[i].Transform.Position;
            var step = Flat(at - last[i]).Length();
            last[i] = at;
            moved[i] += step;
            var nearBus = Flat(at - busAt).Length() < NearBus;
            var going = step > 0.05f * engine.Time.DeltaTime * 60f || nearBus || unseen[i] || engine.Time.DeltaTime <= 0f;
            if (going)
            {
                stillSince[i] = now;
            }
            else if (now - stillSince[i] > Figures.LongestStandstill)
            {
                Figures.LongestStandstill = now - stillSince[i];
                Figures.LongestStandstillCar = bodies[i].SceneObject.Name;
            }

            if (going || !InCrossing(at))
            {
                crossingSince[i] = now;
            }
            else if (now - crossingSince[i] > Figures.LongestCrossingStand)
            {
                Figures.LongestCrossingStand = now - crossingSince[i];
                Figures.LongestCrossingStandCar = bodies[i].SceneObject.Name;
            }

            carPrints[i] = Footprint(bodies[i]);
        }

        // PERF: every footprint once per sample, not once per pair: the pairs are 45 cars squared.
        for (var k = 0; k < busBodies.Count; k++)
        {
            busPrints[k] = Footprint(busBodies[k]);
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            for (var j = i + 1; j < bodies.Count; j++)
            {
                Figures.MaxCarOverlap = MathF.Max(Figures.MaxCarOverlap, Penetration(carPrints[i], carPrints[j]));
            }

            for (var k = 0; k < busBodies.Count; k++)
            {
                Figures.MaxBusOverlap = MathF.Max(Figures.MaxBusOverlap, Penetration(carPrints[i], busPrints[k]));
            }
        }

        for (var a = 0; a < approaches.Count; a++)
        {
            WatchQueue(approaches[a], busAt, now);
        }
    }

    /// <summary>
    /// Each time an arm's red lamp goes out: the queue of the last time, if any car of it is still behind
    /// the line, did not clear within the cycle; then the cars standing behind the line now are the new
    /// queue. In between, a queued car leaves the queue once its nose is over the line.
    /// </summary>
    private void WatchQueue(Approach q, Vector3 busAt, double now)
    {
        var red = q.Red.ActiveSelf;
        var onset = !red && q.WasRed;
        q.WasRed = red;
        if (q.Pending > 0)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                if (!q.Queued[i])
                {
                    continue;
                }

                q.Excused[i] |= Flat(bodies[i].Transform.Position - busAt).Length() < NearBus || unseen[i];
                if (Behind(q, i) is < 0f)
                {
                    q.Queued[i] = false;
                    q.Pending--;
                    if (q.Pending == 0)
                    {
                        Figures.LongestQueueClear = Math.Max(Figures.LongestQueueClear, now - q.ReleasedAt);
                    }
                }
            }
        }

        if (!onset)
        {
            return;
        }

        if (q.Watching)
        {
            Figures.QueuesWatched++;
            var left = -1;
            for (var i = 0; i < bodies.Count; i++)
            {
                if (q.Queued[i] && !q.Excused[i])
                {
                    left = i;
                }
            }

            if (left >= 0)
            {
                Figures.QueuesLeft++;
                if (Figures.FirstQueueLeft.Length == 0)
                {
                    Figures.FirstQueueLeft = $"{bodies[left].SceneObject.Name} at {q.Line.Parent!.SceneObject.Path}, {Behind(q, left):0.0} m behind the line at {now:0} s";
                }
            }
        }

        q.Pending = 0;
        q.Watching = false;
        q.ReleasedAt = now;
        for (var i = 0; i < bodies.Count; i++)
        {
            q.Excused[i] = false;
            var behind = Behind(q, i);
            q.Queued[i] = behind is >= 0f and < QueueReach && now - stillSince[i] > 0.5 && Flat(bodies[i].Transform.Position - busAt).Length() >= NearBus;
            if (q.Queued[i])
            {
                q.Pending++;
                q.Watching = true;
            }
        }
    }

    /// <summary>How far car <paramref name="i"/>'s nose is behind the arm's stop line, coming up to it in its lane; null when it is not in that lane heading in.</summary>
    private float? Behind(Approach q, int i)
    {
        var t = bodies[i].Transform;
        var line = q.Line;
        var back = line.Forward;
        var forward = t.Forward;
        if (-(forward.X * back.X + forward.Z * back.Z) < 0.9f)
        {
            return null;
        }

        var nose = t.TransformPoint(bodies[i].Center + new Vector3(0f, 0f, bodies[i].Size.Z / 2f)) - line.Position;
        var right = line.Right;
        if (MathF.Abs(nose.X * right.X + nose.Z * right.Z) > 2.5f)
        {
            return null;
        }

        return nose.X * back.X + nose.Z * back.Z;
    }

    /// <summary>Inside the square where two of the city's roads meet.</summary>
    private static bool InCrossing(Vector3 at)
    {
        var dx = (at.X - CityGrid.FirstAvenueX) / CityGrid.Pitch;
        var dz = (at.Z - CityGrid.FirstStreetZ) / CityGrid.Pitch;
        var ox = (dx - MathF.Round(dx)) * CityGrid.Pitch;
        var oz = (dz - MathF.Round(dz)) * CityGrid.Pitch;
        return MathF.Abs(ox) < CityGrid.HalfRoad && MathF.Abs(oz) < CityGrid.HalfRoad;
    }

    /// <summary>One arm's stop line, its red lamp and the cars queued behind it when that last went out.</summary>
    private sealed class Approach(SceneObject red, Transform line, int cars)
    {
        public SceneObject Red { get; } = red;

        public Transform Line { get; } = line;

        public bool[] Queued { get; } = new bool[cars];

        /// <summary>Queued cars that had the bus close by, or were held out of sight, while they waited to clear.</summary>
        public bool[] Excused { get; } = new bool[cars];

        public int Pending { get; set; }

        public bool Watching { get; set; }

        public bool WasRed { get; set; }

        public double ReleasedAt { get; set; }
    }

    /// <summary>
    /// Marks the cars held out of sight and the spline cars waiting on them: a car stopped with a car held
    /// out of sight just ahead waits for that car, not for a lamp, and moves on when the other is seen again;
    /// so does a car queued behind it, and the one behind that.
    /// </summary>
    private void MarkUnseen()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            unseen[i] = controllers[i] is { OutOfSight: true };
        }

        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < bodies.Count; i++)
            {
                if (unseen[i] || controllers[i] is not { ismoving: false })
                {
                    continue;
                }

                var at = bodies[i].Transform.Position;
                for (var j = 0; j < bodies.Count; j++)
                {
                    if (j != i && unseen[j] && Flat(bodies[j].Transform.Position - at).LengthSquared() < 14f * 14f)
                    {
                        unseen[i] = true;
                        changed = true;
                        break;
                    }
                }
            }
        }
    }

    /// <summary>How deep two upright boxes overlap in the ground plane (0 when apart): the least push that parts them.</summary>
    public static float Penetration(BoxCollider a, BoxCollider b) => Penetration(Footprint(a), Footprint(b));

    private static float Penetration(in Print a, in Print b)
    {
        var (ca, xa, za, ha) = (a.Centre, a.X, a.Z, a.Half);
        var (cb, xb, zb, hb) = (b.Centre, b.X, b.Z, b.Half);
        var d = cb - ca;
        var reach = a.Reach + b.Reach;
        if (d.LengthSquared() > reach * reach)
        {
            return 0f;
        }

        var best = float.MaxValue;
        Span<Vector2> axes = [xa, za, xb, zb];
        foreach (var axis in axes)
        {
            var ra = ha.X * MathF.Abs(Vector2.Dot(xa, axis)) + ha.Y * MathF.Abs(Vector2.Dot(za, axis));
            var rb = hb.X * MathF.Abs(Vector2.Dot(xb, axis)) + hb.Y * MathF.Abs(Vector2.Dot(zb, axis));
            var overlap = ra + rb - MathF.Abs(Vector2.Dot(d, axis));
            if (overlap <= 0f)
            {
                return 0f;
            }

            best = MathF.Min(best, overlap);
        }

        return best;
    }

    private static Print Footprint(BoxCollider c)
    {
        var t = c.Transform;
        var centre = t.TransformPoint(c.Center);
        var right = t.Right;
        var forward = t.Forward;
        var x = Vector2.Normalize(new Vector2(right.X, right.Z));
        var z = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var half = new Vector2(c.Size.X / 2f, c.Size.Z / 2f);
        return new Print(new Vector2(centre.X, centre.Z), x, z, half, half.Length());
    }

    /// <summary>A box's footprint in the ground plane: centre, unit axes, half sizes, and the radius round it.</summary>
    private readonly record struct Print(Vector2 Centre, Vector2 X, Vector2 Z, Vector2 Half, float Reach);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
