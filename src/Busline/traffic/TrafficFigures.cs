namespace Busline;

/// <summary>
/// What a <see cref="TrafficSurvey"/> found over one run, or over several runs added up by
/// <see cref="TrafficDrive"/>: the deepest overlaps, the longest stands, and the queues at red lamps.
/// </summary>
public sealed class TrafficFigures
{
    /// <summary>Deepest overlap of two car bodies, metres.</summary>
    public float MaxCarOverlap { get; internal set; }

    /// <summary>Deepest overlap of a car body with the bus, metres.</summary>
    public float MaxBusOverlap { get; internal set; }

    /// <summary>
    /// Longest a car stood still (under 0.05 m a frame) with the bus more than <see cref="TrafficSurvey.NearBus"/>
    /// away, seconds; a spline car held only because no one sees it, or queued behind one, is not standing still.
    /// </summary>
    public double LongestStandstill { get; internal set; }

    /// <summary>The car of that longest standstill.</summary>
    public string LongestStandstillCar { get; internal set; } = string.Empty;

    /// <summary>
    /// Longest a car stood still inside a crossing (the square where two roads meet), on the same terms as
    /// <see cref="LongestStandstill"/>, seconds.
    /// </summary>
    public double LongestCrossingStand { get; internal set; }

    /// <summary>The car of that longest stand in a crossing.</summary>
    public string LongestCrossingStandCar { get; internal set; } = string.Empty;

    /// <summary>
    /// Queues (one or more cars standing behind a stop line as its red lamp went out, for the yellow before
    /// green) that were watched until that lamp's next red went out.
    /// </summary>
    public int QueuesWatched { get; internal set; }

    /// <summary>Of those, the queues with a car still behind the line a cycle later, not held by the bus or out of sight.</summary>
    public int QueuesLeft { get; internal set; }

    /// <summary>The first car left in its queue a cycle later, where and when; empty while there is none.</summary>
    public string FirstQueueLeft { get; internal set; } = string.Empty;

    /// <summary>Longest from a red lamp going out to the moment the last car queued at it was over the line, seconds.</summary>
    public double LongestQueueClear { get; internal set; }

    /// <summary>Takes in the figures of another run: the worst of each, the queues counted together.</summary>
    public void Add(TrafficFigures run)
    {
        MaxCarOverlap = MathF.Max(MaxCarOverlap, run.MaxCarOverlap);
        MaxBusOverlap = MathF.Max(MaxBusOverlap, run.MaxBusOverlap);
        if (run.LongestStandstill > LongestStandstill)
        {
            LongestStandstill = run.LongestStandstill;
            LongestStandstillCar = run.LongestStandstillCar;
        }

        if (run.LongestCrossingStand > LongestCrossingStand)
        {
            LongestCrossingStand = run.LongestCrossingStand;
            LongestCrossingStandCar = run.LongestCrossingStandCar;
        }

        QueuesWatched += run.QueuesWatched;
        QueuesLeft += run.QueuesLeft;
        if (FirstQueueLeft.Length == 0)
        {
            FirstQueueLeft = run.FirstQueueLeft;
        }

        LongestQueueClear = Math.Max(LongestQueueClear, run.LongestQueueClear);
    }
}
