/*
 * Drives the ad network inside a ServicesGame, with settings and fill rate deciding whether loads
 * succeed, and checks the events and log lines that follow. The two back-off tests record the real
 * time of each failed load and compare the gaps; the other two work the test ads panel through its
 * buttons. Time moves only as the tests run the game, so waits are given in game seconds. The
 * class shares the GameStatics collection because AdsManager.instance is static, and xunit doesn't
 * run classes of one collection in parallel.
 */
namespace Busline.Tests.Services;

[Collection("GameStatics")]
public sealed class AdEventsTests
{
    private static List<double> FailureTimes(ServicesGame game, AdFormatEvents events)
    {
        // The returned list stays live: the handler goes on adding to it as the game runs, so
        // callers subscribe before the first load can fail and then poll its Count.
        var times = new List<double>();
        events.OnAdLoadFailedEvent += (_, _) => times.Add(game.Engine.Time.RealTime);
        return times;
    }

    [Fact]
    public void InterstitialRetriesBackOffToSixtyFourRealSecondsAlsoWhilePaused()
    {
        // A fill rate of 0 makes each load fail, and a load time of 0 keeps loading out of the
        // measured gaps.
        using var game = new ServicesGame(ServicesGame.Settings("\"adNetworkFillRate\": 0, \"adNetworkLoadSeconds\": 0, \"adNetworkSeed\": 7"));
        var failures = FailureTimes(game, game.Network.Interstitial);
        var rewardedFailures = FailureTimes(game, game.Network.Rewarded);
        Assert.True(game.RunUntil(() => failures.Count == 1, 10));
        Assert.True(game.Logged("Interstitial failed to load with error code: NoFill"));

        // Paused from the first failure on: real-time retries go on all the same.
        game.Engine.Time.TimeScale = 0f;
        // The waits double from 2 s and stop growing at 64 s. Their sum is 190 s, and the extra
        // second lets the eighth failure arrive, which gives seven gaps.
        game.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var gaps = new List<double>();
        for (var i = 1; i < failures.Count; i++)
        {
            // Rounding to a tenth absorbs the frame step, since a retry can fire only on a frame.
            gaps.Add(Math.Round(failures[i] - failures[i - 1], 1));
        }

        Assert.Equal([2.0, 4.0, 8.0, 16.0, 32.0, 64.0, 64.0], gaps);

        // The rewarded video's retry waits in scaled time, so it stood still.
        Assert.Single(rewardedFailures);
        game.Engine.Time.TimeScale = 1f;
        // With the scale back at 1, the 2 s wait that was frozen at its start runs out and brings
        // the second failure.
        game.Run(2.1);
        Assert.Equal(2, rewardedFailures.Count);
    }

    [Fact]
    public void ASuccessfulLoadStartsTheBackOffAgain()
    {
        using var game = new ServicesGame(ServicesGame.Settings("\"adNetworkFillRate\": 0, \"adNetworkLoadSeconds\": 0"));
        var failures = FailureTimes(game, game.Network.Interstitial);
        // Three failures use up the 2 s and 4 s waits, so the next retry is due after 8 s. The
        // fill rate is raised now, and running 8.1 s just covers that retry.
        Assert.True(game.RunUntil(() => failures.Count == 3, 20));
        game.Network.FillRate = 1f;
        game.Run(8.1);
        Assert.True(game.Network.IsInterstitialReady("busline-interstitial"));

        // Shown and closed, it reloads itself at once; the next failure waits 2 s again.
        game.Network.FillRate = 0f;
        // With the loading splash off, the lock time below can be counted from the call to
        // ShowInterstitial.
        AdsManager.instance!.isShowLoadingAdSplash = false;
        AdsManager.instance.ShowInterstitial();
        game.Run(AdNetwork.InterstitialLockSeconds + 0.1);
        Assert.True(game.Network.CloseFullScreen());
        var closedAt = game.Engine.Time.RealTime;
        Assert.True(game.RunUntil(() => failures.Count == 4, 2));
        Assert.True(game.Logged("AdNetwork Interstitial hidden "));
        Assert.True(game.RunUntil(() => failures.Count == 5, 3));
        // Without a reset, the wait after this fourth failure would carry on from the earlier ones
        // and be far longer than 2 s.
        Assert.InRange(failures[4] - failures[3], 1.95, 2.1);
        Assert.InRange(failures[3] - closedAt, 0, 0.1);
    }

    [Theory]
    [InlineData("showrewardedVideoWithparameter", "Reward granted with parameter : giftbox")]
    [InlineData("showrewardedVideo", "Reward granted with parameter : ")]
    public void TheTestPanelLogsTheRewardAndItsPlacement(string button, string line)
    {
        using var game = new ServicesGame(ServicesGame.Settings());
        Assert.True(game.RunUntil(() => game.Network.IsRewardedAdReady("busline-rewarded"), 15));
        // These two closes clear the start-up's app-open ad whether or not its lock had already
        // run out, so the results are not asserted. An ad left showing would be in the way of the
        // rewarded one.
        game.Network.CloseFullScreen();
        game.Run(AdNetwork.AppOpenLockSeconds);
        game.Network.CloseFullScreen();

        // The key is held for one frame and released for the next, so the game sees a full press.
        game.Engine.Input.SetKey(Busline.Engine.Key.F9, true);
        game.Host.RunFrame();
        game.Engine.Input.SetKey(Busline.Engine.Key.F9, false);
        game.Host.RunFrame();
        Assert.True(game.Host.Get("Adsmanager/AdsCanvas/TestAdsPanel").ActiveSelf);
        Assert.True(game.Host.Click(button));
        game.Run(1);
        Assert.Equal(AdFormat.Rewarded, game.Network.Showing?.Unit.Format);
        // Showing the ad is not enough for the reward: it may come only after the play time has
        // passed.
        Assert.False(game.Logged("Reward granted"));

        game.Run(AdNetwork.RewardedPlaySeconds);
        Assert.Equal(1, game.CountLogged(line));
        Assert.True(game.Logged("AdNetwork Rewarded Video Ad complete event called"));
        Assert.Equal(1, game.CountEvents("ad_impression", "ad_format", "RewardedVideo"));

        // Closed, the video reloads; with the panel shut, the next reward raises nothing.
        Assert.True(game.Host.Click(AdNetworkView.CloseOperation));
        Assert.True(game.RunUntil(() => game.Network.IsRewardedAdReady("busline-rewarded"), 5));
        game.Host.Get("Adsmanager/AdsCanvas/TestAdsPanel").SetActive(false);
        AdsManager.instance!.ShowRewardedVideo("giftbox");
        game.Run(AdNetwork.RewardedPlaySeconds + 0.5);
        // The two counts are added so that one check fits both cases: with giftbox first it is 2 +
        // 0, without a parameter first it is 1 + 1.
        Assert.Equal(2, game.CountLogged("AdNetwork Rewarded Ad reward recieved : busline-rewarded with placement : giftbox") + game.CountLogged("AdNetwork Rewarded Ad reward recieved : busline-rewarded with placement : "));
        // Still 1 after two rewards: the network logged the second one, but the panel's own
        // handler didn't run.
        Assert.Equal(1, game.CountLogged("AdNetwork Rewarded Video Ad complete event called"));
    }

    [Fact]
    public void TheHidePanelButtonHidesEveryBanner()
    {
        using var game = new ServicesGame(ServicesGame.Settings("\"adnet_Banner_Id\": [\"a\", \"b\"], \"adnet_BannerPosition\": [\"BottomCenter\", \"TopRight\"]"));
        // The rectangle must be loaded too, because the last assertion looks for its load line.
        Assert.True(game.RunUntil(() => game.Network.Unit("b")?.State == AdUnitState.Ready && game.Network.Unit("busline-mrec")?.State == AdUnitState.Ready, 10));
        var panel = game.Host.Get("Adsmanager/AdsCanvas/TestAdsPanel");
        panel.SetActive(true);
        Assert.True(game.Host.Click("showbanner"));
        Assert.True(game.Host.Click("showbanner", "1"));
        Assert.True(game.Network.Unit("a")!.OnScreen && game.Network.Unit("b")!.OnScreen);
        Assert.True(game.Host.Click("hidebanner"));
        Assert.False(game.Network.Unit("a")!.OnScreen || game.Network.Unit("b")!.OnScreen);
        Assert.True(game.Logged("AdNetwork Banner Loaded : busline-mrec"));
    }
}
