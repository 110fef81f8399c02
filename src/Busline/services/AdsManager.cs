using Busline.Engine;

namespace Busline;

/// <summary>
/// The game's one gateway to the ad network. It starts on the start-up screen: checks the connection, starts
/// the network, creates the banners and the medium rectangle and loads the full-screen ads in a timed order,
/// and moves on to the main menu after <see cref="sceneLoadDelayTime"/>. The menus and the level show and hide
/// banners, show interstitials and rewarded videos through it; coming back to the game after more than 30
/// seconds away shows an app-open ad. It survives scene loads.
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>Name of the resource template that makes a manager when none is registered.</summary>
    public const string TemplateName = "Adsmanager";

    /// <summary>Whole seconds away after which coming back shows an app-open ad.</summary>
    public const int AppOpenAwaySeconds = 30;

    private static AdsManager? Instance;

    public bool isTestingAds;
    public bool debugLogEnable;

    /// <summary>Scaled seconds from the start of the ad set-up to the main menu.</summary>
    public float sceneLoadDelayTime = 14f;

    public bool checkInternetConnection;
    public SceneObject? internetStatusDialoge;
    public bool isShowLoadingAdSplash = true;
    public SceneObject? LoadingAd_Splash;
    public bool isShowBanner_mRec_BG = true;
    public SceneObject? bannerBack;
    public SceneObject? mRecBack;
    public string adnet_SDK_key = AppSettings.DefaultSdkKey;
    public string adnet_AppopenAd_Id = string.Empty;
    public string[] adnet_Banner_Id = Array.Empty<string>();
    public string adnet_mRecBanner_Id = string.Empty;
    public string[] adnet_Interstitial_Id = Array.Empty<string>();
    public string adnet_RewardedVideo_Id = string.Empty;
    public AdViewPosition[] adnet_BannerPosition = Array.Empty<AdViewPosition>();
    public AdViewPosition adnet_mRecBanner_Position = AdViewPosition.CenterLeft;
    public string rateUsLink = string.Empty;
    public string moreAppsLink = string.Empty;
    public string PrivacyPolicyURL = AppSettings.Defaults.PrivacyPolicyURL;

    private bool didBecomeUnfocused;

    // When the game last lost the focus, on the engine's unscaled clock: a player who changes the computer's
    // clock while away must not trigger or skip the app-open ad.
    private double timeAppBecameUnfocused;

    private bool registered;
    private bool bannerBackWanted;
    private bool mRecBackWanted;
    private bool started;

    /// <summary>Raised when a rewarded video grants its reward, with the placement it was shown with.</summary>
    public static Action<string?>? RewardedVideoComplete;

    /// <summary>Raised with the format name each time the manager asks the network to show an ad.</summary>
    public static Action<string>? AdImpression_AnalyticsEvent;

    /// <summary>
    /// The registered manager; made from the resource template when none is registered yet. Null only when
    /// no game is running to make one in.
    /// </summary>
    public static AdsManager? instance => TemplateSingleton.Resolve(ref Instance, TemplateName);

    /// <summary>True while the medium rectangle is asked to be on screen.</summary>
    public bool MRecShown { get; private set; }

    private AdNetwork Network => PlatformServices.Of(Engine).Ads;

    internal static void ResetStatics()
    {
        Instance = null;
        RewardedVideoComplete = null;
        AdImpression_AnalyticsEvent = null;
    }

    /// <summary>Copies the settings file's values into the manager's fields.</summary>
    public void Configure(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        isTestingAds = settings.isTestingAds;
        debugLogEnable = settings.debugLogEnable;
        sceneLoadDelayTime = settings.sceneLoadDelayTime;
        checkInternetConnection = settings.checkInternetConnection;
        isShowLoadingAdSplash = settings.isShowLoadingAdSplash;
        isShowBanner_mRec_BG = settings.isShowBanner_mRec_BG;
        adnet_SDK_key = settings.adnet_SDK_key;
        adnet_AppopenAd_Id = settings.adnet_AppopenAd_Id;
        adnet_Banner_Id = [.. settings.adnet_Banner_Id];
        adnet_mRecBanner_Id = settings.adnet_mRecBanner_Id;
        adnet_Interstitial_Id = [.. settings.adnet_Interstitial_Id];
        adnet_RewardedVideo_Id = settings.adnet_RewardedVideo_Id;
        adnet_BannerPosition = [.. settings.adnet_BannerPosition];
        adnet_mRecBanner_Position = settings.adnet_mRecBanner_Position;
        rateUsLink = settings.rateUsLink;
        moreAppsLink = settings.moreAppsLink;
        PrivacyPolicyURL = settings.PrivacyPolicyURL;
    }

    protected override void OnCreate()
    {
        registered = TemplateSingleton.Claim(ref Instance, this);
    }

    protected override void OnEnabled()
    {
        if (!registered || started)
        {
            return;
        }

        started = true;
        if (CheckInternetStatus())
        {
            Logs("internet available load ads now");
            StartInitializationProcessOfAds();
        }
        else
        {
            Logs("internet not available show dialoge to user");
            CheckForInternetNonAvailbilityDialoge(true);
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        var network = Network;
        network.OnSdkInitializedEvent -= OnAdSdkInitialized;
        network.AppOpen.OnAdHiddenEvent -= OnAppOpenDismissedEvent;
    }

    /// <summary>The connection answer: true without a look when <see cref="checkInternetConnection"/> is off.</summary>
    public bool CheckInternetStatus()
    {
        if (!checkInternetConnection)
        {
            return true;
        }

        switch (Engine.App.Reachability)
        {
            case NetworkReachability.NotReachable:
                Logs("Not reachable");
                return false;
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                Logs("Reachable via carrier");
                return true;
            case NetworkReachability.ReachableViaLocalAreaNetwork:
                Logs("Reachable via wifi");
                return true;
            default:
                Logs("Default internet status true");
                return true;
        }
    }

    /// <summary>Writes <paramref name="log"/> to the game's log while <see cref="debugLogEnable"/> is on.</summary>
    public void Logs(string log)
    {
        if (debugLogEnable)
        {
            Engine.Log.Log(log);
        }
    }

    // ---- links -------------------------------------------------------------------------------------

    public void RateUs() => OpenLink(rateUsLink);

    public void MoreApps() => OpenLink(moreAppsLink);

    public void PrivacyPolicy() => OpenLink(PrivacyPolicyURL);

    // The links come from a settings file anyone can edit: only web and mail addresses are handed to the
    // system, anything else is refused with one line (the application's opener enforces it).
    private void OpenLink(string link) => Engine.App.OpenUrl(link);

    private static void Announce(string format) => AdImpression_AnalyticsEvent?.Invoke(format);
}
