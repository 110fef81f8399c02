/*
 * Drives the on-screen SteeringWheel with a simulated pointer and checks its angle, its centre,
 * its spring back and its dead circle. NewWheel loads a canvas holding one 200-pixel wheel on a
 * 1280 by 720 screen, and the tests then move the pointer and run a frame after each move, because
 * the wheel turns by the change of pointer angle between frames.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Hud;

[Collection("GameStatics")]
public class SteeringWheelTests
{
    private static (HeadlessHost Host, SteeringWheel Wheel) NewWheel() => NewWheel(new Vector2(0.5f), Vector2.Zero);

    private static (HeadlessHost Host, SteeringWheel Wheel) NewWheel(Vector2 anchor, Vector2 position)
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(e => e.Scenes.Register("s", s =>
        {
            var canvas = UiFactory.Canvas(s, "Canvas").SceneObject;
            var image = UiFactory.Image(canvas, "Wheel", anchor, position, new Vector2(200, 200), Color.White, "wheel");
            canvas.AddComponent(new SteeringWheel { UI_Element = image.Element });
        }));
        host.Engine.App.ScreenWidth = 1280;
        host.Engine.App.ScreenHeight = 720;
        host.Load(0);
        host.RunFrame();
        return (host, host.Get("Canvas").GetComponent<SteeringWheel>()!);
    }

    private static void QuarterTurnClockwise(HeadlessHost host, Vector2 centre)
    {
        // From straight up, a quarter turn clockwise to the right: +90°, clamped to 50.
        var input = host.Engine.Input;
        // Screen y grows downwards, so -80 is straight above the centre. This first frame only
        // grips the wheel and sets the reference angle; the eight moves after it add 11.25° each,
        // and the limit of 50 is reached on the fifth.
        input.SetPointer(centre + new Vector2(0, -80), true);
        host.RunFrame();
        for (var i = 1; i <= 8; i++)
        {
            var a = i / 8f * MathF.PI / 2f;
            input.SetPointer(centre + (new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 80f), true);
            host.RunFrame();
        }
    }

    [Fact]
    public void DraggingClockwiseTurnsTheWheelUpToItsMaximum()
    {
        var (host, wheel) = NewWheel();
        using var _ = host;
        var c = wheel.CenterPoint;
        Assert.Equal(new Vector2(640, 360), c);
        QuarterTurnClockwise(host, c);
        var input = host.Engine.Input;

        Assert.Equal(50f, wheel.GetAngle());
        // The clamped value is the angle as a share of the maximum, here 50 / 50.
        Assert.Equal(1f, wheel.GetClampedValue());
        Assert.True(wheel.wheelBeingHeld);
        input.SetPointer(c + new Vector2(80, 0), false);
        host.RunFrame();
        Assert.False(wheel.wheelBeingHeld);
    }

    [Fact]
    public void AfterTheWindowChangesSizeTheWheelStillTurnsWithTheFinger()
    {
        // In the bottom-left corner, as on the driving screen: a bigger window moves it on screen.
        var (host, wheel) = NewWheel(new Vector2(0, 1), new Vector2(40, -30));
        using var _ = host;
        host.Engine.App.ScreenWidth = 1920;
        host.Engine.App.ScreenHeight = 1080;
        // The centre is read after a frame at the new size, so it is the wheel's new place on
        // screen; a centre kept from the old size would fail the comparison below.
        host.RunFrame();
        var centre = wheel.UI_Element!.ScreenRect.Center;

        QuarterTurnClockwise(host, centre);
        Assert.Equal(centre, wheel.CenterPoint);
        Assert.Equal(50f, wheel.GetAngle());
    }

    [Fact]
    public void AReleasedWheelSpringsBackAtTwoHundredDegreesPerSecond()
    {
        var (host, wheel) = NewWheel();
        using var _ = host;
        wheel.wheelAngle = 50f;
        // At 200° a second the wheel loses 3.33° per frame, so 50° takes 15 frames. After 14 about
        // 3.3° remain, and after 16 it rests at exactly 0 without swinging past.
        host.RunFrames(14);
        Assert.True(wheel.wheelAngle > 0f);
        host.RunFrames(2);
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.Equal(0f, MathUtil.Wrap180(wheel.UI_Element!.Transform.LocalEulerAngles.Z), 3);

        // With time stopped a frame has no length, so the spring moves nothing.
        host.Engine.Time.TimeScale = 0f;
        wheel.wheelAngle = -20f;
        host.RunFrames(10);
        Assert.Equal(-20f, wheel.wheelAngle);
    }

    [Fact]
    public void TheCentreCircleDoesNotTurnTheWheelButIsTheNextMovesReference()
    {
        var (host, wheel) = NewWheel();
        using var _ = host;
        var c = wheel.CenterPoint;
        var input = host.Engine.Input;
        input.SetPointer(c + new Vector2(0, -60), true);
        host.RunFrame();
        input.SetPointer(c + new Vector2(10, 0), true);
        host.RunFrame();
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.Equal(90f, wheel.wheelPrevAngle, 3);
        // This point lies at 135° clockwise from the top. Measured from the 90° stored inside the
        // circle, the wheel turns 45°; measured from the first grip at 0°, it would have hit the
        // limit of 50.
        input.SetPointer(c + new Vector2(60, 60), true);
        host.RunFrame();
        Assert.Equal(45f, wheel.wheelAngle, 3);
    }
}
