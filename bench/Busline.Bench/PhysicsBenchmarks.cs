using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// The physics world at city scale: a thousand bodies (cars as turned boxes, balls, a few kinematic
/// movers) driving around blocks and through trigger zones inside a walled square. One frame of
/// 0.02 s runs exactly one physics step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;

    private readonly Vector3[] rayOrigins = new Vector3[64];
    private readonly Vector3[] rayDirections = new Vector3[64];
    private GameEngine engine = null!;

    [Params(1000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        var scene = engine.Scenes.Active;
        var rng = new Random(2024);
        var side = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        var half = side * 4f + 8f;

        Wall(scene, "north", new Vector3(0f, 1.5f, half), new Vector3(2f * half, 3f, 0.5f));
        Wall(scene, "south", new Vector3(0f, 1.5f, -half), new Vector3(2f * half, 3f, 0.5f));
        Wall(scene, "east", new Vector3(half, 1.5f, 0f), new Vector3(0.5f, 3f, 2f * half));
        Wall(scene, "west", new Vector3(-half, 1.5f, 0f), new Vector3(0.5f, 3f, 2f * half));

        // Buildings on every other grid crossing, some turned.
        for (var i = 0; i < side; i += 2)
        {
            for (var j = 0; j < side; j += 2)
            {
                var b = Wall(scene, "block", new Vector3((i - side / 2f) * 8f, 4f, (j - side / 2f) * 8f), new Vector3(3f, 8f, 3f));
                b.Transform.Rotation = MathUtil.Euler(0f, (float)rng.NextDouble() * 45f, 0f);
            }
        }

        for (var i = 0; i < Bodies / 20; i++)
        {
            var zone = Wall(scene, "zone", new Vector3(Range(rng, -half, half), 1f, Range(rng, -half, half)),
                new Vector3(Range(rng, 3f, 12f), 2f, Range(rng, 3f, 12f)));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        }

        for (var i = 0; i < Bodies; i++)
        {
            var o = scene.CreateObject("body" + i);
            o.Transform.Position = new Vector3(((i % side) - side / 2f + 0.5f) * 8f, 1f, ((i / side) - side / 2f + 0.5f) * 8f);
            if (i % 2 == 0)
            {
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.8f, 1.5f, 4.2f);
                o.Transform.Rotation = MathUtil.Euler(0f, Range(rng, 0f, 360f), 0f);
            }
            else
            {
                o.AddComponent<SphereCollider>().Radius = Range(rng, 0.3f, 0.9f);
            }

            var body = o.AddComponent<RigidBody>();
            body.IsKinematic = i % 25 == 0;
            body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            var driver = o.AddComponent<Driver>();
            var angle = Range(rng, 0f, MathF.Tau);
            driver.Heading = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Range(rng, 3f, 14f);
            driver.FlipEvery = 50 + rng.Next(50);
        }

        for (var i = 0; i < rayOrigins.Length; i++)
        {
            rayOrigins[i] = new Vector3(Range(rng, -half, half), 1f, Range(rng, -half, half));
            var a = Range(rng, 0f, MathF.Tau);
            rayDirections[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        }

        // Warm up: pools and pair state grow to their steady size.
        for (var i = 0; i < 200; i++)
        {
            engine.RunFrame(Step);
        }
    }

    /// <summary>One frame with one physics step of the whole world.</summary>
    [Benchmark]
    public void PhysicsStep() => engine.RunFrame(Step);

    /// <summary>64 ray casts of up to 60 m across the square.</summary>
    [Benchmark]
    public int Raycasts()
    {
        var hits = 0;
        for (var i = 0; i < rayOrigins.Length; i++)
        {
            if (engine.Physics.Raycast(rayOrigins[i], rayDirections[i], out _, 60f))
            {
                hits++;
            }
        }

        return hits;
    }

    private static SceneObject Wall(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static float Range(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>Holds a heading that flips now and then, so bodies keep meeting walls, each other and zones.</summary>
    public sealed class Driver : Component
    {
        private int steps;

        public Vector3 Heading { get; set; }

        public int FlipEvery { get; set; } = 60;

        protected override void OnPhysicsStep()
        {
            if (++steps % FlipEvery == 0)
            {
                Heading = -Heading;
            }

            var body = GetComponent<RigidBody>()!;
            if (body.IsKinematic)
            {
                body.MovePosition(body.Position + Heading * Time.DeltaTime);
            }
            else
            {
                body.AddForce(Heading - body.Velocity, ForceMode.VelocityChange);
            }
        }
    }
}
