using Busline.Engine;

namespace Busline;

/// <summary>
/// The run flags of the level scene. They are statics because the bus's input component, the clock and
/// the outcome read them without references; the level scene clears them when it starts.
/// </summary>
public sealed class Constants : Component
{
    /// <summary>The level has been won; nothing may run the clock down any more.</summary>
    public static bool LevelOver;

    /// <summary>The player picked a control scheme and the run is under way.</summary>
    public static bool starttime;

    /// <summary>Tilt steering chosen.</summary>
    public static bool tiltcontrol;

    /// <summary>On-screen steering wheel chosen.</summary>
    public static bool steercontrol;

    protected override void OnStart() => ResetStatics();

    internal static void ResetStatics()
    {
        LevelOver = false;
        starttime = false;
        tiltcontrol = false;
        steercontrol = false;
    }
}
