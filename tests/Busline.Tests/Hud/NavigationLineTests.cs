/*
 * Checks that GPSSystem draws the route from its Player to its Target as a line six metres above
 * the path's corners. The Host helper builds a navigation mesh and places the bus, the stop and
 * the line object; the test then sets both ends, runs frames so that the path and line are worked
 * out, and compares them point by point.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Hud;

[Collection("GameStatics")]
public class NavigationLineTests
{
    /// <summary>A staircase of road: three bends between the bus and the stop.</summary>
    private static HeadlessHost Host(out GPSSystem gps, out SceneObject bus, out SceneObject stop)
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(e => e.Scenes.Register("nav", scene =>
        {
            var builder = new NavMeshBuilder();
            // The strips must overlap to form one road. This one covers x -2 to 2 and z -2 to 22,
            // the next x -2 to 22 and z 18 to 22, so they share the square around (0, 20).
            builder.AddRectangle(new Vector3(0f, 0f, 10f), new Vector2(4f, 24f), 0f);
            builder.AddRectangle(new Vector3(10f, 0f, 20f), new Vector2(24f, 4f), 0f);
            builder.AddRectangle(new Vector3(20f, 0f, 30f), new Vector2(4f, 24f), 0f);
            builder.AddRectangle(new Vector3(30f, 0f, 40f), new Vector2(24f, 4f), 0f);
            scene.Engine.Navigation = builder.Build();
            scene.CreateObject("Bus").Transform.Position = new Vector3(0f, 0f, 0f);
            scene.CreateObject("Stop").Transform.Position = new Vector3(40f, 0f, 40f);
            var line = scene.CreateObject("GPS");
            line.AddComponent<LineRenderer>();
            line.AddComponent<GPSSystem>();
        }));
        host.Load(0);
        host.RunFrame();
        gps = host.Get("GPS").GetComponent<GPSSystem>()!;
        bus = host.Get("Bus");
        stop = host.Get("Stop");
        return host;
    }

    [Fact]
    public void TheLineFollowsEveryCornerOfThePathSixMetresUp()
    {
        using var host = Host(out var gps, out var bus, out var stop);
        Assert.Equal(1, gps.mask);

        // No target, no line.
        host.RunFrames(3);
        Assert.Equal(0, gps.pathLine!.PositionCount);

        gps.Player = bus;
        gps.Target = stop;
        host.RunFrames(2);
        var corners = gps.Path!.Corners;
        // Two ends and three bends make at least five corners.
        Assert.True(corners.Length >= 5, $"{corners.Length} corners");
        Assert.Equal(corners.Length, gps.pathLine.PositionCount);
        for (var i = 0; i < corners.Length; i++)
        {
            Assert.Equal(corners[i] + new Vector3(0f, 6f, 0f), gps.pathLine.GetPosition(i));
        }

        Assert.Equal(stop.Transform.Position, gps.Transform.Position);

        // The bus moves on: the line is laid afresh from where it is.
        bus.Transform.Position = new Vector3(20f, 0f, 30f);
        host.RunFrames(2);
        // From (20, 30) only the bend at (20, 40) lies ahead, so the new line has fewer points
        // than the full route.
        Assert.True(gps.pathLine.PositionCount < corners.Length);
        Assert.Equal(new Vector3(20f, 6f, 30f), gps.pathLine.GetPosition(0));
    }
}
