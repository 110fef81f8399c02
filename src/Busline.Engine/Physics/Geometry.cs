using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Shape placement and the narrow-phase tests: exact 3D overlap and ray tests for queries and triggers,
/// and ground-plane contacts (footprints) with a separating direction for solid response.
/// Everything here is pure and allocation-free.
/// </summary>
internal static class Geometry
{
    /// <summary>Vertical extents closer than this do not touch (a car on a kerb top is not in it).</summary>
    public const float VerticalEpsilon = 1e-4f;

    private const float ParallelEpsilon = 1e-6f;

    // ---- placement -----------------------------------------------------------------------------------

    /// <summary>Places a shape given in a body frame at a body pose.</summary>
    public static void Place(in LocalShape local, Vector3 position, Quaternion rotation, out WorldShape w)
    {
        w = default;
        w.Kind = local.Kind;
        w.Center = position + Vector3.Transform(local.Offset, rotation);
        if (local.Kind == ShapeKind.Sphere)
        {
            var r = local.Radius;
            w.Radius = r;
            w.Half = new Vector3(r);
            w.Extents = new Vector3(r);
            w.AxisX = Vector3.UnitX;
            w.AxisY = Vector3.UnitY;
            w.AxisZ = Vector3.UnitZ;
            w.FootAxis = Vector2.UnitX;
            w.FootHalf = new Vector2(r);
            return;
        }

        var q = local.Aligned ? rotation : rotation * local.Rotation;
        Axes(q, out w.AxisX, out w.AxisY, out w.AxisZ);
        var h = local.Half;
        w.Half = h;
        w.Extents = Vector3.Abs(w.AxisX) * h.X + Vector3.Abs(w.AxisY) * h.Y + Vector3.Abs(w.AxisZ) * h.Z;

        // Footprint: the box's x axis laid flat, unless the box is tipped so far that x points up.
        var ux = w.AxisX.X;
        var uz = w.AxisX.Z;
        var l2 = ux * ux + uz * uz;
        if (l2 < 1e-4f)
        {
            ux = w.AxisZ.X;
            uz = w.AxisZ.Z;
            l2 = ux * ux + uz * uz;
            if (l2 < 1e-4f)
            {
                ux = 1f;
                uz = 0f;
                l2 = 1f;
            }
        }

        var inv = 1f / MathF.Sqrt(l2);
        ux *= inv;
        uz *= inv;
        w.FootAxis = new Vector2(ux, uz);

        // Exact for boxes turned about y only; for tipped boxes, the rectangle that encloses the footprint.
        var hu = MathF.Abs(w.AxisX.X * ux + w.AxisX.Z * uz) * h.X +
                 MathF.Abs(w.AxisY.X * ux + w.AxisY.Z * uz) * h.Y +
                 MathF.Abs(w.AxisZ.X * ux + w.AxisZ.Z * uz) * h.Z;
        var hv = MathF.Abs(-w.AxisX.X * uz + w.AxisX.Z * ux) * h.X +
                 MathF.Abs(-w.AxisY.X * uz + w.AxisY.Z * ux) * h.Y +
                 MathF.Abs(-w.AxisZ.X * uz + w.AxisZ.Z * ux) * h.Z;
        w.FootHalf = new Vector2(hu, hv);
    }

    /// <summary>The rotated unit axes of a rotation (its matrix columns), the same as rotating the unit vectors.</summary>
    public static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        x = new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy));
        y = new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx));
        z = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy));
    }

    /// <summary>Half size of the axis-aligned box around a box of half extents <paramref name="half"/> turned by <paramref name="q"/>.</summary>
    public static Vector3 RotatedExtents(Quaternion q, Vector3 half)
    {
        Axes(q, out var x, out var y, out var z);
        return Vector3.Abs(x) * half.X + Vector3.Abs(y) * half.Y + Vector3.Abs(z) * half.Z;
    }

    public static void Translate(ref WorldShape s, Vector3 delta) => s.Center += delta;

    public static bool VerticalOverlap(in WorldShape a, in WorldShape b) =>
        a.Bottom < b.Top - VerticalEpsilon && b.Bottom < a.Top - VerticalEpsilon;

    // ---- ground-plane contacts -------------------------------------------------------------------------

    /// <summary>
    /// Overlap depth of two footprints along the direction that separates them fastest (negative: the gap
    /// along that direction), and that direction as a unit vector in (x, z) pointing from b towards a.
    /// </summary>
    public static float Contact2D(in WorldShape a, in WorldShape b, out Vector2 normal)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            return b.Kind == ShapeKind.Sphere
                ? CircleCircle(a.Center2, a.Radius, b.Center2, b.Radius, out normal)
                : CircleRect(a.Center2, a.Radius, b, out normal);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            var d = CircleRect(b.Center2, b.Radius, a, out normal);
            normal = -normal;
            return d;
        }

        return RectRect(a, b, out normal);
    }

    private static float CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 normal)
    {
        var d = ca - cb;
        var dist = d.Length();
        normal = dist > ParallelEpsilon ? d / dist : Vector2.UnitX;
        return ra + rb - dist;
    }

    /// <summary>Circle against rectangle; the normal points from the rectangle to the circle.</summary>
    private static float CircleRect(Vector2 c, float r, in WorldShape rect, out Vector2 normal)
    {
        var u = rect.FootAxis;
        var v = new Vector2(-u.Y, u.X);
        var d = c - rect.Center2;
        var lx = Vector2.Dot(d, u);
        var lz = Vector2.Dot(d, v);
        var hu = rect.FootHalf.X;
        var hv = rect.FootHalf.Y;
        if (MathF.Abs(lx) <= hu && MathF.Abs(lz) <= hv)
        {
            // Centre inside: leave through the nearest side.
            var ex = hu - MathF.Abs(lx);
            var ez = hv - MathF.Abs(lz);
            if (ex < ez)
            {
                normal = lx >= 0 ? u : -u;
                return r + ex;
            }

            normal = lz >= 0 ? v : -v;
            return r + ez;
        }

        var px = Math.Clamp(lx, -hu, hu);
        var pz = Math.Clamp(lz, -hv, hv);
        var diff = u * (lx - px) + v * (lz - pz);
        var dist = diff.Length();
        normal = diff / dist;
        return r - dist;
    }

    /// <summary>Separating-axis test of two oriented rectangles; the normal points from b to a.</summary>
    private static float RectRect(in WorldShape a, in WorldShape b, out Vector2 normal)
    {
        var au = a.FootAxis;
        var av = new Vector2(-au.Y, au.X);
        var bu = b.FootAxis;
        var bv = new Vector2(-bu.Y, bu.X);
        var ah = a.FootHalf;
        var bh = b.FootHalf;
        var d = a.Center2 - b.Center2;

        var cuu = MathF.Abs(Vector2.Dot(au, bu));
        var cuv = MathF.Abs(Vector2.Dot(au, bv));
        var cvu = MathF.Abs(Vector2.Dot(av, bu));
        var cvv = MathF.Abs(Vector2.Dot(av, bv));

        // a's u axis
        var dist = Vector2.Dot(d, au);
        var best = ah.X + bh.X * cuu + bh.Y * cuv - MathF.Abs(dist);
        normal = dist >= 0 ? au : -au;

        // a's v axis
        dist = Vector2.Dot(d, av);
        var ov = ah.Y + bh.X * cvu + bh.Y * cvv - MathF.Abs(dist);
        if (ov < best)
        {
            best = ov;
            normal = dist >= 0 ? av : -av;
        }

        // b's u axis
        dist = Vector2.Dot(d, bu);
        ov = ah.X * cuu + ah.Y * cvu + bh.X - MathF.Abs(dist);
        if (ov < best)
        {
            best = ov;
            normal = dist >= 0 ? bu : -bu;
        }

        // b's v axis
        dist = Vector2.Dot(d, bv);
        ov = ah.X * cuv + ah.Y * cvv + bh.Y - MathF.Abs(dist);
        if (ov < best)
        {
            best = ov;
            normal = dist >= 0 ? bv : -bv;
        }

        return best;
    }

    /// <summary>
    /// How far footprint a must move along the unit direction <paramref name="n"/> to be clear of b on
    /// the side <paramref name="n"/> points to (negative: already that far clear).
    /// </summary>
    public static float OverlapAlong(in WorldShape a, in WorldShape b, Vector2 n) =>
        Reach2D(a, n) + Reach2D(b, n) - Vector2.Dot(a.Center2 - b.Center2, n);

    private static float Reach2D(in WorldShape s, Vector2 n)
    {
        if (s.Kind == ShapeKind.Sphere)
        {
            return s.Radius;
        }

        var u = s.FootAxis;
        return MathF.Abs(Vector2.Dot(u, n)) * s.FootHalf.X + MathF.Abs(-u.Y * n.X + u.X * n.Y) * s.FootHalf.Y;
    }

    /// <summary>A representative contact point of two touching footprints, in (x, z).</summary>
    public static Vector2 ContactPoint2D(in WorldShape a, in WorldShape b, Vector2 normal)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            return b.Kind == ShapeKind.Sphere
                ? (a.Center2 - normal * a.Radius + b.Center2 + normal * b.Radius) * 0.5f
                : ClosestOnRect(b, a.Center2);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return ClosestOnRect(a, b.Center2);
        }

        // Corners of either rectangle that lie in the other: one for a corner hitting a side, two
        // (a side's middle) for flush sides.
        var sum = Vector2.Zero;
        var count = 0;
        AddCornersInside(a, b, ref sum, ref count);
        AddCornersInside(b, a, ref sum, ref count);
        if (count > 0)
        {
            return sum / count;
        }

        return (ClosestOnRect(b, a.Center2) + ClosestOnRect(a, b.Center2)) * 0.5f;
    }

    private static void AddCornersInside(in WorldShape corners, in WorldShape rect, ref Vector2 sum, ref int count)
    {
        var u = corners.FootAxis * corners.FootHalf.X;
        var v = new Vector2(-corners.FootAxis.Y, corners.FootAxis.X) * corners.FootHalf.Y;
        var c = corners.Center2;
        for (var i = 0; i < 4; i++)
        {
            var p = c + ((i & 1) == 0 ? u : -u) + ((i & 2) == 0 ? v : -v);
            if (InsideRect(rect, p, 0.02f))
            {
                sum += p;
                count++;
            }
        }
    }

    private static bool InsideRect(in WorldShape rect, Vector2 p, float tolerance)
    {
        var u = rect.FootAxis;
        var d = p - rect.Center2;
        return MathF.Abs(Vector2.Dot(d, u)) <= rect.FootHalf.X + tolerance &&
               MathF.Abs(-d.X * u.Y + d.Y * u.X) <= rect.FootHalf.Y + tolerance;
    }

    private static Vector2 ClosestOnRect(in WorldShape rect, Vector2 p)
    {
        var u = rect.FootAxis;
        var v = new Vector2(-u.Y, u.X);
        var d = p - rect.Center2;
        var lx = Math.Clamp(Vector2.Dot(d, u), -rect.FootHalf.X, rect.FootHalf.X);
        var lz = Math.Clamp(Vector2.Dot(d, v), -rect.FootHalf.Y, rect.FootHalf.Y);
        return rect.Center2 + u * lx + v * lz;
    }

    // ---- exact 3D tests --------------------------------------------------------------------------------

    /// <summary>Whether two shapes overlap in 3D (touching counts).</summary>
    public static bool Overlap3D(in WorldShape a, in WorldShape b)
    {
        var d = a.Center - b.Center;
        var e = a.Extents + b.Extents;
        if (MathF.Abs(d.X) > e.X || MathF.Abs(d.Y) > e.Y || MathF.Abs(d.Z) > e.Z)
        {
            return false;
        }

        if (a.Kind == ShapeKind.Sphere)
        {
            if (b.Kind == ShapeKind.Sphere)
            {
                var r = a.Radius + b.Radius;
                return d.LengthSquared() <= r * r;
            }

            return SphereBox(a.Center, a.Radius, b);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return SphereBox(b.Center, b.Radius, a);
        }

        return BoxBox(a, b);
    }

    private static bool SphereBox(Vector3 c, float r, in WorldShape box)
    {
        var p = ClosestPoint(box, c);
        return Vector3.DistanceSquared(p, c) <= r * r;
    }

    /// <summary>The point of a shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        var d = p - s.Center;
        if (s.Kind == ShapeKind.Sphere)
        {
            var len2 = d.LengthSquared();
            if (len2 <= s.Radius * s.Radius)
            {
                return p;
            }

            return s.Center + d * (s.Radius / MathF.Sqrt(len2));
        }

        var x = Math.Clamp(Vector3.Dot(d, s.AxisX), -s.Half.X, s.Half.X);
        var y = Math.Clamp(Vector3.Dot(d, s.AxisY), -s.Half.Y, s.Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, s.AxisZ), -s.Half.Z, s.Half.Z);
        return s.Center + s.AxisX * x + s.AxisY * y + s.AxisZ * z;
    }

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Rotation of b in a's frame, padded so that nearly parallel edges do not fake a separating axis.
        const float pad = 1e-5f;
        var r00 = Vector3.Dot(a.AxisX, b.AxisX);
        var r01 = Vector3.Dot(a.AxisX, b.AxisY);
        var r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        var r10 = Vector3.Dot(a.AxisY, b.AxisX);
        var r11 = Vector3.Dot(a.AxisY, b.AxisY);
        var r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        var r20 = Vector3.Dot(a.AxisZ, b.AxisX);
        var r21 = Vector3.Dot(a.AxisZ, b.AxisY);
        var r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float a00 = MathF.Abs(r00) + pad, a01 = MathF.Abs(r01) + pad, a02 = MathF.Abs(r02) + pad;
        float a10 = MathF.Abs(r10) + pad, a11 = MathF.Abs(r11) + pad, a12 = MathF.Abs(r12) + pad;
        float a20 = MathF.Abs(r20) + pad, a21 = MathF.Abs(r21) + pad, a22 = MathF.Abs(r22) + pad;

        var dw = b.Center - a.Center;
        var t0 = Vector3.Dot(dw, a.AxisX);
        var t1 = Vector3.Dot(dw, a.AxisY);
        var t2 = Vector3.Dot(dw, a.AxisZ);
        var ha = a.Half;
        var hb = b.Half;

        // a's faces
        if (MathF.Abs(t0) > ha.X + hb.X * a00 + hb.Y * a01 + hb.Z * a02 ||
            MathF.Abs(t1) > ha.Y + hb.X * a10 + hb.Y * a11 + hb.Z * a12 ||
            MathF.Abs(t2) > ha.Z + hb.X * a20 + hb.Y * a21 + hb.Z * a22)
        {
            return false;
        }

        // b's faces
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ha.X * a00 + ha.Y * a10 + ha.Z * a20 + hb.X ||
            MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ha.X * a01 + ha.Y * a11 + ha.Z * a21 + hb.Y ||
            MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ha.X * a02 + ha.Y * a12 + ha.Z * a22 + hb.Z)
        {
            return false;
        }

        // edge pairs ax x bx ...
        if (MathF.Abs(t2 * r10 - t1 * r20) > ha.Y * a20 + ha.Z * a10 + hb.Y * a02 + hb.Z * a01 ||
            MathF.Abs(t2 * r11 - t1 * r21) > ha.Y * a21 + ha.Z * a11 + hb.X * a02 + hb.Z * a00 ||
            MathF.Abs(t2 * r12 - t1 * r22) > ha.Y * a22 + ha.Z * a12 + hb.X * a01 + hb.Y * a00 ||
            MathF.Abs(t0 * r20 - t2 * r00) > ha.X * a20 + ha.Z * a00 + hb.Y * a12 + hb.Z * a11 ||
            MathF.Abs(t0 * r21 - t2 * r01) > ha.X * a21 + ha.Z * a01 + hb.X * a12 + hb.Z * a10 ||
            MathF.Abs(t0 * r22 - t2 * r02) > ha.X * a22 + ha.Z * a02 + hb.X * a11 + hb.Y * a10 ||
            MathF.Abs(t1 * r00 - t0 * r10) > ha.X * a10 + ha.Y * a00 + hb.Y * a22 + hb.Z * a21 ||
            MathF.Abs(t1 * r01 - t0 * r11) > ha.X * a11 + ha.Y * a01 + hb.X * a22 + hb.Z * a20 ||
            MathF.Abs(t1 * r02 - t0 * r12) > ha.X * a12 + ha.Y * a02 + hb.X * a21 + hb.Y * a20)
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Distance along a unit ray to where it enters a shape, within <paramref name="maxDistance"/>. A ray
    /// that starts inside a shape does not hit it, so a ray cast from inside the bus ignores the bus.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - s.Center;
        if (s.Kind == ShapeKind.Sphere)
        {
            var c = m.LengthSquared() - s.Radius * s.Radius;
            if (c <= 0f)
            {
                return false;
            }

            var b = Vector3.Dot(m, dir);
            if (b > 0f)
            {
                return false;
            }

            var disc = b * b - c;
            if (disc < 0f)
            {
                return false;
            }

            var t = -b - MathF.Sqrt(disc);
            if (t > maxDistance)
            {
                return false;
            }

            distance = MathF.Max(t, 0f);
            normal = Vector3.Normalize(m + dir * distance);
            return true;
        }

        var tMin = float.NegativeInfinity;
        var tMax = maxDistance;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var ax = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            var h = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            var o = Vector3.Dot(m, ax);
            var d = Vector3.Dot(dir, ax);
            if (MathF.Abs(d) < ParallelEpsilon)
            {
                if (MathF.Abs(o) > h)
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / d;
            var t1 = (-h - o) * inv;
            var t2 = (h - o) * inv;
            var entrySign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                entrySign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = entrySign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (axis < 0 || tMin < 0f)
        {
            return false;
        }

        distance = tMin;
        normal = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }
}
