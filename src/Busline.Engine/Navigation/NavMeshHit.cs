using System.Numerics;

namespace Busline.Engine;

/// <summary>Result of <see cref="NavMesh.SamplePosition"/>: the point of the mesh nearest to a query point.</summary>
public readonly struct NavMeshHit
{
    // Stored one higher so that default(NavMeshHit) reads as "no hit".
    private readonly int cellPlusOne;

    internal NavMeshHit(Vector3 position, float distance, int area, int cell)
    {
        Position = position;
        Distance = distance;
        Area = area;
        cellPlusOne = cell + 1;
    }

    /// <summary>The nearest point on the mesh, with the height of the surface there.</summary>
    public Vector3 Position { get; }

    /// <summary>Horizontal (XZ) distance from the query point to <see cref="Position"/>.</summary>
    public float Distance { get; }

    /// <summary>Area index of the surface at <see cref="Position"/>.</summary>
    public int Area { get; }

    /// <summary>True when a point was found; a default hit has this false.</summary>
    public bool Hit => cellPlusOne > 0;

    /// <summary>Index of the mesh cell holding <see cref="Position"/>, -1 without a hit.</summary>
    internal int Cell => cellPlusOne - 1;
}
