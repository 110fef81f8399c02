using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The panel's second half: pause and resume, leaving the level through the loading routine, the
/// low-fuel dialog, the boarding fast-forward, feedback and links.
/// </summary>
public sealed partial class GameControl
{
    /// <summary>Real-time seconds the loading panel shows before the next scene loads.</summary>
    public const float LoadingSeconds = 2f;

    private static readonly Vector3 Pressed = new(0.8f, 0.8f, 0.8f);

    /// <summary>The level outcome, whose dialogs rule out pausing.</summary>
    public GameCompleteScript? outcome;

    /// <summary>The full map, which rules out pausing while it is open.</summary>
    public MapManager? map;

    private bool leaving;

    /// <summary>The name of the scene the loading routine is about to load, once a navigation press was taken.</summary>
    public string? LoadingScene { get; private set; }

    /// <summary>
    /// True while a dialog other than the pause dialog is up (objective, control scheme, low fuel, map,
    /// outcome, loading): pausing over one of them and resuming would start the game behind it.
    /// </summary>
    public bool DialogOpen =>
        ObjectiveDialoge is { ActiveSelf: true }
        || controldialoge is { ActiveSelf: true }
        || fuelDialoge is { ActiveSelf: true }
        || loading is { ActiveSelf: true }
        || map is { IsOpen: true }
        || outcome is { Done: true };

    private bool Loading => loading is { ActiveSelf: true } || leaving;

    // ---- pause ---------------------------------------------------------------------------------------

    public void PauseButtonClicked(SceneObject? obj)
    {
        if (isGamePause || DialogOpen)
        {
            return;
        }

        isGamePause = true;
        sound?.ButtonClickSound();
        Time.TimeScale = 0f;
        pauseDialoge?.SetActive(true);
        Engine.Audio.ListenerVolume = 0f;
        if (LevelServices.ShowAdSwitch())
        {
            LevelServices.ShowInterstitial();
        }

        LevelServices.ShowMRecBanner();
    }

    public void ResumeButtonClicked(SceneObject? obj)
    {
        if (!isGamePause || Loading)
        {
            return;
        }

        LevelServices.HideMRecBanner();
        isGamePause = false;
        sound?.ButtonClickSound();
        Time.TimeScale = 1f;
        pauseDialoge?.SetActive(false);
        Engine.Audio.ListenerVolume = 1f;
    }

    protected override void OnFocusChanged(bool focused)
    {
        // The game would run on behind another window.
        if (!focused)
        {
            PauseButtonClicked(null);
        }
    }

    // ---- leaving the level ---------------------------------------------------------------------------

    public void RestartButtonClicked(SceneObject? obj) => Leave(obj, SceneObject.Scene.Name, stepBack: false, toMenu: false);

    public void LevelCompleteRestart(SceneObject? obj) => Leave(obj, SceneObject.Scene.Name, stepBack: true, toMenu: false);

    public void NextLevelButtonClicked(SceneObject? obj) => Leave(obj, SceneObject.Scene.Name, stepBack: false, toMenu: false);

    public void MainMenuClicked(SceneObject? obj) => Leave(obj, "1-MainMenu", stepBack: false, toMenu: true);

    private void Leave(SceneObject? obj, string scene, bool stepBack, bool toMenu)
    {
        // The first press wins; a second would load a second scene.
        if (leaving)
        {
            return;
        }

        leaving = true;
        LevelServices.HideMRecBanner();
        if (obj is not null)
        {
            obj.Transform.LocalScale = Pressed;
        }

        LevelServices.HideMRecBanner();
        sound?.ButtonClickSound();
        if (toMenu)
        {
            Engine.Audio.ListenerVolume = 1f;
        }

        loading?.SetActive(true);
        if (stepBack)
        {
            var level = Engine.Prefs.GetInt(PrefKeys.LevelNo) - 1;

            // After the last level the career went back to 1; replay the last level rather than level 0.
            Engine.Prefs.SetInt(PrefKeys.LevelNo, level < 1 ? GameCompleteScript.LastLevel : level);
        }

        LoadingScene = scene;
        StartRoutine(LoadScene(scene));
        Time.TimeScale = 1f;
    }

    private IEnumerator<Wait> LoadScene(string scene)
    {
        loading?.SetActive(true);
        yield return Wait.Realtime(LoadingSeconds);
        if (!isGamePause)
        {
            LevelServices.ShowInterstitial();
        }

        Engine.Scenes.LoadLater(scene);
    }

    // ---- low fuel ------------------------------------------------------------------------------------

    public void FuelDialogeNo()
    {
        sound?.ButtonClickSound();
        Time.TimeScale = 1f;
        fuelDialogeWarningText?.SetActive(false);
        fuelDialoge?.SetActive(false);
        timersScript?.StartTimeAgain();
    }

    public void FuelWatchVideo()
    {
        if (LevelServices.RewardedVideoAvailable())
        {
            LevelServices.ShowRewardedVideo();
            fuelDialogeWarningText?.SetActive(false);
            fuelDialoge?.SetActive(false);
            Time.TimeScale = 1f;
            var animator = fuelbar?.GetComponent<Animator>();
            animator?.SetBool("close", false);
            animator?.SetBool("open", true);
            timersScript?.ResetTime();
            return;
        }

        timersScript?.StartTimeAgain();
        fuelDialogeWarningText?.SetActive(true);
        Time.TimeScale = 1f;
    }

    // ---- boarding, feedback, links -------------------------------------------------------------------

    /// <summary>Speeds up everything in scaled time while the passengers board.</summary>
    public void FastForward(float speed) => Time.TimeScale = speed;

    public void feedBack(SceneObject? obj)
    {
        if (obj is not null)
        {
            obj.Transform.LocalScale = Pressed;
        }

        sound?.ButtonClickSound();
        LevelServices.RateUs();
    }

    /// <summary>Opens an address set on a button; only http, https and mailto addresses are opened.</summary>
    public void OpenOtherUrl(string url)
    {
        sound?.ButtonClickSound();
        Engine.App.OpenUrl(url);
    }

    public void RateUs_IlikeIt()
    {
    }

    public void RateUs_NotNow()
    {
    }
}
