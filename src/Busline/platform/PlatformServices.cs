using System.Runtime.CompilerServices;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The platform packages of one running game: settings, ad network, analytics, remote configuration,
/// review and the network probe. Each is made when first asked for, so a test that never touches ads pays
/// nothing for them. Results of the services reach the game at the end of a frame through
/// <see cref="MainThread"/>.
/// </summary>
public sealed class PlatformServices
{
    private static readonly ConditionalWeakTable<GameEngine, PlatformServices> ByEngine = new();

    private AppSettings? settings;
    private AdNetwork? ads;
    private AnalyticsClient? analytics;
    private RemoteConfigClient? remoteConfig;
    private ReviewClient? review;
    private double nextProbeAt;

    private PlatformServices(GameEngine engine)
    {
        Engine = engine;
        MainThread = new MainThreadQueue(engine.Log) { RethrowExceptions = engine.Options.RethrowHookExceptions };
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>The services of the game whose statics are live: set when the game is put into an engine.</summary>
    public static PlatformServices? Current { get; private set; }

    public GameEngine Engine { get; }

    public MainThreadQueue MainThread { get; }

    /// <summary>
    /// Reads the machine's real network state for <see cref="AppServices.Reachability"/>, about once a second.
    /// Null (tests) leaves the reachability to whoever sets it.
    /// </summary>
    public Func<NetworkReachability>? NetworkProbe { get; set; }

    public AppSettings Settings => settings ??= AppSettings.Load(Engine.App.DataDirectory, Engine.Log);

    /// <summary>Puts <paramref name="changed"/> in the place of the settings and writes them to the settings file.</summary>
    /// <returns>False when the file could not be written (logged); the change holds for this run anyway.</returns>
    public bool ReplaceSettings(AppSettings changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        settings = changed;
        return changed.Save(Engine.App.DataDirectory, Engine.Log);
    }

    public AdNetwork Ads => ads ??= new AdNetwork(this);

    public AnalyticsClient Analytics => analytics ??= new AnalyticsClient(this);

    public RemoteConfigClient RemoteConfig => remoteConfig ??= new RemoteConfigClient(this);

    public ReviewClient Review => review ??= new ReviewClient(this);

    /// <summary>The analytics client if it has been made, without making it.</summary>
    public AnalyticsClient? AnalyticsIfStarted => analytics;

    /// <summary>The services of <paramref name="engine"/>, made on first use.</summary>
    public static PlatformServices Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return ByEngine.GetValue(engine, static e => new PlatformServices(e));
    }

    /// <summary>Makes <paramref name="engine"/>'s services the ones the game's statics reach.</summary>
    public static PlatformServices Install(GameEngine engine)
    {
        Current = Of(engine);
        return Current;
    }

    internal static void ResetStatics() => Current = null;

    private void OnFrameEnded()
    {
        if (NetworkProbe is { } probe && Engine.Time.RealTime >= nextProbeAt)
        {
            nextProbeAt = Engine.Time.RealTime + 1.0;
            Engine.App.Reachability = probe();
        }

        MainThread.RunPending();
        ads?.Update();
    }
}
