using Busline.Engine;

namespace Busline;

/// <summary>The mode selection screen. Its mode flag outlives scene changes for the rest of the run.</summary>
public sealed class ModeSelection : Component
{
    /// <summary>Free ride was chosen (never stored; the name is the game's own).</summary>
    public static bool FreeMoode;

    internal static void ResetStatics() => FreeMoode = false;
}
