using Busline.Engine;

namespace Busline;

/// <summary>
/// Choosing a control scheme outside the driving panel: the run flags the bus's input component reads and
/// the vehicle controller's mobile controller type. Unlike the driving panel, a choice here starts no clock
/// and closes no dialog; it stays in force for the rest of the run.
/// </summary>
public static class ControlScheme
{
    /// <summary>Touch-screen buttons (controller type 0).</summary>
    public const int Buttons = 0;

    /// <summary>Tilt steering (controller type 1).</summary>
    public const int Tilt = 1;

    /// <summary>On-screen steering wheel (controller type 2).</summary>
    public const int Wheel = 2;

    /// <summary>Marks <paramref name="button"/> and makes <paramref name="type"/> the scheme in force.</summary>
    public static void Choose(SceneObject? marker, Transform? button, int type)
    {
        UiMarker.PlaceOn(marker, button);
        Constants.tiltcontrol = type == Tilt;
        Constants.steercontrol = type == Wheel;
        VehicleControllerSettings.MobileControllerType = type;
    }

    /// <summary>Puts the marker on the button of the scheme in force; any other type leaves it where it is.</summary>
    public static void MarkCurrent(SceneObject? marker, Transform? arrows, Transform? tilt, Transform? steering)
    {
        var at = VehicleControllerSettings.MobileControllerType switch
        {
            Buttons => arrows,
            Tilt => tilt,
            Wheel => steering,
            _ => null,
        };

        if (at is not null)
        {
            UiMarker.PlaceOn(marker, at);
        }
    }
}
