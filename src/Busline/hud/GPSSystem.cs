using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The navigation line: on every physics step it asks the navigation mesh for a path from the bus to the
/// current stop and lays the line along the path's corners, lifted above the road for the map cameras.
/// </summary>
public sealed class GPSSystem : Component
{
    /// <summary>How far the line floats above its corners.</summary>
    public const float Lift = 6f;

    /// <summary>Result of the last path query.</summary>
    public NavMeshPath? Path;

    public LineRenderer? pathLine;

    /// <summary>Navigation areas the path may use; "Walkable" is added when the line starts.</summary>
    public int mask;

    /// <summary>Corners of the last path (the first <see cref="CornerCount"/> are in use).</summary>
    public Vector3[] Corners = Array.Empty<Vector3>();

    /// <summary>Start of the path: the player's bus.</summary>
    public SceneObject? Player;

    /// <summary>End of the path: the current stop. No line is drawn while it is unset.</summary>
    public SceneObject? Target;

    private Vector3[] lifted = Array.Empty<Vector3>();

    /// <summary>Number of corners of the last path.</summary>
    public int CornerCount { get; private set; }

    protected override void OnStart()
    {
        var walkable = Engine.Navigation?.AreaFromName("Walkable") ?? -1;
        if (walkable >= 0)
        {
            mask += 1 << walkable;
        }

        Path = new NavMeshPath();
        pathLine ??= GetComponent<LineRenderer>();
    }

    protected override void OnPhysicsStep()
    {
        if (Target is null || Player is null || Path is null)
        {
            return;
        }

        var goal = Target.Transform.Position;
        Transform.Position = goal;
        Engine.Navigation?.CalculatePath(Player.Transform.Position, goal, mask, Path);

        var corners = Path.Corners;
        CornerCount = corners.Length;
        if (Corners.Length < corners.Length)
        {
            Corners = new Vector3[Math.Max(corners.Length, Corners.Length * 2)];
            lifted = new Vector3[Corners.Length];
        }

        corners.CopyTo(Corners);
        if (pathLine is null)
        {
            return;
        }

        for (var i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            lifted[i] = new Vector3(c.X, c.Y + Lift, c.Z);
        }

        pathLine.SetPositions(lifted.AsSpan(0, corners.Length));
    }

    /// <summary>Sets the line's width at both ends.</summary>
    public void SetLineRendererWidth(float val)
    {
        if (pathLine is not null)
        {
            pathLine.Width = val;
        }
    }
}
