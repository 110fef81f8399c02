/*
 * Tests the small moving things around a stop, each in a tiny scene built in code: fare-paying
 * walkers, the blinking bay marker and the walkers that head for a drop point. WalkerScene builds
 * the door, bus, coin clip and cash text for the fare tests, while the marker and drop tests
 * register scenes of their own. The tests then run a set number of frames and compare positions,
 * cash and counters. GameStatics is reset wherever walkers are involved, because the load count
 * and the final bay are static.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.People;

/// <summary>
/// Shares its collection name with the other tests that touch the static game state, so xUnit does
/// not run them side by side.
/// </summary>
[Collection("GameStatics")]
public class StopSceneryTests
{
    /// <summary>Walkers facing +x towards a door point at x = 3; a bus body whose side is at x = 3.8 when placed.</summary>
    private static HeadlessHost WalkerScene(int walkers, bool withDoor = true, bool withBus = false, float dollarLength = 1f, float busHeight = 3f, float sideGap = 0.8f)
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(e => e.Scenes.Register("walk", s =>
        {
            if (withDoor)
            {
                var door = s.CreateObject("door");
                door.Tag = "door";
                door.Transform.Position = new Vector3(3f, 0f, 0f);
            }

            var bus = s.CreateObject("bus");
            bus.Tag = "Player";
            bus.AddComponent(new RigidBody { IsKinematic = true });
            var box = bus.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.5f, busHeight, 12f);
            box.Center = new Vector3(0f, busHeight / 2f, 0f);
            // The bus is 2.5 wide, so its centre lies 1.25 beyond the side that faces the walkers:
            // a gap of 0.8 puts the side at 3.8 and the centre at 5.05. Without a bus wanted, it
            // still exists but stands far out of reach of a ray.
            bus.Transform.Position = withBus ? new Vector3(3f + sideGap + 1.25f, 0f, 0f) : new Vector3(500f, 0f, 0f);

            var dollar = s.CreateObject("dollar");
            var clips = dollar.AddComponent<ClipPlayer>();
            clips.AddClip(new AnimationClip("coins").AddTrack("", AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(dollarLength, 1f)));
            var cash = s.CreateObject("cash").AddComponent<UiText>();
            for (var i = 0; i < walkers; i++)
            {
                var walker = s.CreateObject("walker" + i);
                walker.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
                // Walkers queue 0.6 apart behind one another, so they reach the door at different
                // frames.
                walker.Transform.Position = new Vector3(-0.6f * i, 0f, 0f);
                PersonFigure.AddClipPlayer(walker);
                walker.AddComponent(new characterMovement { dollar = dollar, cashtext = cash });
            }
        }));
        host.Load(0);
        return host;
    }

    [Fact]
    public void AWalkerThreeUnitsAwayStandsOnTheDoorAfterFiftyFramesAlsoWhilePaused()
    {
        using var host = WalkerScene(1);
        // Stopping time shows that the walk goes by frames and not by scaled time: 3 units in 50
        // frames is 0.06 per frame, so 25 frames give 1.5.
        host.Engine.Time.TimeScale = 0f;
        var walker = host.Get("walker0");
        host.RunFrames(25);
        Assert.Equal(1.5f, walker.Transform.Position.X, 3);
        host.RunFrames(25);
        Assert.Equal(new Vector3(3f, 0f, 0f), walker.Transform.Position);
        Assert.True(walker.GetComponent<ClipPlayer>()!.IsPlaying("Move_Walk225"));
        Assert.True(walker.ActiveSelf);
    }

    [Fact]
    public void WithoutAnOpenDoorAWalkerWalksOnTheSpot()
    {
        using var host = WalkerScene(1, withDoor: false);
        host.RunFrames(30);
        var walker = host.Get("walker0");
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.True(walker.GetComponent<ClipPlayer>()!.IsPlaying("Move_Walk225"));
    }

    [Fact]
    public void WalkersWhoseRayMeetsTheBusPayOnceEachAndTheCoinsAreNotRestarted()
    {
        using var host = WalkerScene(2, withBus: true);
        host.Engine.Prefs.SetInt("cash", 500);
        var dollar = host.Get("dollar").GetComponent<ClipPlayer>()!;

        // The first arrives at x = 3 with the bus side 0.8 m ahead: within its 1 m ray from 1.5 m up.
        var first = host.Get("walker0");
        Assert.True(host.RunUntil(() => !first.ActiveSelf, 120));
        Assert.Equal(1500, host.Engine.Prefs.GetInt("cash"));
        Assert.Equal(1, checkparking.passengerloadcount);
        Assert.Equal("1500", host.Get("cash").GetComponent<UiText>()!.Text);
        Assert.True(dollar.IsPlayingAny);
        // The second walker is 0.6 behind, or 10 frames at 0.06, so it pays while the one-second
        // coin clip is still running. A restart would set the clip's time back below this value.
        var playedFor = dollar.CurrentTime;
        Assert.True(first.Transform.Position.X < 3.8f - 0.5f, "the walker ended inside the bus");

        var second = host.Get("walker1");
        Assert.True(host.RunUntil(() => !second.ActiveSelf, 120));
        Assert.Equal(2500, host.Engine.Prefs.GetInt("cash"));
        Assert.Equal(2, checkparking.passengerloadcount);
        Assert.True(dollar.CurrentTime > playedFor, "the coin burst started again");
        // More frames after the last payment must not add a fare, as the walkers that paid are
        // switched off.
        host.RunFrames(5);
        Assert.Equal(2500, host.Engine.Prefs.GetInt("cash"));
    }

    /// <summary>
    /// The first three rows move the bus side across the ray's length of 1: gaps of 0.8 and 0.98
    /// are hit, 1.1 is not. The last two move the roof across the ray's height of 1.5: a bus 1.4
    /// high passes beneath it, one of 1.6 is met.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.8f, true)]
    [InlineData(3f, 0.98f, true)]
    [InlineData(3f, 1.1f, false)]
    [InlineData(1.4f, 0.5f, false)]
    [InlineData(1.6f, 0.5f, true)]
    public void TheFareRayRunsOneUnitForwardFromOneAndAHalfUp(float busHeight, float sideGap, bool pays)
    {
        using var host = WalkerScene(1, withBus: true, busHeight: busHeight, sideGap: sideGap);
        // The way to the door takes 50 frames, so after 90 a walker that has not paid is standing
        // there for good.
        host.RunFrames(90);
        Assert.Equal(!pays, host.Get("walker0").ActiveSelf);
        Assert.Equal(pays ? 1000 : 0, host.Engine.Prefs.GetInt("cash"));
    }

    [Fact]
    public void TwoWalkersPayingInOneFrameAddTwoFares()
    {
        // The scene starts without walkers; the two are added on the door point, already within
        // reach of the bus side, so both pay in the very next frame. If the second worked from the
        // balance before the first fare, the sum would be 1000. They have no coin object, so
        // paying must work without one.
        using var host = WalkerScene(0, withBus: true);
        var cash = host.Get("cash").GetComponent<UiText>()!;
        for (var i = 0; i < 2; i++)
        {
            var w = host.Scene.CreateObject("late" + i);
            w.Transform.Position = new Vector3(3f, 0f, i * 0.5f);
            w.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
            w.AddComponent(new characterMovement { cashtext = cash });
        }

        host.RunFrame();
        Assert.Equal(2000, host.Engine.Prefs.GetInt("cash"));
        Assert.Equal(2, checkparking.passengerloadcount);
    }

    [Fact]
    public void TheMarkerRunsItsDarkPartZeroOneTwoOneZeroEveryHalfSecond()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("m", s =>
        {
            var marker = s.CreateObject("marker");
            for (var i = 0; i < 3; i++)
            {
                marker.CreateChild("part" + i);
            }

            marker.AddComponent<ParkingAnimScript>();
        }));
        host.Load(0);
        host.RunFrame();
        var marker = host.Get("marker");
        // Returns the index of the one part that is switched off, or -1 if all are lit. The inner
        // assertion fails if a second dark part turns up.
        int Dark()
        {
            var dark = -1;
            for (var i = 0; i < 3; i++)
            {
                if (!marker.GetChild(i).ActiveSelf)
                {
                    Assert.Equal(-1, dark);
                    dark = i;
                }
            }

            return dark;
        }

        var seen = new List<int> { Dark() };
        for (var step = 0; step < 6; step++)
        {
            host.RunSeconds(0.5);
            seen.Add(Dark());
        }

        // The dark part turns round at the ends without staying there twice, so the pattern
        // repeats after four steps, or two seconds.
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1, 2 }, seen);

        // Standing still while time does.
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(3);
        Assert.Equal(2, Dark());
    }

    [Fact]
    public void DropWalkersStayPutWhileNoFinalBayIsSetAndWalkToItsDropPointOtherwise()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(e => e.Scenes.Register("d", s =>
        {
            // Has no bay when it starts, and must not pick one up later either: its position is
            // checked again after the bay is set.
            s.CreateObject("idle").AddComponent<PassengerDropMovement>();
            var bay = s.CreateObject("bay");
            bay.CreateChild("c0");
            bay.CreateChild("c1");
            // The target is found by its index, so c0 and c1 are needed to make this child number
            // 2.
            bay.CreateChild("drop").Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        }));
        host.Load(0);
        host.RunSeconds(2);
        Assert.Equal(Vector3.Zero, host.Get("idle").Transform.Position);

        // With a bay set, a new walker heads for its child 2 and stays there.
        LevelManager.lastparking = host.Get("bay");
        var walker = host.Scene.CreateObject("walker");
        walker.Transform.Position = new Vector3(0f, 0f, -2f);
        walker.AddComponent<PassengerDropMovement>();
        host.RunSeconds(3);
        Assert.Equal(new Vector3(0f, 0f, 1f), walker.Transform.Position);
        Assert.Equal(Vector3.Zero, host.Get("idle").Transform.Position);
    }
}
