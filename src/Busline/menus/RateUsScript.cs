using Busline.Engine;

namespace Busline;

/// <summary>
/// The star-rating dialog: a tap on a star records the rating and switches the review requests off for
/// good; continue closes the dialog and, for more than three stars, opens the store page.
/// </summary>
public sealed class RateUsScript : Component
{
    public SceneObject[] starsObj = Array.Empty<SceneObject>();
    public SceneObject? RateUsDialoge;
    public UiButton? ContinueBtn;
    public SceneObject? FeedBackText;

    private bool isRate;

    /// <summary>True when the last rating given is above three stars.</summary>
    public bool IsRate => isRate;

    public void SetStars(int stars)
    {
        for (var i = 0; i < starsObj.Length; i++)
        {
            starsObj[i]?.SetActive(i < stars);
        }

        Engine.Prefs.SetInt(PrefKeys.RateUsCounter, -1);
        if (ContinueBtn is not null)
        {
            ContinueBtn.Interactable = true;
            ContinueBtn.GetComponent<ClipPlayer>()?.Play();
        }

        FeedBackText?.SetActive(true);
        isRate = stars > 3;
    }

    public void Continue()
    {
        RateUsDialoge?.SetActive(false);
        if (isRate)
        {
            MenuAds.RateUs();
        }
    }
}
