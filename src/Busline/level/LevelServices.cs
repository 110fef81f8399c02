namespace Busline;

/// <summary>
/// The run's calls into the ad, analytics and review services, in one place so the level logic reads the
/// same whichever of the services are present in a run (tests run the level scene without them).
/// </summary>
internal static class LevelServices
{
    /// <summary>Whether a rewarded video could be shown now.</summary>
    public static bool RewardedVideoAvailable() => false;

    public static void ShowRewardedVideo()
    {
    }

    public static void ShowInterstitial()
    {
    }

    /// <summary>The remote switch that allows ads in this run.</summary>
    public static bool ShowAdSwitch() => false;

    public static void ShowMRecBanner()
    {
    }

    public static void HideMRecBanner() => AdsManager.instance?.Hide_mRecBanner();

    public static void ShowBanner()
    {
    }

    public static void HideBanner()
    {
    }

    public static void RateUs()
    {
    }

    public static void ReportLevelComplete(string mode, int level)
    {
    }

    public static void RequestReview()
    {
    }
}
