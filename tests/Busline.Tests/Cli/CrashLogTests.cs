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
    public void UnwritableDataFolderStillGetsAReport()
    {
        // A file where the folder should be: nothing can be created inside it.
        var blocker = Path.GetTempFileName();
        var error = new StringWriter();
        try
        {
            var code = CrashLog.Report(new IOException("disk gone"), blocker, null, error);

            var fallback = Path.Combine(Path.GetTempPath(), "busline-crash.log");
            Assert.Equal(3, code);
            Assert.Equal($"Busline stopped: disk gone (details in {Path.GetFullPath(fallback)}){Environment.NewLine}", error.ToString());
            Assert.Contains("disk gone", File.ReadAllText(fallback));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
