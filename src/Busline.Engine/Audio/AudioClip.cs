namespace Busline.Engine;

/// <summary>
/// A sound as a mono sample buffer. The game synthesises its clips at start; the desktop backend uploads
/// the samples to the sound device once per clip.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Default sample rate of synthesised clips.</summary>
    public const int DefaultSampleRate = 44100;

    /// <param name="name">Name used in logs and by the backend's cache.</param>
    /// <param name="samples">Mono samples in -1..1; the clip keeps this array (no copy).</param>
    /// <param name="sampleRate">Samples per second, at least 1.</param>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Name of the clip.</summary>
    public string Name { get; }

    /// <summary>Mono samples in -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
