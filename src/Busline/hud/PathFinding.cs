using Busline.Engine;

namespace Busline;

/// <summary>Sends its object's navigation agent to a target.</summary>
public sealed class PathFinding : Component
{
    /// <summary>The last one that started.</summary>
    public static PathFinding? instance;

    internal static void ResetStatics() => instance = null;

    protected override void OnStart() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Puts the object at <paramref name="pos"/> and sends its agent to <paramref name="target"/>.</summary>
    public void SetPathTarget(Transform target, Transform pos)
    {
        Transform.Position = pos.Position;
        var agent = GetComponent<NavMeshAgent>();
        agent?.Warp(pos.Position);
        agent?.SetDestination(target.Position);
    }
}
