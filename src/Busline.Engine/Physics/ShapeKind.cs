namespace Busline.Engine;

/// <summary>The two collider shapes the physics world knows.</summary>
internal enum ShapeKind : byte
{
    Box,
    Sphere,
}
