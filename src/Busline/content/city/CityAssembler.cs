using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Puts the city together in a fixed order, so the same seed always gives the same map.</summary>
internal sealed class CityAssembler
{
    /// <summary>How far along the road either side of a stop the kerb stays clear (bay and shelter).</summary>
    public const float StopClearance = 11f;

    private readonly CityKit kit;

    public CityAssembler(Scene scene) => kit = new CityKit(scene);

    public CityContent Assemble()
    {
        ReserveKerbs();
        CityFuelStations.Reserve(kit);

        var pumps = new List<SceneObject>();
        var water = new List<SceneObject>();
        var intersections = new List<SceneObject>();
        var over = new List<SceneObject>();

        CityGrass.Build(kit);
        CityRoads.Build(kit);
        CityRiver.Build(kit, water);
        CityFuelStations.Build(kit, pumps);
        CityBlocks.Build(kit);
        CityStreetFurniture.Build(kit);
        CitySignals.Build(kit, intersections);
        CityRoadWorks.Build(kit, over);

        var nav = kit.Nav.Build();
        kit.Scene.Engine.Navigation = nav;
        kit.Scene.Engine.Ground = CityGround.Instance;
        kit.Scenery.Flush(kit.SceneryRoot);
        kit.Root.AddComponent(new CityOcclusion(Buildings()));

        return new CityContent
        {
            Root = kit.Root,
            NavMesh = nav,
            Intersections = intersections,
            FuelPumps = pumps,
            TrafficLoops = CityTraffic.Loops(),
            Extent = Bounds.FromMinMax(
                new Vector3(CityGrid.MinX, CityGrid.WaterLevel - 1f, CityGrid.MinZ),
                new Vector3(CityGrid.MaxX, 80f, CityGrid.MaxZ)),
        };
    }

    /// <summary>The footprints and heights of the solid buildings (and the clock tower): what hides the city from the street.</summary>
    private List<(Vector2 Min, Vector2 Max, float Height)> Buildings()
    {
        var result = new List<(Vector2 Min, Vector2 Max, float Height)>();
        var solids = kit.SolidRoot.Transform;
        for (var i = 0; i < solids.ChildCount; i++)
        {
            var solid = solids.GetChild(i).SceneObject;
            if (solid.Name is not ("Building" or "ClockTower") || solid.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }

            var c = solid.Transform.Position + box.Center;
            var half = box.Size / 2f;
            result.Add((new Vector2(c.X - half.X, c.Z - half.Z), new Vector2(c.X + half.X, c.Z + half.Z), c.Y + half.Y));
        }

        return result;
    }

    /// <summary>Keeps the kerbs of every stop and start point free of lamps and trees.</summary>
    private void ReserveKerbs()
    {
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            foreach (var stop in LevelRoutes.Stops(level))
            {
                Reserve(stop, StopClearance);
            }

            Reserve(LevelRoutes.Start(level), 8f);
        }
    }

    private void Reserve(RoadSpot spot, float halfLength)
    {
        var c = spot.CentreLine;
        var a = c + spot.Forward * halfLength + spot.Right * CityGrid.HalfRoad;
        var b = c - spot.Forward * halfLength + spot.Right * (CityGrid.LotInset + 0.5f);
        kit.KeepClear(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }
}
