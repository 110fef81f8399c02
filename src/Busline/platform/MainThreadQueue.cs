using Busline.Engine;

namespace Busline;

/// <summary>
/// Brings the platform services' results back onto the game thread: work posted from any thread runs at the
/// end of the next frame, between the game's hooks and the drawing, in the order it was posted. Also a
/// synchronisation context, so an <c>await</c> in a service sequence resumes there.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly object gate = new();
    private readonly DebugLog log;
    private List<(SendOrPostCallback Callback, object? State)> pending = new();
    private List<(SendOrPostCallback Callback, object? State)> running = new();

    public MainThreadQueue(DebugLog log) => this.log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>Let a callback's exception escape (tests) instead of logging it.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Number of items waiting for the next frame's end.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> on the game thread at the end of the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(static state => ((Action)state!)(), action);
    }

    /// <inheritdoc/>
    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate)
        {
            pending.Add((d, state));
        }
    }

    /// <inheritdoc/>
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the game thread only takes posted work");

    /// <inheritdoc/>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Starts an asynchronous sequence on the game thread: its synchronous part runs now, and every
    /// continuation after an <c>await</c> comes back through this queue.
    /// </summary>
    public void Start(Func<Task> sequence, string what)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var task = sequence();
            task.ContinueWith(
                t => log.Log($"{what} failed: {t.Exception?.GetBaseException().Message}"),
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs everything posted so far. Work posted while running waits for the next call.</summary>
    public void RunPending()
    {
        lock (gate)
        {
            if (pending.Count == 0)
            {
                return;
            }

            (pending, running) = (running, pending);
        }

        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                try
                {
                    running[i].Callback(running[i].State);
                }
                catch (Exception e) when (!RethrowExceptions)
                {
                    // A handler's fault must not take the other handlers or the frame with it.
                    log.Error($"{e.GetType().Name} in a platform callback: {e.Message}\n{e.StackTrace}");
                }
            }
        }
        finally
        {
            running.Clear();
            SetSynchronizationContext(previous);
        }
    }
}
