namespace Busline.Engine;

/// <summary>Resumes timed routines whose waits are over, once per frame after the frame hooks.</summary>
internal sealed class RoutineScheduler
{
    // Scaled and real times are sums of float frame times; this keeps "wait 1 s" from slipping a frame.
    private const double Tolerance = 1e-5;
    private readonly GameEngine engine;
    private readonly List<Routine> waiting = new();

    public RoutineScheduler(GameEngine engine) => this.engine = engine;

    public int Count => waiting.Count;

    public void Start(Routine r)
    {
        if (Step(r))
        {
            waiting.Add(r);
        }
    }

    public void ResumeDue()
    {
        var clock = engine.Time;
        var frame = clock.FrameCount;
        var w = 0;
        // Routines started while this runs are appended; they already ran their first step and wait for a
        // later frame, so walking to the growing end is safe.
        for (var i = 0; i < waiting.Count; i++)
        {
            var r = waiting[i];
            if (r.Stopped)
            {
                continue;
            }

            var due = frame >= r.EarliestFrame && r.WaitKind switch
            {
                WaitKind.Scaled => clock.Time + Tolerance >= r.ResumeAt,
                WaitKind.Realtime => clock.RealTime + Tolerance >= r.ResumeAt,
                _ => true,
            };

            if (due && !Step(r))
            {
                continue;
            }

            waiting[w++] = r;
        }

        waiting.RemoveRange(w, waiting.Count - w);
    }

    /// <summary>Runs a routine to its next wait; false when it has ended.</summary>
    private bool Step(Routine r)
    {
        bool more;
        r.Running = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (e is not HookException)
        {
            more = false;
            engine.ReportHookException(r.Owner, e);
        }
        finally
        {
            r.Running = false;
        }

        if (!more || r.Stopped)
        {
            r.Stopped = true;
            r.Owner.ForgetRoutine(r);
            return false;
        }

        var wait = r.Body.Current;
        var clock = engine.Time;
        r.WaitKind = wait.Kind;
        r.EarliestFrame = clock.FrameCount + 1;
        r.ResumeAt = wait.Kind switch
        {
            WaitKind.Scaled => clock.Time + wait.Seconds,
            WaitKind.Realtime => clock.RealTime + wait.Seconds,
            _ => 0,
        };
        return true;
    }
}
