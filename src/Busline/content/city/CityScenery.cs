using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Static scenery of the city, sorted into a coarse grid of chunks and by material. Each chunk and
/// material becomes one mesh, so the city draws in a bounded number of calls while frustum culling can
/// still drop the chunks behind the camera.
/// </summary>
internal sealed class CityScenery
{
    /// <summary>Chunks per side of the map.</summary>
    public const int ChunksPerSide = 3;

    // Meshes are drawn with 16-bit indices by the desktop backend; stay below that per mesh.
    private const int MaxVerticesPerMesh = 60000;

    private readonly Dictionary<(int Chunk, Material Material), CityMeshBatch> batches = [];
    private readonly List<(int Chunk, Material Material)> order = [];

    /// <summary>The batch of <paramref name="material"/> in the chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch At(Vector3 position, Material material)
    {
        var key = (ChunkOf(position), material);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new CityMeshBatch();
            batches.Add(key, batch);
            order.Add(key);
        }

        return batch;
    }

    public static int ChunkOf(Vector3 position)
    {
        var u = (position.X - CityGrid.MinX) / (CityGrid.MaxX - CityGrid.MinX);
        var v = (position.Z - CityGrid.MinZ) / (CityGrid.MaxZ - CityGrid.MinZ);
        var cx = Math.Clamp((int)(u * ChunksPerSide), 0, ChunksPerSide - 1);
        var cz = Math.Clamp((int)(v * ChunksPerSide), 0, ChunksPerSide - 1);
        return cz * ChunksPerSide + cx;
    }

    /// <summary>Turns every batch into meshes under <paramref name="parent"/>: one child per chunk, one grandchild per mesh.</summary>
    public int Flush(SceneObject parent)
    {
        var chunkObjects = new SceneObject?[ChunksPerSide * ChunksPerSide];
        var meshCount = 0;
        foreach (var key in order)
        {
            var batch = batches[key];
            if (batch.TriangleCount == 0)
            {
                continue;
            }

            var chunk = chunkObjects[key.Chunk] ??= parent.CreateChild($"Chunk{key.Chunk % ChunksPerSide}_{key.Chunk / ChunksPerSide}");
            foreach (var mesh in CityMeshFactory.ToMeshes(batch, key.Material.Name, MaxVerticesPerMesh))
            {
                var holder = chunk.CreateChild(key.Material.Name);
                var renderer = holder.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = key.Material;
                renderer.IsStatic = true;
                meshCount++;
            }
        }

        batches.Clear();
        order.Clear();
        return meshCount;
    }
}
