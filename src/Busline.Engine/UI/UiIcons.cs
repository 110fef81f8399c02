/*
 * Supplies the strings that callers put in UiImage.Icon, either directly or through the icon
 * argument of UiFactory.Image and UiFactory.Button. Icon is a plain string, so the compiler
 * catches a misspelt constant here but not a misspelt literal. Because these are const, other
 * assemblies copy the values when they are compiled and must be rebuilt after a value changes.
 */
namespace Busline.Engine;

/// <summary>
/// The icon names the desktop knows how to draw for <see cref="UiImage.Icon"/>. Any other name draws a
/// plain rectangle.
/// </summary>
public static class UiIcons
{
    public const string ArrowLeft = "arrow-left";

    public const string ArrowRight = "arrow-right";

    public const string Pedal = "pedal";

    public const string Brake = "brake";

    public const string Horn = "horn";

    public const string IndicatorLeft = "indicator-left";

    public const string IndicatorRight = "indicator-right";

    public const string Hazard = "hazard";

    public const string Camera = "camera";

    public const string Music = "music";

    public const string Door = "door";

    public const string Fuel = "fuel";

    public const string Pause = "pause";

    public const string Map = "map";

    public const string Star = "star";

    public const string Lock = "lock";

    public const string Wheel = "wheel";

    public const string Settings = "settings";

    public const string Play = "play";

    public const string Home = "home";

    public const string Restart = "restart";

    public const string Next = "next";

    public const string Close = "close";

    public const string Video = "video";

    public const string Cash = "cash";

    public const string Bus = "bus";

    public const string Check = "check";

    /// <summary>
    /// Written without a hyphen, unlike "speed-up", so the value cannot be derived by splitting the
    /// member name at its capitals.
    /// </summary>
    public const string HandBrake = "handbrake";

    /// <summary>
    /// Ends in a single letter, not the member's full word.
    /// </summary>
    public const string GearDrive = "gear-d";

    public const string GearReverse = "gear-r";

    public const string SpeedUp = "speed-up";

    public const string Wiper = "wiper";
}
