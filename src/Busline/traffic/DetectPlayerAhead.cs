using Busline.Engine;

namespace Busline;

/// <summary>
/// Slows a navigation traffic car to a stand while its forward rays see the player's bus, and gives it its
/// cruising speed back once they no longer do. The rays run 10 m from three origins (centre, left, right)
/// along each origin's forward axis; the first that hits something decides.
/// </summary>
public sealed class DetectPlayerAhead : Component
{
    /// <summary>Length of each ray.</summary>
    public const float RayLength = 10f;

    private RaycastHit hit;
    private NavWaypointMover? mover;
    private NavMeshAgent? agent;

    /// <summary>Ray origins; each ray runs along its object's forward axis.</summary>
    public SceneObject? left;

    /// <summary>Ray origins; each ray runs along its object's forward axis.</summary>
    public SceneObject? right;

    /// <summary>Ray origins; each ray runs along its object's forward axis.</summary>
    public SceneObject? center;

    private SceneObject? player;
    private float prevspeed;
    private bool playerdetected;

    /// <summary>The last check saw the player.</summary>
    public bool PlayerDetected => playerdetected;

    /// <summary>The cruising speed taken from the agent at start.</summary>
    public float CruiseSpeed => prevspeed;

    protected override void OnStart()
    {
        mover = GetComponent<NavWaypointMover>();
        agent = GetComponent<NavMeshAgent>();
        prevspeed = agent?.Speed ?? 0f;
    }

    // Runs every frame, also at time scale 0. A car that sees the bus stays at 0 for as long as it sees it:
    // casting only while nothing is detected would give it its speed back every second frame, and it
    // would creep into the bus.
    protected override void OnFrame()
    {
        // PERF: with the bus out of the rays' reach no ray can see it, and whatever they hit instead leads to
        // the same outcome as seeing nothing, so they are cast only while the bus is near.
        if (!PlayerInReach())
        {
            if (playerdetected)
            {
                LostSight();
            }

            return;
        }

        if (Cast(center) || Cast(left) || Cast(right))
        {
            Check();
            return;
        }

        if (playerdetected)
        {
            LostSight();
        }
    }

    private void LostSight()
    {
        playerdetected = false;
        if (TrafficLog.FrameLines)
        {
            Engine.Log.Log("speeeeed : " + (agent?.Speed ?? 0f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        mover?.ChangeSpeed(prevspeed);
    }

    private bool PlayerInReach()
    {
        if (player is null || !player.ActiveInHierarchy || !player.CompareTag(TrafficTags.Player))
        {
            player = Engine.FindWithTag(TrafficTags.Player);
            if (player is null)
            {
                return false;
            }
        }

        // The longest bus is under 19 m; anything of it within a ray's length of the car is within this.
        const float reach = RayLength + 16f;
        var d = player.Transform.Position - Transform.Position;
        return d.X * d.X + d.Z * d.Z < reach * reach;
    }

    private bool Cast(SceneObject? origin) =>
        origin is not null && Engine.Physics.Raycast(origin.Transform.Position, origin.Transform.Forward, out hit, RayLength);

    private void Check()
    {
        if (hit.SceneObject.CompareTag(TrafficTags.Player))
        {
            playerdetected = true;
            mover?.ChangeSpeed(0f);
            return;
        }

        playerdetected = false;
        mover?.ChangeSpeed(prevspeed);
    }
}
