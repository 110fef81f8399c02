using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Spins a spline traffic car's wheel about its own x axis, a fixed angle every frame while the car may
/// move (also while it is held out of sight), whatever the frame time or the car's speed.
/// </summary>
public sealed class rotateTyres : Component
{
    /// <summary>Degrees per frame.</summary>
    public float speed = 50f;

    private TrafficController? tf;

    protected override void OnStart() => tf = GetComponentInParent<TrafficController>();

    protected override void OnFrame()
    {
        if (tf is { ismoving: true })
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, speed * MathUtil.Deg2Rad);
        }
    }
}
