using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A camera fixed to the bus (the door camera, the fixed view under "campos") that keeps its view of the
/// bus clear: every frame it goes back to where the bus content put it and, if something solid stands
/// between it and the bus, moves up to the near side of it, still looking at the same point.
/// </summary>
public sealed class VehicleCameraFixedView : Component
{
    /// <summary>The point the camera looks at, in the bus's own space.</summary>
    public Vector3 LocalFocus;

    /// <summary>
    /// Whether the view may stand on the bus's other side, as in a mirror, when its own spot has more in the
    /// near part of its picture (a signal head, an awning) than the mirrored one. The side is chosen when the
    /// view comes on and kept while it stays on, so the picture never jumps while the bus drives.
    /// </summary>
    public bool MayMirror;

    /// <summary>How far in front of the camera something counts as filling the near part of its picture, metres.</summary>
    public const float NearRoom = 6f;

    private readonly VehicleCameraClearance clearance = new();
    private VehicleController? bus;
    private Vector3 localPosition;
    private Quaternion localRotation;
    private bool placed;
    private bool cleared;
    private Vector3 busPosition;
    private Quaternion busRotation;

    /// <summary>Whether the view stands on the bus's other side (see <see cref="MayMirror"/>).</summary>
    public bool Mirrored { get; private set; }

    protected override void OnCreate()
    {
        localPosition = Transform.LocalPosition;
        localRotation = Transform.LocalRotation;
        placed = true;
        for (var t = Transform.Parent; t is not null && bus is null; t = t.Parent)
        {
            bus = t.SceneObject.GetComponent<VehicleController>();
        }
    }

    protected override void OnEnabled()
    {
        cleared = false;
        ChooseSide();
        OnLateFrame();
    }

    /// <summary>Picks the spot with the clearer near picture, the view's own one unless the mirror is clearer.</summary>
    private void ChooseSide()
    {
        Mirrored = false;
        if (!MayMirror || !placed || bus is null || Transform.Parent is not { } parent || SceneObject.GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        var own = Clutter(parent, camera, localPosition, localRotation);
        if (own > 0)
        {
            Mirrored = Clutter(parent, camera, MirrorPosition(localPosition), MirrorRotation(localRotation)) < own;
        }
    }

    private int Clutter(Transform parent, Camera camera, Vector3 position, Quaternion rotation) =>
        clearance.NearClutter(Engine.Physics, bus!, Vector3.Transform(position, parent.LocalToWorld), parent.Rotation * rotation, camera.FieldOfView, camera.Aspect, NearRoom);

    /// <summary>The spot across the bus's long axis (x to -x in the bus's space).</summary>
    internal static Vector3 MirrorPosition(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>A rotation seen in a mirror across the bus's long axis: looks at the mirrored point.</summary>
    internal static Quaternion MirrorRotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    protected override void OnLateFrame()
    {
        if (!placed || bus is null)
        {
            return;
        }

        // PERF: the door camera mostly shows a bus standing in a bay; while it stands, so does the view.
        var busT = bus.Transform;
        if (cleared && busT.Position == busPosition && busT.Rotation == busRotation)
        {
            return;
        }

        cleared = true;
        busPosition = busT.Position;
        busRotation = busT.Rotation;
        Transform.LocalPosition = Mirrored ? MirrorPosition(localPosition) : localPosition;
        Transform.LocalRotation = Mirrored ? MirrorRotation(localRotation) : localRotation;
        var focus = busT.Position + Vector3.Transform(LocalFocus, busT.Rotation);
        var wanted = Transform.Position;
        var clear = clearance.Clear(Engine.Physics, bus, focus, wanted, corners: true);
        if (clear != wanted)
        {
            Transform.Position = clear;
        }
    }
}
