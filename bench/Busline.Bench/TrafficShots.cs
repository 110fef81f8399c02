using System.Numerics;
using Busline.Desktop;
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
        Directory.CreateDirectory(folder);
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-shots-" + Guid.NewGuid().ToString("N"));
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDir });
        BuslineGame.Setup(engine);
        engine.Prefs.SetInt("levelno", 1);
        engine.Prefs.SetInt("vehicle", 0);
        engine.Prefs.SetInt("transmission", 1);
        engine.Prefs.SetInt("shadows", 1);
        engine.Rendering.QualityLevel = RenderWorld.ShadowQualityLevel;
        using var window = new DesktopHost(engine, new DesktopHostOptions { DataDirectory = dataDir });
        const double frame = 1.0 / 60.0;

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                window.RunOneFrame(frame);
            }
        }

        engine.Scenes.Load(BuslineGame.LevelScene);
        Frames(10);
        engine.Ui.Click("objectiveok");
        Frames(2);
        engine.Ui.Click("ButtonControl");
        Frames(2);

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
            Frames(1);
        }

        // Let a queue build up on the red arms.
        Frames(60 * 6);
        window.SaveScreenshot(Path.Combine(folder, "traffic-red.png"));
        guard = 0;
        while (!arm.GetChild(2).ActiveSelf && guard++ < 60 * 120)
        {
            Frames(1);
        }

        Frames(60 * 3);
        window.SaveScreenshot(Path.Combine(folder, "traffic-green.png"));
        Console.WriteLine($"pictures written to {Path.GetFullPath(folder)}");
    }
}
