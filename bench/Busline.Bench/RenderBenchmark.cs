using System.Diagnostics;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Frames per second of the desktop renderer on the render fixture at 1280x720, vsync off: 600 frames with
/// shadows off (quality 3), then 600 with shadows on (quality 4). Run with
/// <c>dotnet run -c Release --project bench/Busline.Bench -- render</c>; under Xvfb with llvmpipe this is
/// software rendering, the slowest machine the game must hold 60 fps on.
/// </summary>
public static class RenderBenchmark
{
    private const int Frames = 600;
    private const int WarmupFrames = 30;
    private const double FrameTime = 1.0 / 60.0;

    public static void Run(string[] args)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.WriteLine("render: no display (set DISPLAY, or run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        var level = args.Length > 0 && args[0] == "level";
        var engine = new GameEngine(new EngineOptions());
        var opened = Stopwatch.StartNew();
        if (level)
        {
            // The game itself: level 1 with the bus driving off from its start point.
            BuslineGame.Setup(engine);
            engine.Prefs.SetInt("levelno", 1);
            engine.Prefs.SetInt("vehicle", 0);
            engine.Prefs.SetInt("transmission", 1);
            engine.Scenes.Load(BuslineGame.StartupScene);
        }
        else
        {
            RenderFixture.Load(engine);
        }

        using var host = new DesktopHost(engine, new DesktopHostOptions { Width = 1280, Height = 720, VSync = false });
        host.RunOneFrame(FrameTime);
        Console.WriteLine($"render: window to first frame {opened.Elapsed.TotalMilliseconds:0} ms");
        if (level)
        {
            engine.Scenes.Load(BuslineGame.LevelScene);
            host.RunOneFrame(FrameTime);
            engine.Ui.Click("objectiveok");
            host.RunOneFrame(FrameTime);
            engine.Ui.Click("ButtonControl");
            engine.Ui.Press("RaceButtonPressed");
        }

        Console.WriteLine($"render: {(level ? "level 1" : "fixture")}, 1280x720, {Frames} frames per run, vsync off");
        var off = Measure(host, engine, quality: 3);
        var on = Measure(host, engine, quality: 4);
        Console.WriteLine($"render: shadows off {off.Fps,7:0.0} fps  ({off.MeanMs:0.00} ms/frame, worst {off.WorstMs:0.00} ms, {off.DrawCalls} draws, {off.Triangles / 1000.0:0.0}k triangles, {off.CpuMs:0.0} ms CPU on all threads)");
        Console.WriteLine($"render: shadows on  {on.Fps,7:0.0} fps  ({on.MeanMs:0.00} ms/frame, worst {on.WorstMs:0.00} ms, {on.DrawCalls} draws, {on.Triangles / 1000.0:0.0}k triangles, {on.CpuMs:0.0} ms CPU on all threads)");
        Console.WriteLine($"render: target 60 fps with shadows off: {(off.Fps >= 60 ? "met" : "MISSED")}");
    }

    private static (double Fps, double MeanMs, double WorstMs, int DrawCalls, int Triangles, double CpuMs) Measure(DesktopHost host, GameEngine engine, int quality)
    {
        engine.Rendering.QualityLevel = quality;
        for (var i = 0; i < WarmupFrames; i++)
        {
            host.RunOneFrame(FrameTime);
        }

        var gen0 = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var worst = 0.0;
        var last = 0.0;
        for (var i = 0; i < Frames; i++)
        {
            if (!host.RunOneFrame(FrameTime))
            {
                break;
            }

            var now = clock.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, now - last);
            last = now;
        }

        var total = clock.Elapsed.TotalSeconds;
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Frames;
        var collections = GC.CollectionCount(0) - gen0;
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;
        Console.WriteLine($"render: quality {quality}: {bytesPerFrame:0} bytes allocated per frame");
        if (collections > 0)
        {
            Console.WriteLine($"render: quality {quality}: {collections} gen-0 collections during the run");
        }

        return (Frames / total, total * 1000.0 / Frames, worst, host.DrawCalls, host.Triangles, cpuMs);
    }
}
