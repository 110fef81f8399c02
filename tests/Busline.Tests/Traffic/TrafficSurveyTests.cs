using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Traffic;

[Collection("GameStatics")]
public class TrafficSurveyTests
{
    /// <summary>
    /// Four spline cars in a row on a straight road, a camera behind them whose view ends 60 m on: the
    /// leader halts where it leaves the view and the other three queue behind it, each stopped by the car
    /// in front. None of them stands for a lamp, so none counts as standing still, however long the wait.
    /// </summary>
    [Fact]
    public void A_queue_behind_a_car_held_out_of_sight_is_not_standing_still()
    {
        SceneObject cars = null!;
        using var host = SignalFixture.Host(scene =>
        {
            var path = scene.CreateObject("path");
            float[] zs = [0f, 10f, 20f, 30f, 400f];
            for (var k = 0; k < zs.Length; k++)
            {
                path.CreateChild("p" + k).Transform.Position = new Vector3(0f, 0f, zs[k]);
            }

            cars = scene.CreateObject("cars");
            var models = new TrafficCarModels();
            for (var k = 0; k < 4; k++)
            {
                var car = TrafficCarBuilder.Car(cars, "car" + k, TrafficCarKind.Sedan, TrafficCarModels.Paints[k], models, turningWheels: true);
                car.Transform.SetPositionAndRotation(new Vector3(0f, 0f, zs[k]), Quaternion.Identity);
                TrafficCarBuilder.Spline(car, TrafficCarKind.Sedan, path, k);
                car.GetComponent<SplineMover>()!.LoopMode = SplineLoopMode.Once;
            }

            var camera = scene.CreateObject("camera");
            camera.Transform.Position = new Vector3(0f, 4f, -20f);
            camera.AddComponent(new Camera { Far = 80f });
        });

        var survey = new TrafficSurvey(host.Engine, cars);
        for (var i = 0; i < 60 * 30; i++)
        {
            host.RunFrame();
            survey.Sample();
        }

        var stopped = 0;
        for (var k = 0; k < 3; k++)
        {
            stopped += cars.GetChild(k).GetComponent<TrafficController>()!.ismoving ? 0 : 1;
        }

        Assert.True(cars.GetChild(3).GetComponent<TrafficController>()!.OutOfSight, "the leader is held out of sight");
        Assert.Equal(3, stopped);
        Assert.InRange(survey.Figures.LongestStandstill, 0.0, 2.0);
    }
}
