using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The building blocks every menu screen is made of, so the screens share one look: the top bar with the
/// cash badge, rounded buttons with captions and icons, cards and modal dialogs.
/// </summary>
public static class MenuKit
{
    public static readonly Color Yellow = StartupSceneBuilder.BusYellow;
    public static readonly Color Ink = Color.FromHex("#1B222E");
    public static readonly Color CardColor = new(0.04f, 0.08f, 0.17f, 0.88f);
    public static readonly Color CardEdge = new(1f, 1f, 1f, 0.08f);
    public static readonly Color Blue = Color.FromHex("#2A5C9A");
    public static readonly Color Teal = Color.FromHex("#1C8C8A");
    public static readonly Color Green = Color.FromHex("#2FA85A");
    public static readonly Color Red = Color.FromHex("#C8443A");
    public static readonly Color Grey = Color.FromHex("#3B4658");
    public static readonly Color Soft = Color.FromHex("#BFEFF0");
    public static readonly Color Dim = new(0f, 0.02f, 0.06f, 0.62f);

    /// <summary>Distance of bottom-row buttons from the bottom edge: the ad banner's strip stays clear.</summary>
    public const float BottomRow = -84f;

    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>The screen's canvas object.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = UiFactory.Canvas(scene, name, sortOrder).SceneObject;
        canvas.AddComponent<CanvasExpand>();
        return canvas;
    }

    /// <summary>The scene's sound player, with the game's click and music sources.</summary>
    public static SoundManager Sound(Scene scene)
    {
        var obj = scene.CreateObject("SoundManager");
        return obj.AddComponent(GameSounds.CreateSoundManager(obj));
    }

    /// <summary>The bar across the top: the screen's title on the left, the cash badge on the right.</summary>
    public static UiText TopBar(SceneObject canvas, string title)
    {
        var bar = UiFactory.Panel(canvas, "TopBar", new Color(0.02f, 0.05f, 0.12f, 0.72f));
        bar.Element!.SetRect(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 84f), new Vector2(0.5f, 0f));
        bar.Element.RaycastTarget = false;
        var accent = UiFactory.Panel(bar.SceneObject, "Accent", Yellow);
        accent.Element!.SetRect(new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 3f), new Vector2(0.5f, 1f));
        accent.Element.RaycastTarget = false;

        var heading = UiFactory.Text(bar.SceneObject, "Title", title, Left, new Vector2(150f, 0f), new Vector2(700f, 60f), 40f, TextAlign.Left);
        heading.Bold = true;
        return CashBadge(bar.SceneObject, TopRight, new Vector2(-24f, 16f));
    }

    /// <summary>A pill with the cash icon and the cash label, which it returns.</summary>
    public static UiText CashBadge(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = UiFactory.Image(parent, "Cash", anchor, position, new Vector2(230f, 52f), new Color(0f, 0f, 0f, 0.45f));
        badge.CornerRadius = 26f;
        badge.Element!.RaycastTarget = false;
        var icon = UiFactory.Image(badge.SceneObject, "Icon", Left, new Vector2(10f, 0f), new Vector2(36f, 36f), Yellow, UiIcons.Cash);
        icon.Element!.RaycastTarget = false;
        var label = UiFactory.Text(badge.SceneObject, "cashtext", "0", Left, new Vector2(56f, 0f), new Vector2(160f, 40f), 30f, TextAlign.Left);
        label.Bold = true;
        return label;
    }

    /// <summary>A rounded button with a caption and, when given, an icon left of it.</summary>
    public static UiButton Button(
        SceneObject parent,
        string name,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        Color color,
        string operation,
        string caption,
        string? icon = null,
        float fontSize = 28f,
        Color? textColor = null,
        string? argument = null)
    {
        var button = UiFactory.Button(parent, name, anchor, position, size, color, operation, argument);
        button.GetComponent<UiImage>()!.CornerRadius = MathF.Min(size.Y / 2f, 22f);
        var ink = textColor ?? (color == Yellow ? Ink : Color.White);
        var captionX = 0f;
        if (icon is not null)
        {
            var iconSize = MathF.Min(size.Y - 22f, 40f);
            var image = UiFactory.Image(button.SceneObject, "Icon", Left, new Vector2(18f, 0f), new Vector2(iconSize), ink, icon);
            image.Element!.RaycastTarget = false;
            captionX = (iconSize + 12f) / 2f;
        }

        if (caption.Length > 0)
        {
            var text = UiFactory.Text(button.SceneObject, "Text", caption, Centre, new Vector2(captionX, 0f), new Vector2(size.X - 24f - (captionX * 2f), size.Y), fontSize);
            text.Bold = true;
            text.Color = ink;
        }

        return button;
    }

    /// <summary>A round icon-only button.</summary>
    public static UiButton IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color, string operation, string icon, string? argument = null)
    {
        var button = UiFactory.Button(parent, name, anchor, position, new Vector2(size), color, operation, argument);
        button.GetComponent<UiImage>()!.CornerRadius = size / 2f;
        var ink = color == Yellow ? Ink : Color.White;
        var image = UiFactory.Image(button.SceneObject, "Icon", Centre, Vector2.Zero, new Vector2(size * 0.55f), ink, icon);
        image.Element!.RaycastTarget = false;
        return button;
    }

    /// <summary>A dark rounded card.</summary>
    public static UiImage Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiFactory.Image(parent, name, anchor, position, size, CardColor);
        card.CornerRadius = 22f;
        return card;
    }

    /// <summary>
    /// A modal dialog, hidden: a dimming layer over the whole screen that takes every click, with a card in
    /// the middle holding the title and, when given, a message. Returns the dialog and its card.
    /// </summary>
    public static (SceneObject Dialog, SceneObject Card) Dialog(SceneObject canvas, string name, string title, string? message, Vector2 size)
    {
        var dim = UiFactory.Panel(canvas, name, Dim);
        var card = Card(dim.SceneObject, "Card", Centre, Vector2.Zero, size);
        var edge = UiFactory.Panel(card.SceneObject, "Edge", Yellow);
        edge.Element!.SetRect(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(-44f, 4f), new Vector2(0.5f, 0f));
        edge.Element.RaycastTarget = false;
        var heading = UiFactory.Text(card.SceneObject, "Title", title, TopCentre, new Vector2(0f, 26f), new Vector2(size.X - 40f, 48f), 36f);
        heading.Bold = true;
        if (message is not null)
        {
            var body = UiFactory.Text(card.SceneObject, "Message", message, TopCentre, new Vector2(0f, 90f), new Vector2(size.X - 60f, size.Y - 190f), 26f);
            body.Color = Soft;
        }

        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, card.SceneObject);
    }

    /// <summary>Plain text that lets clicks through.</summary>
    public static UiText Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var label = UiFactory.Text(parent, name, text, anchor, position, size, fontSize, align);
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>Makes <paramref name="obj"/> walkable by keys and pad: arrows, Tab, Enter, and Escape or pad B
    /// for <paramref name="back"/> when one is given.</summary>
    public static FocusScope Focus(SceneObject obj, UiButton? first, UiButton? back) =>
        obj.AddComponent(new FocusScope { DefaultButton = first, BackButton = back });

    /// <summary>Restores a button's scale when a press of it ends, as every menu button does.</summary>
    public static void RestoreOnRelease(UiButton button) =>
        button.Released += () => MenuButtons.Restore(button.SceneObject);

    /// <summary>The screen's loading panel, hidden, with its bar; returns the panel and the bar's fill.</summary>
    public static (SceneObject Panel, UiImage Bar) Loading(SceneObject canvas, string caption)
    {
        var panel = UiFactory.Panel(canvas, "loading", new Color(0.02f, 0.05f, 0.12f, 0.94f));
        var title = UiFactory.Text(panel.SceneObject, "Title", caption, Centre, new Vector2(0f, -60f), new Vector2(900f, 60f), 44f);
        title.Bold = true;
        var track = UiFactory.Image(panel.SceneObject, "Track", Centre, new Vector2(0f, 20f), new Vector2(640f, 22f), new Color(1f, 1f, 1f, 0.12f));
        track.CornerRadius = 11f;
        var fill = UiFactory.Panel(track.SceneObject, "loadingbar", Yellow, 3f, 8f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var hint = UiFactory.Text(panel.SceneObject, "Hint", "Tip: open the doors only once the bus stands still in the bay.", Centre, new Vector2(0f, 80f), new Vector2(900f, 36f), 24f);
        hint.Color = Soft;
        panel.SceneObject.SetActive(false);

        // A scope without buttons: while loading, keys reach nothing below and no focus ring shows.
        Focus(panel.SceneObject, null, null);
        return (panel.SceneObject, fill);
    }
}
