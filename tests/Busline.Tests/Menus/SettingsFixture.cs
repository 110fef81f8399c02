/*
 * Builds a small settings scene on a headless host, so that tests can work GameSettings without
 * the full menu. The constructor resets the game's statics, registers Build as the scene's
 * builder, lets the caller fill the preferences, loads the scene and runs one frame before it
 * looks up the settings component. Tests then act through Settings, Sound and Engine, and compare
 * stored values with Prefs. Disposing the fixture disposes its host.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Menus;

/// <summary>A settings dialog wired to its widgets, a sound player and three scheme buttons.</summary>
internal sealed class SettingsFixture : IDisposable
{
    public SettingsFixture(Action<PreferenceStore>? stored = null)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(e => e.Scenes.Register("settings", Build));
        // Runs before the scene is loaded, so values the test stores are already there when the
        // settings component starts.
        stored?.Invoke(Host.Engine.Prefs);
        Host.Load(0);
        Host.RunFrame();
        Settings = Host.Engine.FindFirst<GameSettings>()!;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public GameSettings Settings { get; }

    public SoundManager Sound => Settings.sound!;

    /// <summary>
    /// Copies the entries into a new dictionary, so a snapshot taken before an action can be
    /// compared with one taken after it.
    /// </summary>
    public Dictionary<string, object> Prefs()
    {
        var copy = new Dictionary<string, object>();
        foreach (var (key, value) in Engine.Prefs.Entries)
        {
            copy[key] = value;
        }

        return copy;
    }

    public void Dispose() => Host.Dispose();

    private static void Build(Scene scene)
    {
        var soundObject = scene.CreateObject("Sound");
        var sound = soundObject.AddComponent(GameSounds.CreateSoundManager(soundObject));
        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        var dialog = UiFactory.Group(canvas, "Dialog").SceneObject;
        // Places one scheme button in the dialog and returns its Transform, the form in which
        // GameSettings holds the three schemes. Only x differs between them: 0, 120 and 240 for
        // buttons 100 wide.
        Transform Scheme(string name, float x) =>
            UiFactory.Button(dialog, name, Vector2.Zero, new Vector2(x, 10f), new Vector2(100f, 100f), Color.White, name).Transform;
        var marker = UiFactory.Image(dialog, "Marker", Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), Color.White).SceneObject;
        marker.SetActive(false);
        var shadowOn = dialog.CreateChild("ShadowOn");
        var shadowOff = dialog.CreateChild("ShadowOff");
        var settings = canvas.AddComponent(new GameSettings
        {
            sound = sound,
            tiltslider = UiFactory.Slider(dialog, "Tilt", Vector2.Zero, Vector2.Zero, new Vector2(200f, 20f), 0.2f, 2f, 1f),
            soundToggle = UiFactory.Toggle(dialog, "Sound", Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), false),
            musicToggle = UiFactory.Toggle(dialog, "Music", Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), false),
            TransmissionToggle = UiFactory.Toggle(dialog, "Transmission", Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), false),
            T_Arrows = Scheme("Arrows", 0f),
            T_Tilt = Scheme("TiltScheme", 120f),
            T_Steering = Scheme("Steering", 240f),
            i_SelectedControl = marker,
            ShadowOn = shadowOn,
            ShadowOff = shadowOff,
        });
        // Comes last because it is handed the finished component, with its widget fields already
        // filled.
        SettingsDialogBuilder.Bind(settings);
    }
}
