using Busline.Engine;

namespace Busline.Tests.Cli;

[Collection("GameStatics")]
public sealed class StartupSceneTests
{
    [Fact]
    public void LoadingBarFillsOverFourteenScaledSeconds()
    {
        using var game = new ScriptHarness();
        var fill = game.Host.Get("Canvas/LoadingBar/Fill").GetComponent<UiImage>()!;
        var label = game.Host.Get("Canvas/LoadingText").GetComponent<UiText>()!;
        Assert.Equal(FillMethod.Horizontal, fill.FillMethod);

        game.Host.RunSeconds(7);
        Assert.InRange(fill.FillAmount, 0.49f, 0.51f);

        // Paused time (an app-open ad over the start-up screen) holds the bar.
        game.Engine.Time.TimeScale = 0f;
        game.Host.RunSeconds(3);
        Assert.InRange(fill.FillAmount, 0.49f, 0.51f);

        game.Engine.Time.TimeScale = 1f;
        game.Host.RunSeconds(8);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal("Loading the city... 100%", label.Text);
    }

    [Fact]
    public void MenuScreensWalkTheChainBothWays()
    {
        using var game = new ScriptHarness(startScene: 1);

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
