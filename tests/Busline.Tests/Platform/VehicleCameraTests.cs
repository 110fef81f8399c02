/*
 * Runs the vehicle camera against a real test bed and checks where it stands, what it follows and
 * how it switches views. NewBed adds a MainCamera object to the scene while the bed is being
 * built, and Cam fetches it again. The tests run two frames before they look, so that the camera
 * has found its bus and taken its place. Positions are judged by dot products with the bus's
 * forward axis, where a negative figure means behind.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Platform;

[Collection("GameStatics")]
public class VehicleCameraTests
{
    /// <summary>
    /// The extra scenery is built after the camera and in the same callback, so it is in place
    /// before the first frame a test runs.
    /// </summary>
    private static VehicleTestBed NewBed(Action<Scene>? more = null) => VehicleTestBed.Create(0, scenery: s =>
    {
        var cam = s.CreateObject("MainCamera");
        cam.AddComponent<Camera>();
        cam.AddComponent<VehicleCamera>();
        more?.Invoke(s);
    });

    private static VehicleCamera Cam(VehicleTestBed bed) => bed.Host.Get("MainCamera").GetComponent<VehicleCamera>()!;

    [Fact]
    public void ChaseSitsBehindAndAboveThePlayersBusLooksAtItAndSwingsRoundWhenItTurns()
    {
        using var bed = NewBed();
        bed.Host.RunFrames(2);
        var cam = Cam(bed);
        Assert.Same(bed.Controller, cam.Target);
        Assert.Equal(VehicleCameraMode.Chase, cam.Mode);
        var t = cam.Transform;
        var bus = bed.Bus.Transform;
        // The offset from bus to camera measured along the bus's heading: at least 8 m behind it.
        Assert.True(Vector3.Dot(t.Position - bus.Position, bus.Forward) < -8f, "behind");
        Assert.True(t.Position.Y > BusSpecs.All[0].Height, "above the roof");
        Assert.True(Vector3.Dot(t.Forward, Vector3.Normalize(bus.Position - t.Position)) > 0.9f, "looking at the bus");

        // The bus turns round at once: the camera follows smoothly, not in one jump.
        bus.Rotation = MathUtil.Euler(0f, 90f, 0f);
        // The bus now faces +x while the camera is still back along z, so the dot product starts
        // near 0. Three frames later it may not have passed -6; after three seconds it must be
        // beyond -8 again.
        bed.Host.RunFrames(3);
        Assert.True(Vector3.Dot(t.Position - bus.Position, bus.Forward) > -6f, "still swinging");
        bed.Host.RunSeconds(3);
        Assert.True(Vector3.Dot(t.Position - bus.Position, bus.Forward) < -8f, "behind again");
    }

    [Fact]
    public void TheViewWidensALittleWithSpeed()
    {
        using var bed = NewBed();
        bed.Host.RunFrames(2);
        var camera = bed.Host.Get("MainCamera").GetComponent<Camera>()!;
        // The standing view is taken before the drive, so the test checks the gain in degrees and
        // not the absolute angle.
        var standing = camera.FieldOfView;
        bed.Drive(20f, throttle: 1f);
        Assert.InRange(camera.FieldOfView - standing, 3f, 10f);
    }

    [Fact]
    public void TheViewButtonStepsChaseHoodChaseAndSwapsTheDriverForTheHands()
    {
        using var bed = NewBed();
        bed.Host.RunFrames(2);
        var cam = Cam(bed);
        var driver = bed.Bus.Find("cab/driver")!;
        var hands = bed.Bus.Find("cab/hands")!;
        Assert.True(driver.ActiveSelf);
        Assert.False(hands.ActiveSelf);

        cam.ChangeView();
        bed.Host.RunFrame();
        Assert.Equal(VehicleCameraMode.Hood, cam.Mode);
        Assert.False(driver.ActiveSelf);
        Assert.True(hands.ActiveSelf);
        var eye = bed.Bus.FindChild("driverview")!.Transform;
        // The hood view sits on the driverview point itself, to within 1 mm, with half a degree
        // allowed in rotation.
        Assert.True((cam.Transform.Position - eye.Position).Length() < 1e-3f);
        Assert.True(MathUtil.Angle(cam.Transform.Rotation, eye.Rotation) < 0.5f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, bed.Bus.Transform.Forward) > 0.95f, "looking ahead");

        cam.ChangeView();
        bed.Host.RunFrame();
        Assert.Equal(VehicleCameraMode.Chase, cam.Mode);
        Assert.True(driver.ActiveSelf);
        Assert.False(hands.ActiveSelf);
    }

    [Fact]
    public void WhenThePlayersBusGoesTheCameraFindsTheNextPlayerBus()
    {
        using var bed = NewBed();
        bed.Host.RunFrames(2);
        var cam = Cam(bed);
        // Another bus from the roster is made a second candidate: it is moved 50 m aside and
        // tagged before it is switched on, so it never shows up beside the first bus or without
        // the tag.
        var other = bed.Roster.GetChild(4);
        other.Transform.Position = new Vector3(50f, 0f, 0f);
        other.Tag = "Player";
        other.SetActive(true);
        bed.Host.RunFrame();
        // A second player bus does not steal the camera while the current target is still active.
        Assert.Same(bed.Controller, cam.Target);

        bed.Bus.SetActive(false);
        bed.Host.RunFrames(2);
        Assert.Same(other.GetComponent<VehicleController>(), cam.Target);
        // The new bus stands at x = 50 and only two frames have run, so the camera has to jump to
        // it and not swing slowly across.
        Assert.True(cam.Transform.Position.X > 40f);
    }

    [Fact]
    public void AWallBehindTheBusPullsTheChaseCameraInFrontOfIt()
    {
        // The wall is 0.5 m thick around z = -11, so its near face is at -10.75; the camera must
        // stand at least 5 cm in front of that.
        using var bed = NewBed(s => VehicleTestBed.Wall(s, new Vector3(0f, 5f, -11f), new Vector3(30f, 10f, 0.5f)));
        bed.Host.RunFrames(2);
        Assert.True(Cam(bed).Transform.Position.Z > -10.7f);
        Assert.True(Cam(bed).Transform.Position.Z < -6f, "still behind the bus's back");
    }
}
