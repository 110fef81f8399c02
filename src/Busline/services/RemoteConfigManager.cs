using Busline.Engine;

namespace Busline;

/// <summary>
/// Fetches the three remote switches once a run, at start-up, and keeps them for the rest of the run. Only
/// <see cref="showAd"/> is read: while it is false no banner, medium rectangle or app-open ad shows, and the
/// screens that gate their interstitials on it show none.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private static RemoteConfigManager? instance;
    private static bool loggedMissing;

    public bool showAd;
    public bool showCutScene;
    public bool skipSelectionScreens;

    private RemoteConfigClient? client;
    private DebugLog? log;

    /// <summary>The registered manager; it stays readable after the start-up screen is gone.</summary>
    public static RemoteConfigManager? Instance => instance;

    /// <summary>
    /// The ad switch of the registered manager. With no manager it is false, and the first such read says so
    /// in the log.
    /// </summary>
    public static bool ShowAd
    {
        get
        {
            if (instance is not null)
            {
                return instance.showAd;
            }

            if (!loggedMissing)
            {
                loggedMissing = true;
                PlatformServices.Current?.Engine.Log.Log("RemoteConfigManager: no manager exists; showAd reads false");
            }

            return false;
        }
    }

    internal static void ResetStatics()
    {
        instance = null;
        loggedMissing = false;
    }

    protected override void OnCreate()
    {
        log = Engine.Log;
        if (instance is null)
        {
            instance = this;
        }
        else
        {
            Destroy(SceneObject);
        }

        // The sequence goes on for a second manager too: its fetch still settles every subscriber.
        client = PlatformServices.Of(Engine).RemoteConfig;
        PlatformServices.Of(Engine).MainThread.Start(StartUpAsync, "Remote config start-up");
    }

    private async Task StartUpAsync()
    {
        var service = client!;
        if (service.CheckForInternetConnection())
        {
            await InitializeRemoteConfigAsync(service);
        }

        service.FetchCompleted += ApplyRemoteConfig;
        await service.FetchConfigsAsync(new userAttributes(), new appAttributes());
    }

    private static async Task InitializeRemoteConfigAsync(RemoteConfigClient service)
    {
        await service.InitializeServicesAsync();
        if (!service.IsSignedIn)
        {
            await service.SignInAnonymouslyAsync();
        }
    }

    private void ApplyRemoteConfig(ConfigResponse response)
    {
        switch (response.requestOrigin)
        {
            case ConfigOrigin.Default:
                showAd = true;
                showCutScene = true;
                skipSelectionScreens = true;
                Log("No settings loaded this session and no local cache file exists; using default values.");
                break;
            case ConfigOrigin.Cached:
                SetAdSettings();
                Log("No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Remote:
                SetAdSettings();
                Log("New settings loaded this session; update values accordingly.");
                break;
        }
    }

    private void SetAdSettings()
    {
        var config = client!.appConfig;
        showAd = config.GetBool("ShowAdsPhone", false);
        showCutScene = config.GetBool("ShowCutScene", false);
        skipSelectionScreens = config.GetBool("SkipSelectionScreens", false);
    }

    // Kept from creation: a destroyed copy still hears fetches and logs them.
    private void Log(string line) => log?.Log(line);

    /// <summary>The user attributes sent with a fetch.</summary>
    public struct userAttributes
    {
        public bool expansionFlag;
    }

    /// <summary>The app attributes sent with a fetch.</summary>
    public struct appAttributes
    {
        public int level;
        public int score;
        public string? appVersion;
    }
}
