using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The city's traffic in the level scene, under "Traffic": the waypoint paths of the block loops
/// ("Paths/LoopN", children "p0".. in driving order) and the cars on them. Every other loop carries one
/// navigation car; the loops between them carry spline cars, three a loop, spaced a third of a loop apart, so
/// that they can queue three deep at a red lamp. Models
/// and colours go round in turn, so neighbours differ; every fourth car counts the bus's touches and burns.
/// </summary>
public static class TrafficBuilder
{
    public const string RootName = "Traffic";

    /// <summary>Spline cars on each loop that carries them.</summary>
    public const int SplineCarsPerLoop = 3;

    /// <summary>Builds the traffic; returns the root object.</summary>
    public static SceneObject Build(Scene scene, CityContent city)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(city);
        var root = scene.CreateObject(RootName);
        root.AddComponent<TraficCarManager>();
        var paths = root.CreateChild("Paths");
        var cars = root.CreateChild("Cars");
        var models = new TrafficCarModels();
        var roadMask = city.NavMesh.GetAreaMask("Walkable");
        var kinds = Enum.GetValues<TrafficCarKind>();
        var n = 0;
        for (var i = 0; i < city.TrafficLoops.Count; i++)
        {
            var loop = city.TrafficLoops[i];
            var path = paths.CreateChild("Loop" + i);
            for (var k = 0; k < loop.Count; k++)
            {
                path.CreateChild("p" + k).Transform.Position = loop[k];
            }

            if (i % 2 == 0)
            {
                var kind = kinds[n % kinds.Length];
                var car = Place(cars, "NavCar" + i, kind, models, n, loop, 4, turningWheels: false);
                TrafficCarBuilder.Navigation(car, kind, path, 4, roadMask);
                Decorate(car, n);
                n++;
            }
            else
            {
                for (var k = 0; k < SplineCarsPerLoop; k++)
                {
                    var kind = kinds[n % kinds.Length];
                    var at = (4 + k * loop.Count / SplineCarsPerLoop) % loop.Count;
                    var car = Place(cars, $"SplineCar{i}_{k}", kind, models, n, loop, at, turningWheels: true);
                    TrafficCarBuilder.Spline(car, kind, path, at);
                    Decorate(car, n);
                    n++;
                }
            }
        }

        return root;
    }

    private static SceneObject Place(SceneObject parent, string name, TrafficCarKind kind, TrafficCarModels models, int n, IReadOnlyList<Vector3> loop, int at, bool turningWheels)
    {
        var paint = TrafficCarModels.Paints[(n * 3) % TrafficCarModels.Paints.Length];
        var car = TrafficCarBuilder.Car(parent, name, kind, paint, models, turningWheels);
        var from = loop[at];
        var to = loop[(at + 1) % loop.Count];
        car.Transform.SetPositionAndRotation(from, MathUtil.LookRotation(to - from));
        return car;
    }

    private static void Decorate(SceneObject car, int n)
    {
        if (n % 4 == 1)
        {
            car.AddComponent<EnemyCars>();
        }
    }
}
