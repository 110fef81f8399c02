using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Triangle geometry in the object's local space. Front faces wind clockwise seen from the side they
/// face (the left-handed world's convention): for a triangle a, b, c the face normal is
/// normalize((b - a) × (c - a)). The desktop renderer mirrors the world for OpenGL, which turns these
/// into the counter-clockwise front faces OpenGL expects.
/// </summary>
/// <remarks>
/// The renderer caches device buffers per mesh object and re-uploads when <see cref="Version"/> changes:
/// after editing the arrays in place, call <see cref="MarkChanged"/>. Uvs are in metres along the surface;
/// <see cref="Material.TextureScale"/> turns them into texture repeats.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[]? colors;
    private int[] indices = [];

    public Mesh()
    {
    }

    /// <summary>A mesh from arrays (kept, not copied); normals are computed when null, bounds always.</summary>
    public Mesh(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        this.positions = positions;
        this.indices = indices;
        this.uvs = uvs ?? new Vector2[positions.Length];
        this.colors = colors;
        this.normals = normals ?? new Vector3[positions.Length];
        Validate();
        if (normals is null)
        {
            RecalculateNormals();
        }

        RecalculateBounds();
    }

    /// <summary>Name for logs and debugging.</summary>
    public string Name { get; set; } = string.Empty;

    public Vector3[] Positions
    {
        get => positions;
        set
        {
            positions = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    /// <summary>Unit normals, one per position.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates in metres, one per position.</summary>
    public Vector2[] Uvs
    {
        get => uvs;
        set
        {
            uvs = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    /// <summary>Vertex colours, one per position, or null (used when <see cref="Material.VertexColors"/> is set).</summary>
    public Color[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            MarkChanged();
        }
    }

    /// <summary>Three indices per triangle, clockwise seen from the front.</summary>
    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    /// <summary>Box around all positions, in local space. Kept up to date by <see cref="RecalculateBounds"/>.</summary>
    public Bounds LocalBounds { get; set; }

    /// <summary>Grows by one with every change, so caches know when to rebuild.</summary>
    public long Version { get; private set; }

    public int VertexCount => positions.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Tells caches that the data changed (after editing arrays in place).</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted mean of the faces that use it. Faces that should
    /// look flat need their own vertices (the builder makes them so).
    /// </summary>
    public void RecalculateNormals()
    {
        if (normals.Length != positions.Length)
        {
            normals = new Vector3[positions.Length];
        }
        else
        {
            Array.Clear(normals);
        }

        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Not normalised: the cross product's length is twice the area, which weights the sum.
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        MarkChanged();
    }

    /// <summary>Sets <see cref="LocalBounds"/> to the box around all positions (empty mesh: a point at the origin).</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            LocalBounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return;
        }

        var min = positions[0];
        var max = positions[0];
        for (var i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        LocalBounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Checks that the arrays fit together.</summary>
    /// <exception cref="InvalidOperationException">Array lengths differ, the index count is not a multiple of
    /// three, or an index is out of range.</exception>
    public void Validate()
    {
        var n = positions.Length;
        if (normals.Length != n || uvs.Length != n || (colors is not null && colors.Length != n))
        {
            throw new InvalidOperationException(
                $"Mesh '{Name}': {n} positions but {normals.Length} normals, {uvs.Length} uvs, {colors?.Length ?? n} colours.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new InvalidOperationException($"Mesh '{Name}': {indices.Length} indices is not whole triangles.");
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)n)
            {
                throw new InvalidOperationException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {n} vertices.");
            }
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
