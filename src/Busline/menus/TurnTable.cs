using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Turns its object slowly about the vertical axis: the garage's stand.</summary>
public sealed class TurnTable : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 14f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
}
