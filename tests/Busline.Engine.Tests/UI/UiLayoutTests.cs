/*
 * Checks how anchors, offsets, sizes, pivots and scales become screen rectangles. The tests place
 * elements on a canvas from NewHost and compare ScreenRect with figures worked out by hand, with y
 * growing downwards. One test resizes the screen after layout, one runs a table of anchor settings
 * against a fixed parent, and one scales a button and follows the effect to its child and its hit
 * area.
 */
using System.Numerics;
using static Busline.Engine.Tests.UI.UiTestKit;

namespace Busline.Engine.Tests.UI;

public class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 600, 0.7216878f)] // sqrt(800/1280 * 600/720): neither ratio alone
    public void CanvasScaleFollowsTheScreenAndScalesOffsetsAndSizes(int width, int height, float scale)
    {
        using var host = NewHost(out var canvas);
        var root = canvas.SceneObject;
        var corner = UiFactory.Element(root, "Corner", Vector2.One, new Vector2(-20, -20), new Vector2(100, 50));
        var panel = UiFactory.Panel(root, "Panel", Color.Black, inset: 10).Element!;

        // Laid out at the default size first: rectangles must follow a resize without rebuilding.
        _ = corner.ScreenRect;
        host.Engine.App.ScreenWidth = width;
        host.Engine.App.ScreenHeight = height;

        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // Both the offset and the size are scaled, and the anchor corner is also the pivot. At
        // 1920x1080 the left edge is 1920 - 120 * 1.5 = 1740 and the width 150, which leaves 30
        // pixels, the scaled offset of 20, to the right edge.
        AssertRect(new RectF(width - (120 * scale), height - (70 * scale), 100 * scale, 50 * scale), corner.ScreenRect);
        AssertRect(new RectF(10 * scale, 10 * scale, width - (20 * scale), height - (20 * scale)), panel.ScreenRect);
        Assert.Equal(scale, corner.PixelScale.X, 5);
    }

    /// <summary>
    /// A size is added to the span between the anchors, so a negative one insets a stretched
    /// element. The bottom strip spans 400 at y 250: its size is 400 - 20 by 0 + 40, its pivot
    /// lands at (300, 245), and stepping back by pivot times size gives (300 - 190, 245 - 40) =
    /// (110, 205).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Anchors => new()
    {
        // Parent rectangle: (100, 50) 400x200.            anchorMin,          anchorMax,          pivot,              position,           size,                expected
        { "top-left corner", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(50, 30), new RectF(110, 70, 50, 30) },
        { "bottom-right corner", new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(50, 30), new RectF(440, 200, 50, 30) },
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(50, 30), new RectF(275, 135, 50, 30) },
        { "stretch, inset", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -40), new RectF(110, 70, 380, 160) },
        { "stretch, pivot top-left, moved", new(0, 0), new(1, 1), new(0, 0), new(5, 5), new(-10, -10), new RectF(105, 55, 390, 190) },
        { "bottom strip", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(-20, 40), new RectF(110, 205, 380, 40) },
        { "right half", new(0.5f, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new RectF(300, 50, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AnchorsPlaceInsideTheParentFromTheTopLeft(
        string label, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, RectF expected)
    {
        using var host = NewHost(out var canvas);
        // The screen keeps its default size, where the canvas scale is 1, so the table's numbers
        // are screen pixels.
        var parent = UiFactory.Element(canvas.SceneObject, "Parent", Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200));

        // A plain grouping object in between passes the parent's rectangle through.
        var group = parent.SceneObject.CreateChild("Group");
        var element = group.CreateChild("E").AddComponent<UiElement>().SetRect(anchorMin, anchorMax, position, size, pivot);

        AssertRect(expected, element.ScreenRect, label);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 600, 320)] // about the centre
    [InlineData(0f, 0f, 590, 310)] // about the top-left corner, which stays put
    public void PressFeedbackScaleShrinksTheRectangleChildrenAndHitAreaAboutThePivot(float pivotX, float pivotY, float x, float y)
    {
        using var host = NewHost(out var canvas);
        var button = UiFactory.Button(canvas.SceneObject, "Button", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), Color.White);
        var element = button.Element!;
        element.Pivot = new Vector2(pivotX, pivotY);
        // Moving the pivot alone would shift the rectangle, so the position makes up for it: pivot
        // (0, 0) gets (-50, -50), which puts the pivot at (590, 310).
        element.AnchoredPosition = new Vector2((pivotX - 0.5f) * 100, (pivotY - 0.5f) * 100); // same place unscaled: (590, 310)
        var icon = UiFactory.Panel(button.SceneObject, "Icon", Color.Black, inset: 10).Element!;
        icon.RaycastTarget = false;
        AssertRect(new RectF(590, 310, 100, 100), element.ScreenRect);

        button.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        // 100 * 0.8 = 80. About the centre each side moves in by 10, giving (600, 320); about the
        // top-left corner the origin stays at (590, 310).
        AssertRect(new RectF(x, y, 80, 80), element.ScreenRect);
        // The child's inset shrinks with its parent: 10 becomes 8 on each side, leaving 80 - 16 =
        // 64.
        AssertRect(new RectF(x + 8, y + 8, 64, 64), icon.ScreenRect);
        Assert.Equal(new Vector2(0.8f), icon.PixelScale);
        Assert.Same(element, host.Engine.Ui.HitTest(new Vector2(x + 1, y + 1)));
        Assert.Null(host.Engine.Ui.HitTest(new Vector2(x - 1, y + 40)));
        // x + 81 is 681 or 671, still inside the unscaled rectangle that ended at 690, so null
        // proves that the hit area shrank too.
        Assert.Null(host.Engine.Ui.HitTest(new Vector2(x + 81, y + 40)));
    }
}
