using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Static scenery of the city, sorted into chunks by material. The chunks follow the street grid: one per
/// block with half of the roads round it (the border strips beyond the outermost roads make their own), so
/// the buildings that hide a block from a street hide its whole chunk and the renderer leaves it out. Each
/// chunk and material becomes one mesh, so the city draws in a bounded number of calls. Small,
/// many-triangle detail (trees, lamp posts, bins, roof clutter, signal lenses) gets meshes of its own in the
/// same chunks, drawn only within <see cref="DetailDrawDistance"/>.
/// </summary>
internal sealed class CityScenery
{
    /// <summary>Chunk columns west to east: the strip west of avenue 0, the six blocks, the strip east of avenue 6.</summary>
    public const int ChunkColumns = CityGrid.AvenueCount + 1;

    /// <summary>Chunk rows south to north, likewise about the streets.</summary>
    public const int ChunkRows = CityGrid.StreetCount + 1;

    /// <summary>Chunks in all.</summary>
    public const int ChunkCount = ChunkColumns * ChunkRows;

    /// <summary>
    /// How far from the camera detail is still drawn. PERF: detail is about a third of the city's triangles
    /// and software GL pays for every one of them; past this the fog has begun and buildings hide most of it anyway.
    /// </summary>
    public const float DetailDrawDistance = 180f;

    // Detail chunks are keyed after the others.
    private const int DetailBase = ChunkCount;

    // Meshes are drawn with 16-bit indices by the desktop backend; stay below that per mesh.
    private const int MaxVerticesPerMesh = 60000;

    private readonly Dictionary<(int Chunk, Material Material), CityMeshBatch> batches = [];
    private readonly List<(int Chunk, Material Material)> order = [];

    /// <summary>The batch of <paramref name="material"/> in the chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch At(Vector3 position, Material material) => Get(ChunkOf(position), material);

    /// <summary>The detail batch of <paramref name="material"/> in the chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch DetailAt(Vector3 position, Material material) => Get(DetailBase + ChunkOf(position), material);

    /// <summary>The chunk of a point: a road's centre line belongs to the block east (or north) of it.</summary>
    public static int ChunkOf(Vector3 position)
    {
        var column = Math.Clamp((int)MathF.Floor((position.X - CityGrid.AvenueX(0)) / CityGrid.Pitch) + 1, 0, ChunkColumns - 1);
        var row = Math.Clamp((int)MathF.Floor((position.Z - CityGrid.StreetZ(0)) / CityGrid.Pitch) + 1, 0, ChunkRows - 1);
        return (row * ChunkColumns) + column;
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
        var chunkObjects = new SceneObject?[2 * ChunkCount];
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
        var detail = chunk >= DetailBase;
        var c = detail ? chunk - DetailBase : chunk;
        return $"{(detail ? "Detail" : "Chunk")}{c % ChunkColumns}_{c / ChunkColumns}";
    }
}
