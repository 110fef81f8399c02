namespace Busline;

/// <summary>The keys of the preference store and how the numbered ones are built.</summary>
public static class PrefKeys
{
    public const string LevelNo = "levelno";
    public const string Cash = "cash";
    public const string Vehicle = "vehicle";
    public const string RateUsCounter = "rateuscounter";
    public const string Sounds = "sounds";
    public const string Music = "music";
    public const string TiltSens = "tiltsens";
    public const string Transmission = "transmission";
    public const string Shadows = "shadows";

    /// <summary>"unlocklevelno" followed by the level number: 1 means the level is unlocked.</summary>
    public static string UnlockLevel(int level) => "unlocklevelno" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"vehicle", the bus number and "lock": 1 means the bus is owned.</summary>
    public static string VehicleLock(int bus) => "vehicle" + bus.ToString(System.Globalization.CultureInfo.InvariantCulture) + "lock";
}
