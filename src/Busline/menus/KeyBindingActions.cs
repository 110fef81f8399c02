namespace Busline;

/// <summary>The driving actions the key bindings page lists, each the operations one key presses.</summary>
public static class KeyBindingActions
{
    /// <summary>Label and operations of every rebindable action, in page order.</summary>
    public static readonly (string Label, string[] Operations)[] All =
    {
        ("Forward pedal", new[] { nameof(GameControl.RaceButtonPressed) }),
        ("Reverse pedal / brake", new[] { nameof(GameControl.ReverseButtonPressed) }),
        ("Hand brake", new[] { nameof(GameControl.BreakButtonPressed) }),
        ("Left indicator", new[] { nameof(GameControl.leftSignal) }),
        ("Right indicator", new[] { nameof(GameControl.rightSignal) }),
        ("Hazard lights", new[] { nameof(GameControl.ParkingSignal) }),
        ("Horn", new[] { nameof(GameControl.HornBtnClick) }),
        ("Radio", new[] { nameof(GameControl.radiobtn) }),
        ("Bus door", new[] { nameof(GameControl.BusDoor) }),
        ("Camera button", new[] { nameof(CameraController.CamBtnClick) }),
        ("Chase / hood view", new[] { nameof(VehicleCamera.ChangeView) }),
        ("Gear drive / reverse", new[] { nameof(GameControl.ReverseActivePress), nameof(GameControl.DriveGearActivePress) }),
    };

    /// <summary>The label of the action an operation belongs to, or the operation itself.</summary>
    public static string LabelOf(string operation)
    {
        foreach (var (label, operations) in All)
        {
            if (Array.IndexOf(operations, operation) >= 0)
            {
                return label;
            }
        }

        return operation;
    }
}
