using Busline.Engine;

namespace Busline;

/// <summary>
/// The waypoint events of an animal's path: on arrival at a waypoint listed here the animal stops to eat or
/// to look about (or walks on), as content has set for that waypoint.
/// </summary>
internal sealed class AnimalWaypointEvents : Component
{
    /// <summary>What happens at a waypoint.</summary>
    public enum Act
    {
        None,
        Eat,
        Idle,
        Walk,
    }

    private SplineMover? mover;
    private AnimalController? animal;

    /// <summary>One entry per waypoint of the path (missing entries do nothing).</summary>
    public Act[] Acts = [];

    protected override void OnEnabled()
    {
        mover ??= GetComponent<SplineMover>();
        animal ??= GetComponent<AnimalController>();
        if (mover is not null)
        {
            mover.WaypointReached += Reached;
        }
    }

    protected override void OnDisabled()
    {
        if (mover is not null)
        {
            mover.WaypointReached -= Reached;
        }
    }

    private void Reached(SplineMover m, int index)
    {
        if (animal is null || index < 0 || index >= Acts.Length)
        {
            return;
        }

        switch (Acts[index])
        {
            case Act.Eat:
                animal.Eat();
                break;
            case Act.Idle:
                animal.Idle();
                break;
            case Act.Walk:
                animal.Walk();
                break;
        }
    }
}
