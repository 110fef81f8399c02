using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Static scenery of the city, sorted into chunks by material. The chunks follow the street grid: one per
/// block with half of the roads round it (the border strips beyond the outermost roads make their own), so
/// the buildings that hide a block from a street hide its whole chunk and the renderer leaves it out. Each
/// chunk and material becomes one mesh, so the city draws in a bounded number of calls. Small,
/// many-triangle detail (trees, lamp posts, bins, roof clutter, signal lenses) gets meshes of its own in each
/// quarter of the same chunks, drawn only within <see cref="DetailDrawDistance"/>; the street's larger fixtures (signal masts,
/// railings, awnings, hedges, benches, crossings, road works) likewise within <see cref="FixtureDrawDistance"/>.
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

    /// <summary>
    /// How far from the camera the street's fixtures are still drawn. PERF: past this the haze has begun, a
    /// railing or a zebra crossing is a pixel high, and the far end of an avenue was a third of the frame's
    /// triangles in them; the buildings, roofs, roads and kerbs that shape the street stay to the haze's end.
    /// </summary>
    public const float FixtureDrawDistance = 170f;

    /// <summary>
    /// How far from the camera the finest parts are drawn: railing posts and the dark lenses in the signal
    /// housings. PERF: past this a post is under a pixel across and a lens a dark dot on a dark housing, and
    /// the signals' lenses alone were a third of the detail the river avenue drew.
    /// </summary>
    public const float FineDrawDistance = 80f;

    // Batches are keyed by tier (coarse, detail, fixtures, fine parts), chunk and quarter of the chunk.
    // Detail and fine parts come in quarters of a block: PERF: a camera in a street sees one or two sides of the blocks beside it, and
    // the draw distance and the occlusion then leave out the trees and lamps of the sides it cannot see.
    private const int Quarters = 4;
    private const int Coarse = 0;
    private const int Detail = 1;
    private const int Fixture = 2;
    private const int Fine = 3;
    private const int Tiers = 4;

    // Meshes are drawn with 16-bit indices by the desktop backend; stay below that per mesh.
    private const int MaxVerticesPerMesh = 60000;

    private readonly Dictionary<(int Key, Material Material), CityMeshBatch> batches = [];
    private readonly List<(int Key, Material Material)> order = [];

    /// <summary>The batch of <paramref name="material"/> in the chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch At(Vector3 position, Material material) => Get(Key(Coarse, ChunkOf(position), 0), material);

    /// <summary>
    /// The detail batch of <paramref name="material"/> in the quarter of the chunk that holds
    /// <paramref name="position"/>, or in the whole chunk for a material with few triangles to a prop (a
    /// quarter's call would cost more than its triangles).
    /// </summary>
    public CityMeshBatch DetailAt(Vector3 position, Material material, bool wholeChunk = false) =>
        Get(Key(Detail, ChunkOf(position), wholeChunk ? 0 : QuarterOf(position)), material);

    /// <summary>The fixture batch of <paramref name="material"/> in the chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch FixtureAt(Vector3 position, Material material) => Get(Key(Fixture, ChunkOf(position), 0), material);

    /// <summary>The batch of the finest parts of <paramref name="material"/> in the quarter of the chunk that holds <paramref name="position"/>.</summary>
    public CityMeshBatch FineAt(Vector3 position, Material material) => Get(Key(Fine, ChunkOf(position), QuarterOf(position)), material);

    /// <summary>Which quarter of its chunk a point lies in: west or east of the block's middle, south or north.</summary>
    public static int QuarterOf(Vector3 position)
    {
        static bool Upper(float v) => v - MathF.Floor(v) >= 0.5f;
        return (Upper((position.X - CityGrid.AvenueX(0)) / CityGrid.Pitch) ? 1 : 0) +
               (Upper((position.Z - CityGrid.StreetZ(0)) / CityGrid.Pitch) ? 2 : 0);
    }

    /// <summary>The chunk of a point: a road's centre line belongs to the block east (or north) of it.</summary>
    public static int ChunkOf(Vector3 position)
    {
        var column = Math.Clamp((int)MathF.Floor((position.X - CityGrid.AvenueX(0)) / CityGrid.Pitch) + 1, 0, ChunkColumns - 1);
        var row = Math.Clamp((int)MathF.Floor((position.Z - CityGrid.StreetZ(0)) / CityGrid.Pitch) + 1, 0, ChunkRows - 1);
        return (row * ChunkColumns) + column;
    }

    private static int Key(int tier, int chunk, int quarter) => (((tier * ChunkCount) + chunk) * Quarters) + quarter;

    private CityMeshBatch Get(int key, Material material)
    {
        var entry = (key, material);
        if (!batches.TryGetValue(entry, out var batch))
        {
            batch = new CityMeshBatch();
            batches.Add(entry, batch);
            order.Add(entry);
        }

        return batch;
    }

    /// <summary>Turns every batch into meshes under <paramref name="parent"/>: one child per chunk, one grandchild per mesh.</summary>
    public int Flush(SceneObject parent)
    {
        var chunkObjects = new SceneObject?[Tiers * ChunkCount * Quarters];
        var meshCount = 0;
        foreach (var key in order)
        {
            var batch = batches[key];
            if (batch.TriangleCount == 0)
            {
                continue;
            }

            var tier = key.Key / (ChunkCount * Quarters);
            var chunk = chunkObjects[key.Key] ??= parent.CreateChild(ChunkName(key.Key));
            foreach (var mesh in CityMeshFactory.ToMeshes(batch, key.Material.Name, MaxVerticesPerMesh))
            {
                var holder = chunk.CreateChild(key.Material.Name);
                var renderer = holder.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = key.Material;
                renderer.IsStatic = true;
                renderer.MaxDrawDistance = tier switch { Detail => DetailDrawDistance, Fixture => FixtureDrawDistance, Fine => FineDrawDistance, _ => 0f };
                meshCount++;
            }
        }

        batches.Clear();
        order.Clear();
        return meshCount;
    }

    private static string ChunkName(int key)
    {
        var c = (key / Quarters) % ChunkCount;
        var cell = $"{c % ChunkColumns}_{c / ChunkColumns}";
        return (key / (ChunkCount * Quarters)) switch
        {
            Detail => $"Detail{cell}_{key % Quarters}",
            Fixture => "Fixtures" + cell,
            Fine => $"Fine{cell}_{key % Quarters}",
            _ => "Chunk" + cell,
        };
    }
}
