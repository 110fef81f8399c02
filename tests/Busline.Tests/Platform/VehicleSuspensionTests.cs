/*
 * Checks how a bus rides over uneven ground: kerb bumps, body pitch and roll, bridge ramps, the
 * thud sound and repeatability. Tests build a VehicleTestBed, mostly with a ground surface set in
 * its scenery callback, then write the input fields while frames run and read the controller, the
 * suspension and world positions. The root object rises with the ground but stays upright, while
 * the body child tilts. Peaks and minimum speeds are gathered during the drive, because the end
 * state no longer shows them.
 */
using System.Numerics;
using Busline.Engine;
using Xunit.Abstractions;

namespace Busline.Tests.Platform;

[Collection("GameStatics")]
public class VehicleSuspensionTests
{
    private const float Kerb = CityGround.KerbHeight;

    private readonly ITestOutputHelper output;

    public VehicleSuspensionTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A road that meets a pavement one kerb higher across the bus's way at <see cref="KerbZ"/>.</summary>
    private sealed class KerbAhead : IGroundSurface
    {
        public const float KerbZ = 12f;

        /// <summary>
        /// The step has no slope: z = 11.99 gives 0 and z = 12 gives the full kerb, at any x.
        /// </summary>
        public float HeightAt(float x, float z) => z >= KerbZ ? Kerb : 0f;
    }

    private static VehicleTestBed OnKerbGround(int bus = 0, Action<PreferenceStore>? prefs = null) =>
        VehicleTestBed.Create(bus, prefs, scene => scene.Engine.Ground = new KerbAhead());

    private static float FrontWheelZ(VehicleTestBed bed) => bed.Bus.FindChild("wheels")!.FindChild("wheelFL")!.Transform.Position.Z;

    private static float BodyY(VehicleTestBed bed) => bed.Bus.FindChild("body")!.Transform.Position.Y;

    [Fact]
    public void AKerbTakenAt10KmhBumpsAndSlowsTheBusAndRaisesTheBodyByTheKerbHeight()
    {
        using var bed = OnKerbGround();
        bed.Host.RunFrames(2);
        var bodyBefore = BodyY(bed);
        var suspension = bed.Bus.GetComponent<VehicleSuspension>()!;

        // Hold 10 km/h on the pedal up to the kerb, then keep the pedal where it is and watch the speed.
        float before = 0f, slowest = float.MaxValue, pitchMost = 0f;
        // Ends once the root is 14 m past the kerb or after 1800 frames, so a bus stuck at the
        // kerb fails the position check below instead of looping forever.
        for (var frame = 0; frame < 60 * 30 && bed.Bus.Transform.Position.Z < KerbAhead.KerbZ + 14f; frame++)
        {
            var front = FrontWheelZ(bed);
            if (front < KerbAhead.KerbZ - 1f)
            {
                // The pedal is full up to 7.5 km/h, 0.4 at 9 km/h and zero from 10 km/h. It is
                // written only until the front wheel is 1 m short of the kerb; after that the
                // field keeps its last value, so the pedal can't make up for the speed lost there.
                bed.Input.throttleInput = Math.Clamp((10f - bed.Controller.Speed) * 0.4f, 0f, 1f);
            }

            bed.Host.RunFrame();
            if (front < KerbAhead.KerbZ - 1f)
            {
                // Overwritten on each pass, so it ends as the last speed before the kerb zone;
                // slowest then covers 1 m on either side of the kerb.
                before = bed.Controller.Speed;
            }
            else if (front < KerbAhead.KerbZ + 1f)
            {
                slowest = MathF.Min(slowest, bed.Controller.Speed);
            }

            pitchMost = MathF.Max(pitchMost, MathF.Abs(suspension.BodyPitch));
            AssertUpright(bed);
        }

        // Drive sets the pedals to zero, and the three seconds let the body settle before its
        // height is compared with the start.
        bed.Drive(3f);
        output.WriteLine($"before {before:0.0} km/h, slowest on the kerb {slowest:0.0} km/h, pitch up to {pitchMost:0.00} deg, bumps {suspension.BumpCount}");
        Assert.True(bed.Bus.Transform.Position.Z >= KerbAhead.KerbZ + 14f, "the bus climbed onto the pavement");
        Assert.InRange(before, 9f, 11f);
        Assert.True(slowest < before - 1f, $"the kerb slowed the bus ({before:0.0} -> {slowest:0.0} km/h)");
        Assert.True(suspension.BumpCount >= 2, "both axles thudded");
        Assert.InRange(pitchMost, 0.3f, 4f);
        Assert.Equal(Kerb, BodyY(bed) - bodyBefore, 2);
        Assert.Equal(Kerb, bed.Bus.Transform.Position.Y, 2);
        foreach (var wheel in bed.Controller.Wheels)
        {
            // Every wheel stands on the pavement, its tyre's bottom at the kerb's height.
            Assert.Equal(Kerb, wheel.Transform.Position.Y - wheel.Radius, 2);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void ABusCreepingAt2KmhWithThePedalReleasedStopsAgainstTheKerbAndStaysOnTheRoad(int bus)
    {
        using var bed = OnKerbGround(bus);
        bed.Host.RunFrames(2);
        var gap = KerbAhead.KerbZ - FrontWheelZ(bed);
        // Leaves the front wheel 0.8 m short of the kerb whatever the bus's length, because gap is
        // that wheel's present distance to it.
        bed.Bus.Transform.Position += new Vector3(0f, 0f, gap - 0.8f);
        bed.Host.RunFrames(2);
        // 2 km/h is about 0.56 m/s. Unslowed, the bus would cover some 2.2 m in the four seconds,
        // well past the kerb.
        bed.Body.Velocity = new Vector3(0f, 0f, 2f / 3.6f);
        bed.Drive(4f);

        Assert.Equal(0f, bed.Controller.Speed);
        Assert.InRange(FrontWheelZ(bed), KerbAhead.KerbZ - 0.5f, KerbAhead.KerbZ - 0.1f);
        Assert.True(bed.Bus.Transform.Position.Y < 0.05f, $"root at {bed.Bus.Transform.Position.Y:0.000}");

        // It stays there, and full pedal then pulls it up from standing.
        bed.Drive(2f);
        Assert.Equal(0f, bed.Controller.Speed);
        // Drive has just zeroed the pedals, so the condition presses the throttle itself. The root
        // follows the mean height of the wheels, so it comes within 5 mm of the kerb's height only
        // when both axles are up.
        Assert.True(bed.DriveUntil(() =>
        {
            bed.Input.throttleInput = 1f;
            return bed.Bus.Transform.Position.Y >= Kerb - 0.005f;
        }, 20f), "full pedal climbs the kerb from standing");
    }

    [Fact]
    public void TheBodyDipsUnderBrakingAndLeansOutOfATurnWhileTheRootStaysUpright()
    {
        using var bed = VehicleTestBed.Create();
        var suspension = bed.Bus.GetComponent<VehicleSuspension>()!;
        bed.Input.throttleInput = 1f;
        Assert.True(bed.DriveUntil(() => bed.Controller.Speed > 40f, 20f));
        var cruising = suspension.BodyPitch;

        var dive = 0f;
        bed.Input.throttleInput = 0f;
        bed.Input.handbrakeInput = 1f;
        // The condition doubles as a probe: it keeps the largest pitch, positive being nose down,
        // because the dive is gone once the bus has stopped.
        bed.DriveUntil(() => { dive = MathF.Max(dive, suspension.BodyPitch); return bed.Controller.Speed < 1f; }, 10f);
        bed.Drive(3f);
        var settled = suspension.BodyPitch;

        // A right turn at a steady 25 km/h.
        var lean = 0f;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            bed.Input.handbrakeInput = 0f;
            // Switching the pedal around 25 km/h holds the speed. The first four seconds run
            // straight to build it up; then the bus steers right, and a positive roll is the body
            // leaning out of that turn.
            bed.Input.throttleInput = bed.Controller.Speed < 25f ? 1f : 0f;
            bed.Input.steerInput = frame > 60 * 4 ? 0.6f : 0f;
            bed.Host.RunFrame();
            lean = MathF.Max(lean, suspension.BodyRoll);
            AssertUpright(bed);
        }

        output.WriteLine($"cruising {cruising:0.00}, braking dive {dive:0.00}, settled {settled:0.00}, lean {lean:0.00} deg");
        Assert.InRange(dive, 0.4f, 4f);
        Assert.InRange(settled, -0.1f, 0.1f);
        Assert.InRange(lean, 1f, 4f);

        // The body's parts sway together: the doors and lamps keep their place on the body.
        var body = bed.Bus.FindChild("body")!.Transform;
        // The loop above ends with the steering still held, so the parts are compared while the
        // body leans. On a level body, a part that failed to follow would go unnoticed.
        foreach (var part in new[] { "doors", "backlights", "carsignals", "cab" })
        {
            var t = bed.Bus.FindChild(part)!.Transform;
            Assert.True(MathUtil.Angle(t.Rotation, body.Rotation) < 0.01f, part);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryBusTakesTheRampOverEachBridgeAtFullPedalFromTheSquareBeforeIt(int bus)
    {
        foreach (var avenue in CityGrid.BridgeAvenues)
        {
            using var bed = VehicleTestBed.Create(bus, scenery: scene => scene.Engine.Ground = CityGround.Instance);

            // Standing at the square south of the bridge, in the northbound lane, rear axle clear of the square.
            var x = CityGrid.AvenueX(avenue) + CityGrid.LaneOffset;
            bed.Bus.Transform.Position = new Vector3(x, 0f, CityGrid.StreetZ(CityGrid.RiverRow));
            bed.Host.RunFrames(2);
            var crest = 0f;
            var slowest = float.MaxValue;
            var reached = bed.DriveUntil(() =>
            {
                bed.Input.throttleInput = 1f;
                var p = bed.Bus.Transform.Position;
                crest = MathF.Max(crest, p.Y);
                // Speeds count only from this point on, since the standing start would fail the 15
                // km/h floor.
                if (p.Z > -CityGround.RampLength * 0.5f)
                {
                    slowest = MathF.Min(slowest, bed.Controller.Speed);
                }

                return p.Z > CityGrid.StreetZ(CityGrid.RiverRow + 1);
            }, 40f);

            output.WriteLine($"bus {bus} avenue {avenue}: crest {crest:0.00} m, slowest on the ramp {slowest:0.0} km/h, over at {bed.Controller.Speed:0.0} km/h");
            Assert.True(reached, $"bus {bus} did not get over the bridge of avenue {avenue}");
            // The root rides at the mean of the wheels' heights, a little under the crest's top.
            Assert.InRange(crest, CityGround.BridgeRise - 0.1f, CityGround.BridgeRise + 0.01f);
            Assert.True(slowest > 15f, $"bus {bus} crawled up the ramp at {slowest:0.0} km/h");
        }
    }

    [Fact]
    public void WithSoundsOnAKerbThudsThroughTheBusOwnSourceAndWithSoundsOffAtCreationThereIsNone()
    {
        // A stored 0 means sounds on, and 1 means off.
        using (var bed = OnKerbGround(prefs: p => p.SetInt(PrefKeys.Sounds, 0)))
        {
            var thuds = 0;
            bed.DriveUntil(() =>
            {
                bed.Input.throttleInput = Math.Clamp((10f - bed.Controller.Speed) * 0.4f, 0f, 1f);
                // The voices are searched on every pass because a short thud may be over by the
                // end. Clip and source must both match, so another sound or another source doesn't
                // count.
                foreach (var v in bed.Engine.Audio.Voices)
                {
                    thuds += v.Clip == VehicleSoundClips.KerbBump && v.Source == bed.Controller.KerbBumpSource ? 1 : 0;
                }

                return thuds > 0;
            }, 20f);
            Assert.True(thuds > 0, "the kerb thudded");
        }

        using (var bed = OnKerbGround(prefs: p => p.SetInt(PrefKeys.Sounds, 1)))
        {
            // Switching sounds on after creation must not add a source: what counts is the value
            // found when the bus was created.
            bed.Engine.Prefs.SetInt(PrefKeys.Sounds, 0);
            bed.Drive(8f, throttle: 0.3f);
            // Shows that the kerb really was climbed; without this, silence would prove nothing.
            Assert.True(bed.Bus.Transform.Position.Y > Kerb - 0.01f, "the bus is up on the pavement");
            Assert.Null(bed.Controller.KerbBumpSource);
            Assert.Empty(bed.Engine.Audio.Voices);
        }
    }

    [Fact]
    public void TheSameDriveOverABridgeAndAKerbGivesTheSamePosesEveryRun()
    {
        static List<(Vector3, Quaternion, Vector3, float)> Drive()
        {
            using var bed = VehicleTestBed.Create(5, scenery: scene => scene.Engine.Ground = CityGround.Instance);
            bed.Bus.Transform.Position = new Vector3(CityGrid.AvenueX(3) + CityGrid.LaneOffset, 0f, -60f);
            var body = bed.Bus.FindChild("body")!.Transform;
            var wheel = bed.Controller.Wheels[^1];
            var poses = new List<(Vector3, Quaternion, Vector3, float)>();
            for (var frame = 0; frame < 60 * 20; frame++)
            {
                // Over the bridge, then a swerve to the right up onto the pavement.
                bed.Input.throttleInput = bed.Controller.Speed < 35f ? 1f : 0f;
                bed.Input.steerInput = frame is > 60 * 12 and < 60 * 13 ? 0.7f : 0f;
                bed.Host.RunFrame();
                poses.Add((bed.Bus.Transform.Position, bed.Bus.Transform.Rotation, body.Position, wheel.GroundLift));
            }

            Assert.True(bed.Bus.Transform.Position.Z > 40f, "the bus got over the bridge");
            return poses;
        }

        var first = Drive();
        var second = Drive();
        // Two identical drives on flat ground would be equal too, so these checks require a rise
        // above 1 m and a last wheel lifted by more than half a kerb. The equality itself is
        // exact, without tolerance.
        Assert.Contains(first, p => p.Item1.Y > 1f);
        Assert.Contains(first, p => p.Item4 > CityGround.KerbHeight / 2f);
        Assert.Equal(first, second);
    }

    /// <summary>The root (and so its colliders) never pitches or rolls, whatever the body does.</summary>
    private static void AssertUpright(VehicleTestBed bed)
    {
        // up.Y is the cosine of the tilt, so 0.99999 allows about 0.26 degrees. Turning about the
        // vertical leaves it at 1.
        var up = Vector3.Transform(Vector3.UnitY, bed.Bus.Transform.Rotation);
        Assert.True(up.Y > 0.99999f, $"the root tipped: up {up}");
        var shell = bed.Bus.FindChild("colliders")!.GetChild(0).Transform;
        Assert.True(Vector3.Transform(Vector3.UnitY, shell.Rotation).Y > 0.99999f, "a collider tipped");
    }
}
