/*
 * Checks that RotatingLogFile, alone and behind DebugLog, renames a full log to a numbered file
 * and drops the oldest. The number grows with age: game.log is current, .1 is the newest set
 * aside.
 */
namespace Busline.Engine.Tests.Services;

public sealed class RotatingLogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "busline-rotate-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(dir, "game.log");

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_full_file_is_set_aside_and_only_the_newest_few_are_kept_with_no_line_lost_among_them()
    {
        using (var log = new RotatingLogFile(LogPath, maxBytes: 100, keptFiles: 2))
        {
            for (var i = 0; i < 100; i++)
            {
                log.WriteLine($"line {i:D3}");
            }
        }

        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        var kept = new[] { ".2", ".1", "" }.SelectMany(suffix => File.ReadAllLines(LogPath + suffix)).ToList();
        // Each line takes nine bytes with its newline, so a file passes 100 bytes at its twelfth
        // line, with 108. Lines are not split between files.
        Assert.All(new[] { ".1", ".2" }, suffix => Assert.InRange(new FileInfo(LogPath + suffix).Length, 100, 109));

        // Oldest first, consecutive, ending with the last line written.
        Assert.Equal("line 099", kept[^1]);
        // Skips "line " to get the number. Which line comes first is left open; from there on no
        // number may be missing.
        var first = int.Parse(kept[0][5..]);
        Assert.Equal(Enumerable.Range(first, kept.Count).Select(i => $"line {i:D3}"), kept);
    }

    [Fact]
    public void The_debug_log_sets_aside_a_file_already_over_the_limit_when_the_game_starts()
    {
        Directory.CreateDirectory(dir);
        using (var big = File.OpenWrite(LogPath))
        {
            // Exactly at the limit already counts as full.
            big.SetLength(RotatingLogFile.MaxBytes);
        }

        // This is the highest number kept, so the next shift must push it out.
        File.WriteAllText(LogPath + "." + RotatingLogFile.KeptFiles, "the oldest, dropped");

        using (var log = new DebugLog(LogPath, false))
        {
            log.Log("a new run");
        }

        Assert.Equal("a new run\n", File.ReadAllText(LogPath));
        Assert.Equal(RotatingLogFile.MaxBytes, new FileInfo(LogPath + ".1").Length);
        Assert.False(File.Exists(LogPath + "." + RotatingLogFile.KeptFiles));
    }
}
