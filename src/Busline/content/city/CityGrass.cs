/*
 * Lays flat grass quads over the two land strips either side of the river, each batched by its own
 * centre, leaving the water's band open.
 */
using Busline.Engine;

namespace Busline;

/// <summary>Grass under the whole city, north and south of the river, in tiles so the chunks stay local.</summary>
internal static class CityGrass
{
    private const float Tile = 60f;
    /// <summary>
    /// Just under the ground's 0, so paving laid at 0 or above covers the grass without flickering.
    /// </summary>
    private const float Height = -0.02f;

    public static void Build(CityKit kit)
    {
        Area(kit, CityGrid.MinZ, -CityGrid.RiverHalfWidth);
        Area(kit, CityGrid.RiverHalfWidth, CityGrid.MaxZ);
    }

    private static void Area(CityKit kit, float z0, float z1)
    {
        for (var x = CityGrid.MinX; x < CityGrid.MaxX - 0.01f; x += Tile)
        {
            // The 0.01 margin stops float rounding from adding a sliver tile at the edge.
            for (var z = z0; z < z1 - 0.01f; z += Tile)
            {
                var x1 = MathF.Min(x + Tile, CityGrid.MaxX);
                // Clips the last row: a 286 m strip gives four full tiles and one of 46 m.
                var zz = MathF.Min(z + Tile, z1);
                var centre = new System.Numerics.Vector3((x + x1) / 2f, Height, (z + zz) / 2f);
                kit.Batch(centre, kit.Materials.Grass).AddFloor(x, z, x1, zz, Height, Color.White);
            }
        }
    }
}
