namespace Busline;

/// <summary>
/// The run's calls into the ad, analytics and review services, in one place. Each service may be absent
/// (tests build the level scene alone); then its call does nothing.
/// </summary>
internal static class LevelServices
{
    /// <summary>Whether a rewarded video could be shown now.</summary>
    public static bool RewardedVideoAvailable() => AdsManager.instance?.CheckRewardedVideoIsAvailable() ?? false;

    public static void ShowRewardedVideo() => AdsManager.instance?.ShowRewardedVideo(null);

    public static void ShowInterstitial() => AdsManager.instance?.ShowInterstitial();

    /// <summary>The remote switch that allows ads in this run.</summary>
    public static bool ShowAdSwitch() => RemoteConfigManager.ShowAd;

    public static void ShowMRecBanner() => AdsManager.instance?.Show_mRecBanner();

    public static void HideMRecBanner() => AdsManager.instance?.Hide_mRecBanner();

    public static void ShowBanner() => AdsManager.instance?.ShowBanner();

    public static void HideBanner() => AdsManager.instance?.HideBanner();

    public static void RateUs() => AdsManager.instance?.RateUs();

    public static void ReportLevelComplete(string mode, int level) => AnalyticsManager.Instance?.AnalyticsLevelComplete(mode, level);

    public static void RequestReview() => InAppReviewManager.instance?.InAppReview();
}
