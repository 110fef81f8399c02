/*
 * Loads the menu scenes at several window sizes and measures the rectangles of their buttons.
 * Screens supplies the combinations; the test checks the edges and the banner strip for hidden and
 * visible buttons alike, then compares the visible ones in pairs for overlap. Rectangles are in
 * pixels with y growing downwards, so Bottom is the larger value.
 */
using Busline.Engine;

namespace Busline.Tests.Menus;

/// <summary>Every menu screen keeps its buttons on screen, apart and clear of the banner at common window sizes.</summary>
[Collection("GameStatics")]
public class MenuLayoutTests
{
    public static TheoryData<int, int, int> Screens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (1920, 1080), (1280, 1024), (2560, 1080) })
        {
            // Counts through the build indices, so the menu scenes have to stay contiguous from
            // the main menu to the level selection for this to cover them.
            for (var scene = BuslineGame.MainMenuScene; scene <= BuslineGame.LevelSelectionScene; scene++)
            {
                data.Add(scene, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ButtonsStayOnScreenAndApart(int scene, int width, int height)
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(BuslineGame.Setup);
        // The size is set before the scene loads, so the scene starts with it.
        host.Engine.App.ScreenWidth = width;
        host.Engine.App.ScreenHeight = height;
        host.Load(scene);
        host.RunFrame();

        var buttons = new List<UiButton>();
        host.Engine.FindAll(buttons, includeInactive: true);

        // The screen's own buttons; the services' panels that outlive scenes are theirs.
        buttons.RemoveAll(b => b.SceneObject.Scene != host.Scene);
        Assert.NotEmpty(buttons);
        var screen = new RectF(0f, 0f, width, height);
        foreach (var button in buttons)
        {
            var rect = button.ScreenRect;
            Assert.True(
                rect.X >= screen.X - 0.5f && rect.Y >= screen.Y - 0.5f && rect.Right <= screen.Right + 0.5f && rect.Bottom <= screen.Bottom + 0.5f,
                $"{button.SceneObject.Path} at {rect} leaves the {width}x{height} screen");

            // The bottom strip is the ad banner's.
            var strip = 60f * button.Element!.Canvas!.ScaleFactor;
            Assert.True(rect.Bottom <= height - strip, $"{button.SceneObject.Path} at {rect} reaches into the banner strip of the {width}x{height} screen");
        }

        // Buttons of closed dialogs may share a place with those underneath, so overlap is judged
        // among visible ones.
        var shown = buttons.FindAll(b => b.SceneObject.ActiveInHierarchy);
        foreach (var a in shown)
        {
            foreach (var b in shown)
            {
                // A button nested in another one lies on top of it by construction, so such pairs
                // are skipped.
                if (a == b || a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform))
                {
                    continue;
                }

                var ra = a.ScreenRect;
                var rb = b.ScreenRect;
                // One pixel of overlap is tolerated: with a right edge at 200, a neighbour
                // starting at 199 passes and one starting at 198 fails.
                var overlap = ra.X < rb.Right - 1f && rb.X < ra.Right - 1f && ra.Y < rb.Bottom - 1f && rb.Y < ra.Bottom - 1f;
                Assert.False(overlap, $"{a.SceneObject.Path} {ra} overlaps {b.SceneObject.Path} {rb} at {width}x{height}");
            }
        }
    }
}
