using System.Numerics;
using System.Runtime.CompilerServices;

namespace Busline.Engine;

/// <summary>
/// The six planes of a view volume, normals pointing inwards, taken from a row-vector view-projection
/// matrix whose clip depth runs 0..1. A struct of fields, so per-frame tests allocate nothing.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;
    private readonly Vector4 near;
    private readonly Vector4 far;

    private Frustum(in Matrix4x4 m)
    {
        // clip = (x, y, z, 1) * m, so clip component k is the dot product with column k of m.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalize(c4 + c1);
        right = Normalize(c4 - c1);
        bottom = Normalize(c4 + c2);
        top = Normalize(c4 - c2);
        near = Normalize(c3);
        far = Normalize(c4 - c3);
    }

    public static Frustum FromViewProjection(in Matrix4x4 viewProjection) => new(viewProjection);

    /// <summary>
    /// False only when the box lies wholly outside one plane. Boxes near a corner of the volume may
    /// pass without being inside, which costs a draw but never hides something visible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return !Outside(left, c, e) && !Outside(right, c, e) && !Outside(bottom, c, e) &&
               !Outside(top, c, e) && !Outside(near, c, e) && !Outside(far, c, e);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Outside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // Distance of the box corner furthest along the plane normal.
        var reach = Vector3.Dot(Vector3.Abs(n), extents);
        return Vector3.Dot(n, center) + plane.W + reach < 0f;
    }

    private static Vector4 Normalize(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }
}
