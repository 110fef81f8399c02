/*
 * Checks how a press turns into a drag and who receives its events. The pointer lands on a child
 * image without handlers, the events go to the handler on its parent, and that handler keeps them
 * until the release.
 */
using System.Numerics;
using static Busline.Engine.Tests.UI.UiTestKit;

namespace Busline.Engine.Tests.UI;

public class UiDragTests
{
    /// <summary>A wheel that handles the pointer, drawn by a child image that does not.</summary>
    private static (PointerLog Wheel, UiElement Rim) Wheel(Canvas canvas)
    {
        var wheel = UiFactory.Element(canvas.SceneObject, "Wheel", Middle, Vector2.Zero, new Vector2(200, 200));
        var log = wheel.SceneObject.AddComponent<PointerLog>();
        // The panel fills the wheel, so it is what the pointer hits.
        var rim = UiFactory.Panel(wheel.SceneObject, "Rim", Color.Gray).Element!;
        return (log, rim);
    }

    [Fact]
    public void DragEventsReachTheHandlerAboveTheHitImageWithPerFrameDeltas()
    {
        using var host = NewHost(out var canvas);
        var (wheel, rim) = Wheel(canvas);
        var centre = new Vector2(640, 360);

        // Four frames share the way evenly: 60 / 4 = 15 across and -30 / 4 = -7.5 down per frame.
        host.PointerDrag(centre, centre + new Vector2(60, -30), seconds: 4 / 60.0);

        // The pointer is still over the wheel when it comes up, so a click follows even after a
        // drag, and before "end".
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "drag", "up", "click", "end" }, wheel.Events);
        Assert.All(wheel.Deltas, d => Assert.True(Vector2.Distance(new Vector2(15, -7.5f), d) < 1e-4f, $"delta {d}"));
        Assert.Same(rim, wheel.LastPressTarget);
        Assert.Equal(centre, wheel.LastPressPosition);
    }

    [Fact]
    public void DragStaysWithItsWidgetAfterThePointerLeavesIt()
    {
        using var host = NewHost(out var canvas);
        var (wheel, _) = Wheel(canvas);
        var other = UiFactory.Element(canvas.SceneObject, "Other", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var otherLog = other.SceneObject.AddComponent<PointerLog>();

        host.PointerDrag(new Vector2(640, 360), new Vector2(50, 50), seconds: 2 / 60.0);

        // No click here, because the release is outside the wheel.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, wheel.Events);
        Assert.Equal(new Vector2(-590, -310), wheel.Deltas[0] + wheel.Deltas[1]);
        Assert.Empty(otherLog.Events);
    }

    [Fact]
    public void MovesWithinTheDragThresholdStillClickWithoutDragging()
    {
        using var host = NewHost(out var canvas);
        var (wheel, _) = Wheel(canvas);
        host.Engine.Ui.DragThreshold = 10f;

        // The move is (6, 4), about 7.2 pixels long and so under the threshold of 10.
        host.PointerDrag(new Vector2(640, 360), new Vector2(646, 364), seconds: 3 / 60.0);

        Assert.Equal(new[] { "down", "up", "click" }, wheel.Events);
    }
}
