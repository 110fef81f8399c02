using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The roadside animals of the level scene, under "Animals": dogs and a cat in the two parks, ducks on the
/// river's north promenade and pigeons on the market square. Their paths ("Paths/…", children "p0"..) keep
/// to park paths, promenade and square; none crosses a road, so no animal walks in front of the bus.
/// </summary>
public static class CityAnimals
{
    public const string RootName = "Animals";

    private const float ParkFloor = 0.03f;
    private const float SquareFloor = CityGround.KerbHeight;

    public static SceneObject Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(RootName);
        var paths = root.CreateChild("Paths");
        var models = new AnimalModels();
        const AnimalWaypointEvents.Act none = AnimalWaypointEvents.Act.None;
        const AnimalWaypointEvents.Act eat = AnimalWaypointEvents.Act.Eat;
        const AnimalWaypointEvents.Act idle = AnimalWaypointEvents.Act.Idle;

        // The garden quarter's park: a dog trots the east path to the hedge and back, sniffing at the far end.
        var park1 = Centre(CityBlocks.Parks[0], ParkFloor);
        var east = Path(paths, "ParkEastPath", park1, [new(8.5f, 0f, 1f), new(16f, 0f, 1f), new(24f, 0f, 1.2f), new(LotHalf(CityBlocks.Parks[0]).X - 4f, 0f, 1f)]);
        Walk(root, "Dog1", AnimalKind.Dog, models, east, 0, SplineLoopMode.PingPong, [idle, none, none, eat]);

        // Downtown's park: a dog on the north path, a cat round the fountain.
        var park2 = Centre(CityBlocks.Parks[1], ParkFloor);
        var north = Path(paths, "ParkNorthPath", park2, [new(-1f, 0f, 8.5f), new(-1.2f, 0f, 16f), new(-1f, 0f, LotHalf(CityBlocks.Parks[1]).Y - 4f)]);
        Walk(root, "Dog2", AnimalKind.Dog, models, north, 1, SplineLoopMode.PingPong, [none, none, eat]);
        var ring = Path(paths, "FountainRing", park2, [new(8.8f, 0f, -8.8f), new(8.8f, 0f, 8.8f), new(-8.8f, 0f, 8.8f), new(-8.8f, 0f, -8.8f)]);
        Walk(root, "Cat", AnimalKind.Cat, models, ring, 0, SplineLoopMode.Loop, [none, idle, none, none]);

        // Ducks on the north promenade between avenues 1 and 2: two dabble along the water, one rests.
        // On the promenade's grass, at the ground's own height there.
        var promenade = CityGround.On((CityGrid.AvenueX(1) + CityGrid.AvenueX(2)) / 2f, CityGrid.RiverHalfWidth + 2.6f);
        var bank = Path(paths, "Promenade", promenade, [new(-26f, 0f, 0f), new(-12f, 0f, 0.3f), new(0f, 0f, -0.2f), new(12f, 0f, 0.2f), new(26f, 0f, 0f)]);
        Walk(root, "Duck1", AnimalKind.Duck, models, bank, 0, SplineLoopMode.PingPong, [none, none, eat, none, idle]);
        Walk(root, "Duck2", AnimalKind.Duck, models, bank, 3, SplineLoopMode.PingPong, [idle, eat, none, none, none]);
        Stand(root, "Duck3", AnimalKind.Duck, models, promenade + new Vector3(6f, 0f, 0.6f), 70f, eating: true);

        // Pigeons on the market square, between the clock tower and the stalls.
        var square = Centre(CityBlocks.MarketSquare, SquareFloor);
        var patch = Path(paths, "SquarePatch", square, [new(9f, 0f, -2f), new(11f, 0f, 0f), new(9f, 0f, 2f), new(7.5f, 0f, 0f)]);
        Walk(root, "Pigeon1", AnimalKind.Pigeon, models, patch, 0, SplineLoopMode.Loop, [eat, none, idle, none]);
        Stand(root, "Pigeon2", AnimalKind.Pigeon, models, square + new Vector3(-9f, 0f, 3f), 40f, eating: true);
        Stand(root, "Pigeon3", AnimalKind.Pigeon, models, square + new Vector3(-10f, 0f, -2.5f), 200f, eating: true);
        Stand(root, "Pigeon4", AnimalKind.Pigeon, models, square + new Vector3(0.5f, 0f, -9.5f), 120f, eating: false);
        return root;
    }

    private static Vector3 Centre((int Column, int Row) block, float y)
    {
        var min = CityGrid.LotMin(block.Column, block.Row);
        var max = CityGrid.LotMax(block.Column, block.Row);
        return new Vector3((min.X + max.X) / 2f, y, (min.Y + max.Y) / 2f);
    }

    private static Vector2 LotHalf((int Column, int Row) block) =>
        (CityGrid.LotMax(block.Column, block.Row) - CityGrid.LotMin(block.Column, block.Row)) / 2f;

    private static SceneObject Path(SceneObject paths, string name, Vector3 origin, Vector3[] points)
    {
        var path = paths.CreateChild(name);
        for (var i = 0; i < points.Length; i++)
        {
            path.CreateChild("p" + i).Transform.Position = origin + points[i];
        }

        return path;
    }

    private static void Walk(SceneObject root, string name, AnimalKind kind, AnimalModels models, SceneObject path, int start, SplineLoopMode mode, AnimalWaypointEvents.Act[] acts)
    {
        var at = path.GetChild(start).Transform.Position;
        var next = path.GetChild(Math.Min(start + 1, path.Transform.ChildCount - 1)).Transform.Position;
        var dir = next - at;
        var yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        var animal = AnimalBuilder.Animal(root, name, kind, models, at, yaw);
        AnimalBuilder.Walker(animal, path, start, mode, acts);
        AnimalBuilder.Behaviour(animal, walking: true, idle: false, eating: false);
    }

    private static void Stand(SceneObject root, string name, AnimalKind kind, AnimalModels models, Vector3 at, float yaw, bool eating)
    {
        var animal = AnimalBuilder.Animal(root, name, kind, models, at, yaw);
        AnimalBuilder.Behaviour(animal, walking: false, idle: !eating, eating: eating);
    }
}
