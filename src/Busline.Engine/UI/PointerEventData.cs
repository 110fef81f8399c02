using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// What a pointer handler is told about the pointer. One instance belongs to each pointer and is reused for
/// every event of it, so copy the values a handler wants to keep.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData()
    {
    }

    /// <summary>Where the pointer is now, in screen pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far the pointer moved since the previous event of this press, in screen pixels; zero
    /// for down, up and click.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The element the pointer went down on (the top-most hit), or null when it hit no UI.</summary>
    public UiElement? PressTarget { get; internal set; }

    /// <summary>True once the pointer has moved far enough for a drag to begin.</summary>
    public bool Dragging { get; internal set; }
}
