using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// "autopilot [BUS...]": every career level driven by the autopilot on each bus (default all six), headless,
/// with what the wheels met: whether the level was won, the share of its fuel used, the tyres' thuds on
/// kerbs (and those while driving on, away from backing up), and the frames in which a wheel stood on a pavement while the bus's middle was on the road.
/// </summary>
public static class AutopilotSurvey
{
    /// <summary>A wheel this much above the ground under the bus's middle at its axle is up a kerb.</summary>
    private const float OnKerb = 0.08f;

    /// <summary>Frames after backing up (turning round, getting unstuck) whose thuds are put down to that.</summary>
    private const int AfterReversing = 180;

    public static void Run(string[] args)
    {
        var buses = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : Enumerable.Range(0, BusSpecs.Count).ToArray();
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-survey-" + Guid.NewGuid().ToString("N"));
        var wheels = new List<VehicleWheel>();
        try
        {
            using var host = new HeadlessHost(BuslineGame.Setup, dataDir, rethrowHookExceptions: false);
            foreach (var bus in buses)
            {
                for (var level = 1; level <= LevelRoutes.LevelCount; level++)
                {
                    var prefs = host.Engine.Prefs;
                    prefs.SetInt("vehicle", bus);
                    prefs.SetInt(PrefKeys.VehicleLock(bus), 1);
                    prefs.SetInt("transmission", 1);
                    prefs.SetInt("levelno", level);
                    host.Engine.Time.TimeScale = 1f;
                    host.Load(BuslineGame.LevelScene);
                    host.RunFrames(30);
                    var autopilot = host.Engine.FindFirst<Autopilot>()!;
                    autopilot.Begin(AutopilotMode.Level);
                    var busObject = host.Engine.FindWithTag("Player")!;
                    var suspension = busObject.GetComponent<VehicleSuspension>()!;
                    wheels.Clear();
                    busObject.GetComponentsInChildren(wheels);
                    var kerbFrames = 0;
                    var driving = 0;
                    var lastBumps = suspension.BumpCount;
                    var sinceReverse = 0;
                    var firstKerb = string.Empty;
                    var frames = 0;
                    while (autopilot.Mode != AutopilotMode.Off && frames < 60 * 60 * 20)
                    {
                        host.RunFrame();
                        frames++;
                        sinceReverse = autopilot.IsReversing ? 0 : sinceReverse + 1;
                        if (sinceReverse > AfterReversing)
                        {
                            driving += suspension.BumpCount - lastBumps;
                        }

                        lastBumps = suspension.BumpCount;
                        if (WheelOnKerb(host.Engine, wheels, out var where))
                        {
                            kerbFrames++;
                            if (firstKerb.Length == 0)
                            {
                                firstKerb = where;
                            }
                        }
                    }

                    var won = host.Find("Canvas/LevelCompleteDialoge") is { ActiveSelf: true };
                    if (!won)
                    {
                        var why = busObject.GetComponent<BusWorking>()?.levelFailReason?.Text;
                        var at = busObject.Transform.Position;
                        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                            "  lost after {0:0} s with {1} of {2} stops served, the bus at ({3:0.0}, {4:0.0}): {5}",
                            frames / 60.0, autopilot.Records.Count, LevelRoutes.Stops(level).Count, at.X, at.Z, autopilot.Mode == AutopilotMode.Off ? why ?? "no reason shown" : "still driving"));
                    }

                    var tank = LevelRoutes.Allowance(level) * 60f;
                    var left = autopilot.Records.Count > 0 ? autopilot.Records[^1].FuelLeft : 0f;
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                        "bus {0} level {1,2}: {2} {3,3:0}% of the fuel, margin {4,4:0} s, {5} kerb thuds ({6} driving on), {7} frames with a wheel on a kerb {8}",
                        bus, level, won ? "won " : "LOST", 100f * (tank - left) / tank, left, suspension.BumpCount, driving, kerbFrames, firstKerb));
                }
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

    // Each wheel against the middle of its axle (the wheel across from it), so the articulated bus's rear
    // part is judged in its own frame and a bridge's ramp, along the bus, does not count.
    private static bool WheelOnKerb(GameEngine engine, List<VehicleWheel> wheels, out string where)
    {
        var ground = engine.Ground;
        foreach (var wheel in wheels)
        {
            var at = wheel.Transform.Position;
            var across = wheel.Transform.Right;
            VehicleWheel? partner = null;
            var best = float.MaxValue;
            foreach (var other in wheels)
            {
                var d = other.Transform.Position - at;
                var off = MathF.Abs(Vector3.Dot(d, wheel.Transform.Forward));
                if (other != wheel && MathF.Abs(Vector3.Dot(d, across)) > 1f && off < best)
                {
                    best = off;
                    partner = other;
                }
            }

            if (partner is null)
            {
                continue;
            }

            var middle = (at + partner.Transform.Position) * 0.5f;
            if (ground.HeightAt(at.X, at.Z) - ground.HeightAt(middle.X, middle.Z) > OnKerb)
            {
                where = string.Format(CultureInfo.InvariantCulture, "(first: {0} at {1:0.0}, {2:0.0})", wheel.SceneObject.Path, at.X, at.Z);
                return true;
            }
        }

        where = string.Empty;
        return false;
    }
}
