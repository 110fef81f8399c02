using Busline.Engine;

namespace Busline;

/// <summary>
/// A full-screen veil that hides the jump when the bus is put into a bay or a pump: it shows dark at once
/// and clears over a moment of game time.
/// </summary>
public sealed class ScreenFade : Component
{
    /// <summary>Seconds the veil takes to clear.</summary>
    public float Duration = 0.6f;

    /// <summary>Opacity the veil starts from.</summary>
    public float StartAlpha = 0.9f;

    private UiImage? veil;
    private float left;

    /// <summary>True while the veil is clearing.</summary>
    public bool IsPlaying => left > 0f;

    protected override void OnCreate() => veil = GetComponent<UiImage>();

    /// <summary>Starts the fade from dark.</summary>
    public void Play()
    {
        left = Duration;
        SetAlpha(StartAlpha);
    }

    protected override void OnFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        left = MathF.Max(0f, left - Time.DeltaTime);
        SetAlpha(StartAlpha * left / Duration);
    }

    private void SetAlpha(float alpha)
    {
        if (veil is not null)
        {
            var c = veil.Color;
            veil.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
