using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// The corners of a path found by <see cref="NavMesh.CalculatePath"/>. Meant to be kept and reused by its
/// owner (an agent, a bus route): the corner buffer only grows, so steady queries allocate nothing.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] corners;

    /// <summary>Creates an empty, invalid path with room for <paramref name="capacity"/> corners.</summary>
    public NavMeshPath(int capacity = 16)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        corners = new Vector3[Math.Max(capacity, 2)];
    }

    /// <summary>Whether the corners form a usable path.</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Number of corners, including the start and the end.</summary>
    public int CornerCount { get; private set; }

    /// <summary>
    /// The corners in walking order: the snapped start, the turning points, the snapped end. The span
    /// is only valid until the next query into this path.
    /// </summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    /// <summary>Removes all corners and marks the path invalid; keeps the buffer.</summary>
    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void AddCorner(Vector3 corner)
    {
        if (CornerCount == corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
        }

        corners[CornerCount++] = corner;
    }

    internal void ReplaceLastCorner(Vector3 corner) => corners[CornerCount - 1] = corner;

    internal Vector3 LastCorner => corners[CornerCount - 1];
}
