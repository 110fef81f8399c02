/*
 * Presses the driving panel's buttons by calling GameControl's handlers directly, then reads back
 * what they changed: the bus's VehicleInput values, the lamps, the interface objects that switch
 * on and off, the static door events and the static control settings. Every test builds a
 * PanelFixture, which resets the game's statics, stores a transmission, loads a scene and links
 * the panel to the bus before the first press. Because the panel instance, events and flags are
 * static, the class belongs to the GameStatics collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Hud;

[Collection("GameStatics")]
public class GameControlTests
{
    [Fact]
    public void StartShowsTheLayoutOfTheStoredTransmission()
    {
        // The braces dispose the first host before the second fixture resets the statics and loads
        // its own panel, so the two panels do not overlap.
        using (var auto = new PanelFixture(transmission: 1))
        {
            Assert.False(auto.Get("Ui/GearBox").ActiveSelf);
            Assert.True(auto.Get("Ui/HandBrake").ActiveSelf);
            // The fixture creates this object active, so finding it inactive shows that the panel
            // switched it off while being set up.
            Assert.False(auto.Get("Ui/loading").ActiveSelf);
            Assert.Same(auto.Panel, GameControl.gameController);
        }

        using var manual = new PanelFixture(transmission: 2);
        Assert.True(manual.Get("Ui/GearBox").ActiveSelf);
        Assert.False(manual.Get("Ui/HandBrake").ActiveSelf);
    }

    [Fact]
    public void AutomaticPedals()
    {
        using var f = new PanelFixture(transmission: 1);
        f.Panel.RaceButtonPressed();
        Assert.Equal((1f, 0f), (f.Input.throttleInput, f.Input.reverseInput));
        f.Panel.RaceButtonReleased();
        // The race pedal is released first, so the expected pair (0, 1) also shows that its
        // throttle went back to 0.
        f.Panel.ReverseButtonPressed();
        Assert.Equal((0f, 1f), (f.Input.throttleInput, f.Input.reverseInput));
        f.Panel.ReverseButtonReleased();
        Assert.Equal((0f, 0f), (f.Input.throttleInput, f.Input.reverseInput));

        f.Panel.BreakButtonPressed();
        Assert.Equal(1f, f.Input.handbrakeInput);
        Assert.True(f.Bus.Find("backlights")!.ActiveSelf);
        f.Panel.BreakButtonReleased();
        Assert.Equal(0f, f.Input.handbrakeInput);
        Assert.False(f.Bus.Find("backlights")!.ActiveSelf);
    }

    [Fact]
    public void ManualPedalsFollowTheSelectedGearAndTheReversePedalBrakes()
    {
        using var f = new PanelFixture(transmission: 2);
        // The fixture starts with gearDrive active and gearReverse inactive, so this pedal feeds
        // throttleInput; once the two are swapped below, the same pedal feeds reverseInput.
        f.Panel.RaceButtonPressed();
        Assert.Equal((1f, 0f), (f.Input.throttleInput, f.Input.reverseInput));

        // Changing gear leaves a held pedal's input alone until it is pressed again.
        f.Panel.ReverseActivePress(null);
        Assert.Equal(1f, f.Input.throttleInput);
        f.Panel.RaceButtonReleased();
        f.Panel.RaceButtonPressed();
        Assert.Equal((0f, 1f), (f.Input.throttleInput, f.Input.reverseInput));
        f.Panel.RaceButtonReleased();
        Assert.Equal((0f, 0f), (f.Input.throttleInput, f.Input.reverseInput));

        // In manual this pedal writes handbrakeInput and lights the back lamps, where in automatic
        // it writes reverseInput.
        f.Panel.ReverseButtonPressed();
        Assert.Equal(1f, f.Input.handbrakeInput);
        Assert.True(f.Bus.Find("backlights")!.ActiveSelf);
        f.Panel.ReverseButtonReleased();
        Assert.Equal(0f, f.Input.handbrakeInput);

        // Neither gear element active: the pedal writes nothing.
        f.Get("Ui/gearDrive").SetActive(false);
        f.Get("Ui/gearReverse").SetActive(false);
        f.Panel.RaceButtonPressed();
        // The last release left both inputs at 0, so a press that wrote either one would show here
        // as a 1.
        Assert.Equal((0f, 0f), (f.Input.throttleInput, f.Input.reverseInput));
    }

    /// <summary>
    /// The flags are the expected states of gearDrive, gearReverse, gearDriveActive and
    /// gearReverseActive after one press from the fixture's true, false, false, true.
    /// DriveGearPress swaps only the first pair, ReverseActivePress flips all four, and the two
    /// middle rows expect the starting state again.
    /// </summary>
    [Theory]
    [InlineData("DriveGearPress", false, true, false, true)]
    [InlineData("ReverseGearPress", true, false, false, true)]
    [InlineData("DriveGearActivePress", true, false, false, true)]
    [InlineData("ReverseActivePress", false, true, true, false)]
    public void GearOperations(string op, bool drive, bool reverse, bool driveSelect, bool reverseSelect)
    {
        using var f = new PanelFixture(transmission: 2);
        // The handler is found by its name at run time, so renaming one in GameControl still
        // compiles but makes its row fail here. The single null is the handler's button argument.
        typeof(GameControl).GetMethod(op)!.Invoke(f.Panel, new object?[] { null });
        Assert.Equal(drive, f.Get("Ui/gearDrive").ActiveSelf);
        Assert.Equal(reverse, f.Get("Ui/gearReverse").ActiveSelf);
        Assert.Equal(driveSelect, f.Get("Ui/gearDriveActive").ActiveSelf);
        Assert.Equal(reverseSelect, f.Get("Ui/gearReverseActive").ActiveSelf);
    }

    [Fact]
    public void SteeringButtonsShrinkAndWriteTheSteeringInput()
    {
        using var f = new PanelFixture();
        // The handlers scale the object passed to them, so a bare scene object is enough to see
        // the shrink to 0.8 and the return to 1.
        var button = f.Host.Scene.CreateObject("btn");
        f.Panel.LeftButtonPressed(button);
        Assert.Equal(-1f, f.Input.steerInput);
        Assert.Equal(new Vector3(0.8f), button.Transform.LocalScale);
        f.Panel.LeftButtonReleased(button);
        Assert.Equal(0f, f.Input.steerInput);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        f.Panel.RightButtonPressed(button);
        Assert.Equal(1f, f.Input.steerInput);
    }

    [Fact]
    public void IndicatorsShareOneToggleAndBlinkPointThreeOnPointFiveOff()
    {
        using var f = new PanelFixture();
        f.Panel.leftSignal(null);
        Assert.True(f.LeftLamp.ActiveSelf);
        Assert.True(f.Get("Ui/leftActive").ActiveSelf);
        // One blink cycle lasts 0.8 s: lit until 0.3, dark until 0.8. At 0.35 s the lamp is dark,
        // and 0.5 s later, at 0.85, it has just lit again.
        f.Host.RunSeconds(0.35);
        Assert.False(f.LeftLamp.ActiveSelf);
        f.Host.RunSeconds(0.5);
        Assert.True(f.LeftLamp.ActiveSelf);

        // Right while left blinks: everything dark; right again starts the right lamp.
        f.Panel.rightSignal(null);
        Assert.False(f.LeftLamp.ActiveSelf);
        Assert.False(f.RightLamp.ActiveSelf);
        // A blink left running would be lit at this moment: the left one would be 1.85 s into its
        // run, inside the lit span from 1.6 to 1.9, and a right one started by the press would be
        // at 1.0, inside 0.8 to 1.1.
        f.Host.RunSeconds(1);
        Assert.False(f.LeftLamp.ActiveSelf);
        Assert.False(f.RightLamp.ActiveSelf);
        f.Panel.rightSignal(null);
        Assert.True(f.RightLamp.ActiveSelf);

        // The right lamp is blinking, so this press stops it and the parking press starts from
        // darkness.
        f.Panel.rightSignal(null);
        f.Panel.ParkingSignal(null);
        var signals = f.Bus.Find("carsignals")!;
        Assert.True(signals.ActiveSelf);
        Assert.True(f.LeftLamp.ActiveSelf && f.RightLamp.ActiveSelf);
        f.Host.RunSeconds(0.35);
        // The hazard blink shows on the parent object carsignals, which goes inactive after the
        // same 0.3 s.
        Assert.False(signals.ActiveSelf);
        f.Panel.ParkingSignal(null);
        f.Host.RunSeconds(2);
        Assert.False(f.LeftLamp.ActiveSelf);
        Assert.False(f.RightLamp.ActiveSelf);
    }

    [Fact]
    public void DoorButtonAlternatesTheDoorEventAndAlwaysOpens()
    {
        using var f = new PanelFixture();
        var door = new List<bool>();
        var busDoor = new List<bool>();
        GameControl.door += door.Add;
        GameControl.BusDoorEvent += busDoor.Add;
        f.Panel.BusDoor();
        f.Panel.BusDoor();
        f.Panel.BusDoor();
        Assert.Equal(new[] { true, false, true }, door);
        Assert.Equal(new[] { true, true, true }, busDoor);
        // The fixture starts with door active and speedup inactive, so the presses have exchanged
        // the two.
        Assert.False(f.Get("Ui/door").ActiveSelf);
        Assert.True(f.Get("Ui/speedup").ActiveSelf);
    }

    [Fact]
    public void ObjectiveThenSchemeSetsTheFlagsAndTheControllerType()
    {
        using var f = new PanelFixture();
        f.Panel.objectiveok();
        Assert.False(f.Get("Ui/ObjectiveDialoge").ActiveSelf);
        Assert.True(f.Get("Ui/controldialoge").ActiveSelf);

        f.Panel.TiltControl();
        Assert.True(Constants.starttime);
        Assert.True(Constants.tiltcontrol);
        Assert.False(Constants.steercontrol);
        Assert.False(f.Get("Ui/controldialoge").ActiveSelf);
        Assert.Equal(1, VehicleControllerSettings.MobileControllerType);

        f.Panel.SteeringControl();
        // Choosing a scheme also clears the flag of the previous one: tilt is type 1, steering is
        // type 2, and buttons are type 0 with both flags false.
        Assert.Equal((false, true, 2), (Constants.tiltcontrol, Constants.steercontrol, VehicleControllerSettings.MobileControllerType));
        f.Panel.ButtonControl();
        Assert.Equal((false, false, 0), (Constants.tiltcontrol, Constants.steercontrol, VehicleControllerSettings.MobileControllerType));
    }

    [Fact]
    public void ADoorListenerEnabledThenDisabledHearsNothing()
    {
        using var f = new PanelFixture();
        var listener = f.Host.Engine.Scenes.Active.CreateObject("Listener").AddComponent<DoorListener>();
        // No frame runs between adding the listener and this press, so OnEnabled must already have
        // subscribed when AddComponent returns. The expected list also fixes the order: door is
        // raised before BusDoorEvent.
        f.Panel.BusDoor();
        Assert.Equal(new[] { "door True", "doors True" }, listener.Heard);

        // With the sound player off too nobody listens any more: the button still works.
        listener.Enabled = false;
        f.Sound.Enabled = false;
        listener.Heard.Clear();
        // A C# event without subscribers is null, so this press would throw if the panel raised
        // its events without checking for that.
        f.Panel.BusDoor();
        Assert.Empty(listener.Heard);
        Assert.False(f.Get("Ui/door").ActiveSelf);
    }

    /// <summary>
    /// Subscribes while enabled and unsubscribes when disabled, so the static events hold no
    /// reference to a disabled listener. Both handlers write to one list, which keeps the order of
    /// the calls.
    /// </summary>
    private sealed class DoorListener : Component
    {
        public List<string> Heard { get; } = new();

        protected override void OnEnabled()
        {
            GameControl.door += OnDoor;
            GameControl.BusDoorEvent += OnDoors;
        }

        protected override void OnDisabled()
        {
            GameControl.door -= OnDoor;
            GameControl.BusDoorEvent -= OnDoors;
        }

        private void OnDoor(bool value) => Heard.Add($"door {value}");

        private void OnDoors(bool open) => Heard.Add($"doors {open}");
    }
}
