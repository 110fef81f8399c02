namespace Busline;

/// <summary>What a <see cref="SplineMover"/> does when it arrives at the end of its path.</summary>
public enum SplineLoopMode
{
    /// <summary>Stops on the last waypoint.</summary>
    Once,

    /// <summary>Carries on from the first waypoint again (a closed round, such as a traffic loop).</summary>
    Loop,

    /// <summary>Turns round and walks the path back, and so on for ever.</summary>
    PingPong,
}
