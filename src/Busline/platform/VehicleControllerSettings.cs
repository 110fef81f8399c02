namespace Busline;

/// <summary>
/// Settings of the vehicle controller that outlive any one bus: the on-screen control scheme the player
/// picked (in the main menu's settings or at the start of a level) stays in force for the whole run of
/// the app, while the buses themselves come and go with the level scene.
/// </summary>
public static class VehicleControllerSettings
{
    private static int mobileControllerType;

    /// <summary>
    /// Mobile controller type: 0 touch-screen buttons, 1 tilt, 2 on-screen steering wheel. Other values are
    /// stored as given (nothing shows for them).
    /// </summary>
    public static int MobileControllerType
    {
        get => mobileControllerType;
        set
        {
            if (mobileControllerType == value)
            {
                return;
            }

            mobileControllerType = value;
            MobileControllerTypeChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new type whenever it changes.</summary>
    public static event Action<int>? MobileControllerTypeChanged;

    /// <summary>Whether speeds are shown in miles per hour (the cab's speed needle scales by 0.62).</summary>
    public static bool UseMilesPerHour { get; set; }

    /// <summary>Back to the values the app starts with.</summary>
    internal static void ResetStatics()
    {
        mobileControllerType = 0;
        MobileControllerTypeChanged = null;
        UseMilesPerHour = false;
    }
}
