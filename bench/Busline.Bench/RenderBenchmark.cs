using System.Diagnostics;
using System.Globalization;
using System.Text;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Frames per second of the desktop renderer at 1280x720, vsync off, against an empty frame (clear and
/// swap) measured in the same run. Under Xvfb with llvmpipe this is software rendering, the slowest machine
/// the game must play well on. Usage:
/// <c>render [level] [--frames N] [--rounds N] [--levels 1,2,...] [--no-views] [--shots DIR] [--render-scale PERCENT] [--breakdown]</c>.
/// </summary>
/// <remarks>
/// <para><c>render</c> times the render fixture. <c>render level</c> times level 1's drive off its start
/// point with shadows off and on over the same frames (the scene is loaded afresh for every run and the
/// game is deterministic), the runs taken in turns, off and on, to even out a loaded machine; then the
/// drive of level 10 by the autopilot through the level's traffic, likewise; then the busiest view of
/// every career level: each fixed camera point along the route is timed briefly with
/// shadows off, and the slowest is timed again, off and on.</para>
/// <para>Lines starting "render: shadows" are level 1's drive only, "render: scene NAME: shadows" every
/// other scene; every figure line gives fps, mean and worst frame time, draw calls, triangles and the
/// frame's cost in empty frames.</para>
/// </remarks>
public static class RenderBenchmark
{
    private const int WarmupFrames = 30;
    private const int ScanFrames = 20;
    private const int ViewFrames = 120;
    private const int EmptyFrames = 600;

    public static void Run(string[] args)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.WriteLine("render: no display (set DISPLAY, or run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        var options = RenderBenchmarkOptions.Parse(args);
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-bench-" + Guid.NewGuid().ToString("N"));

        // No ad network: a full-screen ad over the level would be timed instead of the city.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"adnet_SDK_key\": \"\" }");
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDir });
        try
        {
            Run(engine, options);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Run(GameEngine engine, RenderBenchmarkOptions options)
    {
        var opened = Stopwatch.StartNew();
        if (options.Level)
        {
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

        using var host = new DesktopHost(engine, new DesktopHostOptions { Width = 1280, Height = 720, VSync = false, DataDirectory = engine.Options.DataDirectory ?? string.Empty });
        engine.Rendering.RenderScale = options.RenderScale / 100f;
        engine.Rendering.AutoRenderScale = false;
        if (options.RenderScale < RenderScaleController.MaxPercent)
        {
            Console.WriteLine($"render: render scale {options.RenderScale} % (the 3D view drawn at {1280 * options.RenderScale / 100}x{720 * options.RenderScale / 100} and scaled up)");
        }
        var meter = new FrameMeter(host, engine);
        meter.Run(1);
        Console.WriteLine($"render: window to first frame {opened.Elapsed.TotalMilliseconds:0} ms");

        // The empty frame before and after the game's frames: the median of the two stands for the run.
        var emptyBefore = meter.MeasureEmpty(EmptyFrames);
        var table = new List<(string Scene, FrameStats Off, FrameStats On)>();
        if (options.Level)
        {
            var (off, on) = Drive(meter, options);
            table.Add(("level 1 drive", off, on));
            if (options.Views)
            {
                var (trafficOff, trafficOn) = TrafficDrive(meter, options);
                table.Add(("level10-traffic-drive", trafficOff, trafficOn));
                foreach (var level in options.Levels)
                {
                    var (name, viewOff, viewOn) = BusiestView(meter, level, options.ShotsFolder, options.Breakdown);
                    table.Add((name, viewOff, viewOn));
                }
            }
        }
        else
        {
            var off = new List<FrameStats>();
            var on = new List<FrameStats>();
            for (var r = 0; r < options.Rounds; r++)
            {
                off.Add(meter.Measure(options.Frames, quality: 3, WarmupFrames));
                on.Add(meter.Measure(options.Frames, quality: 4, WarmupFrames));
            }

            table.Add(("fixture", FrameStats.Median(off), FrameStats.Median(on)));
        }

        var emptyAfter = meter.MeasureEmpty(EmptyFrames);
        var empty = Math.Sqrt(emptyBefore * emptyAfter);
        Print(table, empty, options);
    }

    /// <summary>Level 1 from its start point, accelerating away: off and on in turns, each from a fresh load.</summary>
    private static (FrameStats Off, FrameStats On) Drive(FrameMeter meter, RenderBenchmarkOptions options)
    {
        var off = new List<FrameStats>();
        var on = new List<FrameStats>();
        for (var r = 0; r < options.Rounds; r++)
        {
            off.Add(DriveOnce(meter, options.Frames, quality: 3));
            on.Add(DriveOnce(meter, options.Frames, quality: 4));
        }

        return (FrameStats.Median(off), FrameStats.Median(on));
    }

    private static FrameStats DriveOnce(FrameMeter meter, int frames, int quality)
    {
        meter.Engine.Rendering.QualityLevel = quality;
        LevelViews.Load(meter, 1);
        meter.Engine.Ui.Press("RaceButtonPressed");
        try
        {
            return meter.Measure(frames, quality, WarmupFrames);
        }
        finally
        {
            // A press held on into the next scene would drive the bus off the views, which are timed standing.
            meter.Engine.Ui.Release("RaceButtonPressed");
        }
    }

    /// <summary>
    /// Level 10, the grand tour, driven by the autopilot through the level's traffic and people: off and on
    /// in turns from a fresh load each, so both see the same frames.
    /// </summary>
    private static (FrameStats Off, FrameStats On) TrafficDrive(FrameMeter meter, RenderBenchmarkOptions options)
    {
        var off = new List<FrameStats>();
        var on = new List<FrameStats>();
        for (var r = 0; r < options.Rounds; r++)
        {
            off.Add(TrafficDriveOnce(meter, options.Frames, quality: 3));
            on.Add(TrafficDriveOnce(meter, options.Frames, quality: 4));
        }

        return (FrameStats.Median(off), FrameStats.Median(on));
    }

    private static FrameStats TrafficDriveOnce(FrameMeter meter, int frames, int quality)
    {
        var engine = meter.Engine;
        engine.Rendering.QualityLevel = quality;
        engine.Prefs.SetInt("levelno", 10);
        engine.Scenes.Load(BuslineGame.LevelScene);
        meter.Run(30);

        // The autopilot presses the panel's own buttons from the objective on.
        var autopilot = engine.FindFirst<Autopilot>() ?? throw new InvalidOperationException("no autopilot in the level scene");
        autopilot.Begin(AutopilotMode.Level);
        meter.Run(120);
        return meter.Measure(frames, quality, WarmupFrames);
    }

    private static (string Name, FrameStats Off, FrameStats On) BusiestView(FrameMeter meter, int level, string? shots, bool breakdown)
    {
        LevelViews.Load(meter, level);
        var busiest = 0;
        var slowest = double.MaxValue;
        for (var i = 0; i < LevelViews.Count(level); i++)
        {
            LevelViews.Place(meter, level, i);
            var scan = meter.Measure(ScanFrames, quality: 3, warmup: 2);
            Console.WriteLine($"render: view {LevelViews.Name(level, i)}: {scan.Fps:0.0} fps, {scan.CpuMs:0.0} ms CPU over {ScanFrames} frames, {scan.Triangles / 1000.0:0.0}k triangles, shadows off");
            // The busiest view is the one with the most work (CPU time over all threads, the software
            // rasteriser's included): on a shared machine that holds still far better than frame rates.
            if (-scan.CpuMs < slowest)
            {
                slowest = -scan.CpuMs;
                busiest = i;
            }

            if (shots is not null)
            {
                meter.Engine.Rendering.QualityLevel = 4;
                meter.Run(2);
                meter.Host.SaveScreenshot(Path.Combine(shots, LevelViews.Name(level, i) + ".png"));
            }
        }

        LevelViews.Place(meter, level, busiest);
        if (breakdown)
        {
            Breakdown(meter, LevelViews.Name(level, busiest));
        }

        var off = meter.Measure(ViewFrames, quality: 3, WarmupFrames);
        var on = meter.Measure(ViewFrames, quality: 4, WarmupFrames);
        return (LevelViews.Name(level, busiest), off, on);
    }

    /// <summary>
    /// What one frame of the view draws, by group (the city's chunks by kind and material, everything else
    /// by its top object and material), most triangles first.
    /// </summary>
    private static void Breakdown(FrameMeter meter, string view)
    {
        meter.Engine.Rendering.QualityLevel = 3;
        meter.Run(2);
        var groups = new Dictionary<string, (int Draws, long Triangles)>();
        meter.Host.DrawObserver = (r, mesh) =>
        {
            var key = GroupOf(r);
            groups.TryGetValue(key, out var g);
            groups[key] = (g.Draws + 1, g.Triangles + mesh.TriangleCount);
        };
        meter.Run(1);
        meter.Host.DrawObserver = null;
        var total = groups.Values.Sum(g => g.Triangles);
        Console.WriteLine($"render: breakdown {view}: {groups.Values.Sum(g => g.Draws)} draws, {total / 1000.0:0.0}k triangles");
        foreach (var (key, g) in groups.OrderByDescending(p => p.Value.Triangles).Take(40))
        {
            Console.WriteLine($"render: breakdown {view}:   {g.Triangles,6} triangles {g.Draws,4} draws  {key}");
        }

        // The same frame in a few big groups: the city by kind of mesh, everything else by its top object.
        var totals = groups
            .GroupBy(p => p.Key.StartsWith("city ", StringComparison.Ordinal) ? p.Key[..p.Key.IndexOf(" /", StringComparison.Ordinal)] : p.Key.Split('/')[0].Trim())
            .Select(g => (Name: g.Key, Draws: g.Sum(p => p.Value.Draws), Triangles: g.Sum(p => p.Value.Triangles)))
            .OrderByDescending(g => g.Triangles);
        foreach (var g in totals)
        {
            Console.WriteLine($"render: breakdown {view}: total {g.Triangles,6} triangles {g.Draws,4} draws  {g.Name}");
        }
    }

    private static string GroupOf(MeshRenderer r)
    {
        var o = r.SceneObject;
        var material = r.Material?.Name ?? "(none)";
        var parent = o.Transform.Parent?.SceneObject;
        foreach (var tier in (ReadOnlySpan<string>)["Chunk", "Detail", "Fixtures", "Fine"])
        {
            if (parent is not null && parent.Name.StartsWith(tier, StringComparison.Ordinal) && parent.Name.Length > tier.Length && char.IsDigit(parent.Name[tier.Length]))
            {
                return $"city {tier.ToLowerInvariant()} / {material}";
            }
        }

        var top = o;
        var path = o.Name;
        while (top.Transform.Parent?.SceneObject is { } up)
        {
            top = up;
            path = up.Name + "/" + path;
        }

        // Two levels under the root: the bus's parts, the traffic's cars, a stop's people.
        var parts = path.Split('/');
        return $"{string.Join('/', parts.Take(Math.Min(parts.Length - 1, 3)))} / {material}";
    }

    private static void Print(List<(string Scene, FrameStats Off, FrameStats On)> table, double empty, RenderBenchmarkOptions options)
    {
        Console.WriteLine($"render: empty frame {empty:0.0} fps");
        var first = 0;
        if (options.Level)
        {
            var (_, off, on) = table[0];
            Console.WriteLine($"render: level 1, 1280x720, {options.Frames} frames per run, {options.Rounds} runs each in turns, vsync off");
            Console.WriteLine($"render: shadows off {off.Fps:0.0} fps {off.Describe(empty)}");
            Console.WriteLine($"render: shadows on {on.Fps:0.0} fps {on.Describe(empty)}");
            first = 1;
        }

        for (var i = first; i < table.Count; i++)
        {
            var (scene, off, on) = table[i];
            Console.WriteLine($"render: scene {scene}: shadows off {off.Fps:0.0} fps {off.Describe(empty)}");
            Console.WriteLine($"render: scene {scene}: shadows on {on.Fps:0.0} fps {on.Describe(empty)}");
        }

        // The worst of every scene against the targets: 8 empty frames with shadows off, 16 with shadows on.
        var worstOff = 0.0;
        var worstOn = 0.0;
        foreach (var (_, off, on) in table)
        {
            worstOff = Math.Max(worstOff, off.Cost(empty));
            worstOn = Math.Max(worstOn, on.Cost(empty));
        }

        Console.WriteLine($"render: target at most 8 empty frames with shadows off: {(worstOff <= 8 ? "met" : "MISSED")} (worst {worstOff:0.0})");
        Console.WriteLine($"render: target at most 16 empty frames with shadows on: {(worstOn <= 16 ? "met" : "MISSED")} (worst {worstOn:0.0})");

        var md = new StringBuilder();
        md.AppendLine("| Scene | Shadows off | Shadows on | Draws off / on | Triangles off / on |");
        md.AppendLine("|---|---|---|---|---|");
        foreach (var (scene, off, on) in table)
        {
            md.AppendLine(CultureInfo.InvariantCulture,
                $"| {scene} | {off.Fps:0} fps, {off.Cost(empty):0.0} empty | {on.Fps:0} fps, {on.Cost(empty):0.0} empty | {off.DrawCalls:0} / {on.DrawCalls:0} | {off.Triangles / 1000.0:0.0}k / {on.Triangles / 1000.0:0.0}k |");
        }

        Console.Write(md.ToString());
    }
}
