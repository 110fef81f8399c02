using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Pictures of traffic at a busy intersection in a real window: the bus waits on one arm, first while
/// its lamp is red, then once it is green. Usage: <c>trafficshots OUTPUT_FOLDER [AVENUE STREET ARM]</c>.
/// </summary>
public static class TrafficShots
{
    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "docs";
        var avenue = args.Length > 3 ? int.Parse(args[1]) : 3;
        var street = args.Length > 3 ? int.Parse(args[2]) : 5;
        var armIndex = args.Length > 3 ? int.Parse(args[3]) : 2;
        using var shots = new ShotWindow(folder);
        var engine = shots.Engine;
        shots.StartLevel(10);

        // The bus stands 22 m back from the arm's stop line, in its lane, facing the crossing.
        var node = engine.Scenes.Find($"City/Intersections/Signal_{avenue}_{street}") ?? throw new InvalidOperationException("no such intersection");
        var arm = node.GetChild(armIndex);
        var bus = engine.FindWithTag("Player") ?? throw new InvalidOperationException("no bus");
        var facing = arm.Transform.Rotation;
        var back = Vector3.Transform(Vector3.UnitZ, facing);
        bus.Transform.SetPositionAndRotation(arm.Transform.Position + back * 22f, facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        engine.Physics.SyncTransforms();

        bool Red() => arm.GetChild(0).ActiveSelf;
        var guard = 0;
        while (!Red() && guard++ < 60 * 120)
        {
            shots.Frames(1);
        }

        // Let a queue build up on the red arms.
        shots.Frames(60 * 6);
        shots.Shot("traffic-red.png");
        guard = 0;
        while (!arm.GetChild(2).ActiveSelf && guard++ < 60 * 120)
        {
            shots.Frames(1);
        }

        shots.Frames(60 * 3);
        shots.Shot("traffic-green.png");
    }
}
