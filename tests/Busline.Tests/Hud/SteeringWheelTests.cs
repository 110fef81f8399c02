using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Hud;

[Collection("GameStatics")]
public class SteeringWheelTests
{
    private static (HeadlessHost Host, SteeringWheel Wheel) NewWheel()
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(e => e.Scenes.Register("s", s =>
        {
            var canvas = UiFactory.Canvas(s, "Canvas").SceneObject;
            var image = UiFactory.Image(canvas, "Wheel", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200), Color.White, "wheel");
            canvas.AddComponent(new SteeringWheel { UI_Element = image.Element });
        }));
        host.Load(0);
        host.RunFrame();
        return (host, host.Get("Canvas").GetComponent<SteeringWheel>()!);
    }

    [Fact]
    public void DraggingClockwiseTurnsTheWheelUpToItsMaximum()
    {
        var (host, wheel) = NewWheel();
        using var _ = host;
        var c = wheel.CenterPoint;
        Assert.Equal(new Vector2(640, 360), c);
        // From straight up, a quarter turn clockwise to the right: +90°, clamped to 50.
        host.PointerDrag(c + new Vector2(0, -80), c + new Vector2(80, -2), 0.3);
        Assert.Equal(50f, wheel.GetAngle());
        Assert.Equal(1f, wheel.GetClampedValue());
    }

    [Fact]
    public void AReleasedWheelSpringsBackAtTwoHundredDegreesPerSecond()
    {
        var (host, wheel) = NewWheel();
        using var _ = host;
        wheel.wheelAngle = 50f;
        host.RunFrames(14);
        Assert.True(wheel.wheelAngle > 0f);
        host.RunFrames(2);
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.Equal(0f, MathUtil.Wrap180(wheel.UI_Element!.Transform.LocalEulerAngles.Z), 3);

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
        wheel.PressEvent(new PointerEventData { Position = c + new Vector2(0, -60) });
        wheel.DragEvent(new PointerEventData { Position = c + new Vector2(10, 0) });
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.Equal(90f, wheel.wheelPrevAngle, 3);
        wheel.DragEvent(new PointerEventData { Position = c + new Vector2(60, 60) });
        Assert.Equal(45f, wheel.wheelAngle, 3);
    }
}
