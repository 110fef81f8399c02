/*
 * Covers calls that a component schedules for later, by method name or delegate, with CallLater
 * and CallRepeating. Each test gets a host and a Caller from NewHost, schedules calls, runs frames
 * and compares the Caller's log, whose entries carry the frame number. The host runs 60 frames a
 * second, so a delay of 0.25 seconds falls due in frame 15.
 */
namespace Busline.Engine.Tests.Core;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public List<string> Log { get; } = new();

        public void First() => Log.Add($"first@{Time.FrameCount}");

        public void Second() => Log.Add($"second@{Time.FrameCount}");

        public void Tick() => Log.Add($"tick@{Time.FrameCount}");
    }

    /// <summary>
    /// Load runs the registered builder before it returns, which is why caller is set by the time
    /// it is handed back. The test that receives the host disposes it.
    /// </summary>
    private static (HeadlessHost Host, Caller Caller) NewHost()
    {
        Caller caller = null!;
        var host = new HeadlessHost(e => e.Scenes.Register("s", s => caller = s.CreateObject("c").AddComponent<Caller>()));
        host.Load(0);
        return (host, caller);
    }

    [Fact]
    public void CallsRunInDueOrderAndSameTimeCallsInScheduleOrder()
    {
        var (host, c) = NewHost();
        using var _ = host;
        c.CallLater(nameof(Caller.Second), 0.5f);
        c.CallLater(nameof(Caller.First), 0.25f);
        // Shares its due time with Second but is scheduled later, so it must run after it,
        // although one is given by name and the other as a delegate.
        c.CallLater(c.Tick, 0.5f);
        host.RunSeconds(1);
        Assert.Equal(new[] { "first@15", "second@30", "tick@30" }, c.Log);
        Assert.False(c.IsCallPending());
    }

    [Fact]
    public void CancelByNameAndPendingQuery()
    {
        var (host, c) = NewHost();
        using var _ = host;
        c.CallLater(nameof(Caller.First), 1f);
        c.CallRepeating(nameof(Caller.Tick), 0.1f, 0.1f);
        Assert.True(c.IsCallPending(nameof(Caller.First)));
        c.CancelCalls(nameof(Caller.First));
        Assert.False(c.IsCallPending(nameof(Caller.First)));
        Assert.True(c.IsCallPending(nameof(Caller.Tick)));
        host.RunSeconds(2);
        Assert.DoesNotContain(c.Log, x => x.StartsWith("first"));
        c.CancelCalls();
        Assert.False(c.IsCallPending());
        // An unknown name fails when it is scheduled, not when the call falls due.
        Assert.Throws<ArgumentException>(() => c.CallLater("NoSuchMethod", 1f));
    }

    /// <summary>
    /// At scale 1 the call runs at 0.5, 1.5 and 2.5 seconds, frames 30, 90 and 150. Scale 2 halves
    /// the frame distances: first 15, then every 30.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 30, 90, 150 })]
    [InlineData(2f, new[] { 15, 45, 75, 105, 135 })]
    public void RepeatingCallsUseFirstDelayThenPeriodInScaledTime(float timeScale, int[] frames)
    {
        var (host, c) = NewHost();
        using var _ = host;
        host.Engine.Time.TimeScale = timeScale;
        c.CallRepeating(nameof(Caller.Tick), 0.5f, 1f);
        host.RunFrames(150);
        Assert.Equal(frames.Select(f => $"tick@{f}"), c.Log);
    }

    [Fact]
    public void CallsAreFrozenAtScaleZeroAndEndWithTheirComponent()
    {
        var (host, c) = NewHost();
        using var _ = host;
        c.CallLater(nameof(Caller.First), 0.1f);
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1);
        Assert.Empty(c.Log);
        host.Engine.Time.TimeScale = 1f;
        // The frozen second did not count towards the delay, and the call was kept, so it runs
        // once time moves again.
        host.RunSeconds(0.2);
        Assert.Single(c.Log);

        c.CallLater(nameof(Caller.Second), 0.1f);
        c.SceneObject.Destroy();
        host.RunSeconds(0.5);
        // Still the one entry from before: destroying the object dropped the pending call.
        Assert.Single(c.Log);
    }
}
