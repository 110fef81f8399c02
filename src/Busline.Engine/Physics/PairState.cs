namespace Busline.Engine;

/// <summary>A touching collider pair kept across steps, so begin, stay and end come out right.</summary>
internal struct PairState
{
    public Collider A;
    public Collider B;
    public bool IsTrigger;

    /// <summary>The last step in which the pair touched.</summary>
    public long Step;

    /// <summary>Whether the begin was delivered; only then do stays and an end follow.</summary>
    public bool Begun;
}
