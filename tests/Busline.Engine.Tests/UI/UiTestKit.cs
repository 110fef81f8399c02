/*
 * Supplies the UI tests with a host of known screen size, a way to hold the pointer for a frame, a
 * rectangle comparison with tolerance, and two components that react to pointer events. A test
 * adds a component to an object, drives the pointer frame by frame, and then reads what the
 * component recorded or how it changed its object.
 */
using System.Numerics;

namespace Busline.Engine.Tests.UI;

/// <summary>Hosts with a canvas, and handler components that record what reaches them.</summary>
internal static class UiTestKit
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The caller owns the returned host and must dispose of it. The screen size is set before the
    /// canvas is made, so the canvas never sees another one.
    /// </summary>
    public static HeadlessHost NewHost(out Canvas canvas, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost();
        host.Engine.App.ScreenWidth = width;
        host.Engine.App.ScreenHeight = height;
        canvas = UiFactory.Canvas(host.Scene, "Canvas");
        return host;
    }

    /// <summary>Holds the real pointer at a point for one frame.</summary>
    public static void PointerAt(this HeadlessHost host, Vector2 point, bool down)
    {
        // The pointer is set before the frame runs so that this frame sees it; a press, a move and
        // a release therefore take one call each.
        host.Engine.Input.SetPointer(point, down);
        host.RunFrame();
    }

    /// <summary>
    /// The tolerance applies to each of the four values separately and absorbs float rounding from
    /// scaling. Pass a label in table-driven tests, so that a failure names its row.
    /// </summary>
    public static void AssertRect(RectF expected, RectF actual, string? what = null, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"{what}: expected {expected}, got {actual}");
}

/// <summary>Writes every pointer event it hears into a journal.</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Holds one entry for each "drag" in Events, in the same order.
    /// </summary>
    public List<Vector2> Deltas { get; } = new();

    public UiElement? LastPressTarget { get; private set; }

    public Vector2 LastPressPosition { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        // Target and position are copied out here, so they keep describing the latest press
        // through the drag and release that follow.
        Events.Add("down");
        LastPressTarget = e.PressTarget;
        LastPressPosition = e.PressPosition;
    }

    public void OnPointerUp(PointerEventData e) => Events.Add("up");

    public void OnPointerClick(PointerEventData e) => Events.Add("click");

    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

    public void OnDrag(PointerEventData e)
    {
        Events.Add("drag");
        Deltas.Add(e.Delta);
    }

    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/// <summary>The game's usual press feedback: shrinks its object while the pointer holds it.</summary>
internal sealed class PressFeedback : Component, IPointerDownHandler, IPointerUpHandler
{
    public int Downs { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        Downs++;
        // The scale is set, not multiplied, so repeated presses don't compound. Release sets it to
        // one, which restores only an object that started at that scale.
        Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
    }

    public void OnPointerUp(PointerEventData e) => Transform.LocalScale = Vector3.One;
}
