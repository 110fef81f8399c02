namespace Busline.Engine;

/// <summary>
/// A button: raises <see cref="Pressed"/> when the pointer goes down on it, <see cref="Released"/> when that
/// pointer goes up (wherever it is by then) and <see cref="Clicked"/> when it goes up over the button
/// again. It tints the <see cref="UiImage"/> on its object by its state.
/// </summary>
/// <remarks>
/// A button that is not <see cref="Interactable"/> still takes the pointer, so nothing below it reacts, but
/// raises nothing. A pressed button that is disabled, deactivated or made not interactable is released on
/// the spot: <see cref="Released"/> is raised and no click follows, so a held pedal never sticks when its
/// panel closes.
/// </remarks>
public sealed class UiButton : UiWidget, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool interactable = true;

    /// <summary>Raised on a click (press and release over the button) of an interactable button.</summary>
    public event Action? Clicked;

    /// <summary>Raised when the pointer goes down on an interactable button.</summary>
    public event Action? Pressed;

    /// <summary>Raised when a press of the button ends, over the button or not.</summary>
    public event Action? Released;

    /// <summary>Whether the button reacts. Default true.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value)
            {
                Cancel();
            }
        }
    }

    /// <summary>The operation the scene content bound the button to ("LevelSelect", "PlayClicked"); scripts
    /// and tests click buttons by it.</summary>
    public string? Operation { get; set; }

    /// <summary>The argument of the operation ("3" for the third level), or null.</summary>
    public string? Argument { get; set; }

    /// <summary>True from the press until the release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Tint of the image while idle. White unless set.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint of the image while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint of the image while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!interactable || IsPressed)
        {
            return;
        }

        IsPressed = true;
        Pressed?.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        Released?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (interactable)
        {
            Clicked?.Invoke();
        }
    }

    internal override void EngineDisabled() => Cancel();

    private void Cancel()
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        try
        {
            Released?.Invoke();
        }
        catch (Exception e) when (e is not HookException)
        {
            Engine.ReportHookException(this, e);
        }
    }
}
