using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A follow camera that trails a target at a distance and height, turning and rising smoothly. When the
/// target belongs to a bus, the camera pulls in front of anything solid between it and the bus.
/// </summary>
public sealed class SmoothFollow1 : Component
{
    public Transform? target;
    public float distance = 15f;
    public float height = 5f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;
    public bool cameraSwitch;
    public Transform[] cameraSwitchView = Array.Empty<Transform>();

    private int Switch;
    private readonly VehicleCameraClearance clearance = new();
    private Transform? busOf;
    private VehicleController? bus;
    private bool pulled;
    private float followHeading;
    private float followHeight;

    /// <summary>Index of the current entry of the switch views.</summary>
    public int SwitchIndex => Switch;

    /// <summary>Asks for the next of the switch views on the next frame.</summary>
    public void CamBtn() => cameraSwitch = true;

    protected override void OnLateFrame()
    {
        if (target is null)
        {
            return;
        }

        if (cameraSwitch)
        {
            cameraSwitch = false;
            Switch++;
            if (Switch > cameraSwitchView.Length - 1)
            {
                Switch = 0;
            }

            if (cameraSwitchView.Length > 0)
            {
                target = cameraSwitchView[Switch];
            }
        }

        var wantedHeading = target.EulerAngles.Y;
        var wantedHeight = target.Position.Y + height;
        var dt = Time.DeltaTime;

        // Heading and height move on from where the camera would be, not from where a wall pulled it to:
        // a pulled-in camera looks at the target from elsewhere, and its own yaw would send it round.
        if (!pulled)
        {
            followHeading = Transform.EulerAngles.Y;
            followHeight = Transform.Position.Y;
        }

        var heading = MathUtil.LerpAngle(followHeading, wantedHeading, rotationDamping * dt);
        var currentHeight = MathUtil.Lerp(followHeight, wantedHeight, heightDamping * dt);
        followHeading = heading;
        followHeight = currentHeight;

        var back = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, heading, 0f)) * distance;
        var position = target.Position - back;
        position.Y = currentHeight;

        // Nothing solid between the camera and the bus it follows: it pulls in front of it.
        if (busOf != target)
        {
            busOf = target;
            bus = null;
            for (var t = target; t is not null && bus is null; t = t.Parent)
            {
                bus = t.SceneObject.GetComponent<VehicleController>();
            }
        }

        if (bus is not null)
        {
            var b = bus.Transform;
            var focus = b.Position + b.Up * (bus.BodyHeight * 0.6f);
            var clear = clearance.Clear(Engine.Physics, bus, focus, position, corners: true);
            pulled = clear != position;
            position = clear;
        }
        else
        {
            pulled = false;
        }

        Transform.Position = position;
        Transform.LookAt(target.Position);
    }
}
