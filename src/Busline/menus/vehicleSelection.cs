using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The garage: browse the buses one at a time with their property panels, buy locked ones with cash, earn
/// cash with a rewarded video, and go on with an owned bus. The bus on show is stored under "vehicle".
/// </summary>
public sealed class vehicleSelection : Component
{
    /// <summary>The purchase message.</summary>
    public const string PurchaseMessage = "Congratulation! you unlocked bus succesfully.";

    /// <summary>Cash a rewarded video pays.</summary>
    public const int VideoReward = 500;

    /// <summary>The not-enough-cash message while a rewarded video is ready to watch.</summary>
    public const string CashWarningWithVideo = "Win career levels to earn more, or watch a video for +500.";

    /// <summary>The not-enough-cash message while no video is ready.</summary>
    public const string CashWarningWithoutVideo = "Win career levels to earn more.";

    public SceneObject? vehiclelock;
    public SceneObject? lockedDialoge;

    /// <summary>Parent of the bus models, one child per bus in garage order.</summary>
    public SceneObject? vehicle;
    public UiText? cashtext;
    public UiText? vehicleprice;
    public SceneObject? Buybtn;
    public SceneObject? Btn_Next;
    public SceneObject? i_Price;
    public SceneObject[] G_VehicleProp = Array.Empty<SceneObject>();
    public int[] vehicleprices = Array.Empty<int>();
    public SoundManager? sound;
    public SceneObject? cashWaringDialoge;

    /// <summary>The message of <see cref="cashWaringDialoge"/>; it offers the video only while one is ready.</summary>
    public UiText? cashWarningText;
    public SceneObject? ConratulationDialoge;
    public UiText? ConratulationDialoge_text;
    public SceneObject[] rewardedVideoBtn = Array.Empty<SceneObject>();

    /// <summary>Testing switch: every visit sets the cash to 50000. Off in the shipped garage.</summary>
    public bool isTestCash;

    private int vehiclecount;
    private bool videoButtonsShown;

    /// <summary>Index of the bus on show.</summary>
    public int VehicleCount => vehiclecount;

    private int BusCount => vehicle?.Transform.ChildCount ?? 0;

    protected override void OnStart()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(PrefKeys.Vehicle, 0);
        prefs.SetInt(PrefKeys.VehicleLock(0), 1);
        if (isTestCash)
        {
            prefs.SetInt(PrefKeys.Cash, 50000);
        }

        setcash();
        SetLock();
        Property(0)?.SetActive(true);
        ShowVideoButtonsOnceReady();
    }

    // The rewarded video is often still loading when a quick player reaches the garage: its button comes as
    // soon as the video is ready, not only when it was ready on arrival.
    protected override void OnFrame() => ShowVideoButtonsOnceReady();

    private void ShowVideoButtonsOnceReady()
    {
        if (videoButtonsShown || !MenuAds.RewardedVideoAvailable())
        {
            return;
        }

        videoButtonsShown = true;
        foreach (var button in rewardedVideoBtn)
        {
            button?.SetActive(true);
        }
    }

    public void NextVehicle(SceneObject? obj) => Step(obj, +1);

    public void PrevVehicle(SceneObject? obj) => Step(obj, -1);

    public void BuyBtn(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        var prefs = Engine.Prefs;
        var price = Price(vehiclecount);
        var cash = prefs.GetInt(PrefKeys.Cash);
        if (cash < price)
        {
            if (cashWarningText is not null)
            {
                cashWarningText.Text = MenuAds.RewardedVideoAvailable() ? CashWarningWithVideo : CashWarningWithoutVideo;
            }

            cashWaringDialoge?.SetActive(true);
            return;
        }

        prefs.SetInt(PrefKeys.Cash, cash - price);
        prefs.SetInt(PrefKeys.VehicleLock(vehiclecount), 1);
        setcash();
        SetLock();
        ConratulationDialoge?.SetActive(true);
        if (ConratulationDialoge_text is not null)
        {
            ConratulationDialoge_text.Text = PurchaseMessage;
        }
    }

    public void WatchVideo()
    {
        if (!MenuAds.RewardedVideoAvailable())
        {
            return;
        }

        MenuAds.ShowRewardedVideo();
        var prefs = Engine.Prefs;
        prefs.SetInt(PrefKeys.Cash, prefs.GetInt(PrefKeys.Cash) + VideoReward);
        setcash();
    }

    public void Play(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        MenuButtons.Shrink(obj);
        Engine.Log.Log("vehicle no : " + Engine.Prefs.GetInt(PrefKeys.Vehicle).ToString(CultureInfo.InvariantCulture));
        if (vehiclelock is not null && vehiclelock.ActiveSelf)
        {
            Locked();
        }
        else
        {
            Engine.Scenes.LoadLater(SceneObject.Scene.BuildIndex + 1);
        }

        MenuAds.ShowInterstitialIfAllowed();
    }

    public void Back(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        MenuButtons.Shrink(obj);
        Engine.Scenes.LoadLater(SceneObject.Scene.BuildIndex - 1);
    }

    public void Locked() => lockedDialoge?.SetActive(true);

    public void lockedOKBtn(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        lockedDialoge?.SetActive(false);
    }

    public void CashWarningBack()
    {
        sound?.ButtonClickSound();
        cashWaringDialoge?.SetActive(false);
    }

    public void Congrats_Ok()
    {
        sound?.ButtonClickSound();
        ConratulationDialoge?.SetActive(false);
    }

    public void ButtonReleased(SceneObject? btn) => MenuButtons.Restore(btn);

    /// <summary>Shows the stored cash.</summary>
    public void setcash() => MenuButtons.ShowCash(Engine, cashtext);

    /// <summary>Shows the buy controls or the go-on button for the bus on show.</summary>
    public void SetLock()
    {
        if (vehicle is null)
        {
            return;
        }

        var prefs = Engine.Prefs;
        for (var i = 0; i < BusCount; i++)
        {
            if (!vehicle.GetChild(i).ActiveSelf)
            {
                continue;
            }

            var owned = prefs.GetInt(PrefKeys.VehicleLock(i)) == 1;
            Buybtn?.SetActive(!owned);
            i_Price?.SetActive(!owned);
            Btn_Next?.SetActive(owned);
            vehiclelock?.SetActive(!owned);
            if (!owned && vehicleprice is not null)
            {
                vehicleprice.Text = Price(vehiclecount).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void Step(SceneObject? obj, int direction)
    {
        sound?.ButtonClickSound();
        MenuButtons.Shrink(obj);
        var count = BusCount;
        if (vehicle is null || count == 0)
        {
            return;
        }

        vehicle.GetChild(vehiclecount).SetActive(false);
        Property(vehiclecount)?.SetActive(false);
        vehiclecount += direction;
        if (vehiclecount >= count)
        {
            vehiclecount = 0;
        }
        else if (vehiclecount < 0)
        {
            vehiclecount = count - 1;
        }

        vehicle.GetChild(vehiclecount).SetActive(true);
        Engine.Prefs.SetInt(PrefKeys.Vehicle, vehiclecount);
        SetLock();
        Property(vehiclecount)?.SetActive(true);
    }

    private SceneObject? Property(int index) =>
        (uint)index < (uint)G_VehicleProp.Length ? G_VehicleProp[index] : null;

    private int Price(int index) =>
        (uint)index < (uint)vehicleprices.Length ? vehicleprices[index] : 0;
}
