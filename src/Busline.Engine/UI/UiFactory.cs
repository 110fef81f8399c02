using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Builds common UI objects in one call: each method creates a child object with a <see cref="UiElement"/>
/// and its widget, and returns the widget. Positions and sizes are in reference pixels.
/// </summary>
/// <remarks>
/// Widgets placed at an <c>anchor</c> get their pivot at the same fraction, so a position of (0, 0) puts them
/// flush into that corner or edge of the parent and positive offsets move right and down: anchor (0, 1)
/// with position (20, -20) sits 20 pixels in from the bottom-left corner.
/// </remarks>
public static class UiFactory
{
    /// <summary>A root object of <paramref name="scene"/> holding a canvas and a full-screen element.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name);
        Stretch(obj.AddComponent(new UiElement()));
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty element that fills its parent, to group and place other widgets.</summary>
    public static UiElement Group(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Stretch(parent.CreateChild(name).AddComponent(new UiElement()));
    }

    /// <summary>An element of a size at an anchor point of its parent, with no widget.</summary>
    public static UiElement Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Place(parent.CreateChild(name).AddComponent(new UiElement()), anchor, position, size);
    }

    /// <summary>A coloured image that fills its parent, inset by <paramref name="inset"/> pixels on every side
    /// (backgrounds, dimming overlays, dialog panels).</summary>
    public static UiImage Panel(SceneObject parent, string name, Color color, float inset = 0f, float cornerRadius = 0f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        Stretch(obj.AddComponent(new UiElement()), inset);
        return obj.AddComponent(new UiImage { Color = color, CornerRadius = cornerRadius });
    }

    /// <summary>An image of a size at an anchor point of its parent, drawn as an icon when one is named.</summary>
    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? icon = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        Place(obj.AddComponent(new UiElement()), anchor, position, size);
        return obj.AddComponent(new UiImage { Color = color, Icon = icon });
    }

    /// <summary>A text of a size at an anchor point of its parent.</summary>
    public static UiText Text(
        SceneObject parent,
        string name,
        string text,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        float fontSize = 24f,
        TextAlign alignment = TextAlign.Center)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        Place(obj.AddComponent(new UiElement()), anchor, position, size);
        return obj.AddComponent(new UiText { Text = text, FontSize = fontSize, Alignment = alignment });
    }

    /// <summary>A text that fills its parent (a button's caption), inset by <paramref name="inset"/> pixels.</summary>
    public static UiText Label(SceneObject parent, string name, string text, float fontSize = 24f, TextAlign alignment = TextAlign.Center, float inset = 0f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        Stretch(obj.AddComponent(new UiElement()), inset);
        return obj.AddComponent(new UiText { Text = text, FontSize = fontSize, Alignment = alignment });
    }

    /// <summary>
    /// A button with its image at an anchor point of its parent, bound to an operation, with a centred caption
    /// in a child "Text" when <paramref name="caption"/> is given.
    /// </summary>
    public static UiButton Button(
        SceneObject parent,
        string name,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        Color color,
        string? operation = null,
        string? argument = null,
        string? icon = null,
        string? caption = null,
        float fontSize = 24f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        Place(obj.AddComponent(new UiElement()), anchor, position, size);
        obj.AddComponent(new UiImage { Color = color, Icon = icon, CornerRadius = 8f });
        var button = obj.AddComponent(new UiButton { Operation = operation, Argument = argument });
        if (caption is not null)
        {
            Label(obj, "Text", caption, fontSize);
        }

        return button;
    }

    /// <summary>A horizontal slider at an anchor point of its parent.</summary>
    public static UiSlider Slider(
        SceneObject parent,
        string name,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        float min,
        float max,
        float value,
        bool wholeNumbers = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        Place(obj.AddComponent(new UiElement()), anchor, position, size);

        // The range first: the value is clamped to the range there is when it is set.
        return obj.AddComponent(new UiSlider { Min = min, Max = max, WholeNumbers = wholeNumbers, Value = value });
    }

    /// <summary>A toggle at an anchor point of its parent.</summary>
    public static UiToggle Toggle(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool isOn)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        Place(obj.AddComponent(new UiElement()), anchor, position, size);
        return obj.AddComponent(new UiToggle { IsOn = isOn });
    }

    private static UiElement Stretch(UiElement element, float inset = 0f) =>
        element.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset), new Vector2(0.5f));

    private static UiElement Place(UiElement element, Vector2 anchor, Vector2 position, Vector2 size) =>
        element.SetRect(anchor, anchor, position, size, anchor);
}
