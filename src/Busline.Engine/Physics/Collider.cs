namespace Busline.Engine;

/// <summary>Placeholder: a collider attached to a scene object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
