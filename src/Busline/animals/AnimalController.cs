using Busline.Engine;

namespace Busline;

/// <summary>
/// A roadside animal: it starts walking, idle or eating as the content says, walks its waypoint path with
/// the spline mover, stops for eight seconds to eat or look about when a waypoint asks it to, is kept
/// upright while it is seen, and dies when the bus hits it. A dead animal stays where it fell.
/// </summary>
public sealed class AnimalController : Component
{
    public const string WalkTrigger = "walk";
    public const string IdleTrigger = "idle";
    public const string EatTrigger = "eat";
    public const string DieTrigger = "die";

    /// <summary>Seconds an animal eats or idles before it walks on.</summary>
    public const float PauseSeconds = 8f;

    /// <summary>Walking speed along the path, metres per second.</summary>
    public const float WalkSpeed = 3f;

    /// <summary>The animal has died.</summary>
    public bool isDead;

    /// <summary>The animal's animator, fetched at start.</summary>
    public Animator? anim;

    /// <summary>Start walking.</summary>
    public bool isWalking;

    /// <summary>Start idle.</summary>
    public bool isIdle;

    /// <summary>Start eating.</summary>
    public bool isEating;

    private SplineMover? smove;

    /// <summary>The renderer whose visibility keeps the animal upright; fetched at start.</summary>
    public MeshRenderer? renderer;

    protected override void OnStart()
    {
        renderer = GetComponentInChildren<MeshRenderer>();
        anim = GetComponentInChildren<Animator>();
        smove = GetComponent<SplineMover>();
        if (isWalking)
        {
            Fire(WalkTrigger);
        }
        else if (isIdle)
        {
            Fire(IdleTrigger);
        }
        else if (isEating)
        {
            Fire(EatTrigger);
        }

        if (smove is not null)
        {
            smove.ChangeSpeed(WalkSpeed);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (renderer is null || !ScreenView.Sees(renderer))
        {
            return;
        }

        ScreenView.KeepUpright(Transform);
    }

    /// <summary>Stops to eat, and walks on eight seconds later. A dead animal does not.</summary>
    public void Eat() => Pause(EatTrigger);

    /// <summary>Stops to look about, and walks on eight seconds later. A dead animal does not.</summary>
    public void Idle() => Pause(IdleTrigger);

    /// <summary>Walks on along its path. A dead animal does not.</summary>
    public void Walk()
    {
        if (isDead)
        {
            return;
        }

        smove?.Resume();
        Fire(WalkTrigger);
    }

    /// <summary>Hit: plays the death once, and the animal stays where it fell. Later hits do nothing.</summary>
    public void Damaged()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        Fire(DieTrigger);
        smove?.Pause();
        CancelCalls(nameof(Walk));
    }

    // A trigger that leads to the state the animal is in stays set and would pull it back later (eat, then
    // idle again): the others are cleared whenever one fires.
    private void Fire(string trigger)
    {
        if (anim is null)
        {
            return;
        }

        anim.ResetTrigger(WalkTrigger);
        anim.ResetTrigger(IdleTrigger);
        anim.ResetTrigger(EatTrigger);
        anim.ResetTrigger(DieTrigger);
        anim.SetTrigger(trigger);
    }

    private void Pause(string trigger)
    {
        if (isDead)
        {
            return;
        }

        Fire(trigger);
        smove?.Pause();
        CallLater(nameof(Walk), PauseSeconds);
    }
}
