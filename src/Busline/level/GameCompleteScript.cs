using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Ends a run. The first outcome is final: a win pays, advances the career and may ask for a review; a
/// loss shows the failure with the reason its caller wrote. Both freeze the game.
/// </summary>
public sealed class GameCompleteScript : Component
{
    /// <summary>Cash paid for a completed level.</summary>
    public const int LevelReward = 11000;

    /// <summary>The last career level; completing it sends the career back to level 1.</summary>
    public const int LastLevel = 10;

    public SceneObject? LevelCompDialog;
    public SceneObject? LevelFailDialog;
    public SoundManager? sound;

    /// <summary>The cash total shown in the level-complete dialog.</summary>
    public UiText? TotalCash;

    /// <summary>The cash label at the top of the level, which shows the new total once the reward is paid.</summary>
    public UiText? HudCash;

    private bool done;

    /// <summary>An outcome has been shown.</summary>
    public bool Done => done;

    protected override void OnStart()
    {
        done = false;
        if (!Engine.Prefs.HasKey(PrefKeys.RateUsCounter))
        {
            Engine.Prefs.SetInt(PrefKeys.RateUsCounter, 0);
        }
    }

    /// <summary>Wins the run.</summary>
    public void LevelComplete()
    {
        if (done)
        {
            return;
        }

        var prefs = Engine.Prefs;
        LevelServices.ShowMRecBanner();
        var played = prefs.GetInt(PrefKeys.LevelNo);
        LevelServices.ReportLevelComplete("Career_Mode", played);
        done = true;
        Constants.LevelOver = true;

        prefs.SetInt(PrefKeys.Cash, prefs.GetInt(PrefKeys.Cash) + LevelReward);
        var cash = prefs.GetInt(PrefKeys.Cash).ToString(CultureInfo.InvariantCulture);
        if (TotalCash is not null)
        {
            TotalCash.Text = cash;
        }

        if (HudCash is not null)
        {
            HudCash.Text = cash;
        }

        LevelCompDialog?.SetActive(true);
        if (played != LastLevel)
        {
            prefs.SetInt(PrefKeys.LevelNo, played + 1);
            prefs.SetInt(PrefKeys.UnlockLevel(played + 1), 1);
        }
        else
        {
            prefs.SetInt(PrefKeys.LevelNo, 1);
        }

        sound?.pauseSounds(false);
        Time.TimeScale = 0f;

        var counter = prefs.GetInt(PrefKeys.RateUsCounter);
        if (counter != -1)
        {
            counter++;
            prefs.SetInt(PrefKeys.RateUsCounter, counter);
            if (counter % 2 == 1)
            {
                LevelServices.RequestReview();
            }
        }

        LevelServices.ShowMRecBanner();
    }

    /// <summary>Loses the run; the caller has written the reason line.</summary>
    public void LevelFail()
    {
        if (done)
        {
            return;
        }

        LevelFailDialog?.SetActive(true);
        LevelServices.ShowMRecBanner();
        Time.TimeScale = 0f;
        done = true;
        sound?.pauseSounds(false);
        LevelServices.ShowMRecBanner();
    }

    /// <summary>Loses the run like <see cref="LevelFail"/>, with one banner request.</summary>
    public void TimeUp()
    {
        if (done)
        {
            return;
        }

        LevelFailDialog?.SetActive(true);
        Time.TimeScale = 0f;
        done = true;
        sound?.pauseSounds(false);
        LevelServices.ShowMRecBanner();
    }

    /// <summary>Waits 1.2 scaled seconds, then loses the run.</summary>
    public IEnumerator<Wait> gameFail()
    {
        yield return Wait.Scaled(1.2f);
        LevelFail();
    }
}
