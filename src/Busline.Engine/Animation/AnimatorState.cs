namespace Busline.Engine;

/// <summary>A state of an <see cref="Animator"/> layer: a clip (or none, for a held pose) and a speed.</summary>
public sealed class AnimatorState
{
    private float speed;

    internal AnimatorState(string name, AnimationClip? clip, int layer, float speed)
    {
        Name = name;
        Clip = clip;
        Layer = layer;
        Speed = speed;
    }

    /// <summary>Name, unique within its animator.</summary>
    public string Name { get; }

    /// <summary>The clip that poses the model in this state; null holds the pose as it is.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The layer the state belongs to.</summary>
    public int Layer { get; }

    /// <summary>Playback rate of the clip, at least 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A state speed is a finite number, at least 0.");
    }

    /// <summary>
    /// Seconds the state takes to play its clip once: clip length / speed (infinite at speed 0,
    /// 0 without a clip).
    /// </summary>
    public float Length
    {
        get
        {
            var clipLength = Clip?.Length ?? 0f;
            if (clipLength <= 0f)
            {
                return 0f;
            }

            return speed > 0f ? clipLength / speed : float.PositiveInfinity;
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} (layer {Layer})";
}
