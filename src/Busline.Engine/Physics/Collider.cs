using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A shape that takes part in contacts and ray casts. A collider with no <see cref="RigidBody"/> on its
/// object or any ancestor is static scenery; otherwise it moves with that body (a bus is one body with
/// several child colliders). Only active, enabled colliders exist for the physics world.
/// </summary>
public abstract class Collider : Component
{
    // ---- physics-world bookkeeping ---------------------------------------------------------------------
    internal int WorldSlot = -1;
    internal int Id;
    internal bool Registered;

    /// <summary>The body this collider moved with in the last step (or at registration).</summary>
    internal RigidBody? CachedBody;

    internal LocalShape Local;
    internal WorldShape World;
    internal int QueryStamp;

    // Static colliders re-read their shape only when the transform or a shape setting changed.
    internal bool HasStaticPose;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal Vector3 LastScale;
    internal int LastShapeVersion;

    /// <summary>The transform's <see cref="Transform.Version"/> when the static shape was last read.</summary>
    internal int LastTransformVersion;

    /// <summary>Entered into the static grid at its last build.</summary>
    internal bool InStaticGrid;

    /// <summary>Queued to look for its rigid body again at the next layout (a body came or went above it).</summary>
    internal bool BodyStale;

    /// <summary>Queued for the next layout: it came into the world or changed between scenery and a body.</summary>
    internal bool LayoutPending;

    /// <summary>Set while the layout gathers body colliders, so none is listed twice.</summary>
    internal bool Gathered;

    /// <summary>Where the world watches this static collider's transform, or -1.</summary>
    internal int WatchIndex = -1;

    // PERF: a body collider's shape in its body's frame is read again only when its transform or shape changed.
    internal bool LocalValid;
    internal int LocalVersion;
    internal int LocalShapeVersion;

    // PERF: where the static colliders near this body collider's box were listed among the last step's
    // candidate pairs, used again while the box and the static grid stay the same (a parked car, a person
    // waiting, a red lamp's zone).
    internal int NearStart;
    internal int NearCount;
    internal long NearStep = -1;
    internal int NearStamp;
    internal float NearX0;
    internal float NearZ0;
    internal float NearX1;
    internal float NearZ1;
    internal bool NearLoose;

    private float restitution;
    private float friction;
    private float breakawayMass;

    private protected Collider()
    {
    }

    /// <summary>
    /// A trigger reports overlaps (begin, stay, end) but never pushes anything. Triggers meet any collider
    /// as long as one of the two has a rigid body.
    /// </summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Share of the closing speed a solid contact gives back as a bounce, 0 (dead, the default) to 1. A pair
    /// bounces with the larger of its two colliders' values; slow contacts never bounce, so resting
    /// contacts stay quiet.
    /// </summary>
    public float Restitution
    {
        get => restitution;
        set => restitution = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Sliding friction of a solid contact (0, frictionless, by default): the speed along the contact
    /// that a contact may take away, as a share of the speed it takes away along the normal. A pair uses
    /// the larger of its two colliders' values.
    /// </summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>
    /// A static collider that gives way (0, immovable, by default): contacts treat it as a loose object of
    /// this mass in kilograms, so a heavy body hitting it loses only the speed such an object would take
    /// and is not stopped at it. The game decides what happens to the object itself (a lamp post falls).
    /// No effect on colliders that move with a rigid body.
    /// </summary>
    public float BreakawayMass
    {
        get => breakawayMass;
        set => breakawayMass = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>The enabled rigid body on this object or its nearest ancestor that has one; null for static scenery.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var list = t.SceneObject.ComponentList;
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is RigidBody rb && rb.Enabled && !rb.IsDestroyed)
                    {
                        return rb;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>The world-space axis-aligned box around the collider, from its transform as it is now.</summary>
    public Bounds WorldBounds
    {
        get
        {
            LiveShape(out var s);
            return new Bounds(s.Center, s.Extents * 2f);
        }
    }

    /// <summary>The point on or in the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        LiveShape(out var s);
        return Geometry.ClosestPoint(s, point);
    }

    /// <summary>Bumped by shape setters, so static colliders notice changes without re-reading every step.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>Called by shape setters: the world re-reads this collider's shape at the next step or sync.</summary>
    private protected void ShapeChanged()
    {
        ShapeVersion++;
        if (Registered)
        {
            Engine.Physics.ShapeChanged();
        }
    }

    internal abstract ShapeKind Kind { get; }

    private Vector3 center;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Shape centre in the collider's own (unscaled) local space.</summary>
    internal Vector3 LocalCenter => center;

    /// <summary>Box half extents or sphere radius in world units for a lossy scale.</summary>
    internal abstract void ScaledSize(Vector3 lossyScale, out Vector3 half, out float radius);

    /// <summary>
    /// The shape in the frame of a body at <paramref name="bodyPosition"/>/<paramref name="bodyRotation"/>,
    /// or in world space when <paramref name="body"/> is null.
    /// </summary>
    internal void ComputeLocal(RigidBody? body, Vector3 bodyPosition, Quaternion bodyRotation, out LocalShape local)
    {
        var t = Transform;
        var scale = t.LossyScale;
        local = default;
        local.Kind = Kind;
        ScaledSize(scale, out local.Half, out local.Radius);
        var centerOffset = LocalCenter * scale;
        if (body is not null && body.Transform == t)
        {
            local.Offset = centerOffset;
            local.Rotation = Quaternion.Identity;
            local.Aligned = true;
            return;
        }

        var rot = t.Rotation;
        var center = t.Position + Vector3.Transform(centerOffset, rot);
        if (body is null)
        {
            local.Offset = center;
            local.Rotation = rot;
            return;
        }

        var inv = Quaternion.Conjugate(bodyRotation);
        local.Offset = Vector3.Transform(center - bodyPosition, inv);
        local.Rotation = Quaternion.Normalize(inv * rot);
    }

    /// <summary>The world shape from the transform as it is now, ignoring the physics world's cache.</summary>
    internal void LiveShape(out WorldShape shape)
    {
        ComputeLocal(null, Vector3.Zero, Quaternion.Identity, out var local);
        Geometry.Place(local, Vector3.Zero, Quaternion.Identity, out shape);
    }

    internal override void EngineEnabled() => Engine.Physics.AddCollider(this);

    internal override void EngineDisabled() => Engine.Physics.RemoveCollider(this);

    internal override void EngineDestroyed() => Engine.Physics.RemoveCollider(this);
}
