/*
 * Checks that passing the pointer through the UI allocates no memory, so that play causes no
 * garbage collections. It fills a canvas with 40 buttons and a wheel, then measures 500 idle
 * frames and 500 dragging ones.
 */
using System.Numerics;
using static Busline.Engine.Tests.UI.UiTestKit;

namespace Busline.Engine.Tests.UI;

public class UiAllocationTests
{
    /// <summary>
    /// Stands for a game control: its handlers do plain arithmetic, so an allocation that is
    /// measured comes from the routing.
    /// </summary>
    private sealed class Steering : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public float Angle;
        public int Drags;

        public void OnPointerDown(PointerEventData e) => Angle = 0f;

        public void OnDrag(PointerEventData e)
        {
            Angle += e.Delta.X;
            Drags++;
        }

        public void OnPointerUp(PointerEventData e) => Angle = 0f;
    }

    [Fact]
    public void RoutingThePointerAllocatesNothingWhenIdleOrDragging()
    {
        using var host = NewHost(out var canvas);
        var root = canvas.SceneObject;
        for (var i = 0; i < 40; i++)
        {
            var b = UiFactory.Button(root, "B" + i, Vector2.Zero, new Vector2(i * 30, 0), new Vector2(28, 28), Color.White, "Op", caption: "x");
            b.Pressed += () => { };
        }

        var wheel = UiFactory.Image(root, "Wheel", new Vector2(0, 1), new Vector2(20, -20), new Vector2(240, 240), Color.Gray, UiIcons.Wheel);
        var steering = wheel.SceneObject.AddComponent<Steering>();
        var input = host.Engine.Input;
        var ui = host.Engine.Ui;
        var start = new Vector2(140, 580);

        void Frame(Vector2 at, bool down)
        {
            input.SetPointer(at, down);
            input.BeginFrame(1f / 60f);
            ui.ProcessInput();
        }

        // Warm up every path once.
        Frame(start, true);
        Frame(start + Vector2.UnitX, true);
        Frame(start, false);

        // Counts this thread alone, so tests running on other threads do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            Frame(new Vector2(i, 10), false);
        }

        Frame(start, true);
        for (var i = 1; i <= 500; i++)
        {
            // The offsets repeat, which keeps the target within 99 by 6 pixels of the start while
            // it still changes every frame.
            Frame(start + new Vector2(i % 100, i % 7), true);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if the drags never reached the wheel.
        Assert.True(steering.Drags > 400, $"{steering.Drags} drags");
    }
}
