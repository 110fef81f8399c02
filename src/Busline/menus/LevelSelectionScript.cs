using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The level selection of career mode: one button per level with a lock overlay on the levels not yet
/// unlocked, the current level marked and pulsing, and the level scene loaded behind a short loading bar.
/// The level to play is handed over in the stored "levelno".
/// </summary>
public sealed class LevelSelectionScript : Component
{
    /// <summary>Tween id of the current level's pulse.</summary>
    public const string PulseId = "currentLevel_Scaling";

    /// <summary>Seconds between two steps of the loading bar.</summary>
    public const float LoadingStep = 0.05f;

    /// <summary>Parent of the level buttons: child n−1 is the button of level n.</summary>
    public SceneObject? levels;
    public SceneObject[] levelsLock = Array.Empty<SceneObject>();
    public SoundManager? sound;
    public SceneObject? lockDialog;
    public SceneObject? loading;
    public UiImage? loadingbar;

    /// <summary>Look of the current level's button and of the others.</summary>
    public MenuSprite i_NewLevel;
    public MenuSprite i_PrevImage_Ref;
    public UiText? cashtext;

    private int LevelCount => levels?.Transform.ChildCount ?? 0;

    protected override void OnStart()
    {
        MenuAds.HideMRec();
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(PrefKeys.LevelNo))
        {
            prefs.SetInt(PrefKeys.LevelNo, 1);
        }

        Engine.Log.Log("current level unlocked is " + Number(prefs.GetInt(PrefKeys.LevelNo)));
        MenuButtons.ShowCash(Engine, cashtext);
        SetLock();
        Animate_NewLevel();
        MenuAds.ShowInterstitialIfAllowed();
    }

    public void LevelSelect(int levelnum)
    {
        sound?.ButtonClickSound();
        Engine.Prefs.SetInt(PrefKeys.LevelNo, levelnum);
        Btn_Back();
        Animate_NewLevel();
    }

    public void LockClicked()
    {
        sound?.ButtonClickSound();
        lockDialog?.SetActive(true);
    }

    public void LockDialogeOkBtn(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        MenuButtons.Shrink(obj);
        lockDialog?.SetActive(false);
    }

    public void StartClicked(SceneObject? obj)
    {
        MenuAds.ShowMRec();
        sound?.ButtonClickSound();
        loading?.SetActive(true);
        if (loadingbar is not null)
        {
            loadingbar.FillAmount = 0f;
        }

        MenuButtons.Shrink(obj);
        MenuAds.ShowMRec();
        StartRoutine(loadlevel());
    }

    public void BackClicked(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        MenuButtons.Shrink(obj);
        Engine.Scenes.Load(SceneObject.Scene.BuildIndex - 1);
    }

    /// <summary>Stops the pulse and gives every level button its normal look and scale. Unlocks nothing:
    /// levels stay locked until they are earned.</summary>
    public void Btn_Back()
    {
        Tweens.Kill(Engine, PulseId);
        for (var n = 1; n <= LevelCount; n++)
        {
            var button = levels!.GetChild(n - 1);
            i_PrevImage_Ref.ApplyTo(button.GetComponent<UiImage>());
            button.Transform.LocalScale = Vector3.One;
        }
    }

    public void ButtonReleased(SceneObject? obj) => MenuButtons.Restore(obj);

    public void OpenOtherUrl(string url)
    {
        sound?.ButtonClickSound();
        Engine.App.OpenUrl(url);
    }

    /// <summary>With a rewarded video available, shows it and unlocks the level at once, as the game's other
    /// video rewards are granted; without one nothing happens.</summary>
    public void WatchVideoToUnlock(int levelnum)
    {
        StartRoutine(UnlockAfterVideo(levelnum));
    }

    /// <summary>Shows a lock overlay over every level whose unlock key is not 1; level 1 is always unlocked.</summary>
    public void SetLock()
    {
        var count = LevelCount;
        Engine.Log.Log("setlock is called" + Number(count));
        var prefs = Engine.Prefs;
        prefs.SetInt(PrefKeys.UnlockLevel(1), 1);
        for (var n = 1; n <= count && n <= levelsLock.Length; n++)
        {
            levelsLock[n - 1]?.SetActive(prefs.GetInt(PrefKeys.UnlockLevel(n)) != 1);
        }
    }

    /// <summary>Gives the stored level's button the current-level look and starts its pulse.</summary>
    public void Animate_NewLevel()
    {
        var index = Engine.Prefs.GetInt(PrefKeys.LevelNo) - 1;
        if (levels is null || (uint)index >= (uint)LevelCount)
        {
            return;
        }

        var button = levels.GetChild(index);
        i_NewLevel.ApplyTo(button.GetComponent<UiImage>());
        Tweens.ScaleLoop(button.Transform, 1.1f, 0.35f, PulseId);
    }

    private IEnumerator<Wait> UnlockAfterVideo(int levelnum)
    {
        yield return Wait.Scaled(0.1f);
        if (levelnum < 1 || levelnum > LevelCount || !MenuAds.RewardedVideoAvailable())
        {
            yield break;
        }

        MenuAds.ShowRewardedVideo();
        Engine.Prefs.SetInt(PrefKeys.UnlockLevel(levelnum), 1);
        Engine.Log.Log("level " + Number(levelnum) + " unlocked by a video");

        // The overlays are otherwise built only when the screen opens.
        SetLock();
    }

    private IEnumerator<Wait> loadlevel()
    {
        while (true)
        {
            yield return Wait.Scaled(LoadingStep);
            if (loadingbar is null || loadingbar.FillAmount == 1f)
            {
                break;
            }

            loadingbar.FillAmount += 0.05f;
        }

        StopAllRoutines();
        Engine.Scenes.Load(SceneObject.Scene.BuildIndex + 1);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
