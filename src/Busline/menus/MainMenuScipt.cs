using Busline.Engine;

namespace Busline;

/// <summary>
/// The main menu: shows the cash, starts the way into a game, opens the settings dialog and the links,
/// asks before quitting, and after a won level offers the rating dialog once per run.
/// </summary>
public sealed class MainMenuScipt : Component
{
    public SoundManager? sound;
    public SceneObject? exitDialogue;
    public SceneObject? SettingDialoge;
    public UiText? cashtext;

    /// <summary>The rating dialog, opened at start when a level has been won and the player has not rated.</summary>
    public SceneObject? RateUsDialoge;

    private static bool rateUsOffered;

    /// <summary>Whether the rating dialog has been offered in this run of the app.</summary>
    public static bool RateUsOffered => rateUsOffered;

    internal static void ResetStatics() => rateUsOffered = false;

    protected override void OnStart()
    {
        MenuButtons.ShowCash(Engine, cashtext);
        MenuAds.HideMRec();
        Engine.Audio.ListenerVolume = 1f;
        OfferRating();
    }

    protected override void OnFrame()
    {
        // Escape or the pad's B; a dialog that took the back key for its own close button keeps it.
        var input = Engine.Input;
        var back = input.BackPressed || input.GetButtonDown(GamepadButtons.B);
        if (back && !Engine.Ui.BackTaken && exitDialogue is not null)
        {
            exitDialogue.SetActive(!exitDialogue.ActiveSelf);
        }
    }

    public void PlayClicked(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        Engine.Scenes.LoadLater(BuslineGame.GarageScene);
    }

    public void SettngBtn()
    {
        sound?.ButtonClickSound();
        SettingDialoge?.SetActive(true);
    }

    public void SettingDialoge_Cancle()
    {
        sound?.ButtonClickSound();
        SettingDialoge?.SetActive(false);
    }

    public void exitButton() => exitDialogue?.SetActive(true);

    public void noButton() => exitDialogue?.SetActive(false);

    public void yesButton() => Engine.App.Quit();

    public void MoreApps(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        MenuAds.MoreApps();
    }

    public void feedBack(SceneObject? obj)
    {
        sound?.ButtonClickSound();
        MenuAds.RateUs();
    }

    public void PrivacyPolicy() => MenuAds.PrivacyPolicy();

    public void OpenOtherUrl(string url)
    {
        sound?.ButtonClickSound();
        Engine.App.OpenUrl(url);
    }

    public void buttonUnPress(SceneObject? obj) => MenuButtons.Restore(obj);

    // A player who has won a level and never rated is asked once per run, when the menu comes up.
    private void OfferRating()
    {
        if (RateUsDialoge is null || rateUsOffered)
        {
            return;
        }

        var counter = Engine.Prefs.GetInt(PrefKeys.RateUsCounter);
        if (counter >= 1)
        {
            rateUsOffered = true;
            RateUsDialoge.SetActive(true);
        }
    }
}
