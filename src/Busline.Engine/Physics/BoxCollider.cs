using System.Numerics;

namespace Busline.Engine;

/// <summary>A box collider, oriented by its transform's world rotation and sized by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full box size in the object's local space (default 1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void ScaledSize(Vector3 lossyScale, out Vector3 half, out float radius)
    {
        half = Vector3.Abs(size * lossyScale) * 0.5f;
        radius = 0f;
    }
}
