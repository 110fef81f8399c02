using Busline.Engine;

namespace Busline.Tests.Services;

[Collection("GameStatics")]
public sealed class ConnectivityTests
{
    private const string Dialog = "Adsmanager/AdsCanvas/InternetDialog";
    private const string Status = Dialog + "/Card/Status";

    [Fact]
    public void OfflineTheDialogHoldsTheStartUpUntilTheRetryFindsTheNetwork()
    {
        using var game = new ServicesGame(ServicesGame.Settings("\"checkInternetConnection\": true"), startScene: -1);
        game.Engine.App.Reachability = NetworkReachability.NotReachable;
        game.Host.Load(0);
        game.Run(5);
        Assert.True(game.Host.Get(Dialog).ActiveSelf);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
        Assert.False(game.Network.IsInitialized);
        Assert.True(game.Logged("internet not available show dialoge to user"));

        // Retry while still offline does nothing.
        Assert.True(game.Host.Click("RecheckInternetConnection"));
        Assert.Equal("NOT CONNECTED!", game.Host.Get(Status + "/Label").GetComponent<UiText>()!.Text);

        game.Engine.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(game.Host.Click("RecheckInternetConnection"));
        Assert.Equal("CONNECTED", game.Host.Get(Status + "/Label").GetComponent<UiText>()!.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), game.Host.Get(Status).GetComponent<UiImage>()!.Color);
        Assert.False(game.Host.Get(Status + "/Cross").ActiveSelf);
        Assert.True(game.Logged("Reachable via wifi"));

        // A second later the dialog goes and the indicator is ready for next time.
        game.Run(1.1);
        Assert.False(game.Host.Get(Dialog).ActiveSelf);
        Assert.Equal("NOT CONNECTED!", game.Host.Get(Status + "/Label").GetComponent<UiText>()!.Text);
        Assert.True(game.Host.Get(Status + "/Cross").ActiveSelf);

        // The start-up delay counts from the set-up that the retry started.
        game.Run(2.5);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        Assert.True(game.Network.IsInitialized);
    }

    [Fact]
    public void AFocusGainRechecksTheNetworkAndStartsTheAdsOnce()
    {
        using var game = new ServicesGame(ServicesGame.Settings("\"checkInternetConnection\": true"), startScene: -1);
        game.Engine.App.Reachability = NetworkReachability.NotReachable;
        game.Host.Load(0);
        game.Run(1);

        // The first gain after start-up shows no app-open ad: no loss has been seen.
        game.Engine.App.SetFocus(false);
        game.Engine.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Engine.App.SetFocus(true);
        Assert.True(game.Host.Get(Dialog).ActiveSelf);
        game.Run(1.1);

        // One scaled second later the check finds the network: the dialog goes and the set-up runs.
        Assert.False(game.Host.Get(Dialog).ActiveSelf);
        Assert.True(game.Logged("sdk not initialized"));

        // The check three seconds later finds the network too; it starts nothing more.
        game.Run(3.2);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        Assert.Equal(1, game.CountLogged("sdk not initialized"));
        Assert.Equal(1, game.CountLogged("AdNetwork: initialised"));
    }

    [Fact]
    public void TestingAdsOpensTheDebuggerWhenTheNetworkStarts()
    {
        using var game = new ServicesGame(ServicesGame.Settings("\"isTestingAds\": true"));
        Assert.True(game.RunUntil(() => game.Network.IsInitialized, 2));
        game.Run(0.1);
        Assert.True(game.Network.DebuggerOpen);
        game.Run(3);
        var text = game.Host.Get("AdNetwork/Debugger/Units").GetComponent<UiText>()!.Text;
        Assert.Contains("SDK initialised", text, StringComparison.Ordinal);
        Assert.Contains("busline-banner-bottom", text, StringComparison.Ordinal);
        Assert.True(game.Host.Click(AdNetworkView.CloseDebuggerOperation));
        Assert.False(game.Network.DebuggerOpen);
    }
}
