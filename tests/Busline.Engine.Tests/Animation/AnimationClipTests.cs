/*
 * Tests posing an object tree from keyframe tracks at a given time, without running any frames.
 * NewModel builds the bus, frame and door that the track paths lead through, and Swing builds the
 * clip the tests work on. Sampling tests then read the door's local transform, while the others
 * check the clip's time wrapping and the tracks it refuses.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Animation;

public class AnimationClipTests
{
    private static SceneObject NewModel(out SceneObject door)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var bus = engine.Scenes.Active.CreateObject("bus");
        door = bus.CreateChild("frame").CreateChild("door");
        return bus;
    }

    /// <summary>
    /// The yaw keys are passed last first, so the expected angles come out only if the clip puts
    /// them in time order itself.
    /// </summary>
    private static AnimationClip Swing() =>
        new AnimationClip("swing")
            .AddTrack("frame/door", AnimatedProperty.LocalEulerY, new Keyframe(1f, 90f), new Keyframe(0f, 0f))
            .AddTrack("frame/door", AnimatedProperty.LocalPositionX, new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));

    /// <summary>
    /// At 0.25 s yaw is a quarter of 90, 22.5, while x is half way to its key at 0.5 s. Times -1
    /// and 3 lie outside the keys and give the first and last values.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.25f, 22.5f, 0.5f)]
    [InlineData(0.5f, 45f, 1f)]
    [InlineData(3f, 90f, 1f)]
    public void SamplingInterpolatesBetweenKeysAndHoldsTheEnds(float time, float yaw, float x)
    {
        var bus = NewModel(out var door);
        door.Transform.LocalPosition = new Vector3(0f, 2f, 3f);

        Swing().Sample(bus.Transform, time);

        // A yaw of 0 can read back as just under 360, so it is wrapped before comparing.
        Assert.Equal(yaw, MathUtil.Wrap180(door.Transform.LocalEulerAngles.Y), 3);
        // Values without a track stay as they were.
        Assert.Equal(new Vector3(x, 2f, 3f), door.Transform.LocalPosition);
    }

    [Fact]
    public void LengthDefaultsToTheLastKeyAndLoopingWrapsAroundIt()
    {
        var clip = Swing();
        Assert.Equal(1f, clip.Length);
        // Without looping, 2.5 s is held at the end, 1; with looping the remainder counts, 2.5 - 2
        // = 0.5.
        Assert.Equal(1f, clip.WrapTime(2.5f));

        clip.Loop = true;
        Assert.Equal(0.5f, clip.WrapTime(2.5f), 5);

        clip.Length = 2f;
        Assert.Equal(0.5f, clip.WrapTime(2.5f), 5);
    }

    [Fact]
    public void EachRootIsPosedOnItsOwnAndMissingPartsAreFoundOnceBuilt()
    {
        var clip = Swing();
        var a = NewModel(out var doorA);
        var b = a.Engine.Scenes.Active.CreateObject("bus2");
        clip.Sample(b.Transform, 1f); // nothing under it yet: no error, nothing posed

        var doorB = b.CreateChild("frame").CreateChild("door");
        // The same clip object now poses two roots in turn, so parts found for one must not be
        // reused for the other, nor may b's earlier miss be remembered.
        clip.Sample(a.Transform, 0.5f);
        clip.Sample(b.Transform, 1f);

        Assert.Equal(45f, doorA.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(90f, doorB.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void WeightBlendsFromTheCurrentPose()
    {
        var bus = NewModel(out var door);
        door.Transform.LocalEulerAngles = new Vector3(0f, 80f, 0f);
        // The clip's yaw at 0 s is 0, so a quarter of the way from 80 is 80 - 20 = 60.
        Swing().Sample(bus.Transform, 0f, weight: 0.25f);
        Assert.Equal(60f, door.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void BadTracksAreRefused()
    {
        var clip = Swing();
        // Refused in turn: a track without keys, a key whose time is NaN, and a second track for a
        // path and property the clip already animates.
        Assert.Throws<ArgumentException>(() => clip.AddTrack("x", AnimatedProperty.LocalScaleX));
        Assert.Throws<ArgumentException>(() => clip.AddTrack("x", AnimatedProperty.LocalScaleX, new Keyframe(float.NaN, 1f)));
        Assert.Throws<ArgumentException>(() => clip.AddTrack("frame/door", AnimatedProperty.LocalEulerY, new Keyframe(0f, 1f)));
    }
}
