/*
 * Pins down how Clock.BeginFrame turns a real frame length into scaled, unscaled and real time,
 * and how many physics steps it returns. A probe component in a HeadlessHost then checks the delta
 * that hooks see during a step.
 */
namespace Busline.Engine.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    public void PhysicsStepsPerSecondFollowTheTimeScale(float scale, int stepsPerSecond)
    {
        var clock = new Clock { TimeScale = scale };
        var steps = 0;
        // Sixty frames add up to one second, which at scale 1 holds 50 steps of 0.02 seconds and
        // at scale 2 twice that.
        for (var i = 0; i < 60; i++)
        {
            steps += clock.BeginFrame(1.0 / 60.0);
        }

        Assert.Equal(stepsPerSecond, steps);
    }

    [Fact]
    public void LongFramesAreClampedButRealTimeIsNot()
    {
        var clock = new Clock();
        clock.BeginFrame(5.0);
        Assert.Equal(clock.MaximumDeltaTime, clock.DeltaTime, 5);
        Assert.Equal(clock.MaximumDeltaTime, clock.UnscaledDeltaTime, 5);
        Assert.Equal(5.0, clock.RealTime, 5);
        Assert.Equal(clock.MaximumDeltaTime, (float)clock.Time, 5);

        clock.TimeScale = 0.5f;
        clock.BeginFrame(0.1);
        // 0.1 is below the maximum, so only the scale applies: 0.1 * 0.5 = 0.05.
        Assert.Equal(0.05f, clock.DeltaTime, 5);
        Assert.Equal(0.1f, clock.UnscaledDeltaTime, 5);

        clock.TimeScale = -3f;
        Assert.Equal(0f, clock.TimeScale);
    }

    private sealed class StepProbe : Component
    {
        public float SeenDelta { get; private set; }

        protected internal override void OnPhysicsStep() => SeenDelta = Time.DeltaTime;
    }

    [Fact]
    public void PhysicsHooksSeeTheStepLength()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("s", s => s.CreateObject("p").AddComponent<StepProbe>()));
        host.Load(0);
        // Three frames cover about 0.05 seconds, enough for a step; without one SeenDelta would
        // stay 0.
        host.RunFrames(3);
        Assert.Equal(0.02f, host.Scene.Find("p")!.GetComponent<StepProbe>()!.SeenDelta);
    }
}
