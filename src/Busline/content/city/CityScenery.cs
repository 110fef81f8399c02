using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Static scenery of the city, sorted into a coarse grid of chunks and by material. Each chunk and
/// material becomes one mesh, so the city draws in a bounded number of calls while frustum culling can
/// still drop the chunks behind the camera. Small, many-triangle detail (trees, lamp posts, bins, roof clutter,
/// signal lenses) goes into a finer grid of its own whose meshes stop being drawn beyond <see cref="DetailDrawDistance"/>.
/// </summary>
internal sealed class CityScenery
{
    /// <summary>Chunks per side of the map.</summary>
    public const int ChunksPerSide = 3;

    /// <summary>Detail chunks per side of the map: about 90 by 100 m each.</summary>
    public const int DetailChunksPerSide = 6;

    /// <summary>
    /// How far from the camera detail is still drawn. PERF: detail is about a third of the city's triangles
    /// and software GL pays for every one of them; past this the fog has begun and buildings hide most of it anyway.
    /// </summary>
    public const float DetailDrawDistance = 180f;

    // Detail chunks are keyed after the coarse ones.
    private const int DetailBase = ChunksPerSide * ChunksPerSide;

    // Meshes are drawn with 16-bit indices by the desktop backend; stay below that per mesh.
    private const int MaxVerticesPerMesh = 60000;

    private readonly Dictionary<(int Chunk, Material Material), CityMeshBatch> batches = [];
    private readonly List<(int Chunk, Material Material)> order = [];

    /// <summary>The batch of <paramref name="material"/> in the chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch At(Vector3 position, Material material) => Get(ChunkOf(position, ChunksPerSide), material);

    /// <summary>The detail batch of <paramref name="material"/> in the fine chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch DetailAt(Vector3 position, Material material) =>
        Get(DetailBase + ChunkOf(position, DetailChunksPerSide), material);

    public static int ChunkOf(Vector3 position) => ChunkOf(position, ChunksPerSide);

    private static int ChunkOf(Vector3 position, int perSide)
    {
        var u = (position.X - CityGrid.MinX) / (CityGrid.MaxX - CityGrid.MinX);
        var v = (position.Z - CityGrid.MinZ) / (CityGrid.MaxZ - CityGrid.MinZ);
        var cx = Math.Clamp((int)(u * perSide), 0, perSide - 1);
        var cz = Math.Clamp((int)(v * perSide), 0, perSide - 1);
        return cz * perSide + cx;
    }

    private CityMeshBatch Get(int chunk, Material material)
    {
        var key = (chunk, material);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new CityMeshBatch();
            batches.Add(key, batch);
            order.Add(key);
        }

        return batch;
    }

    /// <summary>Turns every batch into meshes under <paramref name="parent"/>: one child per chunk, one grandchild per mesh.</summary>
    public int Flush(SceneObject parent)
    {
        var chunkObjects = new SceneObject?[DetailBase + DetailChunksPerSide * DetailChunksPerSide];
        var meshCount = 0;
        foreach (var key in order)
        {
            var batch = batches[key];
            if (batch.TriangleCount == 0)
            {
                continue;
            }

            var detail = key.Chunk >= DetailBase;
            var chunk = chunkObjects[key.Chunk] ??= parent.CreateChild(ChunkName(key.Chunk));
            foreach (var mesh in CityMeshFactory.ToMeshes(batch, key.Material.Name, MaxVerticesPerMesh))
            {
                var holder = chunk.CreateChild(key.Material.Name);
                var renderer = holder.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = key.Material;
                renderer.IsStatic = true;
                renderer.MaxDrawDistance = detail ? DetailDrawDistance : 0f;
                meshCount++;
            }
        }

        batches.Clear();
        order.Clear();
        return meshCount;
    }

    private static string ChunkName(int chunk)
    {
        if (chunk < DetailBase)
        {
            return $"Chunk{chunk % ChunksPerSide}_{chunk / ChunksPerSide}";
        }

        var fine = chunk - DetailBase;
        return $"Detail{fine % DetailChunksPerSide}_{fine / DetailChunksPerSide}";
    }
}
