using Busline.Engine;

namespace Busline;

/// <summary>
/// The game's one gateway to the analytics service: checks at start-up that the service can run, switches
/// collection on, and reports level starts, completions and ad impressions. Lives on the start-up screen
/// and survives scene loads.
/// </summary>
/// <remarks>
/// Escape is the screens' back key (pause in the level, the exit dialog in the main menu, Back elsewhere), so
/// this manager does not quit the game on it: one key press must never throw a run away.
/// </remarks>
public sealed class AnalyticsManager : Component
{
    private static AnalyticsManager? instance;
    private static bool loggedMissing;

    private bool checkedDependencies;

    /// <summary>
    /// The registered manager. Null when there is none, and the first such read says so in the log; callers
    /// use <c>AnalyticsManager.Instance?.…</c>.
    /// </summary>
    public static AnalyticsManager? Instance
    {
        get
        {
            if (instance is { IsDestroyed: true })
            {
                instance = null;
            }

            if (instance is null && !loggedMissing)
            {
                loggedMissing = true;
                PlatformServices.Current?.Engine.Log.Log("AnalyticsManager: no manager exists; events are not reported");
            }

            return instance;
        }
    }

    private AnalyticsClient Client => PlatformServices.Of(Engine).Analytics;

    internal static void ResetStatics()
    {
        instance = null;
        loggedMissing = false;
    }

    public void AnalyticsLevelStart(string Mode, int levelnum)
    {
        Engine.Log.Log("Logging a level up event.");
        Client.LogEvent(
            AnalyticsEventNames.LevelStart,
            AnalyticsParameter.Of(AnalyticsEventNames.ParameterLevelName, Mode),
            AnalyticsParameter.Of(AnalyticsEventNames.ParameterLevel, (long)levelnum));
    }

    public void AnalyticsLevelComplete(string Mode, int levelnum)
    {
        Engine.Log.Log("Logging a level up event.");
        Client.LogEvent(
            AnalyticsEventNames.LevelUp,
            AnalyticsParameter.Of(AnalyticsEventNames.ParameterLevelName, Mode),
            AnalyticsParameter.Of(AnalyticsEventNames.ParameterLevel, (long)levelnum));
    }

    public void SendAdImpression(string AdType) =>
        Client.LogEvent(AnalyticsEventNames.AdImpression, AnalyticsParameter.Of(AnalyticsEventNames.ParameterAdFormat, AdType));

    public void AnalyticsLevelFail(int levelnum)
    {
        Engine.Log.Log("Logging a level up event.");
        Client.LogEvent(AnalyticsEventNames.LevelEnd, AnalyticsParameter.Of(AnalyticsEventNames.ParameterLevel, (long)levelnum));
    }

    public void AnalyticsSessionStart()
    {
        Engine.Log.Log("Logging a level up event.");
        Client.LogEvent(AnalyticsEventNames.AppOpen);
    }

    public void AnalyticsScore(float score)
    {
        Engine.Log.Log("Logging a post-score event.");
        Client.LogEvent(AnalyticsEventNames.PostScore, AnalyticsEventNames.ParameterScore, score);
    }

    public void AnalyticsProgress()
    {
        Engine.Log.Log("Logging a progress event.");
        Client.LogEvent("progress", "percent", 0.4);
    }

    public void ResetAnalyticsData()
    {
        Engine.Log.Log("Reset analytics data.");
        Client.ResetAnalyticsData();
    }

    public void DebugLog(string s) => Engine.Log.Log(s);

    protected override void OnCreate() => TemplateSingleton.Claim(ref instance, this);

    protected override void OnEnabled()
    {
        AdsManager.AdImpression_AnalyticsEvent -= SendAdImpression;
        AdsManager.AdImpression_AnalyticsEvent += SendAdImpression;
        if (!checkedDependencies && instance == this)
        {
            checkedDependencies = true;
            PlatformServices.Of(Engine).MainThread.Start(CheckDependenciesAsync, "Analytics dependency check");
        }
    }

    protected override void OnDisabled() => AdsManager.AdImpression_AnalyticsEvent -= SendAdImpression;

    private async Task CheckDependenciesAsync()
    {
        var client = Client;
        var log = Engine.Log;
        var status = await client.CheckAndFixDependenciesAsync();
        if (status == AnalyticsDependencyStatus.Available)
        {
            log.Log("Enabling data collection.");
            client.SetAnalyticsCollectionEnabled(true);
            log.Log("Set user properties.");
        }
        else
        {
            log.Error("Could not resolve all Analytics dependencies: " + status);
        }
    }
}
