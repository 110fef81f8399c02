using System.Diagnostics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Career level 10 with the city's full traffic, headless, the autopilot driving (the level again each
/// time it ends): game seconds per real second, bytes allocated per frame, and what the traffic did (cars
/// that moved 200 m, deepest body overlaps, the longest standstill away from the bus and inside a crossing,
/// and how the queues at red lamps cleared).
/// "traffic [SECONDS]" drives that long in game time (default 600).
/// </summary>
public static class TrafficBenchmark
{
    /// <summary>Game seconds driven before the timing: a whole run of level 10 and the start of the next.</summary>
    private const double WarmUpSeconds = 340;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600.0;
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(BuslineGame.Setup, dataDir, rethrowHookExceptions: false);
            host.Engine.Prefs.SetInt("vehicle", 0);
            host.Engine.Prefs.SetInt("transmission", 1);
            var drive = new TrafficDrive(host, 10);

            // Warm up with a whole run of the level (the runtime compiles the hot code meanwhile), then time
            // the drive frame by frame; the survey's own cost is part of it, loading the level again when a
            // run ends is not (it is counted apart).
            drive.Run(WarmUpSeconds);
            var simulated = 0.0;
            var loads = 0;
            var loadSeconds = 0.0;
            var wall = 0.0;
            var frames = 0L;
            while (simulated < seconds)
            {
                var runs = drive.Runs;
                var frame = host.Engine.Time.FrameCount;
                var time = host.Engine.Time.Time;
                var t = Stopwatch.GetTimestamp();
                drive.Run(1.0 / 60.0);
                var spent = Stopwatch.GetElapsedTime(t).TotalSeconds;
                if (drive.Runs != runs)
                {
                    loads++;
                    loadSeconds += spent;
                    continue;
                }

                wall += spent;
                frames += host.Engine.Time.FrameCount - frame;
                simulated += host.Engine.Time.Time - time;
            }

            // Steady state: allocation per frame while the autopilot drives on.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var at = host.Engine.Time.FrameCount;
            drive.Run(10);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, host.Engine.Time.FrameCount - at);
            drive.Stop();

            Console.WriteLine($"level 10 with full traffic ({drive.CarCount} cars), autopilot driving, {drive.Runs} runs of the level: " +
                $"{simulated / wall:0} game seconds per real second ({frames / wall:0} frames/s), {perFrame:0.#} bytes allocated per frame");
            Console.WriteLine($"level loaded again {loads} times in the timed drive, {(loads > 0 ? loadSeconds * 1000 / loads : 0):0} ms each, not counted");
            Console.WriteLine("runs: " + string.Join(", ", drive.Outcomes));
            Console.WriteLine($"cars that moved 200 m or more: {drive.CountMoved(200f)} of {drive.CarCount}");
            Console.WriteLine($"deepest overlap: car with car {drive.Figures.MaxCarOverlap:0.00} m, car with bus {drive.Figures.MaxBusOverlap:0.00} m");
            Console.WriteLine($"longest standstill away from the bus: {drive.Figures.LongestStandstill:0.0} s ({drive.Figures.LongestStandstillCar})");
            Console.WriteLine($"longest stand inside a crossing: {drive.Figures.LongestCrossingStand:0.0} s ({drive.Figures.LongestCrossingStandCar})");
            Console.WriteLine($"queues at red: {drive.Figures.QueuesWatched}, {drive.Figures.QueuesLeft} not clear a cycle later, the slowest clear {drive.Figures.LongestQueueClear:0.0} s after the red went out");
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
}
