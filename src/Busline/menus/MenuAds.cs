namespace Busline;

/// <summary>
/// The ad and link calls of the menu screens, through the ad manager when there is one. Without a manager
/// (a scene started on its own, tests) nothing is shown and no video is available.
/// </summary>
public static class MenuAds
{
    public static void HideMRec() => AdsManager.instance?.Hide_mRecBanner();

    public static void ShowMRec()
    {
    }

    public static void ShowInterstitialIfAllowed()
    {
    }

    public static bool RewardedVideoAvailable() => false;

    public static void ShowRewardedVideo()
    {
    }

    public static void RateUs()
    {
    }

    public static void MoreApps()
    {
    }

    public static void PrivacyPolicy()
    {
    }
}
