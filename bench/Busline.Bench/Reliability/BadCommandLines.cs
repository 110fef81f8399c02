/*
 * Builds a scratch folder with an empty file, a script that waits almost for ever and one over the
 * size limit, then passes a table of argument lists through GameCommandLine.Run and
 * GameLauncher.Run in this same process. A case holds when the returned code equals the expected
 * one and something was written to the error writer. Checks are yielded lazily, so the folder and
 * the lock inside it last until the caller finishes or disposes the enumeration.
 */
namespace Busline.Bench.Reliability;

/// <summary>
/// Starts the game with command lines that cannot work and reports the exit codes: each must say what is
/// wrong and exit 2 (or 1 for a script that fails), never stop with a crash report (3) or hang.
/// </summary>
public static class BadCommandLines
{
    public static IEnumerable<ReliabilityCheck> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "busline-badargs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var data = Path.Combine(folder, "data");
        var aFile = Path.Combine(folder, "a-file");
        File.WriteAllText(aFile, "");
        var forever = Path.Combine(folder, "forever.bs");
        File.WriteAllText(forever, "wait 1e9\n");
        var huge = Path.Combine(folder, "huge.bs");
        using (var stream = File.OpenWrite(huge))
        {
            // One byte past the limit is the smallest size that must be refused; setting the
            // length gets there without writing any content.
            stream.SetLength(GameLauncher.MaxScriptBytes + 1);
        }

        var locked = Path.Combine(folder, "in-use");
        var cases = new (string Name, string[] Args, int Expected)[]
        {
            ("an unknown option", ["--bogus"], 2),
            ("--frames -1", ["--frames", "-1"], 2),
            ("--data-dir naming a file", ["--headless", "--data-dir", aFile], 2),
            ("--data-dir under a file", ["--headless", "--data-dir", Path.Combine(aFile, "data")], 2),
            ("--scene 99", ["--headless", "--data-dir", data, "--scene", "99"], 2),
            ("--script missing", ["--headless", "--data-dir", data, "--script", Path.Combine(folder, "none.bs")], 2),
            ("--script the zero device", ["--headless", "--data-dir", data, "--script", OperatingSystem.IsWindows() ? huge : "/dev/zero"], 2),
            ("--script of 4 MB and more", ["--headless", "--data-dir", data, "--script", huge], 2),
            ("a script waiting 1e9 seconds", ["--headless", "--data-dir", data, "--script", forever], 1),
            ("a second copy on one data folder", ["--headless", "--data-dir", locked, "--script", forever], 2),
        };

        try
        {
            // Held through the whole loop so that the last case finds its folder taken; the other
            // cases use paths that this lock does not cover.
            using var firstCopy = DataFolderLock.TryAcquire(locked, out _);
            foreach (var (name, args, expected) in cases)
            {
                var error = new StringWriter();
                int code;
                try
                {
                    code = GameCommandLine.Run(args, TextWriter.Null, error, options => GameLauncher.Run(options, TextWriter.Null, error));
                }
                catch (Exception e)
                {
                    // No case expects -1, so an escaped exception fails its case, and its type and
                    // message become the reported line.
                    code = -1;
                    error.WriteLine($"{e.GetType().Name}: {e.Message}");
                }

                var said = error.ToString().Trim().Split('\n')[0];
                // Yielded after the inner try because C# does not allow yield return inside a try
                // that has a catch.
                yield return new ReliabilityCheck(
                    code == expected && said.Length > 0,
                    $"reliability: command line with {name}: exit {code}{(code == expected ? "" : $" (expected {expected})")}: {said}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
