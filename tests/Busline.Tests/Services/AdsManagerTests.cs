/*
 * Plays the game's start-up in a ServicesGame and checks how AdsManager orders, shows, hides and
 * counts ads, and how it treats focus, links and the backing panels. Most tests first call
 * RunStartUp, which leaves the app-open ad closed, scene 1 active and the first banner on screen;
 * tests that need other settings or another first scene go their own way. Results are read from
 * the network's units, the scene objects, the log and the counted analytics events.
 * AdsManager.instance is static, so the class sits in the GameStatics collection, whose classes
 * don't run in parallel with each other.
 */
using Busline.Engine;

namespace Busline.Tests.Services;

[Collection("GameStatics")]
public sealed class AdsManagerTests
{
    /// <summary>
    /// Ids and positions pair up by index: banner 0 is "bottom" at BottomCenter, banner 1 is "top"
    /// at TopCenter.
    /// </summary>
    private const string TwoBanners =
        "\"adnet_Banner_Id\": [\"bottom\", \"top\"], \"adnet_BannerPosition\": [\"BottomCenter\", \"TopCenter\"]";

    /// <summary>Runs the start-up until the whole timed ad sequence is done and the first app-open ad closed.</summary>
    private static void RunStartUp(ServicesGame game)
    {
        // Needs a game whose ads load and are switched on; with a fill rate of 0 no app-open ad
        // appears and this assertion fails.
        Assert.True(game.RunUntil(() => game.Network.Showing?.Unit.Format == AdFormat.AppOpen, 12), "no app-open ad at start-up");
        // A full-screen ad refuses to close during its lock time, so the run goes slightly past
        // it.
        game.Run(AdNetwork.AppOpenLockSeconds + 0.1);
        Assert.True(game.Network.CloseFullScreen());
        // Leaves time for the rest of the timed sequence, so that later steps start from a settled
        // state with the focus given back.
        game.Run(3);
        Assert.True(game.Engine.App.HasFocus);
    }

    [Fact]
    public void StartUpCreatesTheAdsInOrderAndMovesOnAfterTheDelay()
    {
        using var game = new ServicesGame(ServicesGame.Settings());
        // The delay is measured from the moment the network is initialised, not from the start of
        // the game, so that moment is caught first.
        Assert.True(game.RunUntil(() => game.Network.IsInitialized, 2));
        var initialised = game.Engine.Time.RealTime;
        Assert.True(game.RunUntil(() => game.Network.Units.Count > 1, 5));

        // Created at 2 s: the app-open ad (right away) and the banner.
        Assert.Equal(AdFormat.AppOpen, game.Network.Units[0].Format);
        Assert.Equal(AdFormat.Banner, game.Network.Units[1].Format);
        // The lower bound proves that the manager waited its 2 s; the upper one leaves room for
        // frame steps.
        Assert.InRange(game.Engine.Time.RealTime - initialised, 1.99, 2.1);
        Assert.True(game.Network.Unit("busline-banner-bottom")!.Adaptive);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), game.Network.Unit("busline-banner-bottom")!.Background);
        // Still the first scene here: the move to scene 1 belongs to the later part of the
        // sequence, checked after RunStartUp.
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);

        RunStartUp(game);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        Assert.True(game.RunUntil(() => game.Network.IsRewardedAdReady("busline-rewarded"), 5));
        Assert.True(game.Network.IsInterstitialReady("busline-interstitial"));
        Assert.Equal(AdViewPosition.CenterLeft, game.Network.Unit("busline-mrec")!.Position);
        Assert.Equal(1, game.CountEvents("ad_impression", "ad_format", "AppOpen"));

        // The dismissal brought banner 0 back.
        Assert.True(game.Host.Get("AdNetwork/Ads/busline-banner-bottom").ActiveInHierarchy);
        Assert.True(game.Host.Get("Adsmanager/AdsCanvas/BannerBack").ActiveSelf);
    }

    [Fact]
    public void IndexErrorsLogAndShowNothing()
    {
        using var game = new ServicesGame(ServicesGame.Settings(TwoBanners));
        RunStartUp(game);
        var ads = AdsManager.instance!;
        ads.HideAllBanner();
        // Start-up has already counted impressions, so the test compares against this number
        // instead of zero.
        var impressions = game.CountEvents("ad_impression");

        // With two banners the valid indexes are 0 and 1, so 2 is the first one out of range.
        ads.ShowBanner(2);
        Assert.True(game.Logged("Index Out of bounds"));
        ads.ShowInterstitial(1);
        Assert.True(game.Logged("Index Out Of Bounds"));
        // Gives a wrongly accepted request a few frames to reach the screen before its absence is
        // checked.
        game.Run(0.1);
        Assert.False(game.Network.Unit("bottom")!.OnScreen);
        Assert.False(game.Network.Unit("top")!.OnScreen);
        Assert.Null(game.Network.Showing);
        Assert.Equal(impressions, game.CountEvents("ad_impression"));

        ads.ShowBanner(1);
        // Hiding an index that doesn't exist must leave the shown banner alone.
        ads.HideBanner(5);
        Assert.True(game.Network.Unit("top")!.OnScreen);
        Assert.Equal(AdViewPosition.TopCenter, game.Network.Unit("top")!.Position);
    }

    [Fact]
    public void MediumRectangleAndBannerTakeTurns()
    {
        using var game = new ServicesGame(ServicesGame.Settings());
        RunStartUp(game);
        var ads = AdsManager.instance!;
        ads.Show_mRecBanner();
        // The backing panels are checked only after some frames have run, so they have had time to
        // follow the ads.
        game.Run(0.1);
        Assert.True(game.Network.Unit("busline-mrec")!.OnScreen);
        Assert.False(game.Network.Unit("busline-banner-bottom")!.OnScreen);
        Assert.True(game.Host.Get("Adsmanager/AdsCanvas/MRecBack").ActiveSelf);
        Assert.False(game.Host.Get("Adsmanager/AdsCanvas/BannerBack").ActiveSelf);

        ads.Hide_mRecBanner();
        game.Run(0.1);
        Assert.False(game.Network.Unit("busline-mrec")!.OnScreen);
        Assert.True(game.Network.Unit("busline-banner-bottom")!.OnScreen);
        Assert.Equal(1, game.CountEvents("ad_impression", "ad_format", "MRect"));
    }

    [Fact]
    public void AskingForAnAdAlreadyOnScreenCountsOneImpression()
    {
        using var game = new ServicesGame(ServicesGame.Settings());
        RunStartUp(game);
        var ads = AdsManager.instance!;
        // The banner is on screen since start-up, so both ShowBanner calls, with the default index
        // and with 0, ask for something already shown and must leave this count as it is.
        var banners = game.CountEvents("ad_impression", "ad_format", "Banner");
        ads.ShowBanner();
        ads.ShowBanner(0);
        Assert.Equal(banners, game.CountEvents("ad_impression", "ad_format", "Banner"));

        // The level selection's start asks for the rectangle twice; the player sees one.
        ads.Show_mRecBanner();
        ads.Show_mRecBanner();
        game.Run(0.1);
        Assert.Equal(1, game.CountEvents("ad_impression", "ad_format", "MRect"));
        // Hiding ends the showing, so the next request counts as a new impression and the total
        // goes from 1 to 2.
        ads.Hide_mRecBanner();
        ads.Show_mRecBanner();
        Assert.Equal(2, game.CountEvents("ad_impression", "ad_format", "MRect"));
    }

    [Fact]
    public void TheBackingsShowOnlyBehindAnAdOnScreen()
    {
        // No ad ever loads here, so RunStartUp can't be used; 16 s is enough for the start-up to
        // move on to scene 1 without ads.
        using var game = new ServicesGame(ServicesGame.Settings("\"adNetworkFillRate\": 0"));
        game.Run(16);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        var ads = AdsManager.instance!;
        ads.ShowBanner();
        ads.Show_mRecBanner();
        ads.ShowBanner();
        game.Run(1);
        Assert.False(game.Network.Unit("busline-banner-bottom")!.OnScreen);
        Assert.False(game.Host.Get("Adsmanager/AdsCanvas/BannerBack").ActiveSelf);
        Assert.False(game.Host.Get("Adsmanager/AdsCanvas/MRecBack").ActiveSelf);
    }

    [Fact]
    public void AFullScreenAdClosesByKeysOnceClosableOnItsCloseButton()
    {
        using var game = new ServicesGame(ServicesGame.Settings());
        Assert.True(game.RunUntil(() => game.Network.Showing?.Unit.Format == AdFormat.AppOpen, 12));
        // Sent while the lock still runs: both keys must be accepted by the script yet leave the
        // ad open.
        var countdown = game.Script("""
            key Enter 0.05
            key Escape 0.05
            """);
        Assert.True(countdown.Code == 0, countdown.Error);
        Assert.NotNull(game.Network.Showing);

        game.Run(AdNetwork.AppOpenLockSeconds + 0.1);
        // Once the lock is over, the close button holds the focus, which is why the Enter below
        // reaches it without any pointer.
        Assert.Equal(AdNetworkView.CloseOperation, game.Engine.Ui.FocusedButton?.Operation);
        var closed = game.Script("key Enter 0.05");
        Assert.True(closed.Code == 0, closed.Error);
        Assert.Null(game.Network.Showing);
    }

    [Fact]
    public void WithTheAdSwitchOffBannerRectangleAndAppOpenDoNothing()
    {
        // A start scene of -1 holds back the first scene, so the settings and the remote
        // configuration they point to are on disk before Load(0) starts the manager.
        using var game = new ServicesGame(startScene: -1, prepare: dir =>
        {
            var path = Path.Combine(dir, "off.json");
            File.WriteAllText(path, "{\"ShowAdsPhone\": false}");
            // Serializing the path adds the quotes and escapes its backslashes, which keeps the
            // settings valid JSON on each platform.
            File.WriteAllText(Path.Combine(dir, AppSettings.FileName), ServicesGame.Settings("\"remoteConfigSource\": " + System.Text.Json.JsonSerializer.Serialize(path)));
        });
        game.Host.Load(0);
        game.Run(10);
        Assert.Null(game.Network.Showing);
        var ads = AdsManager.instance!;
        var lines = game.Engine.Log.Count;
        ads.ShowBanner();
        ads.Show_mRecBanner();
        ads.ShowAppOpenAd();
        // An unchanged line count shows that the three calls leave before they log anything; the
        // hide call below isn't held back by the switch and does log.
        Assert.Equal(lines, game.Engine.Log.Count);
        ads.Hide_mRecBanner();
        Assert.True(game.Logged("Hide AdNetwork mRecBanner At Adsmanager"));
        game.Run(0.1);
        Assert.False(game.Network.Unit("busline-banner-bottom")!.OnScreen);
        Assert.Equal(0, game.CountEvents("ad_impression"));
    }

    /// <summary>
    /// The time away is cut to whole seconds before it is compared with 30: 30.9 becomes 30, which
    /// is not more than 30, while 31.0 stays 31 and shows the ad.
    /// </summary>
    [Theory]
    [InlineData(31.0, true)]
    [InlineData(30.9, false)]
    public void ComingBackAfterMoreThanThirtySecondsShowsTheAppOpenAd(double away, bool shows)
    {
        using var game = new ServicesGame(ServicesGame.Settings());
        RunStartUp(game);
        // The start-up used up the first app-open ad, so the next one must be loaded before
        // leaving, or the 31 s case would have nothing to show.
        Assert.True(game.RunUntil(() => game.Network.IsAppOpenAdReady("busline-app-open"), 5));

        game.Engine.App.SetFocus(false);
        game.Run(away);
        game.Engine.App.SetFocus(true);
        game.Run(0.1);
        Assert.Equal(shows, game.Network.Showing?.Unit.Format == AdFormat.AppOpen);
        // One impression comes from the start-up, and the second only from a return that shows the
        // ad.
        Assert.Equal(shows ? 2 : 1, game.CountEvents("ad_impression", "ad_format", "AppOpen"));
        Assert.True(game.Logged("span : " + (shows ? "31" : "30")));
    }

    [Fact]
    public void AnInterstitialLeftOpenForMoreThanThirtySecondsCountsAsTimeAway()
    {
        using var game = new ServicesGame(ServicesGame.Settings());
        RunStartUp(game);
        var ads = AdsManager.instance!;
        ads.ShowInterstitial();

        // Announced at once; on screen after the one-second splash, also with the game paused.
        Assert.Equal(1, game.CountEvents("ad_impression", "ad_format", "Interstitial"));
        game.Engine.Time.TimeScale = 0f;
        Assert.True(game.Host.Get("Adsmanager/AdsCanvas/LoadingAdSplash").ActiveSelf);
        game.Run(1.1);
        Assert.False(game.Host.Get("Adsmanager/AdsCanvas/LoadingAdSplash").ActiveSelf);
        Assert.Equal(AdFormat.Interstitial, game.Network.Showing!.Unit.Format);
        Assert.False(game.Engine.App.HasFocus);
        // The ad has just appeared and is still locked, so closing is refused.
        Assert.False(game.Network.CloseFullScreen());

        // Opening the ad took the focus away, so these 31 s count as an absence, and closing it
        // brings up the app-open ad as a return to the game would.
        game.Run(31);
        Assert.True(game.Network.CloseFullScreen());
        game.Run(0.1);
        Assert.Equal(AdFormat.AppOpen, game.Network.Showing?.Unit.Format);
    }

    [Fact]
    public void AdsShownBackToBackGiveTheFocusBackOnceTheLastCloses()
    {
        using var game = new ServicesGame(ServicesGame.Settings("\"isShowLoadingAdSplash\": false"));
        RunStartUp(game);
        Assert.True(game.RunUntil(() => game.Network.IsRewardedAdReady("busline-rewarded"), 5));
        var focus = new List<bool>();
        // Subscribed after start-up, so the list holds only the changes caused by the two ads
        // below.
        game.Engine.App.FocusChanged += focus.Add;
        var ads = AdsManager.instance!;
        ads.ShowInterstitial();
        // Asked for while the interstitial is still up, so the video has to wait and appears when
        // that one closes.
        ads.ShowRewardedVideo("giftbox");
        game.Run(AdNetwork.InterstitialLockSeconds + 0.1);
        Assert.True(game.Network.CloseFullScreen());
        game.Run(0.1);
        Assert.Equal(AdFormat.Rewarded, game.Network.Showing?.Unit.Format);
        Assert.False(game.Engine.App.HasFocus);
        game.Run(AdNetwork.RewardedPlaySeconds + 0.1);
        Assert.True(game.Network.CloseFullScreen());
        // One loss and one return: a true between the two ads would mean that the game got the
        // focus back too early.
        Assert.Equal([false, true], focus);
    }

    [Fact]
    public void BackgroundsAreSizedInDensityUnitsRoundedHalfToEven()
    {
        using var game = new ServicesGame(startScene: -1);
        // The density must be set before scene 0 loads, because the backings get their size as the
        // manager starts; hence the start scene of -1.
        game.Engine.App.Dpi = 98f;
        game.Host.Load(0);
        game.Run(0.1);
        var banner = game.Host.Get("Adsmanager/AdsCanvas/BannerBack").GetComponent<UiElement>()!;
        var rectangle = game.Host.Get("Adsmanager/AdsCanvas/MRecBack").GetComponent<UiElement>()!;

        // 98 × 40 / 160 = 24.5 goes to 24; 98 × 250 / 160 = 153.125 to 153.
        Assert.Equal(new System.Numerics.Vector2(196f, 24f), banner.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(153f, 153f), rectangle.SizeDelta);
    }

    [Fact]
    public void TheTemplateMakesOneManagerWhenNoneExists()
    {
        // Starting at scene 1 skips the first scene, so no manager exists until the instance
        // property is read and makes one.
        using var game = new ServicesGame(startScene: 1);
        var made = AdsManager.instance;
        Assert.NotNull(made);
        Assert.Same(made, AdsManager.instance);
        Assert.Same(game.Engine.Scenes.Persistent, made!.SceneObject.Scene);
        // Scene 0 would normally bring the manager, yet loading it now must not replace the one
        // already made, which lives on in the persistent scene.
        game.Host.Load(0);
        game.Run(0.1);
        Assert.Same(made, AdsManager.instance);
    }

    [Fact]
    public void LinksOpenOnlyWebAndMailAddresses()
    {
        using var game = new ServicesGame(ServicesGame.Settings("\"rateUsLink\": \"file:///etc/passwd\", \"moreAppsLink\": \"mailto:team@busline.example.com\""));
        var ads = AdsManager.instance!;
        ads.RateUs();
        ads.MoreApps();
        ads.PrivacyPolicy();
        // The list holds just the mail link and the default privacy page, in call order; the file
        // link is missing because it was refused, which the log line confirms.
        Assert.Equal(["mailto:team@busline.example.com", AppSettings.Defaults.PrivacyPolicyURL], game.Engine.App.OpenedUrls);
        Assert.True(game.Logged("OpenUrl refused: file:///etc/passwd"));
    }
}
