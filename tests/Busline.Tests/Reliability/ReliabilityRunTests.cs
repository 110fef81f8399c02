/*
 * Runs the benchmark's reliability checks with small counts and fixed seeds, and lets them judge
 * themselves: the tests look only at Passed and show a failing check's own Line.
 */
using Busline.Bench.Reliability;

namespace Busline.Tests.Reliability;

/// <summary>The benchmark's reliability run in a short form: a few kills, every bad file and command line,
/// half a minute of random play.</summary>
[Collection("GameStatics")]
[Trait("Category", "Reliability")]
public sealed class ReliabilityRunTests
{
    [Fact]
    public void Killing_the_game_while_it_saves_corrupts_and_loses_nothing()
    {
        var check = KillDuringSaves.Run(trials: 4, seed: 7, TextWriter.Null);

        Assert.True(check.Passed, check.Line);
    }

    [Fact]
    public void Bad_preference_and_settings_files_lose_nothing_good_and_bad_command_lines_exit_two()
    {
        // Gathers the failing lines of both groups before asserting, so one run reports them
        // together.
        var failed = BadFiles.Run().Concat(BadCommandLines.Run()).Where(c => !c.Passed).Select(c => c.Line);

        Assert.Empty(failed);
    }

    [Fact]
    public void Random_play_over_every_scene_raises_nothing_and_keeps_progress_sound()
    {
        // The run gets a fresh temporary folder, which the finally block deletes even when the
        // assertion throws.
        var failures = Directory.CreateTempSubdirectory("busline-fuzz-failures-").FullName;
        try
        {
            var check = ScriptFuzz.Run(seed: 16, gameSeconds: 36, failures, TextWriter.Null);

            Assert.True(check.Passed, check.Line);
        }
        finally
        {
            Directory.Delete(failures, recursive: true);
        }
    }
}
