using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Switches between the driving camera, the follow camera and the bus's fixed cameras under "campos":
/// the door camera at stops, and the views the camera button steps through.
/// </summary>
public sealed partial class CameraController : Component
{
    /// <summary>The follow camera.</summary>
    public SmoothFollow1? smooth;

    /// <summary>The driving camera of the vehicle controller.</summary>
    public VehicleCamera? drivingCam;

    private int camnum;
    private SceneObject? campositions;
    private VehicleCameraMode lastDrivingMode = VehicleCameraMode.Chase;

    /// <summary>Index of the current view under "campos".</summary>
    public int CamNum => camnum;

    /// <summary>The current bus's "campos" object.</summary>
    public SceneObject? CamPositions => campositions;

    /// <summary>Finds the bus's camera positions.</summary>
    public void SetDefaultCam(SceneObject bus)
    {
        campositions = bus.FindChild("campos");
        if (campositions is null)
        {
            Engine.Log.Log($"Bus '{bus.Name}' has no \"campos\"");
        }
    }

    /// <summary>Frames the doors while passengers board.</summary>
    public void SetDoorCam()
    {
        if (campositions is null || campositions.Transform.ChildCount < 1)
        {
            return;
        }

        if (drivingCam is not null)
        {
            lastDrivingMode = drivingCam.Mode;
            drivingCam.SceneObject.SetActive(false);
        }

        campositions.GetChild(0).SetActive(true);
    }

    /// <summary>Back to the driving camera, in the mode it had before the stop.</summary>
    public void ResetCamPosition()
    {
        if (drivingCam is not null)
        {
            drivingCam.SceneObject.SetActive(true);
            drivingCam.Mode = lastDrivingMode;
        }

        if (campositions is not null && campositions.Transform.ChildCount >= 1)
        {
            campositions.GetChild(0).SetActive(false);
        }
    }

    /// <summary>Steps to the next view: view 1 is the fixed camera, every other one the follow camera.</summary>
    public void CamBtnClick()
    {
        if (campositions is null)
        {
            return;
        }

        var count = campositions.Transform.ChildCount;
        bool fixedView;
        if (camnum < count - 1)
        {
            fixedView = camnum == 0;
            camnum++;
        }
        else
        {
            camnum = 0;
            fixedView = false;
        }

        if (fixedView)
        {
            smooth?.SceneObject.SetActive(false);
            campositions.GetChild(camnum).SetActive(true);
            return;
        }

        if (smooth is not null)
        {
            smooth.distance = 7f;
            smooth.height = 3f;
            smooth.SceneObject.SetActive(true);
            smooth.target = campositions.GetChild(camnum).Transform;
        }

        if (count > 1)
        {
            campositions.GetChild(1).SetActive(false);
        }
    }

    /// <summary>Makes an object the follow camera's target.</summary>
    public void CamPosForPassengers(SceneObject obj)
    {
        if (smooth is not null)
        {
            smooth.target = obj.Transform;
        }
    }

    public void cambtnpressed(SceneObject button) => button.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);

    public void cambtnUnpressed(SceneObject button) => button.Transform.LocalScale = Vector3.One;
}
