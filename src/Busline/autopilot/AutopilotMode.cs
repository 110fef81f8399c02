namespace Busline;

/// <summary>How far the autopilot drives before it hands the bus back.</summary>
public enum AutopilotMode
{
    /// <summary>Not driving.</summary>
    Off,

    /// <summary>To the next stop, serving it, then back to the player once the controls return.</summary>
    Stop,

    /// <summary>Every stop of the level, until its outcome.</summary>
    Level,
}
