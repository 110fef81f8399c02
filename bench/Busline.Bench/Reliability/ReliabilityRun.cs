/*
 * Reads the options, then runs the groups of checks one after another and prints each result as it
 * comes. Results pass through the local function Print, which folds them into the shared flag that
 * decides the closing line and the exit code: 0 when all held, 1 when one failed. An unknown
 * option returns 2 before any check starts.
 */
using System.Globalization;

namespace Busline.Bench.Reliability;

/// <summary>
/// <c>reliability --trials N --seed S --game-seconds T</c>: kill -9 during saves, bad preference files, bad
/// command lines, a full disk and a read-only data folder, and random play over every scene, one line per check. Exit code 0 when every check held.
/// </summary>
public static class ReliabilityRun
{
    public static int Run(string[] args, TextWriter output)
    {
        var trials = 50;
        var seed = 1;
        var gameSeconds = 600;
        var seeds = 1;
        var failures = Path.GetFullPath(".");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--trials":
                    trials = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--seeds":
                    seeds = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--game-seconds":
                    gameSeconds = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--failures":
                    // Made absolute because the path ends up in the replay command printed for a
                    // failing seed, which may be run from another folder.
                    failures = Path.GetFullPath(value);
                    break;
                default:
                    output.WriteLine($"reliability: unknown option {args[i]}; use --trials N --seed S --seeds K --game-seconds T --failures DIR");
                    return 2;
            }
        }

        var all = true;
        void Print(ReliabilityCheck check)
        {
            // Once false it stays false, and a failure does not keep the later checks from
            // running.
            all &= check.Passed;
            output.WriteLine(check.Passed ? check.Line : check.Line + "  <-- FAILED");
            output.Flush();
        }

        Print(KillDuringSaves.Run(trials, seed, output));
        // The sequence is lazy: each check runs just before its line is printed, so the output
        // shows how far the run has come.
        foreach (var check in BadFiles.Run())
        {
            Print(check);
        }

        foreach (var check in BadCommandLines.Run())
        {
            Print(check);
        }

        foreach (var check in DiskTrouble.Run())
        {
            Print(check);
        }

        // Seeds are consecutive: seed 7 with 3 seeds plays 7, 8 and 9. The first one also drove
        // the kill delays above.
        for (var s = seed; s < seed + seeds; s++)
        {
            Print(ScriptFuzz.Run(s, gameSeconds, failures, output));
        }

        output.WriteLine(all ? "reliability: all checks held" : "reliability: SOME CHECKS FAILED");
        return all ? 0 : 1;
    }
}
