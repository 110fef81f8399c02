namespace Busline.Engine;

/// <summary>
/// Plays a main clip and any number of one-shots layered on it. Playback follows real time: a time scale
/// of 0 does not hold sounds; <see cref="AudioSystem.Paused"/> and <see cref="AudioSystem.ListenerVolume"/>
/// are the ways to silence the game. A disabled source, or one on an inactive object, plays nothing:
/// disabling stops what it plays, and play requests while disabled are dropped, not kept for later.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;

    // The voice of the main clip while it plays or is paused.
    internal AudioVoice? MainVoice;

    // One-shots still sounding, so that stopping or disabling the source can end them.
    internal int OneShotCount;

    /// <summary>
    /// The main clip. Assigning a different clip stops the main clip that plays (one-shots go on);
    /// assigning the same clip changes nothing.
    /// </summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            clip = value;
            if (MainVoice is not null)
            {
                Engine.Audio.EndVoice(MainVoice);
            }
        }
    }

    /// <summary>Volume 0..1 (clamped), applied at once to everything the source plays.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate 0..3 (clamped; default 1), applied at once to everything the source plays.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Whether the main clip starts over at its end. One-shots never loop.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays silently: positions move on, the effective volume is 0.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the main clip each time the source becomes enabled on an active object.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>
    /// Whether the main clip plays (not paused). One-shots do not count: a source that only plays
    /// one-shots is not playing.
    /// </summary>
    public bool IsPlaying => MainVoice is { IsPaused: false };

    /// <summary>Seconds into the main clip (also while paused); 0 when it does not play.</summary>
    public float PlaybackTime => MainVoice?.Position ?? 0f;

    /// <summary>
    /// Plays the main clip from its beginning, restarting it if it plays already. Does nothing without a
    /// clip or while the source is disabled or its object inactive.
    /// </summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var audio = Engine.Audio;
        if (MainVoice is not null)
        {
            audio.EndVoice(MainVoice);
        }

        MainVoice = audio.StartVoice(this, clip, oneShot: false, 1f);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (SceneObject is not null)
        {
            Engine.Audio.EndVoicesOf(this);
        }
    }

    /// <summary>Holds the main clip where it is; one-shots go on.</summary>
    public void Pause()
    {
        if (MainVoice is not null)
        {
            MainVoice.IsPaused = true;
        }
    }

    /// <summary>Resumes a paused main clip.</summary>
    public void UnPause()
    {
        if (MainVoice is not null)
        {
            MainVoice.IsPaused = false;
        }
    }

    /// <summary>
    /// Plays a clip once, layered over whatever the source plays, at the source's volume times
    /// <paramref name="volumeScale"/>. Does nothing while the source is disabled or its object inactive.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Engine.Audio.StartVoice(this, clip, oneShot: true, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    internal override void EngineEnabled()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    internal override void EngineDisabled() => Engine.Audio.EndVoicesOf(this);

    internal override void EngineDestroyed() => Engine.Audio.EndVoicesOf(this);
}
