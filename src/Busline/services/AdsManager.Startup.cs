using Busline.Engine;

namespace Busline;

// Start-up: the network's initialisation, the timed creation of the ads, the move to the main menu, the
// no-internet dialog and the app-open ad on coming back.
public sealed partial class AdsManager
{
    private static readonly Color Connected = new(0f, 1f, 0f, 1f);
    private static readonly Color Disconnected = new(1f, 0f, 0f, 1f);

    /// <summary>The no-internet dialog's retry control: <paramref name="connected"/> is its status indicator.</summary>
    public void RecheckInternetConnection(SceneObject connected)
    {
        if (!CheckInternetStatus())
        {
            return;
        }

        if (!Network.IsInitialized)
        {
            StartInitializationProcessOfAds();
        }

        SetIndicator(connected, Connected, false, "CONNECTED");
        StartRoutine(internetDialogeDisable(connected));
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!registered)
        {
            return;
        }

        Logs("application focus status : " + (focused ? "True" : "False"));
        if (!focused)
        {
            didBecomeUnfocused = true;
            timeAppBecameUnfocused = Time.RealTime;
            return;
        }

        if (didBecomeUnfocused)
        {
            // Whole seconds, the fraction dropped; the small allowance keeps the clock's sums of frame times
            // (31 s of them can add up to 30.999999) from losing a second.
            var away = (long)(Time.RealTime - timeAppBecameUnfocused + 1e-6);
            Logs("span : " + away.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (away > AppOpenAwaySeconds)
            {
                ShowAppOpenAd();
            }
        }

        StartRoutine(CheckForInternetNonAvailbilityDialoge_WithDelay(1f));
    }

    private void StartInitializationProcessOfAds()
    {
        SetBannerImageSize();
        InitAds();
        if (!IsCallPending(nameof(LoadNextScene)))
        {
            CallLater(nameof(LoadNextScene), sceneLoadDelayTime);
        }
    }

    private void InitAds()
    {
        Logs("InitAdNetwork At Adsmanager");
        var network = Network;

        // Subscribed afresh on every run of the set-up, but never twice: a handler attached twice would
        // create every ad twice when the network reports.
        network.OnSdkInitializedEvent -= OnAdSdkInitialized;
        network.OnSdkInitializedEvent += OnAdSdkInitialized;
        network.SetSdkKey(adnet_SDK_key);
        network.InitializeSdk();
    }

    private void OnAdSdkInitialized(AdNetworkSdkConfiguration configuration)
    {
        if (isTestingAds)
        {
            Network.ShowMediationDebugger();
        }

        LoadAppOpenAd();
        StartRoutine(initallAds());
    }

    private IEnumerator<Wait> initallAds()
    {
        yield return Wait.Realtime(2f);
        Initialize_Banner();
        yield return Wait.Realtime(1f);
        InitializeMRecAds();
        yield return Wait.Realtime(1f);
        StartRoutine(Request_Interstitial());
        yield return Wait.Realtime(2f);
        ShowAppOpenAd();
        yield return Wait.Realtime(2f);
        RequestRewardedVideo();
    }

    private void CheckForInternetNonAvailbilityDialoge(bool isActive)
    {
        internetStatusDialoge?.SetActive(isActive);
        if (!isActive && !Network.IsInitialized)
        {
            Logs("sdk not initialized");
            StartInitializationProcessOfAds();
        }
    }

    private IEnumerator<Wait> CheckForInternetNonAvailbilityDialoge_WithDelay(float delay)
    {
        yield return Wait.Scaled(delay);
        CheckForInternetNonAvailbilityDialoge(!CheckInternetStatus());
        yield return Wait.Scaled(3f);
        CheckForInternetNonAvailbilityDialoge(!CheckInternetStatus());
    }

    private IEnumerator<Wait> internetDialogeDisable(SceneObject obj)
    {
        yield return Wait.Realtime(1f);
        CheckForInternetNonAvailbilityDialoge(false);
        SetIndicator(obj, Disconnected, true, "NOT CONNECTED!");
    }

    private static void SetIndicator(SceneObject? indicator, Color color, bool disconnectedMark, string text)
    {
        if (indicator is null)
        {
            return;
        }

        if (indicator.GetComponent<UiImage>() is { } image)
        {
            image.Color = color;
        }

        if (indicator.Transform.ChildCount > 0)
        {
            indicator.GetChild(0).SetActive(disconnectedMark);
        }

        if (indicator.Transform.ChildCount > 1 && indicator.GetChild(1).GetComponent<UiText>() is { } label)
        {
            label.Color = color;
            label.Text = text;
        }
    }

    private void LoadNextScene()
    {
        if (Engine.Scenes.Active.BuildIndex == BuslineGame.StartupScene)
        {
            Engine.Scenes.LoadLater(BuslineGame.MainMenuScene);
        }
    }

    private void SetBannerImageSize()
    {
        if (!isShowBanner_mRec_BG)
        {
            return;
        }

        SetSize(bannerBack, GetBannerSize(320), GetBannerSize(40));
        SetSize(mRecBack, GetBannerSize(250), GetBannerSize(250));
    }

    private void SetSize(SceneObject? obj, float width, float height)
    {
        if (obj?.GetComponent<UiElement>() is { } element)
        {
            // The size is in screen pixels; the canvas lays out in reference pixels.
            var scale = element.Canvas?.ScaleFactor ?? 1f;
            element.SizeDelta = new System.Numerics.Vector2(width, height) / Math.Max(0.01f, scale);
        }
    }

    /// <summary>Density-independent units to pixels: dpi × size / 160, rounded half to even.</summary>
    private float GetBannerSize(int size) => MathF.Round(Engine.App.Dpi * size / 160f, MidpointRounding.ToEven);
}
