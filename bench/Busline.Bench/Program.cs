using BenchmarkDotNet.Running;

namespace Busline.Bench;

/// <summary>
/// The benchmark program. "sim" runs the headless game figures, "render" the windowed frame rates, "traffic" level 10 with its traffic,
/// "trafficshots" pictures of an intersection, "shots" the README pictures, "groundshots" the bus on a kerb and a
/// bridge's ramp, "people" the pictures of the people at a stop,
/// "reliability" the crash, corruption and bad-input checks, "buses" the driving figures of the six buses, "autopilot" every level by autopilot on each bus with the kerbs its wheels met,
/// anything else goes to BenchmarkDotNet (for example: --filter *NavMesh*).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (args.Length > 0 ? args[0] : string.Empty)
        {
            case "sim":
                SimulationBenchmark.Run(rest);
                break;
            case "autopilot":
                AutopilotSurvey.Run(rest);
                break;
            case "shots":
                DocShots.Run(rest);
                break;
            case "groundshots":
                GroundShots.Run(rest);
                break;
            case "people":
                PeopleShots.Run(rest);
                break;
            case "traffic":
                TrafficBenchmark.Run(rest);
                break;
            case "buses":
                foreach (var line in BusTrial.Table())
                {
                    Console.WriteLine(line);
                }

                break;
            case "trafficshots":
                TrafficShots.Run(rest);
                break;
            case "render":
                RenderBenchmark.Run(rest);
                break;
            case "reliability":
                Environment.ExitCode = Reliability.ReliabilityRun.Run(rest, Console.Out);
                break;
            case Reliability.KillDuringSaves.WriterCommand:
                Reliability.KillDuringSaves.Writer(rest[0]);
                break;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                break;
        }
    }
}
