/*
 * Loads a headless scene holding what GameControl's handlers touch, and exposes its parts to the
 * tests. The constructor resets the statics, registers Build, stores the preferences, loads the
 * scene and runs a frame; only then can it look up the objects and hand the bus to the panel.
 * Dispose ends the host, so a test keeps its fixture in a using.
 */
using Busline.Engine;

namespace Busline.Tests.Hud;

/// <summary>A control panel wired to a minimal bus (input component, lamps) and a sound player.</summary>
internal sealed class PanelFixture : IDisposable
{
    public PanelFixture(int transmission = 1, int sounds = 0, int music = 0)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(e => e.Scenes.Register("panel", Build));
        // The preferences are stored before the load so that components can read them while they
        // start. A stored 1 for sounds mutes the effects, so the default 0 leaves them audible.
        Host.Engine.Prefs.SetInt("transmission", transmission);
        Host.Engine.Prefs.SetInt("sounds", sounds);
        Host.Engine.Prefs.SetInt("music", music);
        Host.Load(0);
        Host.RunFrame();
        Panel = Host.Get("Panel").GetComponent<GameControl>()!;
        Bus = Host.Get("Bus");
        Input = Bus.GetComponent<VehicleInput>()!;
        Sound = Host.Get("Sound").GetComponent<SoundManager>()!;
        Panel.setDefaultControls(Bus);
    }

    public HeadlessHost Host { get; }

    public GameControl Panel { get; }

    public SceneObject Bus { get; }

    public VehicleInput Input { get; }

    public SoundManager Sound { get; }

    /// <summary>
    /// The lamps are found by child position, so this index and the next depend on Build creating
    /// right before left.
    /// </summary>
    public SceneObject RightLamp => Bus.Find("carsignals")!.GetChild(0);

    public SceneObject LeftLamp => Bus.Find("carsignals")!.GetChild(1);

    public SceneObject Get(string path) => Host.Get(path);

    private static void Build(Scene scene)
    {
        var bus = scene.CreateObject("Bus");
        bus.AddComponent<RigidBody>();
        bus.AddComponent<VehicleInput>();
        bus.CreateChild("backlights").SetActive(false);
        var signals = bus.CreateChild("carsignals");
        signals.CreateChild("right").SetActive(false);
        signals.CreateChild("left").SetActive(false);

        var soundObject = scene.CreateObject("Sound");
        var sound = soundObject.AddComponent(GameSounds.CreateSoundManager(soundObject));

        var ui = scene.CreateObject("Ui");
        // Names given here become the "Ui/..." paths used by the tests, and the active flag sets
        // the state a test starts from: an object that a handler should show has to begin hidden,
        // or the check proves nothing.
        SceneObject Child(string name, bool active = true)
        {
            var o = ui.CreateChild(name);
            o.SetActive(active);
            return o;
        }

        scene.CreateObject("Panel").AddComponent(new GameControl
        {
            sound = sound,
            GearBox = Child("GearBox"),
            HandBrake = Child("HandBrake"),
            gearDrive = Child("gearDrive"),
            gearReverse = Child("gearReverse", false),
            gearDriveActive = Child("gearDriveActive", false),
            gearReverseActive = Child("gearReverseActive"),
            controldialoge = Child("controldialoge", false),
            ObjectiveDialoge = Child("ObjectiveDialoge"),
            leftSignalActiveBtn = Child("leftActive", false),
            rightSignalActiveBtn = Child("rightActive", false),
            parkingSignalActiveBtn = Child("hazardActive", false),
            busdoorbtn = Child("door"),
            SpeedUppassengers = Child("speedup", false),
            loading = Child("loading"),
        });
    }

    public void Dispose() => Host.Dispose();
}
