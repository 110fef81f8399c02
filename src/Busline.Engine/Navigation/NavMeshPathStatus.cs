namespace Busline.Engine;

/// <summary>Outcome of the last <see cref="NavMesh.CalculatePath"/> into a <see cref="NavMeshPath"/>.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The corners lead from the snapped start all the way to the snapped end.</summary>
    PathComplete,

    /// <summary>
    /// No path: the start or end is not near the mesh, the two are not connected through the allowed
    /// areas, or no query has been made yet. The path holds no corners.
    /// </summary>
    PathInvalid,
}
