using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Makes an object (and the colliders on it and below it) move under physics. A dynamic body integrates
/// its forces every physics step and is pushed out of solid colliders; a kinematic body moves only where
/// it is told (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform) and pushes
/// dynamic bodies aside. The step writes the body's world pose back into its transform.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Accumulated until the next step: linear acceleration and velocity change, and the four torque kinds.
    private Vector3 pendingAcceleration;
    private Vector3 pendingVelocityChange;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;
    private Vector3 pendingAngularImpulse;
    private Vector3 pendingAngularVelocityChange;
    private bool hasTorque;
    private bool hasMovePosition;
    private bool hasMoveRotation;
    private Vector3 movePosition;
    private Quaternion moveRotation;

    // ---- physics-world bookkeeping ---------------------------------------------------------------------
    internal int WorldSlot = -1;
    internal bool Registered;

    /// <summary>Pose at the start of the step, and the working pose the step moves and finally writes.</summary>
    internal Vector3 PrevPosition;
    internal Quaternion PrevRotation;
    internal Vector3 StepPosition;
    internal Quaternion StepRotation;

    /// <summary>Velocity after integration and before contacts removed anything: what a collision reports.</summary>
    internal Vector3 VelocityBeforeContacts;

    /// <summary>This step's colliders: a range of the world's grouped body-collider array.</summary>
    internal int FirstCollider;
    internal int ColliderCount;
    internal float TimeOfImpact;

    // PERF: the pose its colliders' world shapes were last placed at, so a body that has not moved (a parked
    // car, a person standing, a red lamp's zone) is not placed again. Cleared whenever a shape is moved
    // some other way than by placing it.
    internal bool PlaceValid;
    internal bool LocalChanged;
    internal Vector3 PlacedPosition;
    internal Quaternion PlacedRotation;

    /// <summary>Steps in a row it was not placed again (counted up to the world's resting threshold).</summary>
    internal int StillSteps;

    /// <summary>A kinematic body that has stayed put: its colliders sit in the world's grid of resting bodies.</summary>
    internal bool InRestGrid;

    /// <summary>Velocity in metres per second, world space. For a kinematic body, the motion of the last step.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>
    /// Velocity of the last step before its contacts changed it: in a collision callback, the speed the body
    /// hit with (its <see cref="Velocity"/> is already what the contact left of it).
    /// </summary>
    public Vector3 PreContactVelocity => VelocityBeforeContacts;

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    /// <summary>Mass in kilograms (default 1); kept above zero.</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > 1e-6f ? value : 1e-6f;
    }

    /// <summary>Linear damping per second: each step velocity is divided by (1 + Drag * dt).</summary>
    public float Drag
    {
        get => drag;
        set => drag = value > 0f ? value : 0f;
    }

    /// <summary>Angular damping per second (default 0.05), applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = value > 0f ? value : 0f;
    }

    /// <summary>A kinematic body ignores forces and gravity; it moves only where it is told and pushes dynamic bodies.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>
    /// Off by default: the city is flat and bodies keep their height unless content says otherwise. On, the
    /// body falls with <see cref="PhysicsWorld.Gravity"/> and rests on the ground plane (y = 0) or on
    /// solid colliders below it.
    /// </summary>
    public bool UseGravity { get; set; }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Centre of mass in the object's local space (not scaled); forces at it do not turn the body.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>The object's world position; setting it teleports the body (no sweep, no contacts on the way).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass for the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                pendingVelocityChange += force / mass;
                break;
            default:
                pendingVelocityChange += force;
                break;
        }
    }

    /// <summary>Adds a torque about world axes for the next step (modes as for <see cref="AddForce"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        hasTorque = true;
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            default:
                pendingAngularVelocityChange += torque;
                break;
        }
    }

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque it makes.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Moves the body to a world position at the next step, sweeping the way there, so contacts along
    /// the path are found and a kinematic body reports the motion as its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation at the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>Velocity of a world point moving with the body, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    internal override void EngineEnabled() => Engine.Physics.AddBody(this);

    internal override void EngineDisabled() => Engine.Physics.RemoveBody(this);

    internal override void EngineDestroyed() => Engine.Physics.RemoveBody(this);

    internal float InverseMass => IsKinematic ? 0f : 1f / mass;

    internal bool IsDynamic => !IsKinematic;

    /// <summary>Reads the transform's pose: whatever moved it since the last step counts as a teleport.</summary>
    internal void BeginStep()
    {
        var t = Transform;
        PrevPosition = t.Position;
        PrevRotation = t.Rotation;
        StepPosition = PrevPosition;
        StepRotation = PrevRotation;
        TimeOfImpact = 1f;
    }

    /// <summary>
    /// Semi-implicit Euler: forces change the velocity first, then the new velocity moves the body.
    /// Leaves the target pose in <see cref="StepPosition"/>/<see cref="StepRotation"/>.
    /// </summary>
    internal void Integrate(float dt, Vector3 gravity, Collider[] grouped)
    {
        if (IsKinematic)
        {
            var target = hasMovePosition ? movePosition : PrevPosition;
            var targetRotation = hasMoveRotation ? moveRotation : PrevRotation;
            velocity = (target - PrevPosition) / dt;
            angularVelocity = AngularDelta(PrevRotation, targetRotation) / dt;
            ClearPending();
            StepPosition = target;
            StepRotation = targetRotation;
            VelocityBeforeContacts = velocity;
            return;
        }

        var v = velocity + pendingVelocityChange + pendingAcceleration * dt;
        if (UseGravity)
        {
            v += gravity * dt;
        }

        v /= 1f + drag * dt;
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePosition) != 0)
        {
            v = FreezeLinear(v);
        }

        var w = angularVelocity;
        if (hasTorque)
        {
            w += pendingAngularVelocityChange + pendingAngularAcceleration * dt;
            var torque = pendingTorque * dt + pendingAngularImpulse;
            if (torque != Vector3.Zero)
            {
                w += ApplyInverseInertia(torque, grouped);
            }
        }

        w /= 1f + angularDrag * dt;
        if ((c & RigidbodyConstraints.FreezeRotation) != 0)
        {
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            {
                w.X = 0f;
            }

            if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                w.Y = 0f;
            }

            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            {
                w.Z = 0f;
            }
        }

        // A NaN from content would spread through every contact it touches; stop the body instead.
        if (!float.IsFinite(v.X + v.Y + v.Z))
        {
            v = Vector3.Zero;
        }

        if (!float.IsFinite(w.X + w.Y + w.Z))
        {
            w = Vector3.Zero;
        }

        velocity = v;
        angularVelocity = w;
        VelocityBeforeContacts = v;
        ClearPending();

        var rotation = PrevRotation;
        var speed = w.Length();
        if (speed > 1e-9f)
        {
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * PrevRotation);
        }

        Vector3 position;
        if (CenterOfMass == Vector3.Zero)
        {
            position = PrevPosition + v * dt;
        }
        else
        {
            // Turn about the centre of mass, not about the object's origin.
            var com = PrevPosition + Vector3.Transform(CenterOfMass, PrevRotation) + v * dt;
            position = com - Vector3.Transform(CenterOfMass, rotation);
        }

        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            position.X = PrevPosition.X;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            position.Y = PrevPosition.Y;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            position.Z = PrevPosition.Z;
        }

        StepPosition = hasMovePosition ? movePosition : position;
        StepRotation = hasMoveRotation ? moveRotation : rotation;
        hasMovePosition = false;
        hasMoveRotation = false;
    }

    /// <summary>Zeroes the components of a linear vector along frozen axes.</summary>
    internal Vector3 FreezeLinear(Vector3 v)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    /// <summary>Moves the working pose and the colliders placed with it.</summary>
    internal void Translate(Vector3 delta, Collider[] grouped)
    {
        PlaceValid = false;
        StepPosition += delta;
        for (var i = 0; i < ColliderCount; i++)
        {
            grouped[FirstCollider + i].World.Center += delta;
        }
    }

    internal void SetVelocityFromContacts(Vector3 v) => velocity = v;

    /// <summary>Turn rate about the vertical axis, changed by a contact's impulse.</summary>
    internal void AddYawFromContacts(float dw) => angularVelocity.Y += dw;

    /// <summary>Centre of mass at the working pose.</summary>
    internal Vector3 StepCenterOfMass => StepPosition + Vector3.Transform(CenterOfMass, StepRotation);

    /// <summary>
    /// One over the moment of inertia about the vertical axis, with the inertia of a solid box around the
    /// body's colliders; 0 when turning about that axis is frozen or the body is kinematic.
    /// </summary>
    internal float YawInverseInertia(Collider[] grouped)
    {
        if (IsKinematic || (Constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            return 0f;
        }

        float x0 = float.PositiveInfinity, z0 = float.PositiveInfinity;
        float x1 = float.NegativeInfinity, z1 = float.NegativeInfinity;
        for (var i = 0; i < ColliderCount; i++)
        {
            ref readonly var local = ref grouped[FirstCollider + i].Local;
            var e = local.Kind == ShapeKind.Sphere
                ? new Vector3(local.Radius)
                : local.Aligned ? local.Half : Geometry.RotatedExtents(local.Rotation, local.Half);
            x0 = MathF.Min(x0, local.Offset.X - e.X);
            x1 = MathF.Max(x1, local.Offset.X + e.X);
            z0 = MathF.Min(z0, local.Offset.Z - e.Z);
            z1 = MathF.Max(z1, local.Offset.Z + e.Z);
        }

        var sx = ColliderCount > 0 ? x1 - x0 : 1f;
        var sz = ColliderCount > 0 ? z1 - z0 : 1f;
        var inertia = mass / 12f * (sx * sx + sz * sz);
        return inertia > 1e-6f ? 1f / inertia : 0f;
    }

    /// <summary>Point velocity from the velocities the step started its contacts with.</summary>
    internal Vector3 PointVelocityBeforeContacts(Vector3 worldPoint) =>
        VelocityBeforeContacts + Vector3.Cross(
            angularVelocity, worldPoint - (StepPosition + Vector3.Transform(CenterOfMass, StepRotation)));

    private void ClearPending()
    {
        pendingAcceleration = Vector3.Zero;
        pendingVelocityChange = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingAngularAcceleration = Vector3.Zero;
        pendingAngularImpulse = Vector3.Zero;
        pendingAngularVelocityChange = Vector3.Zero;
        hasTorque = false;
        hasMovePosition = false;
        hasMoveRotation = false;
    }

    /// <summary>
    /// Angular momentum change to angular velocity change, with the inertia of a solid box around the
    /// body's colliders (a unit cube without colliders). Only bodies that get torques pay for this.
    /// </summary>
    private Vector3 ApplyInverseInertia(Vector3 angularImpulse, Collider[] grouped)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < ColliderCount; i++)
        {
            ref readonly var local = ref grouped[FirstCollider + i].Local;
            var e = local.Kind == ShapeKind.Sphere
                ? new Vector3(local.Radius)
                : local.Aligned ? local.Half : Geometry.RotatedExtents(local.Rotation, local.Half);
            min = Vector3.Min(min, local.Offset - e);
            max = Vector3.Max(max, local.Offset + e);
        }

        var size = ColliderCount > 0 ? max - min : Vector3.One;
        var s2 = size * size;
        var inertia = new Vector3(s2.Y + s2.Z, s2.X + s2.Z, s2.X + s2.Y) * (mass / 12f);
        inertia = Vector3.Max(inertia, new Vector3(1e-6f));
        var local3 = Vector3.Transform(angularImpulse, Quaternion.Conjugate(PrevRotation)) / inertia;
        return Vector3.Transform(local3, PrevRotation);
    }

    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> as an axis times angle (radians).</summary>
    private static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        var s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        var v = new Vector3(d.X, d.Y, d.Z);
        if (s < 1e-6f)
        {
            return v * 2f;
        }

        return v * (2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f)) / s);
    }
}
