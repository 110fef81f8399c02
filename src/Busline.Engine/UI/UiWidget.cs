namespace Busline.Engine;

/// <summary>
/// Base of the drawn and interactive UI components. A widget needs a <see cref="UiElement"/> on the same
/// object for its rectangle (<see cref="UiFactory"/> adds both); without one it keeps its values but is
/// neither drawn nor hit.
/// </summary>
public abstract class UiWidget : Component
{
    private UiElement? element;

    /// <summary>The element on the same object, or null when there is none.</summary>
    public UiElement? Element
    {
        get
        {
            if (element is null || element.IsDestroyed)
            {
                element = SceneObject.GetComponent<UiElement>();
            }

            return element;
        }
    }

    /// <summary>The element's rectangle on screen; empty without an element.</summary>
    public RectF ScreenRect => Element?.ScreenRect ?? default;
}
