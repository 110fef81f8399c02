using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// One axis-aligned building: facades with windows (uv in whole windows so none is cut at a corner), a
/// shop front on the street side where the style has shops, a flat or pitched roof with details, and a
/// solid collider over its whole footprint and height.
/// </summary>
internal static class CityBuilding
{
    public const float ShopFloorHeight = 3.6f;

    private static readonly Color[] AwningColors =
    [
        Color.FromRgb(178, 42, 42), Color.FromRgb(40, 120, 70), Color.FromRgb(36, 84, 150),
        Color.FromRgb(214, 126, 30), Color.FromRgb(226, 208, 160), Color.FromRgb(120, 50, 110),
    ];

    private static readonly Color[] PitchedRoofColors =
    [
        Color.FromRgb(150, 70, 48), Color.FromRgb(120, 60, 44), Color.FromRgb(78, 80, 88), Color.FromRgb(104, 96, 90),
    ];

    private static readonly Color[] FlatRoofColors =
    [
        Color.FromRgb(92, 90, 88), Color.FromRgb(130, 128, 122), Color.FromRgb(150, 140, 120), Color.FromRgb(70, 74, 80),
        Color.FromRgb(110, 120, 110),
    ];

    /// <summary>Adds the building; <paramref name="front"/> is the outward normal of its street face.</summary>
    /// <remarks>
    /// With <paramref name="baseY"/> above 0 this is an upper tier standing on a lower building: no shop
    /// front and no collider of its own (the lower building's covers it).
    /// </remarks>
    public static void Add(CityKit kit, Vector2 min, Vector2 max, float height, CityBuildingStyle style, Vector2 front, Color wall, float baseY = 0f)
    {
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var m = kit.Materials;
        var upper = style switch
        {
            CityBuildingStyle.Tower => m.FacadeTower,
            CityBuildingStyle.Market => m.FacadeWide,
            _ => m.FacadeSmall,
        };
        var shops = style is CityBuildingStyle.OldTown or CityBuildingStyle.Market;
        var shopFront = baseY == 0f && (shops || (style == CityBuildingStyle.Tower && kit.Random.Next(2) == 0));

        Span<(Vector3 Left, Vector3 Right, Vector2 Normal)> faces =
        [
            (new Vector3(min.X, 0f, min.Y), new Vector3(max.X, 0f, min.Y), new Vector2(0f, -1f)),
            (new Vector3(max.X, 0f, max.Y), new Vector3(min.X, 0f, max.Y), new Vector2(0f, 1f)),
            (new Vector3(min.X, 0f, max.Y), new Vector3(min.X, 0f, min.Y), new Vector2(-1f, 0f)),
            (new Vector3(max.X, 0f, min.Y), new Vector3(max.X, 0f, max.Y), new Vector2(1f, 0f)),
        ];

        var facade = kit.Batch(centre, upper);
        var wide = kit.Batch(centre, m.FacadeWide);
        foreach (var (left, right, normal) in faces)
        {
            var width = Vector3.Distance(left, right);
            var isFront = Vector2.Dot(normal, front) > 0.5f;
            var bottom = baseY;
            if (isFront && shopFront)
            {
                // Shop windows at street level in a darker band of the wall colour.
                var shop = new Vector2(kit.Random.Next(64) * m.FacadeWide.TextureScale.X, 0f);
                wide.AddWall(left, right, 0f, ShopFloorHeight, shop, shop + new Vector2(WholeWindows(width, m.FacadeWide.TextureScale.X), m.FacadeWide.TextureScale.Y), CityProps.Shade(wall, 0.75f));
                bottom = ShopFloorHeight;
                if (style != CityBuildingStyle.Tower && kit.Random.Next(3) != 0)
                {
                    Awning(kit, left, right, normal);
                }
            }

            // Start each wall at a random whole window, so lit windows do not repeat from house to house.
            var scale = upper.TextureScale;
            var origin = new Vector2(kit.Random.Next(64) * scale.X, kit.Random.Next(64) * scale.Y);
            facade.AddWall(left, right, bottom, height, origin,
                origin + new Vector2(WholeWindows(width, scale.X), WholeWindows(height - bottom, scale.Y)), wall);
        }

        var pitched = style is CityBuildingStyle.OldTown or CityBuildingStyle.Garden && kit.Random.Next(5) != 0;
        if (pitched)
        {
            PitchedRoof(kit, min, max, height, wall);
        }
        else
        {
            FlatRoof(kit, min, max, height, wall, style == CityBuildingStyle.Tower);
        }

        if (baseY == 0f)
        {
            var size = new Vector3(max.X - min.X, height, max.Y - min.Y);
            kit.Solid("Building", centre + new Vector3(0f, height / 2f, 0f), size);
        }
    }

    /// <summary>The uv extent that fits a whole number of texture repeats over <paramref name="length"/> metres.</summary>
    private static float WholeWindows(float length, float repeat) => MathF.Max(1f, MathF.Round(length / repeat)) * repeat;

    private static void Awning(CityKit kit, Vector3 left, Vector3 right, Vector2 normal)
    {
        var n = new Vector3(normal.X, 0f, normal.Y);
        var along = Vector3.Normalize(right - left);
        var inset = along * 0.4f;
        var color = AwningColors[kit.Random.Next(AwningColors.Length)];
        var batch = kit.FixtureBatch((left + right) / 2f, kit.Materials.Plain);
        var top = new Vector3(0f, 3.3f, 0f);
        var low = new Vector3(0f, 2.7f, 0f);
        var l = left + inset;
        var r = right - inset;

        // Seen from the street the slope runs from the wall (far, high) to the edge (near, low).
        batch.AddQuad(l + n * 1.7f + low, l + top, r + top, r + n * 1.7f + low, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color);
        batch.AddQuad(r + n * 1.7f + low, r + top, l + top, l + n * 1.7f + low, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, CityProps.Shade(color, 0.7f));
        batch.AddWall(l + n * 1.7f, r + n * 1.7f, 2.35f, 2.7f, Vector2.Zero, Vector2.One, CityProps.Shade(color, 0.9f));

        // The cloth from the wall to its valance: cameras stay in front of it.
        var box = Bounds.FromMinMax(Vector3.Min(l, r) + new Vector3(0f, 2.35f, 0f), Vector3.Max(l, r) + new Vector3(0f, 3.3f, 0f));
        box.Encapsulate(l + n * 1.7f + new Vector3(0f, 2.35f, 0f));
        box.Encapsulate(r + n * 1.7f + new Vector3(0f, 2.35f, 0f));
        kit.CameraBlockers.Add(box);
    }

    private static void FlatRoof(CityKit kit, Vector2 min, Vector2 max, float height, Color wall, bool tower)
    {
        var centre = new Vector3((min.X + max.X) / 2f, height, (min.Y + max.Y) / 2f);
        var plain = kit.Batch(centre, kit.Materials.Plain);
        plain.AddFloor(min.X, min.Y, max.X, max.Y, height, FlatRoofColors[kit.Random.Next(FlatRoofColors.Length)]);
        var rim = CityProps.Shade(wall, 0.8f);
        var w = max.X - min.X;
        var d = max.Y - min.Y;
        // From the street only the parapet's outside shows: its top and inside are fixtures, gone with distance.
        plain.AddParapet(min, max, height, 0.7f, 0.3f, rim, inside: false);
        kit.FixtureBatch(centre, kit.Materials.Plain).AddParapet(min, max, height, 0.7f, 0.3f, rim, outside: false);

        // Roof clutter: air-conditioning units, a stair hut, sometimes a water tank. The small pieces are
        // detail: from the street they only show on low roofs close by.
        var clutter = kit.DetailBatch(centre, kit.Materials.Plain);
        var units = 1 + kit.Random.Next(3);
        for (var i = 0; i < units; i++)
        {
            var p = new Vector3(kit.Range(min.X + 2f, max.X - 2f), height, kit.Range(min.Y + 2f, max.Y - 2f));
            clutter.AddBox(p, new Vector3(kit.Range(1.2f, 2.5f), kit.Range(0.8f, 1.6f), kit.Range(1.2f, 2.5f)), 0f, Color.FromRgb(170, 172, 174));
        }

        if (tower)
        {
            var p = centre + new Vector3(w * 0.2f, 0f, -d * 0.15f);
            plain.AddBox(p, new Vector3(w * 0.35f, 3.5f, d * 0.3f), 0f, rim);
            if (kit.Random.Next(2) == 0)
            {
                clutter.AddCylinder(centre + new Vector3(-w * 0.2f, 3.5f, d * 0.2f), 0.12f, 9f, 5, Color.FromRgb(200, 200, 204));
            }
        }
        else if (kit.Random.Next(3) == 0 && w > 8f && d > 8f)
        {
            var p = centre + new Vector3(-w * 0.25f, 0f, d * 0.2f);
            clutter.AddBox(p, new Vector3(0.2f, 1.4f, 0.2f), 0f, Color.FromRgb(60, 50, 40));
            clutter.AddCylinder(p + new Vector3(0f, 1.4f, 0f), 1.1f, 1.8f, 10, Color.FromRgb(130, 96, 64));
            clutter.AddCone(p + new Vector3(0f, 3.2f, 0f), 1.2f, 0.6f, 10, Color.FromRgb(90, 70, 50));
        }
    }

    private static void PitchedRoof(CityKit kit, Vector2 min, Vector2 max, float height, Color wall)
    {
        const float overhang = 0.35f;
        var color = PitchedRoofColors[kit.Random.Next(PitchedRoofColors.Length)];
        var centre = new Vector3((min.X + max.X) / 2f, height, (min.Y + max.Y) / 2f);
        var plain = kit.Batch(centre, kit.Materials.Plain);
        var alongX = max.X - min.X >= max.Y - min.Y;
        var span = alongX ? max.Y - min.Y : max.X - min.X;
        var rise = span * 0.38f;
        var y0 = height;
        var y1 = height + rise;
        var gable = CityProps.Shade(wall, 0.92f);
        if (alongX)
        {
            var zm = centre.Z;
            var x0 = min.X - overhang;
            var x1 = max.X + overhang;
            var z0 = min.Y - overhang;
            var z1 = max.Y + overhang;

            // South slope (seen from the south: eave low and near, ridge high and far), then the north slope.
            plain.AddQuad(new Vector3(x0, y0, z0), new Vector3(x0, y1, zm), new Vector3(x1, y1, zm), new Vector3(x1, y0, z0),
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color);
            plain.AddQuad(new Vector3(x1, y0, z1), new Vector3(x1, y1, zm), new Vector3(x0, y1, zm), new Vector3(x0, y0, z1),
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, CityProps.Shade(color, 0.85f));
            plain.AddTriangle(new Vector3(min.X, y0, max.Y), new Vector3(min.X, y1, zm), new Vector3(min.X, y0, min.Y), gable);
            plain.AddTriangle(new Vector3(max.X, y0, min.Y), new Vector3(max.X, y1, zm), new Vector3(max.X, y0, max.Y), gable);
        }
        else
        {
            var xm = centre.X;
            var x0 = min.X - overhang;
            var x1 = max.X + overhang;
            var z0 = min.Y - overhang;
            var z1 = max.Y + overhang;
            plain.AddQuad(new Vector3(x0, y0, z1), new Vector3(xm, y1, z1), new Vector3(xm, y1, z0), new Vector3(x0, y0, z0),
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color);
            plain.AddQuad(new Vector3(x1, y0, z0), new Vector3(xm, y1, z0), new Vector3(xm, y1, z1), new Vector3(x1, y0, z1),
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, CityProps.Shade(color, 0.85f));
            plain.AddTriangle(new Vector3(min.X, y0, min.Y), new Vector3(xm, y1, min.Y), new Vector3(max.X, y0, min.Y), gable);
            plain.AddTriangle(new Vector3(max.X, y0, max.Y), new Vector3(xm, y1, max.Y), new Vector3(min.X, y0, max.Y), gable);
        }

        // A chimney on most houses.
        if (kit.Random.Next(3) != 0)
        {
            var p = new Vector3(kit.Range(min.X + 1.5f, max.X - 1.5f), y0 + rise * 0.5f, kit.Range(min.Y + 1.5f, max.Y - 1.5f));
            plain.AddBox(p, new Vector3(0.7f, rise * 0.5f + 1.2f, 0.7f), 0f, Color.FromRgb(120, 74, 58));
        }
    }
}
