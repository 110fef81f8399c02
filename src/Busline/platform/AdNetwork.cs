using Busline.Engine;

namespace Busline;

/// <summary>
/// The game's ad network: a mediation network that serves the game's own house ads, with no network
/// traffic. From the game's side it behaves like a real mediation SDK: a key, an initialisation that reports
/// back after a moment, banners and a medium rectangle at the nine anchors, and interstitial, rewarded and
/// app-open ads that go load → ready → show → hidden. Loads take <see cref="LoadSeconds"/> of real time and
/// fill at <see cref="FillRate"/>; a seed makes every choice repeatable. Every event reaches the game on the
/// game thread between frames.
/// </summary>
/// <remarks>
/// Full-screen ads are drawn over the whole window and take the input focus from the game while they are up:
/// the game hears a focus loss when one opens and a gain when it closes.
/// </remarks>
public sealed class AdNetwork
{
    /// <summary>Name the network reports for the ads it serves.</summary>
    public const string NetworkName = "Busline House Ads";

    /// <summary>Real seconds from the initialise call to the initialised event.</summary>
    public const float InitializeSeconds = 0.5f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public const float InterstitialLockSeconds = 3f;

    /// <summary>Seconds a rewarded video plays before it grants its reward and can be closed.</summary>
    public const float RewardedPlaySeconds = 5f;

    /// <summary>Seconds before an app-open ad can be closed.</summary>
    public const float AppOpenLockSeconds = 2f;

    private readonly PlatformServices platform;
    private readonly Dictionary<string, AdUnit> units = new(StringComparer.Ordinal);
    private readonly List<AdUnit> unitOrder = new();
    private readonly List<AdUnit> loading = new();
    private readonly Queue<Action> events = new();
    private readonly Queue<(AdUnit Unit, string? Placement)> showQueue = new();
    private readonly Random random;
    private string sdkKey = string.Empty;
    private double initializedAt = double.NaN;
    private bool warnedKey;

    // True from the first full-screen ad that took the focus until the last one in a row has closed.
    private bool holdingFocus;
    private AdNetworkView? view;

    internal AdNetwork(PlatformServices platform)
    {
        this.platform = platform;
        var settings = platform.Settings;
        FillRate = settings.adNetworkFillRate;
        LoadSeconds = settings.adNetworkLoadSeconds;
        random = new Random(settings.adNetworkSeed);
    }

    /// <summary>Raised once the network has initialised, after each initialise call that found a valid key.</summary>
    public event Action<AdNetworkSdkConfiguration>? OnSdkInitializedEvent;

    public AdFormatEvents Banner { get; } = new();

    public AdFormatEvents MRec { get; } = new();

    public AdFormatEvents Interstitial { get; } = new();

    public AdFormatEvents Rewarded { get; } = new();

    public AdFormatEvents AppOpen { get; } = new();

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; set; }

    /// <summary>Real seconds a load takes (each load varies by up to a quarter either way).</summary>
    public float LoadSeconds { get; set; }

    /// <summary>Whether the network reported itself initialised.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The ad units the game has used, in the order it first named them.</summary>
    public IReadOnlyList<AdUnit> Units => unitOrder;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>True while the debugger panel is open.</summary>
    public bool DebuggerOpen { get; private set; }

    /// <summary>How many full-screen ads have been shown in this run.</summary>
    public int FullScreenShown { get; private set; }

    internal GameEngine Engine => platform.Engine;

    private double Now => platform.Engine.Time.RealTime;

    /// <summary>The unit of an id, if the game has named it.</summary>
    public AdUnit? Unit(string id) => units.GetValueOrDefault(id);

    // ---- set-up ------------------------------------------------------------------------------------

    /// <summary>Gives the network the game's key.</summary>
    public void SetSdkKey(string key) => sdkKey = key ?? string.Empty;

    /// <summary>
    /// Starts the network. With a valid key it reports <see cref="OnSdkInitializedEvent"/> after
    /// <see cref="InitializeSeconds"/>; without one it stays off and says so once.
    /// </summary>
    public void InitializeSdk()
    {
        if (!IsValidKey(sdkKey))
        {
            if (!warnedKey)
            {
                warnedKey = true;
                Engine.Log.Log("AdNetwork: the SDK key is missing or malformed; the network stays off");
            }

            return;
        }

        if (double.IsNaN(initializedAt))
        {
            initializedAt = Now + InitializeSeconds;
        }
        else if (IsInitialized)
        {
            // Asking again after the start reports again, as the network does.
            Raise(() => OnSdkInitializedEvent?.Invoke(Configuration()));
        }
    }

    /// <summary>A key is letters, digits and hyphens, and not empty.</summary>
    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Opens the debugger panel listing every ad unit with its state.</summary>
    public void ShowMediationDebugger()
    {
        DebuggerOpen = true;
        View.ShowDebugger(true);
    }

    /// <summary>Closes the debugger panel.</summary>
    public void HideMediationDebugger()
    {
        DebuggerOpen = false;
        view?.ShowDebugger(false);
    }

    // ---- banners and the medium rectangle ----------------------------------------------------------

    /// <summary>Creates a banner at a position and starts loading it; it shows once asked to.</summary>
    public void CreateBanner(string id, AdViewPosition position) => CreateView(id, AdFormat.Banner, position);

    public void SetBannerExtraParameter(string id, string key, string value)
    {
        if (Unit(id) is { } unit && key == "adaptive_banner")
        {
            unit.Adaptive = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
        }
    }

    public void SetBannerBackgroundColor(string id, Color color)
    {
        if (Unit(id) is { } unit)
        {
            unit.Background = color;
        }
    }

    /// <summary>Shows a banner: now if it is loaded, else as soon as it loads.</summary>
    public void ShowBanner(string id) => SetVisible(id, AdFormat.Banner, true);

    public void HideBanner(string id) => SetVisible(id, AdFormat.Banner, false);

    /// <summary>Creates the medium rectangle at a position and starts loading it.</summary>
    public void CreateMRec(string id, AdViewPosition position) => CreateView(id, AdFormat.MRec, position);

    public void ShowMRec(string id) => SetVisible(id, AdFormat.MRec, true);

    public void HideMRec(string id) => SetVisible(id, AdFormat.MRec, false);

    // ---- full-screen ads ---------------------------------------------------------------------------

    public void LoadInterstitial(string id) => Load(id, AdFormat.Interstitial);

    public bool IsInterstitialReady(string id) => IsReady(id, AdFormat.Interstitial);

    public void ShowInterstitial(string id) => Show(id, AdFormat.Interstitial, null);

    public void LoadRewardedAd(string id) => Load(id, AdFormat.Rewarded);

    public bool IsRewardedAdReady(string id) => IsReady(id, AdFormat.Rewarded);

    public void ShowRewardedAd(string id, string? placement) => Show(id, AdFormat.Rewarded, placement);

    public void LoadAppOpenAd(string id) => Load(id, AdFormat.AppOpen);

    public bool IsAppOpenAdReady(string id) => IsReady(id, AdFormat.AppOpen);

    public void ShowAppOpenAd(string id) => Show(id, AdFormat.AppOpen, null);

    /// <summary>Closes the full-screen ad on screen, if its close button is available yet.</summary>
    /// <returns>True when an ad was closed.</returns>
    public bool CloseFullScreen()
    {
        if (Showing is not { } ad || !ad.CanClose(Now))
        {
            return false;
        }

        Showing = null;
        view?.HideFullScreen();
        ad.Unit.State = AdUnitState.Idle;
        ad.Unit.Creative = null;
        var info = ad.Info;
        Raise(() => Events(ad.Unit.Format).Hidden(ad.Unit.Id, info));
        if (showQueue.Count == 0 && holdingFocus)
        {
            holdingFocus = false;
            Engine.App.SetFocus(true);
        }

        return true;
    }

    /// <summary>The player pressed the ad's call to action.</summary>
    public void ClickFullScreen()
    {
        if (Showing is { } ad)
        {
            var info = ad.Info;
            Raise(() => Events(ad.Unit.Format).Clicked(ad.Unit.Id, info));
        }
    }

    /// <summary>The player pressed a banner or the rectangle.</summary>
    public void ClickView(AdUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Creative is { } creative)
        {
            var info = Info(unit, null, creative);
            Raise(() => Events(unit.Format).Clicked(unit.Id, info));
        }
    }

    // ---- frame end ---------------------------------------------------------------------------------

    /// <summary>Settles due loads, presents asked-for ads, raises the events. Runs between frames.</summary>
    internal void Update()
    {
        var now = Now;
        if (!IsInitialized && !double.IsNaN(initializedAt) && now >= initializedAt)
        {
            IsInitialized = true;
            Engine.Log.Log("AdNetwork: initialised");
            Raise(() => OnSdkInitializedEvent?.Invoke(Configuration()));
        }

        for (var i = 0; i < loading.Count; i++)
        {
            var unit = loading[i];
            if (now >= unit.LoadDoneAt)
            {
                loading.RemoveAt(i--);
                Settle(unit);
            }
        }

        if (Showing is null && showQueue.Count > 0)
        {
            var (unit, placement) = showQueue.Dequeue();
            Present(unit, placement);
        }

        if (Showing is { } ad && ad.Unit.Format == AdFormat.Rewarded && !ad.Rewarded && now >= ad.RewardAt)
        {
            Reward(ad);
        }

        // Events raised by this frame's handlers wait for the next frame's end, like any other.
        var count = events.Count;
        for (var i = 0; i < count; i++)
        {
            var raise = events.Dequeue();
            try
            {
                raise();
            }
            catch (Exception e) when (!Engine.Options.RethrowHookExceptions)
            {
                Engine.Log.Error($"{e.GetType().Name} in an ad network event handler: {e.Message}\n{e.StackTrace}");
            }
        }

        if (view is not null || AnyViewVisible())
        {
            View.Refresh(now);
        }
    }

    // ---- inner workings ----------------------------------------------------------------------------

    // PERF: in a method of its own, so the closure over the ad is made only when a reward is due and not on
    // every frame's pass through Update.
    private void Reward(FullScreenAd ad)
    {
        ad.Rewarded = true;
        var info = ad.Info;
        Raise(() => Rewarded.ReceivedReward(ad.Unit.Id, new AdReward("reward", 1), info));
    }

    private AdNetworkView View => view ??= new AdNetworkView(this);

    private AdNetworkSdkConfiguration Configuration() => new(true, "ZZ");

    private AdFormatEvents Events(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.MRec => MRec,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => AppOpen,
    };

    private void Raise(Action raise) => events.Enqueue(raise);

    private AdUnit GetUnit(string id, AdFormat format)
    {
        if (units.TryGetValue(id, out var unit))
        {
            return unit;
        }

        unit = new AdUnit(id, format);
        units.Add(id, unit);
        unitOrder.Add(unit);
        return unit;
    }

    private void CreateView(string id, AdFormat format, AdViewPosition position)
    {
        if (string.IsNullOrEmpty(id))
        {
            Engine.Log.Log($"AdNetwork: cannot create a {format} without an ad unit id");
            return;
        }

        var unit = GetUnit(id, format);
        unit.Position = position;
        Load(id, format);
    }

    private void SetVisible(string id, AdFormat format, bool visible)
    {
        if (Unit(id) is { } unit && unit.Format == format)
        {
            unit.WantVisible = visible;
            if (visible && unit.State == AdUnitState.Ready && unit.Creative is { } creative)
            {
                var info = Info(unit, null, creative);
                Raise(() => Events(format).Displayed(id, info));
            }

            return;
        }

        if (visible)
        {
            Engine.Log.Log($"AdNetwork: no {format} '{id}' was created; nothing to show");
        }
    }

    private void Load(string id, AdFormat format)
    {
        if (string.IsNullOrEmpty(id))
        {
            Raise(() => Events(format).LoadFailed(id ?? string.Empty, new AdNetworkError(AdNetworkErrorCode.InvalidAdUnitId, "The ad unit id is empty.")));
            return;
        }

        var unit = GetUnit(id, format);
        if (unit.State != AdUnitState.Idle)
        {
            // Loading, loaded or on screen already: a second load changes nothing.
            return;
        }

        if (!IsInitialized)
        {
            unit.LastError = AdNetworkErrorCode.NotInitialized;
            Raise(() => Events(format).LoadFailed(id, new AdNetworkError(AdNetworkErrorCode.NotInitialized, "The ad network has not initialised yet.")));
            return;
        }

        unit.State = AdUnitState.Loading;
        unit.LoadDoneAt = Now + (LoadSeconds * (0.75 + (random.NextDouble() * 0.5)));
        loading.Add(unit);
    }

    private void Settle(AdUnit unit)
    {
        var fills = random.NextDouble() < FillRate;
        if (Engine.App.Reachability == NetworkReachability.NotReachable)
        {
            Fail(unit, new AdNetworkError(AdNetworkErrorCode.NoNetwork, "No network connection."));
            return;
        }

        if (!fills)
        {
            Fail(unit, new AdNetworkError(AdNetworkErrorCode.NoFill, "No ad to show for this unit right now."));
            return;
        }

        var creative = HouseAdCatalog.Pick(random, unit.Format, Math.Clamp(Engine.Prefs.GetInt("levelno"), 1, LevelRoutes.LevelCount));
        unit.State = AdUnitState.Ready;
        unit.Creative = creative;
        unit.LastError = null;
        var info = Info(unit, null, creative);
        Events(unit.Format).Loaded(unit.Id, info);
        if (unit.WantVisible)
        {
            Events(unit.Format).Displayed(unit.Id, info);
        }
    }

    private void Fail(AdUnit unit, AdNetworkError error)
    {
        unit.State = AdUnitState.Idle;
        unit.LastError = error.Code;
        Events(unit.Format).LoadFailed(unit.Id, error);
    }

    private bool IsReady(string id, AdFormat format) =>
        Unit(id) is { } unit && unit.Format == format && unit.State == AdUnitState.Ready;

    private void Show(string id, AdFormat format, string? placement)
    {
        var unit = Unit(id);
        if (unit is null || unit.Format != format || unit.State != AdUnitState.Ready || unit.Creative is not { } creative)
        {
            var info = new AdInfo(id ?? string.Empty, format, placement, string.Empty, 0);
            Raise(() => Events(format).DisplayFailed(id ?? string.Empty, new AdNetworkError(AdNetworkErrorCode.AdNotReady, "The ad is not loaded."), info));
            return;
        }

        // Taken now, so it is no longer ready to anyone who asks before it is on screen.
        unit.State = AdUnitState.Showing;
        showQueue.Enqueue((unit, placement));
    }

    private void Present(AdUnit unit, string? placement)
    {
        var now = Now;
        var lockSeconds = unit.Format switch
        {
            AdFormat.Rewarded => RewardedPlaySeconds,
            AdFormat.AppOpen => AppOpenLockSeconds,
            _ => InterstitialLockSeconds,
        };

        var info = Info(unit, placement, unit.Creative!);
        var tookFocus = !holdingFocus && Engine.App.HasFocus;
        Showing = new FullScreenAd(unit, info, now, now + lockSeconds, now + RewardedPlaySeconds, tookFocus);
        FullScreenShown++;
        View.ShowFullScreen(Showing);
        Events(unit.Format).Displayed(unit.Id, info);
        Events(unit.Format).RevenuePaid(unit.Id, info);
        if (tookFocus)
        {
            holdingFocus = true;
            Engine.App.SetFocus(false);
        }
    }

    private static AdInfo Info(AdUnit unit, string? placement, HouseAd creative) =>
        new(unit.Id, unit.Format, placement, creative.Id, unit.Format switch
        {
            AdFormat.Rewarded => 0.012,
            AdFormat.Interstitial or AdFormat.AppOpen => 0.008,
            _ => 0.0005,
        });

    private bool AnyViewVisible()
    {
        for (var i = 0; i < unitOrder.Count; i++)
        {
            if (unitOrder[i].OnScreen)
            {
                return true;
            }
        }

        return false;
    }
}
