namespace Busline.Engine;

/// <summary>
/// A move from one state (or any state) to another on the same layer, taken in the first animator
/// update in which all its conditions hold and, with <see cref="HasExitTime"/>, the current state has
/// played at least <see cref="ExitTime"/> of its clip. The move is instant: the new state starts its
/// clip from the beginning.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorCondition[] conditions;

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        this.conditions = conditions;
    }

    /// <summary>The state the transition leaves; null for "any state" (never to the state itself).</summary>
    public AnimatorState? From { get; }

    /// <summary>The state the transition enters.</summary>
    public AnimatorState To { get; }

    /// <summary>Layer of both states.</summary>
    public int Layer => To.Layer;

    /// <summary>Parameter tests that must all pass.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Whether the transition also waits for the current state's normalized time.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalized time (1 = the clip played once) that the current state must reach when
    /// <see cref="HasExitTime"/> is set. For a looping clip the count goes on past 1 with each loop.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Makes the transition wait for <paramref name="normalizedTime"/> of the current state.</summary>
    /// <returns>This transition.</returns>
    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    internal AnimatorCondition[] ConditionArray => conditions;

    /// <inheritdoc />
    public override string ToString() => $"{From?.Name ?? "any"} -> {To.Name}";
}
