/*
 * Exercises checkparking in a small hand-built scene instead of the real level. Host registers a
 * scene with a bay of corner triggers, a car parked well away from it and the interface objects
 * the script drives, then loads it and runs one frame. The tests teleport the car by writing its
 * position, run frames so that physics reports the contacts, and read the bar, the controls and
 * the completion dialog. Host resets the shared game statics before building, so a run does not
 * depend on an earlier test.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Level;

[Collection("GameStatics")]
public class ParkingEvaluationTests
{
    /// <summary>A vehicle with the evaluation inside a bay of four corner triggers (corner → its holder → bay).</summary>
    private static HeadlessHost Host(int corners = 4)
    {
        // Has to come before the host is built, because the scene's components start against these
        // statics.
        GameStatics.ResetAll();
        var host = new HeadlessHost(e => e.Scenes.Register("park", scene =>
        {
            scene.CreateObject("Constants").AddComponent<Constants>();
            var ui = scene.CreateObject("Ui");
            var bar = ui.CreateChild("Bar");
            bar.AddComponent<UiImage>().FillAmount = 0f;
            var controls = ui.CreateChild("Controls");
            var complete = ui.CreateChild("Complete");
            complete.SetActive(false);
            var outcome = scene.CreateObject("Outcome").AddComponent(new GameCompleteScript { LevelCompDialog = complete });
            var panel = scene.CreateObject("Panel").AddComponent<GameControl>();

            var bay = scene.CreateObject("Bay");
            for (var k = 0; k < corners; k++)
            {
                var holder = bay.CreateChild("corner" + k);
                var trigger = holder.CreateChild("trigger");
                trigger.Tag = "park" + (k + 1);
                // Corners 0 to 3 land at (-3, -3), (3, -3), (-3, 3) and (3, 3) in x and z. With a
                // size of 2 a trigger reaches from 2 to 4 units out on both axes.
                trigger.Transform.Position = new Vector3(k % 2 == 0 ? -3f : 3f, 0f, k < 2 ? -3f : 3f);
                trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) });
            }

            var car = scene.CreateObject("Car");
            // At z = 40 the 8 unit long car spans 36 to 44, clear of the triggers that end at z =
            // 4, so the run begins without contact.
            car.Transform.Position = new Vector3(0f, 0f, 40f);
            // The scene has no ground, so gravity would drop the car below the triggers.
            car.AddComponent(new RigidBody { UseGravity = false });
            car.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 8f) });
            car.AddComponent<VehicleInput>();
            car.CreateChild("Passenger").CreateChild("figure").SetActive(false);
            car.AddComponent(new checkparking { parkingbar = bar, controls = controls, gamecond = outcome, controllers = panel });
            panel.setDefaultControls(car);
        }));
        host.Load(0);
        host.RunFrame();
        return host;
    }

    private static SceneObject Car(HeadlessHost host) => host.Get("Car");

    private static float Fill(HeadlessHost host) => host.Get("Ui/Bar").GetComponent<UiImage>()!.FillAmount;

    [Fact]
    public void ThreeCornersNeverStartTheBar()
    {
        using var host = Host(corners: 3);
        Car(host).Transform.Position = Vector3.Zero;
        host.RunFrames(40);
        Assert.Equal(0f, Fill(host));
        Assert.False(host.Get("Ui/Complete").ActiveSelf);
    }

    [Fact]
    public void LeavingACornerEmptiesTheBarAndAFullHoldWinsAfterASecondAndAHalf()
    {
        using var host = Host();
        var car = Car(host);
        car.Transform.Position = Vector3.Zero;
        host.RunFrames(10);
        Assert.True(Fill(host) > 0f);
        // Moved 3 units sideways the car spans x from -1 to 7 and leaves the two left corners,
        // which end at x = -2.
        car.Transform.Position = new Vector3(3f, 0f, 0f);
        host.RunFrames(2);
        Assert.Equal(0f, Fill(host));
        Assert.True(host.Get("Ui/Controls").ActiveSelf);

        car.Transform.Position = Vector3.Zero;
        Assert.True(host.RunUntil(() => !host.Get("Ui/Controls").ActiveSelf, 40));
        Assert.True(car.GetComponent<VehicleInput>()!.Paused);
        Assert.Equal(1f, car.GetComponent<VehicleInput>()!.handbrakeInput);
        Assert.True(car.Find("Passenger/figure")!.ActiveSelf);
        // 1.4 seconds is too early and 1.6 is enough, which brackets the delay of a second and a
        // half between the full bar and the dialog.
        host.RunSeconds(1.4);
        Assert.False(host.Get("Ui/Complete").ActiveSelf);
        host.RunSeconds(0.2);
        Assert.True(host.Get("Ui/Complete").ActiveSelf);
    }
}
