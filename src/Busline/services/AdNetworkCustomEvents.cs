/*
 * Turns ad network callbacks into load requests on AdsManager while the component is enabled.
 * OnEnabled attaches a handler to each event it uses and remembers the network object, and
 * OnDisabled detaches the same set from that object. A closed ad, or one that failed to show, is
 * requested again at once, while a failed load raises a retry counter that sets the wait before
 * the next request. Each request goes through AdsManager.instance, and its result comes back as
 * another loaded or failed event, which keeps the cycle going. Banner and medium rectangle events
 * are only logged.
 */
using Busline.Engine;

namespace Busline;

/// <summary>
/// Listens to the ad network's events and keeps the full-screen ads loaded: reloads an interstitial or the
/// rewarded video as soon as one closes or fails to show, retries failed loads with a growing delay (2, 4 … 64
/// seconds), and turns a granted reward into <see cref="AdsManager.RewardedVideoComplete"/>. It logs through
/// the ad manager's switchable log. Lives beside the ad manager for the whole run.
/// </summary>
public sealed class AdNetworkCustomEvents : Component
{
    /// <summary>
    /// Caps the exponent, not the counter: a ninth failure in a row still gives min(6, 9) = 6, so
    /// the wait stays at 64 seconds.
    /// </summary>
    private const int MaxBackOffPower = 6;

    /// <summary>
    /// Failed interstitial loads since the last successful one, counted over all interstitial units
    /// together: if two units fail one after the other, the first waits 2 seconds and the second 4,
    /// and a load of either sets the count back to 0.
    /// </summary>
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    /// <summary>
    /// The network object that holds the handlers, or null while nothing is attached. OnDisabled
    /// relies on it to detach from the very object OnEnabled used, without looking the service up
    /// again.
    /// </summary>
    private AdNetwork? subscribed;

    /// <summary>The delay before retry number <paramref name="attempt"/> (counted from 1): 2^min(6, attempt) seconds.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(MaxBackOffPower, attempt));

    /// <summary>
    /// Each subscription here needs its matching removal in OnDisabled; a handler left attached
    /// would run twice per event after the component is disabled and enabled again, doubling
    /// requests and rewards.
    /// </summary>
    protected override void OnEnabled()
    {
        var network = PlatformServices.Of(Engine).Ads;
        subscribed = network;
        network.Banner.OnAdLoadedEvent += On_Banner_AdLoadedEvent;
        network.Banner.OnAdLoadFailedEvent += On_Banner_AdLoadedFailedEvent;
        network.MRec.OnAdLoadedEvent += On_mRecBanner_AdLoadedEvent;
        network.MRec.OnAdLoadFailedEvent += On_mRecBanner_AdLoadedFailedEvent;
        network.Interstitial.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        network.Interstitial.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        network.Interstitial.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        network.Interstitial.OnAdClickedEvent += OnInterstitialClickedEvent;
        network.Interstitial.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        network.Interstitial.OnAdDisplayFailedEvent += OnInterstitialAdFailedToDisplayEvent;
        network.Rewarded.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        network.Rewarded.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        network.Rewarded.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        network.Rewarded.OnAdClickedEvent += OnRewardedAdClickedEvent;
        network.Rewarded.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        network.Rewarded.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        network.Rewarded.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        network.Rewarded.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
    }

    protected override void OnDisabled()
    {
        if (subscribed is not { } network)
        {
            return;
        }

        // Cleared so that another call without an OnEnabled in between returns early.
        subscribed = null;
        network.Banner.OnAdLoadedEvent -= On_Banner_AdLoadedEvent;
        network.Banner.OnAdLoadFailedEvent -= On_Banner_AdLoadedFailedEvent;
        network.MRec.OnAdLoadedEvent -= On_mRecBanner_AdLoadedEvent;
        network.MRec.OnAdLoadFailedEvent -= On_mRecBanner_AdLoadedFailedEvent;
        network.Interstitial.OnAdLoadedEvent -= OnInterstitialLoadedEvent;
        network.Interstitial.OnAdLoadFailedEvent -= OnInterstitialLoadFailedEvent;
        network.Interstitial.OnAdDisplayedEvent -= OnInterstitialDisplayedEvent;
        network.Interstitial.OnAdClickedEvent -= OnInterstitialClickedEvent;
        network.Interstitial.OnAdHiddenEvent -= OnInterstitialHiddenEvent;
        network.Interstitial.OnAdDisplayFailedEvent -= OnInterstitialAdFailedToDisplayEvent;
        network.Rewarded.OnAdLoadedEvent -= OnRewardedAdLoadedEvent;
        network.Rewarded.OnAdLoadFailedEvent -= OnRewardedAdLoadFailedEvent;
        network.Rewarded.OnAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
        network.Rewarded.OnAdClickedEvent -= OnRewardedAdClickedEvent;
        network.Rewarded.OnAdRevenuePaidEvent -= OnRewardedAdRevenuePaidEvent;
        network.Rewarded.OnAdHiddenEvent -= OnRewardedAdHiddenEvent;
        network.Rewarded.OnAdDisplayFailedEvent -= OnRewardedAdFailedToDisplayEvent;
        network.Rewarded.OnAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
    }

    /// <summary>
    /// Without an AdsManager instance the line is dropped.
    /// </summary>
    private static void Logs(string line) => AdsManager.instance?.Logs(line);

    // ---- banners -----------------------------------------------------------------------------------

    private void On_Banner_AdLoadedEvent(string adUnitId, AdInfo adInfo) => Logs("AdNetwork Banner Loaded : " + adUnitId);

    private void On_Banner_AdLoadedFailedEvent(string adUnitId, AdNetworkError error) => Logs("AdNetwork Banner Loaded Failed : " + error.Message);

    /// <summary>
    /// The wording matches the banner's log line, so only the ad unit id tells the two formats
    /// apart.
    /// </summary>
    private void On_mRecBanner_AdLoadedEvent(string adUnitId, AdInfo adInfo) => Logs("AdNetwork Banner Loaded : " + adUnitId);

    private void On_mRecBanner_AdLoadedFailedEvent(string adUnitId, AdNetworkError error) => Logs("AdNetwork Banner Loaded Failed : " + error.Message);

    // ---- interstitials -----------------------------------------------------------------------------

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Logs("AdNetwork Interstitial Loaded ");
        // A success ends the run of failures, so the next failed load waits 2 seconds again.
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdNetworkError error)
    {
        // Raised before the delay is worked out, because RetryDelay counts from 1: the first
        // failure gives 2^1 = 2 seconds, the third 2^3 = 8.
        interstitialRetryAttempt++;
        var delay = RetryDelay(interstitialRetryAttempt);
        Logs("Interstitial failed to load with error code: " + error.Code);
        // A routine is used because the retry must carry the id of the unit that failed; several
        // units can be waiting at the same time, each with its own delay.
        StartRoutine(requestInterstital(adUnitId, delay));
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => Logs("AdNetwork Interstitial Display ");

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => Logs("AdNetwork Interstitial clicked ");

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Logs("AdNetwork Interstitial hidden ");
        // Reloads only the unit that has just closed. The retry counter is left alone, as closing
        // an ad says nothing about loading.
        AdsManager.instance?.Request_Interstitial(adUnitId);
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdNetworkError error, AdInfo adInfo)
    {
        Logs("AdNetwork Interstitial failed to Display ");
        AdsManager.instance?.Request_Interstitial(adUnitId);
    }

    // Real time: a paused game (time scale 0) still gets its interstitial back for the pause screen.
    private IEnumerator<Wait> requestInterstital(string adUnit, float delay)
    {
        yield return Wait.Realtime(delay);
        // The manager is looked up after the wait, so if there is none by then the retry lapses
        // without a request.
        AdsManager.instance?.Request_Interstitial(adUnit);
    }

    // ---- rewarded video ----------------------------------------------------------------------------

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Logs("AdNetwork Rewarded Ad loaded succesfully : " + adUnitId);
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdNetworkError error)
    {
        Logs("AdNetwork Rewarded Ad loade failed : " + adUnitId);
        rewardedRetryAttempt++;
        // Scheduled by method name with no argument, which is enough here because AdsManager holds
        // the single rewarded unit's id itself.
        CallLater(nameof(requestRewardedVideo), RetryDelay(rewardedRetryAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Logs("AdNetwork Rewarded Ad is displayed : " + adUnitId);

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Logs("AdNetwork Rewarded Ad clicked : " + adUnitId);

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Logs("AdNetwork Rewarded Ad paid : " + adUnitId);

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Logs("AdNetwork Rewarded Ad hidden : " + adUnitId);
        AdsManager.instance?.RequestRewardedVideo();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdNetworkError error, AdInfo adInfo)
    {
        Logs("AdNetwork Rewarded Ad failed to display : " + adUnitId);
        AdsManager.instance?.RequestRewardedVideo();
    }

    /// <summary>
    /// The reward is passed on only from this event, so a video that is merely closed reaches the
    /// hidden handler and grants nothing.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Logs("AdNetwork Rewarded Ad reward recieved : " + adUnitId + " with placement : " + adInfo.Placement);
        // With no callback set, the reward is logged and goes no further. The callback receives
        // the placement alone; the contents of the reward argument are not used.
        if (AdsManager.RewardedVideoComplete is { } complete)
        {
            Logs("AdNetwork Rewarded Video Ad complete event called");
            complete(adInfo.Placement);
        }
    }

    // Scaled time, unlike the interstitial retry: it stands still while the game is paused.
    private void requestRewardedVideo() => AdsManager.instance?.RequestRewardedVideo();
}
