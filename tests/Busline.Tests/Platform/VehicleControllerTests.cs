/*
 * Drives real buses on a test bed and checks the controller's motion, gears, sounds and tilt
 * steering. Pedals are given through bed.Drive for a fixed time, or set on bed.Input before
 * DriveUntil, which runs frames until a condition holds or the time is up. Stored settings that
 * count at creation go in through the callback to Create; those changed on the bed afterwards test
 * what a running bus still takes notice of. Speeds are in km/h, and a frame is a sixtieth of a
 * second.
 */
using System.Numerics;
using Busline.Engine;
using Xunit.Abstractions;

namespace Busline.Tests.Platform;

[Collection("GameStatics")]
public class VehicleControllerTests
{
    private readonly ITestOutputHelper output;

    public VehicleControllerTests(ITestOutputHelper output) => this.output = output;

    // ---- driving ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void FullThrottlePullsAwayHeavilyAlongPlusZAndTheGovernorHoldsTheTopSpeed(int bus)
    {
        using var bed = VehicleTestBed.Create(bus);
        var start = bed.Bus.Transform.Position;
        bed.Input.throttleInput = 1f;
        var frames = 0;
        // The condition also counts how often it is asked, which gives the time in frames: 600
        // calls are 10 seconds.
        Assert.True(bed.DriveUntil(() => { frames++; return bed.Controller.Speed >= 50f; }, 20f));
        var to50 = frames / 60f;
        // A full minute more at full throttle, so that the speed read next is the one the bus
        // settles at.
        bed.Drive(60f, throttle: 1f);
        var p = bed.Bus.Transform.Position;
        output.WriteLine($"bus {bus}: 0-50 in {to50:0.0} s, top {bed.Controller.Speed:0.0} km/h, gear {bed.Controller.CurrentGear}, rpm {bed.Controller.EngineRpm:0}");

        Assert.InRange(to50, 7f, 13f);
        Assert.InRange(bed.Controller.Speed, BusSpecs.All[bus].TopSpeedKmh - 4f, BusSpecs.All[bus].TopSpeedKmh + 1f);
        // The drive is meant to be straight: over more than 500 m it may drift no more than half a
        // metre sideways and must keep its height to three decimals.
        Assert.True(p.Z - start.Z > 500f);
        Assert.InRange(p.X - start.X, -0.5f, 0.5f);
        Assert.Equal(start.Y, p.Y, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AtWalkingPaceFullLockTurnsRightOnABelievableCircle(int bus)
    {
        using var bed = VehicleTestBed.Create(bus);
        // Steering at 1 is full lock to the right.
        bed.Input.steerInput = 1f;
        float travelled = 0f, turned = 0f;
        var last = bed.Bus.Transform.Position;
        var lastYaw = bed.Bus.Transform.EulerAngles.Y;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            // Creep at about 8 km/h.
            bed.Input.throttleInput = bed.Controller.Speed < 8f ? 1f : 0f;
            bed.Host.RunFrame();
            var p = bed.Bus.Transform.Position;
            var yaw = bed.Bus.Transform.EulerAngles.Y;
            // The first eight seconds are left out, so the run-up to creeping speed does not blur
            // the circle; the remaining 22 or so are summed.
            if (frame > 60 * 8)
            {
                travelled += new Vector2(p.X - last.X, p.Z - last.Z).Length();
                // Wrapping keeps the step small where the yaw passes 360: from 359.5 to 0.5 the
                // plain difference is -359, which becomes +1.
                turned += MathUtil.Wrap180(yaw - lastYaw);
            }

            last = p;
            lastYaw = yaw;
        }

        // Arc length divided by the angle in radians gives the radius: 44 m over a full 360
        // degrees is 44 / 6.28, about 7 m.
        var radius = travelled / (MathF.Abs(turned) * MathUtil.Deg2Rad);
        output.WriteLine($"bus {bus}: radius {radius:0.00} m after {turned:0} degrees");
        // The middle of the bus, inside the outer front tyre's circle (the kerb-to-kerb figure is measured by the trial).
        Assert.InRange(radius, 6.5f, 12f);
        Assert.True(turned > 180f, "clockwise seen from above: a right turn");
    }

    [Fact]
    public void ASolidWallStopsTheBusWithoutLettingItThroughAndKnocksWithACrash()
    {
        // Wall face at z = 39.5; the bus's nose starts at z = 6.
        using var bed = VehicleTestBed.Create(0, scenery: s => VehicleTestBed.Wall(s, new Vector3(0f, 2f, 40f), new Vector3(20f, 4f, 1f)));
        // Counts voices per frame, so one crash that sounds for ten frames adds ten. The total
        // only tells whether a crash was heard, not how many there were.
        var crashes = 0;
        bed.Input.throttleInput = 1f;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            bed.Host.RunFrame();
            crashes += CountVoices(bed, VehicleSoundClips.Crash, bed.Bus);
            Assert.True(bed.Bus.Transform.Position.Z + 6f < 39.6f, $"through the wall at frame {frame}");
        }

        // Without this the test would pass for a bus that never reached the wall; its nose must
        // end within 1.5 m of the face.
        Assert.True(bed.Bus.Transform.Position.Z + 6f > 38f, "the bus drove up to the wall");
        Assert.True(bed.Controller.Speed < 2f);
        Assert.True(crashes > 0);
    }

    [Fact]
    public void HandbrakeStopsTheBusQuicklyLightsTheBrakeLampsAndHoldsIt()
    {
        using var bed = VehicleTestBed.Create(0);
        bed.Input.throttleInput = 1f;
        Assert.True(bed.DriveUntil(() => bed.Controller.Speed >= 50f, 20f));
        Assert.False(bed.Controller.BrakeLightsOn);
        var from = bed.Bus.Transform.Position.Z;
        bed.Drive(0.2f, handbrake: 1f);
        Assert.True(bed.Controller.BrakeLightsOn);
        Assert.True(bed.DriveUntil(() => bed.Controller.Speed < 0.01f, 5f));
        // From 50 km/h, or 13.9 m/s, stopping in 10 m takes about 9.6 m/s² and in 35 m about 2.8,
        // so the range covers hard but believable braking.
        Assert.InRange(bed.Bus.Transform.Position.Z - from, 10f, 35f);

        var stopped = bed.Bus.Transform.Position;
        bed.Drive(2f, handbrake: 1f);
        // Compared exactly: a held bus may not creep at all.
        Assert.Equal(stopped, bed.Bus.Transform.Position);
        bed.Drive(0.1f);
        Assert.False(bed.Controller.BrakeLightsOn);
    }

    [Fact]
    public void TheReversePedalBrakesAForwardRollingBusThenBacksItUpSlowly()
    {
        using var bed = VehicleTestBed.Create(0);
        bed.Drive(6f, throttle: 1f);
        Assert.True(bed.Controller.SignedSpeed > 20f);

        // While the bus still rolls forward the reverse pedal acts as a brake, so the lamps are
        // lit and no reverse gear is reported yet.
        bed.Drive(0.5f, reverse: 1f);
        Assert.True(bed.Controller.BrakeLightsOn);
        Assert.False(bed.Controller.IsReversing);
        // SignedSpeed is negative when the bus rolls backwards, while Speed gives its size without
        // the sign.
        Assert.True(bed.DriveUntil(() => bed.Controller.SignedSpeed < -1f, 8f));
        Assert.True(bed.Controller.IsReversing);
        Assert.Equal(-1, bed.Controller.CurrentGear);
        Assert.False(bed.Controller.BrakeLightsOn);

        bed.Drive(20f, reverse: 1f);
        // Twenty seconds is long enough to settle, so this checks the limit in reverse: at most
        // 15.5 km/h backwards.
        Assert.InRange(bed.Controller.SignedSpeed, -15.5f, -10f);
        Assert.Equal(bed.Controller.Speed, -bed.Controller.SignedSpeed, 1);
    }

    [Fact]
    public void APausedOrPinnedBusStaysWhereItIsWhateverThePedals()
    {
        using var bed = VehicleTestBed.Create(0);
        bed.Drive(3f, throttle: 1f);
        bed.Input.Paused = true;
        // A short run after pausing comes before the position is taken, so that the reference is
        // that of a bus already held.
        bed.Drive(0.1f, throttle: 1f);
        var held = bed.Bus.Transform.Position;
        bed.Drive(2f, throttle: 1f, steer: 1f);
        Assert.Equal(held, bed.Bus.Transform.Position);
        Assert.Equal(0f, bed.Controller.Speed);

        bed.Input.Paused = false;
        // The pause is lifted and the body made kinematic instead, so each way of holding the bus
        // is tested alone against the same position.
        bed.Body.IsKinematic = true;
        bed.Drive(2f, throttle: 1f);
        Assert.Equal(held, bed.Bus.Transform.Position);

        bed.Body.IsKinematic = false;
        bed.Drive(2f, throttle: 1f);
        // Shows that the bus was only held: with both holds released the same pedal moves it
        // again.
        Assert.True(bed.Bus.Transform.Position.Z > held.Z + 1f);
    }

    // ---- gears -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheStoredTransmissionChoosesTheGearModeWhenTheBusIsCreated(int transmission, bool semiAutomatic)
    {
        using var bed = VehicleTestBed.Create(0, p => p.SetInt(PrefKeys.Transmission, transmission));
        Assert.Equal(semiAutomatic, bed.Controller.SemiAutomaticGear);

        // A later change of the setting waits for the next level.
        bed.Engine.Prefs.SetInt(PrefKeys.Transmission, 3 - transmission);
        // The stored value has just been swapped, as 3 - 1 is 2 and 3 - 2 is 1. A second of
        // driving gives the controller the chance to pick it up, which it must not do.
        bed.Drive(1f, throttle: 1f);
        Assert.Equal(semiAutomatic, bed.Controller.SemiAutomaticGear);
    }

    [Fact]
    public void SemiAutomaticHoldsEachGearToHigherRevsThanTheAutomatic()
    {
        // Each call uses a bus of its own, so the second measurement starts from rest like the
        // first.
        float FirstShiftRpm(int transmission)
        {
            using var bed = VehicleTestBed.Create(0, p => p.SetInt(PrefKeys.Transmission, transmission));
            var peak = 0f;
            bed.Input.throttleInput = 1f;
            Assert.True(bed.DriveUntil(() =>
            {
                // The revs are noted before the gear is checked, so the peak includes the frame on
                // which second gear appears.
                peak = MathF.Max(peak, bed.Controller.EngineRpm);
                return bed.Controller.CurrentGear == 2;
            }, 10f));
            return peak;
        }

        var automatic = FirstShiftRpm(1);
        var semi = FirstShiftRpm(2);
        // The two ranges do not overlap, so passing both also proves that the semi-automatic
        // shifts later.
        Assert.InRange(automatic, 1700f, 2100f);
        Assert.InRange(semi, 2300f, 2650f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void OnlyTheSemiAutomaticTakesTheDriversGearChanges(int transmission, bool taken)
    {
        using var bed = VehicleTestBed.Create(0, p => p.SetInt(PrefKeys.Transmission, transmission));
        bed.Input.throttleInput = 1f;
        Assert.True(bed.DriveUntil(() => bed.Controller.Speed > 20f, 10f));
        bed.Drive(1.2f, throttle: 0.3f);
        var gear = bed.Controller.CurrentGear;
        // No frame runs between the shift and the check, so the change must show at once. From
        // gear 3 the semi-automatic goes to 4 and back to 3, while the automatic stays in 3
        // throughout.
        bed.Controller.ShiftUp();
        Assert.Equal(taken ? gear + 1 : gear, bed.Controller.CurrentGear);
        bed.Controller.ShiftDown();
        Assert.Equal(gear, bed.Controller.CurrentGear);
    }

    // ---- sounds ----------------------------------------------------------------------------------

    [Fact]
    public void WithSoundsOffAtCreationTheBusMakesNoSoundSourceEvenWhenSoundIsSwitchedOnLater()
    {
        using var bed = VehicleTestBed.Create(0, p => p.SetInt(PrefKeys.Sounds, 1),
            s => VehicleTestBed.Wall(s, new Vector3(0f, 2f, 40f), new Vector3(20f, 4f, 1f)));
        // A stored 0 means sounds on. The bus was created with them off and must stay silent from
        // here on.
        bed.Engine.Prefs.SetInt(PrefKeys.Sounds, 0);
        // The shifts are counted to show that the silence is not down to an uneventful drive; the
        // wall and the handbrake stop offer further chances for noise.
        var shifts = 0;
        bed.Controller.GearChanged += _ => shifts++;
        bed.Drive(15f, throttle: 1f);
        bed.Drive(1f, steer: 1f, handbrake: 1f);

        var sources = new List<AudioSource>();
        // Inactive objects are searched too, so a source that exists but is switched off would be
        // found.
        bed.Bus.GetComponentsInChildren(sources, includeInactive: true);
        Assert.Empty(sources);
        Assert.Equal(0, bed.Controller.OwnSoundSourceCount);
        Assert.Empty(bed.Engine.Audio.Voices);
        Assert.True(shifts > 0, "gears changed on the way");
    }

    [Fact]
    public void WithSoundsOnTheEngineLoopFollowsTheRevsAndEachWheelHasASkidSource()
    {
        using var bed = VehicleTestBed.Create(5, p => p.SetInt(PrefKeys.Sounds, 0));
        bed.Drive(0.5f);
        var engine = bed.Controller.EngineSource!;
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Loop);
        // Taken after half a second without pedals, as the base for the rise in pitch under
        // throttle.
        var idlePitch = engine.Pitch;
        Assert.Equal(6, bed.Controller.Wheels.Count);
        foreach (var wheel in bed.Controller.Wheels)
        {
            Assert.NotNull(wheel.SkidSource);
        }

        bed.Input.throttleInput = 1f;
        Assert.True(bed.DriveUntil(() => bed.Controller.Speed > 50f, 15f));
        Assert.True(engine.Pitch > idlePitch + 0.3f);

        // A handbrake stop from speed makes the tyres squeal.
        bed.Drive(0.3f, handbrake: 1f);
        Assert.Contains(bed.Controller.Wheels, w => w.SkidSource!.IsPlaying);

        // Sound off from now on: the engine sound is no longer updated, whatever the engine does.
        bed.Engine.Prefs.SetInt(PrefKeys.Sounds, 1);
        bed.Drive(0.1f);
        // Read a moment after sounds go off. Six seconds of full throttle must then leave the
        // pitch exactly as it was.
        var frozen = engine.Pitch;
        bed.Drive(6f, throttle: 1f);
        Assert.Equal(frozen, engine.Pitch);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AGearChangePlaysTheShiftSoundOnlyWhileSoundsAreOn(int soundsAtShift, bool heard)
    {
        using var bed = VehicleTestBed.Create(0, p => p.SetInt(PrefKeys.Sounds, 0));
        // The sources exist because sounds were on at creation; what varies is the setting at the
        // moment of the shift.
        bed.Engine.Prefs.SetInt(PrefKeys.Sounds, soundsAtShift);
        var shifts = 0;
        var shiftSounds = 0;
        bed.Controller.GearChanged += _ =>
        {
            shifts++;
            // Looks for the voice inside the event, so the controller has to start the shift sound
            // before it raises GearChanged. Each shift adds at most one, which lets the total be
            // compared with the number of shifts.
            shiftSounds += CountVoices(bed, VehicleSoundClips.GearShift, bed.Bus) > 0 ? 1 : 0;
        };
        bed.Drive(12f, throttle: 1f);

        Assert.True(shifts >= 2);
        Assert.Equal(heard ? shifts : 0, shiftSounds);
    }

    // ---- mobile tilt -----------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 0.4f)]
    [InlineData(1.5f, 0.6f)]
    public void MobileTiltSteersWithTheSidewaysTiltTimesGyroSensitivityTimesTiltSens(float tiltsens, float expected)
    {
        using var bed = VehicleTestBed.Create(0, p => p.SetFloat(PrefKeys.TiltSens, tiltsens));
        bed.Engine.Input.Acceleration = new Vector3(0.4f, 0f, 0f);
        bed.Host.RunFrame();
        // The tilt is already there, but the control scheme has not been set to tilt, so it must
        // not steer.
        Assert.Equal(0f, bed.Input.steerInput);

        bed.Controller.MobileControllerType = 1;
        bed.Host.RunFrame();
        // The sideways tilt of 0.4 times a tiltsens of 1.5 gives 0.6, with the gyro sensitivity
        // still at its starting value.
        Assert.Equal(expected, bed.Controller.TiltSteering, 4);
        Assert.Equal(expected, bed.Input.steerInput, 4);

        bed.Controller.GyroSensitivity = 2f;
        bed.Host.RunFrame();
        // With a tiltsens of 1.5 this expects 2 * 0.6 = 1.2, so the steering input is not cut off
        // at 1.
        Assert.Equal(2f * expected, bed.Input.steerInput, 4);
    }

    [Fact]
    public void TheControlSchemeIsOneSettingForEveryBusAndAnnouncedToEnabledControllers()
    {
        using var bed = VehicleTestBed.Create(0);
        var seen = new List<int>();
        bed.Controller.MobileControllerTypeChanged += seen.Add;
        bed.Controller.MobileControllerType = 2;
        // Setting the scheme on one controller writes the shared setting, and the controller hears
        // of it once.
        Assert.Equal(2, VehicleControllerSettings.MobileControllerType);
        Assert.Equal(new[] { 2 }, seen);

        bed.Bus.SetActive(false);
        VehicleControllerSettings.MobileControllerType = 1;
        // A disabled controller gets no event, so the list keeps its single entry, yet reading the
        // property still gives the new shared value.
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(1, bed.Controller.MobileControllerType);
    }

    /// <summary>
    /// Counts the voices present at this moment that play the clip from a source on the owner or
    /// below it, so the same clip played elsewhere in the scene is left out.
    /// </summary>
    private static int CountVoices(VehicleTestBed bed, AudioClip clip, SceneObject owner)
    {
        var n = 0;
        foreach (var v in bed.Engine.Audio.Voices)
        {
            if (v.Clip == clip && v.Source.SceneObject.Transform.IsChildOf(owner.Transform))
            {
                n++;
            }
        }

        return n;
    }
}
