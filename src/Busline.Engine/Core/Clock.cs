namespace Busline.Engine;

/// <summary>
/// The one clock every component, routine and delayed call reads. The host feeds it the real time that
/// passed each frame; nothing in the engine reads a wall clock, so tests control time completely.
/// </summary>
public sealed class Clock
{
    private double accumulator;
    private float timeScale = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game logic ever sees; longer real frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    private float frameDelta;

    /// <summary>Scaled seconds of the current frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds of the current frame, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier from real to game time. 0 freezes physics, scaled waits and delayed calls.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started (not clamped, not scaled).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the frame being run has this number.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>True while the physics steps of a frame run.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>Starts a frame and returns how many physics steps it runs.</summary>
    internal int BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds))
        {
            realSeconds = 0;
        }

        FrameCount++;
        RealTime += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        frameDelta = UnscaledDeltaTime * timeScale;
        Time += frameDelta;
        accumulator += frameDelta;

        // A small tolerance so that 50 frames of 0.02 s make exactly 50 steps despite rounding.
        const double tolerance = 1e-6;
        var steps = 0;
        while (accumulator + tolerance >= FixedDeltaTime)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }

        if (accumulator < 0)
        {
            accumulator = 0;
        }

        return steps;
    }

    internal void EnterPhysicsStep()
    {
        InPhysicsStep = true;
        PhysicsStepCount++;
    }

    internal void ExitPhysicsStep() => InPhysicsStep = false;
}
