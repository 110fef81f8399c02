using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// One wheel of a bus: spins with the bus's speed, turns with the steering if it is a front wheel, rides
/// up and down with the ground under it, and squeals when the tyres slide. Sits on the wheel's own object, a
/// descendant of the bus root that carries the <see cref="VehicleController"/>; the object's rest pose is its
/// position on the axle.
/// </summary>
public sealed class VehicleWheel : Component
{
    /// <summary>Turns with the steering (front axle).</summary>
    public bool Steers;

    /// <summary>Rolling radius, metres.</summary>
    public float Radius = 0.5f;

    private VehicleController? controller;
    private VehicleInput? input;
    private AudioSource? skidSource;
    private Quaternion restRotation = Quaternion.Identity;
    private Vector3 restPosition;
    private float spinDegrees;

    /// <summary>The wheel's skid sound, if sound effects were on when the wheel was created.</summary>
    public AudioSource? SkidSource => skidSource;

    /// <summary>How far the wheel has turned about its axle, degrees in [0, 360).</summary>
    public float SpinAngle => spinDegrees;

    /// <summary>
    /// How far the ground under this wheel stands above the ground the bus's root rides on, metres: set by the
    /// bus's <see cref="VehicleSuspension"/>, so the wheel climbs a kerb before the body does.
    /// </summary>
    public float GroundLift { get; internal set; }

    protected override void OnCreate()
    {
        controller = GetComponentInParent<VehicleController>();
        controller?.Register(this);
        input = controller?.GetComponent<VehicleInput>();
        restRotation = Transform.LocalRotation;
        restPosition = Transform.LocalPosition;
        if (Engine.Prefs.GetInt(PrefKeys.Sounds) != 1)
        {
            skidSource = SceneObject.AddComponent<AudioSource>();
            skidSource.Clip = VehicleSoundClips.Skid;
            skidSource.Loop = true;
            skidSource.Volume = 0f;
        }
    }

    protected override void OnDestroyed() => controller?.Unregister(this);

    protected override void OnFrame()
    {
        if (controller is null)
        {
            return;
        }

        // Pose: steer about the vertical axis, then roll about the axle.
        var travelled = controller.SignedSpeed / 3.6f * Time.DeltaTime;
        if (Radius > 0f)
        {
            spinDegrees = MathUtil.Wrap360(spinDegrees + travelled / Radius * MathUtil.Rad2Deg);
        }

        var steer = Steers ? controller.SteerAngle : 0f;
        Transform.LocalPosition = restPosition + new Vector3(0f, GroundLift, 0f);
        Transform.LocalRotation = restRotation *
                                  Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathUtil.Deg2Rad) *
                                  Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinDegrees * MathUtil.Deg2Rad);
    }

    protected override void OnPhysicsStep()
    {
        if (skidSource is null || controller is null || Engine.Prefs.GetInt(PrefKeys.Sounds) == 1)
        {
            return;
        }

        var amount = controller.SlipAmount;
        skidSource.Mute = input is not null && !input.AudioEnabled;
        if (amount > 0.05f)
        {
            skidSource.Volume = MathF.Min(0.8f, amount);
            skidSource.Pitch = 0.9f + 0.2f * amount;
            if (!skidSource.IsPlaying)
            {
                skidSource.Play();
            }
        }
        else if (skidSource.IsPlaying)
        {
            skidSource.Volume = MathF.Max(0f, skidSource.Volume - 4f * Time.DeltaTime);
            if (skidSource.Volume <= 0f)
            {
                skidSource.Stop();
            }
        }
    }
}
