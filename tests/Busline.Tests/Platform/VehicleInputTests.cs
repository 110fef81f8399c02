/*
 * Checks how tilt, the on-screen wheel, buttons, keys and a gamepad stick reach steerInput. A test
 * creates its own VehicleTestBed, sets the static Constants flags that choose the scheme, fakes
 * device state through Engine.Input, runs frames and reads steerInput. The flags are set after
 * Create, because Create calls GameStatics.ResetAll. With neither flag set the button scheme
 * applies, and there the keyboard and the stick write the same field as the buttons.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Platform;

/// <summary>
/// xUnit runs the tests of one collection one after another. The static Constants flags need that,
/// since a parallel test could switch the scheme in the middle of this one.
/// </summary>
[Collection("GameStatics")]
public class VehicleInputTests
{
    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(1.5f, 0.9f)]
    [InlineData(2f, 1.2f)]
    public void TiltSteersWithTheSidewaysTiltTimesTheStoredTiltSensitivityUnclamped(float tiltsens, float expected)
    {
        using var bed = VehicleTestBed.Create(0, p => p.SetFloat(PrefKeys.TiltSens, tiltsens));
        // Both flags are on, so the result also shows that tilt wins over the wheel scheme. Only X
        // counts: 0.6 * 2 = 1.2, beyond the 1 that a held key reaches.
        Constants.tiltcontrol = true;
        Constants.steercontrol = true;
        bed.Engine.Input.Acceleration = new Vector3(0.6f, 0.2f, -0.9f);
        bed.Host.RunFrame();
        Assert.Equal(expected, bed.Input.steerInput, 4);

        // The stored value is read every frame.
        bed.Engine.Prefs.SetFloat(PrefKeys.TiltSens, 0.5f);
        bed.Host.RunFrame();
        Assert.Equal(0.3f, bed.Input.steerInput, 4);
    }

    [Fact]
    public void TheWheelSchemeSteersFromTheOnScreenWheelEveryFrame()
    {
        using var bed = VehicleTestBed.Create(0, scenery: s => s.CreateObject("wheel").AddComponent(new SteeringWheel { wheelBeingHeld = true }));
        var wheel = bed.Host.Get("wheel").GetComponent<SteeringWheel>()!;
        bed.Input.steeringWheel = wheel;
        Constants.steercontrol = true;
        wheel.wheelAngle = 25f;
        bed.Host.RunFrame();
        // The expected values fit the wheel angle divided by 50 with its sign kept: 25 gives 0.5
        // and -50 gives -1.
        Assert.Equal(0.5f, bed.Input.steerInput, 4);

        // A button write does not survive the next frame while the wheel scheme is on.
        bed.Input.steerInput = -1f;
        bed.Host.RunFrames(3);
        Assert.Equal(0.5f, bed.Input.steerInput, 4);

        wheel.wheelAngle = -50f;
        bed.Host.RunFrame();
        Assert.Equal(-1f, bed.Input.steerInput, 4);
    }

    [Fact]
    public void WithoutAHandedOverWheelTheSchemeFindsTheHudsWheel()
    {
        using var bed = VehicleTestBed.Create(0, scenery: s => s.CreateObject("wheel").AddComponent(new SteeringWheel { wheelBeingHeld = true, wheelAngle = -10f }));
        Constants.steercontrol = true;
        bed.Host.RunFrame();
        Assert.Equal(-0.2f, bed.Input.steerInput, 4);
    }

    [Fact]
    public void TheButtonSchemeKeepsWhatTheButtonsWroteAndAnIdleKeyboardDoesNotWipeIt()
    {
        using var bed = VehicleTestBed.Create(0);
        // A strong tilt is present but must not leak in while the tilt scheme is off.
        bed.Engine.Input.Acceleration = new Vector3(0.8f, 0f, 0f);
        bed.Input.steerInput = -1f;
        bed.Host.RunFrames(30);
        Assert.Equal(-1f, bed.Input.steerInput);
        bed.Input.steerInput = 0f;
        bed.Host.RunFrames(30);
        Assert.Equal(0f, bed.Input.steerInput);
    }

    [Fact]
    public void AHeldSteeringKeyWritesEveryStepAndItsReleaseWritesZeroOnce()
    {
        using var bed = VehicleTestBed.Create(0);
        var input = bed.Engine.Input;
        input.SetKey(Key.D, true);
        bed.Host.RunFrames(3);
        var early = bed.Input.steerInput;
        // After three frames the key's value may still be building up, so any clearly positive
        // value passes; 30 more frames must bring it to exactly 1.
        Assert.InRange(early, 0.01f, 1f);
        bed.Host.RunFrames(30);
        Assert.Equal(1f, bed.Input.steerInput);

        // A button pressed while the key is held is overwritten at the next step.
        bed.Input.steerInput = -1f;
        bed.Host.RunFrames(2);
        Assert.Equal(1f, bed.Input.steerInput);

        input.SetKey(Key.D, false);
        bed.Host.RunFrames(2);
        Assert.Equal(0f, bed.Input.steerInput);

        // After the release the keyboard is idle and leaves a button's value alone.
        bed.Input.steerInput = -1f;
        bed.Host.RunFrames(10);
        Assert.Equal(-1f, bed.Input.steerInput);

        input.SetKey(Key.Left, true);
        bed.Host.RunFrames(30);
        Assert.Equal(-1f, bed.Input.steerInput);
        input.SetKey(Key.Left, false);
        bed.Host.RunFrames(2);
        Assert.Equal(0f, bed.Input.steerInput);
    }

    [Fact]
    public void ADeflectedGamepadStickSteersAndItsReturnToCentreWritesZeroOnce()
    {
        using var bed = VehicleTestBed.Create(0);
        var input = bed.Engine.Input;
        input.SetGamepad(new GamepadState { Connected = true, LeftX = -0.6f });
        bed.Host.RunFrames(2);
        Assert.Equal(-0.6f, bed.Input.steerInput, 4);

        // A deflection of 0.05 counts as centred, so the result is exactly 0 and not 0.05.
        input.SetGamepad(new GamepadState { Connected = true, LeftX = 0.05f });
        bed.Host.RunFrames(2);
        Assert.Equal(0f, bed.Input.steerInput);
        bed.Input.steerInput = 1f;
        bed.Host.RunFrames(5);
        Assert.Equal(1f, bed.Input.steerInput);
    }

    [Fact]
    public void WithTiltChosenThePhysicsStepLogsTiltControlsAndIgnoresTheKeys()
    {
        using var bed = VehicleTestBed.Create(0);
        Constants.tiltcontrol = true;
        // The cursor starts at the current end of the log, so a line written during setup can't
        // satisfy the check.
        var cursor = bed.Engine.Log.Count;
        bed.Engine.Input.SetKey(Key.A, true);
        bed.Host.RunFrames(2);
        Assert.True(bed.Engine.Log.ContainsSince(ref cursor, "tilt controls"));
        Assert.Equal(0f, bed.Input.steerInput);
    }

    [Fact]
    public void OnAPhoneOrWithoutAVehicleTheKeysDoNothing()
    {
        // This VehicleInput sits on an object without a vehicle, and only the bus's input is
        // marked as a phone below, so the two zeros are reached for different reasons.
        using var bed = VehicleTestBed.Create(0, scenery: s => s.CreateObject("loose").AddComponent<VehicleInput>());
        var loose = bed.Host.Get("loose").GetComponent<VehicleInput>()!;
        bed.Input.IsPhone = true;
        bed.Engine.Input.SetKey(Key.D, true);
        bed.Host.RunFrames(10);
        Assert.Equal(0f, bed.Input.steerInput);
        Assert.Equal(0f, loose.steerInput);

        Constants.tiltcontrol = true;
        bed.Engine.Input.Acceleration = new Vector3(0.5f, 0f, 0f);
        bed.Host.RunFrame();
        // Tilt still steers on a phone: the bus takes 0.5, while the input without a vehicle stays
        // at 0.
        Assert.Equal(0f, loose.steerInput);
        Assert.Equal(0.5f, bed.Input.steerInput, 4);
    }
}
