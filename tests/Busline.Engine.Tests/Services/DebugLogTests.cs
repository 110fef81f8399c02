/*
 * Checks the order, prefixes, search, memory limit, file output and thread safety of DebugLog.
 * Lines are numbered from the first one ever logged: Count is the number logged so far, and a
 * ContainsSince cursor is the number of the next line to search, moved just past a match. Most
 * tests keep to memory. The two that use the disk share dir, which Dispose removes after the test.
 */
namespace Busline.Engine.Tests.Services;

public sealed class DebugLogTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs at the same time apart. Nothing is created here, so Dispose
    /// has to check that the directory exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "busline-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Lines_keep_order_and_prefixes_and_are_raised_as_logged()
    {
        var log = new DebugLog();
        var raised = new List<string>();
        log.LineLogged += raised.Add;

        log.Log("plain");
        log.Warning("low fuel");
        log.Error("no route");

        string[] expected = ["plain", "Warning: low fuel", "Error: no route"];
        Assert.Equal(expected, log.Lines);
        Assert.Equal(expected, raised);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void ContainsSince_finds_each_line_once_and_leaves_the_cursor_alone_on_a_miss()
    {
        var log = new DebugLog();
        log.Log("stop 1 reached");
        // Starting at Count means that only lines logged from now on are searched, which is why
        // "stop 1" is not found.
        var cursor = log.Count;

        Assert.False(log.ContainsSince(ref cursor, "stop 1"));
        Assert.Equal(1, cursor);

        log.Log("doors open");
        log.Log("stop 2 reached");
        log.Log("stop 3 reached");

        Assert.True(log.ContainsSince(ref cursor, "reached"));
        Assert.Equal(3, cursor);
        Assert.True(log.ContainsSince(ref cursor, "reached"));
        Assert.Equal(4, cursor);
        Assert.False(log.ContainsSince(ref cursor, "reached"));
        Assert.Equal(4, cursor);

        var fromStart = 0;
        Assert.True(log.ContainsSince(ref fromStart, "doors"));
        Assert.Equal(2, fromStart);
    }

    [Fact]
    public void Memory_is_bounded_but_line_numbers_stay_absolute()
    {
        var log = new DebugLog();
        const int logged = DebugLog.MaxRetainedLines + 5;
        for (var i = 0; i < logged; i++)
        {
            log.Log($"line {i};");
        }

        Assert.Equal(logged, log.Count);
        Assert.Equal(5, log.FirstRetainedLine);
        var lines = log.Lines;
        Assert.Equal(DebugLog.MaxRetainedLines, lines.Count);
        Assert.Equal("line 5;", lines[0]);
        Assert.Equal($"line {logged - 1};", lines[^1]);

        // A dropped line is gone, but the search over what is left still reports absolute numbers.
        var cursor = 0;
        Assert.False(log.ContainsSince(ref cursor, "line 4;"));
        Assert.True(log.ContainsSince(ref cursor, "line 5;"));
        Assert.Equal(6, cursor);

        cursor = logged - 3;
        Assert.True(log.ContainsSince(ref cursor, $"line {logged - 2};"));
        Assert.Equal(logged - 1, cursor);
    }

    [Fact]
    public void File_sink_creates_the_directory_appends_and_flushes_every_line()
    {
        var path = Path.Combine(dir, "nested", "game.log");
        // The first log is closed before the second opens the same file, so the text of session
        // one survives only if opening appends.
        using (var first = new DebugLog(path, echoToStdout: false))
        {
            first.Log("session one");
        }

        using var second = new DebugLog(path, echoToStdout: false);
        second.Warning("session two");

        // Read while the log is still open: a crash right now must not lose what was logged.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Line ends differ between platforms, so they are evened out before comparing.
        Assert.Equal("session one\nWarning: session two\n", reader.ReadToEnd().Replace("\r\n", "\n"));
    }

    [Fact]
    public void Unopenable_file_is_noted_once_and_logging_carries_on_in_memory()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where the log path needs a directory, so the log file cannot be
        // opened.
        var blocker = Path.Combine(dir, "not-a-directory");
        File.WriteAllText(blocker, "");

        using var log = new DebugLog(Path.Combine(blocker, "game.log"), echoToStdout: false);
        log.Log("one");
        log.Log("two");

        var lines = log.Lines;
        // One note about the file plus the two messages makes three. A note for each failed write
        // would give more.
        Assert.Equal(3, lines.Count);
        Assert.Contains("not-a-directory", lines[0]);
        Assert.Equal(new[] { "one", "two" }, lines.Skip(1));
    }

    [Fact]
    public void Concurrent_logging_loses_no_line()
    {
        var log = new DebugLog();
        const int threads = 4, perThread = 2_000;

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < perThread; i++)
            {
                log.Log($"{t}:{i}");
            }
        });

        Assert.Equal(threads * perThread, log.Count);
        // Each text is unique, so the distinct count reveals lines lost or overwritten as well as
        // doubled. All 8,000 must fit within the retained lines for this to hold.
        Assert.Equal(threads * perThread, log.Lines.Distinct().Count());
    }
}
