/*
 * Tests the state machine that picks which clip poses a model, driven by bools, triggers and exit
 * times. Most tests build a small engine and animator, set parameters, step frames of 0.1 s
 * through Run, and then read the state, its normalized time or the leaf's rotation. Parameters
 * only take effect in a later update, so a frame must run between setting one and checking its
 * result. The expected numbers rely on a frame that takes a transition leaving the new state at
 * time 0, its clip advancing from the next frame on.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Animation;

public class AnimatorTests
{
    private const double Frame = 0.1;

    private static void Run(GameEngine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>
    /// With the default length the yaw changes by (to - from) / 10 per frame; a 0 to 90 turn moves
    /// 9 degrees each time.
    /// </summary>
    private static AnimationClip Turn(string name, float from, float to, float length = 1f) =>
        new AnimationClip(name).AddTrack("leaf", AnimatedProperty.LocalEulerY, new Keyframe(0f, from), new Keyframe(length, to));

    /// <summary>A bus door as content builds it: bools "dooropen" / "doorclose" swing the child "leaf".</summary>
    private static (GameEngine Engine, Animator Animator, Transform Leaf) NewDoor()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var door = engine.Scenes.Active.CreateObject("door");
        var leaf = door.CreateChild("leaf").Transform;
        var animator = new Animator();
        // The first state added is the one the animator starts in. It has no clip and no
        // transition leads back to it, so once opened the door alternates between "open" and
        // "close".
        animator.AddState("closed", null);
        animator.AddState("open", Turn("open", 0f, 90f));
        animator.AddState("close", Turn("close", 90f, 0f));
        animator.AddTransition("closed", "open", AnimatorCondition.Bool("dooropen", true));
        animator.AddTransition("close", "open", AnimatorCondition.Bool("dooropen", true));
        animator.AddTransition("open", "close", AnimatorCondition.Bool("doorclose", true));
        door.AddComponent(animator);
        return (engine, animator, leaf);
    }

    [Fact]
    public void BoolParametersDriveTheDoorAndItsPose()
    {
        var (engine, animator, leaf) = NewDoor();
        Run(engine, 2);
        Assert.True(animator.IsInState("closed"));

        animator.SetBool("doorclose", false);
        animator.SetBool("dooropen", true);
        Assert.True(animator.IsInState("closed")); // taken in the next update, not at once
        // This frame only takes the transition; the five after it play 0.5 s of the clip, giving
        // 45 degrees.
        Run(engine, 1);
        Assert.Equal("open", animator.GetCurrentStateName(0));
        Assert.Equal(1f, animator.GetCurrentStateLength(0));

        Run(engine, 5);
        Assert.Equal(45f, leaf.LocalEulerAngles.Y, 2);
        // That makes 1.5 s in a clip of 1 s, so the pose is held at the last key.
        Run(engine, 10);
        Assert.Equal(90f, leaf.LocalEulerAngles.Y, 2);

        // Cleared before closing, because "close" has a transition back to "open" that tests this
        // bool.
        animator.SetBool("dooropen", false);
        animator.SetBool("doorclose", true);
        Run(engine, 1);
        Assert.True(animator.IsInState("close"));
        Run(engine, 12);
        Assert.Equal(0f, MathUtil.Wrap180(leaf.LocalEulerAngles.Y), 2);
        // Unlike a trigger, a bool stays set after a transition has used it, and one that was
        // never set reads as false.
        Assert.True(animator.GetBool("doorclose"));
        Assert.False(animator.GetBool("never set"));
    }

    [Fact]
    public void NothingMovesAtTimeScaleZero()
    {
        var (engine, animator, leaf) = NewDoor();
        animator.SetBool("dooropen", true);
        // One frame to enter "open" and three to play it, so the leaf stands part way, at about 27
        // degrees, where any movement would show.
        Run(engine, 4);
        var yaw = leaf.LocalEulerAngles.Y;
        var normalized = animator.GetCurrentStateNormalizedTime(0);

        engine.Time.TimeScale = 0f;
        // The condition for leaving "open" now holds, yet at time scale 0 even the transition must
        // wait. The comparisons below are exact because nothing may advance at all.
        animator.SetBool("doorclose", true);
        Run(engine, 10);
        Assert.True(animator.IsInState("open"));
        Assert.Equal(yaw, leaf.LocalEulerAngles.Y);
        Assert.Equal(normalized, animator.GetCurrentStateNormalizedTime(0));
    }

    /// <summary>An animal: any-state triggers "walk", "eat" and "die".</summary>
    private static (GameEngine Engine, Animator Animator) NewAnimal()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var animator = new Animator();
        animator.AddState("idle", null);
        animator.AddState("walk", null);
        animator.AddState("eat", null);
        animator.AddState("die", Turn("die", 0f, 90f, 2f));
        animator.AddTransition("idle", "walk", AnimatorCondition.Trigger("walk"));
        animator.AddTransition("eat", "walk", AnimatorCondition.Trigger("walk"));
        animator.AddTransition("walk", "eat", AnimatorCondition.Trigger("eat"));
        // A null source state makes this a transition from any state.
        animator.AddTransition(null, "die", AnimatorCondition.Trigger("die"));
        engine.Scenes.Active.CreateObject("cow").AddComponent(animator);
        return (engine, animator);
    }

    [Fact]
    public void TriggersAreConsumedByTheTransitionThatTakesThem()
    {
        var (engine, animator) = NewAnimal();
        animator.SetTrigger("walk");
        Run(engine, 1);
        Assert.True(animator.IsInState("walk"));
        Assert.False(animator.IsTriggerSet("walk"));

        // No transition out of "walk" tests "walk": the trigger waits until one does.
        animator.SetTrigger("walk");
        // Several frames pass to show that an unused trigger does not expire by itself.
        Run(engine, 3);
        Assert.True(animator.IsTriggerSet("walk"));
        // Left set, it would take "eat" straight back to "walk" in the second of the two frames
        // below.
        animator.ResetTrigger("walk");
        animator.SetTrigger("eat");
        Run(engine, 2);
        Assert.True(animator.IsInState("eat"));

        // Any-state wins over the state's own transitions, and never re-enters the state it is in.
        animator.SetTrigger("walk");
        animator.SetTrigger("die");
        Run(engine, 1);
        Assert.True(animator.IsInState("die"));
        animator.SetTrigger("die");
        Run(engine, 5);
        Assert.True(animator.IsInState("die"));
        // Five frames are 0.5 s of a 2 s clip, 0.25. Had the second "die" entered the state again,
        // its first frame would have gone on the transition and the result would be 0.2.
        Assert.Equal(0.25f, animator.GetCurrentStateNormalizedTime(0), 4);
    }

    [Fact]
    public void ExitTimeWaitsForTheClipToPlayOnce()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var animator = new Animator();
        animator.AddState("fade", Turn("fade", 0f, 1f, 0.5f));
        animator.AddState("done", null);
        // There is no condition, so only the end of the clip lets this transition through.
        animator.AddTransition("fade", "done").WithExitTime();
        engine.Scenes.Active.CreateObject("screen").AddComponent(animator);

        // The starting state needs no frame to be entered, so four frames play 0.4 s of 0.5 s,
        // 0.8. The fifth reaches the end and changes state in that same frame.
        Run(engine, 4);
        Assert.True(animator.IsInState("fade"));
        Assert.Equal(0.8f, animator.GetCurrentStateNormalizedTime(0), 4);
        Run(engine, 1);
        Assert.True(animator.IsInState("done"));
    }

    [Fact]
    public void StateLengthsAndNamesArePerLayer()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var animator = new Animator();
        animator.AddState("walk", Turn("walk", 0f, 10f, 2f));
        // A state's length is its clip's length divided by its speed: "wave" takes 1 / 0.5 = 2 s
        // and "point" 3 / 3 = 1 s.
        animator.AddState("wave", Turn("wave", 0f, 10f, 1f), layer: 1, speed: 0.5f);
        animator.AddState("point", Turn("point", 0f, 10f, 3f), layer: 1, speed: 3f);
        // Only the name is given, and it changes the start of layer 1, where "wave" was added
        // first; layer 0 still starts in "walk".
        animator.SetDefaultState("point");
        engine.Scenes.Active.CreateObject("driver").AddComponent(animator);

        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(("walk", 2f), (animator.GetCurrentStateName(0), animator.GetCurrentStateLength(0)));
        Assert.Equal(("point", 1f), (animator.GetCurrentStateName(1), animator.GetCurrentStateLength(1)));
        // Play switches state at once, with no frame run, where a parameter would wait for the
        // next update.
        animator.Play("wave");
        Assert.Equal(("wave", 2f), (animator.GetCurrentStateName(1), animator.GetCurrentStateLength(1)));
        // A layer index past the last one gives an empty name and length 0 rather than an
        // exception.
        Assert.Equal(string.Empty, animator.GetCurrentStateName(2));
        Assert.Equal(0f, animator.GetCurrentStateLength(2));
    }

    [Fact]
    public void SetUpMistakesAreRefused()
    {
        var animator = new Animator();
        animator.AddState("a", null);
        animator.AddState("b", null, layer: 1);
        // State names are unique across layers, which is what lets Play and SetDefaultState find
        // the layer from the name alone. For the same reason a transition must name known states,
        // and both must be on one layer.
        Assert.Throws<ArgumentException>(() => animator.AddState("a", null, layer: 1));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("a", "missing"));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("a", "b"));
    }

    [Fact]
    public void AnimatorFramesAllocateNothingOnceWarm()
    {
        var (engine, animator, _) = NewDoor();
        Run(engine, 2);

        void Cycle(int updates)
        {
            for (var i = 0; i < updates; i++)
            {
                // The direction flips every 15 updates, 1.5 s, so each 1 s clip plays to its end
                // and is held before the next transition.
                var opening = i / 15 % 2 == 0;
                animator.SetBool("dooropen", opening);
                animator.SetBool("doorclose", !opening);
                // No transition tests this trigger, so it stays pending while being set again on
                // each update.
                animator.SetTrigger("unused");
                // Evaluate is called directly so that the measurement covers the animator and not
                // the rest of an engine frame.
                animator.Evaluate((float)Frame);
            }
        }

        // Two full open and close rounds come first, so that one-time allocations fall before the
        // count is read.
        Cycle(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(animator.IsInState("close") || animator.IsInState("open"));
    }

    [Fact]
    public void AnUnseenCulledModelKeepsItsStatesGoingAndIsPosedAgainOnceSeen()
    {
        // Two swinging leaves side by side in front of a camera, one culled when unseen: the pair is moved
        // behind the camera and back, and the culled one must only lose the pose it was not seen in.
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.Active.CreateObject("camera").AddComponent(new Camera { Far = 500f });
        var cube = Primitives.Cube();
        (Animator Animator, Transform Leaf, Transform Root) Swing(string name, float x, AnimatorCullingMode mode)
        {
            var root = engine.Scenes.Active.CreateObject(name);
            root.Transform.Position = new Vector3(x, 0f, 10f);
            var leaf = root.CreateChild("leaf");
            leaf.AddComponent(new MeshRenderer { Mesh = cube, Material = new Material() });
            var a = new Animator { CullingMode = mode };
            a.AddState("out", Turn("out", 0f, 90f));
            a.AddState("back", Turn("back", 90f, 0f));
            // Exit times alone make the leaf swing out and back for ever, so both animators keep
            // changing state without any parameters.
            a.AddTransition("out", "back").WithExitTime();
            a.AddTransition("back", "out").WithExitTime();
            root.AddComponent(a);
            return (a, leaf.Transform, root.Transform);
        }

        var always = Swing("always", -1f, AnimatorCullingMode.AlwaysAnimate);
        var culled = Swing("culled", 1f, AnimatorCullingMode.CullUpdateTransforms);
        void Expect(bool samePose)
        {
            Assert.Equal(always.Animator.GetCurrentStateName(), culled.Animator.GetCurrentStateName());
            Assert.Equal(always.Animator.GetCurrentStateNormalizedTime(), culled.Animator.GetCurrentStateNormalizedTime());
            // Only the roots are moved in this test, so the leaves' local rotations differ only
            // through what the animators posed.
            Assert.Equal(samePose, always.Leaf.LocalRotation == culled.Leaf.LocalRotation);
        }

        Run(engine, 4);
        Expect(samePose: true);

        always.Root.Position = new Vector3(-1f, 0f, -10f);
        culled.Root.Position = new Vector3(1f, 0f, -10f);
        Run(engine, 1);
        // Thirteen frames in all, so the 1 s "out" clip has ended and "back" is playing. State and
        // time still agree, but the culled leaf keeps an older rotation.
        Run(engine, 8);
        Assert.Equal("back", culled.Animator.GetCurrentStateName());
        Expect(samePose: false);

        // Seen again, with time standing still: posed where its clip has got to, and nothing else moves on.
        always.Root.Position = new Vector3(-1f, 0f, 10f);
        culled.Root.Position = new Vector3(1f, 0f, 10f);
        engine.Time.TimeScale = 0f;
        // One frame without any time passing must be enough to bring the pose up to date.
        Run(engine, 1);
        Expect(samePose: true);
        engine.Time.TimeScale = 1f;
        Run(engine, 5);
        Expect(samePose: true);
    }
}
