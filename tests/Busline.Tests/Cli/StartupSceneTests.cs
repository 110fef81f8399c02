/*
 * Drives the game's own scenes through a ScriptHarness: first the start-up screen by simulated
 * seconds, then the menus by a script of clicks and scene checks.
 */
using Busline.Engine;

namespace Busline.Tests.Cli;

[Collection("GameStatics")]
public sealed class StartupSceneTests
{
    [Fact]
    public void LoadingBarFillsOverTheStartUpDelayThenTheMainMenuLoads()
    {
        using var game = new ScriptHarness();
        var fill = game.Host.Get("Canvas/LoadingBar/Fill").GetComponent<UiImage>()!;
        var label = game.Host.Get("Canvas/LoadingText").GetComponent<UiText>()!;
        Assert.Equal(FillMethod.Horizontal, fill.FillMethod);

        // Half full after 1.5 s puts the whole delay at 3 s.
        game.Host.RunSeconds(1.5);
        Assert.InRange(fill.FillAmount, 0.49f, 0.51f);

        // Paused time (an app-open ad over the start-up screen) holds the bar and the move on.
        game.Engine.Time.TimeScale = 0f;
        game.Host.RunSeconds(3);
        Assert.InRange(fill.FillAmount, 0.49f, 0.51f);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);

        game.Engine.Time.TimeScale = 1f;
        // Running time is now 1.5 + 1.4 = 2.9 s, and 2.9 / 3 is about 0.967, just short of the
        // move.
        game.Host.RunSeconds(1.4);
        Assert.InRange(fill.FillAmount, 0.96f, 0.99f);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
        // Reaches 3.1 s, past the delay. The label was fetched before the move, so its last text
        // can still be read.
        game.Host.RunSeconds(0.2);
        Assert.StartsWith("Loading the city... 9", label.Text, StringComparison.Ordinal);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void MenuScreensWalkTheChainBothWays()
    {
        using var game = new ScriptHarness(startScene: 1);

        // A scene can be named by number alone or with its name, as in 2 and 2-Garage.
        var result = game.Run("""
            expect text Canvas/Title Busline
            click PlayClicked
            expect scene 2-Garage
            click Play
            expect scene 3-ModeSelection
            click Back
            expect scene 2
            click Back
            expect scene 1
            """);

        Assert.Equal("", result.Error);
        Assert.Equal(0, result.Code);
    }
}
