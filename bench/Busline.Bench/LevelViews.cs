using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// The fixed camera points of a career level's route: the bus standing on its start point and a short way
/// before each of its stops, facing along the lane, seen by the driving camera once it has settled. The
/// busiest of them is the level's slowest view.
/// </summary>
internal static class LevelViews
{
    /// <summary>Frames the driving camera takes to swing in behind the bus after it is put down.</summary>
    public const int SettleFrames = 90;

    /// <summary>Where the bus stands for view <paramref name="index"/> of a level: 0 the start, k the k-th stop.</summary>
    public static RoadSpot Spot(int level, int index)
    {
        if (index == 0)
        {
            return LevelRoutes.Start(level);
        }

        // Short of the stop, so its bay does not take the bus in and switch to the door camera.
        var stop = LevelRoutes.Stops(level)[index - 1];
        var back = stop.Positive ? stop.Along - 0.3f : stop.Along + 0.3f;
        return stop with { Along = Math.Clamp(back, 0.05f, 0.95f) };
    }

    public static int Count(int level) => LevelRoutes.Stops(level).Count + 1;

    public static string Name(int level, int index) => index == 0 ? $"level{level}-start" : $"level{level}-stop{index}";

    /// <summary>Loads the level scene for <paramref name="level"/> with its dialogs closed, the bus standing.</summary>
    public static void Load(FrameMeter meter, int level)
    {
        var engine = meter.Engine;
        engine.Prefs.SetInt("levelno", level);
        engine.Scenes.Load(BuslineGame.LevelScene);
        meter.Run(1);
        engine.Ui.Click("objectiveok");
        meter.Run(1);
        engine.Ui.Click("ButtonControl");
        meter.Run(1);
    }

    /// <summary>Puts the driven bus on the view's spot, at rest, and lets the camera settle behind it.</summary>
    public static void Place(FrameMeter meter, int level, int index)
    {
        var bus = VehicleManager.vehicleManager?.selectedVehicle
                  ?? throw new InvalidOperationException("the level scene has no driven bus");
        var spot = Spot(level, index);
        bus.Transform.SetPositionAndRotation(spot.LanePosition + new Vector3(0f, bus.Transform.Position.Y, 0f), spot.Rotation);
        if (bus.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        meter.Run(SettleFrames);
    }
}
