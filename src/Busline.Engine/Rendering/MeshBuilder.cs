using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Appends shapes, each placed by its own transform with its own vertex colour and uv scale, into one
/// mesh: a whole block of static scenery becomes one mesh per material, which keeps draw calls few.
/// Shapes are centred on their local origin; boxes, quads and planes have flat faces, cylinders, cones
/// and spheres smooth sides. Uvs are metres along the surface (times the part's uv scale).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private bool anyColor;

    public int VertexCount => positions.Count;

    public int IndexCount => indices.Count;

    /// <summary>A transform from position, rotation and scale (scale first, then rotation, then position).</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>Forgets everything appended, keeping the capacity for the next mesh.</summary>
    public MeshBuilder Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        anyColor = false;
        return this;
    }

    /// <summary>A box of a size: 24 vertices, 12 triangles.</summary>
    public MeshBuilder AddBox(Vector3 size, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        var (start, first) = Begin();
        var h = size * 0.5f;
        AddFace(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        AddFace(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        AddFace(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, size.X, size.Z);
        AddFace(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, size.X, size.Z);
        AddFace(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        AddFace(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>A horizontal rectangle in the xz plane facing up (+y): 4 vertices, 2 triangles.</summary>
    public MeshBuilder AddPlane(Vector2 size, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        var (start, first) = Begin();
        AddFace(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, size.X, size.Y);
        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>An upright rectangle in the xy plane facing back (-z), towards a camera that looks along +z.</summary>
    public MeshBuilder AddQuad(Vector2 size, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        var (start, first) = Begin();
        AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>An upright cylinder (axis y) with caps, <paramref name="segments"/> around (at least 3).</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var (start, first) = Begin();
        var hy = height * 0.5f;
        var circumference = MathF.Tau * radius;
        for (var i = 0; i <= segments; i++)
        {
            var (dir, u) = Around(i, segments, circumference);
            Vertex(new Vector3(dir.X * radius, -hy, dir.Z * radius), dir, new Vector2(u, 0f));
            Vertex(new Vector3(dir.X * radius, hy, dir.Z * radius), dir, new Vector2(u, height));
        }

        for (var i = 0; i < segments; i++)
        {
            var b = start + (2 * i);
            Quad(b, b + 1, b + 3, b + 2);
        }

        Cap(radius, hy, segments, up: true);
        Cap(radius, -hy, segments, up: false);
        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>An upright cone (axis y, apex up) with a base cap, <paramref name="segments"/> around (at least 3).</summary>
    public MeshBuilder AddCone(float radius, float height, int segments, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var (start, first) = Begin();
        var hy = height * 0.5f;
        var circumference = MathF.Tau * radius;
        var slant = MathF.Sqrt((radius * radius) + (height * height));
        for (var i = 0; i <= segments; i++)
        {
            var (dir, u) = Around(i, segments, circumference);
            Vertex(new Vector3(dir.X * radius, -hy, dir.Z * radius), SideNormal(dir, radius, height), new Vector2(u, 0f));
        }

        // One apex vertex per segment, with the normal of the segment's middle, so the tip shades smoothly.
        var apexStart = positions.Count;
        for (var i = 0; i < segments; i++)
        {
            var (dir, u) = Around(i + 0.5f, segments, circumference);
            Vertex(new Vector3(0f, hy, 0f), SideNormal(dir, radius, height), new Vector2(u, slant));
        }

        for (var i = 0; i < segments; i++)
        {
            Triangle(start + i, apexStart + i, start + i + 1);
        }

        Cap(radius, -hy, segments, up: false);
        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>A sphere of <paramref name="segments"/> slices around (at least 3) and half as many rings.</summary>
    public MeshBuilder AddSphere(float radius, int segments, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var (start, first) = Begin();
        var rings = Math.Max(2, segments / 2);
        var circumference = MathF.Tau * radius;
        var halfArc = MathF.PI * radius;

        // Each pole has one vertex per slice (its uv in the middle of the slice), each ring in between one
        // more than the slices, so the seam gets its own uvs.
        var south = positions.Count;
        for (var i = 0; i < segments; i++)
        {
            Vertex(new Vector3(0f, -radius, 0f), -Vector3.UnitY, new Vector2(Around(i + 0.5f, segments, circumference).U, 0f));
        }

        var firstRing = positions.Count;
        for (var j = 1; j < rings; j++)
        {
            var lat = (-MathF.PI / 2f) + (MathF.PI * j / rings);
            var (sinLat, cosLat) = MathF.SinCos(lat);
            for (var i = 0; i <= segments; i++)
            {
                var (dir, u) = Around(i, segments, circumference);
                var n = new Vector3(dir.X * cosLat, sinLat, dir.Z * cosLat);
                Vertex(n * radius, n, new Vector2(u, halfArc * j / rings));
            }
        }

        var north = positions.Count;
        for (var i = 0; i < segments; i++)
        {
            Vertex(new Vector3(0f, radius, 0f), Vector3.UnitY, new Vector2(Around(i + 0.5f, segments, circumference).U, halfArc));
        }

        var row = segments + 1;
        var lastRing = firstRing + ((rings - 2) * row);
        for (var i = 0; i < segments; i++)
        {
            Triangle(south + i, firstRing + i, firstRing + i + 1);
            for (var j = 0; j < rings - 2; j++)
            {
                var b = firstRing + (j * row) + i;
                Quad(b, b + row, b + row + 1, b + 1);
            }

            Triangle(lastRing + i, north + i, lastRing + i + 1);
        }

        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>
    /// One triangle, clockwise seen from its front, with a flat normal; uvs are the corners projected on the
    /// axis plane that the triangle faces most.
    /// </summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        var (start, first) = Begin();
        var cross = Vector3.Cross(b - a, c - a);
        var n = cross.LengthSquared() > 1e-20f ? Vector3.Normalize(cross) : Vector3.UnitY;
        Vertex(a, n, PlanarUv(a, n));
        Vertex(b, n, PlanarUv(b, n));
        Vertex(c, n, PlanarUv(c, n));
        Triangle(start, start + 1, start + 2);
        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>
    /// Appends a whole mesh. Its vertex colours, if any, are multiplied by <paramref name="color"/>; without
    /// either, the part is white.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4? transform = null, Color? color = null, Vector2? uvScale = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        var (start, first) = Begin();
        var p = mesh.Positions;
        var ns = mesh.Normals;
        var uv = mesh.Uvs;
        for (var i = 0; i < p.Length; i++)
        {
            Vertex(p[i], ns[i], uv[i]);
        }

        foreach (var index in mesh.Indices)
        {
            indices.Add(start + index);
        }

        var own = mesh.Colors;
        if (own is not null)
        {
            var tint = color ?? Color.White;
            for (var i = 0; i < own.Length; i++)
            {
                colors[start + i] = own[i] * tint;
            }

            anyColor = true;
            color = null;
        }

        return Finish(start, first, transform, color, uvScale);
    }

    /// <summary>The mesh of everything appended so far, with its bounds. The builder keeps its contents.</summary>
    public Mesh Build(string name = "")
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = [.. positions],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Colors = anyColor ? [.. colors] : null,
            Indices = [.. indices],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    // ---- building blocks --------------------------------------------------------------------------

    private (int Start, int FirstIndex) Begin() => (positions.Count, indices.Count);

    private void Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(Color.White);
    }

    private void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right as seen from the front.</summary>
    private void Quad(int bl, int tl, int tr, int br)
    {
        Triangle(bl, tl, tr);
        Triangle(bl, tr, br);
    }

    /// <summary>
    /// A flat rectangle facing <paramref name="n"/>, <paramref name="up"/> being up for a viewer in front;
    /// right is then n × up in the left-handed world.
    /// </summary>
    private void AddFace(Vector3 center, Vector3 n, Vector3 up, float width, float height)
    {
        var right = Vector3.Cross(n, up);
        var r = right * (width * 0.5f);
        var u = up * (height * 0.5f);
        var s = positions.Count;
        Vertex(center - r - u, n, new Vector2(0f, 0f));
        Vertex(center - r + u, n, new Vector2(0f, height));
        Vertex(center + r + u, n, new Vector2(width, height));
        Vertex(center + r - u, n, new Vector2(width, 0f));
        Quad(s, s + 1, s + 2, s + 3);
    }

    private void Cap(float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = positions.Count;
        Vertex(new Vector3(0f, y, 0f), n, new Vector2(radius, radius));
        for (var i = 0; i <= segments; i++)
        {
            var (dir, _) = Around(i, segments, 0f);
            Vertex(new Vector3(dir.X * radius, y, dir.Z * radius), n, new Vector2((dir.X + 1f) * radius, (dir.Z + 1f) * radius));
        }

        // Angles grow from +x towards +z, which is counter-clockwise seen from above.
        for (var i = 0; i < segments; i++)
        {
            var a = center + 1 + i;
            if (up)
            {
                Triangle(center, a + 1, a);
            }
            else
            {
                Triangle(center, a, a + 1);
            }
        }
    }

    private static (Vector3 Dir, float U) Around(float i, int segments, float circumference)
    {
        var f = i / segments;
        var (sin, cos) = MathF.SinCos(f * MathF.Tau);
        // Exactly closed at the seam, so the last column meets the first without a crack.
        return i >= segments ? (Vector3.UnitX, circumference) : (new Vector3(cos, 0f, sin), f * circumference);
    }

    private static Vector3 SideNormal(Vector3 dir, float radius, float height) =>
        Vector3.Normalize(new Vector3(dir.X * height, radius, dir.Z * height));

    private static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z)
        {
            return new Vector2(p.X, p.Z);
        }

        return a.X >= a.Z ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
    }

    /// <summary>Places the vertices appended since <paramref name="start"/>, colours them and scales their uvs.</summary>
    private MeshBuilder Finish(int start, int firstIndex, Matrix4x4? transform, Color? color, Vector2? uvScale)
    {
        if (color is { } c)
        {
            for (var i = start; i < colors.Count; i++)
            {
                colors[i] = c;
            }

            anyColor = true;
        }

        if (uvScale is { } s && s != Vector2.One)
        {
            for (var i = start; i < uvs.Count; i++)
            {
                uvs[i] *= s;
            }
        }

        if (transform is not { } m || m.IsIdentity)
        {
            return this;
        }

        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        for (var i = start; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : normals[i];
        }

        // A mirroring transform turns the winding around; swap two corners to keep front faces in front.
        if (m.GetDeterminant() < 0f)
        {
            for (var i = firstIndex; i + 2 < indices.Count; i += 3)
            {
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
        }

        return this;
    }
}
