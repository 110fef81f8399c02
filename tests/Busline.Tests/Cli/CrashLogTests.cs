/*
 * Checks the text of a crash report and where it is written when the data folder can't be used.
 * The first test formats a thrown exception with an overlong log and looks at single lines. The
 * second makes Report fall back to a temp folder, twice, and follows the path in its error message
 * to inspect the files.
 */
using Busline.Engine;

namespace Busline.Tests.Cli;

public sealed class CrashLogTests
{
    [Fact]
    public void ReportCarriesTheInnerExceptionAndOnlyTheNewestLogLines()
    {
        var log = new DebugLog();
        for (var i = 0; i < 250; i++)
        {
            log.Log("line " + i);
        }

        Exception thrown;
        try
        {
            // The exception is really thrown because .NET fills in a stack trace only on throwing,
            // and the check for "at " lines needs one.
            throw new InvalidOperationException("outer", new FormatException("inner cause"));
        }
        catch (Exception e)
        {
            thrown = e;
        }

        var lines = CrashLog.Format(thrown, log).Split('\n');

        Assert.Contains(lines, l => l.Contains("FormatException: inner cause"));
        Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Contains("Last 200 log lines:", lines);
        Assert.Contains("line 50", lines);
        Assert.Contains("line 249", lines);
        Assert.DoesNotContain("line 49", lines);
    }

    [Fact]
    public void UnwritableDataFolderReportsToANewFileThatNoPlantedLinkCanRedirect()
    {
        // A file where the data folder should be: nothing can be created inside it. The shared temp folder
        // stands in as a private one, where links wait at the names a fixed-name report would use.
        var temp = Directory.CreateTempSubdirectory("busline-crash-test-").FullName;
        var blocker = Path.Combine(temp, "not-a-folder");
        var victim = Path.Combine(temp, "someone-elses-file");
        File.WriteAllText(blocker, "");
        File.WriteAllText(victim, "keep me");
        foreach (var planted in new[] { "busline-crash.log", "busline-crash.log.tmp", "crash.log", "crash.log.tmp" })
        {
            // Each link leads to the same file, so writing through any of them would replace "keep
            // me", which is read back at the end.
            File.CreateSymbolicLink(Path.Combine(temp, planted), victim);
        }

        try
        {
            var reports = new List<string>();
            // Two crashes with the same input must leave two separate reports, so the second can't
            // overwrite the first.
            for (var crash = 0; crash < 2; crash++)
            {
                var error = new StringWriter();
                // Report returns the exit code 3 even though the data folder failed, and it
                // accepts a null log.
                Assert.Equal(3, CrashLog.Report(new IOException("disk gone"), blocker, null, error, temp));
                var line = error.ToString();
                Assert.StartsWith($"Busline stopped: disk gone (details in {temp}{Path.DirectorySeparatorChar}busline-crash-", line);
                // "details in " is 11 characters long, so the path starts right after it. It ends
                // at the last closing bracket, because the path may itself contain one.
                var path = line[(line.IndexOf("details in ", StringComparison.Ordinal) + 11)..line.LastIndexOf(')')];
                // LinkTarget is null for an ordinary file, so the report was not written at the
                // name of a link.
                Assert.Null(new FileInfo(path).LinkTarget);
                if (!OperatingSystem.IsWindows())
                {
                    // Other users of the machine share the folder: the report, with its log lines, is ours alone.
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
                }

                Assert.Contains("disk gone", File.ReadAllText(path));
                reports.Add(path);
            }

            Assert.NotEqual(reports[0], reports[1]);
            Assert.Equal("keep me", File.ReadAllText(victim));
        }
        finally
        {
            // Runs after a failed assertion too, and takes the links, their target and both
            // reports with it.
            Directory.Delete(temp, recursive: true);
        }
    }
}
