using System.Diagnostics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Career level 10 with the city's full traffic, headless: game seconds per real second, bytes allocated
/// per frame, and what the traffic did (cars that moved 200 m, deepest body overlaps, the longest
/// standstill away from the bus). "traffic [SECONDS]" runs that long in game time (default 600).
/// </summary>
public static class TrafficBenchmark
{
    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600.0;
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(BuslineGame.Setup, dataDir, rethrowHookExceptions: false);
            host.Engine.Prefs.SetInt("levelno", 10);
            host.Engine.Prefs.SetInt("vehicle", 0);
            host.Engine.Prefs.SetInt("transmission", 1);
            host.Load(BuslineGame.LevelScene);
            host.RunFrames(30);
            host.Click("objectiveok");
            host.Click("ButtonControl");
            var survey = new TrafficSurvey(host.Engine, host.Get(TrafficBuilder.RootName + "/Cars"));

            // Warm up, then time the run; the survey's own cost is part of it.
            host.RunSeconds(5);
            var frames = (int)(seconds * 60);
            using var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++)
            {
                host.RunFrame();
                survey.Sample();
            }

            var wall = watch.Elapsed.TotalSeconds;
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(600);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

            Console.WriteLine($"level 10 with full traffic ({survey.CarCount} cars): {seconds / wall:0} game seconds per real second ({seconds / cpu:0} per second of processor time), {perFrame:0.#} bytes allocated per frame");
            Console.WriteLine($"cars that moved 200 m or more: {survey.CountMoved(200f)} of {survey.CarCount}");
            Console.WriteLine($"deepest overlap: car with car {survey.MaxCarOverlap:0.00} m, car with bus {survey.MaxBusOverlap:0.00} m");
            Console.WriteLine($"longest standstill away from the bus: {survey.LongestStandstill:0.0} s ({survey.LongestStandstillCar})");
            for (var i = 0; i < survey.CarCount; i++)
            {
                Console.WriteLine($"  {survey.Name(i)}: {survey.Moved(i):0} m");
            }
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
