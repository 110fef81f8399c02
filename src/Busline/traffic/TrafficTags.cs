using Busline.Engine;

namespace Busline;

/// <summary>The tags traffic reacts to, and how a contact's collider is matched against them.</summary>
public static class TrafficTags
{
    public const string Player = "Player";
    public const string Trafic = "trafic";

    /// <summary>An intersection arm's stop-line trigger; its parent is the arm, whose child 0 is the red lamp.</summary>
    public const string StopLine = "sigstop";

    /// <summary>
    /// Whether a collider belongs to something tagged <paramref name="tag"/>: its own object, or the object
    /// of the rigid body it moves with (the bus's colliders sit on children of the tagged bus).
    /// </summary>
    public static bool Is(Collider c, string tag) =>
        c.SceneObject.CompareTag(tag) || (c.AttachedRigidBody is { } body && body.SceneObject.CompareTag(tag));
}
