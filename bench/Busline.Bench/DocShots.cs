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
        using var shots = new ShotWindow(args.Length > 0 ? args[0] : "docs");
        var engine = shots.Engine;
        shots.StartLevel(120, () => shots.Shot("level-start.png"));
        engine.Ui.Press("RaceButtonPressed");
        shots.Frames(200);
        engine.Ui.Release("RaceButtonPressed");
        shots.Frames(30);
        shots.Shot("chase-view.png");

        engine.Ui.Click("ChangeView");
        shots.Frames(60);
        shots.Shot("hood-view.png");
        engine.Ui.Click("ChangeView");

        // The door camera is what the stop service switches to once the bus stands in a bay.
        var cameras = engine.FindFirst<CameraController>();
        cameras?.SetDoorCam();
        shots.Frames(30);
        shots.Shot("door-camera.png");
        cameras?.ResetCamPosition();

        // The fixed view (the camera button's first press) at the start of every level: the bus whole, in
        // front of whatever stands behind it.
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            engine.Prefs.SetInt("levelno", level);
            shots.StartLevel(90);
            engine.FindFirst<CameraController>()?.CamBtnClick();
            shots.Frames(30);
            shots.Shot($"fixed-view-level{level}.png");
        }

    }
}
