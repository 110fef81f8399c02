using Busline.Engine;

namespace Busline;

/// <summary>
/// Runs the game without a window and without a script, the way a server runs: fixed 1/60 s frames,
/// paced to real time, until the game quits or the run is cancelled (Ctrl+C, SIGTERM).
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Game seconds every headless frame advances.</summary>
    public const double FrameTime = 1.0 / 60.0;

    // Further behind real time than this (a debugger stop, a suspended VM) and the pacer starts afresh
    // instead of sprinting through the backlog.
    private const double MaxLagMilliseconds = 250;

    /// <summary>Runs frames until <c>engine.App.QuitRequested</c> or <paramref name="cancel"/>; returns the frames run.</summary>
    /// <param name="engine">An engine with its start scene loaded.</param>
    /// <param name="cancel">Stops the run between frames.</param>
    /// <param name="paced">Wait for real time to catch up after each frame; false runs flat out.</param>
    public static long Run(GameEngine engine, CancellationToken cancel, bool paced = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long frames = 0;

        // Pacing only decides when the next frame runs; the game itself still sees exactly FrameTime per
        // frame, so a headless run stays as deterministic as a script. The tick count is the host's
        // business, not game logic.
        var due = (double)Environment.TickCount64;
        while (!cancel.IsCancellationRequested && !engine.App.QuitRequested)
        {
            engine.RunFrame(FrameTime);
            frames++;
            if (!paced || engine.App.QuitRequested)
            {
                continue;
            }

            due += FrameTime * 1000.0;
            var now = (double)Environment.TickCount64;
            if (now - due > MaxLagMilliseconds)
            {
                due = now;
            }

            var sleep = (int)(due - now);
            if (sleep > 0 && cancel.WaitHandle.WaitOne(sleep))
            {
                break;
            }
        }

        return frames;
    }
}
