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

    protected override void OnEnabled() => OnLateFrame();

    protected override void OnLateFrame()
    {
        if (!placed || bus is null)
        {
            return;
        }

        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = localRotation;
        var busT = bus.Transform;
        var focus = busT.Position + Vector3.Transform(LocalFocus, busT.Rotation);
        var wanted = Transform.Position;
        var clear = clearance.Clear(Engine.Physics, bus, focus, wanted, corners: true);
        if (clear != wanted)
        {
            Transform.Position = clear;
        }
    }
}
