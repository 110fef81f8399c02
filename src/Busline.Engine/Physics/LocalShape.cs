using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A collider's shape in the frame of its rigid body (or in world space for static colliders), with
/// scale already applied. Placing it at a body pose gives a <see cref="WorldShape"/>, which is how swept
/// tests sample a body along its path without touching transforms.
/// </summary>
internal struct LocalShape
{
    public ShapeKind Kind;

    /// <summary>Shape centre in the body frame.</summary>
    public Vector3 Offset;

    /// <summary>Shape rotation in the body frame.</summary>
    public Quaternion Rotation;

    /// <summary>True when <see cref="Rotation"/> is exactly the identity (colliders on the body's own object).</summary>
    public bool Aligned;

    /// <summary>Box half extents.</summary>
    public Vector3 Half;

    /// <summary>Sphere radius.</summary>
    public float Radius;
}
