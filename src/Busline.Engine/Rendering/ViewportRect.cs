namespace Busline.Engine;

/// <summary>
/// The part of the screen a camera draws into, in fractions of the screen (0..1), origin at the top-left
/// corner, y down.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen.</summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>Whether the rectangle covers the whole screen (to within a thousandth of it).</summary>
    public bool IsFullScreen => X <= 0.001f && Y <= 0.001f && X + Width >= 0.999f && Y + Height >= 0.999f;

    /// <summary>Width over height of this rectangle on a screen of the given aspect ratio.</summary>
    public float AspectOn(float screenAspect) => Height > 0f ? screenAspect * Width / Height : screenAspect;
}
