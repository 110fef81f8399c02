namespace Busline.Engine;

/// <summary>
/// A horizontal slider from <see cref="Min"/> at the left edge to <see cref="Max"/> at the right. Pressing
/// or dragging along it sets the value under the pointer.
/// </summary>
public sealed class UiSlider : UiWidget, IPointerDownHandler, IDragHandler
{
    private float min;
    private float max = 1f;
    private float value;
    private bool wholeNumbers;

    /// <summary>Raised with the new value whenever it changes, by the pointer or by code.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Lowest value, at the left edge. Set <see cref="Min"/> and <see cref="Max"/> before
    /// <see cref="Value"/>: the value is clamped to the range there is when it is set.</summary>
    public float Min
    {
        get => min;
        set
        {
            min = value;
            Value = this.value;
        }
    }

    /// <summary>Highest value, at the right edge. Default 1.</summary>
    public float Max
    {
        get => max;
        set
        {
            max = value;
            Value = this.value;
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The value, always within <see cref="Min"/>..<see cref="Max"/> (rounded when
    /// <see cref="WholeNumbers"/>). Setting a different value raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            var v = Constrain(value);
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 at <see cref="Min"/>, 1 at <see cref="Max"/>.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + ((max - min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    /// <summary>Whether the pointer moves the slider. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Colour of the whole track.</summary>
    public Color TrackColor { get; set; } = new(0.25f, 0.25f, 0.25f);

    /// <summary>Colour of the track left of the handle.</summary>
    public Color FillColor { get; set; } = new(0.2f, 0.6f, 1f);

    /// <summary>Colour of the handle.</summary>
    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (for showing a stored setting).</summary>
    public void SetValueWithoutNotify(float newValue) => value = Constrain(newValue);

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => FollowPointer(e);

    void IDragHandler.OnDrag(PointerEventData e) => FollowPointer(e);

    private void FollowPointer(PointerEventData e)
    {
        if (!Interactable)
        {
            return;
        }

        var rect = ScreenRect;
        if (rect.Width > 0f)
        {
            NormalizedValue = (e.Position.X - rect.X) / rect.Width;
        }
    }

    private float Constrain(float v)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}
