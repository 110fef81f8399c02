/*
 * Covers routines: iterators that a component starts with StartRoutine and that yield a Wait to
 * say when they resume. Runner supplies the iterators and logs each step with its frame number.
 * NewHost loads a scene with one Runner, and the tests start routines, run frames at 60 a second
 * and compare the log. Time scale, stopping and object activity are varied along the way.
 */
namespace Busline.Engine.Tests.Core;

public class TimedRoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Log { get; } = new();

        /// <summary>
        /// Lives on the component, so it keeps counting across the fresh copies that Cycle starts.
        /// </summary>
        public int Cycles { get; private set; }

        /// <summary>
        /// Logs before each wait and once after the last, so n steps give n + 1 entries.
        /// </summary>
        public IEnumerator<Wait> Sequence(Wait wait, int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                Log.Add($"step{i}@{Time.FrameCount}");
                yield return wait;
            }

            Log.Add($"end@{Time.FrameCount}");
        }

        // The game's cycles restart themselves by starting a fresh copy as their last act.
        public IEnumerator<Wait> Cycle()
        {
            Cycles++;
            Log.Add($"cycle{Cycles}@{Time.FrameCount}");
            yield return Wait.Scaled(0.5f);
            // Ends the chain after the third cycle.
            if (Cycles < 3)
            {
                StartRoutine(Cycle());
            }
        }

        public IEnumerator<Wait> StopsEverything()
        {
            Log.Add("before");
            yield return Wait.Frame;
            // A running iterator cannot be cut off midway: the code after this call still runs up
            // to the next yield, and only the resumption is lost.
            StopAllRoutines();
            Log.Add("after-stop-same-step");
            yield return Wait.Frame;
            Log.Add("never");
        }
    }

    private static (HeadlessHost Host, Runner Runner) NewHost()
    {
        Runner runner = null!;
        var host = new HeadlessHost(e => e.Scenes.Register("s", s => runner = s.CreateObject("r").AddComponent<Runner>()));
        host.Load(0);
        return (host, runner);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndFrameWaitsResumeNextFrames()
    {
        var (host, r) = NewHost();
        using var _ = host;
        host.RunFrame();
        r.StartRoutine(r.Sequence(Wait.Frame, 2));
        // The entry is there before another frame runs, so StartRoutine itself executes the first
        // step.
        Assert.Equal(new[] { "step0@1" }, r.Log);
        host.RunFrames(2);
        Assert.Equal(new[] { "step0@1", "step1@2", "end@3" }, r.Log);
    }

    /// <summary>
    /// One scaled second takes 60 frames, or 30 at scale 2. A wait of zero seconds still costs one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(2f, 1f, 30)]
    [InlineData(1f, 0f, 1)]
    public void ScaledWaitsFollowTheTimeScale(float timeScale, float seconds, int expectedFrames)
    {
        var (host, r) = NewHost();
        using var _ = host;
        host.Engine.Time.TimeScale = timeScale;
        r.StartRoutine(r.Sequence(Wait.Scaled(seconds), 1));
        var frames = 0;
        // The cap of 200 frames ends the loop if the routine never finishes, so the test fails
        // instead of hanging.
        while (!r.Log.Any(x => x.StartsWith("end")) && frames < 200)
        {
            host.RunFrame();
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void ScaledWaitsStandStillAtScaleZeroButRealtimeWaitsGoOn()
    {
        var (host, r) = NewHost();
        using var _ = host;
        host.Engine.Time.TimeScale = 0f;
        r.StartRoutine(r.Sequence(Wait.Scaled(0.5f), 1));
        // A second Runner keeps the two logs apart.
        var real = new Runner();
        host.Scene.CreateObject("real").AddComponent(real);
        real.StartRoutine(real.Sequence(Wait.Realtime(0.5f), 1));
        host.RunSeconds(1);
        Assert.DoesNotContain(r.Log, x => x.StartsWith("end"));
        Assert.Contains(real.Log, x => x.StartsWith("end"));
        Assert.Equal(0, host.Engine.Time.PhysicsStepCount);
    }

    [Fact]
    public void ARoutineThatStartsAFreshCopyRunsTheCopysFirstStepInTheSameFrame()
    {
        var (host, r) = NewHost();
        using var _ = host;
        r.StartRoutine(r.Cycle());
        host.RunSeconds(2);
        // Each wait of 0.5 seconds is 30 frames, and the new copy logs in the frame in which the
        // old one ends, so no frame is lost between cycles.
        Assert.Equal(new[] { "cycle1@0", "cycle2@30", "cycle3@60" }, r.Log);
    }

    [Fact]
    public void StopAllRoutinesFromInsideARoutineEndsItAfterTheCurrentStep()
    {
        var (host, r) = NewHost();
        using var _ = host;
        r.StartRoutine(r.StopsEverything());
        // Started second, so in frame 1 the first routine stops it before it can log step1@1.
        r.StartRoutine(r.Sequence(Wait.Frame, 10));
        host.RunFrames(5);
        // Leaves out later step entries, which the last assert checks on its own.
        Assert.Equal(new[] { "before", "step0@0", "after-stop-same-step" }, r.Log.Where(x => !x.StartsWith("step") || x == "step0@0"));
        Assert.DoesNotContain("never", r.Log);
        Assert.DoesNotContain("step1@1", r.Log);
    }

    [Fact]
    public void RoutinesEndWhenTheObjectBecomesInactiveAndDoNotComeBack()
    {
        var (host, r) = NewHost();
        using var _ = host;
        r.StartRoutine(r.Sequence(Wait.Frame, 100));
        host.RunFrames(3);
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        var count = r.Log.Count;
        host.RunFrames(3);
        // Reactivating the object must not revive the routine, so three more frames add nothing.
        Assert.Equal(count, r.Log.Count);

        // Disabling only the component keeps its routines running.
        r.StartRoutine(r.Sequence(Wait.Frame, 100));
        r.Enabled = false;
        host.RunFrames(2);
        // One entry from the immediate first step plus one for each of the two frames.
        Assert.Equal(count + 3, r.Log.Count);

        // And a routine cannot start on an inactive object.
        r.SceneObject.SetActive(false);
        // Starting on an inactive object still returns a routine, one that is already stopped.
        Assert.True(r.StartRoutine(r.Sequence(Wait.Frame, 3)).Stopped);
    }
}
