using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The control panel of the level scene: pedals, brake, steering buttons, gears, control scheme,
/// indicators, horn, radio and the bus door. Writes the driven bus's four driving inputs.
/// </summary>
public sealed partial class GameControl : Component
{
    private static readonly Vector3 Shrunk = new(0.8f, 0.8f, 0.8f);

    // The door's listeners: every waiting passenger, joining and leaving as stops come and go. A list
    // of its own, so that joining and leaving make no new delegate lists at every stop.
    private static readonly List<Action<bool>> doorListeners = new(64);
    private static Action<bool>[] doorCalls = new Action<bool>[64];

    /// <summary>Raised on every press of the door button, true and false alternately; passengers start walking.</summary>
    public static event Action<bool>? door
    {
        add
        {
            if (value is not null)
            {
                doorListeners.Add(value);
            }
        }

        remove
        {
            // As with a plain event: the last subscription of that handler goes.
            var i = value is null ? -1 : doorListeners.LastIndexOf(value);
            if (i >= 0)
            {
                doorListeners.RemoveAt(i);
            }
        }
    }

    /// <summary>Raised with true when the doors open and false when they close.</summary>
    public static event Action<bool>? BusDoorEvent;

    /// <summary>The panel of the loaded level scene.</summary>
    public static GameControl? gameController;

    public SceneObject? HandBrake;
    public SceneObject? gearDrive;
    public SceneObject? gearReverse;
    public SceneObject? gearDriveActive;
    public SceneObject? gearReverseActive;
    public SceneObject? GearBox;
    public SceneObject? controldialoge;
    public SoundManager? sound;
    public SceneObject? backlights;
    public SceneObject? carsignals;
    public SceneObject? loading;
    public SceneObject? pauseDialoge;
    public SceneObject? ObjectiveDialoge;
    public SceneObject? leftSignalActiveBtn;
    public SceneObject? rightSignalActiveBtn;
    public SceneObject? parkingSignalActiveBtn;
    public SceneObject? vehicleUiControls;
    public SceneObject? fuelDialoge;
    public SceneObject? fuelDialogeWarningText;
    public TimeerScript? timersScript;
    public SceneObject? fuelbar;
    public SceneObject? SpeedUppassengers;
    public SceneObject? busdoorbtn;

    /// <summary>Where the scheme buttons sit in the control-scheme dialog, and the marker placed on one.</summary>
    public Transform? T_Steering;
    public Transform? T_Arrows;
    public Transform? T_Tilt;
    public SceneObject? i_SelectedControl;

    private VehicleInput? vehiclecontrols;
    private bool isactive;
    private bool temp;
    private bool isGamePause;

    /// <summary>The input component of the driven bus, once known.</summary>
    public VehicleInput? VehicleControls => vehiclecontrols;

    /// <summary>True while the pause dialog is open.</summary>
    public bool IsGamePause
    {
        get => isGamePause;
        internal set => isGamePause = value;
    }

    /// <summary>Raises <see cref="door"/>; nothing happens without handlers.</summary>
    public static void RaiseDoor(bool value)
    {
        // Listeners may join or leave while it is raised (a passenger who boards): call those there
        // were when the button was pressed, in the order they joined.
        var count = doorListeners.Count;
        if (doorCalls.Length < count)
        {
            doorCalls = new Action<bool>[count * 2];
        }

        doorListeners.CopyTo(doorCalls);
        for (var i = 0; i < count; i++)
        {
            var call = doorCalls[i];
            doorCalls[i] = null!;
            call(value);
        }
    }

    /// <summary>Raises <see cref="BusDoorEvent"/>; nothing happens without handlers.</summary>
    public static void RaiseBusDoorEvent(bool open) => BusDoorEvent?.Invoke(open);

    internal static void ResetStatics()
    {
        doorListeners.Clear();
        BusDoorEvent = null;
        gameController = null;
    }

    protected override void OnCreate() => AdsManager.instance?.Hide_mRecBanner();

    protected override void OnEnabled() => gameController = this;

    protected override void OnDisabled()
    {
        if (gameController == this)
        {
            gameController = null;
        }
    }

    protected override void OnStart()
    {
        var automatic = Engine.Prefs.GetInt(PrefKeys.Transmission) == 1;
        GearBox?.SetActive(!automatic);
        HandBrake?.SetActive(automatic);
        loading?.SetActive(false);

        // The bus placed at scene start is bound the same way a later bus change binds its bus.
        var placed = VehicleManager.vehicleManager?.selectedVehicle;
        if (placed is not null && vehiclecontrols is null)
        {
            setDefaultControls(placed);
        }

        Set_i_SelectedControl();
        AdsManager.instance?.Hide_mRecBanner();
        Engine.Audio.ListenerVolume = 1f;
    }

    /// <summary>Makes a bus the driven one: its input component, brake lights and indicator lamps.</summary>
    public void setDefaultControls(SceneObject obj)
    {
        vehiclecontrols = obj.GetComponent<VehicleInput>();
        backlights = obj.FindChild("backlights");
        carsignals = obj.FindChild("carsignals");
    }

    // ---- pedals --------------------------------------------------------------------------------------

    private bool Manual => Engine.Prefs.GetInt(PrefKeys.Transmission) == 2;

    public void RaceButtonPressed()
    {
        var input = vehiclecontrols;
        if (input is null)
        {
            return;
        }

        if (!Manual)
        {
            input.throttleInput = 1f;
            return;
        }

        if (gearDrive is { ActiveSelf: true })
        {
            input.throttleInput = 1f;
        }
        else if (gearReverse is { ActiveSelf: true })
        {
            input.throttleInput = 0f;
            input.reverseInput = 1f;
        }
    }

    public void RaceButtonReleased()
    {
        if (vehiclecontrols is null)
        {
            return;
        }

        vehiclecontrols.throttleInput = 0f;
        vehiclecontrols.reverseInput = 0f;
    }

    public void ReverseButtonPressed()
    {
        if (Manual)
        {
            BreakButtonPressed();
            return;
        }

        if (vehiclecontrols is null)
        {
            return;
        }

        vehiclecontrols.throttleInput = 0f;
        vehiclecontrols.reverseInput = 1f;
    }

    public void ReverseButtonReleased()
    {
        if (Manual)
        {
            BreakButtonReleased();
            return;
        }

        if (vehiclecontrols is null)
        {
            return;
        }

        vehiclecontrols.throttleInput = 0f;
        vehiclecontrols.reverseInput = 0f;
    }

    public void BreakButtonPressed()
    {
        if (vehiclecontrols is not null)
        {
            vehiclecontrols.handbrakeInput = 1f;
        }

        backlights?.SetActive(true);
    }

    public void BreakButtonReleased()
    {
        if (vehiclecontrols is not null)
        {
            vehiclecontrols.handbrakeInput = 0f;
        }

        backlights?.SetActive(false);
    }

    public void NosButtonPressed()
    {
    }

    public void NosButtonReleased()
    {
    }

    /// <summary>Called when a stop is served; the inputs are left as they are.</summary>
    public void ResetInputs()
    {
    }

    // ---- steering buttons ----------------------------------------------------------------------------

    public void LeftButtonPressed(SceneObject obj)
    {
        obj.Transform.LocalScale = Shrunk;
        if (vehiclecontrols is not null)
        {
            vehiclecontrols.steerInput = -1f;
        }
    }

    public void LeftButtonReleased(SceneObject obj)
    {
        obj.Transform.LocalScale = Vector3.One;
        if (vehiclecontrols is not null)
        {
            vehiclecontrols.steerInput = 0f;
        }
    }

    public void RightButtonPressed(SceneObject obj)
    {
        obj.Transform.LocalScale = Shrunk;
        if (vehiclecontrols is not null)
        {
            vehiclecontrols.steerInput = 1f;
        }
    }

    public void RightButtonReleased(SceneObject obj)
    {
        obj.Transform.LocalScale = Vector3.One;
        if (vehiclecontrols is not null)
        {
            vehiclecontrols.steerInput = 0f;
        }
    }

    public void ButtonReleased(SceneObject obj) => obj.Transform.LocalScale = Vector3.One;

    // ---- gears ---------------------------------------------------------------------------------------

    public void DriveGearPress(SceneObject? obj)
    {
        gearDrive?.SetActive(false);
        gearReverse?.SetActive(true);
    }

    public void ReverseGearPress(SceneObject? obj)
    {
        gearDrive?.SetActive(true);
        gearReverse?.SetActive(false);
    }

    public void DriveGearActivePress(SceneObject? obj)
    {
        gearDrive?.SetActive(true);
        gearDriveActive?.SetActive(false);
        gearReverseActive?.SetActive(true);
        gearReverse?.SetActive(false);
    }

    public void ReverseActivePress(SceneObject? obj)
    {
        gearReverse?.SetActive(true);
        gearReverseActive?.SetActive(false);
        gearDriveActive?.SetActive(true);
        gearDrive?.SetActive(false);
    }

    /// <summary>The gear the selector shows: drive wins when both elements are active.</summary>
    public bool DriveEngaged => gearDrive is { ActiveSelf: true };

    public void VehicleControlsActive(bool isActive) => vehicleUiControls?.SetActive(isActive);

    public void CameraSwitchPressed(SceneObject obj) => obj.Transform.LocalScale = Shrunk;

    public void CameraSwitchReleased(SceneObject obj) => obj.Transform.LocalScale = Vector3.One;

    // ---- objective and control scheme ----------------------------------------------------------------

    public void objectiveok()
    {
        sound?.ButtonClickSound();
        ObjectiveDialoge?.SetActive(false);
        controldialoge?.SetActive(true);
    }

    public void TiltControl() => ChooseScheme(tilt: true, steer: false, type: 1);

    public void SteeringControl() => ChooseScheme(tilt: false, steer: true, type: 2);

    public void ButtonControl() => ChooseScheme(tilt: false, steer: false, type: 0);

    private void ChooseScheme(bool tilt, bool steer, int type)
    {
        Constants.starttime = true;
        Constants.tiltcontrol = tilt;
        Constants.steercontrol = steer;
        controldialoge?.SetActive(false);
        // The controller type is one setting of the vehicle package for the whole run, whichever bus.
        VehicleControllerSettings.MobileControllerType = type;

        if (!isGamePause)
        {
            timersScript?.settime();
        }
    }

    /// <summary>Puts the marker on the button of the scheme the vehicle controller has now.</summary>
    private void Set_i_SelectedControl()
    {
        if (i_SelectedControl is null)
        {
            return;
        }

        var at = VehicleControllerSettings.MobileControllerType switch
        {
            0 => T_Arrows,
            1 => T_Tilt,
            2 => T_Steering,
            _ => null,
        };

        if (at is null)
        {
            return;
        }

        // UI layout places elements by their rectangles and ignores transform positions, so an interface
        // marker is put on the button's rectangle; anything else goes to its world position.
        var marker = i_SelectedControl.GetComponent<UiElement>();
        var button = at.SceneObject.GetComponent<UiElement>();
        if (marker is not null && button is not null)
        {
            marker.CenterOn(button);
        }
        else
        {
            i_SelectedControl.Transform.Position = at.Position;
        }

        // The keyboard starts on the scheme in force, so Enter keeps it.
        if (controldialoge?.GetComponent<FocusScope>() is { } scope && at.SceneObject.GetComponent<UiButton>() is { } current)
        {
            scope.DefaultButton = current;
        }
    }

    // ---- horn and radio ------------------------------------------------------------------------------

    public void HornBtnClick(SceneObject obj)
    {
        obj.Transform.LocalScale = Shrunk;
        sound?.HornSound();
    }

    public void HornBtnOff(SceneObject obj)
    {
        obj.Transform.LocalScale = Vector3.One;
        sound?.HornSoundoff();
    }

    public void radiobtn()
    {
        sound?.ButtonClickSound();
        sound?.RadioSounds();
    }

    // ---- indicators ----------------------------------------------------------------------------------

    public void leftSignal(SceneObject? btn)
    {
        if (Loading)
        {
            return;
        }

        ResetSignalLights();
        if (!isactive || carsignals is null || carsignals.Transform.ChildCount < 2)
        {
            return;
        }

        carsignals.SetActive(true);
        StartRoutine(Signalactivated(carsignals.GetChild(1), leftSignalActiveBtn));
    }

    public void rightSignal(SceneObject? btn)
    {
        if (Loading)
        {
            return;
        }

        ResetSignalLights();
        if (!isactive || carsignals is null || carsignals.Transform.ChildCount < 2)
        {
            return;
        }

        carsignals.SetActive(true);
        StartRoutine(Signalactivated(carsignals.GetChild(0), rightSignalActiveBtn));
    }

    public void ParkingSignal(SceneObject? btn)
    {
        if (Loading)
        {
            return;
        }

        ResetSignalLights();
        if (!isactive || carsignals is null || carsignals.Transform.ChildCount < 2)
        {
            return;
        }

        carsignals.GetChild(0).SetActive(true);
        carsignals.GetChild(1).SetActive(true);
        carsignals.SetActive(false);
        StartRoutine(Signalactivated(carsignals, parkingSignalActiveBtn));
    }

    /// <summary>True while an indicator pattern is switched on.</summary>
    public bool IndicatorOn => isactive;

    private void ResetSignalLights()
    {
        StopAllRoutines();
        isactive = !isactive;
        if (carsignals is not null && carsignals.Transform.ChildCount >= 2)
        {
            carsignals.GetChild(0).SetActive(false);
            carsignals.GetChild(1).SetActive(false);
        }

        leftSignalActiveBtn?.SetActive(false);
        rightSignalActiveBtn?.SetActive(false);
        parkingSignalActiveBtn?.SetActive(false);
    }

    /// <summary>One blink: 0.3 s lit with a tick, 0.5 s dark, then a fresh blink.</summary>
    private IEnumerator<Wait> Signalactivated(SceneObject lamp, SceneObject? highlight)
    {
        lamp.SetActive(true);
        highlight?.SetActive(true);
        sound?.signalBlinkSounds();
        yield return Wait.Scaled(0.3f);
        lamp.SetActive(false);
        highlight?.SetActive(false);
        yield return Wait.Scaled(0.5f);
        StartRoutine(Signalactivated(lamp, highlight));
    }

    // ---- door ----------------------------------------------------------------------------------------

    public void BusDoor()
    {
        temp = !temp;
        RaiseDoor(temp);
        RaiseBusDoorEvent(true);
        busdoorbtn?.SetActive(false);
        SpeedUppassengers?.SetActive(true);
    }
}
