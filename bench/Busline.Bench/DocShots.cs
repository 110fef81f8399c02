using Busline.Desktop;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Takes the README's pictures of the level scene in a real window: the start point, the chase and hood
/// views, the door camera at a stop and the fixed view at the start of every level. Usage:
/// <c>shots OUTPUT_FOLDER</c>.
/// </summary>
public static class DocShots
{
    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "docs";
        Directory.CreateDirectory(folder);
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-shots-" + Guid.NewGuid().ToString("N"));

        // No ad may cover a picture.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, AppSettings.FileName), "{ \"adNetworkFillRate\": 0 }");
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDir });
        BuslineGame.Setup(engine);
        engine.Prefs.SetInt("levelno", 1);
        engine.Prefs.SetInt("vehicle", 0);
        engine.Prefs.SetInt("transmission", 1);

        // The pictures show the city with shadows, whatever a fresh install would choose.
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
        Frames(120);
        window.SaveScreenshot(Path.Combine(folder, "level-start.png"));

        engine.Ui.Click("objectiveok");
        Frames(2);
        engine.Ui.Click("ButtonControl");
        Frames(2);
        engine.Ui.Press("RaceButtonPressed");
        Frames(200);
        engine.Ui.Release("RaceButtonPressed");
        Frames(30);
        window.SaveScreenshot(Path.Combine(folder, "chase-view.png"));

        engine.Ui.Click("ChangeView");
        Frames(60);
        window.SaveScreenshot(Path.Combine(folder, "hood-view.png"));
        engine.Ui.Click("ChangeView");

        // The door camera is what the stop service switches to once the bus stands in a bay.
        var cameras = engine.FindFirst<CameraController>();
        cameras?.SetDoorCam();
        Frames(30);
        window.SaveScreenshot(Path.Combine(folder, "door-camera.png"));
        cameras?.ResetCamPosition();

        // The fixed view (the camera button's first press) at the start of every level: the bus whole, in
        // front of whatever stands behind it.
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            engine.Prefs.SetInt("levelno", level);
            engine.Scenes.Load(BuslineGame.LevelScene);
            Frames(90);
            engine.Ui.Click("objectiveok");
            Frames(2);
            engine.Ui.Click("ButtonControl");
            Frames(2);
            engine.FindFirst<CameraController>()?.CamBtnClick();
            Frames(30);
            window.SaveScreenshot(Path.Combine(folder, $"fixed-view-level{level}.png"));
        }

        Console.WriteLine($"pictures written to {Path.GetFullPath(folder)}");
    }
}
