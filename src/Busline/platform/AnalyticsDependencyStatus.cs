namespace Busline;

/// <summary>What the analytics client's dependency check found.</summary>
public enum AnalyticsDependencyStatus
{
    /// <summary>The event log can be written.</summary>
    Available,

    /// <summary>The game has no data folder to keep an event log in.</summary>
    UnavailableNoDataFolder,

    /// <summary>The data folder cannot be written.</summary>
    UnavailableNotWritable,
}
