/*
 * Checks which element takes a point when several overlap, within one canvas and then across two.
 * Each test builds a headless host through NewHost, adds elements with UiFactory, and switches
 * objects, components or sort orders between calls to HitTest, so an assertion depends on the
 * state left by the steps before it. Draw order is checked beside hit order, because the eligible
 * element drawn last is the one expected to win.
 */
using System.Numerics;
using static Busline.Engine.Tests.UI.UiTestKit;

namespace Busline.Engine.Tests.UI;

public class UiHitTestTests
{
    /// <summary>
    /// Half of NewHost's default 1280x720, and so the middle of each image anchored at Middle with
    /// a zero offset.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void TopMostActiveRaycastTargetTakesThePoint()
    {
        using var host = NewHost(out var canvas);
        var ui = host.Engine.Ui;
        var root = canvas.SceneObject;
        var back = UiFactory.Panel(root, "Back", Color.Black).Element!;
        var big = UiFactory.Image(root, "Big", Middle, Vector2.Zero, new Vector2(300, 300), Color.Red).Element!;
        var group = UiFactory.Group(root, "Group"); // an empty, full-screen container does not block
        var small = UiFactory.Image(group.SceneObject, "Small", Middle, Vector2.Zero, new Vector2(100, 100), Color.Blue).Element!;
        UiFactory.Label(root, "Caption", "over everything"); // text lets the pointer through
        UiFactory.Image(root, "Glass", Middle, Vector2.Zero, new Vector2(400, 400), Color.Clear).Element!.RaycastTarget = false;
        UiFactory.Image(root, "Closed", Middle, Vector2.Zero, new Vector2(400, 400), Color.Gray).SceneObject.SetActive(false);

        var drawn = new List<UiElement>();
        // Elements arrive in drawing order, parent before child. Glass is listed although it
        // ignores the pointer; Closed is missing because its object is inactive.
        canvas.CollectElements(drawn);
        Assert.Equal(new[] { "Canvas", "Back", "Big", "Group", "Small", "Caption", "Glass" }, drawn.Select(e => e.Name));
        Assert.True(back.DrawOrder < big.DrawOrder && big.DrawOrder < small.DrawOrder);

        Assert.Same(small, ui.HitTest(Centre));
        // 100 to the right is outside Small, which reaches 50 from the centre, but inside Big,
        // which reaches 150.
        Assert.Same(big, ui.HitTest(Centre + new Vector2(100, 0)));
        Assert.Same(back, ui.HitTest(new Vector2(5, 5)));

        small.SceneObject.SetActive(false);
        Assert.Same(big, ui.HitTest(Centre));

        small.SceneObject.SetActive(true);
        group.SceneObject.SetActive(false); // an inactive parent hides its children
        Assert.Same(big, ui.HitTest(Centre));

        big.Enabled = false;
        Assert.Same(back, ui.HitTest(Centre));

        back.SceneObject.SetActive(false);
        // Glass and Caption are still active here, so null shows that neither ever takes the
        // pointer.
        Assert.Null(ui.HitTest(Centre));
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopWhateverTheOrderTheyWereMadeIn()
    {
        using var host = NewHost(out var lower);
        var ui = host.Engine.Ui;
        var upper = UiFactory.Canvas(host.Scene, "Dialog", sortOrder: 5);
        var inUpper = UiFactory.Image(upper.SceneObject, "Box", Middle, Vector2.Zero, new Vector2(100, 100), Color.White).Element!;
        var inLower = UiFactory.Image(lower.SceneObject, "Box", Middle, Vector2.Zero, new Vector2(100, 100), Color.White).Element!;
        lower.SortOrder = 1;

        Assert.Equal(new[] { lower, upper }, ui.Canvases);
        Assert.Same(inUpper, ui.HitTest(Centre));

        upper.SortOrder = 0;
        Assert.Equal(new[] { upper, lower }, ui.Canvases);
        Assert.Same(inLower, ui.HitTest(Centre));

        lower.Enabled = false;
        Assert.Equal(new[] { upper }, ui.Canvases);
        Assert.Same(inUpper, ui.HitTest(Centre));

        // Equal sort orders: the canvas enabled last is on top.
        lower.SortOrder = 0;
        // Enabling comes after the sort orders are made equal at 0, so only the moment of enabling
        // can decide the order.
        lower.Enabled = true;
        Assert.Equal(new[] { upper, lower }, ui.Canvases);
        Assert.Same(inLower, ui.HitTest(Centre));
    }
}
