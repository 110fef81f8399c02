using Busline.Engine;

namespace Busline;

/// <summary>
/// The mode selection screen: career or free ride, then a loading bar of about five seconds under the
/// medium-rectangle banner, then the level selection (career) or the level itself (free ride). The mode
/// flag outlives scene changes for the rest of the run.
/// </summary>
public sealed class ModeSelection : Component
{
    /// <summary>Seconds between two steps of the loading bar.</summary>
    public const float LoadingStep = 0.05f;

    /// <summary>Free ride was chosen (never stored; the name is the game's own).</summary>
    public static bool FreeMoode;

    public SoundManager? sound;
    public SceneObject? loading;
    public UiImage? loadingbar;
    public UiText? cashtext;

    /// <summary>Marker placed on the chosen mode's button; hidden until a mode is pressed.</summary>
    public SceneObject? i_SelectedMode;

    internal static void ResetStatics() => FreeMoode = false;

    protected override void OnStart() => MenuButtons.ShowCash(Engine, cashtext);

    public void CareerMode(Transform obj)
    {
        sound?.ButtonClickSound();
        FreeMoode = false;
        UiMarker.PlaceOn(i_SelectedMode, obj);
    }

    public void FreeMOde(Transform obj)
    {
        sound?.ButtonClickSound();
        FreeMoode = true;
        UiMarker.PlaceOn(i_SelectedMode, obj);
    }

    public void Play()
    {
        sound?.ButtonClickSound();
        loading?.SetActive(true);
        if (loadingbar is not null)
        {
            loadingbar.FillAmount = 0f;
        }

        MenuAds.ShowMRec();
        StartRoutine(loadlevel(FreeMoode ? 2 : 1));
    }

    public void Back()
    {
        sound?.ButtonClickSound();
        Engine.Scenes.Load(SceneObject.Scene.BuildIndex - 1);
    }

    public void OpenOtherUrl(string url)
    {
        sound?.ButtonClickSound();
        Engine.App.OpenUrl(url);
    }

    private IEnumerator<Wait> loadlevel(int index)
    {
        while (true)
        {
            yield return Wait.Scaled(LoadingStep);
            if (loadingbar is null || loadingbar.FillAmount == 1f)
            {
                break;
            }

            loadingbar.FillAmount += 0.01f;
        }

        StopAllRoutines();
        Engine.Scenes.Load(SceneObject.Scene.BuildIndex + index);
    }
}
