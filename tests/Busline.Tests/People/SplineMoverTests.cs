/*
 * Tests how SplineMover carries an object along the children of a path object: speed, direction,
 * pauses, looping and the approach to the path. Each test builds a Track, sets the mover's
 * properties, calls StartMove and lets game time run. It then compares the position with speed
 * times time, and the Reached list with the expected waypoint order. The waypoints are 2 m apart,
 * so distances and indices convert directly.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.People;

public class SplineMoverTests
{
    /// <summary>A walker at the origin and a path of waypoints along +x at 0, 2, 4, 6 and 8 m.</summary>
    private sealed class Track : IDisposable
    {
        public Track(float speed = 2f, bool smooth = true)
        {
            Host = new HeadlessHost(e => e.Scenes.Register("track", s =>
            {
                var carrier = s.CreateObject("carrier");
                var path = carrier.CreateChild("path");
                for (var i = 0; i < 5; i++)
                {
                    path.CreateChild("p" + i).Transform.LocalPosition = new Vector3(2f * i, 0f, 0f);
                }

                var walker = s.CreateObject("walker");
                // With MoveToPath off, a walk begins on its start waypoint instead of walking up
                // to it.
                walker.AddComponent(new SplineMover { Path = path, Speed = speed, Smooth = smooth, MoveToPath = false, TurnSpeed = 0f });
            }));
            Host.Load(0);
            Host.RunFrame();
            Mover = Host.Get("walker").GetComponent<SplineMover>()!;
            // Subscribed before any StartMove, because that call itself reports the start
            // waypoint.
            Mover.WaypointReached += (_, i) => Reached.Add(i);
        }

        public HeadlessHost Host { get; }

        public SplineMover Mover { get; }

        public List<int> Reached { get; } = new();

        public Vector3 At => Mover.Transform.Position;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void WalksThePathAtItsSpeedAndKeepsTheEndFlag()
    {
        using var t = new Track(speed: 2f, smooth: false);
        t.Mover.StartMove();
        // No frame has run yet: the start waypoint is reported from within StartMove.
        Assert.Equal(new[] { 0 }, t.Reached);

        t.Host.RunSeconds(1.5);
        // 1.5 s at 2 m/s is 3 m, between waypoint 1 at 2 m and waypoint 2 at 4 m, so CurrentPoint
        // is still 1.
        Assert.InRange(t.At.X, 2.8f, 3.2f);
        Assert.False(t.Mover.ReachedEnd);
        Assert.Equal(1, t.Mover.CurrentPoint);

        t.Host.RunSeconds(3);
        // 4.5 s would be enough for 9 m, so this also shows that the walker stops exactly on the
        // last waypoint at 8 m and does not overshoot.
        Assert.Equal(new Vector3(8f, 0f, 0f), t.At);
        Assert.True(t.Mover.ReachedEnd);
        Assert.False(t.Mover.IsRunning);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, t.Reached);

        // Facing the way it walked.
        Assert.True(Vector3.Dot(t.Mover.Transform.Forward, Vector3.UnitX) > 0.99f);

        // A new walk does not clear the flag.
        t.Mover.StartPoint = 0;
        t.Mover.StartMove();
        Assert.True(t.Mover.ReachedEnd);
    }

    [Theory]
    [InlineData(4, new[] { 4, 3, 2, 1, 0 })]
    [InlineData(2, new[] { 2, 1, 0 })]
    [InlineData(0, new[] { 0 })]
    public void InReverseTheStartCountsInThePathsOrderAndTheWalkEndsAtWaypointZero(int start, int[] expected)
    {
        using var t = new Track();
        t.Mover.StartPoint = start;
        t.Mover.Reverse = true;
        t.Mover.StartMove();
        // The walker is put on its start waypoint at once: start 2 stands at x = 4, counted from
        // the path's own beginning even in reverse.
        Assert.Equal(2f * start, t.At.X, 3);
        // The longest walk, 8 m at 2 m/s, takes 4 s, so every case is finished after 5 s.
        t.Host.RunSeconds(5);
        Assert.Equal(expected, t.Reached);
        Assert.Equal(Vector3.Zero, t.At);
        Assert.True(t.Mover.ReachedEnd);
        Assert.Equal(0, t.Mover.CurrentPoint);
    }

    [Fact]
    public void APauseHoldsWithoutLimitAndOnlyResumeLiftsIt()
    {
        using var t = new Track();
        t.Mover.StartMove();
        t.Host.RunSeconds(1);
        t.Mover.Pause();
        var held = t.At;
        t.Host.RunSeconds(30);
        Assert.Equal(held, t.At);
        Assert.True(t.Mover.IsPaused);

        t.Mover.Resume();
        t.Host.RunSeconds(0.5);
        // Half a second at 2 m/s is about 1 m; asking for half of that leaves room for frame
        // steps.
        Assert.True(t.At.X > held.X + 0.5f);

        // Time scale 0 holds it too; a faster speed takes effect at once.
        t.Host.Engine.Time.TimeScale = 0f;
        held = t.At;
        t.Host.RunSeconds(2);
        Assert.Equal(held, t.At);
        t.Host.Engine.Time.TimeScale = 1f;
        t.Mover.ChangeSpeed(8f);
        t.Host.RunSeconds(0.25);
        // 0.25 s at 8 m/s is 2 m. At the old speed it would be only 0.5 m, well below the range.
        Assert.InRange(t.At.X - held.X, 1.6f, 2.4f);
    }

    [Fact]
    public void ResumeDoesNotStartAWalk()
    {
        using var t = new Track();
        t.Mover.Resume();
        t.Host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, t.At);
        Assert.False(t.Mover.IsMoving);
    }

    [Fact]
    public void TheSmoothCurvePassesThroughEveryWaypoint()
    {
        using var t = new Track(speed: 1f);
        var path = t.Host.Get("carrier/path");
        // Moves the middle waypoint 3 m aside before the walk starts, since on a straight line a
        // curve that cuts corners would pass unnoticed.
        path.GetChild(2).Transform.LocalPosition = new Vector3(4f, 0f, 3f);
        var nearest = new float[5];
        Array.Fill(nearest, float.MaxValue);
        t.Mover.StartMove();
        for (var frame = 0; frame < 900 && !t.Mover.ReachedEnd; frame++)
        {
            t.Host.RunFrame();
            for (var i = 0; i < 5; i++)
            {
                // The distance is sampled once per frame, so the low speed matters: it keeps the
                // steps between samples small against the 5 cm tolerance.
                nearest[i] = MathF.Min(nearest[i], Vector3.Distance(t.At, path.GetChild(i).Transform.Position));
            }
        }

        Assert.True(t.Mover.ReachedEnd);
        Assert.All(nearest, d => Assert.True(d < 0.05f, $"missed a waypoint by {d} m"));
    }

    [Fact]
    public void APathOnAMovingObjectCarriesTheWalker()
    {
        using var t = new Track(speed: 1f);
        t.Mover.StartMove();
        t.Host.RunSeconds(1);
        // The walker is not a child of the carrier, so it can follow only if the mover reads the
        // waypoints' positions again during the walk.
        t.Host.Get("carrier").Transform.Position = new Vector3(0f, 0f, 10f);
        t.Host.RunFrame();
        Assert.InRange(t.At.Z, 9.9f, 10.1f);
    }

    [Fact]
    public void LoopAndPingPongGoOnPastTheEnd()
    {
        using var loop = new Track(speed: 4f, smooth: false);
        loop.Mover.LoopMode = SplineLoopMode.Loop;
        loop.Mover.StartMove();

        // 8 m along the path, then 8 m straight back to its first waypoint.
        loop.Host.RunSeconds(4.5);
        Assert.True(loop.Mover.IsRunning);
        Assert.True(loop.Mover.ReachedEnd);
        // A round is 16 m, or 4 s at 4 m/s, so waypoint 0 comes up again before 4.5 s. Waypoint 1
        // would follow at 18 m, just at the end of the run, and Take(6) keeps it out of the
        // comparison.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, loop.Reached.Take(6));

        using var pong = new Track(speed: 4f, smooth: false);
        pong.Mover.LoopMode = SplineLoopMode.PingPong;
        pong.Mover.StartMove();
        pong.Host.RunSeconds(3.1);
        // 3.1 s at 4 m/s is 12.4 m: 8 m out and 4.4 m back, past waypoints 3 and 2. The end
        // waypoint is reported once at the turn, not twice.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 3, 2 }, pong.Reached.Take(7));
        Assert.True(pong.Mover.IsRunning);
    }

    [Fact]
    public void AStartPointOffThePathLogsAndStays()
    {
        using var t = new Track();
        // The five waypoints have indices 0 to 4, so 5 is the first one off the path.
        t.Mover.StartPoint = 5;
        t.Mover.StartMove();
        t.Host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, t.At);
        Assert.False(t.Mover.IsRunning);
        Assert.Contains(t.Host.Engine.Log.Lines, l => l.Contains("no waypoint 5", StringComparison.Ordinal));
    }

    [Fact]
    public void MovingToThePathWalksFromWhereItStands()
    {
        using var t = new Track(speed: 1f);
        t.Mover.Transform.Position = new Vector3(0f, 0f, -3f);
        t.Mover.MoveToPath = true;
        t.Mover.StartMove();
        // With MoveToPath on, the first waypoint is not reported at the start, because the walker
        // still has 3 m to go.
        Assert.Empty(t.Reached);
        t.Host.RunFrame();
        // After one frame it has barely left z = -3, which rules out a jump to the path.
        Assert.True(t.At.Z < -2.9f);
        t.Host.RunSeconds(3.5);
        // The approach takes 3 s at 1 m/s and waypoint 1 lies another 2 s on, so only waypoint 0
        // has been reached.
        Assert.Equal(new[] { 0 }, t.Reached);
    }
}
