using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A solid contact as one of the two sides sees it: every property describes the other side. Each side
/// gets its own instance. PERF: the physics world reuses these objects, so an instance stays valid until
/// the next physics step; copy the values you want to keep longer.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null for static scenery.</summary>
    public RigidBody? RigidBody { get; internal set; }

    /// <summary>The other side's transform: its rigid body's when it has one, else its collider's.</summary>
    public Transform Transform => RigidBody?.Transform ?? Collider.Transform;

    /// <summary>The object of <see cref="Transform"/>.</summary>
    public SceneObject SceneObject => Transform.SceneObject;

    /// <summary>
    /// Velocity of the other side relative to the receiver at the contact point, before the contact was
    /// resolved. A bus hitting a wall at 10 m/s sees the wall come at it at 10 m/s.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Magnitude of <see cref="RelativeVelocity"/>.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>Contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal in world space, pointing from the other side towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public override string ToString() => $"Collision with '{Collider.SceneObject.Path}' at {RelativeSpeed:0.##} m/s";
}
