namespace Busline.Engine;

/// <summary>
/// The engine's side of sound: which voices play, where they are and how loud. It never touches a
/// device; the desktop backend mirrors <see cref="Voices"/> to the sound device after every frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameEngine engine;
    private readonly List<AudioVoice> voices = new(32);
    private readonly Stack<AudioVoice> pool = new(32);
    private readonly List<AudioListener> listeners = new(2);
    private float listenerVolume = 1f;
    private long nextId = 1;
    private int endedCount;

    internal AudioSystem(GameEngine engine) => this.engine = engine;

    /// <summary>Overall volume 0..1 (clamped) that the backend applies to every voice.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every voice where it is (the backend pauses the device sounds) until set false.</summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Whether the host has a sound device. The engine keeps voices either way, so the game behaves the same
    /// with and without sound; the desktop host sets this false when the device failed to open (and says
    /// so in the log once).
    /// </summary>
    public bool DeviceAvailable { get; set; } = true;

    /// <summary>Every voice that plays or is paused, in the order they started. Walk it by index.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The first active listener, or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Advances voices by real seconds and retires those that reached their end.</summary>
    internal void Update(float dt)
    {
        if (!(dt > 0f))
        {
            dt = 0f;
        }

        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Ended)
            {
                continue;
            }

            var source = v.Source;
            v.Pitch = source.Pitch;
            v.Volume = source.Mute ? 0f : Math.Clamp(source.Volume * v.VolumeScale, 0f, 1f);
            v.Loop = !v.IsOneShot && source.Loop;
            if (v.Fresh)
            {
                v.Fresh = false;
                continue;
            }

            if (Paused || v.IsPaused)
            {
                continue;
            }

            var length = v.Clip.Length;
            var position = v.Position + (dt * v.Pitch);
            if (position < length)
            {
                v.Position = position;
            }
            else if (v.Loop && length > 0f)
            {
                v.Position = position % length;
            }
            else
            {
                MarkEnded(v);
            }
        }

        Compact();
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Id = nextId++;
        v.Clip = clip;
        v.Source = source;
        v.IsOneShot = oneShot;
        v.Position = 0f;
        v.IsPaused = false;
        v.Ended = false;
        v.Fresh = true;
        v.Pitch = source.Pitch;
        v.Loop = !oneShot && source.Loop;
        v.VolumeScale = volumeScale;
        v.Volume = source.Mute ? 0f : Math.Clamp(source.Volume * volumeScale, 0f, 1f);
        voices.Add(v);
        if (oneShot)
        {
            source.OneShotCount++;
        }

        return v;
    }

    /// <summary>Ends one voice; it leaves <see cref="Voices"/> at once.</summary>
    internal void EndVoice(AudioVoice v)
    {
        if (MarkEnded(v))
        {
            Compact();
        }
    }

    internal void EndVoicesOf(AudioSource source)
    {
        if (source.MainVoice is null && source.OneShotCount == 0)
        {
            return;
        }

        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Source == source)
            {
                MarkEnded(voices[i]);
            }
        }

        Compact();
    }

    private bool MarkEnded(AudioVoice v)
    {
        if (v.Ended)
        {
            return false;
        }

        v.Ended = true;
        endedCount++;
        var source = v.Source;
        if (v.IsOneShot)
        {
            source.OneShotCount--;
        }
        else if (source.MainVoice == v)
        {
            source.MainVoice = null;
        }

        return true;
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    private void Compact()
    {
        if (endedCount == 0)
        {
            return;
        }

        var w = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Ended)
            {
                v.Source = null!;
                v.Clip = null!;
                pool.Push(v);
            }
            else
            {
                voices[w++] = v;
            }
        }

        voices.RemoveRange(w, voices.Count - w);
        endedCount = 0;
    }
}
