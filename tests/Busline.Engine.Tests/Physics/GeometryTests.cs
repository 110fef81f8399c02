/*
 * Checks the overlap, ground contact and ray routines of Geometry on random spheres and boxes.
 * Each case draws its shapes with RandomShape, then moves or aims at them so that the right answer
 * follows from the construction: Inside supplies a point two shapes can share, and Reach gives the
 * centre distance beyond which they must be apart. Each test seeds its own Random, so the case
 * number in a failure message leads back to the same shapes on the next run.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>
/// The narrow phase against cases whose answer is known by construction: two shapes that share a point
/// overlap, two shapes pushed apart along any direction by more than their reach along it do not.
/// </summary>
public class GeometryTests
{
    /// <summary>
    /// Random cases per test run; each theory row runs the full number.
    /// </summary>
    private const int Cases = 3000;

    /// <summary>
    /// Placing the shape at the origin without rotation leaves its random offset and rotation as
    /// its pose. With yawOnly a box stays upright, which the ground contact test relies on when it
    /// treats shapes as flat footprints. Half and Radius are both drawn whatever the kind.
    /// </summary>
    private static WorldShape RandomShape(Random rng, bool yawOnly, bool sphere)
    {
        var local = new LocalShape
        {
            Kind = sphere ? ShapeKind.Sphere : ShapeKind.Box,
            Offset = new Vector3(Next(rng, -3f, 3f), Next(rng, -3f, 3f), Next(rng, -3f, 3f)),
            Rotation = yawOnly
                ? MathUtil.Euler(0f, Next(rng, 0f, 360f), 0f)
                : Quaternion.Normalize(new Quaternion(Next(rng, -1f, 1f), Next(rng, -1f, 1f), Next(rng, -1f, 1f), Next(rng, -1f, 1f))),
            Half = new Vector3(Next(rng, 0.05f, 2f), Next(rng, 0.05f, 2f), Next(rng, 0.05f, 6f)),
            Radius = Next(rng, 0.05f, 2f),
        };
        Geometry.Place(local, Vector3.Zero, Quaternion.Identity, out var w);
        return w;
    }

    private static float Next(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>A point strictly inside a shape, as an offset from its centre.</summary>
    private static Vector3 Inside(Random rng, in WorldShape s)
    {
        // Draws from the cube until the squared length is at most 0.9, so the point stays within
        // about 0.95 of the radius and rounding cannot put it on the surface.
        if (s.Kind == ShapeKind.Sphere)
        {
            Vector3 d;
            do
            {
                d = new Vector3(Next(rng, -1f, 1f), Next(rng, -1f, 1f), Next(rng, -1f, 1f));
            }
            while (d.LengthSquared() > 0.9f);

            return d * s.Radius;
        }

        return s.AxisX * (Next(rng, -0.95f, 0.95f) * s.Half.X) + s.AxisY * (Next(rng, -0.95f, 0.95f) * s.Half.Y) +
               s.AxisZ * (Next(rng, -0.95f, 0.95f) * s.Half.Z);
    }

    /// <summary>How far a shape reaches from its centre along a unit direction.</summary>
    private static float Reach(in WorldShape s, Vector3 n) =>
        s.Kind == ShapeKind.Sphere
            ? s.Radius
            : MathF.Abs(Vector3.Dot(s.AxisX, n)) * s.Half.X + MathF.Abs(Vector3.Dot(s.AxisY, n)) * s.Half.Y +
              MathF.Abs(Vector3.Dot(s.AxisZ, n)) * s.Half.Z;

    /// <summary>
    /// Rejects vectors longer than 1, which would favour the cube's corners, and those shorter than
    /// 0.1, which normalize poorly. A flat direction has no Y part.
    /// </summary>
    private static Vector3 RandomDirection(Random rng, bool flat)
    {
        Vector3 d;
        do
        {
            d = new Vector3(Next(rng, -1f, 1f), flat ? 0f : Next(rng, -1f, 1f), Next(rng, -1f, 1f));
        }
        while (d.LengthSquared() is < 0.01f or > 1f);

        return Vector3.Normalize(d);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Overlap3DAgreesWithConstruction(bool aSphere, bool bSphere)
    {
        // Gives the four rows the distinct seeds 11 to 14.
        var rng = new Random(11 + (aSphere ? 1 : 0) + (bSphere ? 2 : 0));
        for (var i = 0; i < Cases; i++)
        {
            var a = RandomShape(rng, yawOnly: false, aSphere);
            var b = RandomShape(rng, yawOnly: false, bSphere);

            // Share a point.
            b.Center = a.Center + Inside(rng, a) - Inside(rng, b);
            Assert.True(Geometry.Overlap3D(a, b), $"case {i}: shapes sharing a point do not overlap");
            Assert.True(Geometry.Overlap3D(b, a));

            // Apart along some direction.
            var n = RandomDirection(rng, flat: false);
            // The gap along n makes n a separating axis. With reaches 1 and 2 and a gap of 0.5,
            // the centres lie 3.5 apart: a covers -1 to 1 along n and b covers 1.5 to 5.5.
            b.Center = a.Center + n * (Reach(a, n) + Reach(b, n) + Next(rng, 0.002f, 1f));
            Assert.False(Geometry.Overlap3D(a, b), $"case {i}: separated shapes overlap");
            Assert.False(Geometry.Overlap3D(b, a));
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void GroundContactSeparatesAlongItsNormalByExactlyItsDepth(bool aSphere, bool bSphere)
    {
        var rng = new Random(21 + (aSphere ? 1 : 0) + (bSphere ? 2 : 0));
        for (var i = 0; i < Cases; i++)
        {
            var a = RandomShape(rng, yawOnly: true, aSphere);
            var b = RandomShape(rng, yawOnly: true, bSphere);
            var shared = Inside(rng, a);
            // Shapes that share a point in space also share it seen from above, so their
            // footprints must overlap.
            b.Center = a.Center + shared - Inside(rng, b);

            // A positive result is the overlap depth, a negative one a gap. The normal is
            // two-dimensional, its Y standing for world Z, and points the way a has to move to
            // leave b.
            var depth = Geometry.Contact2D(a, b, out var n);
            Assert.True(depth > 0f, $"case {i}: overlapping footprints report a gap of {-depth}");
            Assert.Equal(1f, n.Length(), 1e-4f);

            // Moving a out along the normal by the depth is exactly enough: a bit less still overlaps.
            var moved = a;
            // A margin of 2 mm on both sides absorbs rounding: at depth 0.5, a push of 0.502 must
            // separate the pair and one of 0.498 must not.
            moved.Center += new Vector3(n.X, 0f, n.Y) * (depth + 2e-3f);
            Assert.True(Geometry.Contact2D(moved, b, out _) < 0f, $"case {i}: pushing out by the depth does not separate");
            moved = a;
            moved.Center += new Vector3(n.X, 0f, n.Y) * (depth - 2e-3f);
            // For shallower overlaps the shortened push would be 2 mm at most, or even point
            // backwards, and prove little.
            if (depth > 4e-3f)
            {
                Assert.True(Geometry.Contact2D(moved, b, out _) > 0f, $"case {i}: the depth is more than needed");
            }

            // Apart along a flat direction.
            var away = RandomDirection(rng, flat: true);
            b.Center = a.Center + away * (Reach(a, away) + Reach(b, away) + Next(rng, 0.002f, 1f));
            Assert.True(Geometry.Contact2D(a, b, out _) < 0f, $"case {i}: separated footprints overlap");
        }
    }

    [Fact]
    public void RayEntersABoxOnItsSurfaceBeforeAnyPointInside()
    {
        var rng = new Random(31);
        for (var i = 0; i < Cases; i++)
        {
            var box = RandomShape(rng, yawOnly: false, sphere: false);
            var target = box.Center + Inside(rng, box);
            var dir = RandomDirection(rng, flat: false);
            // Starts the ray at least 1 unit before the whole box. With a reach of 2 it starts 5
            // before the target, which lies at most 2 past the centre, so the origin is at least 3
            // before the centre.
            var origin = target - dir * (Reach(box, dir) * 2f + 1f);

            Assert.True(Geometry.Ray(box, origin, dir, 1000f, out var t, out var normal), $"case {i}: missed");
            Assert.True(t <= Vector3.Distance(origin, target) + 1e-4f);
            var p = origin + dir * t;
            var d = p - box.Center;
            // The largest local coordinate as a share of its half extent: 1 on the surface, less
            // inside, more outside.
            var onSurface = MathF.Max(
                MathF.Abs(Vector3.Dot(d, box.AxisX)) / box.Half.X,
                MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisY)) / box.Half.Y, MathF.Abs(Vector3.Dot(d, box.AxisZ)) / box.Half.Z));
            Assert.Equal(1f, onSurface, 1e-2f);
            Assert.True(Vector3.Dot(normal, dir) < 0f, $"case {i}: the normal faces away from the ray");

            // The box lies wholly behind the reversed ray, and the second ray ends just short of
            // the entry point, so both must miss.
            Assert.False(Geometry.Ray(box, origin, -dir, 1000f, out _, out _));
            Assert.False(Geometry.Ray(box, origin, dir, t * 0.99f, out _, out _));
        }
    }
}
