using Busline.Engine;

namespace Busline;

/// <summary>
/// The settings dialog: writes the first-run defaults of the stored settings, shows the stored values in
/// its widgets and stores what the player changes (sound effects, music, transmission layout, tilt
/// sensitivity, shadows), and offers the three control schemes with a marker on the current one. The render
/// scale (fixed or automatic) is kept in the settings file instead, beside the other display settings an
/// operator may set.
/// </summary>
public sealed class GameSettings : Component
{
    /// <summary>Engine quality preset with shadows.</summary>
    public const int ShadowsOnQuality = 4;

    /// <summary>Engine quality preset without shadows.</summary>
    public const int ShadowsOffQuality = 3;

    public SoundManager? sound;
    public UiSlider? tiltslider;

    /// <summary>The scheme buttons and the marker placed on the current one.</summary>
    public Transform? T_Steering;
    public Transform? T_Arrows;
    public Transform? T_Tilt;
    public SceneObject? i_SelectedControl;

    public UiToggle? soundToggle;
    public UiToggle? musicToggle;

    /// <summary>On for the automatic layout (stored 1), off for the manual one with the gear selector (stored 2).</summary>
    public UiToggle? TransmissionToggle;

    public SceneObject? ShadowOn;
    public SceneObject? ShadowOff;

    /// <summary>The fixed render scale, percent (50..100, whole steps of <see cref="RenderScaleStep"/>).</summary>
    public UiSlider? RenderScaleSlider;

    /// <summary>Shows the render scale in force now ("100 %", and the automatic scale as it changes).</summary>
    public UiText? RenderScaleText;

    public SceneObject? RenderScaleAutoOn;
    public SceneObject? RenderScaleAutoOff;

    /// <summary>Percent the render scale's - and + buttons step by.</summary>
    public const int RenderScaleStep = 5;

    private int shownScale = -1;
    private bool showingScale;

    /// <summary>
    /// Writes each first-run setting that is absent: "sounds" 0, "music" 0, "tiltsens" 1.0,
    /// "transmission" 1, and "shadows" 0 with the shadowless quality preset. Stored values are never
    /// overwritten. The game runs this once at start as well, so every first scene sees the same settings.
    /// </summary>
    public static void SetDefaultPrefs(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var prefs = engine.Prefs;
        if (!prefs.HasKey(PrefKeys.Sounds))
        {
            prefs.SetInt(PrefKeys.Sounds, 0);
        }

        if (!prefs.HasKey(PrefKeys.Music))
        {
            prefs.SetInt(PrefKeys.Music, 0);
        }

        if (!prefs.HasKey(PrefKeys.TiltSens))
        {
            prefs.SetFloat(PrefKeys.TiltSens, 1f);
        }

        if (!prefs.HasKey(PrefKeys.Transmission))
        {
            prefs.SetInt(PrefKeys.Transmission, 1);
        }

        if (!prefs.HasKey(PrefKeys.Shadows))
        {
            prefs.SetInt(PrefKeys.Shadows, 0);
            engine.Rendering.QualityLevel = ShadowsOffQuality;
        }
    }

    /// <summary>The quality preset for the stored "shadows" (1 on, anything else off).</summary>
    public static int QualityFor(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Prefs.GetInt(PrefKeys.Shadows) == 1 ? ShadowsOnQuality : ShadowsOffQuality;
    }

    protected override void OnCreate()
    {
        SetDefaultPrefs(Engine);
        Set_i_SelectedControl();
    }

    /// <summary>Puts the settings file's render scale, fixed or automatic, into force.</summary>
    public static void ApplyRenderScale(GameEngine engine, AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        engine.Rendering.RenderScale = settings.renderScale / 100f;
        engine.Rendering.AutoRenderScale = settings.renderScaleAuto;
    }

    protected override void OnStart()
    {
        var prefs = Engine.Prefs;
        Engine.Log.Log("sound pref in fun: " + Number(prefs.GetInt(PrefKeys.Sounds)));
        Engine.Log.Log("music pref in fun: " + Number(prefs.GetInt(PrefKeys.Music)));
    }

    /// <summary>Shows the stored values in the widgets without storing anything.</summary>
    public void onClickSettingButton()
    {
        var prefs = Engine.Prefs;
        var effectsOn = prefs.GetInt(PrefKeys.Sounds) != 1;
        soundToggle?.SetIsOnWithoutNotify(effectsOn);
        SetSource(sound?.source2, effectsOn);

        var musicOn = prefs.GetInt(PrefKeys.Music) != 1;
        musicToggle?.SetIsOnWithoutNotify(musicOn);
        SetSource(sound?.source1, musicOn);

        ShowShadows(prefs.GetInt(PrefKeys.Shadows) == 1);
        tiltslider?.SetValueWithoutNotify(prefs.GetFloat(PrefKeys.TiltSens));
        TransmissionToggle?.SetIsOnWithoutNotify(prefs.GetInt(PrefKeys.Transmission) == 1);
        Set_i_SelectedControl();
        ShowRenderScale();
    }

    /// <summary>The slider moved: that scale, fixed (the automatic mode ends), kept in the settings file.</summary>
    public void RenderScaleChanged()
    {
        if (RenderScaleSlider is { } slider && !showingScale)
        {
            SetRenderScale(Snap(slider.Value), automatic: false);
        }
    }

    /// <summary>The - button: one step smaller than the scale in force, fixed.</summary>
    public void RenderScaleLess()
    {
        sound?.ButtonClickSound();
        SetRenderScale(Snap(Engine.Rendering.RenderScale * 100f) - RenderScaleStep, automatic: false);
    }

    /// <summary>The + button: one step larger than the scale in force, fixed.</summary>
    public void RenderScaleMore()
    {
        sound?.ButtonClickSound();
        SetRenderScale(Snap(Engine.Rendering.RenderScale * 100f) + RenderScaleStep, automatic: false);
    }

    /// <summary>Switches the automatic render scale on or off; off, the scale it had reached stays.</summary>
    public void RenderScaleAuto()
    {
        sound?.ButtonClickSound();
        var on = !Engine.Rendering.AutoRenderScale;
        SetRenderScale(Snap(Engine.Rendering.RenderScale * 100f), on);
    }

    protected override void OnFrame()
    {
        // The automatic scale moves on its own: follow it while the dialog shows.
        if (RenderScaleText is { } text && text.SceneObject.ActiveInHierarchy &&
            (int)MathF.Round(Engine.Rendering.RenderScale * 100f) != shownScale)
        {
            ShowRenderScale();
        }
    }

    public void Btn_Sound_Click(bool isOn)
    {
        var prefs = Engine.Prefs;
        Engine.Log.Log("sound pref in fun: " + Number(prefs.GetInt(PrefKeys.Sounds)));
        prefs.SetInt(PrefKeys.Sounds, isOn ? 0 : 1);
        SetSource(sound?.source2, isOn);
    }

    public void Btn_Music_Click(bool isOn)
    {
        var prefs = Engine.Prefs;
        Engine.Log.Log("music pref in fun: " + Number(prefs.GetInt(PrefKeys.Music)));
        prefs.SetInt(PrefKeys.Music, isOn ? 0 : 1);
        SetSource(sound?.source1, isOn);
    }

    public void Btn_Transmission_Click(bool isOn)
    {
        var prefs = Engine.Prefs;
        Engine.Log.Log("trans pref in fun: " + Number(prefs.GetInt(PrefKeys.Transmission)));
        prefs.SetInt(PrefKeys.Transmission, isOn ? 1 : 2);
        sound?.ButtonClickSound();
    }

    public void TiltSensitivity()
    {
        if (tiltslider is not null)
        {
            Engine.Prefs.SetFloat(PrefKeys.TiltSens, tiltslider.Value);
        }
    }

    /// <summary>Flips shadows and the quality preset with them.</summary>
    public void ShadowNext()
    {
        var prefs = Engine.Prefs;
        var current = prefs.GetInt(PrefKeys.Shadows);
        Engine.Log.Log("shadows pref in fun: " + Number(current));
        var on = current != 1;
        ShowShadows(on);
        prefs.SetInt(PrefKeys.Shadows, on ? 1 : 0);
    }

    public void TiltControl(Transform obj) => ControlScheme.Choose(i_SelectedControl, obj, ControlScheme.Tilt);

    public void SteeringControl(Transform obj) => ControlScheme.Choose(i_SelectedControl, obj, ControlScheme.Wheel);

    public void ButtonControl(Transform obj) => ControlScheme.Choose(i_SelectedControl, obj, ControlScheme.Buttons);

    /// <summary>Puts the marker on the button of the scheme the vehicle controller has now.</summary>
    public void Set_i_SelectedControl() => ControlScheme.MarkCurrent(i_SelectedControl, T_Arrows, T_Tilt, T_Steering);

    private void SetRenderScale(int percent, bool automatic)
    {
        percent = Math.Clamp(percent, RenderScaleController.MinPercent, RenderScaleController.MaxPercent);
        var services = PlatformServices.Of(Engine);
        var settings = services.Settings with { renderScale = percent, renderScaleAuto = automatic };
        ApplyRenderScale(Engine, settings);

        // A drag passes many values: the file is written only when the setting really changes.
        if (settings != services.Settings)
        {
            services.ReplaceSettings(settings);
        }

        ShowRenderScale();
    }

    private void ShowRenderScale()
    {
        var rendering = Engine.Rendering;
        var percent = (int)MathF.Round(rendering.RenderScale * 100f);
        shownScale = percent;
        if (RenderScaleText is { } text)
        {
            text.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }

        if (RenderScaleSlider is { } slider)
        {
            showingScale = true;
            slider.SetValueWithoutNotify(percent);
            showingScale = false;
        }

        RenderScaleAutoOn?.SetActive(rendering.AutoRenderScale);
        RenderScaleAutoOff?.SetActive(!rendering.AutoRenderScale);
    }

    /// <summary>A percentage to the nearest step.</summary>
    private static int Snap(float percent) =>
        (int)MathF.Round(percent / RenderScaleStep, MidpointRounding.AwayFromZero) * RenderScaleStep;

    private void ShowShadows(bool on)
    {
        ShadowOn?.SetActive(on);
        ShadowOff?.SetActive(!on);
        Engine.Rendering.QualityLevel = on ? ShadowsOnQuality : ShadowsOffQuality;
    }

    private static void SetSource(AudioSource? source, bool on)
    {
        if (source is not null)
        {
            source.Enabled = on;
        }
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
