using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The settings dialog of the main menu and the level's pause dialog: sound and music switches, the
/// transmission switch, tilt sensitivity, shadows, the render scale (fixed or automatic) and the three control
/// schemes with their marker.
/// </summary>
public static class SettingsDialogBuilder
{
    /// <summary>Name of the dialog object.</summary>
    public const string DialogName = "SettingDialoge";

    /// <summary>
    /// Builds the hidden dialog on <paramref name="canvas"/> and puts its <see cref="GameSettings"/> on
    /// <paramref name="host"/>, an object that is active when the screen starts, so the first-run defaults
    /// are written whether or not the dialog is ever opened. <paramref name="closeOperation"/> is the
    /// operation of its close button, which the caller binds.
    /// </summary>
    public static (SceneObject Dialog, GameSettings Settings, UiButton Close) Build(SceneObject canvas, SceneObject host, SoundManager? sound, string closeOperation)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(host);
        var (dialog, card) = MenuKit.Dialog(canvas, DialogName, "Settings", null, new Vector2(860f, 670f));
        var close = MenuKit.IconButton(card, "Close", MenuKit.TopRight, new Vector2(-18f, 18f), 56f, MenuKit.Grey, closeOperation, UiIcons.Close);

        var keys = MenuKit.Button(card, "KeyBindingsButton", MenuKit.TopLeft, new Vector2(18f, 18f), new Vector2(150f, 56f), MenuKit.Grey, "OpenKeyBindings", "Keys", fontSize: 24f);
        var rows = UiFactory.Element(card, "Rows", MenuKit.TopLeft, new Vector2(50f, 100f), new Vector2(760f, 540f)).SceneObject;
        var soundToggle = SwitchRow(rows, "Sound", "Sound effects", 0f, UiIcons.Horn);
        var musicToggle = SwitchRow(rows, "Music", "Radio music", 64f, UiIcons.Music);
        var transmission = SwitchRow(rows, "Transmission", "Automatic gearbox", 128f, UiIcons.GearDrive);
        MenuKit.Label(rows, "TransmissionHint", "off: manual, with the drive/reverse selector", MenuKit.TopLeft, new Vector2(60f, 170f), new Vector2(560f, 24f), 19f, TextAlign.Left, MenuKit.Soft);

        MenuKit.Label(rows, "TiltLabel", "Tilt sensitivity", MenuKit.TopLeft, new Vector2(60f, 214f), new Vector2(300f, 40f), 26f, TextAlign.Left);
        var tilt = UiFactory.Slider(rows, "tiltslider", MenuKit.TopLeft, new Vector2(442f, 220f), new Vector2(244f, 30f), 0.2f, 2f, 1f);
        tilt.FillColor = MenuKit.Yellow;
        tilt.TrackColor = MenuKit.Grey;

        // Steps of a tenth for keys and pad, which cannot drag the slider.
        var less = MenuKit.Button(rows, "TiltLess", MenuKit.TopLeft, new Vector2(384f, 213f), new Vector2(44f, 44f), MenuKit.Grey, "TiltLess", "-", fontSize: 30f);
        less.Clicked += () => tilt.Value = MathF.Round((tilt.Value - 0.1f) * 10f) / 10f;
        var more = MenuKit.Button(rows, "TiltMore", MenuKit.TopLeft, new Vector2(700f, 213f), new Vector2(44f, 44f), MenuKit.Grey, "TiltMore", "+", fontSize: 30f);
        more.Clicked += () => tilt.Value = MathF.Round((tilt.Value + 0.1f) * 10f) / 10f;

        MenuKit.Label(rows, "ShadowLabel", "Shadows", MenuKit.TopLeft, new Vector2(60f, 274f), new Vector2(300f, 40f), 26f, TextAlign.Left);
        var (shadows, shadowOn, shadowOff) = OnOffButton(rows, "Shadows", "ShadowNext", 270f, "Shadow");

        // The render scale: a slider of whole steps with - and + for keys and pad, and its automatic mode.
        MenuKit.Label(rows, "RenderScaleLabel", "Render scale", MenuKit.TopLeft, new Vector2(60f, 326f), new Vector2(200f, 40f), 26f, TextAlign.Left);
        var scaleText = MenuKit.Label(rows, "RenderScaleValue", "100 %", MenuKit.TopLeft, new Vector2(250f, 326f), new Vector2(110f, 40f), 24f, TextAlign.Right, MenuKit.Soft);
        var scale = UiFactory.Slider(rows, "RenderScaleSlider", MenuKit.TopLeft, new Vector2(442f, 332f), new Vector2(244f, 30f), RenderScaleController.MinPercent, RenderScaleController.MaxPercent, RenderScaleController.MaxPercent);
        scale.WholeNumbers = true;
        scale.FillColor = MenuKit.Yellow;
        scale.TrackColor = MenuKit.Grey;
        var scaleLess = MenuKit.Button(rows, "RenderScaleLess", MenuKit.TopLeft, new Vector2(384f, 325f), new Vector2(44f, 44f), MenuKit.Grey, "RenderScaleLess", "-", fontSize: 30f);
        var scaleMore = MenuKit.Button(rows, "RenderScaleMore", MenuKit.TopLeft, new Vector2(700f, 325f), new Vector2(44f, 44f), MenuKit.Grey, "RenderScaleMore", "+", fontSize: 30f);
        MenuKit.Label(rows, "RenderScaleAutoLabel", "Lower it when the game runs slow", MenuKit.TopLeft, new Vector2(60f, 380f), new Vector2(480f, 40f), 24f, TextAlign.Left, MenuKit.Soft);
        var (scaleAuto, autoOn, autoOff) = OnOffButton(rows, "RenderScaleAuto", "RenderScaleAuto", 376f, "RenderScaleAuto");

        MenuKit.Label(rows, "SchemeLabel", "Controls", MenuKit.TopLeft, new Vector2(0f, 428f), new Vector2(300f, 40f), 26f, TextAlign.Left);
        var (arrows, tiltScheme, steering, marker) = SchemeButtons(rows, new Vector2(0f, 468f));

        var settings = host.AddComponent(new GameSettings
        {
            sound = sound,
            tiltslider = tilt,
            soundToggle = soundToggle,
            musicToggle = musicToggle,
            TransmissionToggle = transmission,
            ShadowOn = shadowOn,
            ShadowOff = shadowOff,
            RenderScaleSlider = scale,
            RenderScaleText = scaleText,
            RenderScaleAutoOn = autoOn,
            RenderScaleAutoOff = autoOff,
            T_Arrows = arrows.Transform,
            T_Tilt = tiltScheme.Transform,
            T_Steering = steering.Transform,
            i_SelectedControl = marker,
        });
        Bind(settings);
        var page = KeyBindingsPageBuilder.Build(canvas, sound);
        keys.Clicked += () =>
        {
            sound?.ButtonClickSound();
            page.SetActive(true);
        };
        shadows.Clicked += settings.ShadowNext;
        scaleLess.Clicked += settings.RenderScaleLess;
        scaleMore.Clicked += settings.RenderScaleMore;
        scaleAuto.Clicked += settings.RenderScaleAuto;
        arrows.Clicked += () => settings.ButtonControl(arrows.Transform);
        tiltScheme.Clicked += () => settings.TiltControl(tiltScheme.Transform);
        steering.Clicked += () => settings.SteeringControl(steering.Transform);
        foreach (var b in new[] { shadows, scaleAuto, arrows, tiltScheme, steering, close, keys })
        {
            b.Pressed += () => MenuButtons.Shrink(b.SceneObject);
            MenuKit.RestoreOnRelease(b);
        }

        return (dialog, settings, close);
    }

    /// <summary>
    /// The three scheme buttons in a row at <paramref name="at"/> and the marker (hidden) that shows the
    /// chosen one; the caller binds the buttons.
    /// </summary>
    public static (UiButton Arrows, UiButton Tilt, UiButton Steering, SceneObject Marker) SchemeButtons(SceneObject parent, Vector2 at)
    {
        var arrows = SchemeButton(parent, "T_Arrows", "Buttons", UiIcons.ArrowRight, "ButtonControl", at);
        var tilt = SchemeButton(parent, "T_Tilt", "Tilt", UiIcons.Restart, "TiltControl", at + new Vector2(256f, 0f));
        var steering = SchemeButton(parent, "T_Steering", "Wheel", UiIcons.Wheel, "SteeringControl", at + new Vector2(512f, 0f));

        var marker = UiFactory.Image(parent, "i_SelectedControl", MenuKit.TopLeft, Vector2.Zero, new Vector2(40f, 40f), MenuKit.Green);
        marker.CornerRadius = 20f;
        marker.Element!.RaycastTarget = false;
        var check = UiFactory.Image(marker.SceneObject, "Check", MenuKit.Centre, Vector2.Zero, new Vector2(26f, 26f), Color.White, UiIcons.Check);
        check.Element!.RaycastTarget = false;
        marker.SceneObject.SetActive(false);
        return (arrows, tilt, steering, marker.SceneObject);
    }

    /// <summary>Binds the dialog's widgets to their settings operations, as the dialog's content does.</summary>
    public static void Bind(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.soundToggle is { } sound)
        {
            sound.ValueChanged += settings.Btn_Sound_Click;
        }

        if (settings.musicToggle is { } music)
        {
            music.ValueChanged += settings.Btn_Music_Click;
        }

        if (settings.TransmissionToggle is { } transmission)
        {
            transmission.ValueChanged += settings.Btn_Transmission_Click;
        }

        if (settings.tiltslider is { } tilt)
        {
            tilt.ValueChanged += _ => settings.TiltSensitivity();
        }

        if (settings.RenderScaleSlider is { } scale)
        {
            scale.ValueChanged += _ => settings.RenderScaleChanged();
        }
    }

    /// <summary>A button at the row's right end that shows "On" or "Off" (the caller binds it and the labels).</summary>
    private static (UiButton Button, SceneObject On, SceneObject Off) OnOffButton(SceneObject rows, string name, string operation, float y, string labels)
    {
        var button = MenuKit.Button(rows, name, MenuKit.TopLeft, new Vector2(560f, y), new Vector2(180f, 48f), MenuKit.Blue, operation, string.Empty);
        var on = MenuKit.Label(button.SceneObject, labels + "On", "On", MenuKit.Centre, Vector2.Zero, new Vector2(160f, 44f), 26f).SceneObject;
        var off = MenuKit.Label(button.SceneObject, labels + "Off", "Off", MenuKit.Centre, Vector2.Zero, new Vector2(160f, 44f), 26f).SceneObject;
        on.GetComponent<UiText>()!.Bold = true;
        off.GetComponent<UiText>()!.Bold = true;
        on.SetActive(false);
        return (button, on, off);
    }

    private static UiButton SchemeButton(SceneObject parent, string name, string caption, string icon, string operation, Vector2 at) =>
        MenuKit.Button(parent, name, MenuKit.TopLeft, at, new Vector2(232f, 60f), MenuKit.Blue, operation, caption, icon, 26f);

    private static UiToggle SwitchRow(SceneObject rows, string name, string caption, float y, string icon)
    {
        // The whole row is a button too, under the switch, so keys and the pad can flip it.
        var row = UiFactory.Button(rows, name + "Row", MenuKit.TopLeft, new Vector2(-10f, y - 2f), new Vector2(780f, 56f), new Color(1f, 1f, 1f, 0.04f), "Toggle" + name);
        row.GetComponent<UiImage>()!.CornerRadius = 14f;
        var image = UiFactory.Image(rows, name + "Icon", MenuKit.TopLeft, new Vector2(0f, y + 4f), new Vector2(40f, 40f), MenuKit.Yellow, icon);
        image.Element!.RaycastTarget = false;
        MenuKit.Label(rows, name + "Label", caption, MenuKit.TopLeft, new Vector2(60f, y), new Vector2(420f, 48f), 26f, TextAlign.Left);
        var toggle = UiFactory.Toggle(rows, name.ToLowerInvariant() + "Toggle", MenuKit.TopLeft, new Vector2(640f, y + 4f), new Vector2(100f, 44f), true);
        toggle.CheckColor = MenuKit.Green;
        row.Clicked += () => toggle.IsOn = !toggle.IsOn;
        return toggle;
    }
}
