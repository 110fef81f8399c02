using Busline.Engine;

namespace Busline;

/// <summary>
/// Drives a spline traffic car: it halts while the player's bus or something tagged "trafic" (another car,
/// a red lamp's zone) is inside its trigger volume, and while no one can see it (then it costs no path
/// movement); when seen it is kept upright.
/// </summary>
public sealed class TrafficController : Component
{
    private SplineMover? nmove;

    /// <summary>The car may move: nothing stopping is inside its trigger volume.</summary>
    public bool ismoving = true;

    private MeshRenderer? renderer;
    private int blockers;

    /// <summary>How many stopping colliders are inside the car's trigger volume now.</summary>
    public int Blockers => blockers;

    /// <summary>The car is held only because no one sees it.</summary>
    public bool OutOfSight => ismoving && nmove is { IsPaused: true };

    protected override void OnStart()
    {
        renderer = GetComponentInChildren<MeshRenderer>();
        nmove = GetComponent<SplineMover>();
    }

    protected override void OnFrame()
    {
        if (!ismoving || renderer is null)
        {
            return;
        }

        if (ScreenView.Sees(renderer))
        {
            ScreenView.KeepUpright(Transform);

            nmove?.Resume();
        }
        else
        {
            nmove?.Pause();
        }
    }

    // Counted, so the car moves on only when the last of several stopping colliders has left: moving on
    // when the first left would take it into the bus or the car still standing in front of it.
    protected override void OnTriggerBegin(Collider other)
    {
        if (!Stops(other))
        {
            return;
        }

        blockers++;
        nmove?.Pause();
        ismoving = false;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (!Stops(other) || blockers == 0 || --blockers > 0)
        {
            return;
        }

        nmove?.Resume();
        ismoving = true;
    }

    // Another car counts by its body's own tag: a car's trigger volume moves with a body tagged "trafic"
    // too, and a car ahead whose body lies in the trigger volume of the car behind it must not stop.
    private static bool Stops(Collider other) =>
        TrafficTags.Is(other, TrafficTags.Player) || other.SceneObject.CompareTag(TrafficTags.Trafic);
}
