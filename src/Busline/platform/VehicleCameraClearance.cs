using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Keeps a camera's view of the bus clear: a camera that would sit behind a solid object (a building, a
/// tree, a signal mast with its boom and heads) as seen from the bus is pulled along its line to the bus
/// until it is in front of it. Rays start on the bus, so the bus's own colliders are never in the way and
/// a camera inside a wall still sees the wall. A camera that grazes a wall beside it comes in along the same
/// line until it has room.
/// </summary>
public sealed class VehicleCameraClearance
{
    /// <summary>How far in front of an obstacle the camera stays, metres.</summary>
    public const float Margin = 0.4f;

    /// <summary>Closest the camera comes to the point it is pulled towards, as a share of its wanted distance.</summary>
    public const float MinShare = 0.15f;

    /// <summary>
    /// Room the camera keeps to a wall or awning beside it, metres: closer, and the wall it grazes fills a
    /// side of the picture though its line to the bus is clear.
    /// </summary>
    public const float SideRoom = 0.8f;

    /// <summary>
    /// Least share of a step towards the bus that takes the camera away from a wall beside it: along a wall
    /// nearly parallel to its line, coming in would not help, and the camera stays.
    /// </summary>
    private const float LeastWayOut = 0.2f;

    private readonly Vector3[] points = new Vector3[5];
    private CameraBlockers? blockers;
    private Scene? blockersScene;

    /// <summary>
    /// Where a camera that wants to be at <paramref name="wanted"/> can stand and still see
    /// <paramref name="focus"/> on the bus, and, when <paramref name="corners"/> is set, the top corners of the bus too.
    /// </summary>
    public Vector3 Clear(PhysicsWorld physics, VehicleController bus, Vector3 focus, Vector3 wanted, bool corners)
    {
        var body = bus.SceneObject.GetComponent<RigidBody>();
        FindBlockers(bus);

        var n = 1;
        points[0] = focus;
        if (corners)
        {
            var t = bus.Transform;
            var halfLength = bus.BodyLength * 0.5f - 0.3f;
            var y = bus.BodyHeight * 0.85f;
            for (var i = 0; i < 4; i++)
            {
                var local = new Vector3((i & 1) == 0 ? 1.05f : -1.05f, y, (i & 2) == 0 ? halfLength : -halfLength);
                points[n++] = t.Position + Vector3.Transform(local, t.Rotation);
            }
        }

        var candidate = wanted;
        for (var pass = 0; pass < 3; pass++)
        {
            var share = 1f;
            for (var i = 0; i < n; i++)
            {
                share = MathF.Min(share, ClearShare(physics, points[i], candidate, body));
            }

            if (share >= 1f)
            {
                break;
            }

            var pulled = focus + (candidate - focus) * share;
            if (Vector3.DistanceSquared(pulled, focus) < MinShare * MinShare * Vector3.DistanceSquared(wanted, focus))
            {
                return focus + (wanted - focus) * MinShare;
            }

            candidate = pulled;
        }

        return KeepSideRoom(physics, focus, wanted, candidate, body);
    }

    /// <summary>
    /// Moves a camera whose line to the bus is clear in along that line, while that takes it away from a
    /// wall or awning closer than <see cref="SideRoom"/> to its left or right.
    /// </summary>
    private Vector3 KeepSideRoom(PhysicsWorld physics, Vector3 focus, Vector3 wanted, Vector3 candidate, RigidBody? bus)
    {
        var toFocus = focus - candidate;
        var length = toFocus.Length();
        var side = Vector3.Cross(Vector3.UnitY, toFocus);
        if (length < 1e-3f || side.LengthSquared() < 1e-6f)
        {
            return candidate;
        }

        var along = toFocus / length;
        side = Vector3.Normalize(side);
        var step = 0f;
        for (var k = 0; k < 2; k++)
        {
            var direction = k == 0 ? side : -side;

            // The face met, as a plane: how far the camera is from it and how much of a step in goes away from it.
            if (!NearestHit(physics, candidate, direction, SideRoom, bus, out var distance, out var normal))
            {
                continue;
            }

            var gap = distance * MathF.Max(0f, Vector3.Dot(-direction, normal));
            var wayOut = Vector3.Dot(along, normal);
            if (gap < SideRoom && wayOut >= LeastWayOut)
            {
                step = MathF.Max(step, (SideRoom - gap) / wayOut);
            }
        }

        // Never nearer the bus than the pull along the line may come.
        var room = length - MinShare * Vector3.Distance(wanted, focus);
        return step > 0f && room > 0f ? candidate + along * MathF.Min(step, room) : candidate;
    }

    /// <summary>
    /// How cluttered the near part of a view is: of 35 rays from <paramref name="from"/> through the view
    /// (a grid of seven across and five up, a little inside the frame), how many meet something solid or an
    /// awning within <paramref name="reach"/> metres, the bus itself not counted. A signal head or an awning just in
    /// front of a camera fills a corner of its picture though the bus is in plain sight.
    /// </summary>
    public int NearClutter(PhysicsWorld physics, VehicleController bus, Vector3 from, Quaternion rotation, float fieldOfView, float aspect, float reach)
    {
        FindBlockers(bus);
        var body = bus.SceneObject.GetComponent<RigidBody>();
        var tanY = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanX = tanY * (aspect > 0f && float.IsFinite(aspect) ? aspect : 1f);
        var hits = 0;
        for (var i = 0; i < 35; i++)
        {
            var local = new Vector3((i % 7 - 3) * 0.3f * tanX, (i / 7 - 2) * 0.4f * tanY, 1f);
            var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
            hits += NearestHit(physics, from, direction, reach, body, out _, out _) ? 1 : 0;
        }

        return hits;
    }

    private void FindBlockers(VehicleController bus)
    {
        if (!ReferenceEquals(blockersScene, bus.SceneObject.Scene))
        {
            // Looked up once per scene: the city's awnings and the like.
            blockersScene = bus.SceneObject.Scene;
            blockers = bus.Engine.FindFirst<CameraBlockers>();
        }
    }

    /// <summary>How much of the way from <paramref name="from"/> to <paramref name="to"/> is clear (1: all of it).</summary>
    private float ClearShare(PhysicsWorld physics, Vector3 from, Vector3 to, RigidBody? bus)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-3f)
        {
            return 1f;
        }

        return NearestHit(physics, from, d / length, length + Margin, bus, out var nearest, out _)
            ? Math.Clamp((nearest - Margin) / length, 0f, 1f)
            : 1f;
    }

    /// <summary>
    /// The nearest thing within <paramref name="reach"/> along a ray that is not the bus itself: solid, or
    /// one of the things only cameras keep clear of, with the normal of the face met.
    /// </summary>
    private bool NearestHit(PhysicsWorld physics, Vector3 from, Vector3 direction, float reach, RigidBody? bus, out float distance, out Vector3 normal)
    {
        var found = physics.Raycast(from, direction, out var hit, reach, hitTriggers: false, ignore: bus);
        distance = found ? hit.Distance : reach;
        normal = found ? hit.Normal : -direction;
        if (blockers is not null && blockers.Raycast(from, direction, distance, out var blocked) && (!found || blocked < distance))
        {
            // The blockers are boxes along the world's axes: the face met is the one across the ray's main axis.
            normal = MathF.Abs(direction.X) >= MathF.Abs(direction.Z)
                ? new Vector3(-MathF.Sign(direction.X), 0f, 0f)
                : new Vector3(0f, 0f, -MathF.Sign(direction.Z));
            (found, distance) = (true, blocked);
        }

        return found;
    }
}
