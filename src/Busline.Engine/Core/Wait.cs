namespace Busline.Engine;

/// <summary>What a timed routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>Resume on the next frame.</summary>
    Frame,
    /// <summary>Resume once scaled time has advanced by the given seconds (stands still at time scale 0).</summary>
    Scaled,
    /// <summary>Resume once real time has advanced by the given seconds (ignores the time scale).</summary>
    Realtime,
}

/// <summary>
/// A value yielded by a timed routine. A struct, so yielding never allocates.
/// A scaled wait of 0 seconds lasts one frame.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds to wait (0 for <see cref="WaitKind.Frame"/>).</summary>
    public float Seconds { get; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Wait the given seconds of scaled time.</summary>
    public static Wait Scaled(float seconds) => new(WaitKind.Scaled, seconds);

    /// <summary>Wait the given seconds of real time.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds);
}
