using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The driving camera: follows the player's bus from behind and above (chase) or sits at the driver's eye
/// (hood). Sits on the level scene's main camera object, next to its <see cref="Camera"/>. The target is the
/// first active object tagged "Player" that carries a <see cref="VehicleController"/>; it is looked up
/// again whenever the current one stops being active or stops being the player.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>Tag of the bus being driven.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Name of the bus child at the driver's eye.</summary>
    public const string DriverViewName = "driverview";

    /// <summary>Chase view: distance behind the bus, metres (grows a little with the bus's length).</summary>
    public float Distance = 11f;

    /// <summary>Chase view: height above the bus's roof, metres.</summary>
    public float HeightAboveRoof = 2.2f;

    /// <summary>Chase view: how far ahead of the bus the camera looks, metres.</summary>
    public float LookAhead = 7f;

    /// <summary>Chase view: how fast the camera swings round behind the bus, per second.</summary>
    public float RotationDamping = 3.5f;

    /// <summary>Chase view: how fast the camera follows the bus's height, per second.</summary>
    public float HeightDamping = 4f;

    /// <summary>Field of view at standstill, degrees.</summary>
    public float BaseFieldOfView = 58f;

    /// <summary>Extra field of view at 100 km/h, degrees.</summary>
    public float SpeedFieldOfView = 8f;

    /// <summary>Hood view: field of view, degrees.</summary>
    public float HoodFieldOfView = 70f;

    /// <summary>Pull the chase camera in front of anything solid between it and the bus.</summary>
    public bool AvoidObstacles = true;

    private readonly VehicleCameraClearance clearance = new();
    private Camera? cam;
    private VehicleController? target;
    private Transform? driverView;
    private VehicleCameraMode mode = VehicleCameraMode.Chase;
    private float yaw;
    private float height;
    private float pulledDistance;
    private bool snap = true;
    private float roofHeight = 3f;
    private float busLength = 12f;

    /// <summary>The current view. Setting it moves the camera straight to the new view.</summary>
    public VehicleCameraMode Mode
    {
        get => mode;
        set
        {
            if (mode != value)
            {
                mode = value;
                snap = true;
            }
        }
    }

    /// <summary>The bus being followed, if one was found.</summary>
    public VehicleController? Target => target;

    /// <summary>
    /// The view button: chase → hood → chase. Landing on the chase view shows the driver figure, landing on
    /// the hood view shows the hands on the wheel instead.
    /// </summary>
    public void ChangeView()
    {
        Mode = mode == VehicleCameraMode.Chase ? VehicleCameraMode.Hood : VehicleCameraMode.Chase;
        HR_ExtraComponentHandling.Find(Engine)?.SetDriver(mode == VehicleCameraMode.Chase);
    }

    /// <summary>Follows <paramref name="bus"/> from now on (instead of searching for the player).</summary>
    public void SetTarget(VehicleController? bus)
    {
        if (target == bus)
        {
            return;
        }

        target = bus;
        driverView = bus?.SceneObject.FindChild(DriverViewName)?.Transform;
        snap = true;
        if (bus is not null)
        {
            MeasureBus(bus);
        }
    }

    protected override void OnCreate() => cam = GetComponent<Camera>();

    protected override void OnEnabled() => snap = true;

    protected override void OnLateFrame()
    {
        if (target is null || target.IsDestroyed || !target.SceneObject.ActiveInHierarchy || !target.SceneObject.CompareTag(PlayerTag))
        {
            SetTarget(FindPlayer());
            if (target is null)
            {
                return;
            }
        }

        var dt = Time.DeltaTime;
        if (mode == VehicleCameraMode.Hood)
        {
            FollowHood();
        }
        else
        {
            FollowChase(dt);
        }

        snap = false;
    }

    private VehicleController? FindPlayer()
    {
        var player = Engine.FindWithTag(PlayerTag);
        return player?.GetComponent<VehicleController>();
    }

    private void MeasureBus(VehicleController bus)
    {
        // The chase distance and height suit the bus being followed.
        roofHeight = MathF.Max(bus.BodyHeight, 1f);
        busLength = MathF.Max(bus.BodyLength, 1f);
    }

    private void FollowHood()
    {
        var bus = target!.Transform;
        var eye = driverView ?? bus;
        var position = driverView is not null ? eye.Position : bus.Position + bus.Up * (roofHeight - 1f) + bus.Forward * (busLength * 0.45f);
        Transform.SetPositionAndRotation(position, eye.Rotation);
        if (cam is not null)
        {
            cam.FieldOfView = HoodFieldOfView;
        }
    }

    private void FollowChase(float dt)
    {
        var bus = target!.Transform;
        var busPos = bus.Position;
        var forward = bus.Forward;
        var wantedYaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var wantedHeight = busPos.Y + roofHeight + HeightAboveRoof;
        var distance = Distance + busLength * 0.25f;
        if (snap)
        {
            yaw = wantedYaw;
            height = wantedHeight;
            pulledDistance = distance;
        }
        else
        {
            yaw = MathUtil.LerpAngle(yaw, wantedYaw, 1f - MathF.Exp(-RotationDamping * dt));
            height = MathUtil.Lerp(height, wantedHeight, 1f - MathF.Exp(-HeightDamping * dt));
        }

        var back = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(yaw * MathUtil.Deg2Rad));
        var pivot = busPos + new Vector3(0f, roofHeight * 0.7f, 0f);
        var wanted = distance;
        if (AvoidObstacles)
        {
            // The line from the bus to where the camera would be, at the camera's own height.
            var full = busPos - back * distance;
            full.Y = height;
            var clear = clearance.Clear(Engine.Physics, target, pivot, full, corners: false);
            var flat = new Vector2(clear.X - busPos.X, clear.Z - busPos.Z).Length();
            wanted = MathF.Max(2f, flat);
        }

        // Pull in at once when something is in the way, ease back out when it is gone.
        pulledDistance = wanted < pulledDistance || snap
            ? wanted
            : MathUtil.Lerp(pulledDistance, wanted, 1f - MathF.Exp(-2f * dt));

        var position = busPos - back * pulledDistance;
        position.Y = height;
        var lookAt = busPos + forward * LookAhead + new Vector3(0f, roofHeight * 0.55f, 0f);
        Transform.Position = position;
        Transform.LookAt(lookAt);

        if (cam is not null)
        {
            var kmh = target.Speed;
            cam.FieldOfView = BaseFieldOfView + SpeedFieldOfView * Math.Clamp(kmh / 100f, 0f, 1f);
        }
    }
}
