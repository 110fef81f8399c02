/*
 * Holds components' pending calls in one unsorted array and runs those that are due when
 * GameEngine.RunFrame calls RunDue, after the frame hooks and before routines resume. Cancelling
 * only marks an entry; the compaction at the end of RunDue frees its slot. Actions may schedule or
 * cancel calls while RunDue is working, so it searches the array afresh after each one.
 */
namespace Busline.Engine;

/// <summary>Delayed and repeating calls of components' own methods, due in scaled time.</summary>
internal sealed class CallScheduler
{
    /// <summary>
    /// Seconds of slack for rounding in the summed frame times: a call due at 1.0 already runs when
    /// the clock reads 0.999995.
    /// </summary>
    private const double Tolerance = 1e-5;
    private readonly GameEngine engine;
    private Entry[] entries = new Entry[64];
    private int count;
    private long nextSeq;

    public CallScheduler(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// Includes cancelled entries until the next compaction.
    /// </summary>
    public int Count => count;

    public void Schedule(Component owner, string name, Action action, float delay, float period)
    {
        if (owner.IsDestroyed)
        {
            return;
        }

        if (count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        entries[count++] = new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = engine.Time.Time + Math.Max(0f, delay),
            Period = period,
            Seq = nextSeq++,
            LastFrame = -1,
        };
    }

    public void Cancel(Component owner, string? name)
    {
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Owner == owner && (name is null || e.Name == name))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string? name)
    {
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call that is due, earliest first, calls scheduled at the same time in order.</summary>
    public void RunDue()
    {
        var now = engine.Time.Time + Tolerance;
        var frame = engine.Time.FrameCount;
        // Calls scheduled while these run wait for the next frame, so a zero-delay call cannot loop forever.
        var limit = nextSeq;
        while (true)
        {
            var best = -1;
            for (var i = 0; i < count; i++)
            {
                ref var e = ref entries[i];
                if (e.Cancelled || e.Due > now || e.Seq >= limit || e.LastFrame == frame)
                {
                    continue;
                }

                if (best < 0 || e.Due < entries[best].Due || e.Due == entries[best].Due && e.Seq < entries[best].Seq)
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                break;
            }

            ref var due = ref entries[best];
            // Copied out, and the entry updated, before the call: the action may schedule more and
            // resize the array, leaving the ref on the old one.
            var action = due.Action;
            var owner = due.Owner;
            if (due.Period > 0)
            {
                // Steps from the old due time, so late frames cause no drift. LastFrame allows one
                // run per frame: with period 0.1 and due 1.0, a frame at 1.35 runs it once, and
                // the next frame runs the call for 1.1.
                due.Due += due.Period;
                due.LastFrame = frame;
            }
            else
            {
                due.Cancelled = true;
            }

            engine.InvokeAction(owner, action);
        }

        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            if (!entries[i].Cancelled)
            {
                entries[w++] = entries[i];
            }
        }

        // Drops the leftover references so the array does not keep removed owners and delegates
        // alive.
        Array.Clear(entries, w, count - w);
        count = w;
    }

    private struct Entry
    {
        public Component Owner;
        public string Name;
        public Action Action;
        public double Due;
        /// <summary>
        /// Zero or less marks a single call.
        /// </summary>
        public float Period;
        public long Seq;
        public long LastFrame;
        public bool Cancelled;
    }
}
