using System.Runtime.InteropServices;
using Busline.Engine;
using Raylib_cs;
using Mesh = Busline.Engine.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU. Rlgl draws indexed geometry with 16-bit indices only, so a mesh with more
/// than 65,535 vertices (merged city blocks) is cut into chunks, each with its own vertex array.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Floats per vertex: position 3, normal 3, uv 2, colour 1 (four packed bytes).</summary>
    public const int Stride = 9;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int MaxChunkVertices = 65535;

    private readonly List<Chunk> chunks = new(1);

    public GpuMesh(Mesh mesh)
    {
        Version = mesh.Version;
        Upload(mesh);
    }

    public long Version { get; }

    public int TriangleCount { get; private set; }

    public void Draw()
    {
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
        }

        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
        }

        chunks.Clear();
    }

    /// <summary>Packs a colour into four bytes in memory order RGBA, as the vertex attribute reads them.</summary>
    internal static float PackColor(Engine.Color c)
    {
        static uint B(float v) => (uint)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
        var packed = B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
        return BitConverter.UInt32BitsToSingle(packed);
    }

    private void Upload(Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var n = positions.Length;
        if (n == 0 || indices.Length < 3)
        {
            return;
        }

        var white = PackColor(Engine.Color.White);
        var remap = new int[n];
        var vertices = new List<float>(Math.Min(n, MaxChunkVertices) * Stride);
        var chunkIndices = new List<ushort>(Math.Min(indices.Length, MaxChunkVertices * 3));
        var used = new List<int>();
        var stamp = 1;
        var stamps = new int[n];

        void Flush()
        {
            if (chunkIndices.Count == 0)
            {
                return;
            }

            chunks.Add(CreateChunk(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(chunkIndices)));
            vertices.Clear();
            chunkIndices.Clear();
            used.Clear();
        }


        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            // A triangle may bring up to three new vertices; start a new chunk before it would overflow.
            if (used.Count + 3 > MaxChunkVertices)
            {
                Flush();
                stamp++;
            }

            for (var k = 0; k < 3; k++)
            {
                var src = indices[t + k];
                if (stamps[src] != stamp)
                {
                    stamps[src] = stamp;
                    remap[src] = used.Count;
                    used.Add(src);
                    var p = positions[src];
                    var nn = normals.Length == n ? normals[src] : System.Numerics.Vector3.UnitY;
                    var uv = uvs.Length == n ? uvs[src] : System.Numerics.Vector2.Zero;
                    vertices.Add(p.X);
                    vertices.Add(p.Y);
                    vertices.Add(p.Z);
                    vertices.Add(nn.X);
                    vertices.Add(nn.Y);
                    vertices.Add(nn.Z);
                    vertices.Add(uv.X);
                    vertices.Add(uv.Y);
                    vertices.Add(colors is not null && colors.Length == n ? PackColor(colors[src]) : white);
                }

                chunkIndices.Add((ushort)remap[src]);
            }

            TriangleCount++;
        }

        Flush();
    }

    /// <summary>
    /// Describes the interleaved vertex (position, normal, uv, packed colour) to the bound vertex array;
    /// meshes and the line batch share it, so the world shader reads both the same way.
    /// </summary>
    internal static void DescribeVertexLayout()
    {
        const int stride = Stride * sizeof(float);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 2, GlFloat, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 8 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
    }

    private static Chunk CreateChunk(ReadOnlySpan<float> vertices, ReadOnlySpan<ushort> indices)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (float* v = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        }

        DescribeVertexLayout();
        fixed (ushort* i = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        return new Chunk(vao, vbo, ebo, indices.Length);
    }

    private readonly record struct Chunk(uint Vao, uint Vbo, uint Ebo, int IndexCount);
}
