using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Busline.Engine;

/// <summary>
/// The six planes of a view volume, normals pointing inwards, taken from a row-vector view-projection
/// matrix whose clip depth runs 0..1. A struct of fields, so per-frame tests allocate nothing.
/// PERF: the planes are kept across vector lanes (left, right, bottom, top in one group; near, far and
/// two planes that pass everything in the other), so a box meets all six in a handful of vector operations.
/// </summary>
public readonly struct Frustum
{
    // Per group: normal x, y, z, offset w, and the normal's absolute x, y, z.
    private readonly Vector128<float> ax, ay, az, aw, anx, any, anz;
    private readonly Vector128<float> bx, by, bz, bw, bnx, bny, bnz;

    private Frustum(in Matrix4x4 m)
    {
        // clip = (x, y, z, 1) * m, so clip component k is the dot product with column k of m.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var left = Normalize(c4 + c1);
        var right = Normalize(c4 - c1);
        var bottom = Normalize(c4 + c2);
        var top = Normalize(c4 - c2);
        var near = Normalize(c3);
        var far = Normalize(c4 - c3);
        var pass = new Vector4(0f, 0f, 0f, 1f);

        ax = Vector128.Create(left.X, right.X, bottom.X, top.X);
        ay = Vector128.Create(left.Y, right.Y, bottom.Y, top.Y);
        az = Vector128.Create(left.Z, right.Z, bottom.Z, top.Z);
        aw = Vector128.Create(left.W, right.W, bottom.W, top.W);
        bx = Vector128.Create(near.X, far.X, pass.X, pass.X);
        by = Vector128.Create(near.Y, far.Y, pass.Y, pass.Y);
        bz = Vector128.Create(near.Z, far.Z, pass.Z, pass.Z);
        bw = Vector128.Create(near.W, far.W, pass.W, pass.W);
        anx = Vector128.Abs(ax);
        any = Vector128.Abs(ay);
        anz = Vector128.Abs(az);
        bnx = Vector128.Abs(bx);
        bny = Vector128.Abs(by);
        bnz = Vector128.Abs(bz);
    }

    /// <summary>The view volume of a row-vector world-to-clip matrix (clip depth 0..1).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 viewProjection) => new(viewProjection);

    /// <summary>
    /// False only when the box lies wholly outside one plane: even the box corner furthest along the
    /// plane's normal is behind it. Boxes near a corner of the volume may pass without being inside,
    /// which costs a draw but never hides something visible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        var cx = Vector128.Create(c.X);
        var cy = Vector128.Create(c.Y);
        var cz = Vector128.Create(c.Z);
        var ex = Vector128.Create(e.X);
        var ey = Vector128.Create(e.Y);
        var ez = Vector128.Create(e.Z);

        // Per plane: n . centre + w + |n| . extents, summed in that order.
        var da = ax * cx + ay * cy + az * cz + aw + (anx * ex + any * ey + anz * ez);
        var db = bx * cx + by * cy + bz * cz + bw + (bnx * ex + bny * ey + bnz * ez);
        return !Vector128.LessThanAny(da, Vector128<float>.Zero) && !Vector128.LessThanAny(db, Vector128<float>.Zero);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }
}
