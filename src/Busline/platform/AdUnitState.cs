namespace Busline;

/// <summary>Where an ad unit is in its life: load → ready → show → hidden (and back to idle).</summary>
public enum AdUnitState
{
    /// <summary>Nothing loaded; a load may be asked for.</summary>
    Idle,

    /// <summary>A load is under way.</summary>
    Loading,

    /// <summary>Loaded and not yet shown.</summary>
    Ready,

    /// <summary>On screen (a full-screen ad until it is closed).</summary>
    Showing,
}
