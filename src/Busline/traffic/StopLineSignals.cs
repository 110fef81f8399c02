using Busline.Engine;

namespace Busline;

/// <summary>
/// Binds a navigation traffic car's <see cref="checkSignals.CheckSig"/> to the stop lines it drives over:
/// when one of the car's triggers meets an arm's stop line (tag "sigstop"), the arm is checked.
/// </summary>
public sealed class StopLineSignals : Component
{
    private checkSignals? signals;

    protected override void OnStart() => signals = GetComponent<checkSignals>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (signals is not null && other.SceneObject.CompareTag(TrafficTags.StopLine) && other.Transform.Parent is { } arm)
        {
            signals.CheckSig(arm.SceneObject);
        }
    }
}
