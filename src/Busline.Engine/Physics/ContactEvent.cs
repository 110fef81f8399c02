namespace Busline.Engine;

/// <summary>A contact waiting to be dispatched to the objects of both colliders (and their bodies' objects).</summary>
internal struct ContactEvent
{
    public ContactKind Kind;
    public long Key;
    public Collider A;
    public Collider B;

    /// <summary>For <see cref="ContactKind.Collision"/>: what A's side receives (B as the subject), and B's.</summary>
    public Collision? ForA;
    public Collision? ForB;
}
