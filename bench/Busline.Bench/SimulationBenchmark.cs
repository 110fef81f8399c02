using System.Diagnostics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Whole-game figures headless: game seconds simulated per real second while the autopilot drives a
/// career level through the city's traffic and the people at its stops, bytes allocated per frame while
/// the bus is on the move (and, apart, while it stands at a stop), and the process's peak memory.
/// "sim [LEVEL] [SECONDS]" drives that level (default 10, the longest route) for that long in game time (default 240),
/// after a first drive of it that gives the runtime time to compile the hot code (timed and printed apart).
/// </summary>
public static class SimulationBenchmark
{
    /// <summary>Below this the bus counts as standing (km/h): at a stop, at a light, behind a car.</summary>
    private const float MovingSpeed = 5f;

    /// <summary>Game seconds driven before the figures are taken.</summary>
    private const double WarmUpSeconds = 40;

    /// <summary>Longest first drive (frames) before the level is loaded again for the figures.</summary>
    private const int ColdDriveFrames = 400 * 60;

    /// <summary>Loads a level with the autopilot driving it from the objective on.</summary>
    private static (Autopilot Autopilot, VehicleController Controller) StartLevel(HeadlessHost host, int level, out double loadMs)
    {
        host.Engine.Prefs.SetInt("levelno", level);
        host.Engine.Time.TimeScale = 1f;
        var buildWatch = Stopwatch.StartNew();
        host.Load(BuslineGame.LevelScene);
        loadMs = buildWatch.Elapsed.TotalMilliseconds;
        host.RunFrames(30);

        // The autopilot presses the panel's own buttons from the objective on, through every stop.
        var autopilot = host.Engine.FindFirst<Autopilot>() ?? throw new InvalidOperationException("no autopilot in the level scene");
        autopilot.Begin(AutopilotMode.Level);
        var bus = host.Engine.FindWithTag("Player") ?? throw new InvalidOperationException("no bus placed");
        return (autopilot, bus.GetComponent<VehicleController>()!);
    }

    /// <summary>Median time of the path queries the navigation line makes: from each level's start to its stops.</summary>
    private static double NavigationMedian(GameEngine engine)
    {
        var mesh = engine.Navigation ?? throw new InvalidOperationException("the level scene has no navigation mesh");
        var path = new NavMeshPath();
        var mask = NavMesh.AllAreas;
        var times = new List<double>();
        for (var round = 0; round < 200; round++)
        {
            for (var level = 1; level <= LevelRoutes.LevelCount; level++)
            {
                var from = LevelRoutes.Start(level).LanePosition;
                foreach (var stop in LevelRoutes.Stops(level))
                {
                    var t = Stopwatch.GetTimestamp();
                    mesh.CalculatePath(from, stop.LanePosition, mask, path);
                    times.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
                }
            }
        }

        times.Sort();
        return times[times.Count / 2];
    }

    public static void Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var gameSeconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 240.0;
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(BuslineGame.Setup, dataDir, rethrowHookExceptions: false);
            host.Engine.Prefs.SetInt("vehicle", 0);
            host.Engine.Prefs.SetInt("transmission", 1);

            // The first drive after start-up runs while the runtime is still compiling the hot code (a few
            // hundred game seconds pass before it is done): timed on its own, then the level is loaded
            // afresh and driven again for the figures, as in a game played for a while.
            var (autopilot, controller) = StartLevel(host, level, out var loadMs);
            var coldWatch = Stopwatch.StartNew();
            var coldStart = host.Engine.Time.FrameCount;
            for (var f = 0; f < ColdDriveFrames && autopilot.Mode != AutopilotMode.Off; f++)
            {
                host.RunFrame();
            }

            var coldFrames = host.Engine.Time.FrameCount - coldStart;
            var coldRate = coldFrames / 60.0 / coldWatch.Elapsed.TotalSeconds;
            (autopilot, controller) = StartLevel(host, level, out _);

            // Warm up, then time the run: the first stretch of road with its first path queries.
            host.RunSeconds(WarmUpSeconds);
            var frames = (int)(gameSeconds * 60);
            long movingBytes = 0, standingBytes = 0;
            int movingFrames = 0, standingFrames = 0, movingAllocating = 0;
            long movingMost = 0;
            var speedSum = 0.0;
            var cpuBefore = ThreadCpu.Seconds();
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < frames && autopilot.Mode != AutopilotMode.Off; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (controller.Speed >= MovingSpeed)
                {
                    movingBytes += bytes;
                    if (bytes > 0)
                    {
                        movingAllocating++;
                        movingMost = Math.Max(movingMost, bytes);
                    }

                    movingFrames++;
                    speedSum += controller.Speed;
                }
                else
                {
                    standingBytes += bytes;
                    standingFrames++;
                }
            }

            var wall = watch.Elapsed.TotalSeconds;
            var cpu = ThreadCpu.Seconds() - cpuBefore;
            var simulated = (movingFrames + standingFrames) / 60.0;
            var navMedian = NavigationMedian(host.Engine);

            using var process = Process.GetCurrentProcess();
            process.Refresh();
            Console.WriteLine($"level scene build: {loadMs:0} ms (the first, with the runtime compiling it)");
            Console.WriteLine($"first drive after start-up ({coldFrames / 60.0:0} s, the runtime still compiling): {coldRate:0} game seconds per real second");
            Console.WriteLine($"simulation (level {level}, autopilot, {simulated:0} s): {simulated / wall:0} game seconds per real second ({simulated * 60 / wall:0} frames/s; {simulated / cpu:0} per second of the game thread's CPU time, the steadier figure on a busy machine)");
            Console.WriteLine($"steady driving: {PerFrame(movingBytes, movingFrames)} bytes allocated per frame ({movingFrames} frames at {(movingFrames > 0 ? speedSum / movingFrames : 0):0} km/h on average; {movingAllocating} of them allocated, the most {movingMost} bytes)");
            Console.WriteLine($"standing (stops, lights, queues): {PerFrame(standingBytes, standingFrames)} bytes allocated per frame ({standingFrames} frames)");
            Console.WriteLine($"stops served: {autopilot.Records.Count}");
            Console.WriteLine($"navigation path query on the city: median {navMedian:0.0} µs (start point to every stop of every level)");
            Console.WriteLine($"peak working set: {process.PeakWorkingSet64 / (1024 * 1024)} MB");
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string PerFrame(long bytes, int frames) => frames == 0 ? "-" : (bytes / (double)frames).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
}
