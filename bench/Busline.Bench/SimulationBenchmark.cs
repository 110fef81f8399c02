using System.Diagnostics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Whole-game figures headless: game seconds simulated per real second while a bus drives a career level,
/// bytes allocated per frame in steady driving, and the process's peak memory.
/// </summary>
public static class SimulationBenchmark
{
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
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var buildWatch = Stopwatch.StartNew();
            using var host = new HeadlessHost(BuslineGame.Setup, dataDir, rethrowHookExceptions: false);
            host.Engine.Prefs.SetInt("levelno", 1);
            host.Engine.Prefs.SetInt("vehicle", 0);
            host.Engine.Prefs.SetInt("transmission", 1);
            host.Load(BuslineGame.LevelScene);
            var loadMs = buildWatch.Elapsed.TotalMilliseconds;
            host.RunFrames(30);
            host.Click("objectiveok");
            host.Click("ButtonControl");
            host.Press("RaceButtonPressed");

            // The bus drives straight down its street; every 20 s it is put back on the start point, so
            // the figures are of a bus on the move, not of one standing against the city's edge.
            var bus = host.Engine.FindWithTag("Player") ?? throw new InvalidOperationException("no bus placed");
            var body = bus.GetComponent<RigidBody>()!;
            var start = bus.Transform.Position;
            var heading = bus.Transform.Rotation;

            void Drive(double seconds)
            {
                for (var done = 0.0; done < seconds; done += 20.0)
                {
                    host.RunSeconds(Math.Min(20.0, seconds - done));
                    body.Position = start;
                    body.Rotation = heading;
                    body.Velocity = System.Numerics.Vector3.Zero;
                }
            }

            // Warm up, then measure throughput over two minutes of game time.
            Drive(10);
            const double gameSeconds = 120;
            var watch = Stopwatch.StartNew();
            Drive(gameSeconds);
            var wall = watch.Elapsed.TotalSeconds;

            // Steady driving: allocation per frame over ten seconds on the move.
            host.RunSeconds(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(600);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
            var speed = bus.GetComponent<VehicleController>()!.Speed;

            var navMedian = NavigationMedian(host.Engine);

            using var process = Process.GetCurrentProcess();
            process.Refresh();
            Console.WriteLine($"level scene build: {loadMs:0} ms");
            Console.WriteLine($"simulation: {gameSeconds / wall:0} game seconds per real second ({gameSeconds * 60 / wall:0} frames/s)");
            Console.WriteLine($"steady driving: {perFrame:0.#} bytes allocated per frame (bus at {speed:0} km/h)");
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
}
