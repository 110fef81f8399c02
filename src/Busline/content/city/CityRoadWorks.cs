using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Road works: a kerb lane closed over part of a span, fenced off with barriers and cone tapers. Every
/// barrier and cone is solid and tagged "over", so touching one ends the run; the closed lane is cut out
/// of the navigation mesh so the route line leads round it on the other lane.
/// </summary>
internal static class CityRoadWorks
{
    public const string OverTag = "over";

    /// <summary>Where the works are: the closed lane and the middle of the closure.</summary>
    public static readonly RoadSpot[] Sites =
    [
        new(RoadAxis.Avenue, 0, 5, 0.5f, true),
        new(RoadAxis.Street, 7, 5, 0.5f, true),
        new(RoadAxis.Street, 1, 2, 0.5f, false),
    ];

    /// <summary>Half the closure's length along the road, tapers included.</summary>
    public const float HalfLength = 15f;

    private static readonly Color BarrierRed = Color.FromRgb(210, 40, 30);
    private static readonly Color BarrierWhite = Color.FromRgb(240, 240, 236);
    private static readonly Color ConeOrange = Color.FromRgb(255, 110, 20);

    public static void Build(CityKit kit, List<SceneObject> overObjects)
    {
        var root = kit.Root.CreateChild("RoadWorks");
        var first = overObjects.Count;
        for (var i = 0; i < Sites.Length; i++)
        {
            Site(kit, root.CreateChild("RoadWorks" + (i + 1)), Sites[i], overObjects);
        }

        // The bus stop service hears trigger contacts: a thin trigger skin round every barrier and cone
        // is what makes touching one end the run, while the solid box stops the bus.
        for (var i = first; i < overObjects.Count; i++)
        {
            var solid = overObjects[i];
            var box = solid.GetComponent<BoxCollider>()!;
            var skin = solid.CreateChild("touch");
            skin.Tag = OverTag;
            skin.AddComponent(new BoxCollider { IsTrigger = true, Size = box.Size + new Vector3(0.4f, 2f, 0.4f), Center = new Vector3(0f, 1f, 0f) });
        }
    }

    private static void Site(CityKit kit, SceneObject site, RoadSpot spot, List<SceneObject> overObjects)
    {
        var c = spot.CentreLine;
        var f = spot.Forward;
        var r = spot.Right;
        var yaw = spot.Yaw;
        var plain = kit.FixtureBatch(c, kit.Materials.Plain);

        // Dug-up surface, a spoil heap and a warning sign inside the fence.
        var dig = c + r * 2.8f;
        CityRoads.Flat(plain, dig, f, 3.2f, 16f, 0.015f, Color.FromRgb(96, 74, 54));
        plain.AddCone(dig + f * 3f, 1.4f, 1.1f, 9, Color.FromRgb(120, 92, 64));
        plain.AddBox(dig - f * 4f + r * 0.6f, new Vector3(1.6f, 0.5f, 2.4f), yaw, Color.FromRgb(230, 180, 30));
        var sign = c + r * 4.2f - f * (HalfLength + 4f);
        plain.AddBox(sign, new Vector3(0.08f, 1.4f, 0.08f), yaw, Color.FromRgb(90, 90, 94));
        plain.AddBox(sign + new Vector3(0f, 1.4f, 0f), new Vector3(0.9f, 0.8f, 0.06f), yaw, ConeOrange);

        // Barriers along the lane's inner edge; each panel is its own solid.
        const float inner = 0.7f;
        for (var s = -HalfLength + 5f; s <= HalfLength - 5f + 0.01f; s += 2.5f)
        {
            var p = c + r * inner + f * s;
            Barrier(kit, plain, site, p, yaw, overObjects);
        }

        // Cone tapers at both ends, from the kerb to the barrier line.
        for (var end = -1; end <= 1; end += 2)
        {
            for (var k = 0; k <= 4; k++)
            {
                var t = k / 4f;
                var across = CityGrid.HalfRoad - 0.6f - t * (CityGrid.HalfRoad - 0.6f - inner);
                var p = c + r * across + f * (end * (HalfLength - 5f * t));
                plain.AddCone(p, 0.22f, 0.75f, 8, ConeOrange);
                plain.AddCylinder(p + new Vector3(0f, 0.35f, 0f), 0.15f, 0.12f, 8, BarrierWhite, cap: false);
                overObjects.Add(kit.Solid("Cone", p + new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.8f, 0.5f), yaw, site, OverTag));
            }
        }

        // The route line must not lead through the closed lane, nor so close to the barriers that a bus
        // on it would touch them: the cut reaches past the centre line by more than half a bus width.
        const float pastCentre = 1.6f;
        var closed = c + r * ((CityGrid.HalfRoad - pastCentre) / 2f);
        var along = 2f * HalfLength + 2f;
        var width = CityGrid.HalfRoad + pastCentre;
        var size = spot.Axis == RoadAxis.Avenue ? new Vector2(width, along) : new Vector2(along, width);
        kit.Nav.AddRectangle(closed, size, 0f, NavMeshBuilder.NotWalkableArea);
    }

    private static void Barrier(CityKit kit, CityMeshBatch plain, SceneObject site, Vector3 p, float yaw, List<SceneObject> overObjects)
    {
        // Feet, then a striped panel: alternate red and white blocks along it.
        var rotation = MathUtil.Euler(0f, yaw, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        for (var k = -1; k <= 1; k += 2)
        {
            plain.AddBox(p + along * (k * 1.0f), new Vector3(0.5f, 0.12f, 0.25f), yaw, Color.FromRgb(60, 60, 60));
            plain.AddBox(p + along * (k * 1.0f), new Vector3(0.06f, 1.0f, 0.06f), yaw, BarrierWhite);
        }

        for (var b = 0; b < 4; b++)
        {
            var piece = p + along * (-0.9f + 0.6f * b) + new Vector3(0f, 0.6f, 0f);
            plain.AddBox(piece, new Vector3(0.08f, 0.35f, 0.6f), yaw, b % 2 == 0 ? BarrierRed : BarrierWhite);
        }

        overObjects.Add(kit.Solid("Barrier", p + new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 1f, 2.4f), yaw, site, OverTag));
    }
}
