using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// 2D shapes for the UI, all emitted as plain triangles on Raylib's default texture.
/// </summary>
/// <remarks>
/// PERF: Raylib's own shape functions mix quads, triangles and lines, and every switch of primitive mode
/// starts a new draw call; an icon grid then costs thousands of draw calls, which software GL pays for
/// dearly. Triangles only, on one texture, keep a whole HUD of shapes in a handful of draw calls (text,
/// on the font's texture, still needs its own). Segment counts grow with the size, so small shapes stay
/// cheap and large ones smooth.
/// </remarks>
internal static class Shapes
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Segments for a full circle of radius <paramref name="r"/> pixels.</summary>
    public static int CircleSegments(float r) => Math.Clamp((int)(r * 0.6f) + 6, 8, 48);

    /// <summary>Segments for one rounded corner of radius <paramref name="r"/> pixels.</summary>
    public static int CornerSegments(float r) => Math.Clamp((int)(r * 0.25f) + 1, 1, 8);

    /// <summary>
    /// Makes room in Raylib's batch (8192 quads) for <paramref name="vertices"/> more vertices, drawing what
    /// is queued first if they would not fit, so no shape is ever split or dropped.
    /// </summary>
    public static void Room(int vertices) => Rlgl.CheckRenderBatchLimit(vertices);

    /// <summary>One triangle, in any corner order.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        if (color.A == 0)
        {
            return;
        }

        Begin(3, color);
        Tri(a, b, c);
        Rlgl.End();
    }

    /// <summary>An axis-aligned rectangle.</summary>
    public static void Rect(in RectF rect, Raylib_cs.Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        Begin(6, color);
        Quad(new Vector2(rect.X, rect.Y), new Vector2(rect.Right, rect.Y), new Vector2(rect.Right, rect.Bottom), new Vector2(rect.X, rect.Bottom));
        Rlgl.End();
    }

    /// <summary>Any convex quadrilateral, corners in order around it.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        if (color.A == 0)
        {
            return;
        }

        Begin(6, color);
        Quad(a, b, c, d);
        Rlgl.End();
    }

    /// <summary>A straight stroke of a thickness, with square ends.</summary>
    public static void Line(Vector2 from, Vector2 to, float thickness, Raylib_cs.Color color)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f || thickness <= 0f || color.A == 0)
        {
            return;
        }

        var n = new Vector2(-d.Y, d.X) * (thickness * 0.5f / length);
        Quad(from + n, to + n, to - n, from - n, color);
    }

    public static void Circle(Vector2 center, float r, Raylib_cs.Color color) => Sector(center, r, 0f, 360f, color);

    /// <summary>A pie slice from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 right, growing clockwise on screen).</summary>
    public static void Sector(Vector2 center, float r, float fromDegrees, float toDegrees, Raylib_cs.Color color)
    {
        if (r <= 0.25f || toDegrees <= fromDegrees || color.A == 0)
        {
            return;
        }

        var sweep = MathF.Min(toDegrees - fromDegrees, 360f);
        var segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments(r) * sweep / 360f));
        var step = sweep / segments;
        Begin(segments * 3, color);
        var prev = center + Polar(fromDegrees, r);
        for (var i = 1; i <= segments; i++)
        {
            var p = center + Polar(fromDegrees + (i * step), r);
            Tri(center, p, prev);
            prev = p;
        }

        Rlgl.End();
    }

    /// <summary>A band between two radii from one angle to another.</summary>
    public static void Ring(Vector2 center, float inner, float outer, float fromDegrees, float toDegrees, Raylib_cs.Color color)
    {
        if (outer <= 0.25f || toDegrees <= fromDegrees || color.A == 0)
        {
            return;
        }

        inner = Math.Clamp(inner, 0f, outer);
        var sweep = MathF.Min(toDegrees - fromDegrees, 360f);
        var segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments(outer) * sweep / 360f));
        var step = sweep / segments;
        Begin(segments * 6, color);
        var prevIn = center + Polar(fromDegrees, inner);
        var prevOut = center + Polar(fromDegrees, outer);
        for (var i = 1; i <= segments; i++)
        {
            var a = fromDegrees + (i * step);
            var pIn = center + Polar(a, inner);
            var pOut = center + Polar(a, outer);
            Quad(prevOut, pOut, pIn, prevIn);
            prevIn = pIn;
            prevOut = pOut;
        }

        Rlgl.End();
    }

    /// <summary>A rectangle with rounded corners (a circle or pill when the radius is half the short side).</summary>
    public static void RoundRect(in RectF rect, float radius, Raylib_cs.Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius <= 0.75f)
        {
            Rect(rect, color);
            return;
        }

        // A rounded rectangle is convex: one fan from its centre round the outline.
        var segments = CornerSegments(radius);
        var center = rect.Center;
        Begin(4 * (segments + 1) * 3, color);
        var first = Vector2.Zero;
        var prev = Vector2.Zero;
        var started = false;
        for (var corner = 0; corner < 4; corner++)
        {
            // Clockwise on screen from the top-right corner: top-right, bottom-right, bottom-left, top-left.
            var c = corner switch
            {
                0 => new Vector2(rect.Right - radius, rect.Y + radius),
                1 => new Vector2(rect.Right - radius, rect.Bottom - radius),
                2 => new Vector2(rect.X + radius, rect.Bottom - radius),
                _ => new Vector2(rect.X + radius, rect.Y + radius),
            };
            var start = 270f + (corner * 90f);
            for (var i = 0; i <= segments; i++)
            {
                var p = c + Polar(start + (i * 90f / segments), radius);
                if (started)
                {
                    Tri(center, p, prev);
                }
                else
                {
                    first = p;
                    started = true;
                }

                prev = p;
            }
        }

        Tri(center, first, prev);
        Rlgl.End();
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> wide inside its edge.</summary>
    public static void RoundRectOutline(in RectF rect, float radius, float thickness, Raylib_cs.Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || thickness <= 0f || color.A == 0)
        {
            return;
        }

        radius = Math.Clamp(radius, thickness, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var inner = radius - thickness;
        Rect(new RectF(rect.X + radius, rect.Y, rect.Width - (2f * radius), thickness), color);
        Rect(new RectF(rect.X + radius, rect.Bottom - thickness, rect.Width - (2f * radius), thickness), color);
        Rect(new RectF(rect.X, rect.Y + radius, thickness, rect.Height - (2f * radius)), color);
        Rect(new RectF(rect.Right - thickness, rect.Y + radius, thickness, rect.Height - (2f * radius)), color);
        Ring(new Vector2(rect.Right - radius, rect.Y + radius), inner, radius, 270f, 360f, color);
        Ring(new Vector2(rect.Right - radius, rect.Bottom - radius), inner, radius, 0f, 90f, color);
        Ring(new Vector2(rect.X + radius, rect.Bottom - radius), inner, radius, 90f, 180f, color);
        Ring(new Vector2(rect.X + radius, rect.Y + radius), inner, radius, 180f, 270f, color);
    }

    /// <summary>
    /// A pie of a rectangle: the part swept from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> around its centre, out to its edges.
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
        var cornerAngle = MathF.Atan2(hh, hw) / Deg;
        Begin(96, color);
        var prev = Edge(center, hw, hh, fromDegrees);
        var angle = fromDegrees;
        while (angle < toDegrees)
        {
            // Step to the next corner (so the pie keeps the rectangle's corners) or 15 degrees on.
            var next = MathF.Min(toDegrees, MathF.Min(NextCorner(angle, cornerAngle), angle + 15f));
            var p = Edge(center, hw, hh, next);
            Tri(center, p, prev);
            prev = p;
            angle = next;
        }

        Rlgl.End();
    }

    private static void Begin(int vertices, Raylib_cs.Color color)
    {
        Room(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    // Raylib culls clockwise triangles: order the corners counter-clockwise on screen (y down).
    private static void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    private static Vector2 Polar(float degrees, float r)
    {
        var (sin, cos) = MathF.SinCos(degrees * Deg);
        return new Vector2(cos * r, sin * r);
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
        var (sin, cos) = MathF.SinCos(degrees * Deg);
        var tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        var ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return center + new Vector2(cos * t, sin * t);
    }
}
