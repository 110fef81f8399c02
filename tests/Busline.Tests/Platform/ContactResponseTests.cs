/*
 * Drives the first bus into walls and light props and checks what is left of its motion, how deep
 * it goes in and what is heard. The wall tests at an angle share WallHit.Run, which places the bus
 * just short of the wall, waits for FirstContact to report a collision and then measures frame by
 * frame. The prop tests share LampAhead, which builds one prop in front of the bus. Body.Velocity
 * is set in metres per second while Controller.Speed reads in km/h, and a frame counts as a
 * sixtieth of a second.
 */
using System.Numerics;
using Busline.Engine;
using Xunit.Abstractions;

namespace Busline.Tests.Platform;

/// <summary>How the first bus meets walls and lamp posts: coasting at 30 km/h, steering centred.</summary>
[Collection("GameStatics")]
public class ContactResponseTests
{
    /// <summary>
    /// In metres per second, about 8.33, as Body.Velocity needs it; compare Controller.Speed with
    /// 30 and not with this.
    /// </summary>
    private const float ThirtyKmh = 30f / 3.6f;
    private readonly ITestOutputHelper output;

    public ContactResponseTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void AGlancingHitOnAWallScrapesAndSlidesOn()
    {
        var run = WallHit.Run(15f);
        output.WriteLine($"15 deg: keeps {run.KeptShare * 100f:0} %, slid {run.Slid:0.00} m, turned {run.Turned:0.0} deg");
        // At 15 degrees the run ends 30 frames after contact, so the share kept, the slide and the
        // turn are those of the first half second.
        Assert.True(run.KeptShare >= 0.6f, $"kept only {run.KeptShare:P0} of 30 km/h");
        Assert.True(run.Slid >= 2f, $"slid only {run.Slid:0.00} m along the wall");
        // The wall runs along z and the bus comes in at yaw 15, so a falling yaw brings it closer
        // to parallel with the wall.
        Assert.True(run.Turned < 0f, "the knock turns the bus towards the line of the wall");
        Assert.True(run.MaxPenetration < 0.05f, $"went {run.MaxPenetration:0.000} m into the wall");
        Assert.True(run.HitSound, "the knock is heard once a seat has been handed out");
        Assert.True(run.Scraped, "sliding along the wall scrapes");
    }

    [Fact]
    public void AHeadOnHitStopsTheBusWithAShortBounce()
    {
        var run = WallHit.Run(90f);
        output.WriteLine($"90 deg: rebound {run.Rebound:0.000} m, at rest after {run.RestSeconds:0.00} s");
        // Rebound is the furthest x the bus's position reached less its x at the end of the three
        // seconds, so it measures the way back from the wall.
        Assert.InRange(run.Rebound, 0.05f, 0.3f);
        // A bus that never comes to rest reports infinity, which fails this range.
        Assert.InRange(run.RestSeconds, 0f, 2f);
        Assert.True(run.MaxPenetration < 0.05f, $"went {run.MaxPenetration:0.000} m into the wall");
        Assert.True(run.HitSound, "the knock is heard once a seat has been handed out");
    }

    [Fact]
    public void ABusDrivingFreeDoesNotScrapeAndWithSoundsOffHasNoScrapeSource()
    {
        using (var bed = VehicleTestBed.Create(0))
        {
            bed.Drive(3f, throttle: 1f, steer: 0.5f);
            Assert.Equal(0f, bed.Controller.ScrapeAmount);
            Assert.False(bed.Controller.ScrapeSource!.IsPlaying);
        }

        // A stored value of 1 switches sounds off, and it is set before the bus is created, so no
        // scrape source is made at all.
        using var quiet = VehicleTestBed.Create(0, p => p.SetInt(PrefKeys.Sounds, 1));
        Assert.Null(quiet.Controller.ScrapeSource);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(108f)]
    public void NoSpeedTakesTheBusThroughAThinWall(float kmh)
    {
        // The wall is 0.1 m thick with its near face at z = 19.95. At 108 km/h the bus covers 30 /
        // 60 = 0.5 m a frame, five times that thickness, so a check of end positions alone could
        // step over it.
        using var bed = VehicleTestBed.Create(0, scenery: s => VehicleTestBed.Wall(s, new Vector3(0f, 2f, 20f), new Vector3(20f, 4f, 0.1f)));
        bed.Body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        for (var frame = 0; frame < 120; frame++)
        {
            bed.Host.RunFrame();
            // The nose is taken as 6 m ahead of the bus's position. The limit of 19.96 leaves 1 cm
            // of overlap past the face and is checked each frame, so a brief pass through fails
            // too.
            Assert.True(bed.Bus.Transform.Position.Z + 6f < 19.96f, $"nose at {bed.Bus.Transform.Position.Z + 6f:0.00}, through the wall at frame {frame}");
        }
    }

    [Theory]
    [InlineData("LampPost")]
    [InlineData("Bin")]
    [InlineData("Bollard")]
    public void ALightPropHitAt30FallsTheWayItWasHitAndCostsTheBusLittleSpeed(string prop)
    {
        using var bed = LampAhead(10f, out var post, out var kit, prop);
        var knock = post.GetComponent<KnockOverProp>()!;
        // The nose starts near z = 6 and the prop stands at 10, so the 4 m gap takes about half a
        // second, well inside the two seconds allowed.
        bed.Body.Velocity = new Vector3(0f, 0f, ThirtyKmh);
        Assert.True(bed.DriveUntil(() => knock.Fallen, 2f), "the bus reached the post");
        // The speed is read three frames after the fall is reported, so that it includes what the
        // hit cost the bus.
        bed.Host.RunFrames(3);
        var speedAfter = bed.Controller.Speed;
        // Waits just past the fall, before the lying time is over, because the falling copy is
        // gone once the prop is cleared away.
        bed.Host.RunSeconds(KnockOverProp.FallSeconds + 0.1f);
        // The copy's own up axis turned into world space: upright gives z = 0, flat along the
        // bus's travel gives z = 1.
        var top = Vector3.Transform(Vector3.UnitY, knock.FallingCopy!.Transform.Rotation);
        output.WriteLine($"{prop}: bus at {speedAfter:0.0} km/h after the hit, its top points {top}");

        Assert.True(speedAfter > 20f, $"the post took the bus down to {speedAfter:0.0} km/h");
        Assert.True(top.Z > 0.9f, "the post lies in the direction of the hit");
        Assert.False(post.GetComponent<BoxCollider>()!.Enabled, "a fallen post is not solid");
        // The standing prop is gone from the merged scenery: what is left of it is folded into a point.
        Assert.All(kit.Scenery, r => Assert.True(r.Mesh!.Positions.Where(p => p.Y > 0.1f).Distinct().Count() <= 1));
        // The lying time has now passed as well, so both the prop and its falling copy must be
        // gone.
        bed.Host.RunSeconds(KnockOverProp.LieSeconds + 0.5f);
        Assert.False(post.ActiveSelf, "the fallen post is cleared away");
        Assert.Null(knock.FallingCopy);
    }

    [Fact]
    public void CreepingIntoALampPostStopsAgainstItAndLeavesItStanding()
    {
        using var bed = LampAhead(7f, out var post, out _);
        // At 0.5 m/s the bus would roll 1.5 m in the three seconds if nothing slowed it, more than
        // the 1 m between its nose and the post.
        bed.Body.Velocity = new Vector3(0f, 0f, 0.5f);
        bed.Host.RunSeconds(3f);
        Assert.False(post.GetComponent<KnockOverProp>()!.Fallen);
        Assert.True(bed.Bus.Transform.Position.Z + 6f < 6.9f, "the post still stops a bus at walking pace");
    }

    /// <summary>The first bus with a street lamp (or a bin or bollard) just inside its right front corner, <paramref name="z"/> ahead.</summary>
    private static VehicleTestBed LampAhead(float z, out SceneObject post, out (SceneObject Root, List<MeshRenderer> Scenery) kit, string prop = "LampPost")
    {
        // Both are filled inside the scenery callback, which must have run by the time Create
        // returns; the lines after it rely on that.
        SceneObject? found = null;
        SceneObject? root = null;
        var bed = VehicleTestBed.Create(0, scenery: s =>
        {
            var city = new CityKit(s);
            // Set 0.8 m to the right of the centre line, so the hit is off centre and not square
            // on the nose.
            var foot = new Vector3(0.8f, 0f, z);
            switch (prop)
            {
                case "Bin":
                    CityProps.Bin(city, foot);
                    break;
                case "Bollard":
                    CityProps.Bollard(city, foot);
                    break;
                default:
                    CityProps.StreetLamp(city, foot, 90f);
                    break;
            }

            // The flush comes before the renderers are collected below, so that the list holds the
            // merged scenery meshes.
            city.Scenery.Flush(city.SceneryRoot);
            // The prop argument is also the name of the built object, so a new case needs the name
            // its builder gives; the default case is found as LampPost.
            found = city.SolidRoot.FindChild(prop);
            root = city.SceneryRoot;
        });
        post = found!;
        var renderers = new List<MeshRenderer>();
        root!.GetComponentsInChildren(renderers);
        kit = (root, renderers);
        return bed;
    }

    /// <summary>A coasting bus driven into a long wall at an angle, and what came of it.</summary>
    private sealed record WallHit(float KeptShare, float Slid, float Turned, float Rebound, float RestSeconds, float MaxPenetration, bool HitSound, bool Scraped = false)
    {
        /// <summary>
        /// Places the bus, waits for first contact and then samples up to 180 frames. An angle
        /// under 45 degrees returns early with slide and turn filled in; a steeper one runs on and
        /// fills in rebound and rest time. The fields that do not apply are left at zero or false.
        /// </summary>
        public static WallHit Run(float angle)
        {
            // The wall's face is the plane x = 20; the bus heads towards it at the angle, its nose corner 0.3 m away.
            SoundManager? sound = null;
            using var bed = VehicleTestBed.Create(0, scenery: s =>
            {
                VehicleTestBed.Wall(s, new Vector3(20.5f, 2f, 0f), new Vector3(1f, 4f, 400f));
                var holder = s.CreateObject("Sound");
                sound = holder.AddComponent(GameSounds.CreateSoundManager(holder));
            });

            // A seat has been handed out: a knock now makes the passengers scream.
            bed.Host.RunFrame();
            var working = bed.Bus.GetComponent<BusWorking>()!;
            working.sound = sound;
            // The counter is private, so it is set by reflection. The name is a plain string:
            // renaming the field compiles but makes this line throw.
            typeof(BusWorking).GetField("sitPassengerCounter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .SetValue(working, 1);
            var yaw = angle;
            var rotation = MathUtil.Euler(0f, yaw, 0f);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var half = new Vector2(BusSpecs.All[0].Width * 0.5f, BusSpecs.All[0].Length * 0.5f);
            // Half the bus's extent along x once it is turned: half width times cosine plus half
            // length times sine. At 90 degrees the width term vanishes and the reach is half the
            // length; at 0 it would be half the width.
            var reach = MathF.Abs(half.X * MathF.Cos(yaw * MathUtil.Deg2Rad)) + half.Y * MathF.Sin(yaw * MathUtil.Deg2Rad);
            bed.Bus.Transform.SetPositionAndRotation(new Vector3(20f - reach - 0.3f, 0f, 0f), rotation);
            bed.Body.Velocity = forward * ThirtyKmh;
            var probe = bed.Bus.AddComponent<FirstContact>();

            // Stops on the frame the probe reports a hit, so the figures below start from the
            // contact and not from the run-up.
            Assert.True(bed.DriveUntil(() => probe.Hit, 2f), "the bus reached the wall");
            // The voices are read right at the contact, before further frames could end a short
            // clip.
            var screamed = false;
            foreach (var voice in bed.Engine.Audio.Voices)
            {
                screamed |= voice.Clip == GameSounds.Scream;
            }

            var at = bed.Bus.Transform.Position;
            var yawAt = bed.Bus.Transform.EulerAngles.Y;
            var deepest = 0f;
            var furthest = at.X;
            var kept = 0f;
            // Minus one means not yet at rest; it is replaced once, by the first frame that is
            // slow enough.
            var rest = -1f;
            var scraped = false;
            for (var frame = 1; frame <= 60 * 3; frame++)
            {
                bed.Host.RunFrame();
                var p = bed.Bus.Transform.Position;
                furthest = MathF.Max(furthest, p.X);
                // The depth is how far the collider's furthest corner lies past the face at x =
                // 20; short of the wall it is negative and the maximum stays at 0.
                deepest = MathF.Max(deepest, NoseReach(bed) - 20f);
                // Sampled from frame 6 to 29, so that the scrape has to go on after the knock
                // itself; one playing frame is enough.
                scraped |= frame > 5 && frame < 30 && bed.Controller.ScrapeSource!.IsPlaying;
                if (frame == 30)
                {
                    // Speed is in km/h, so dividing by 30 gives the share of the approach speed:
                    // 18 km/h left is 0.6.
                    kept = bed.Controller.Speed / 30f;
                    var slid = p.Z - at.Z;
                    var turned = MathUtil.Wrap180(bed.Bus.Transform.EulerAngles.Y - yawAt);
                    if (angle < 45f)
                    {
                        return new WallHit(kept, slid, turned, 0f, 0f, deepest, screamed, scraped);
                    }
                }

                // The test on rest keeps the first still frame, so later jitter cannot move the
                // time.
                if (rest < 0f && bed.Body.Velocity.Length() < 1e-3f)
                {
                    rest = frame / 60f;
                }
            }

            return new WallHit(kept, 0f, 0f, furthest - bed.Bus.Transform.Position.X, rest < 0f ? float.PositiveInfinity : rest, deepest, screamed);
        }

        /// <summary>How far along +x the bus's collider reaches.</summary>
        private static float NoseReach(VehicleTestBed bed)
        {
            // Relies on the bus's main box being the first child under its colliders object.
            var bounds = bed.Bus.FindChild("colliders")!.GetChild(0).GetComponent<BoxCollider>()!;
            var t = bed.Bus.Transform;
            var size = bounds.Size * 0.5f;
            var reach = float.NegativeInfinity;
            // The two low bits of i choose the signs of x and z: 0 is front right, 1 front left, 2
            // rear right and 3 rear left. Height is left out, as the bus is meant to turn about
            // the vertical only.
            for (var i = 0; i < 4; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? size.X : -size.X, 0f, (i & 2) == 0 ? size.Z : -size.Z) + bounds.Center;
                reach = MathF.Max(reach, t.Position.X + Vector3.Transform(corner, t.Rotation).X);
            }

            return reach;
        }
    }

    /// <summary>
    /// Records that the bus has touched something. Hit is never set back, so a contact that ends
    /// within a frame is still seen by the loop that polls it.
    /// </summary>
    private sealed class FirstContact : Component
    {
        public bool Hit { get; private set; }

        protected override void OnCollision(Collision collision) => Hit = true;
    }
}
