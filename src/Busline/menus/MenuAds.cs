namespace Busline;

/// <summary>
/// The ad and link calls of the menu screens, through the ad manager when there is one. Without a manager
/// (a scene started on its own in a test) nothing is shown and no video is available.
/// </summary>
public static class MenuAds
{
    public static void HideMRec() => AdsManager.instance?.Hide_mRecBanner();

    public static void ShowMRec() => AdsManager.instance?.Show_mRecBanner();

    /// <summary>An interstitial, when the remote switch allows ads.</summary>
    public static void ShowInterstitialIfAllowed()
    {
        if (RemoteConfigManager.ShowAd)
        {
            AdsManager.instance?.ShowInterstitial();
        }
    }

    public static bool RewardedVideoAvailable() => AdsManager.instance?.CheckRewardedVideoIsAvailable() ?? false;

    public static void ShowRewardedVideo() => AdsManager.instance?.ShowRewardedVideo(null);

    public static void RateUs() => AdsManager.instance?.RateUs();

    public static void MoreApps() => AdsManager.instance?.MoreApps();

    public static void PrivacyPolicy() => AdsManager.instance?.PrivacyPolicy();
}
