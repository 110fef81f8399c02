namespace Busline.Engine;

/// <summary>Two colliders the broad phase found near each other in this step.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;

    /// <summary>Set once the pair has been reported as touching in the current step.</summary>
    public bool Touched;
}
