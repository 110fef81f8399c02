/*
 * Checks how CameraController switches between the driving camera, the fixed views on the bus and
 * the follow camera, and how the follow camera turns. Each test builds a Rig, which resets the
 * game's statics, loads a small scene of its own and hands the bus to the controller. The tests
 * share the "GameStatics" collection because those statics belong to the whole process.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Hud;

[Collection("GameStatics")]
public class CameraTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int camposChildren)
        {
            // Comes before the host is made, so nothing in the new scene starts from values left
            // by an earlier test.
            GameStatics.ResetAll();
            Host = new HeadlessHost(e => e.Scenes.Register("cams", s =>
            {
                var bus = s.CreateObject("Bus");
                var campos = bus.CreateChild("campos");
                for (var i = 0; i < camposChildren; i++)
                {
                    // The views start inactive, so one found active later was switched on by the
                    // controller.
                    campos.CreateChild("cam" + i).SetActive(false);
                }

                var follow = s.CreateObject("Follow");
                follow.AddComponent<SmoothFollow1>();
                var driving = s.CreateObject("Driving");
                driving.AddComponent<Camera>();
                driving.AddComponent<VehicleCamera>();
                // The references are filled in before the component is added, so it never sits in
                // the scene without them.
                s.CreateObject("Controller").AddComponent(new CameraController
                {
                    smooth = follow.GetComponent<SmoothFollow1>(),
                    drivingCam = driving.GetComponent<VehicleCamera>(),
                });
            }));
            Host.Load(0);
            Host.RunFrame();
            Controller = Host.Get("Controller").GetComponent<CameraController>()!;
            // Called after the scene has run a frame, and before a test can press the camera
            // button.
            Controller.SetDefaultCam(Host.Get("Bus"));
        }

        public HeadlessHost Host { get; }

        public CameraController Controller { get; }

        public SmoothFollow1 Follow => Host.Get("Follow").GetComponent<SmoothFollow1>()!;

        public SceneObject Cam(int i) => Host.Get("Bus/campos/cam" + i);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The number of children sets where the count wraps: with four the clicks give 1, 2, 3, 0, 1,
    /// and with two they give 1, 0, 1, 0. View 1 is the fixed camera; the others move the follow
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(2, new[] { 1, 0, 1, 0 })]
    public void CameraButtonCyclesFixedViewThenFollowViews(int children, int[] expected)
    {
        using var rig = new Rig(children);
        foreach (var view in expected)
        {
            rig.Controller.CamBtnClick();
            Assert.Equal(view, rig.Controller.CamNum);
            if (view == 1)
            {
                Assert.True(rig.Cam(1).ActiveSelf);
                Assert.False(rig.Follow.SceneObject.ActiveSelf);
            }
            else
            {
                Assert.True(rig.Follow.SceneObject.ActiveSelf);
                Assert.False(rig.Cam(1).ActiveSelf);
                // In a follow view the bus's camera child serves as the target to follow.
                Assert.Same(rig.Cam(view).Transform, rig.Follow.target);
                Assert.Equal((7f, 3f), (rig.Follow.distance, rig.Follow.height));
            }
        }
    }

    [Fact]
    public void DoorCameraAndBackRestoreTheDrivingCameraInItsMode()
    {
        using var rig = new Rig(3);
        var driving = rig.Host.Get("Driving").GetComponent<VehicleCamera>()!;
        // Moves the mode on from its starting value, so that a return to the default would show up
        // in the last check.
        driving.ChangeView();
        var mode = driving.Mode;
        rig.Controller.SetDoorCam();
        Assert.False(driving.SceneObject.ActiveSelf);
        // The door view is child 0, the same child that serves as a follow target in the button
        // cycle.
        Assert.True(rig.Cam(0).ActiveSelf);
        rig.Controller.ResetCamPosition();
        Assert.True(driving.SceneObject.ActiveSelf);
        Assert.False(rig.Cam(0).ActiveSelf);
        Assert.Equal(mode, driving.Mode);
    }

    [Fact]
    public void FollowCameraTurnsTheShortWayThroughNorth()
    {
        using var rig = new Rig(1);
        var target = rig.Host.Scene.CreateObject("target");
        // From 350 to 10 degrees is 20 degrees through north but 340 the other way round, so the
        // sign of the turn tells which way was taken.
        target.Transform.Rotation = MathUtil.Euler(0, 350, 0);
        var follow = rig.Follow;
        follow.target = target.Transform;
        follow.SceneObject.SetActive(true);
        follow.Transform.Rotation = MathUtil.Euler(0, 350, 0);
        rig.Host.RunFrame();
        target.Transform.Rotation = MathUtil.Euler(0, 10, 0);
        var before = MathUtil.Wrap180(follow.Transform.EulerAngles.Y);
        rig.Host.RunFrames(5);
        var after = MathUtil.Wrap180(follow.Transform.EulerAngles.Y);
        // The difference is wrapped again, so a turn across north or south keeps its true sign and
        // size: from -10 to 4 gives 14.
        Assert.True(MathUtil.Wrap180(after - before) > 0f, $"turned from {before} to {after}");
        // After five frames the camera must still be short of the full 20 degrees, so it eases
        // round and does not jump.
        Assert.True(MathUtil.Wrap180(after - before) < 20f);
        var offset = target.Transform.Position - follow.Transform.Position;
        Assert.True(new Vector2(offset.X, offset.Z).Length() > 10f);
    }
}
