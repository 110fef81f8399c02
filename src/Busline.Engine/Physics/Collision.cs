namespace Busline.Engine;

/// <summary>Placeholder: a solid contact between two colliders.</summary>
public sealed class Collision
{
}
