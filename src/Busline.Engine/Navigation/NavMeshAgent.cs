using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Moves its object over the scene's navigation mesh towards a destination: it asks for a path once per
/// destination, walks its corners at <see cref="Speed"/> in scaled time on the mesh's surface heights and
/// turns towards where it goes.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly NavMeshPath path = new();
    private int corner;
    private Vector3 destination;

    /// <summary>Walking speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>How close to the destination counts as arrived.</summary>
    public float StoppingDistance { get; set; } = 0.1f;

    /// <summary>Areas the agent may walk (a bit per area index).</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Holds the agent where it is while true; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath => path.Status == NavMeshPathStatus.PathComplete && corner < path.CornerCount;

    /// <summary>The destination last asked for.</summary>
    public Vector3 Destination => destination;

    /// <summary>The corners of the current path.</summary>
    public ReadOnlySpan<Vector3> Corners => path.Corners;

    /// <summary>Velocity of the last frame's move.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance still to walk along the path (0 when there is none).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = path.Corners;
            var at = Transform.Position;
            var total = 0f;
            for (var i = corner; i < corners.Length; i++)
            {
                total += Horizontal(corners[i] - at).Length();
                at = corners[i];
            }

            return total;
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the mesh has none.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        corner = 0;
        var mesh = Engine.Navigation;
        if (mesh is null || !mesh.CalculatePath(Transform.Position, target, AreaMask, path))
        {
            path.Clear();
            return false;
        }

        // Corner 0 is where the agent stands already.
        corner = path.CornerCount > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Drops the path.</summary>
    public void ResetPath()
    {
        path.Clear();
        corner = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent somewhere else at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
    }

    protected internal override void OnFrame()
    {
        Velocity = Vector3.Zero;
        if (IsStopped || !HasPath)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var step = Speed * dt;
        var position = Transform.Position;
        var start = position;
        var corners = path.Corners;
        while (step > 0f && corner < corners.Length)
        {
            var target = corners[corner];
            var toTarget = target - position;
            var distance = Horizontal(toTarget).Length();
            var isLast = corner == corners.Length - 1;
            var stopAt = isLast ? StoppingDistance : 0f;
            if (distance - stopAt <= step)
            {
                step -= MathF.Max(0f, distance - stopAt);
                position = isLast && stopAt > 0f && distance > 0f
                    ? position + toTarget * ((distance - stopAt) / distance)
                    : target;
                corner++;
                continue;
            }

            position += toTarget * (step / distance);
            step = 0f;
        }

        // Corners only mark where the path turns: between them, keep to the surface (over a bridge's hump).
        if (Engine.Navigation is { } mesh && mesh.SamplePosition(position, out var hit, 0f, AreaMask))
        {
            position.Y = hit.Position.Y;
        }

        Transform.Position = position;
        var moved = position - start;
        Velocity = moved / dt;
        var flat = Horizontal(moved);
        if (flat.LengthSquared() > 1e-8f)
        {
            var wanted = MathUtil.LookRotation(flat);
            var angle = MathUtil.Angle(Transform.Rotation, wanted);
            var t = angle > 0f ? MathF.Min(1f, AngularSpeed * dt / angle) : 1f;
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, t);
        }
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
