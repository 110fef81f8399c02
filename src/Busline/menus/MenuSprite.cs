using Busline.Engine;

namespace Busline;

/// <summary>A look for a UI image: its colour and the icon drawn in it (the game's stand-in for a sprite).</summary>
public readonly record struct MenuSprite(Color Color, string? Icon = null)
{
    /// <summary>Gives <paramref name="image"/> this look.</summary>
    public void ApplyTo(UiImage? image)
    {
        if (image is not null)
        {
            image.Color = Color;
            image.Icon = Icon;
        }
    }
}
