using Busline.Engine;

namespace Busline;

/// <summary>
/// Binds a navigation traffic car's <see cref="checkSignals.CheckSig"/> to the stop lines it drives up to:
/// when one of the car's triggers meets an arm's stop line (tag "sigstop") while the car heads into the
/// crossing over it, the arm is checked. A stop line faces the traffic it holds (its forward axis points
/// away from the crossing); a line met from the side or from behind, as the car's nose sweeps over the
/// road it turns into or as it leaves, belongs to other traffic and does not hold it in the crossing.
/// </summary>
public sealed class StopLineSignals : Component
{
    /// <summary>Cosine of the widest angle between the car's heading and a line's approach that counts as driving up to it.</summary>
    public const float HeadOn = 0.7f;

    private checkSignals? signals;

    protected override void OnStart() => signals = GetComponent<checkSignals>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (signals is null || !other.SceneObject.CompareTag(TrafficTags.StopLine) || other.Transform.Parent is not { } arm)
        {
            return;
        }

        var approach = other.Transform.Forward;
        var heading = Transform.Forward;
        if (-(approach.X * heading.X + approach.Z * heading.Z) >= HeadOn)
        {
            signals.CheckSig(arm.SceneObject);
        }
    }
}
