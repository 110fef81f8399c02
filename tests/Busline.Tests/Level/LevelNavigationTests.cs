/*
 * Checks the control panel's ways of halting, leaving and continuing a run: pause and resume,
 * restart and next level, focus loss, the low-fuel dialog and links. The tests call the panel's
 * handlers directly, as a button would, and then look at the time scale, the dialogs, the stored
 * level number and the loaded scene. Several set up a state by hand first, so that a handler is
 * seen to act, or to hold back, in exactly that state.
 */
using Busline.Engine;

namespace Busline.Tests.Level;

[Collection("GameStatics")]
public class LevelNavigationTests
{
    [Fact]
    public void PauseFreezesAndSilencesTheGameAndResumeLetsItRunAgain()
    {
        using var run = new LevelRunFixture();
        run.StartRun();
        run.Panel.PauseButtonClicked(null);
        Assert.True(run.Panel.IsGamePause);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Equal(0f, run.Engine.Audio.ListenerVolume);
        Assert.True(run.Host.Get("Ui/Pause").ActiveSelf);
        var fuel = run.Clock.sec;
        // With the time scale at zero, three seconds of frames must not cost a unit of fuel.
        run.Host.RunSeconds(3);
        Assert.Equal(fuel, run.Clock.sec);

        run.Panel.ResumeButtonClicked(null);
        Assert.False(run.Host.Get("Ui/Pause").ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.Equal(1f, run.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void PauseDoesNothingOverAnotherDialog()
    {
        using var run = new LevelRunFixture();
        run.StartRun();
        run.Outcome.LevelComplete();
        run.Panel.PauseButtonClicked(null);
        Assert.False(run.Panel.IsGamePause);
        Assert.False(run.Host.Get("Ui/Pause").ActiveSelf);
        // Nothing was paused, so resuming must leave the time scale at the zero that the finished
        // level set.
        run.Panel.ResumeButtonClicked(null);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Winning already stores the next level, so the button for the next level keeps the number
    /// while a restart after a win steps back by one: 5 becomes 4, and 1 wraps to 10. A restart
    /// from the pause dialog keeps 4, as nothing was won.
    /// </summary>
    [Theory]
    [InlineData("restart", 4, 4)]
    [InlineData("complete-restart", 5, 4)]
    [InlineData("complete-restart", 1, 10)]
    [InlineData("next", 5, 5)]
    public void LeavingReloadsTheLevelAfterTwoRealSecondsWithTheRightLevelStored(string how, int stored, int expected)
    {
        using var run = new LevelRunFixture(prefs: p => p.SetInt("levelno", stored));
        run.StartRun();
        var button = run.Host.Scene.CreateObject("Button");
        switch (how)
        {
            case "restart":
                // Pausing first sets the time scale to zero, so the later check for 1 shows that
                // leaving lifts the pause.
                run.Panel.PauseButtonClicked(null);
                run.Panel.RestartButtonClicked(button);
                break;
            case "complete-restart":
                run.Panel.LevelCompleteRestart(button);
                break;
            default:
                run.Panel.NextLevelButtonClicked(button);
                break;
        }

        Assert.Equal(expected, run.Engine.Prefs.GetInt("levelno"));
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 3);
        Assert.True(run.Host.Get("Ui/Loading").ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);

        // The reloaded scene has the same name, so only the object's identity tells the new one
        // from the old.
        var old = run.Host.Scene;
        run.Host.RunSeconds(1.9);
        Assert.Same(old, run.Host.Scene);
        run.Host.RunSeconds(0.2);
        Assert.NotSame(old, run.Host.Scene);
        Assert.Equal("run", run.Host.Scene.Name);
    }

    [Fact]
    public void TheFirstNavigationPressWinsAndIndicatorsCannotStopTheLoading()
    {
        using var run = new LevelRunFixture(prefs: p => p.SetInt("levelno", 5));
        run.StartRun();
        // The first press takes 5 down to 4. A second one that counted would store 3, and the menu
        // press would replace the scene to load.
        run.Panel.LevelCompleteRestart(null);
        run.Panel.LevelCompleteRestart(null);
        run.Panel.MainMenuClicked(null);
        run.Panel.leftSignal(null);
        Assert.Equal(4, run.Engine.Prefs.GetInt("levelno"));
        Assert.Equal("run", run.Panel.LoadingScene);
        var old = run.Host.Scene;
        run.Host.RunSeconds(2.1);
        Assert.NotSame(old, run.Host.Scene);
    }

    [Fact]
    public void LosingTheWindowFocusPausesOnlyWherePausingIsAllowed()
    {
        // Each run sits in its own block, so the first host is disposed before the second fixture
        // resets the statics.
        using (var run = new LevelRunFixture())
        {
            run.StartRun();
            run.Engine.App.SetFocus(false);
            run.Host.RunFrame();
            Assert.True(run.Panel.IsGamePause);
        }

        using (var run = new LevelRunFixture())
        {
            run.StartRun();
            // The level has ended here, so losing focus must not put the pause dialog on top of
            // the failure.
            run.Outcome.LevelFail();
            run.Engine.App.SetFocus(false);
            run.Host.RunFrame();
            Assert.False(run.Panel.IsGamePause);
        }
    }

    [Fact]
    public void DecliningTheLowFuelOfferRunsTheClockOnWithoutRefuelling()
    {
        using var run = new LevelRunFixture();
        run.StartRun();
        run.Host.Get("Ui/FuelDialog").SetActive(true);
        run.Engine.Time.TimeScale = 0f;
        // Stopping the clock's routines means that declining has to start the countdown again
        // itself; otherwise the fuel would stay where it is.
        run.Clock.StopAllRoutines();
        var fuel = run.Clock.sec;
        run.Panel.FuelDialogeNo();
        Assert.False(run.Host.Get("Ui/FuelDialog").ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        run.Host.RunSeconds(2.01);
        // Exactly two units less shows both that the clock runs and that no fuel was added.
        Assert.Equal(fuel - 2f, run.Clock.sec);
    }

    [Fact]
    public void WatchingWithNoVideoShowsTheWarningAndKeepsTheDialogOpenWhileTheGameRuns()
    {
        using var run = new LevelRunFixture();
        run.StartRun();
        run.Host.Get("Ui/FuelDialog").SetActive(true);
        run.Engine.Time.TimeScale = 0f;
        run.Panel.FuelWatchVideo();
        Assert.True(run.Host.Get("Ui/FuelDialog").ActiveSelf);
        Assert.True(run.Host.Get("Ui/FuelDialog/Warning").ActiveSelf);
        // The time scale returns to 1 even though the dialog stays open, so the player can still
        // decline from there.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        var fuel = run.Clock.sec;
        run.Panel.FuelDialogeNo();
        run.Host.RunSeconds(3.01);
        // Three units in three seconds: trying the video and then declining must not leave two
        // countdowns running.
        Assert.Equal(fuel - 3f, run.Clock.sec);
    }

    /// <summary>
    /// The https and mailto addresses reach the application's list of opened links, while the file
    /// and javascript ones must not appear in it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/busline", true)]
    [InlineData("mailto:team@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void LinksOpenOnlyWebAndMailAddresses(string url, bool opened)
    {
        using var run = new LevelRunFixture();
        run.Panel.OpenOtherUrl(url);
        Assert.Equal(opened, run.Engine.App.OpenedUrls.Contains(url));
    }
}
