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
        var metal = kit.FixtureBatch(mid, kit.Materials.Metal);
        metal.AddBox(new Vector3(mid.X, 1.0f, z), new Vector3(x1 - x0, 0.08f, 0.08f), 0f, RailColor, bottom: true);
        metal.AddBox(new Vector3(mid.X, 0.55f, z), new Vector3(x1 - x0, 0.06f, 0.06f), 0f, RailColor, bottom: true);
        for (var x = x0; x <= x1 + 0.01f; x += 2.5f)
        {
            kit.FineBatch(new Vector3(x, 0f, z), kit.Materials.Metal).AddBox(new Vector3(MathF.Min(x, x1), 0f, z), new Vector3(0.08f, 1.05f, 0.08f), 0f, RailColor);
        }

        // One collider per stretch, a little thicker than the rail so a fast bus cannot tunnel through.
        kit.Solid("Railing", new Vector3(mid.X, 0.6f, z), new Vector3(x1 - x0, 1.2f, 0.5f));
    }

    private static void Bollards(CityKit kit, float x0, float x1, float z)
    {
        for (var x = x0 + 2f; x < x1 - 1f; x += 4f)
        {
            CityProps.Bollard(kit, CityGround.On(x, z - 0.4f));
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

    /// <summary>
    /// A bridge over the river on its avenue's hump: the deck and its girders, walkways a kerb above the road,
    /// railings and lamps, all on the ground's heights (the road itself is laid with the street grid).
    /// </summary>
    private static void Bridge(CityKit kit, float x)
    {
        const float deckHalfLength = CityGround.RampLength;
        const float railHalfLength = CityGrid.RiverHalfWidth + 6f;
        var centre = new Vector3(x, 0f, 0f);
        var plain = kit.Batch(centre, kit.Materials.Plain);
        var pavement = kit.Batch(centre, kit.Materials.Pavement);
        var metal = kit.Batch(centre, kit.Materials.Metal);

        // Deck slab under the road, with painted girders along both sides; it runs on under the ramps' ends,
        // where the ground hides what is below it.
        Slab(plain, x - BridgeHalfWidth, x + BridgeHalfWidth, -deckHalfLength, deckHalfLength, -0.02f, 1.08f, DeckColor);
        for (var side = -1; side <= 1; side += 2)
        {
            var edge = x + side * (BridgeHalfWidth - 0.15f);
            Slab(plain, edge - 0.15f, edge + 0.15f, -deckHalfLength, deckHalfLength, -0.1f, 1.3f, GirderColor);

            // Walkway a kerb above the road, and its kerb stones.
            var walk = x + side * (CityGrid.HalfRoad + 0.7f);
            Slab(pavement, walk - 0.7f, walk + 0.7f, -deckHalfLength, deckHalfLength, CityGround.KerbHeight, 0f, Color.White, sides: false);
            var kerb = x + side * (CityGrid.HalfRoad + 0.12f);
            Slab(plain, kerb - 0.12f, kerb + 0.12f, -deckHalfLength, deckHalfLength, 0.18f, 0.2f, StoneColor);

            // Railings with posts, and one solid collider along each side, tall enough to stop a bus at the crest.
            var railX = x + side * (BridgeHalfWidth - 0.3f);
            Slab(metal, railX - 0.06f, railX + 0.06f, -railHalfLength, railHalfLength, 1.1f, 0.1f, GirderColor, bottom: true);
            Slab(metal, railX - 0.03f, railX + 0.03f, -railHalfLength, railHalfLength, 0.63f, 0.06f, RailColor, bottom: true);
            // The rails draw the bridge's line from afar; its posts are fine parts.
            for (var z = -railHalfLength; z <= railHalfLength + 0.01f; z += 2f)
            {
                kit.FineBatch(new Vector3(railX, 0f, z), kit.Materials.Metal).AddBox(CityGround.On(railX, z), new Vector3(0.1f, 1.1f, 0.1f), 0f, RailColor);
            }

            var railTop = CityGround.BridgeRise + CityGround.KerbHeight + 1.2f;
            kit.Solid("BridgeRailing", new Vector3(railX, railTop / 2f, 0f), new Vector3(0.5f, railTop, railHalfLength * 2f));

            // Lamps on the railings.
            for (var z = -18f; z <= 18f; z += 18f)
            {
                CityProps.StreetLamp(kit, CityGround.On(railX - side * 0.3f, z), side > 0 ? 270f : 90f);
            }
        }

        // Two piers in the water, up to the deck's underside.
        for (var pz = -12f; pz <= 12f; pz += 24f)
        {
            var top = CityGround.BridgeDeck(pz) - 1.1f;
            var bottom = CityGrid.WaterLevel - 0.5f;
            plain.AddBox(new Vector3(x, bottom, pz), new Vector3(BridgeHalfWidth * 1.6f, top - bottom, 2.2f), 0f, StoneColor);
        }
    }

    /// <summary>
    /// A long slab along the bridge between x0 and x1 whose top follows the hump at <paramref name="top"/>
    /// above the road's surface, <paramref name="thickness"/> deep, in the road's own pieces.
    /// </summary>
    private static void Slab(CityMeshBatch batch, float x0, float x1, float z0, float z1, float top, float thickness, Color color, bool sides = true, bool bottom = false)
    {
        var pieces = (int)MathF.Ceiling((z1 - z0) / CityRoads.BridgePiece);
        var step = (z1 - z0) / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var a = z0 + (step * i);
            var b = a + step;
            var ya = CityGround.BridgeDeck(a) + top;
            var yb = CityGround.BridgeDeck(b) + top;
            batch.AddQuad(
                new Vector3(x0, ya, a), new Vector3(x0, yb, b), new Vector3(x1, yb, b), new Vector3(x1, ya, a),
                new Vector2(x0, a), new Vector2(x0, b), new Vector2(x1, b), new Vector2(x1, a), color);
            if (sides && thickness > 0f)
            {
                // West face seen from the west, east face from the east.
                batch.AddQuad(
                    new Vector3(x0, yb - thickness, b), new Vector3(x0, yb, b), new Vector3(x0, ya, a), new Vector3(x0, ya - thickness, a),
                    new Vector2(b, 0f), new Vector2(b, thickness), new Vector2(a, thickness), new Vector2(a, 0f), color);
                batch.AddQuad(
                    new Vector3(x1, ya - thickness, a), new Vector3(x1, ya, a), new Vector3(x1, yb, b), new Vector3(x1, yb - thickness, b),
                    new Vector2(a, 0f), new Vector2(a, thickness), new Vector2(b, thickness), new Vector2(b, 0f), color);
            }

            if (bottom && thickness > 0f)
            {
                batch.AddQuad(
                    new Vector3(x1, ya - thickness, a), new Vector3(x1, yb - thickness, b), new Vector3(x0, yb - thickness, b), new Vector3(x0, ya - thickness, a),
                    new Vector2(x1, a), new Vector2(x1, b), new Vector2(x0, b), new Vector2(x0, a), color);
            }
        }

        if (sides && thickness > 0f)
        {
            // The two ends.
            var y0 = CityGround.BridgeDeck(z0) + top;
            var y1 = CityGround.BridgeDeck(z1) + top;
            batch.AddWall(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0), y0 - thickness, y0, Vector2.Zero, new Vector2(x1 - x0, thickness), color);
            batch.AddWall(new Vector3(x1, 0f, z1), new Vector3(x0, 0f, z1), y1 - thickness, y1, Vector2.Zero, new Vector2(x1 - x0, thickness), color);
        }
    }
}
