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

    private readonly VehicleCameraClearance clearance = new();
    private VehicleController? bus;
    private Vector3 localPosition;
    private Quaternion localRotation;
    private bool placed;
    private bool cleared;
    private Vector3 busPosition;
    private Quaternion busRotation;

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
        OnLateFrame();
    }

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
        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = localRotation;
        var focus = busT.Position + Vector3.Transform(LocalFocus, busT.Rotation);
        var wanted = Transform.Position;
        var clear = clearance.Clear(Engine.Physics, bus, focus, wanted, corners: true);
        if (clear != wanted)
        {
            Transform.Position = clear;
        }
    }
}
