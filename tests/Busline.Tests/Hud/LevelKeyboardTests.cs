using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Hud;

/// <summary>The level scene's interface driven from the keyboard and the pad, as a player without a mouse.</summary>
[Collection("GameStatics")]
public class LevelKeyboardTests
{
    private static HeadlessHost Level(int controllerType = 0)
    {
        var host = new HeadlessHost(BuslineGame.Setup);

        // The scheme picked earlier in the run (the setup starts the run afresh).
        VehicleControllerSettings.MobileControllerType = controllerType;
        host.Engine.Prefs.SetInt("levelno", 1);
        host.Engine.Prefs.SetInt("vehicle", 0);
        host.Engine.Prefs.SetInt("transmission", 1);
        host.Load(5);
        host.RunSeconds(1);
        return host;
    }

    private static void Tap(HeadlessHost host, Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.RunFrame();
        host.Engine.Input.SetKey(key, false);
        host.RunFrame();
    }

    private static void Hold(HeadlessHost host, Key key, double seconds)
    {
        host.Engine.Input.SetKey(key, true);
        host.RunSeconds(seconds);
        host.Engine.Input.SetKey(key, false);
        host.RunFrame();
    }

    [Fact]
    public void TheDialogsHoldBackTheKeysUntilASchemeIsPickedByKeyboard()
    {
        using var host = Level();
        var bus = host.Get("Vehicles/Bus0");
        var start = bus.Transform.Position;

        // The objective dialog is up: W reaches no pedal, and F no door, however long they are held.
        Assert.True(host.Get("Canvas/ObjectiveDialoge").ActiveSelf);
        Hold(host, Key.W, 4);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, $"moved to {bus.Transform.Position}");
        Assert.False(Constants.starttime);

        Tap(host, Key.Enter);
        Assert.False(host.Get("Canvas/ObjectiveDialoge").ActiveSelf);
        Assert.True(host.Get("Canvas/ControlDialoge").ActiveSelf);
        Hold(host, Key.Up, 2);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, $"moved to {bus.Transform.Position}");

        // The focus starts on the marked scheme (buttons) and walks right to the wheel.
        Assert.Equal("ButtonControl", host.Engine.Ui.FocusedButton?.Operation);
        Tap(host, Key.Right);
        Tap(host, Key.Right);
        Assert.Equal("SteeringControl", host.Engine.Ui.FocusedButton?.Operation);
        Tap(host, Key.Enter);
        Assert.False(host.Get("Canvas/ControlDialoge").ActiveSelf);
        Assert.True(Constants.starttime);
        Assert.True(Constants.steercontrol);
        Assert.Null(host.Engine.Ui.FocusedButton);

        // With the dialogs gone the same key drives.
        Hold(host, Key.W, 2);
        var moved = bus.Transform.Position - start;
        Assert.True(Vector3.Dot(moved, bus.Transform.Forward) > 2f, $"moved {moved}");
    }

    [Fact]
    public void EveryKeyAndPadBindingNamesAButtonOfTheLevelScene()
    {
        using var host = Level();
        var buttons = new List<UiButton>();
        foreach (var root in host.Scene.Roots)
        {
            root.GetComponentsInChildren(buttons, includeInactive: true);
        }

        var bound = new HashSet<(string?, string?)>();
        foreach (var button in buttons)
        {
            bound.Add((button.Operation, button.Argument));
        }

        Assert.NotEmpty(KeyboardControls.Bindings);
        foreach (var binding in KeyboardControls.Bindings)
        {
            Assert.True(bound.Contains((binding.Operation, binding.Argument)), $"no button is bound to {binding.Operation} {binding.Argument}");
        }
    }

    [Theory]
    [InlineData(0, "Arrows")]
    [InlineData(1, "Tilt")]
    [InlineData(2, "Steering")]
    [InlineData(7, null)]
    public void TheSchemeMarkerSitsOnTheButtonOfTheSchemeInForce(int type, string? button)
    {
        using var host = Level(type);
        Tap(host, Key.Enter);
        var marker = host.Get("Canvas/ControlDialoge/Panel/i_SelectedControl").GetComponent<UiElement>()!;
        if (button is null)
        {
            // An unknown type leaves the marker where the content put it, on the first button.
            Assert.Equal(new Vector2(-220f, 20f), marker.AnchoredPosition);
            return;
        }

        var target = host.Get("Canvas/ControlDialoge/Panel/" + button);
        Assert.True(Vector2.Distance(target.GetComponent<UiElement>()!.ScreenRect.Center, marker.ScreenRect.Center) < 0.01f);
        Assert.Same(target.GetComponent<UiButton>(), host.Engine.Ui.FocusedButton);
    }
}
