/*
 * Assembles the level scene by creating scene objects one after another and handing each the
 * references it needs as constructor arguments, initialiser values or later assignments. The order
 * follows those references: the city comes first because traffic, level content and start points
 * are built from it, then cameras and sound, then the game control and the interface, then the
 * buses and the managers that tie them together. Build runs the whole sequence, and WireBus is its
 * per-bus step, connecting each bus in the roster to the one shared interface.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The level scene (build index 5), which serves every career level and free ride: the city, the ten
/// levels' content, the bus roster, cameras, the minimap, sound and the driving interface, wired together
/// the way the level logic expects.
/// </summary>
public static class LevelSceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Constants").AddComponent<Constants>();

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent(new DirectionalLight
        {
            Color = new Color(1f, 0.96f, 0.88f),
            Intensity = 1.1f,
            AmbientColor = new Color(0.42f, 0.46f, 0.55f),
        });

        var city = CityBuilder.Build(scene);
        scene.CreateObject("Haze").AddComponent<CityHaze>();
        TrafficBuilder.Build(scene, city);
        CityAnimals.Build(scene);

        // Driving camera of the vehicle controller, with the ear of the scene.
        var mainCamera = scene.CreateObject("Main Camera");
        mainCamera.AddComponent(new Camera { FieldOfView = 58f, Near = 0.3f, Far = 900f, ClearColor = new Color(0.55f, 0.74f, 0.92f) });
        mainCamera.AddComponent<AudioListener>();
        var drivingCam = mainCamera.AddComponent<VehicleCamera>();

        // Follow camera of the camera button, off until a follow view is chosen.
        var follow = scene.CreateObject("FollowCamera");
        // Near, far and clear colour match the driving camera, so switching views keeps the same
        // draw distance and sky. Depth 1 is set only here; the driving camera leaves its depth at
        // the default.
        follow.AddComponent(new Camera { FieldOfView = 60f, Near = 0.3f, Far = 900f, Depth = 1, ClearColor = new Color(0.55f, 0.74f, 0.92f) });
        var smooth = follow.AddComponent<SmoothFollow1>();
        follow.SetActive(false);

        var soundObject = scene.CreateObject("SoundManager");
        var sound = soundObject.AddComponent(GameSounds.CreateSoundManager(soundObject));

        // The controller holds direct references to both camera scripts, so it can reach the
        // follow camera even though that object starts inactive.
        var cams = scene.CreateObject("CameraController").AddComponent(new CameraController { smooth = smooth, drivingCam = drivingCam });

        var panel = scene.CreateObject("GameControl");
        var gc = panel.AddComponent(new GameControl { sound = sound });
        var timers = panel.AddComponent<TimeerScript>();
        gc.timersScript = timers;

        // The game control and the interface refer to each other. The interface builder takes the
        // finished gc, so gc has to exist first, and the widgets it creates are copied back into
        // gc's fields afterwards.
        var hud = LevelHudBuilder.Build(scene, gc, cams, drivingCam, sound);
        gc.ObjectiveDialoge = hud.ObjectiveDialog;
        gc.controldialoge = hud.ControlDialog;
        gc.vehicleUiControls = hud.VehicleControls;
        gc.HandBrake = hud.HandBrake;
        gc.GearBox = hud.GearBox;
        gc.gearDrive = hud.GearDrive;
        gc.gearReverse = hud.GearReverse;
        gc.gearDriveActive = hud.GearDriveActive;
        gc.gearReverseActive = hud.GearReverseActive;
        gc.leftSignalActiveBtn = hud.LeftSignalActive;
        gc.rightSignalActiveBtn = hud.RightSignalActive;
        gc.parkingSignalActiveBtn = hud.HazardActive;
        gc.busdoorbtn = hud.DoorButton;
        gc.SpeedUppassengers = hud.SpeedUpButton;
        gc.loading = hud.Loading;
        gc.fuelbar = hud.FuelBar;
        gc.i_SelectedControl = hud.SchemeMarker;
        gc.T_Arrows = hud.SchemeArrows;
        gc.T_Tilt = hud.SchemeTilt;
        gc.T_Steering = hud.SchemeWheel;
        hud.Canvas.SceneObject.AddComponent(new FPSDisplay { fpsText = hud.FpsText });
        hud.Canvas.SceneObject.AddComponent(new KeyboardControls());

        var minimap = scene.CreateObject("MiniMapCamera").AddComponent<MiniMap>();

        // The level content objects and their stops sit under the level manager.
        var levelManagerObject = scene.CreateObject("LevelManager");
        LevelContentBuilder.BuildLevels(scene, city, levelManagerObject, BusSpecs.Count);
        var levels = LevelContentBuilder.BuildStartPoints(scene, city);

        var roster = scene.CreateObject("Vehicles");
        BusRosterBuilder.Build(scene, roster);
        // Covers the direct children of the roster, so it must come after the roster is filled; a
        // bus added as a child later would get none of this wiring.
        for (var i = 0; i < roster.Transform.ChildCount; i++)
        {
            WireBus(roster.GetChild(i), hud);
        }

        StopPeople.Build(levelManagerObject, roster, hud.CashText);

        // Added only after the stops and people have been built under the same object, and after
        // the buses are wired.
        var levelManager = levelManagerObject.AddComponent(new LevelManager { objectivedialoge = hud.ObjectiveDialog, cashtext = hud.CashText });
        var vehicleManager = roster.AddComponent(new VehicleManager { levels = levels, miniMap = minimap, controls = gc, campos = cams });
        LevelRunBuilder.Build(scene, hud, gc, timers, sound, cams, roster, levelManager, vehicleManager, minimap, city);
        PauseSettingsBuilder.Add(hud.Canvas.SceneObject, sound);
    }

    /// <summary>Hands each bus its speedometer, cab instruments and steering-wheel source.</summary>
    private static void WireBus(SceneObject bus, LevelHud hud)
    {
        // Each bus gets its own speedometer component, but they all point at the same needle and
        // text.
        bus.AddComponent(new SpeedoMeterWorking { needleSprite = hud.SpeedNeedle, sppedText = hud.SpeedText });
        var cab = bus.FindChild("cab");
        var wipers = new List<SceneObject>();
        // Only wipers that are found join the list, so a cab with just wiperR yields an array of
        // one, with that wiper at index 0.
        if (cab?.Find("wiperL") is { } wl)
        {
            wipers.Add(wl);
        }

        if (cab?.Find("wiperR") is { } wr)
        {
            wipers.Add(wr);
        }

        // The roster gives each cab its instruments; fill in whatever it left unset.
        var extras = bus.GetComponent<HR_ExtraComponentHandling>() ?? bus.AddComponent(new HR_ExtraComponentHandling());
        // An instrument already set is kept; without a cab the lookup gives null and the field
        // stays unset.
        extras.needleSprite ??= cab?.Find("speedneedle");
        extras.rpmNeedleSprite ??= cab?.Find("rpmneedle");
        // All or nothing: if even one wiper is already assigned, the found ones are not merged in.
        if (extras.wipers.Length == 0)
        {
            extras.wipers = wipers.ToArray();
        }

        // The cab's own driver wins over one placed directly under the bus; the hands follow the
        // same order.
        extras.Driver ??= bus.Find("cab/driver") ?? bus.Find("driver");
        extras.hands ??= bus.Find("cab/hands") ?? bus.Find("hands");

        bus.AddComponent(new CabSteeringWheel
        {
            wheel = cab?.FindChild("steeringwheel")?.Transform,
            hands = cab?.FindChild("hands")?.Transform,
        });

        BusSignalProbe.Attach(bus);

        var input = bus.GetComponent<VehicleInput>();
        // A bus without a VehicleInput is skipped; the others all read the one on-screen wheel.
        if (input is not null)
        {
            input.steeringWheel = hud.SteeringWheel;
        }
    }
}
