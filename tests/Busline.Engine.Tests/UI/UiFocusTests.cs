/*
 * Checks how buttons are reached without a pointer: by arrow keys, Tab, Enter and Escape, by
 * gamepad, and by name. Dialog builds the common scene, a dimmed panel with a FocusScope over
 * another button, and the tests then send input and ask the UI which button has the focus. The
 * topmost open scope decides which buttons take part. Input is read when a frame runs, so a key
 * has to be set before the frame that should see it.
 */
using System.Numerics;
using static Busline.Engine.Tests.UI.UiTestKit;

namespace Busline.Engine.Tests.UI;

public class UiFocusTests
{
    /// <summary>
    /// The operation defaults to the name, so tests can find a button by the name they gave it.
    /// Releases are not recorded here, so a full click makes two journal entries.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, Vector2 position, List<string> journal, string? operation = null)
    {
        var button = UiFactory.Button(parent, name, Middle, position, new Vector2(100, 80), Color.White, operation ?? name, caption: name);
        button.Pressed += () => journal.Add(name + ".pressed");
        button.Clicked += () => journal.Add(name + ".clicked");
        return button;
    }

    /// <summary>A dimmed dialog over a button, with three buttons in a row and one under them.</summary>
    private static (HeadlessHost Host, FocusScope Scope, UiButton[] Row, UiButton Below, UiButton Under) Dialog(List<string> journal)
    {
        // The host is handed to the caller, who has to dispose of it.
        var host = NewHost(out var canvas);
        var under = Button(canvas.SceneObject, "Under", new Vector2(0, 300), journal);
        // The panel covers the whole canvas, so it lies between the pointer and the button
        // "Under".
        var dialog = UiFactory.Panel(canvas.SceneObject, "Dialog", new Color(0, 0, 0, 0.4f)).SceneObject;
        var row = new[]
        {
            Button(dialog, "Left", new Vector2(-200, 0), journal),
            Button(dialog, "Middle", new Vector2(0, 0), journal),
            Button(dialog, "Right", new Vector2(200, 0), journal),
        };
        // Its centre is 20 off that of Right (200) and 180 off that of Middle (0), which makes
        // Right the nearest button when moving up.
        var below = Button(dialog, "Below", new Vector2(180, 150), journal);
        var scope = dialog.AddComponent(new FocusScope());
        host.RunFrame();
        return (host, scope, row, below, under);
    }

    /// <summary>
    /// Down and up each get a frame of their own. If both were set before one frame, the key would
    /// look as if it had never been pressed.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.RunFrame();
        host.Engine.Input.SetKey(key, false);
        host.RunFrame();
    }

    private static void TapPad(HeadlessHost host, GamepadButtons button)
    {
        host.Engine.Input.SetGamepad(new GamepadState { Connected = true, Buttons = button });
        host.RunFrame();
        // The pad stays connected and just its button comes up, as with a real press.
        host.Engine.Input.SetGamepad(new GamepadState { Connected = true });
        host.RunFrame();
    }

    [Fact]
    public void KeysReachOnlyButtonsThePointerCouldReach()
    {
        var journal = new List<string>();
        var (host, _, row, _, under) = Dialog(journal);
        using var _ = host;
        var ui = host.Engine.Ui;

        // The dialog's backdrop covers the button under it: keys may not press it, scripts by name still can.
        Assert.False(ui.IsReachable(under));
        Assert.Null(ui.FindReachableButton("Under"));
        Assert.False(ui.PressReachable("Under"));
        Assert.False(ui.ClickReachable("Under"));
        Assert.Empty(journal);
        // The search also returns a button when it can be reached, so the null above is due to the
        // cover.
        Assert.Same(row[1], ui.FindReachableButton("Middle"));
        Assert.True(ui.ClickReachable("Middle"));
        Assert.Equal(new[] { "Middle.pressed", "Middle.clicked" }, journal);

        // A canvas on top blocks the dialog in turn; closing it all frees the button underneath.
        var ad = UiFactory.Canvas(host.Scene, "Ad", sortOrder: 10);
        UiFactory.Panel(ad.SceneObject, "Sheet", Color.White);
        host.RunFrame();
        Assert.False(ui.IsReachable(row[1]));
        ad.SceneObject.SetActive(false);
        // The parent of a row button is the dialog itself, so this closes the backdrop along with
        // its buttons.
        row[1].SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.True(ui.PressReachable("Under"));
        Assert.True(under.IsPressed);
        Assert.True(ui.Release("Under"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ArrowsTabAndEnterOrThePadWalkAndPressTheDialogsButtons(bool pad)
    {
        var journal = new List<string>();
        var (host, scope, row, below, _) = Dialog(journal);
        using var _ = host;
        var ui = host.Engine.Ui;
        // Sends the same move by key or by pad, so both devices must give the same results
        // throughout.
        void Step(Key key, GamepadButtons button)
        {
            if (pad)
            {
                TapPad(host, button);
            }
            else
            {
                Tap(host, key);
            }
        }

        Assert.Same(scope, ui.FocusScope);
        // The first button has the focus as soon as the dialog is open, before any key.
        Assert.Same(row[0], ui.FocusedButton);
        Step(Key.Right, GamepadButtons.DPadRight);
        Assert.Same(row[1], ui.FocusedButton);
        Step(Key.Right, GamepadButtons.DPadRight);
        // One step more than the row has buttons: arrows stop at the end and do not wrap as Tab
        // does.
        Step(Key.Right, GamepadButtons.DPadRight);
        Assert.Same(row[2], ui.FocusedButton);

        // Down goes to the button below rather than along the row; up comes back to the nearest above.
        Step(Key.Down, GamepadButtons.DPadDown);
        Assert.Same(below, ui.FocusedButton);
        Step(Key.Up, GamepadButtons.DPadUp);
        Assert.Same(row[2], ui.FocusedButton);
        Step(Key.Left, GamepadButtons.DPadLeft);
        Assert.Same(row[1], ui.FocusedButton);
        // Moving the focus must not press anything.
        Assert.Empty(journal);

        // Enter or A presses while held and clicks when it comes up, like a finger.
        if (pad)
        {
            host.Engine.Input.SetGamepad(new GamepadState { Connected = true, Buttons = GamepadButtons.A });
        }
        else
        {
            host.Engine.Input.SetKey(Key.Enter, true);
        }

        // The second frame shows that holding the key does not press again.
        host.RunFrames(2);
        Assert.True(row[1].IsPressed);
        Assert.Equal(new[] { "Middle.pressed" }, journal);
        // Releases both devices; for the one not in use this changes nothing.
        host.Engine.Input.SetKey(Key.Enter, false);
        host.Engine.Input.SetGamepad(new GamepadState { Connected = true });
        host.RunFrame();
        Assert.Equal(new[] { "Middle.pressed", "Middle.clicked" }, journal);
    }

    [Fact]
    public void TabWrapsAndShiftTabGoesBackSkippingWhatCannotBePressed()
    {
        var journal = new List<string>();
        var (host, _, row, below, _) = Dialog(journal);
        using var _ = host;
        var ui = host.Engine.Ui;
        // With Middle locked the Tab order is Left, Right, Below.
        row[1].Interactable = false;
        Tap(host, Key.Tab);
        Assert.Same(row[2], ui.FocusedButton);
        Tap(host, Key.Tab);
        // From Right the first of these two steps goes to Below and the second wraps round to
        // Left.
        Tap(host, Key.Tab);
        Assert.Same(row[0], ui.FocusedButton);
        host.Engine.Input.SetKey(Key.LeftShift, true);
        // Shift is held over the whole tap, so going back from the first button wraps to the last.
        Tap(host, Key.Tab);
        host.Engine.Input.SetKey(Key.LeftShift, false);
        Assert.Same(below, ui.FocusedButton);

        // The focused button going away moves the focus to the first one left.
        below.SceneObject.SetActive(false);
        // No frame runs in between: asking for the focused button already takes into account that
        // the old one is gone.
        Assert.Same(row[0], ui.FocusedButton);
    }

    [Fact]
    public void TheTopDialogHasTheFocusAndADialogOpensOnItsDefault()
    {
        var journal = new List<string>();
        var (host, scope, row, _, _) = Dialog(journal);
        using var _ = host;
        var ui = host.Engine.Ui;
        var canvas = host.Scene.Find("Canvas")!;
        var confirm = UiFactory.Panel(canvas, "Confirm", new Color(0, 0, 0, 0.4f)).SceneObject;
        var no = Button(confirm, "No", new Vector2(-100, 0), journal);
        var yes = Button(confirm, "Yes", new Vector2(100, 0), journal);
        // The default is the second button, so opening on it cannot be mistaken for opening on the
        // first.
        var confirmScope = confirm.AddComponent(new FocusScope { DefaultButton = yes, BackButton = no });
        confirm.SetActive(false);

        // Moves the lower dialog off its first button, so that the test can later tell a
        // remembered focus from a fresh start.
        ui.MoveFocus(FocusMove.Right);
        Assert.Same(row[1], ui.FocusedButton);
        confirm.SetActive(true);
        Assert.Same(confirmScope, ui.FocusScope);
        Assert.Same(yes, ui.FocusedButton);
        Assert.True(ui.MoveFocus(FocusMove.Left));
        // Already at the left end, so nothing moves and the result is false.
        Assert.False(ui.MoveFocus(FocusMove.Left));

        // Closing the top dialog gives the one below its focus back; reopening starts on the default.
        confirm.SetActive(false);
        Assert.Same(row[1], ui.FocusedButton);
        confirm.SetActive(true);
        Assert.Same(yes, ui.FocusedButton);
        // Submitting presses and clicks in one call, without waiting for a frame.
        Assert.True(ui.SubmitFocus());
        Assert.Equal(new[] { "Yes.pressed", "Yes.clicked" }, journal);

        // No scope open: nothing is focused and the keys do nothing.
        confirm.SetActive(false);
        scope.SceneObject.SetActive(false);
        Assert.Null(ui.FocusedButton);
        Assert.False(ui.SubmitFocus());
        Assert.False(ui.MoveFocus(FocusMove.Next));
    }

    [Fact]
    public void TheBackKeyClicksTheBackButtonOnlyWhereTheDialogHasOne()
    {
        var journal = new List<string>();
        var (host, scope, row, _, _) = Dialog(journal);
        using var _ = host;
        var ui = host.Engine.Ui;
        var input = host.Engine.Input;

        input.SetKey(Key.Escape, true);
        host.RunFrame();
        // Without a back button the key is not taken, which lets other code tell that it may still
        // act on it.
        Assert.False(ui.BackTaken);
        input.SetKey(Key.Escape, false);
        host.RunFrame();

        scope.BackButton = row[2];
        input.SetKey(Key.Escape, true);
        host.RunFrame();
        Assert.True(ui.BackTaken);
        Assert.Equal(new[] { "Right.pressed", "Right.clicked" }, journal);
        // Escape is still held. A new press is needed for another click, so in this frame the key
        // is not taken.
        host.RunFrame();
        Assert.False(ui.BackTaken);
        input.SetKey(Key.Escape, false);
        TapPad(host, GamepadButtons.B);
        // Two entries from Escape and two from the pad's B button, which acts as the back key.
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void AMarkerCentredOnAButtonStaysOnItWhenTheScreenChangesSize()
    {
        using var host = NewHost(out var canvas);
        var panel = UiFactory.Image(canvas.SceneObject, "Panel", Middle, new Vector2(0, -90), new Vector2(720, 340), Color.White).SceneObject;
        // The marker hangs from the middle of the panel and the target from a corner, and their
        // sizes differ, so copying the position alone would not line them up.
        var marker = UiFactory.Image(panel, "Marker", Middle, new Vector2(-220, 20), new Vector2(196, 196), Color.White).Element!;
        var target = UiFactory.Image(panel, "Target", new Vector2(1, 0), new Vector2(-40, 30), new Vector2(180, 120), Color.White).Element!;
        var elsewhere = UiFactory.Image(canvas.SceneObject, "Elsewhere", Vector2.Zero, new Vector2(50, 60), new Vector2(40, 40), Color.White).Element!;

        marker.CenterOn(target);
        AssertNear(target.ScreenRect.Center, marker.ScreenRect.Center);
        // 1280 by 720 becomes 1920 by 1200, another shape as well as another size. CenterOn is not
        // called again, so the first call must hold under the new layout.
        host.Engine.App.ScreenWidth = 1920;
        host.Engine.App.ScreenHeight = 1200;
        AssertNear(target.ScreenRect.Center, marker.ScreenRect.Center);

        // A target under another parent is matched for the screen as it is now.
        marker.CenterOn(elsewhere);
        AssertNear(elsewhere.ScreenRect.Center, marker.ScreenRect.Center);
    }

    /// <summary>
    /// Layout is done in floats, so a thousandth of a pixel is allowed.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
