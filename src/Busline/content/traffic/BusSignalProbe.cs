using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Puts the red-light probe on a bus: a child "signalcheck" just ahead of the front bumper at the height of
/// a stop line's box and above the red-lamp zones, so its rays start outside the bus's own colliders and
/// reach the stop line itself.
/// </summary>
internal static class BusSignalProbe
{
    public const string ObjectName = "signalcheck";

    /// <summary>Height of the rays above the road.</summary>
    public const float Height = 1.5f;

    public static checkSignalForPlayer Attach(SceneObject bus)
    {
        var front = 0f;
        var colliders = new List<BoxCollider>();
        bus.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (!c.IsTrigger)
            {
                var local = c.Transform.LocalPosition + c.Center;
                front = MathF.Max(front, local.Z + c.Size.Z * 0.5f);
            }
        }

        var probe = bus.CreateChild(ObjectName);
        probe.Transform.LocalPosition = new Vector3(0f, Height, front + 0.3f);
        return probe.AddComponent(new checkSignalForPlayer { distance = 30f, distance1 = 6f });
    }
}
