/*
 * Steps the open window frame by frame and turns clock and counter readings into per-frame
 * figures. Measure sets the quality, warms up through Run, takes baselines, then divides what the
 * timed frames added by their count. MeasureEmpty gives the bare-frame rate that FrameStats.Cost
 * divides by the game's rate.
 */
using System.Diagnostics;
using Busline.Desktop;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>Runs and times frames of the open window: the game's own, or empty ones.</summary>
internal sealed class FrameMeter(DesktopHost host, GameEngine engine)
{
    /// <summary>
    /// Passed as each frame's time however long it really took, so slow and fast machines simulate
    /// the same steps.
    /// </summary>
    public const double FrameTime = 1.0 / 60.0;

    public DesktopHost Host => host;

    public GameEngine Engine => engine;

    /// <summary>Runs frames without timing them (scene start, camera settling).</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunOneFrame(FrameTime);
        }
    }

    /// <summary>Times <paramref name="frames"/> game frames at the given quality level.</summary>
    public FrameStats Measure(int frames, int quality, int warmup)
    {
        engine.Rendering.QualityLevel = quality;
        Run(warmup);
        // Baselines come after the warmup, which keeps its allocations and CPU time out of the
        // result.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var worst = 0.0;
        var last = 0.0;
        var draws = 0L;
        var triangles = 0L;
        var done = 0;
        for (; done < frames; done++)
        {
            // A false return ends the run early; that frame is not counted in done.
            if (!host.RunOneFrame(FrameTime))
            {
                break;
            }

            var now = clock.Elapsed.TotalMilliseconds;
            // Clock readings of 16, 33 and 70 ms make frames of 16, 17 and 37, so worst is 37.
            worst = Math.Max(worst, now - last);
            last = now;
            draws += host.DrawCalls;
            triangles += host.Triangles;
        }

        var total = clock.Elapsed.TotalSeconds;
        // At least 1, so the divisions below hold when no frame completed.
        var n = Math.Max(1, done);
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / n;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)n;
        return new FrameStats(n / total, total * 1000.0 / n, worst, draws / (double)n, triangles / (double)n, cpuMs, bytes);
    }

    /// <summary>Frames per second of clear-and-swap frames.</summary>
    public double MeasureEmpty(int frames)
    {
        // Ten untimed draws first, so start-up cost stays out of the rate.
        for (var i = 0; i < 10; i++)
        {
            EmptyFrame.Draw();
        }

        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            EmptyFrame.Draw();
        }

        return frames / clock.Elapsed.TotalSeconds;
    }
}
