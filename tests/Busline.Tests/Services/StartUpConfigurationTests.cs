/*
 * Starts the game with broken, missing or slow configuration and checks that the start-up still
 * moves on to scene 1 or falls back to default switches. Settings are given to ServicesGame before
 * the start, and most tests then wait and assert through a short script in game time. Web sources
 * are different: their reads take real time, so those tests use SpinUntil, which runs frames with
 * real pauses between them.
 */
namespace Busline.Tests.Services;

/// <summary>How the start-up copes with the settings file and the remote-configuration source it finds.</summary>
[Collection("GameStatics")]
public sealed class StartUpConfigurationTests
{
    private const string Banner = "AdNetwork/Ads/busline-banner-bottom";

    [Fact]
    public void MalformedSettingsRunOnDefaultsAndTheFileIsKeptAside()
    {
        using var game = new ServicesGame("{ \"sceneLoadDelayTime\": \"soon\" }");
        // Waiting 3.2 seconds passes the default delay of 3, so reaching scene 1 shows that the
        // default replaced the unusable "soon".
        var result = game.Script("""
            expect log Settings: settings.json is not usable ("sceneLoadDelayTime" must be a number
            wait 3.2
            expect scene 1
            """);
        Assert.True(result.Code == 0, result.Error);
        Assert.Equal(1, game.CountLoggedStart("Settings: "));
        // The rejected text must survive unchanged under the .bad name, so that the player's edits
        // are not lost.
        Assert.Equal("{ \"sceneLoadDelayTime\": \"soon\" }", File.ReadAllText(Path.Combine(game.DataDirectory, "settings.json.bad")));

        // A fresh file with the defaults takes its place, and reads back as the defaults.
        var fresh = AppSettings.Parse(File.ReadAllText(Path.Combine(game.DataDirectory, AppSettings.FileName)), out var problem);
        Assert.NotNull(fresh);
        Assert.Equal("", problem);
        // Comparing the complete written form covers the settings it lists in one step.
        Assert.Equal(AppSettings.Defaults.ToCommentedJson(), fresh!.ToCommentedJson());
    }

    [Fact]
    public void FirstRunWritesTheCommentedDefaults()
    {
        using var game = new ServicesGame();
        var text = File.ReadAllText(Path.Combine(game.DataDirectory, AppSettings.FileName));
        Assert.StartsWith("// Busline settings.", text, StringComparison.Ordinal);
        Assert.Contains("\"sceneLoadDelayTime\": 3,", text, StringComparison.Ordinal);
        Assert.Contains("\"checkInternetConnection\": false,", text, StringComparison.Ordinal);
        Assert.Equal(86, AppSettings.DefaultSdkKey.Length);
    }

    [Fact]
    public void WithoutAnAdKeyThereIsNoBannerButTheMenuStillOpens()
    {
        using var game = new ServicesGame("{ \"adnet_SDK_key\": \"\" }");
        // Six seconds is well past the default delay of 3, so the missing ad network had its
        // chance to block the menu.
        game.Run(6);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        Assert.False(game.Network.IsInitialized);
        Assert.Null(game.Host.Find(Banner));
        Assert.Equal(1, game.CountLoggedStart("AdNetwork: the SDK key is missing or malformed"));
    }

    [Fact]
    public void NoSourceAndNoCacheTurnsTheBannerOn()
    {
        using var game = new ServicesGame("{ \"remoteConfigSource\": \"\" }");
        var result = game.Script("""
            wait 5
            expect log No settings loaded this session and no local cache file exists; using default values.
            expect active AdNetwork/Ads/busline-banner-bottom
            """);
        Assert.True(result.Code == 0, result.Error);
    }

    [Fact]
    public void AnUnreachableWebSourceDoesNotHoldTheStartUp()
    {
        // Port 9 on the loopback refuses at once; the start-up moves on whatever the source does.
        using var game = new ServicesGame("{ \"remoteConfigSource\": \"http://127.0.0.1:9/switches.json\" }");
        // The two waits bracket the default delay of 3 seconds: still scene 0 at 2.9, scene 1 by
        // 3.2. The source neither shortens nor lengthens it.
        var result = game.Script("""
            wait 2.9
            expect scene 0
            wait 0.3
            expect scene 1
            """);
        Assert.True(result.Code == 0, result.Error);
        // The script may end before the background read has failed in real time, so the outcome is
        // awaited separately.
        Assert.True(SpinUntil(game, () => game.Logged("using default values.")), "the fetch never settled");
        Assert.True(game.Logged("Remote config: cannot use the source http://127.0.0.1:9/switches.json"));
    }

    [Fact]
    public void ASlowWebSourceTimesOut()
    {
        // Port 0 lets the system pick a free port, which is read back below for the settings. The
        // listener is declared before the game and so is disposed after it, staying open for the
        // whole test.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;

        // Accepts the connection and never answers.
        using var game = new ServicesGame("{ \"remoteConfigSource\": \"http://127.0.0.1:" + port + "/\" }", startScene: -1);
        // The timeout has to be shortened before the scene loads and starts the fetch, which is
        // why the game begins without a scene.
        game.Platform.RemoteConfig.TimeoutSeconds = 0.5;
        game.Host.Load(0);
        Assert.True(SpinUntil(game, () => game.Logged("using default values.")), "the fetch never settled");
        Assert.True(game.Logged("no answer within 0.5 s"));
    }

    // The web read runs in the background on real time: frames are run slowly enough for it to settle.
    private static bool SpinUntil(ServicesGame game, Func<bool> condition)
    {
        // At most 400 frames with 10 ms pauses give the read about 4 seconds of real time, ample
        // for the 0.5 second timeout. The condition is checked once more after the loop, so a
        // result from the last frame still counts.
        for (var i = 0; i < 400 && !condition(); i++)
        {
            game.Host.RunFrame();
            Thread.Sleep(10);
        }

        return condition();
    }
}
