/*
 * Builds seeded, crowded physics scenes and steps them hundreds of times to check containment,
 * separation, trigger bookkeeping, steady-state allocation and repeatability. Build fills an Arena
 * whose Driver components push each body along a heading on every physics step, while Driver and
 * Zone count the contacts that the scene reports back through their hooks. The tests read those
 * counts only after stepping: as proof that the scene was busy, as part of the result hash, or,
 * with tracking on, against a brute-force overlap test. Bodies come from one seeded generator, so
 * the order of random draws is part of each scene.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class WorldAtScaleTests
{
    /// <summary>Keeps a body driving along a heading that flips every so many steps, so contacts keep coming.</summary>
    private sealed class Driver : Component
    {
        public Vector3 Heading;
        public int FlipEvery = 60;
        public int Collisions;
        /// <summary>
        /// Counted up before the test in OnPhysicsStep, so the first flip comes on step FlipEvery
        /// and not on the very first step.
        /// </summary>
        private int steps;

        protected internal override void OnPhysicsStep()
        {
            if (++steps % FlipEvery == 0)
            {
                Heading = -Heading;
            }

            var body = GetComponent<RigidBody>()!;
            if (body.IsKinematic)
            {
                // A kinematic body is given its next position directly, so its Heading acts as a
                // velocity in units per second.
                body.MovePosition(body.Position + Heading * Time.DeltaTime);
            }
            else
            {
                // Asks for just the velocity that is missing, so whatever a contact took away is
                // demanded again on the next step and bodies keep pressing. Heading has no Y part,
                // so vertical speed is cancelled too.
                body.AddForce(Heading - body.Velocity, ForceMode.VelocityChange);
            }
        }

        protected internal override void OnCollision(Collision collision) => Collisions++;
    }

    /// <summary>A trigger zone that tracks which colliders are inside it from its begin and end hooks.</summary>
    private sealed class Zone : Component
    {
        /// <summary>
        /// Filled only while Track is set; otherwise it stays empty and only the counters tell what
        /// happened.
        /// </summary>
        public readonly HashSet<Collider> Inside = new();
        /// <summary>
        /// Off in the allocation test, where a growing set would add allocations of its own to the
        /// measurement.
        /// </summary>
        public bool Track;
        public int Begins;
        public int Stays;
        public int Ends;

        protected internal override void OnTriggerBegin(Collider other)
        {
            Begins++;
            if (Track)
            {
                // Add returns false for a collider already present, which catches a second begin
                // for the same visit.
                Assert.True(Inside.Add(other), "begin twice without an end");
            }
        }

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerEnd(Collider other)
        {
            Ends++;
            if (Track)
            {
                Assert.True(Inside.Remove(other), "end without a begin");
            }
        }
    }

    private sealed class Arena
    {
        public PhysicsScene Scene = new();
        public List<RigidBody> Bodies = new();
        public List<Zone> Zones = new();
        /// <summary>
        /// Distance from the centre to the middle of each wall; the inner wall face lies 0.25
        /// closer, as walls are 0.5 thick.
        /// </summary>
        public float Half;
    }

    /// <summary>
    /// A walled square with turned blocks and trigger zones, and bodies (spheres, turned boxes, a few
    /// kinematic) on a jittered grid, all driving in random directions.
    /// </summary>
    private static Arena Build(int seed, int count, bool boxes, bool track = false)
    {
        // All randomness comes from this generator in a fixed order. Adding, removing or
        // reordering a draw changes everything placed after it, even for the same seed.
        var rng = new Random(seed);
        var a = new Arena();
        var s = a.Scene;
        // The smallest square grid that holds all bodies: 1000 bodies need 32 per side.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        // Half of a grid with cells of 6, plus a margin of 6 to the walls: a side of 32 gives 102,
        // while the outermost bodies start no further out than 94.
        a.Half = side * 3f + 6f;
        var h = a.Half;
        s.Box("north", new Vector3(0f, 1.5f, h), new Vector3(2f * h, 3f, 0.5f));
        s.Box("south", new Vector3(0f, 1.5f, -h), new Vector3(2f * h, 3f, 0.5f));
        s.Box("east", new Vector3(h, 1.5f, 0f), new Vector3(0.5f, 3f, 2f * h));
        s.Box("west", new Vector3(-h, 1.5f, 0f), new Vector3(0.5f, 3f, 2f * h));
        for (var i = 0; i < count / 40; i++)
        {
            // Blocks sit on grid-line crossings, clear of the starting spots.
            var x = (rng.Next(side) - side / 2f) * 6f;
            var z = (rng.Next(side) - side / 2f) * 6f;
            // The footprint is square, so turns of up to 90 degrees cover every distinct
            // orientation.
            s.Box("block" + i, new Vector3(x, 1.5f, z), new Vector3(1.5f, 3f, 1.5f), (float)rng.NextDouble() * 90f);
        }

        for (var i = 0; i < Math.Max(4, count / 50); i++)
        {
            var zone = s.Box("zone" + i, new Vector3(Next(rng, -h, h), 1f, Next(rng, -h, h)),
                new Vector3(Next(rng, 2f, 12f), 2f, Next(rng, 2f, 12f)), trigger: true);
            var z = zone.AddComponent<Zone>();
            z.Track = track;
            a.Zones.Add(z);
        }

        for (var i = 0; i < count; i++)
        {
            // The added 0.5 puts bodies in cell centres, 3 away from the grid lines on both axes.
            // The jitter of at most 1 leaves neighbouring centres at least 4 apart.
            var p = new Vector3(((i % side) - side / 2f + 0.5f) * 6f + Next(rng, -1f, 1f), 1f,
                ((i / side) - side / 2f + 0.5f) * 6f + Next(rng, -1f, 1f));
            // With boxes on, odd indices become boxes and even ones spheres. A box takes four
            // draws and a sphere one, so the flag also changes all later values.
            var o = boxes && i % 2 == 1
                ? s.Box("car" + i, p, new Vector3(Next(rng, 0.8f, 2f), 1.5f, Next(rng, 1.5f, 4.5f)), Next(rng, 0f, 360f))
                : s.Sphere("ball" + i, p, Next(rng, 0.3f, 0.9f));
            // One body in 25 is kinematic, 40 out of 1000. Since 25 is odd, these alternate
            // between spheres and boxes when boxes are on.
            var body = PhysicsScene.Body(o, kinematic: i % 25 == 0);
            body.Mass = Next(rng, 0.5f, 3f);
            var d = o.AddComponent<Driver>();
            var angle = Next(rng, 0f, MathF.Tau);
            // A unit direction in the ground plane times a speed between 2 and 12.
            d.Heading = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Next(rng, 2f, 12f);
            d.FlipEvery = 40 + rng.Next(40);
            a.Bodies.Add(body);
        }

        return a;
    }

    /// <summary>
    /// Uses exactly one draw and scales it linearly: 0.25 between 2 and 12 gives 4.5.
    /// </summary>
    private static float Next(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    [Fact]
    public void ThousandBodiesStayInsideApartAndZonesKnowExactlyWhoIsIn()
    {
        // Spheres only, because the checks below work from centre distances and radii.
        var a = Build(seed: 5, count: 1000, boxes: false, track: true);
        Assert.Equal(1000, a.Scene.World.BodyCount);
        a.Scene.Steps(300);

        var spheres = new List<SphereCollider>();
        foreach (var b in a.Bodies)
        {
            // Added before the kinematic skip, so that spheres[i] always belongs to Bodies[i] in
            // the pair loop.
            spheres.Add(b.GetComponent<SphereCollider>()!);
            if (b.IsKinematic)
            {
                // Kinematic bodies go where they are told, walls or not.
                continue;
            }

            var p = b.Position;
            // The centre must stay one radius off the inner wall face, with 0.02 of slack: a
            // radius of 0.5 in this arena gives 102 - 0.25 - 0.5 + 0.02 = 101.27.
            var limit = a.Half - 0.25f - spheres[^1].Radius + 0.02f;
            Assert.InRange(MathF.Abs(p.X), 0f, limit);
            Assert.InRange(MathF.Abs(p.Z), 0f, limit);
        }

        // Every pair, the slow way: dynamic bodies never sink into each other.
        var collisions = 0;
        for (var i = 0; i < spheres.Count; i++)
        {
            for (var j = i + 1; j < spheres.Count; j++)
            {
                var bi = a.Bodies[i];
                var bj = a.Bodies[j];
                if (bi.IsKinematic || bj.IsKinematic)
                {
                    continue;
                }

                // Negative when the spheres overlap. Two radii of 0.6 with centres 1.17 apart give
                // -0.03, which the tolerance of 0.05 still accepts.
                var gap = Vector3.Distance(bi.Position, bj.Position) - spheres[i].Radius - spheres[j].Radius;
                Assert.True(gap > -0.05f, $"{bi.Name} and {bj.Name} overlap by {-gap}");
            }
        }

        foreach (var b in a.Bodies)
        {
            collisions += b.GetComponent<Driver>()!.Collisions;
        }

        Assert.True(collisions > 100, $"only {collisions} collisions: the scene is not exercising contacts");

        // Queries find every body where the last step left it, pushes included.
        var found = new List<Collider>();
        foreach (var sphere in spheres)
        {
            a.Scene.World.OverlapSphere(sphere.Transform.Position, 0.01f, found);
            Assert.Contains(sphere, found);
        }

        // Each zone's begin/end bookkeeping matches a brute-force overlap test of the final poses.
        var entered = 0;
        foreach (var zone in a.Zones)
        {
            var box = zone.GetComponent<BoxCollider>()!;
            // Build gives zones no turn, so the axis-aligned bounds have the shape of the box
            // itself.
            var bounds = box.WorldBounds;
            var expected = new HashSet<Collider>();
            foreach (var sphere in spheres)
            {
                var c = sphere.Transform.Position;
                var distance = Vector3.Distance(bounds.ClosestPoint(c), c);
                // A sphere that only just touches the zone could be judged either way by rounding,
                // so it is taken out of both sets. With radius 0.5, a distance of 0.4995 is left
                // out and 0.3 counts as inside.
                if (MathF.Abs(distance - sphere.Radius) < 1e-3f)
                {
                    zone.Inside.Remove(sphere);
                    continue;
                }

                if (distance < sphere.Radius)
                {
                    expected.Add(sphere);
                }
            }

            Assert.True(expected.SetEquals(zone.Inside), $"{zone.Name}: {expected.Count} inside, {zone.Inside.Count} tracked");
            entered += zone.Begins;
        }

        Assert.True(entered > 50, $"only {entered} zone entries");
    }

    [Fact]
    public void SteadySteppingAllocatesNothing()
    {
        var a = Build(seed: 9, count: 300, boxes: true);
        var s = a.Scene;
        // Warm: contacts turn the boxes, so the pair table reaches its size only after a few hundred steps.
        s.Steps(600);
        var before = Counters(a);

        // This counter covers the current thread only, so the measurement says nothing about work
        // done on other threads.
        var start = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, allocated);
        var after = Counters(a);
        // Zero allocations would prove little in a scene at rest, so all three counters must have
        // risen during the measured steps.
        Assert.True(after.Begins > before.Begins && after.Ends > before.Ends && after.Collisions > before.Collisions,
            $"the measured steps saw no new contacts: {before} -> {after}");
    }

    private static (int Begins, int Ends, int Collisions) Counters(Arena a)
    {
        int begins = 0, ends = 0, collisions = 0;
        foreach (var z in a.Zones)
        {
            begins += z.Begins;
            ends += z.Ends;
        }

        foreach (var b in a.Bodies)
        {
            collisions += b.GetComponent<Driver>()!.Collisions;
        }

        return (begins, ends, collisions);
    }

    [Fact]
    public void SameSceneAndStepsGiveTheSamePoses()
    {
        // Each Run builds a new arena, so equal hashes also show that nothing carries over from an
        // earlier scene. The other seed shows that the hash does react to differences.
        var first = Run(seed: 3);
        Assert.Equal(first, Run(seed: 3));
        Assert.NotEqual(first, Run(seed: 4));
    }

    /// <summary>FNV-1a over the bits of every pose and velocity and the contact counts.</summary>
    private static ulong Run(int seed)
    {
        var a = Build(seed, count: 200, boxes: true);
        a.Scene.Steps(250);
        var hash = 14695981039346656037UL;
        // Takes all 32 bits in one round instead of byte by byte. Comparing bits allows no
        // tolerance: even 0 and -0 give different hashes, and the order of the calls matters.
        void Mix(float v)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(v);
            hash *= 1099511628211UL;
        }

        foreach (var b in a.Bodies)
        {
            var p = b.Position;
            var r = b.Rotation;
            var v = b.Velocity;
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
            Mix(r.X);
            Mix(r.Y);
            Mix(r.Z);
            Mix(r.W);
            Mix(v.X);
            Mix(v.Z);
        }

        var (begins, ends, collisions) = Counters(a);
        // The counts are converted to float, which is exact for integers up to 16,777,216.
        Mix(begins);
        Mix(ends);
        Mix(collisions);
        return hash;
    }
}
