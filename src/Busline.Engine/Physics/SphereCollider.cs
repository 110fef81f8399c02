using System.Numerics;

namespace Busline.Engine;

/// <summary>A sphere collider, scaled by the largest axis of its transform's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local space (default 0.5).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ScaledSize(Vector3 lossyScale, out Vector3 half, out float r)
    {
        var s = Vector3.Abs(lossyScale);
        r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        half = new Vector3(r);
    }
}
