using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Blinks a traffic car's amber corner lamps on the side it is about to turn to, from a little before a
/// bend of its waypoint path until it is through it. The path's bends are worked out once at start; then
/// each waypoint reached says whether the car is in a bend or which bend comes next, and every frame only
/// a distance and the blink clock are looked at. Works with the spline mover and the navigation mover.
/// </summary>
public sealed class TurnIndicators : Component
{
    /// <summary>One blink, on and off, seconds of game time.</summary>
    public const float Period = 0.7f;

    /// <summary>How far before a bend the lamps start to blink, metres.</summary>
    public const float Lead = 25f;

    // A waypoint where the path turns by more than this is part of a bend.
    private const float BendDegrees = 8f;

    // Waypoints of a bend lie close together; a longer leg between two bends is a straight.
    private const float LongestBendLeg = 20f;

    /// <summary>The lamps of the left side, shown while blinking left.</summary>
    public SceneObject? Left;

    /// <summary>The lamps of the right side, shown while blinking right.</summary>
    public SceneObject? Right;

    private SceneObject? path;
    private bool loops;
    private sbyte[] bends = [];
    private bool[] bendLegs = [];
    private bool turning;
    private bool armed;
    private Vector3 bendAt;
    private int side;
    private int shown;

    /// <summary>The side blinking now: -1 left, 1 right, 0 neither (also between two blinks).</summary>
    public int Showing => shown;

    /// <summary>The side of the bend the car is in or is coming up to within <see cref="Lead"/>: -1 left, 1 right, 0 none.</summary>
    public int Signalling => turning || (armed && Near(bendAt)) ? side : 0;

    protected override void OnStart()
    {
        if (GetComponent<SplineMover>() is { } spline)
        {
            path = spline.Path;
            loops = spline.LoopMode == SplineLoopMode.Loop;
            spline.WaypointReached += OnSplineWaypoint;
            Plan();
            Aim(spline.CurrentPoint);
        }
        else if (GetComponent<NavWaypointMover>() is { } nav)
        {
            path = nav.Path;
            loops = nav.Loop;
            nav.WaypointReached += OnNavWaypoint;
            Plan();
            Aim(nav.StartPoint);
        }

        Show(0);
    }

    protected override void OnFrame()
    {
        var want = Signalling;
        if (want != 0 && Time.Time % Period >= Period / 2f)
        {
            want = 0;
        }

        if (want != shown)
        {
            Show(want);
        }
    }

    private void OnSplineWaypoint(SplineMover mover, int index) => Aim(index);

    private void OnNavWaypoint(NavWaypointMover mover, int index) => Aim(index);

    // Which way the path turns at each waypoint (round from the last to the first on a loop), and which
    // legs run through a bend.
    private void Plan()
    {
        var count = path?.Transform.ChildCount ?? 0;
        bends = new sbyte[count];
        bendLegs = new bool[count];
        if (count < 3)
        {
            return;
        }

        var minCos = MathF.Cos(BendDegrees * MathUtil.Deg2Rad);
        for (var j = loops ? 0 : 1; j < (loops ? count : count - 1); j++)
        {
            var into = Flat(Point(j) - Point((j + count - 1) % count));
            var outOf = Flat(Point((j + 1) % count) - Point(j));
            if (into.LengthSquared() < 1e-6f || outOf.LengthSquared() < 1e-6f)
            {
                continue;
            }

            into = Vector3.Normalize(into);
            outOf = Vector3.Normalize(outOf);
            if (Vector3.Dot(into, outOf) < minCos)
            {
                // Seen from above with x east and z north, a turn to the right is clockwise.
                var cross = (into.Z * outOf.X) - (into.X * outOf.Z);
                bends[j] = (sbyte)(cross > 0f ? 1 : -1);
            }
        }

        for (var i = 0; i < count; i++)
        {
            var next = (i + 1) % count;
            bendLegs[i] = bends[i] != 0 && bends[next] == bends[i]
                && Flat(Point(next) - Point(i)).LengthSquared() < LongestBendLeg * LongestBendLeg;
        }
    }

    // At waypoint `index`: in a bend, or on the way to the next one.
    private void Aim(int index)
    {
        var count = bends.Length;
        turning = false;
        armed = false;
        if (index < 0 || index >= count)
        {
            return;
        }

        if (bendLegs[index])
        {
            turning = true;
            side = bends[(index + 1) % count];
            return;
        }

        for (var k = 1; k < count && (loops || index + k < count); k++)
        {
            var j = (index + k) % count;
            if (bends[j] != 0)
            {
                armed = true;
                side = bends[j];
                bendAt = Point(j);
                return;
            }
        }
    }

    private void Show(int which)
    {
        shown = which;
        Left?.SetActive(which < 0);
        Right?.SetActive(which > 0);
    }

    private bool Near(Vector3 point)
    {
        var at = Transform.Position;
        var dx = point.X - at.X;
        var dz = point.Z - at.Z;
        return dx * dx + dz * dz < Lead * Lead;
    }

    private Vector3 Point(int index) => path!.Transform.GetChild(index).Position;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
