namespace Busline.Engine;

/// <summary>
/// The automatic render scale: fed the length of every frame, it lowers the share of the screen's
/// resolution the 3D view is drawn at when frames run long, and raises it again when there is room.
/// It decides on the median of each <see cref="Window"/> frames (one slow frame, a scene loading, moves
/// nothing), ignores the first <see cref="SettleFrames"/> frames after a change, and keeps a wide gap
/// between "too long" and "room to spare" so that one step up cannot make frames too long again.
/// </summary>
/// <remarks>
/// With vsync a frame never shows its room to spare: it lasts one refresh however little it costs. So
/// when frames have been on time for <see cref="ProbeSeconds"/>, the controller tries one grid step up;
/// if that makes them run long it steps back and waits twice as long before the next try, up to
/// <see cref="MaxProbeSeconds"/>. Frames can also run long for reasons the scale does not touch (a busy
/// machine, work that is not drawing): a step down that leaves them no shorter (under
/// <see cref="NoGainFactor"/> of the frame before) is taken back, and frames that run long do not lower the
/// scale again for a wait that likewise doubles.
/// </remarks>
public sealed class RenderScaleController
{
    /// <summary>The lowest render scale.</summary>
    public const float MinScale = 0.5f;

    /// <summary>The highest render scale: the screen's own resolution.</summary>
    public const float MaxScale = 1f;

    /// <summary>The lowest render scale in percent.</summary>
    public const int MinPercent = 50;

    /// <summary>The highest render scale in percent.</summary>
    public const int MaxPercent = 100;

    /// <summary>Scales the controller picks are whole multiples of this many percent.</summary>
    public const int GridPercent = 5;

    /// <summary>How far a frame rate with room to spare raises the scale at once, percent.</summary>
    public const int RaisePercent = 10;

    /// <summary>Frames per decision.</summary>
    public const int Window = 30;

    /// <summary>Frames left out after a change, while the new size settles in.</summary>
    public const int SettleFrames = 5;

    /// <summary>A median frame this many times the target is too long.</summary>
    public const double LongFactor = 1.15;

    /// <summary>A median frame under this share of the target leaves room for <see cref="RaisePercent"/> more.</summary>
    /// <remarks>Drawing costs about the square of the scale: 10 % more costs at most 44 % more (from 50 %),
    /// and 0.75 × 1.44 stays under <see cref="LongFactor"/>.</remarks>
    public const double RoomFactor = 0.75;

    /// <summary>Seconds of frames on time before one step up is tried.</summary>
    public const double ProbeSeconds = 5.0;

    /// <summary>The longest wait between tries after tries that failed.</summary>
    public const double MaxProbeSeconds = 80.0;

    /// <summary>A step down must bring the median frame under this share of the one before, or it is taken back.</summary>
    public const double NoGainFactor = 0.95;

    private readonly double[] frames = new double[Window];
    private readonly double[] sorted = new double[Window];
    private int count;
    private int settle;
    private double onTime;
    private double probeWait = ProbeSeconds;
    private bool probing;
    private int lastDrop;
    private double lastLongMedian;
    private double holdLeft;
    private double holdWait = 2.0 * ProbeSeconds;

    /// <summary>Starts at <paramref name="percent"/> (clamped to 50..100) aiming at frames of <paramref name="targetFrameSeconds"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The target is not a positive, finite number of seconds.</exception>
    public RenderScaleController(int percent = MaxPercent, double targetFrameSeconds = 1.0 / 60.0)
    {
        if (!double.IsFinite(targetFrameSeconds) || targetFrameSeconds <= 0.0)
        {
            throw new ArgumentOutOfRangeException(nameof(targetFrameSeconds), targetFrameSeconds, "the target frame time must be a positive number of seconds");
        }

        TargetFrameSeconds = targetFrameSeconds;
        Reset(percent);
    }

    /// <summary>The frame time aimed at, seconds.</summary>
    public double TargetFrameSeconds { get; }

    /// <summary>The render scale now, percent (50..100).</summary>
    public int Percent { get; private set; }

    /// <summary>The render scale now, <see cref="MinScale"/> to <see cref="MaxScale"/>.</summary>
    public float Scale => Percent / 100f;

    /// <summary>Seconds of frames on time that the next step up waits for.</summary>
    public double ProbeWait => probeWait;

    /// <summary>Seconds of frames left during which frames that run long do not lower the scale (after a step down that did not help).</summary>
    public double HoldLeft => holdLeft;

    /// <summary>Starts over at <paramref name="percent"/> (clamped), forgetting the frames seen and the failed tries.</summary>
    public void Reset(int percent)
    {
        Percent = Math.Clamp(percent, MinPercent, MaxPercent);
        count = 0;
        settle = 0;
        onTime = 0.0;
        probeWait = ProbeSeconds;
        probing = false;
        lastDrop = 0;
        lastLongMedian = 0.0;
        holdLeft = 0.0;
        holdWait = 2.0 * ProbeSeconds;
    }

    /// <summary>Takes the length of one frame. A length that is not a positive, finite number is left out.</summary>
    /// <returns>True when <see cref="Percent"/> changed.</returns>
    public bool AddFrame(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0.0)
        {
            return false;
        }

        if (settle > 0)
        {
            settle--;
            return false;
        }

        frames[count++] = seconds;
        if (count < Window)
        {
            return false;
        }

        count = 0;
        var median = Median(out var total);
        var target = TargetFrameSeconds;
        if (median > target * LongFactor)
        {
            onTime = 0.0;
            if (probing)
            {
                // The step up was one too many: back to where frames were on time, and wait longer next time.
                probing = false;
                probeWait = Math.Min(probeWait * 2.0, MaxProbeSeconds);
                return ChangeTo(Percent - GridPercent);
            }

            if (holdLeft > 0.0)
            {
                holdLeft -= total;
                return false;
            }

            if (lastDrop > 0 && median > lastLongMedian * NoGainFactor)
            {
                // Smaller did not mean faster: what makes these frames long is not the pixels. Back up,
                // and leave the scale alone for a while.
                var back = lastDrop;
                lastDrop = 0;
                holdLeft = holdWait;
                holdWait = Math.Min(holdWait * 2.0, MaxProbeSeconds);
                return ChangeTo(Percent + back);
            }

            // Drawing costs about the square of the scale: aim straight for a scale that fits, at least a step lower.
            var aim = Percent * Math.Sqrt(target / median);
            var next = Math.Min((int)Math.Round(aim / GridPercent, MidpointRounding.AwayFromZero) * GridPercent, Percent - GridPercent);
            var from = Percent;
            var changed = ChangeTo(next);
            lastDrop = from - Percent;
            lastLongMedian = median;
            return changed;
        }

        // On time or better: the last step down, if any, did its work.
        lastDrop = 0;
        holdLeft = Math.Max(0.0, holdLeft - total);

        if (probing)
        {
            // The step up held.
            probing = false;
            probeWait = ProbeSeconds;
        }

        if (median < target * RoomFactor)
        {
            onTime = 0.0;
            return ChangeTo(Percent + RaisePercent);
        }

        onTime += total;
        // A hair of slack: seconds added up frame by frame fall a rounding error short of the wait.
        if (onTime + 1e-6 >= probeWait && Percent < MaxPercent)
        {
            onTime = 0.0;
            probing = true;
            return ChangeTo(Percent + GridPercent);
        }

        return false;
    }

    private bool ChangeTo(int percent)
    {
        percent = Math.Clamp(percent, MinPercent, MaxPercent);
        if (percent == Percent)
        {
            probing = false;
            return false;
        }

        Percent = percent;
        settle = SettleFrames;
        count = 0;
        return true;
    }

    private double Median(out double total)
    {
        total = 0.0;
        for (var i = 0; i < Window; i++)
        {
            sorted[i] = frames[i];
            total += frames[i];
        }

        Array.Sort(sorted);
        return (sorted[(Window / 2) - 1] + sorted[Window / 2]) * 0.5;
    }
}
