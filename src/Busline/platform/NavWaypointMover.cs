using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The navigation-mesh variant of the waypoint mover: drives its object's <see cref="NavMeshAgent"/> from
/// waypoint to waypoint of a path (a scene object whose children, in order, are the waypoints), asking the
/// navigation mesh for the way to each, and round again from the first in a loop. Speed is the agent's.
/// Pausing has no time limit; <see cref="Halted"/> holds the object as well, for whoever owns the hold
/// (a car waiting at a red lamp), without touching the pause.
/// </summary>
public sealed class NavWaypointMover : Component
{
    /// <summary>How close to a waypoint counts as reached, metres.</summary>
    private const float ReachDistance = 1.2f;

    private NavMeshAgent? agent;
    private bool running;
    private bool paused;
    private int target;

    /// <summary>The path: its children are the waypoints.</summary>
    public SceneObject? Path;

    /// <summary>Waypoint where a drive starts.</summary>
    public int StartPoint;

    /// <summary>Carry on from the first waypoint after the last.</summary>
    public bool Loop = true;

    /// <summary>Start driving when the component starts.</summary>
    public bool StartOnStart;

    /// <summary>Raised on arrival at each waypoint, with its index.</summary>
    public event Action<NavWaypointMover, int>? WaypointReached;

    /// <summary>Index of the waypoint reached last (the start point when a drive starts).</summary>
    public int CurrentPoint { get; private set; }

    /// <summary>Became true on arrival at the last waypoint of a drive that does not loop; never cleared.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>The drive is paused.</summary>
    public bool IsPaused => paused;

    /// <summary>Under way, not paused and not halted.</summary>
    public bool IsMoving => running && !paused && !Halted;

    /// <summary>Held where it is while true, apart from <see cref="Pause"/>.</summary>
    public bool Halted { get; set; }

    /// <summary>The agent's speed, metres per second.</summary>
    public float Speed => agent?.Speed ?? 0f;

    /// <summary>Number of waypoints of the path.</summary>
    public int WaypointCount => Path?.Transform.ChildCount ?? 0;

    /// <summary>The agent this mover drives.</summary>
    public NavMeshAgent? Agent => agent;

    /// <summary>Sets the agent's speed; 0 holds the object without a pause.</summary>
    public void ChangeSpeed(float speed)
    {
        if (agent is not null)
        {
            agent.Speed = MathF.Max(0f, speed);
        }
    }

    /// <summary>Starts a drive at <see cref="StartPoint"/>, heading for the waypoint after it.</summary>
    public void StartMove()
    {
        agent ??= GetComponent<NavMeshAgent>();
        var count = WaypointCount;
        if (agent is null || count == 0 || StartPoint < 0 || StartPoint >= count)
        {
            Engine.Log.Log($"{SceneObject.Path}: no agent or no waypoint {StartPoint} to drive from");
            return;
        }

        running = true;
        paused = false;
        ReachedEnd = false;
        CurrentPoint = StartPoint;
        Head(count == 1 ? StartPoint : (StartPoint + 1) % count);
    }

    /// <summary>Ends the drive where the object stands.</summary>
    public void Stop()
    {
        running = false;
        paused = false;
        agent?.ResetPath();
    }

    /// <summary>Holds the drive until <see cref="Resume"/>.</summary>
    public void Pause() => paused = running;

    /// <summary>Lifts a pause.</summary>
    public void Resume() => paused = false;

    protected override void OnStart()
    {
        agent ??= GetComponent<NavMeshAgent>();
        if (StartOnStart)
        {
            StartMove();
        }
    }

    // Runs before the agent's own frame (it was added first), so a hold set this frame stops it this frame.
    protected override void OnFrame()
    {
        if (agent is null)
        {
            return;
        }

        agent.IsStopped = !running || paused || Halted;
        if (!running || paused || Halted)
        {
            return;
        }

        // Passing waypoints count a little short of them, so the car turns on smoothly; the end of a drive
        // that does not loop is reached when the agent has arrived.
        var count = WaypointCount;
        var last = target == count - 1 && !Loop;
        var point = WaypointAt(target);
        var at = Transform.Position;
        var dx = point.X - at.X;
        var dz = point.Z - at.Z;
        if (agent.HasPath && (last || dx * dx + dz * dz > ReachDistance * ReachDistance))
        {
            return;
        }

        CurrentPoint = target;
        WaypointReached?.Invoke(this, target);
        if (last)
        {
            ReachedEnd = true;
            running = false;
            agent.ResetPath();
            return;
        }

        Head((target + 1) % count);
    }

    private Vector3 WaypointAt(int index) => Path!.Transform.GetChild(index).Position;

    private void Head(int index)
    {
        target = index;
        if (!agent!.SetDestination(WaypointAt(index)))
        {
            Engine.Log.Log($"{SceneObject.Path}: no way to waypoint {index}");
            running = false;
        }
    }
}
