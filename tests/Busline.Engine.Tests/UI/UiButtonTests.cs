/*
 * Checks how UiButton reacts to the pointer and to presses made by operation name. Each test
 * builds a canvas in a headless host, and the buttons write their events to a shared journal, so
 * one comparison checks which events came, from which button and in what order. The pointer tests
 * use screen positions, where the middle of the canvas is (640, 360).
 */
using System.Numerics;
using static Busline.Engine.Tests.UI.UiTestKit;

namespace Busline.Engine.Tests.UI;

public class UiButtonTests
{
    /// <summary>
    /// The position is an offset from the middle of the canvas. A button at zero is 100 wide and
    /// high, so it covers 590 to 690 across and 310 to 410 down.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, Vector2 position, List<string> journal, string? operation = null, string? argument = null)
    {
        var button = UiFactory.Button(parent, name, Middle, position, new Vector2(100, 100), Color.White, operation, argument);
        button.Pressed += () => journal.Add(name + ".pressed");
        button.Released += () => journal.Add(name + ".released");
        button.Clicked += () => journal.Add(name + ".clicked");
        return button;
    }

    [Fact]
    public void PressAndReleaseOverTheButtonClicksAndTintsWhileHeld()
    {
        using var host = NewHost(out var canvas);
        var journal = new List<string>();
        var button = Button(canvas.SceneObject, "Play", Vector2.Zero, journal);
        var image = button.GetComponent<UiImage>()!;
        // The tint is a product of two colours; on plain white, a tint that replaced the image's
        // colour would look the same as one that multiplied it.
        image.Color = Color.FromHex("#FF8000");

        host.PointerAt(new Vector2(600, 330), true);
        host.RunFrames(3);
        Assert.True(button.IsPressed);
        Assert.Equal(image.Color * button.PressedColor, image.DrawColor);
        // Three frames of holding give one press, not one per frame.
        Assert.Equal(new[] { "Play.pressed" }, journal);

        // Moving within the button and letting go there is a click.
        host.PointerAt(new Vector2(680, 400), false);
        Assert.False(button.IsPressed);
        Assert.Equal(image.Color, image.DrawColor);
        Assert.Equal(new[] { "Play.pressed", "Play.released", "Play.clicked" }, journal);
    }

    [Fact]
    public void ReleaseOutsideGivesReleasedButNoClickNotEvenOnTheButtonItEndsOver()
    {
        using var host = NewHost(out var canvas);
        var journal = new List<string>();
        // A covers 490 to 590 across and B 690 to 790, so the pointer below goes down on A and
        // comes up on B.
        Button(canvas.SceneObject, "A", new Vector2(-100, 0), journal);
        Button(canvas.SceneObject, "B", new Vector2(100, 0), journal);

        host.PointerAt(new Vector2(540, 360), true);
        host.PointerAt(new Vector2(740, 360), true);
        host.PointerAt(new Vector2(740, 360), false);

        // The release goes to the button that was pressed. B gets nothing, since the press did not
        // begin there.
        Assert.Equal(new[] { "A.pressed", "A.released" }, journal);
    }

    [Fact]
    public void NotInteractableButtonTakesTheHitAndDoesNothing()
    {
        using var host = NewHost(out var canvas);
        var journal = new List<string>();
        Button(canvas.SceneObject, "Below", Vector2.Zero, journal);
        // Added later at the same place, so it lies on top of "Below" and takes the hit.
        var locked = Button(canvas.SceneObject, "Locked", Vector2.Zero, journal, "LevelSelect", "7");
        locked.Interactable = false;

        host.Tap(new Vector2(640, 360));

        Assert.Empty(journal);
        // A locked button still stops the pointer. If it were skipped, the tap would press
        // whatever lies behind it.
        Assert.Same(locked.Element, host.Engine.Ui.HitTest(new Vector2(640, 360)));
        Assert.Equal(locked.DisabledColor, locked.GetComponent<UiImage>()!.DrawColor);
        Assert.False(host.Click("LevelSelect", "7"));
    }

    [Fact]
    public void ClickByOperationTakesTheFirstActiveInteractableBoundButton()
    {
        using var host = NewHost(out var canvas);
        var journal = new List<string>();
        var root = canvas.SceneObject;
        // This and the next two lines make a button unavailable in three ways: inactive object,
        // not interactable, and component disabled. The search must pass over all of them.
        Button(root, "Hidden1", Vector2.Zero, journal, "LevelSelect", "1").SceneObject.SetActive(false);
        Button(root, "Locked2", Vector2.Zero, journal, "LevelSelect", "2").Interactable = false;
        Button(root, "Off3", Vector2.Zero, journal, "LevelSelect", "3").Enabled = false;
        var panel = UiFactory.Group(root, "Panel");
        var level2 = Button(panel.SceneObject, "L2", Vector2.Zero, journal, "LevelSelect", "2");
        Button(panel.SceneObject, "L3", Vector2.Zero, journal, "LevelSelect", "3");
        Button(panel.SceneObject, "L3again", Vector2.Zero, journal, "LevelSelect", "3");
        var feedback = level2.SceneObject.AddComponent<PressFeedback>();
        var ui = host.Engine.Ui;

        // Without an argument any "LevelSelect" button will do, and L2 is the first that can be
        // pressed.
        Assert.Same(level2, ui.FindButton("LevelSelect"));
        Assert.True(ui.Click("LevelSelect", "2"));
        Assert.True(ui.Click("LevelSelect", "3"));
        Assert.False(ui.Click("LevelSelect", "1"));
        Assert.False(ui.Click("Garage"));
        // "L3again" is missing because the search stops at the first match.
        Assert.Equal(new[] { "L2.pressed", "L2.released", "L2.clicked", "L3.pressed", "L3.released", "L3.clicked" }, journal);

        // The same route as the pointer: other handlers on the button hear the press too.
        Assert.Equal(1, feedback.Downs);

        panel.SceneObject.SetActive(false);
        // The buttons left outside the panel are the three unavailable ones, so nothing is found.
        Assert.Null(ui.FindButton("LevelSelect"));
    }

    [Fact]
    public void HeldButtonStaysPressedOverFramesAndIsReleasedWhenItsPanelCloses()
    {
        using var host = NewHost(out var canvas);
        var journal = new List<string>();
        var panel = UiFactory.Group(canvas.SceneObject, "Controls");
        var pedal = Button(panel.SceneObject, "Pedal", Vector2.Zero, journal, "Accelerate");
        // This component scales the button while it is held, which the width check below relies
        // on.
        pedal.SceneObject.AddComponent<PressFeedback>();

        Assert.True(host.Press("Accelerate"));
        // No pointer is down in these frames, and the press by name must not be cancelled because
        // of that.
        host.RunFrames(10);
        Assert.True(pedal.IsPressed);
        // 100 wide at rest, 80 while held.
        Assert.Equal(80, pedal.ScreenRect.Width, 3);
        Assert.True(host.Release("Accelerate"));
        // Nothing is held any more, so a second release reports false.
        Assert.False(host.Release("Accelerate"));
        Assert.Equal(new[] { "Pedal.pressed", "Pedal.released", "Pedal.clicked" }, journal);

        journal.Clear();
        Assert.True(host.Press("Accelerate"));
        // Closing the panel releases the button at once and without a click, so a pedal cannot
        // stay down after its controls are gone.
        panel.SceneObject.SetActive(false);
        Assert.False(pedal.IsPressed);
        // The press by name was still open, so ending it succeeds, but the button was already
        // released and sends no further event.
        Assert.True(host.Release("Accelerate"));
        Assert.Equal(new[] { "Pedal.pressed", "Pedal.released" }, journal);
    }

    [Fact]
    public void DumpListsActiveWidgetsWithPathsAndOperations()
    {
        using var host = NewHost(out var canvas);
        var root = canvas.SceneObject;
        UiFactory.Button(root, "L3", Middle, Vector2.Zero, new Vector2(120, 120), Color.White, "LevelSelect", "3", UiIcons.Lock, "3");
        UiFactory.Button(root, "Hidden", Middle, Vector2.Zero, new Vector2(120, 120), Color.White, "Secret").SceneObject.SetActive(false);
        var writer = new StringWriter();

        host.Engine.Ui.DumpActive(writer);

        var dump = writer.ToString();
        Assert.Contains("canvas Canvas sort=0 scale=1", dump);
        // The rectangle is left, top, width, height: 640 - 60 = 580 and 360 - 60 = 300.
        Assert.Contains("Canvas/L3 (580, 300, 120, 120) [image lock] [button LevelSelect 3]", dump);
        // The caption is a child object named Text that fills the button, hence the same
        // rectangle.
        Assert.Contains("Canvas/L3/Text (580, 300, 120, 120) [text \"3\"]", dump);
        Assert.DoesNotContain("Secret", dump);
    }
}
