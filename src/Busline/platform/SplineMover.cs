using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Moves its object along a waypoint path at a speed, on a smooth curve through the waypoints, turning
/// to face the way it goes. The path is a scene object whose children, in order, are the waypoints; their
/// world positions are read as the mover goes, so a path that rides on a moving object (a bus's seat
/// paths) carries the walker with it.
/// <para>
/// Started with <see cref="Reverse"/> set, it walks towards waypoint 0; <see cref="StartPoint"/> always
/// counts waypoints in the path's own order. <see cref="ReachedEnd"/> becomes true on arrival at the last
/// waypoint of the walk and is never cleared. Pausing has no time limit; <see cref="Resume"/> only
/// lifts a pause. Runs in scaled time, so it stands still at time scale 0.
/// </para>
/// </summary>
public sealed class SplineMover : Component
{
    private const int LengthSamples = 6;
    private const float ArrivedSquared = 1e-6f;

    /// <summary>The path: its children are the waypoints.</summary>
    public SceneObject? Path;

    /// <summary>Speed along the path, metres per scaled second.</summary>
    public float Speed = 1.3f;

    /// <summary>Waypoint (in the path's order) where a walk starts.</summary>
    public int StartPoint;

    /// <summary>Walk the path towards waypoint 0.</summary>
    public bool Reverse;

    /// <summary>What happens at the end of the path.</summary>
    public SplineLoopMode LoopMode = SplineLoopMode.Once;

    /// <summary>A smooth curve through the waypoints; false walks straight lines between them.</summary>
    public bool Smooth = true;

    /// <summary>Walk from where the object stands to the start waypoint first; false puts it there at once.</summary>
    public bool MoveToPath = true;

    /// <summary>Turn the object to face the way it moves.</summary>
    public bool OrientToPath = true;

    /// <summary>Turn about the vertical axis only.</summary>
    public bool KeepUpright = true;

    /// <summary>Keep to the height of the scene's ground (<see cref="GameEngine.Ground"/>) instead of the path's: cars on the road.</summary>
    public bool FollowGround;

    /// <summary>How fast the object turns towards its heading, degrees per second; 0 turns at once.</summary>
    public float TurnSpeed = 540f;

    /// <summary>Start walking when the component starts (content paths such as traffic rounds).</summary>
    public bool StartOnStart;

    private Transform[] route = new Transform[8];
    private int[] routeIndex = new int[8];
    private int routeCount;
    private bool hasOrigin;
    private Vector3 origin;
    private int segment;
    private float along;
    private float segmentLength;
    private bool running;
    private bool paused;
    private int direction = 1;

    // Counts starts and stops, so a frame can tell that a waypoint handler stopped or restarted the walk.
    private int generation;

    /// <summary>Raised on arrival at each waypoint, with its index in the path's order.</summary>
    public event Action<SplineMover, int>? WaypointReached;

    /// <summary>Raised on arrival at the last waypoint of a walk (each time, in the loop modes).</summary>
    public event Action<SplineMover>? PathEnded;

    /// <summary>Index, in the path's order, of the waypoint last reached (the start point when a walk starts).</summary>
    public int CurrentPoint { get; private set; }

    /// <summary>Became true on the first arrival at the end of a walk; never cleared.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>A walk is under way (it may be paused).</summary>
    public bool IsRunning => running;

    /// <summary>The walk is paused.</summary>
    public bool IsPaused => paused;

    /// <summary>Under way and not paused.</summary>
    public bool IsMoving => running && !paused;

    /// <summary>Number of waypoints of the path.</summary>
    public int WaypointCount => Path?.Transform.ChildCount ?? 0;

    protected override void OnStart()
    {
        if (StartOnStart && !running)
        {
            StartMove();
        }
    }

    /// <summary>
    /// Starts a walk from <see cref="StartPoint"/> in the direction <see cref="Reverse"/> gives. A path
    /// without waypoints, or a start point outside it, logs a line and leaves the object where it is.
    /// </summary>
    public void StartMove()
    {
        var count = WaypointCount;
        if (count == 0 || StartPoint < 0 || StartPoint >= count)
        {
            Engine.Log.Warning($"SplineMover on '{SceneObject.Path}': no waypoint {StartPoint} on path '{Path?.Path ?? "(none)"}'.");
            running = false;
            return;
        }

        generation++;
        direction = Reverse ? -1 : 1;
        BuildRoute(StartPoint, direction, MoveToPath);
        CurrentPoint = StartPoint;
        paused = false;
        running = true;
        if (hasOrigin)
        {
            EnterSegment(0);
            return;
        }

        // Put on the start waypoint: that counts as reaching it.
        Transform.Position = OnGround(route[0].Position);
        Arrive(0);
    }

    /// <summary>Ends the walk where the object stands.</summary>
    public void Stop()
    {
        generation++;
        running = false;
        paused = false;
    }

    /// <summary>Holds the walk until <see cref="Resume"/>, with no time limit.</summary>
    public void Pause() => paused = running;

    /// <summary>Lifts a pause; a mover that is not walking stays as it is.</summary>
    public void Resume() => paused = false;

    /// <summary>Sets the speed, also in the middle of a walk.</summary>
    public void ChangeSpeed(float speed) => Speed = float.IsFinite(speed) && speed > 0f ? speed : 0f;

    protected override void OnFrame()
    {
        if (!running || paused)
        {
            return;
        }

        var step = Speed * Time.DeltaTime;
        if (!(step > 0f))
        {
            return;
        }

        var before = Transform.Position;
        var walk = generation;
        while (running && step > 0f)
        {
            var left = (1f - along) * segmentLength;
            if (step < left)
            {
                along += step / segmentLength;
                step = 0f;
                break;
            }

            step -= left;
            Arrive(segment + 1);
        }

        if (running)
        {
            Transform.Position = OnGround(PointOnSegment(segment, along));
        }

        if (walk == generation)
        {
            Face(Transform.Position - before);
        }
    }

    // ---- route ---------------------------------------------------------------------------------------

    private void BuildRoute(int start, int dir, bool fromHere, bool always = false)
    {
        var path = Path!.Transform;
        var count = path.ChildCount;
        var needed = count + 1;
        if (route.Length < needed)
        {
            route = new Transform[needed];
            routeIndex = new int[needed];
        }

        routeCount = 0;
        hasOrigin = false;
        if (fromHere && (always || (Transform.Position - path.GetChild(start).Position).LengthSquared() > ArrivedSquared))
        {
            hasOrigin = true;
            origin = Transform.Position;
            route[routeCount] = Transform;
            routeIndex[routeCount++] = -1;
        }

        for (var i = start; i >= 0 && i < count; i += dir)
        {
            route[routeCount] = path.GetChild(i);
            routeIndex[routeCount++] = i;
        }
    }

    private void Arrive(int node)
    {
        segment = node;
        along = 0f;
        var index = routeIndex[node];
        if (index >= 0)
        {
            CurrentPoint = index;
            WaypointReached?.Invoke(this, index);
        }

        if (node < routeCount - 1)
        {
            EnterSegment(node);
            return;
        }

        Transform.Position = OnGround(NodePosition(node));
        ReachedEnd = true;
        PathEnded?.Invoke(this);
        if (!running)
        {
            // A handler stopped or restarted the walk.
            return;
        }

        var count = WaypointCount;
        switch (LoopMode)
        {
            case SplineLoopMode.Loop when count > 1:
                // Round again from the first waypoint of the walking direction, by way of the last leg.
                BuildRoute(direction > 0 ? 0 : count - 1, direction, fromHere: true, always: true);
                EnterSegment(0);
                break;
            case SplineLoopMode.PingPong when count > 1:
                direction = -direction;
                BuildRoute(CurrentPoint, direction, fromHere: false);
                EnterSegment(0);
                break;
            default:
                running = false;
                break;
        }
    }

    private void EnterSegment(int node)
    {
        segment = node;
        along = 0f;
        if (hasOrigin && node == 0)
        {
            origin = Transform.Position;
        }

        var length = 0f;
        var previous = NodePosition(node);
        for (var k = 1; k <= LengthSamples; k++)
        {
            var p = PointOnSegment(node, (float)k / LengthSamples);
            length += Vector3.Distance(previous, p);
            previous = p;
        }

        // Two waypoints on one spot: step over the empty segment at once.
        segmentLength = MathF.Max(length, 1e-4f);
    }

    private Vector3 NodePosition(int node) =>
        hasOrigin && node == 0 ? origin : route[node].Position;

    /// <summary>A point on the segment from node <paramref name="node"/> to the next, at 0..1 along it.</summary>
    private Vector3 PointOnSegment(int node, float t)
    {
        var p1 = NodePosition(node);
        var p2 = NodePosition(node + 1);
        if (!Smooth)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        // Centripetal Catmull-Rom: it passes through every waypoint without loops or overshoot at
        // unevenly spaced points. The ends mirror their neighbours.
        var p0 = node > 0 ? NodePosition(node - 1) : p1 + (p1 - p2);
        var p3 = node + 2 < routeCount ? NodePosition(node + 2) : p2 + (p2 - p1);
        return CatmullRom(p0, p1, p2, p3, t);
    }

    private Vector3 OnGround(Vector3 p) => FollowGround ? p with { Y = Engine.Ground.HeightAt(p.X, p.Z) } : p;

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t0 = 0f;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        if (t2 - t1 < 1e-5f)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        var u = t1 + ((t2 - t1) * t);
        var a1 = Blend(p0, p1, t0, t1, u);
        var a2 = Blend(p1, p2, t1, t2, u);
        var a3 = Blend(p2, p3, t2, t3, u);
        var b1 = Blend(a1, a2, t0, t2, u);
        var b2 = Blend(a2, a3, t1, t3, u);
        return Blend(b1, b2, t1, t2, u);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float u) =>
        tb - ta < 1e-6f ? b : ((a * (tb - u)) + (b * (u - ta))) / (tb - ta);

    private void Face(Vector3 moved)
    {
        if (!OrientToPath)
        {
            return;
        }

        if (KeepUpright)
        {
            moved.Y = 0f;
        }

        if (moved.LengthSquared() < 1e-10f)
        {
            return;
        }

        var target = MathUtil.LookRotation(moved, Vector3.UnitY);
        if (TurnSpeed <= 0f)
        {
            Transform.Rotation = target;
            return;
        }

        var current = Transform.Rotation;
        var angle = MathUtil.Angle(current, target);
        var most = TurnSpeed * Time.DeltaTime;
        Transform.Rotation = angle <= most ? target : Quaternion.Slerp(current, target, most / angle);
    }
}
