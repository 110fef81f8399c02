using Busline.Engine;

namespace Busline;

// The ad operations the screens call: banners, the medium rectangle, interstitials, the rewarded video and
// the app-open ad.
public sealed partial class AdsManager
{
    // ---- banners -----------------------------------------------------------------------------------

    public void Initialize_Banner()
    {
        Logs("Initialize AdNetwork Banner At Adsmanager");
        var network = Network;
        for (var i = 0; i < adnet_Banner_Id.Length; i++)
        {
            var position = i < adnet_BannerPosition.Length ? adnet_BannerPosition[i] : AdViewPosition.BottomCenter;
            network.CreateBanner(adnet_Banner_Id[i], position);
            network.SetBannerExtraParameter(adnet_Banner_Id[i], "adaptive_banner", "true");
            network.SetBannerBackgroundColor(adnet_Banner_Id[i], new Color(0f, 0f, 0f, 0f));
        }
    }

    /// <summary>Shows banner 0 while the remote ad switch is on.</summary>
    public void ShowBanner()
    {
        if (!RemoteConfigManager.ShowAd || adnet_Banner_Id.Length == 0)
        {
            return;
        }

        Logs("Show AdNetwork Banner At Adsmanager");
        ShowBannerUnit(adnet_Banner_Id[0]);
    }

    /// <summary>Shows banner <paramref name="index"/>; an index past the end only logs.</summary>
    public void ShowBanner(int index)
    {
        if (index < 0 || index >= adnet_Banner_Id.Length)
        {
            Logs("Index Out of bounds");
            return;
        }

        Logs("Show AdNetwork Banner At Adsmanager");
        ShowBannerUnit(adnet_Banner_Id[index]);
    }

    // A banner already asked onto the screen is the same impression still: asking again counts nothing.
    private void ShowBannerUnit(string id)
    {
        var fresh = Network.Unit(id)?.WantVisible != true;
        Network.ShowBanner(id);
        if (fresh)
        {
            Announce("Banner");
        }

        ShowBack(bannerBack, true);
    }

    public void HideBanner()
    {
        Logs("Hide AdNetwork Banner At Adsmanager");
        if (adnet_Banner_Id.Length > 0)
        {
            Network.HideBanner(adnet_Banner_Id[0]);
        }

        ShowBack(bannerBack, false);
    }

    /// <summary>Hides banner <paramref name="index"/>; an index out of range only logs and hides nothing.</summary>
    public void HideBanner(int index)
    {
        Logs("Hide AdNetwork Banner At Adsmanager");
        if (index < 0 || index >= adnet_Banner_Id.Length)
        {
            Logs("Index Out of bounds");
            return;
        }

        Network.HideBanner(adnet_Banner_Id[index]);
        ShowBack(bannerBack, false);
    }

    public void HideAllBanner()
    {
        Logs("Hide AdNetwork Banner At Adsmanager");
        var network = Network;
        for (var i = 0; i < adnet_Banner_Id.Length; i++)
        {
            network.HideBanner(adnet_Banner_Id[i]);
        }

        ShowBack(bannerBack, false);
    }

    // ---- medium rectangle --------------------------------------------------------------------------

    public void InitializeMRecAds()
    {
        Logs("Initialize AdNetwork mRecBanner At Adsmanager");
        Network.CreateMRec(adnet_mRecBanner_Id, adnet_mRecBanner_Position);
    }

    /// <summary>Shows the medium rectangle in place of banner 0, while the remote ad switch is on.</summary>
    public void Show_mRecBanner()
    {
        if (!RemoteConfigManager.ShowAd)
        {
            return;
        }

        Logs("Show AdNetwork mRecBanner At Adsmanager");
        var fresh = Network.Unit(adnet_mRecBanner_Id)?.WantVisible != true;
        Network.ShowMRec(adnet_mRecBanner_Id);
        MRecShown = true;
        if (fresh)
        {
            Announce("MRect");
        }

        ShowBack(mRecBack, true);
        HideBanner();
    }

    /// <summary>Hides the medium rectangle and brings banner 0 back.</summary>
    public void Hide_mRecBanner()
    {
        Logs("Hide AdNetwork mRecBanner At Adsmanager");
        Network.HideMRec(adnet_mRecBanner_Id);
        MRecShown = false;
        ShowBack(mRecBack, false);
        ShowBanner();
    }

    // ---- interstitials -----------------------------------------------------------------------------

    /// <summary>Loads every interstitial, one a real-time second.</summary>
    public IEnumerator<Wait> Request_Interstitial()
    {
        Logs("Request AdNetwork Interstitial At Adsmanager");
        for (var i = 0; i < adnet_Interstitial_Id.Length; i++)
        {
            yield return Wait.Realtime(1f);
            Logs("loading AdNetwork Interstitial id : " + adnet_Interstitial_Id[i]);
            Network.LoadInterstitial(adnet_Interstitial_Id[i]);
        }
    }

    public void Request_Interstitial(string adUnit)
    {
        Logs("Request AdNetwork Interstitial At Adsmanager ");
        Network.LoadInterstitial(adUnit);
    }

    /// <summary>Shows interstitial 0 when it is ready (after the loading splash when that is on).</summary>
    public void ShowInterstitial()
    {
        Logs("ShowAdNetwork Interstitial At Adsmanager");
        if (adnet_Interstitial_Id.Length == 0 || !Network.IsInterstitialReady(adnet_Interstitial_Id[0]))
        {
            Logs("ShowAdNetwork Interstitial is Not ready");
            return;
        }

        Logs("ShowAdNetwork Interstitial is ready");
        PresentInterstitial(adnet_Interstitial_Id[0]);
    }

    /// <summary>Shows interstitial <paramref name="index"/> when it exists and is ready.</summary>
    public void ShowInterstitial(int index)
    {
        Logs("ShowAdNetwork Interstitial At Adsmanager");
        if (index < 0 || index >= adnet_Interstitial_Id.Length)
        {
            Logs("Index Out Of Bounds");
            return;
        }

        if (!Network.IsInterstitialReady(adnet_Interstitial_Id[index]))
        {
            Logs("AdNetwork Interstitial is not ready yet");
            return;
        }

        Logs("AdNetwork Interstitial is ready");
        PresentInterstitial(adnet_Interstitial_Id[index]);
    }

    private void PresentInterstitial(string id)
    {
        if (isShowLoadingAdSplash)
        {
            LoadingAd_Splash?.SetActive(true);
            StartRoutine(showInterStatial(id));
        }
        else
        {
            Network.ShowInterstitial(id);
        }

        Announce("Interstitial");
    }

    private IEnumerator<Wait> showInterStatial(string id)
    {
        yield return Wait.Realtime(1f);
        LoadingAd_Splash?.SetActive(false);
        Network.ShowInterstitial(id);
    }

    // ---- rewarded video ----------------------------------------------------------------------------

    public void RequestRewardedVideo()
    {
        Logs("InitAdNetwork RewardedVideo At Adsmanager");
        Network.LoadRewardedAd(adnet_RewardedVideo_Id);
    }

    /// <summary>Shows the rewarded video with <paramref name="placement"/> when one is ready.</summary>
    public void ShowRewardedVideo(string? placement)
    {
        Logs("ShowAdNetwork Rewarded Video At Adsmanager");
        if (!Network.IsRewardedAdReady(adnet_RewardedVideo_Id))
        {
            return;
        }

        Network.ShowRewardedAd(adnet_RewardedVideo_Id, placement);
        Announce("RewardedVideo");
    }

    /// <summary>Whether a rewarded video is ready to show.</summary>
    public bool CheckRewardedVideoIsAvailable()
    {
        Logs("Check_AdNetworkRewardedVideo At Adsmanager");
        return Network.IsRewardedAdReady(adnet_RewardedVideo_Id);
    }

    // ---- app-open ad -------------------------------------------------------------------------------

    public void LoadAppOpenAd()
    {
        var network = Network;

        // Each call subscribes the dismissal handler; once is enough to hear every dismissal.
        network.AppOpen.OnAdHiddenEvent -= OnAppOpenDismissedEvent;
        network.AppOpen.OnAdHiddenEvent += OnAppOpenDismissedEvent;
        network.LoadAppOpenAd(adnet_AppopenAd_Id);
    }

    /// <summary>Shows the app-open ad when it is ready and the remote ad switch is on; else loads it.</summary>
    public void ShowAppOpenAd()
    {
        if (!RemoteConfigManager.ShowAd)
        {
            return;
        }

        var network = Network;
        if (!network.IsAppOpenAdReady(adnet_AppopenAd_Id))
        {
            Logs("app open ad not  ready yet");
            network.LoadAppOpenAd(adnet_AppopenAd_Id);
            return;
        }

        Logs("show app open ad");
        HideAllBanner();
        network.ShowAppOpenAd(adnet_AppopenAd_Id);
        Announce("AppOpen");
    }

    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        ShowBanner();
        Network.LoadAppOpenAd(adnet_AppopenAd_Id);
    }

    // The backing only records that it is wanted: it comes on screen with the ad it sits behind (see
    // OnLateFrame), so a banner that has not loaded, or never will, leaves no empty box at the screen's edge.
    private void ShowBack(SceneObject? back, bool visible)
    {
        if (!isShowBanner_mRec_BG)
        {
            return;
        }

        if (back == bannerBack)
        {
            bannerBackWanted = visible;
        }
        else if (back == mRecBack)
        {
            mRecBackWanted = visible;
        }

        SyncBacks();
    }

    protected override void OnLateFrame() => SyncBacks();

    private void SyncBacks()
    {
        if (!isShowBanner_mRec_BG)
        {
            return;
        }

        SyncBack(bannerBack, bannerBackWanted && AnyBannerOnScreen());
        SyncBack(mRecBack, mRecBackWanted && Network.Unit(adnet_mRecBanner_Id)?.OnScreen == true);
    }

    private bool AnyBannerOnScreen()
    {
        var network = Network;
        for (var i = 0; i < adnet_Banner_Id.Length; i++)
        {
            if (network.Unit(adnet_Banner_Id[i])?.OnScreen == true)
            {
                return true;
            }
        }

        return false;
    }

    private static void SyncBack(SceneObject? back, bool visible)
    {
        if (back is not null && back.ActiveSelf != visible)
        {
            back.SetActive(visible);
        }
    }
}
