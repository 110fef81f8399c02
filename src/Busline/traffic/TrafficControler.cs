using Busline.Engine;

namespace Busline;

/// <summary>
/// Keeps a traffic car asleep until the player's bus comes close: its rigid body kinematic (moved only by
/// its path, pushing what it meets) and its audio sources off, and wakes it while the bus is inside the
/// car's trigger volume. Two seconds after start the car's own audio sources are collected and it is put
/// to sleep. The bus counts as inside while any of its colliders touches any of the car's triggers, so a
/// bus of two bodies or a car of several trigger volumes wakes and sleeps once per visit.
/// </summary>
public sealed class TrafficControler : Component
{
    private SceneObject? instance;
    private AudioSource[] audioSource = [];
    private RigidBody? body;
    private int playerInside;

    /// <summary>Whether the car was last woken (true) or put to sleep (false).</summary>
    public bool IsAwake { get; private set; }

    /// <summary>The car's collected audio sources (none before "ActiveNow").</summary>
    public IReadOnlyList<AudioSource> AudioSources => audioSource;

    protected override void OnStart()
    {
        instance = SceneObject;
        body = GetComponent<RigidBody>();
        CallLater(nameof(ActiveNow), 2f);
    }

    /// <summary>Collects the car's audio sources and puts it to sleep.</summary>
    public void ActiveNow()
    {
        var found = new List<AudioSource>();
        (instance ?? SceneObject).GetComponents(found);
        audioSource = found.ToArray();
        SetValues(false);
    }

    /// <summary>Wakes (true) or puts to sleep (false): the rigid body, then every collected audio source.</summary>
    public void SetValues(bool awake)
    {
        IsAwake = awake;
        if (body is not null)
        {
            body.IsKinematic = !awake;
        }

        for (var i = 0; i < audioSource.Length; i++)
        {
            audioSource[i].Enabled = awake;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (TrafficTags.Is(other, TrafficTags.Player) && playerInside++ == 0)
        {
            SetValues(true);
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (TrafficTags.Is(other, TrafficTags.Player) && playerInside > 0 && --playerInside == 0)
        {
            SetValues(false);
        }
    }
}
