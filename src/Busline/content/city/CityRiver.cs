using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The river across the middle of the map: water below road level between stone embankments, railings
/// along both banks, tree-lined promenades, the bridges of the bridge avenues, and the "water" trigger
/// volumes that fail a run when the bus ends up in the river.
/// </summary>
internal static class CityRiver
{
    public const string WaterTag = "water";

    /// <summary>The open quay on the south bank where nothing stops a careless driver.</summary>
    public const float QuayFromX = -60f;
    public const float QuayToX = -44f;

    /// <summary>Half the width of a bridge between its railings' outer faces.</summary>
    public const float BridgeHalfWidth = 6.6f;

    private static readonly Color StoneColor = Color.FromRgb(150, 142, 128);
    private static readonly Color RailColor = Color.FromRgb(60, 70, 78);
    private static readonly Color DeckColor = Color.FromRgb(128, 124, 118);
    private static readonly Color GirderColor = Color.FromRgb(46, 96, 126);

    public static void Build(CityKit kit, List<SceneObject> waterVolumes)
    {
        Water(kit);
        var waterRoot = kit.Root.CreateChild("Water");
        var edges = new List<float> { CityGrid.MinX };
        foreach (var avenue in CityGrid.BridgeAvenues)
        {
            var x = CityGrid.AvenueX(avenue);
            edges.Add(x - BridgeHalfWidth);
            edges.Add(x + BridgeHalfWidth);
            Bridge(kit, x);
        }

        edges.Add(CityGrid.MaxX);
        for (var i = 0; i + 1 < edges.Count; i += 2)
        {
            var x0 = edges[i];
            var x1 = edges[i + 1];

            // Deep enough below the banks that nothing on the road above ever reaches it, tall enough that a
            // bus which left the bank overlaps it.
            var volume = kit.Trigger(waterRoot, "River" + (i / 2),
                new Vector3((x0 + x1) / 2f, -1f, 0f),
                new Vector3(x1 - x0, 4f, CityGrid.RiverHalfWidth * 2f),
                Quaternion.Identity, WaterTag);
            waterVolumes.Add(volume);
            for (var bank = -1; bank <= 1; bank += 2)
            {
                Embankment(kit, x0, x1, bank);
                Promenade(kit, x0, x1, bank);
            }
        }
    }

    private static void Water(CityKit kit)
    {
        const float h = CityGrid.RiverHalfWidth;
        for (var x = CityGrid.MinX; x < CityGrid.MaxX - 0.01f; x += 60f)
        {
            var x1 = MathF.Min(x + 60f, CityGrid.MaxX);
            var centre = new Vector3((x + x1) / 2f, CityGrid.WaterLevel, 0f);
            kit.Batch(centre, kit.Materials.Water).AddFloor(x, -h, x1, h, CityGrid.WaterLevel, Color.White);
        }
    }

    private static void Embankment(CityKit kit, float x0, float x1, int bank)
    {
        var z = bank * CityGrid.RiverHalfWidth;
        var mid = new Vector3((x0 + x1) / 2f, 0f, z);
        var stone = kit.Batch(mid, kit.Materials.Brick);

        // The wall faces the water: seen from the river, left and right swap between the banks.
        var west = new Vector3(x0, 0f, z);
        var east = new Vector3(x1, 0f, z);
        var (left, right) = bank < 0 ? (west, east) : (east, west);
        stone.AddWall(left, right, CityGrid.WaterLevel - 0.4f, 0f, new Vector2(0f, 0f), new Vector2(x1 - x0, -CityGrid.WaterLevel + 0.4f), StoneColor);

        // Coping stones along the top, then the railing on them except at the open quay.
        var plain = kit.Batch(mid, kit.Materials.Plain);
        plain.AddBox(new Vector3(mid.X, -0.05f, z + bank * -0.3f), new Vector3(x1 - x0, 0.2f, 0.6f), 0f, StoneColor);
        if (bank < 0 && x0 < QuayFromX && x1 > QuayToX)
        {
            Railing(kit, x0, QuayFromX, z);
            Railing(kit, QuayToX, x1, z);
            Bollards(kit, QuayFromX, QuayToX, z);
        }
        else
        {
            Railing(kit, x0, x1, z);
        }
    }

    private static void Railing(CityKit kit, float x0, float x1, float z)
    {
        if (x1 - x0 < 0.5f)
        {
            return;
        }

        var mid = new Vector3((x0 + x1) / 2f, 0f, z);
        var metal = kit.Batch(mid, kit.Materials.Metal);
        metal.AddBox(new Vector3(mid.X, 1.0f, z), new Vector3(x1 - x0, 0.08f, 0.08f), 0f, RailColor, bottom: true);
        metal.AddBox(new Vector3(mid.X, 0.55f, z), new Vector3(x1 - x0, 0.06f, 0.06f), 0f, RailColor, bottom: true);
        for (var x = x0; x <= x1 + 0.01f; x += 2.5f)
        {
            metal.AddBox(new Vector3(MathF.Min(x, x1), 0f, z), new Vector3(0.08f, 1.05f, 0.08f), 0f, RailColor);
        }

        // One collider per stretch, a little thicker than the rail so a fast bus cannot tunnel through.
        kit.Solid("Railing", new Vector3(mid.X, 0.6f, z), new Vector3(x1 - x0, 1.2f, 0.5f));
    }

    private static void Bollards(CityKit kit, float x0, float x1, float z)
    {
        var batch = kit.Batch(new Vector3(x0, 0f, z), kit.Materials.Plain);
        for (var x = x0 + 2f; x < x1 - 1f; x += 4f)
        {
            batch.AddCylinder(new Vector3(x, 0f, z - 0.4f), 0.18f, 0.5f, 8, Color.FromRgb(40, 40, 44));
        }
    }

    private static void Promenade(CityKit kit, float x0, float x1, int bank)
    {
        // Between the sidewalk of the riverside street and the railing: grass with trees and benches.
        var treeZ = bank * (CityGrid.RiverHalfWidth + 4.5f);
        var benchZ = bank * (CityGrid.RiverHalfWidth + 1.6f);
        for (var x = x0 + 8f; x < x1 - 6f; x += 14f)
        {
            if (bank < 0 && x > QuayFromX - 4f && x < QuayToX + 4f)
            {
                continue;
            }

            CityProps.Tree(kit, new Vector3(x, 0f, treeZ), kit.Range(0.85f, 1.2f));
            if (kit.Random.Next(3) == 0)
            {
                CityProps.Bench(kit, new Vector3(x + 7f, 0f, benchZ), bank < 0 ? 0f : 180f);
            }
        }
    }

    private static void Bridge(CityKit kit, float x)
    {
        const float deckHalfLength = CityGrid.RiverHalfWidth + 3f;
        const float railLength = 2f * (CityGrid.RiverHalfWidth + 6f);
        var centre = new Vector3(x, 0f, 0f);
        var plain = kit.Batch(centre, kit.Materials.Plain);

        // Deck slab under the road strip, with painted girders along both sides.
        plain.AddBox(new Vector3(x, -1.1f, 0f), new Vector3(BridgeHalfWidth * 2f, 1.08f, deckHalfLength * 2f), 0f, DeckColor, bottom: true);
        for (var side = -1; side <= 1; side += 2)
        {
            var edge = x + side * (BridgeHalfWidth - 0.15f);
            plain.AddBox(new Vector3(edge, -1.4f, 0f), new Vector3(0.3f, 1.3f, deckHalfLength * 2f), 0f, GirderColor, bottom: true);

            // Walkway level with the sidewalks.
            var walk = x + side * (CityGrid.HalfRoad + 0.7f);
            kit.Batch(centre, kit.Materials.Pavement).AddFloor(walk - 0.7f, -deckHalfLength, walk + 0.7f, deckHalfLength, CityGrid.SidewalkHeight, Color.White);
            plain.AddBox(new Vector3(x + side * (CityGrid.HalfRoad + 0.12f), -0.02f, 0f), new Vector3(0.24f, 0.2f, deckHalfLength * 2f), 0f, StoneColor);

            // Railings with posts, and one solid collider along each side.
            var railX = x + side * (BridgeHalfWidth - 0.3f);
            var metal = kit.Batch(centre, kit.Materials.Metal);
            metal.AddBox(new Vector3(railX, 1.05f, 0f), new Vector3(0.12f, 0.1f, railLength), 0f, GirderColor, bottom: true);
            metal.AddBox(new Vector3(railX, 0.6f, 0f), new Vector3(0.06f, 0.06f, railLength), 0f, RailColor, bottom: true);
            for (var z = -railLength / 2f; z <= railLength / 2f + 0.01f; z += 2f)
            {
                metal.AddBox(new Vector3(railX, 0f, z), new Vector3(0.1f, 1.1f, 0.1f), 0f, RailColor);
            }

            kit.Solid("BridgeRailing", new Vector3(railX, 0.6f, 0f), new Vector3(0.5f, 1.2f, railLength));

            // Lamps on the railings.
            for (var z = -18f; z <= 18f; z += 18f)
            {
                CityProps.StreetLamp(kit, new Vector3(railX - side * 0.3f, 0f, z), side > 0 ? 270f : 90f);
            }
        }

        // Two piers in the water.
        for (var pz = -12f; pz <= 12f; pz += 24f)
        {
            plain.AddBox(new Vector3(x, CityGrid.WaterLevel - 0.5f, pz), new Vector3(BridgeHalfWidth * 1.6f, 1.0f, 2.2f), 0f, StoneColor);
        }
    }
}
