using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Traffic;

[Collection("GameStatics")]
public class TurnIndicatorTests
{
    /// <summary>
    /// A car built like the city's on a path 60 m north, a quarter circle to the given side and 60 m on: it
    /// blinks on that side only, from shortly before the bend until it is through, and not on the straights.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_car_blinks_on_the_side_it_turns_to_around_a_bend_and_not_on_the_straights(int side)
    {
        SceneObject car = null!;
        using var host = SignalFixture.Host(scene =>
        {
            var path = scene.CreateObject("path");
            var points = new List<Vector3> { new(0f, 0f, -60f) };
            for (var k = 0; k <= 4; k++)
            {
                var a = MathF.PI / 2f * k / 4f;
                points.Add(new Vector3(side * 5.5f * (1f - MathF.Cos(a)), 0f, 5.5f * MathF.Sin(a)));
            }

            points.Add(new Vector3(side * 65.5f, 0f, 5.5f));
            for (var k = 0; k < points.Count; k++)
            {
                path.CreateChild("p" + k).Transform.Position = points[k];
            }

            car = TrafficCarBuilder.Car(scene.CreateObject("cars"), "car", TrafficCarKind.Sedan, TrafficCarModels.Paints[0], new TrafficCarModels(), turningWheels: false);
            car.Transform.SetPositionAndRotation(points[0], Quaternion.Identity);
            car.AddComponent(new SplineMover { Path = path, StartOnStart = true, MoveToPath = false, Speed = 8f });
        });
        var lamps = car.GetComponent<TurnIndicators>()!;
        var shown = new HashSet<int>();
        void Watch(double seconds)
        {
            shown.Clear();
            for (var f = 0; f < seconds * 60; f++)
            {
                host.RunFrame();
                shown.Add(lamps.Showing);
            }
        }

        Watch(2);
        Assert.Equal([0], shown);

        Assert.True(host.RunUntil(() => car.Transform.Position.Z > -15f, 600));
        Watch(1.4);
        Assert.Equal(new[] { 0, side }.Order(), shown.Order());
        Assert.Equal(side, lamps.Signalling);

        // The lit pair is on the side of the bend: the car heads north, so right is east.
        Assert.True(host.RunUntil(() => lamps.Showing != 0, 60));
        var lit = car.FindChild(side > 0 ? "IndicatorRight" : "IndicatorLeft")!;
        Assert.True(lit.ActiveSelf);
        Assert.False(car.FindChild(side > 0 ? "IndicatorLeft" : "IndicatorRight")!.ActiveSelf);
        Assert.Equal(side, MathF.Sign(lit.GetChild(0).Transform.Position.X - car.Transform.Position.X));

        Assert.True(host.RunUntil(() => MathF.Abs(car.Transform.Position.X) > 20f, 600));
        Watch(1);
        Assert.Equal([0], shown);
    }
}
