namespace Busline.Engine;

/// <summary>
/// One sound that is playing: an audio source's main clip, or a one-shot layered on the source.
/// The desktop backend diffs <see cref="Id"/>s every frame to start and stop device sounds.
/// </summary>
/// <remarks>
/// Voice objects are pooled: once a voice has ended its object may come back with a new
/// <see cref="Id"/> for a later sound. Key device sounds by <see cref="Id"/>, never by reference.
/// </remarks>
public sealed class AudioVoice
{
    internal AudioVoice()
    {
    }

    /// <summary>Unique for the life of the engine; a restarted clip gets a new id.</summary>
    public long Id { get; internal set; }

    /// <summary>The clip being played.</summary>
    public AudioClip Clip { get; internal set; } = null!;

    /// <summary>The source that plays it.</summary>
    public AudioSource Source { get; internal set; } = null!;

    /// <summary>True for a sound started with <see cref="AudioSource.PlayOneShot"/>.</summary>
    public bool IsOneShot { get; internal set; }

    /// <summary>
    /// Effective volume 0..1: the source's volume times the one-shot scale, 0 while the source is muted.
    /// <see cref="AudioSystem.ListenerVolume"/> is applied on top by the backend.
    /// </summary>
    public float Volume { get; internal set; }

    /// <summary>Playback rate: 1 is normal speed and pitch.</summary>
    public float Pitch { get; internal set; }

    /// <summary>Whether the voice starts over at its end (main clips of looping sources only).</summary>
    public bool Loop { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>Paused with <see cref="AudioSource.Pause"/>; the position holds until unpaused.</summary>
    public bool IsPaused { get; internal set; }

    // Started during the current frame: its position starts moving in the next audio update.
    internal bool Fresh;

    internal bool Ended;

    // Volume factor of a one-shot (1 for main clips).
    internal float VolumeScale = 1f;

    /// <inheritdoc />
    public override string ToString() => $"#{Id} {Clip.Name} @{Position:0.###}{(IsOneShot ? " one-shot" : string.Empty)}";
}
