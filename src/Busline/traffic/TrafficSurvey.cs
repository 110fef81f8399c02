using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Watches the city's traffic while a level runs, for the benchmark, the long headless runs and the tests:
/// how far each car has moved, the deepest overlap of a car body with another car or with the bus, and
/// the longest time a car stood still with the bus nowhere near (a queue at a red lamp that never
/// cleared, or a car stuck for good). Call <see cref="Sample"/> once after every frame.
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
    private readonly float[] moved;
    private readonly double[] stillSince;
    private SceneObject? bus;

    public TrafficSurvey(GameEngine engine, SceneObject cars)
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
        moved = new float[bodies.Count];
        stillSince = new double[bodies.Count];
        for (var i = 0; i < bodies.Count; i++)
        {
            last[i] = bodies[i].Transform.Position;
            stillSince[i] = engine.Time.Time;
        }
    }

    /// <summary>Cars watched.</summary>
    public int CarCount => bodies.Count;

    /// <summary>Deepest overlap of two car bodies seen so far, metres.</summary>
    public float MaxCarOverlap { get; private set; }

    /// <summary>Deepest overlap of a car body with the bus seen so far, metres.</summary>
    public float MaxBusOverlap { get; private set; }

    /// <summary>
    /// Longest a car stood still (under 0.05 m a frame) with the bus more than <see cref="NearBus"/> away,
    /// seconds; a spline car held only because no one sees it, or waiting behind one, is not standing still.
    /// </summary>
    public double LongestStandstill { get; private set; }

    /// <summary>The car of that longest standstill.</summary>
    public string LongestStandstillCar { get; private set; } = string.Empty;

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
            }
        }

        var busAt = bus?.Transform.Position ?? new Vector3(float.MaxValue);
        for (var i = 0; i < bodies.Count; i++)
        {
            var at = bodies[i].Transform.Position;
            var step = Flat(at - last[i]).Length();
            last[i] = at;
            moved[i] += step;
            var nearBus = Flat(at - busAt).Length() < NearBus;
            var unseen = controllers[i] is { OutOfSight: true } || BehindUnseen(i);
            if (step > 0.05f * engine.Time.DeltaTime * 60f || nearBus || unseen || engine.Time.DeltaTime <= 0f)
            {
                stillSince[i] = now;
            }
            else if (now - stillSince[i] > LongestStandstill)
            {
                LongestStandstill = now - stillSince[i];
                LongestStandstillCar = bodies[i].SceneObject.Name;
            }

            for (var j = i + 1; j < bodies.Count; j++)
            {
                MaxCarOverlap = MathF.Max(MaxCarOverlap, Penetration(bodies[i], bodies[j]));
            }

            for (var k = 0; k < busBodies.Count; k++)
            {
                MaxBusOverlap = MathF.Max(MaxBusOverlap, Penetration(bodies[i], busBodies[k]));
            }
        }
    }

    /// <summary>
    /// A spline car stopped with a car held out of sight just ahead: it waits for that car, not for a
    /// lamp, and moves on when the other is seen again.
    /// </summary>
    private bool BehindUnseen(int i)
    {
        if (controllers[i] is not { ismoving: false })
        {
            return false;
        }

        var at = bodies[i].Transform.Position;
        for (var j = 0; j < bodies.Count; j++)
        {
            if (j != i && controllers[j] is { OutOfSight: true } && Flat(bodies[j].Transform.Position - at).LengthSquared() < 14f * 14f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How deep two upright boxes overlap in the ground plane (0 when apart): the least push that parts them.</summary>
    public static float Penetration(BoxCollider a, BoxCollider b)
    {
        var (ca, xa, za, ha) = Footprint(a);
        var (cb, xb, zb, hb) = Footprint(b);
        var d = cb - ca;
        if (d.LengthSquared() > (ha.Length() + hb.Length()) * (ha.Length() + hb.Length()))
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

    private static (Vector2 Centre, Vector2 X, Vector2 Z, Vector2 Half) Footprint(BoxCollider c)
    {
        var t = c.Transform;
        var centre = t.TransformPoint(c.Center);
        var right = t.Right;
        var forward = t.Forward;
        var x = Vector2.Normalize(new Vector2(right.X, right.Z));
        var z = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        return (new Vector2(centre.X, centre.Z), x, z, new Vector2(c.Size.X / 2f, c.Size.Z / 2f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
