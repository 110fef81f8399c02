using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Keeps a decoration spinning about its own z axis, a fixed step per frame scaled by the time scale.</summary>
public sealed class RotateCoin : Component
{
    public float rotationvalue = 2f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, rotationvalue * Time.TimeScale));
}
