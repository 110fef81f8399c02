/*
 * Checks what winning and losing do to the stored cash, level number, unlock keys and review
 * counter. Each test seeds the preferences through the fixture, calls the outcome directly without
 * driving, and reads the same store back. The first outcome of a run has to be final, since a
 * second one would pay or advance again.
 */
using Busline.Engine;

namespace Busline.Tests.Level;

[Collection("GameStatics")]
public class LevelOutcomeTests
{
    /// <summary>
    /// Level 10 is the last: winning it wraps the career to level 1 and must not write an unlock
    /// key for level 11.
    /// </summary>
    [Theory]
    [InlineData(3, 2000, 4, "unlocklevelno4")]
    [InlineData(9, 0, 10, "unlocklevelno10")]
    [InlineData(10, 500, 1, null)]
    public void WinningPaysAdvancesTheCareerAndUnlocksTheNextLevel(int level, int cash, int next, string? unlock)
    {
        using var run = new LevelRunFixture(prefs: p =>
        {
            p.SetInt("levelno", level);
            p.SetInt("cash", cash);
        });
        run.Outcome.LevelComplete();

        var prefs = run.Engine.Prefs;
        Assert.True(run.Completed);
        Assert.Equal(cash + 11000, prefs.GetInt("cash"));
        Assert.Equal((cash + 11000).ToString(System.Globalization.CultureInfo.InvariantCulture), run.Host.Get("Ui/Complete/Cash").GetComponent<UiText>()!.Text);
        Assert.Equal(next, prefs.GetInt("levelno"));
        if (unlock is not null)
        {
            Assert.Equal(1, prefs.GetInt(unlock));
        }
        else
        {
            Assert.False(prefs.HasKey("unlocklevelno11"));
        }

        Assert.True(Constants.LevelOver);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheFirstOutcomeWins()
    {
        using (var run = new LevelRunFixture(prefs: p => p.SetInt("cash", 100)))
        {
            run.Outcome.LevelFail();
            run.Outcome.LevelComplete();
            Assert.True(run.Failed);
            Assert.False(run.Completed);
            // The failure came first, so the late win must leave both the cash and the level as
            // they were.
            Assert.Equal(100, run.Engine.Prefs.GetInt("cash"));
            Assert.Equal(1, run.Engine.Prefs.GetInt("levelno"));
        }

        using (var run = new LevelRunFixture())
        {
            run.Outcome.LevelComplete();
            run.Outcome.LevelFail();
            // If this second win counted, cash would be 22000 and the level 3.
            run.Outcome.LevelComplete();
            Assert.False(run.Failed);
            Assert.Equal(11000, run.Engine.Prefs.GetInt("cash"));
            Assert.Equal(2, run.Engine.Prefs.GetInt("levelno"));
        }
    }

    /// <summary>
    /// A counter of -1 marks a player who has rated and stays as it is; other values go up by one
    /// per win.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(-1, -1)]
    public void TheReviewCounterCountsWinsUnlessThePlayerRated(int before, int after)
    {
        using var run = new LevelRunFixture(prefs: p => p.SetInt("rateuscounter", before));
        run.Outcome.LevelComplete();
        Assert.Equal(after, run.Engine.Prefs.GetInt("rateuscounter"));
    }

    [Fact]
    public void AFreshInstallationStartsTheReviewCounterAtZero()
    {
        using var run = new LevelRunFixture();
        Assert.Equal(0, run.Engine.Prefs.GetInt("rateuscounter"));
        // HasKey shows that the zero is really stored when the scene loads.
        Assert.True(run.Engine.Prefs.HasKey("rateuscounter"));
    }
}
