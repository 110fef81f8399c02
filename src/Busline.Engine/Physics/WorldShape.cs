using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A collider's shape placed in the world: an oriented box or a sphere, its axis-aligned extents and its
/// footprint in the ground plane (an oriented rectangle or a circle) used for solid contacts.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    /// <summary>Unit box axes in world space.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Box half extents along its own axes.</summary>
    public Vector3 Half;

    public float Radius;

    /// <summary>Half size of the axis-aligned box around the shape.</summary>
    public Vector3 Extents;

    /// <summary>First footprint axis in the ground plane (x, z); the second is its perpendicular.</summary>
    public Vector2 FootAxis;

    /// <summary>Footprint half sizes along the first and second footprint axes.</summary>
    public Vector2 FootHalf;

    public readonly float Bottom => Center.Y - Extents.Y;

    public readonly float Top => Center.Y + Extents.Y;

    public readonly Vector2 Center2 => new(Center.X, Center.Z);

    /// <summary>Smallest half size of the footprint: how far the shape may move before a swept test must sample.</summary>
    public readonly float MinHalf2 => Kind == ShapeKind.Sphere ? Radius : MathF.Min(FootHalf.X, FootHalf.Y);

    /// <summary>Smallest half size in 3D.</summary>
    public readonly float MinHalf3 =>
        Kind == ShapeKind.Sphere ? Radius : MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));
}
