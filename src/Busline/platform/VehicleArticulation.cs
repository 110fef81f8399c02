using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The joint of an articulated bus: the rear section turns about a vertical pivot behind the front
/// section's driven axle and trails the front's path like a trailer, its own axle rolling without sliding
/// sideways. The rear section stays part of the bus's one rigid body: its collider and its drawn parts
/// ("riders") are turned about the pivot, nothing else. Straight, and held so, while the bus is pinned
/// (put into a bay or at a pump, or frozen at a stop).
/// </summary>
public sealed class VehicleArticulation : Component
{
    /// <summary>The pivot's place along the bus (bus space, z forward), metres.</summary>
    public float JointZ;

    /// <summary>The rear section's axle along the bus (bus space) when straight, metres.</summary>
    public float RearAxleZ;

    /// <summary>How far the joint bends either way, degrees.</summary>
    public float MaxAngle = 42f;

    private readonly List<(Transform Rider, Vector3 Position, Quaternion Rotation, bool Sprung)> riders = new(8);
    private Quaternion sway = Quaternion.Identity;
    private Vector3 swayPivot;
    private Vector3 swayLift;
    private RigidBody? body;
    private float angle;
    private float applied = float.NaN;

    /// <summary>The bend of the joint, degrees: positive when the rear section swings out to the left (the bus turning right).</summary>
    public float Angle => angle * MathUtil.Rad2Deg;

    /// <summary>Adds a part that rides on the rear section, keeping its pose in the bus as the straight pose.</summary>
    /// <param name="rider">The part.</param>
    /// <param name="sprung">It is part of the visible body, so it also sways with the body on its springs
    /// (<see cref="VehicleSuspension"/>) after the joint has turned it.</param>
    public void AddRider(Transform rider, bool sprung = false)
    {
        ArgumentNullException.ThrowIfNull(rider);
        riders.Add((rider, rider.LocalPosition, rider.LocalRotation, sprung));
    }

    /// <summary>The body's sway on its springs (bus space: a turn about a pivot, then a lift) for the sprung riders.</summary>
    internal void Sway(Quaternion rotation, Vector3 pivot, Vector3 lift)
    {
        if (rotation == sway && pivot == swayPivot && lift == swayLift)
        {
            return;
        }

        sway = rotation;
        swayPivot = pivot;
        swayLift = lift;
        applied = float.NaN;
        Apply();
    }

    /// <summary>Puts the rear section straight behind the front at once.</summary>
    public void Straighten()
    {
        angle = 0f;
        Apply();
    }

    protected override void OnCreate() => body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        var rb = body;
        if (rb is null)
        {
            return;
        }

        if (rb.IsKinematic || (rb.Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition)
        {
            // Put into a bay or at a pump: the bus stands straight there and stays so.
            if (angle != 0f)
            {
                Straighten();
            }

            return;
        }

        // The rear axle rolls along its own heading: its heading turns by the joint's sideways speed over
        // the distance from the joint to that axle.
        var t = Transform;
        var jointWorld = t.Position + Vector3.Transform(new Vector3(0f, 0f, JointZ), t.Rotation);
        var r = jointWorld - rb.WorldCenterOfMass;
        var w = rb.AngularVelocity.Y;
        var v = rb.Velocity;
        var jointVelocity = new Vector2(v.X + w * r.Z, v.Z - w * r.X);
        var frontYaw = MathF.Atan2(t.Forward.X, t.Forward.Z);
        var rearYaw = frontYaw - angle;
        var rearRight = new Vector2(MathF.Cos(rearYaw), -MathF.Sin(rearYaw));
        var reach = MathF.Max(JointZ - RearAxleZ, 0.5f);
        var rearTurn = Vector2.Dot(jointVelocity, rearRight) / reach;
        var dt = Time.FixedDeltaTime;
        var limit = MaxAngle * MathUtil.Deg2Rad;
        angle = Math.Clamp(angle + (w - rearTurn) * dt, -limit, limit);
        if (!float.IsFinite(angle))
        {
            angle = 0f;
        }

        Apply();
    }

    private void Apply()
    {
        if (angle == applied)
        {
            return;
        }

        applied = angle;

        // The rear section turns the other way from the front's turn: seen from above, about the pivot.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        var pivot = new Vector3(0f, 0f, JointZ);
        foreach (var (rider, position, rotation, sprung) in riders)
        {
            var p = pivot + Vector3.Transform(position - pivot, turn);
            var r = turn * rotation;
            if (sprung)
            {
                p = swayPivot + Vector3.Transform(p - swayPivot, sway) + swayLift;
                r = sway * r;
            }

            rider.LocalPosition = p;
            rider.LocalRotation = r;
        }
    }
}
