namespace Busline.Engine;

/// <summary>An on/off switch that flips on every click.</summary>
public sealed class UiToggle : UiWidget, IPointerClickHandler
{
    private bool isOn;

    /// <summary>Raised with the new state whenever it changes, by a click or by code.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>The state. Setting a different state raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Whether clicks flip it. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Colour of the box.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Colour of the check mark drawn while on.</summary>
    public Color CheckColor { get; set; } = new(0.1f, 0.6f, 0.2f);

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (for showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (Interactable)
        {
            IsOn = !isOn;
        }
    }
}
