using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Fuel stations: a pad beside a kerb lane with a canopy, pumps, a kiosk and a price pylon. The bus drives
/// up the driveway's kerb ramp over the sidewalk onto the pad; the trigger tagged "pumpparking" under the canopy is where it is put
/// while it refuels, and its child 0 carries the station's map item.
/// </summary>
internal static class CityFuelStations
{
    public const string PumpTag = "pumpparking";
    public const string MapItemName = "mapitem";

    /// <summary>Half the station's length along the road.</summary>
    public const float HalfLength = 16f;

    /// <summary>How deep the station reaches into the block from the back of the sidewalk.</summary>
    public const float Depth = 18f;

    private static readonly Color[] BrandColors =
    [
        Color.FromRgb(200, 40, 36), Color.FromRgb(30, 120, 60), Color.FromRgb(240, 180, 20), Color.FromRgb(30, 90, 170),
    ];

    /// <summary>The kerb lanes the stations open onto, one per district.</summary>
    public static readonly RoadSpot[] Spots =
    [
        new(RoadAxis.Street, 1, 0, 0.5f, false), // garden quarter, north side of street 1
        new(RoadAxis.Street, 6, 5, 0.5f, true), // downtown, south side of street 6
        new(RoadAxis.Avenue, 2, 2, 0.5f, true), // garden quarter by the river, east side of avenue 2
        new(RoadAxis.Street, 4, 1, 0.5f, false), // old town, north bank
    ];

    /// <summary>The station's footprint in the block (x/z), for the block builder to keep free.</summary>
    public static (Vector2 Min, Vector2 Max) Footprint(RoadSpot spot)
    {
        var c = spot.CentreLine;
        var a = c + spot.Forward * HalfLength + spot.Right * CityGrid.LotInset;
        var b = c - spot.Forward * HalfLength + spot.Right * (CityGrid.LotInset + Depth);
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)));
    }

    /// <summary>Reserves the frontage so no lamp or tree blocks the driveway.</summary>
    public static void Reserve(CityKit kit)
    {
        foreach (var spot in Spots)
        {
            var c = spot.CentreLine;
            var a = c + spot.Forward * (HalfLength + 2f) + spot.Right * CityGrid.HalfRoad;
            var b = c - spot.Forward * (HalfLength + 2f) + spot.Right * (CityGrid.LotInset + Depth);
            kit.KeepClear(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        }
    }

    public static void Build(CityKit kit, List<SceneObject> pumps)
    {
        var root = kit.Root.CreateChild("FuelStations");
        for (var i = 0; i < Spots.Length; i++)
        {
            pumps.Add(Station(kit, root, i, Spots[i]));
        }
    }

    private static SceneObject Station(CityKit kit, SceneObject root, int index, RoadSpot spot)
    {
        var station = root.CreateChild("FuelStation" + (index + 1));
        var f = spot.Forward;
        var r = spot.Right;
        var c = spot.CentreLine;
        var yaw = spot.Yaw;
        var brand = BrandColors[index % BrandColors.Length];
        var m = kit.Materials;

        // The pad over the lot and a driveway over the sidewalk, both drivable and on the navigation mesh.
        var padCentre = c + r * (CityGrid.LotInset + Depth / 2f);
        var padSize = AxisSize(spot, HalfLength * 2f, Depth);
        Floor(kit, m.Asphalt, padCentre, padSize, 0.01f);
        // The driveway itself (a ramp up from the road, then paved over the pavement) is part of the road's
        // kerb, where the ground drops for it.
        var driveCentre = c + r * (CityGrid.HalfRoad + CityGrid.SidewalkWidth / 2f);
        var driveSize = AxisSize(spot, CityGround.DrivewayHalfLength * 2f, CityGrid.SidewalkWidth + 0.4f);
        kit.Nav.AddRectangle(padCentre, padSize, 0f);
        kit.Nav.AddRectangle(driveCentre, driveSize, 0f);

        // The bay under the canopy, parallel to the road, facing the lane's driving direction.
        var bayCentre = c + r * (CityGrid.LotInset + 7f);
        var plain = kit.Batch(bayCentre, m.Plain);
        CityRoads.Flat(plain, bayCentre + r * 1.9f, f, 0.15f, 13f, 0.02f, Color.White);
        CityRoads.Flat(plain, bayCentre - r * 1.9f, f, 0.15f, 13f, 0.02f, Color.White);

        // Canopy on four posts.
        var canopyCentre = bayCentre + r * 1.5f;
        for (var a = -1; a <= 1; a += 2)
        {
            for (var b = -1; b <= 1; b += 2)
            {
                var post = canopyCentre + f * (a * 9f) + r * (b * 4.2f);
                plain.AddBox(post, new Vector3(0.4f, 5.2f, 0.4f), yaw, Color.FromRgb(220, 220, 224));
                kit.Solid("CanopyPost", post + new Vector3(0f, 2.6f, 0f), new Vector3(0.5f, 5.2f, 0.5f), yaw);
            }
        }

        plain.AddBox(canopyCentre + new Vector3(0f, 5.2f, 0f), new Vector3(10.5f, 0.5f, 22f), yaw, Color.FromRgb(238, 238, 240), bottom: true);
        plain.AddBox(canopyCentre + new Vector3(0f, 5.7f, 0f), new Vector3(10.7f, 0.6f, 22.2f), yaw, brand, bottom: true);
        kit.Batch(canopyCentre, m.Glow).AddBox(canopyCentre + new Vector3(0f, 5.15f, 0f), new Vector3(6f, 0.06f, 16f), yaw, Color.White, bottom: true);

        // Pump islands on the far side of the bay, clear of a bus standing in it.
        for (var p = -1; p <= 1; p++)
        {
            var island = bayCentre + r * 3.6f + f * (p * 5.5f);
            plain.AddBox(island, new Vector3(1.2f, 0.2f, 3.2f), yaw, Color.FromRgb(200, 196, 188));
            plain.AddBox(island + new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 1.7f, 1.0f), yaw, brand);
            kit.Batch(island, m.Glow).AddBox(island + new Vector3(0f, 1.3f, 0f) - r * 0.36f, new Vector3(0.02f, 0.35f, 0.6f), yaw, Color.White);
            kit.Solid("Pump", island + new Vector3(0f, 1f, 0f), new Vector3(1.2f, 2f, 3.2f), yaw);
        }

        // Kiosk at the back and a pylon by the road.
        var kioskCentre = c + r * (CityGrid.LotInset + Depth - 2.3f) - f * 8f;
        var k0 = kioskCentre - (f * 6f) - r * 2.1f;
        var k1 = kioskCentre + (f * 6f) + r * 2.1f;
        CityBuilding.Add(kit, new Vector2(MathF.Min(k0.X, k1.X), MathF.Min(k0.Z, k1.Z)), new Vector2(MathF.Max(k0.X, k1.X), MathF.Max(k0.Z, k1.Z)),
            CityBuilding.ShopFloorHeight, CityBuildingStyle.Market, new Vector2(-r.X, -r.Z), Color.FromRgb(232, 230, 222));
        var pylon = c + r * (CityGrid.LotInset + 1.2f) + f * (HalfLength - 1f);
        plain.AddBox(pylon, new Vector3(0.5f, 6.5f, 1.8f), yaw + 90f, Color.FromRgb(230, 230, 232));
        plain.AddBox(pylon + new Vector3(0f, 4.6f, 0f), new Vector3(0.6f, 1.8f, 1.9f), yaw + 90f, brand);
        kit.Batch(pylon, m.Glow).AddBox(pylon + new Vector3(0f, 2.6f, 0f), new Vector3(0.62f, 1.6f, 1.5f), yaw + 90f, Color.White);
        kit.Solid("Pylon", pylon + new Vector3(0f, 3.25f, 0f), new Vector3(0.8f, 6.5f, 2f), yaw + 90f);

        // The trigger's pose is where the bus is put, so it stands on the pad; its box sits above.
        var pump = kit.Trigger(station, "PumpParking", bayCentre, new Vector3(3.5f, 3f, 12f), spot.Rotation, PumpTag, new Vector3(0f, 1.5f, 0f));
        CityMapItems.Attach(pump.CreateChild(MapItemName), CityMapItems.Kind.FuelPump);
        return pump;
    }

    private static Vector2 AxisSize(RoadSpot spot, float along, float across) =>
        spot.Axis == RoadAxis.Avenue ? new Vector2(across, along) : new Vector2(along, across);

    private static void Floor(CityKit kit, Material material, Vector3 centre, Vector2 size, float y) =>
        kit.Batch(centre, material).AddFloor(centre.X - size.X / 2f, centre.Z - size.Y / 2f, centre.X + size.X / 2f, centre.Z + size.Y / 2f, y, Color.White);
}
