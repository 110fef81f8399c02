using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Geometry of one material in one chunk of the city, collected while the city is built and turned into a
/// single mesh at the end. UVs are in metres (the material's texture scale sets the repeat).
/// </summary>
/// <remarks>
/// Triangles are wound clockwise when seen from the side the normal points to (the front face in the
/// engine's left-handed, y-up space).
/// </remarks>
internal sealed class CityMeshBatch
{
    private readonly List<Vector3> positions = new(1024);
    private readonly List<Vector3> normals = new(1024);
    private readonly List<Vector2> uvs = new(1024);
    private readonly List<Color> colors = new(1024);
    private readonly List<int> indices = new(2048);

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public List<Vector3> Positions => positions;

    public List<Vector3> Normals => normals;

    public List<Vector2> Uvs => uvs;

    public List<Color> Colors => colors;

    public List<int> Indices => indices;

    /// <summary>Props whose share of the merged mesh is remembered, so they can be hidden later.</summary>
    public List<CityMeshPiece> Pieces { get; } = new();

    /// <summary>Starts remembering the geometry added from now on as one piece; close it with <see cref="EndPiece"/>.</summary>
    public CityMeshPiece BeginPiece() => new(positions.Count);

    /// <summary>Ends a piece begun with <see cref="BeginPiece"/>.</summary>
    public CityMeshPiece EndPiece(CityMeshPiece piece)
    {
        piece.Count = positions.Count - piece.First;
        Pieces.Add(piece);
        return piece;
    }

    /// <summary>A quad p0→p1→p2→p3, clockwise seen from the front; uv given per corner.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        var i = positions.Count;
        AddVertex(p0, normal, uv0, color);
        AddVertex(p1, normal, uv1, color);
        AddVertex(p2, normal, uv2, color);
        AddVertex(p3, normal, uv3, color);
        indices.Add(i);
        indices.Add(i + 1);
        indices.Add(i + 2);
        indices.Add(i);
        indices.Add(i + 2);
        indices.Add(i + 3);
    }

    /// <summary>A single triangle, clockwise seen from the front.</summary>
    public void AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        var i = positions.Count;
        AddVertex(p0, normal, new Vector2(0f, 0f), color);
        AddVertex(p1, normal, new Vector2(0.5f, 1f), color);
        AddVertex(p2, normal, new Vector2(1f, 0f), color);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// A flat, upward-facing rectangle at height <paramref name="y"/> spanning x0..x1 and z0..z1, with uv =
    /// (x, z) in metres.
    /// </summary>
    public void AddFloor(float x0, float z0, float x1, float z1, float y, Color color)
    {
        AddQuad(
            new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0),
            new Vector2(x0, z0), new Vector2(x0, z1), new Vector2(x1, z1), new Vector2(x1, z0), color);
    }

    /// <summary>
    /// A road strip: an upward rectangle whose u runs across the road (0 at the left edge, in metres) and v
    /// along it, so lane markings laid along the texture's v axis follow the road.
    /// </summary>
    public void AddRoadStrip(Vector3 start, Vector3 end, float width, float y, Color color)
    {
        var along = end - start;
        along.Y = 0f;
        var length = along.Length();
        var dir = along / length;
        var right = new Vector3(dir.Z, 0f, -dir.X) * (width / 2f);
        var s = new Vector3(start.X, y, start.Z);
        var e = new Vector3(end.X, y, end.Z);
        AddQuad(
            s - right, e - right, e + right, s + right,
            new Vector2(0f, 0f), new Vector2(0f, length), new Vector2(width, length), new Vector2(width, 0f), color);
    }

    /// <summary>
    /// A box turned by <paramref name="yaw"/> degrees about its vertical axis, standing on
    /// <c>bottomCentre</c>. Side faces get uv (along the face, up) in metres, the top (x, z).
    /// </summary>
    public void AddBox(Vector3 bottomCentre, Vector3 size, float yaw, Color color, bool bottom = false, bool top = true)
    {
        var rotation = MathUtil.Euler(0f, yaw, 0f);
        var ax = Vector3.Transform(new Vector3(size.X / 2f, 0f, 0f), rotation);
        var az = Vector3.Transform(new Vector3(0f, 0f, size.Z / 2f), rotation);
        var up = new Vector3(0f, size.Y, 0f);
        var c = bottomCentre;

        // Corners of the bottom, clockwise seen from above: -x-z, -x+z, +x+z, +x-z.
        var b0 = c - ax - az;
        var b1 = c - ax + az;
        var b2 = c + ax + az;
        var b3 = c + ax - az;
        var h = size.Y;

        // Four sides, each seen from outside: lower-left, upper-left, upper-right, lower-right.
        Side(b0, b3, size.X, h, up, color); // -z face
        Side(b1, b0, size.Z, h, up, color); // -x face
        Side(b2, b1, size.X, h, up, color); // +z face
        Side(b3, b2, size.Z, h, up, color); // +x face
        if (top)
        {
            AddQuad(b0 + up, b1 + up, b2 + up, b3 + up,
                new Vector2(0f, 0f), new Vector2(0f, size.Z), new Vector2(size.X, size.Z), new Vector2(size.X, 0f), color);
        }

        if (bottom)
        {
            AddQuad(b3, b2, b1, b0,
                new Vector2(0f, 0f), new Vector2(0f, size.Z), new Vector2(size.X, size.Z), new Vector2(size.X, 0f), color);
        }
    }

    /// <summary>
    /// A low wall round the edge of a flat roof from <paramref name="min"/> to <paramref name="max"/> (x/z) at
    /// height <paramref name="y"/>: its outside flush with the walls below, its top and its inside. PERF: as a
    /// ring of faces, not four boxes, it has no end faces hidden in its own corners: 24 triangles, not 40.
    /// <paramref name="outside"/> and <paramref name="inside"/> choose the outer faces and the top and inner
    /// faces, which only a camera above the roof sees.
    /// </summary>
    public void AddParapet(Vector2 min, Vector2 max, float y, float height, float thickness, Color color, bool outside = true, bool inside = true)
    {
        var top = y + height;
        var i0 = min + new Vector2(thickness);
        var i1 = max - new Vector2(thickness);
        Span<(Vector2 Left, Vector2 Right)> outer =
        [
            (new Vector2(min.X, min.Y), new Vector2(max.X, min.Y)),
            (new Vector2(max.X, max.Y), new Vector2(min.X, max.Y)),
            (new Vector2(min.X, max.Y), new Vector2(min.X, min.Y)),
            (new Vector2(max.X, min.Y), new Vector2(max.X, max.Y)),
        ];
        Span<(Vector2 Left, Vector2 Right)> inner =
        [
            (new Vector2(i1.X, i0.Y), new Vector2(i0.X, i0.Y)),
            (new Vector2(i0.X, i1.Y), new Vector2(i1.X, i1.Y)),
            (new Vector2(i0.X, i0.Y), new Vector2(i0.X, i1.Y)),
            (new Vector2(i1.X, i1.Y), new Vector2(i1.X, i0.Y)),
        ];
        if (outside)
        {
            foreach (var (l, r) in outer)
            {
                var width = Vector2.Distance(l, r);
                AddWall(new Vector3(l.X, 0f, l.Y), new Vector3(r.X, 0f, r.Y), y, top, Vector2.Zero, new Vector2(width, height), color);
            }
        }

        if (!inside)
        {
            return;
        }

        foreach (var (l, r) in inner)
        {
            var width = Vector2.Distance(l, r);
            AddWall(new Vector3(l.X, 0f, l.Y), new Vector3(r.X, 0f, r.Y), y, top, Vector2.Zero, new Vector2(width, height), color);
        }

        AddFloor(min.X, min.Y, max.X, i0.Y, top, color);
        AddFloor(min.X, i1.Y, max.X, max.Y, top, color);
        AddFloor(min.X, i0.Y, i0.X, i1.Y, top, color);
        AddFloor(i1.X, i0.Y, max.X, i1.Y, top, color);
    }

    /// <summary>A vertical face from <paramref name="left"/> to <paramref name="right"/> (seen from the front) with uv in metres.</summary>
    private void Side(Vector3 left, Vector3 right, float width, float height, Vector3 up, Color color) =>
        AddQuad(left, left + up, right + up, right,
            new Vector2(0f, 0f), new Vector2(0f, height), new Vector2(width, height), new Vector2(width, 0f), color);

    /// <summary>A vertical face with explicit uv rectangle, for facades that show a chosen part of a texture.</summary>
    public void AddWall(Vector3 left, Vector3 right, float bottomY, float topY, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var l0 = new Vector3(left.X, bottomY, left.Z);
        var r0 = new Vector3(right.X, bottomY, right.Z);
        var l1 = new Vector3(left.X, topY, left.Z);
        var r1 = new Vector3(right.X, topY, right.Z);
        AddQuad(l0, l1, r1, r0,
            new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMin.X, uvMax.Y), new Vector2(uvMax.X, uvMax.Y), new Vector2(uvMax.X, uvMin.Y), color);
    }

    /// <summary>An upright cylinder (sides and top) standing on <paramref name="baseCentre"/>.</summary>
    public void AddCylinder(Vector3 baseCentre, float radius, float height, int segments, Color color, bool cap = true)
    {
        var first = positions.Count;
        var circumference = MathF.Tau * radius;
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var u = circumference * s / segments;
            AddVertex(baseCentre + n * radius, n, new Vector2(u, 0f), color);
            AddVertex(baseCentre + n * radius + new Vector3(0f, height, 0f), n, new Vector2(u, height), color);
        }

        for (var s = 0; s < segments; s++)
        {
            // Increasing angle turns +z towards +x, which is to the left of someone looking at the side
            // from outside, so bottom(s+1), top(s+1), top(s) is clockwise seen from there.
            var i = first + s * 2;
            Triangle(i + 2, i + 3, i + 1);
            Triangle(i + 2, i + 1, i);
        }

        if (cap)
        {
            Disc(baseCentre + new Vector3(0f, height, 0f), radius, segments, color);
        }
    }

    /// <summary>A cone standing on <paramref name="baseCentre"/> with its tip <paramref name="height"/> above.</summary>
    public void AddCone(Vector3 baseCentre, float radius, float height, int segments, Color color)
    {
        var tip = baseCentre + new Vector3(0f, height, 0f);
        var slant = MathF.Sqrt(radius * radius + height * height);
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 * height / slant + new Vector3(0f, radius / slant, 0f));
            var n1 = Vector3.Normalize(d1 * height / slant + new Vector3(0f, radius / slant, 0f));
            var i = positions.Count;
            AddVertex(baseCentre + d0 * radius, n0, new Vector2(0f, 0f), color);
            AddVertex(tip, Vector3.Normalize(n0 + n1), new Vector2(0.5f, height), color);
            AddVertex(baseCentre + d1 * radius, n1, new Vector2(1f, 0f), color);
            Triangle(i + 2, i + 1, i);
        }
    }

    /// <summary>A UV sphere, squashed vertically by <paramref name="squash"/> (1 = round).</summary>
    public void AddSphere(Vector3 centre, float radius, int rings, int segments, Color color, float squash = 1f)
    {
        var first = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            var y = MathF.Cos(polar);
            var ring = MathF.Sin(polar);
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring);
                var p = centre + new Vector3(n.X * radius, n.Y * radius * squash, n.Z * radius);
                AddVertex(p, n, new Vector2(a * radius, polar * radius), color);
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var top0 = first + r * stride + s;
                var top1 = top0 + 1;
                var bot0 = top0 + stride;
                var bot1 = bot0 + 1;

                // Rings run top to bottom and segment s+1 lies to the left of s seen from outside. Next to
                // a pole one of the two triangles has both its ring corners on the pole: it covers nothing,
                // but the GL would still take it through its vertex work, so it is left out.
                if (r > 0)
                {
                    Triangle(bot1, top1, top0);
                }

                if (r < rings - 1)
                {
                    Triangle(bot1, top0, bot0);
                }
            }
        }
    }

    /// <summary>A flat ring (annulus) facing up, for road markers.</summary>
    public void AddRing(Vector3 centre, float inner, float outer, int segments, Color color)
    {
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            AddQuad(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner,
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color);
        }
    }

    /// <summary>Appends another batch's geometry, moved by <paramref name="offset"/>.</summary>
    public void Append(CityMeshBatch other, Vector3 offset)
    {
        var baseIndex = positions.Count;
        for (var i = 0; i < other.positions.Count; i++)
        {
            AddVertex(other.positions[i] + offset, other.normals[i], other.uvs[i], other.colors[i]);
        }

        foreach (var index in other.indices)
        {
            indices.Add(baseIndex + index);
        }
    }

    private void Disc(Vector3 centre, float radius, int segments, Color color)
    {
        var c = positions.Count;
        AddVertex(centre, Vector3.UnitY, new Vector2(centre.X, centre.Z), color);
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var p = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            AddVertex(p, Vector3.UnitY, new Vector2(p.X, p.Z), color);
        }

        for (var s = 0; s < segments; s++)
        {
            Triangle(c, c + 1 + s, c + 2 + s);
        }
    }

    private void AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
    }

    private void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
