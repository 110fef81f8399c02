using Busline.Engine;

namespace Busline;

/// <summary>
/// Holds a navigation traffic car at a red lamp. <see cref="CheckSig"/> is called with an intersection arm
/// as the car reaches that arm's stop line; if the arm's red lamp is lit the car waits, and every half
/// second it looks again until the red lamp is out.
/// </summary>
public sealed class checkSignals : Component
{
    /// <summary>Poll interval while waiting, scaled seconds.</summary>
    public const float PollInterval = 0.5f;

    private NavWaypointMover? mover;
    private SceneObject? waitingAt;

    /// <summary>
    /// True while a navigation traffic car waits at a red lamp. One flag for all such cars: the last car to
    /// start or end a wait wrote it. Each car's own wait is <see cref="IsWaiting"/>.
    /// </summary>
    public static bool StopAtSignal { get; set; }

    /// <summary>This car waits at a red lamp; its navigation mover is halted meanwhile.</summary>
    public bool IsWaiting => waitingAt is not null;

    public static void ResetStatics() => StopAtSignal = false;

    /// <summary>The arm's red lamp (child 0) is lit: wait, and poll until it goes out.</summary>
    public void CheckSig(SceneObject obj)
    {
        if (!obj.GetChild(0).ActiveSelf)
        {
            return;
        }

        StopAtSignal = true;
        waitingAt = obj;
        mover ??= GetComponent<NavWaypointMover>();
        if (mover is not null)
        {
            mover.Halted = true;
        }

        CancelCalls(nameof(Poll));
        CallLater(nameof(Poll), PollInterval);
    }

    protected override void OnStart()
    {
        StopAtSignal = false;
        mover = GetComponent<NavWaypointMover>();
    }

    // PERF: a delayed call rather than a timed routine, so a car that waits at a red lamp allocates nothing.
    private void Poll()
    {
        if (waitingAt is null)
        {
            return;
        }

        if (waitingAt.GetChild(0).ActiveSelf)
        {
            CallLater(nameof(Poll), PollInterval);
            return;
        }

        StopAtSignal = false;
        waitingAt = null;
        if (mover is not null)
        {
            mover.Halted = false;
        }
    }
}
