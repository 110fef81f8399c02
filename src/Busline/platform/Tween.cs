using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// One running scale animation of a transform: from its scale at the start to a target over a duration,
/// either once or looping without end, each loop running back the other way when it is a yo-yo.
/// </summary>
public sealed class Tween
{
    internal Tween(Transform target, Vector3 from, Vector3 to, float duration, bool loop, string? id)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Loop = loop;
        Id = id;
    }

    /// <summary>The id it can be killed by, or null.</summary>
    public string? Id { get; }

    /// <summary>The transform whose local scale it drives.</summary>
    public Transform Target { get; }

    /// <summary>Scale at the start of a forward run.</summary>
    public Vector3 From { get; }

    /// <summary>Scale at the end of a forward run.</summary>
    public Vector3 To { get; }

    /// <summary>Seconds one run takes.</summary>
    public float Duration { get; }

    /// <summary>Runs without end, back and forth.</summary>
    public bool Loop { get; }

    /// <summary>Seconds into the current run.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Runs completed so far.</summary>
    public int CompletedRuns { get; private set; }

    /// <summary>False once it has finished or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Stops it where it is, without jumping to the end.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Advances by <paramref name="seconds"/> and writes the scale.</summary>
    internal void Step(float seconds)
    {
        if (!IsActive)
        {
            return;
        }

        if (Target.SceneObject.IsDestroyed)
        {
            IsActive = false;
            return;
        }

        Elapsed += seconds;
        while (Duration > 0f && Elapsed >= Duration)
        {
            if (!Loop)
            {
                Target.LocalScale = To;
                IsActive = false;
                return;
            }

            Elapsed -= Duration;
            CompletedRuns++;
        }

        if (Duration <= 0f)
        {
            Target.LocalScale = To;
            IsActive = Loop;
            return;
        }

        var t = Ease(Elapsed / Duration);
        var forward = CompletedRuns % 2 == 0;
        Target.LocalScale = forward ? Vector3.Lerp(From, To, t) : Vector3.Lerp(To, From, t);
    }

    // A sine ease in and out: the pulse slows at both ends instead of bouncing off them.
    private static float Ease(float t) => 0.5f - (0.5f * MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f)));
}
