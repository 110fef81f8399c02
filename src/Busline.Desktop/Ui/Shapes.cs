using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// 2D shapes with as few triangles as look smooth at their size. Software GL sets up every triangle on one
/// thread, so a HUD of fixed 36-segment circles costs more than the whole 3D view; segment counts here grow
/// with the radius instead. No shape here needs a batch flush (no scissor, no state change).
/// </summary>
internal static class Shapes
{
    /// <summary>Segments for a full circle of radius <paramref name="r"/> pixels.</summary>
    public static int CircleSegments(float r) => Math.Clamp((int)(r * 0.6f) + 6, 8, 48);

    /// <summary>Segments for one rounded corner of radius <paramref name="r"/> pixels.</summary>
    public static int CornerSegments(float r) => Math.Clamp((int)(r * 0.25f) + 1, 1, 8);

    public static void Circle(Vector2 center, float r, Raylib_cs.Color color)
    {
        if (r <= 0.25f || color.A == 0)
        {
            return;
        }

        var segments = CircleSegments(r);
        Room(segments * 3);
        Raylib.DrawCircleSector(center, r, 0f, 360f, segments, color);
    }

    /// <summary>
    /// Makes room in Raylib's batch (8192 quads) for a shape of <paramref name="vertices"/> vertices,
    /// drawing what is queued first if it would not fit, so no shape is ever split or dropped.
    /// </summary>
    public static void Room(int vertices) => Rlgl.CheckRenderBatchLimit(vertices);

    public static void Ring(Vector2 center, float inner, float outer, float fromDegrees, float toDegrees, Raylib_cs.Color color)
    {
        if (outer <= 0.25f || color.A == 0)
        {
            return;
        }

        var fraction = MathF.Min(1f, MathF.Abs(toDegrees - fromDegrees) / 360f);
        var segments = Math.Max(3, (int)(CircleSegments(outer) * fraction));
        Room(segments * 6);
        Raylib.DrawRing(center, MathF.Max(0f, inner), outer, fromDegrees, toDegrees, segments, color);
    }

    public static void RoundRect(in RectF rect, float radius, Raylib_cs.Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var shortest = MathF.Min(rect.Width, rect.Height);
        radius = MathF.Min(radius, shortest * 0.5f);
        if (radius <= 0.75f)
        {
            Room(6);
            Raylib.DrawRectangleRec(r, color);
            return;
        }

        var corner = CornerSegments(radius);
        Room((corner * 12) + 30);
        Raylib.DrawRectangleRounded(r, Math.Clamp(2f * radius / shortest, 0f, 1f), corner, color);
    }

    /// <summary>
    /// A pie of a rectangle: the part swept from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> (Raylib's angles: 0 right, growing clockwise on screen) around its
    /// centre, out to its edges.
    /// </summary>
    public static void RectPie(in RectF rect, float fromDegrees, float toDegrees, Raylib_cs.Color color)
    {
        if (toDegrees <= fromDegrees || color.A == 0)
        {
            return;
        }

        var center = rect.Center;
        var hw = rect.Width * 0.5f;
        var hh = rect.Height * 0.5f;
        var cornerAngle = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        var prev = Edge(center, hw, hh, fromDegrees);
        var angle = fromDegrees;
        while (angle < toDegrees)
        {
            // Step to the next corner (so the pie keeps the rectangle's corners) or 15 degrees on.
            var next = MathF.Min(toDegrees, NextCorner(angle, cornerAngle));
            next = MathF.Min(next, angle + 15f);
            var p = Edge(center, hw, hh, next);

            // Clockwise on screen with y down is counter-clockwise for Raylib's triangle order.
            Room(3);
            Raylib.DrawTriangle(center, p, prev, color);
            prev = p;
            angle = next;
        }
    }

    private static float NextCorner(float angle, float cornerAngle)
    {
        var turn = MathF.Floor(angle / 360f) * 360f;
        Span<float> corners = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle, 360f + cornerAngle];
        foreach (var c in corners)
        {
            if (turn + c > angle + 1e-3f)
            {
                return turn + c;
            }
        }

        return angle + 15f;
    }

    private static Vector2 Edge(Vector2 center, float hw, float hh, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        var ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return center + new Vector2(cos * t, sin * t);
    }
}
