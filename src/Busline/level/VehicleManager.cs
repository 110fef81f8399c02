using Busline.Engine;

namespace Busline;

/// <summary>
/// Switches on the chosen bus, puts it on the level's start point, tags it as the player and hands it to
/// the navigation line, the cameras and the minimap. Sits on the object whose children are the buses.
/// </summary>
public sealed partial class VehicleManager : Component
{
    /// <summary>Index of the bus being driven, used to pick the passengers made for it.</summary>
    public static int vNo;

    /// <summary>The vehicle manager of the loaded level scene.</summary>
    public static VehicleManager? vehicleManager;

    /// <summary>One child per career level; child 0 of each is its bus start point.</summary>
    public SceneObject? levels;

    /// <summary>The minimap whose target is the bus.</summary>
    public MiniMap? miniMap;

    /// <summary>The in-level control panel, which drives the bus placed here.</summary>
    public GameControl? controls;

    /// <summary>The bus being driven.</summary>
    public SceneObject? selectedVehicle;

    private int vehiclenum;
    private SceneObject? busPosition;

    /// <summary>Index of the driven bus in the roster.</summary>
    public int VehicleNumber => vehiclenum;

    /// <summary>The start point the bus was put on.</summary>
    public SceneObject? BusPosition => busPosition;

    internal static void ResetStatics()
    {
        vNo = 0;
        vehicleManager = null;
    }

    protected override void OnStart()
    {
        vehicleManager = this;
        var count = Transform.ChildCount;
        vehiclenum = Engine.Prefs.GetInt(PrefKeys.Vehicle);
        if (vehiclenum < 0 || vehiclenum >= count)
        {
            Engine.Log.Log($"Stored vehicle {vehiclenum} is outside 0..{count - 1}; driving bus 0");
            vehiclenum = 0;
        }

        if (count == 0)
        {
            Engine.Log.Log("The bus roster is empty");
            return;
        }

        selectedVehicle = Transform.GetChild(vehiclenum).SceneObject;

        if (levels is not null && levels.Transform.ChildCount > 0)
        {
            if (ModeSelection.FreeMoode)
            {
                busPosition = levels.GetChild(0).GetChild(0);
            }
            else
            {
                var level = Math.Clamp(LevelManager.LevelNumber, 1, levels.Transform.ChildCount);
                busPosition = levels.GetChild(level - 1).GetChild(0);
                vNo = vehiclenum;
            }

            selectedVehicle.Transform.Position = busPosition.Transform.Position;
            selectedVehicle.Transform.Rotation = busPosition.Transform.Rotation;
        }
        else if (!ModeSelection.FreeMoode)
        {
            vNo = vehiclenum;
        }

        selectedVehicle.SetActive(true);
        selectedVehicle.Tag = "Player";

        HandToNavigation(selectedVehicle);
        HandToCameras(selectedVehicle);
        if (miniMap is not null)
        {
            miniMap.Target = selectedVehicle.Transform;
        }

        // The panel drives the placed bus from the start, bound just as a bus change binds it.
        controls?.setDefaultControls(selectedVehicle);
    }

    /// <summary>
    /// Makes the next bus of the roster the driven one (after the last comes the first). The previous
    /// bus stays where it is; the new one is not moved.
    /// </summary>
    public void NextVehicle()
    {
        var count = Transform.ChildCount;
        if (count == 0)
        {
            return;
        }

        vehiclenum = vehiclenum < count - 1 ? vehiclenum + 1 : 0;
        selectedVehicle = Transform.GetChild(vehiclenum).SceneObject;
        selectedVehicle.SetActive(true);
        selectedVehicle.Tag = "Player";
        HandToCameras(selectedVehicle);
        controls?.setDefaultControls(selectedVehicle);
    }

    protected override void OnDisabled()
    {
        // The scene is going away: the registered manager is this one, and it goes with it.
        if (vehicleManager == this)
        {
            vehicleManager = null;
        }
    }

    /// <summary>Pins the bus where it stands (true) or hands it back to physics (false).</summary>
    public void StopVehicle(bool isStop)
    {
        var body = selectedVehicle?.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.IsKinematic = isStop;
        }
    }

    /// <summary>Kept for the fuel stop's callers; the bus's own sounds need no pausing.</summary>
    public void PauseVehicleSounds(bool isOn)
    {
    }

    /// <summary>Where the navigation line learns which bus it starts from.</summary>
    partial void HandToNavigation(SceneObject bus);

    /// <summary>Where the camera rig learns the bus.</summary>
    partial void HandToCameras(SceneObject bus);
}
