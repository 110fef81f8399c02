namespace Busline.Engine;

/// <summary>
/// A filled, optionally rounded rectangle in a colour, with an optional icon drawn in it, which can show only
/// part of itself (fuel gauges, progress bars, cool-down rings).
/// </summary>
public sealed class UiImage : UiWidget
{
    private float fillAmount = 1f;

    /// <summary>The colour; white unless set.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Name of a vector icon the desktop draws in the rectangle in <see cref="Color"/> instead of a plain fill
    /// (see <see cref="UiIcons"/>); null for a plain rectangle.
    /// </summary>
    public string? Icon { get; set; }

    /// <summary>How much of the image shows, 0 to 1; anything outside is clamped and NaN counts as 0.</summary>
    /// <remarks>The value is stored as given when already in range, so repeated additions of a step add up
    /// exactly as plain float arithmetic would.</remarks>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How <see cref="FillAmount"/> is shown; <see cref="FillMethod.None"/> draws it whole.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for what each number means.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a <see cref="FillMethod.Radial360"/> sweep.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in reference pixels; 0 for sharp corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The colour to draw with: <see cref="Color"/> tinted by the state of an enabled button on the
    /// same object (pressed, not interactable).</summary>
    public Color DrawColor
    {
        get
        {
            var button = SceneObject.GetComponent<UiButton>();
            return button is { Enabled: true } ? Color * button.CurrentTint : Color;
        }
    }
}
