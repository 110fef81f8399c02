/*
 * Drives a navigation agent through simulated time and checks where it stands, how fast it moves
 * and when its path ends. Each test registers a scene that builds a mesh, hands it to the engine
 * and adds a walker with a speed of 4 m/s. Loading the scene creates the agent, so destinations
 * can be set after that, and running the host then moves it.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    // An L-shaped road: east along z = 0, then north along x = 40.
    private static HeadlessHost NewHost(out NavMeshAgent agent)
    {
        // A lambda cannot capture an out parameter, so the agent passes through this local. It
        // stays null until the scene is loaded, which is why it is read after Load.
        NavMeshAgent? made = null;
        var host = new HeadlessHost(e => e.Scenes.Register("nav", s =>
        {
            var builder = new NavMeshBuilder();
            // Covers x -2..42 and z -2..2; the next one covers x 38..42 and z -2..42. They overlap
            // in the square at the bend, whose inside corner is (38, 2).
            builder.AddRectangle(new Vector3(20, 0, 0), new Vector2(44, 4), 0f, NavMeshBuilder.WalkableArea);
            builder.AddRectangle(new Vector3(40, 0, 20), new Vector2(4, 44), 0f, NavMeshBuilder.WalkableArea);
            e.Navigation = builder.Build();
            var walker = s.CreateObject("walker");
            walker.Transform.Position = new Vector3(0, 0, 0);
            made = walker.AddComponent(new NavMeshAgent { Speed = 4f });
        }));
        host.Load(0);
        agent = made!;
        return host;
    }

    [Fact]
    public void WalksTheCornersAtItsSpeedAndStopsAtTheDestination()
    {
        using var host = NewHost(out var agent);
        Assert.True(agent.SetDestination(new Vector3(40, 0, 40)));
        // From (0, 0) to (38, 2) and on to (40, 40) is twice the root of 38² + 2², about 76.1 m.
        Assert.True(agent.HasPath);
        // The string-pulled path cuts the inside of the bend: about 2 × 38 m.
        Assert.InRange(agent.RemainingDistance, 75f, 77f);

        host.RunSeconds(5);
        // 20 m along the first leg, facing east.
        Assert.InRange(agent.Transform.Position.X, 19f, 21f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.9f);
        Assert.InRange(agent.Velocity.Length(), 3.9f, 4.1f);

        // 21 s at 4 m/s would cover 84 m, more than the 76.1 m of the path, so the agent has
        // arrived.
        host.RunSeconds(16);
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(40, 0, 40)) <= agent.StoppingDistance + 1e-3f);
    }

    [Fact]
    public void StoppedFrozenOrPathlessAgentsStandStill()
    {
        using var host = NewHost(out var agent);
        // This target lies far from both arms, so no path is set and the agent has nothing to
        // follow.
        Assert.False(agent.SetDestination(new Vector3(100, 0, 100)));
        host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        agent.SetDestination(new Vector3(40, 0, 40));
        agent.IsStopped = true;
        host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        agent.IsStopped = false;
        // The agent still has its path and is no longer stopped; the frozen game time alone must
        // hold it in place.
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        // The new place is on the northern arm, yet the old path is dropped, not resumed from
        // there.
        agent.Warp(new Vector3(40, 0, 10));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(40, 0, 10), agent.Transform.Position);
    }

    [Fact]
    public void OverAHumpBetweenTwoCornersTheAgentKeepsToTheSurfaceNotTheStraightLine()
    {
        NavMeshAgent? made = null;
        using var host = new HeadlessHost(e => e.Scenes.Register("hump", s =>
        {
            // A straight road over a 1 m hump: up for 10 m, down for 10 m.
            var builder = new NavMeshBuilder();
            builder.AddPolygon([new Vector3(0, 0, -2), new Vector3(0, 0, 2), new Vector3(10, 1, 2), new Vector3(10, 1, -2)]);
            builder.AddPolygon([new Vector3(10, 1, -2), new Vector3(10, 1, 2), new Vector3(20, 0, 2), new Vector3(20, 0, -2)]);
            e.Navigation = builder.Build();
            made = s.CreateObject("walker").AddComponent(new NavMeshAgent { Speed = 4f });
        }));
        host.Load(0);
        var agent = made!;
        Assert.True(agent.SetDestination(new Vector3(20, 0, 0)));
        // Seen from above the road is straight, so the top of the hump adds no corner. Both
        // corners have height 0, and blending between them would take the agent through the hump.
        Assert.Equal(2, agent.Corners.Length);

        host.RunSeconds(1.25f);
        Assert.InRange(agent.Transform.Position.X, 4.5f, 5.5f);
        // After 1.25 s at 4 m/s the agent is about 5 m along the rise, which climbs 1 m in 10, so
        // its height is a tenth of x.
        Assert.Equal(agent.Transform.Position.X / 10f, agent.Transform.Position.Y, 2);
        host.RunSeconds(1.25f);
        // Another 5 m brings it to the crest at x = 10. The upper bound allows no overshoot above
        // the surface.
        Assert.InRange(agent.Transform.Position.Y, 0.95f, 1.001f);
    }
}
