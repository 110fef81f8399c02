/*
 * Tests playing clips by name on one object, without a state machine. NewWalker gives a person a
 * looping walk that moves the body's height and a short "pay" clip that changes its width, so each
 * clip shows in a value of its own. Tests start a clip, step frames of 0.1 s through Run and
 * compare the body's pose with the value worked out from the keys. A clip started by Play already
 * advances in the next frame run.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private const double Frame = 0.1;

    private static void Run(GameEngine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    private static (GameEngine Engine, ClipPlayer Player, Transform Body) NewWalker()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var person = engine.Scenes.Active.CreateObject("person");
        var body = person.CreateChild("body").Transform;
        var player = new ClipPlayer();
        player.AddClip(new AnimationClip("Move_Walk225") { Loop = true }
            .AddTrack("body", AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)));
        player.AddClip(new AnimationClip("pay")
            .AddTrack("body", AnimatedProperty.LocalScaleX, new Keyframe(0f, 1f), new Keyframe(0.5f, 2f)));
        person.AddComponent(player);
        return (engine, player, body);
    }

    [Fact]
    public void NonLoopingClipStopsAtItsEndHoldingTheLastPose()
    {
        var (engine, player, body) = NewWalker();
        Assert.True(player.Play("pay"));
        Assert.True(player.IsPlaying("pay"));
        Assert.Equal("pay", player.CurrentClip);

        // After 0.4 s the 0.5 s clip still plays; the fifth frame reaches its end and stops it,
        // leaving the scale at the last key, 2.
        Run(engine, 4);
        Assert.True(player.IsPlayingAny);
        Run(engine, 1);
        Assert.False(player.IsPlayingAny);
        Assert.Null(player.CurrentClip);
        Assert.Equal(2f, body.LocalScale.X, 4);

        // Played again after its end, it starts over.
        player.Play("pay");
        Run(engine, 1);
        // 0.1 s into a rise from 1 to 2 over 0.5 s gives 1.2, so the clip began again from 0 and
        // not from its held end.
        Assert.Equal(1.2f, body.LocalScale.X, 4);
    }

    [Fact]
    public void PlayingTheClipThatPlaysDoesNotRestartIt()
    {
        var (engine, player, body) = NewWalker();
        for (var i = 0; i < 13; i++)
        {
            player.Play("Move_Walk225"); // the walkers ask every frame
            Run(engine, 1);
        }

        Assert.True(player.IsPlaying("Move_Walk225"));
        // 1.3 s wraps to 0.3 s, and 0.3 / 0.5 = 0.6. If each call restarted the clip, the body
        // would stay at the 0.1 s height, 0.2.
        Assert.Equal(0.6f, body.LocalPosition.Y, 4); // 1.3 s into a 1 s loop
    }

    [Fact]
    public void StopHoldsThePoseAndUnknownClipsAreLoggedOnce()
    {
        var (engine, player, body) = NewWalker();
        player.Play("Move_Walk225");
        Run(engine, 2);
        player.Stop();
        Run(engine, 3);
        Assert.False(player.IsPlayingAny);
        // 0.2 s into the rise is 0.4, and the three frames after Stop must not change it.
        Assert.Equal(0.4f, body.LocalPosition.Y, 4);

        Assert.False(player.Play("run"));
        Assert.False(player.CrossFade("run"));
        // Play and CrossFade both fail for the same missing name, but exactly one log line may
        // mention it.
        Assert.Single(engine.Log.Lines, l => l.Contains("no clip 'run'", StringComparison.Ordinal));
    }

    [Fact]
    public void CrossFadeBlendsIntoTheNewClip()
    {
        var (engine, player, body) = NewWalker();
        // A single key at 0 s makes a constant pose and a clip of length 0, which must still count
        // as playing while it fades in.
        player.AddClip(new AnimationClip("sit")
            .AddTrack("body", AnimatedProperty.LocalPositionY, new Keyframe(0f, -1f)));
        player.Play("Move_Walk225");
        Run(engine, 5); // at the top of the step: y = 1
        player.CrossFade("sit", 0.4f);
        // The walk keeps advancing while it fades out, from 0.5 s to 0.7 s. The weight is 0.2 /
        // 0.4 = 0.5, so y is (0.6 - 1) / 2 = -0.2.
        Run(engine, 2);
        Assert.True(player.IsPlaying("sit"));
        // Half way through the fade, half way between the walk (y = 0.6 at 0.7 s) and the seat.
        Assert.Equal(-0.2f, body.LocalPosition.Y, 4);
        Run(engine, 2);
        Assert.Equal(-1f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void PlayOnStartPlaysTheFirstClip()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var player = new ClipPlayer { PlayOnStart = true };
        player.AddClip(new AnimationClip("dollar").AddTrack("", AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(1f, 1f)));
        engine.Scenes.Active.CreateObject("dollar").AddComponent(player);
        // Nothing calls Play here; the first frame has to start the clip, which at 1 s long is
        // still running after it.
        Run(engine, 1);
        Assert.True(player.IsPlaying("dollar"));
    }
}
