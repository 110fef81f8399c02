namespace Busline.Engine;

/// <summary>A step of keyboard or pad focus between the buttons of a <see cref="FocusScope"/>.</summary>
public enum FocusMove
{
    /// <summary>The next button in hierarchy order, wrapping round (Tab).</summary>
    Next,

    /// <summary>The previous button in hierarchy order, wrapping round (Shift+Tab).</summary>
    Previous,

    /// <summary>The nearest button to the left on screen.</summary>
    Left,

    /// <summary>The nearest button to the right on screen.</summary>
    Right,

    /// <summary>The nearest button above on screen.</summary>
    Up,

    /// <summary>The nearest button below on screen.</summary>
    Down,
}
