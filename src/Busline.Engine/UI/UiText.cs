namespace Busline.Engine;

/// <summary>A line or block of text drawn inside its element's rectangle. Not hit by the pointer unless its
/// element's <see cref="UiElement.RaycastTarget"/> is set.</summary>
public sealed class UiText : UiWidget
{
    private string text = string.Empty;

    /// <summary>The text; null is stored as empty. Line breaks start new lines.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Height of a line in reference pixels. Default 24.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>The colour; white unless set.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where the text sits in the rectangle. Default <see cref="TextAlign.Center"/>.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Draw with the bold face.</summary>
    public bool Bold { get; set; }
}
