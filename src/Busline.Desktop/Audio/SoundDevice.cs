using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>
/// Mirrors the engine's voices to the sound device after every frame. One-shots and short clips play as
/// Raylib sounds (one uploaded buffer per clip, an alias per voice so the same clip can layer); looping
/// voices are streamed so their loops have no gap. Without a device everything here is a no-op: the
/// engine keeps its voices either way, so the game behaves the same silent.
/// </summary>
internal sealed unsafe class SoundDevice : IDisposable
{
    // Frames per stream sub-buffer: about 90 ms at 44.1 kHz, enough to ride out a slow frame.
    private const int StreamChunkFrames = 4096;

    private readonly AudioSystem audio;
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, DeviceVoice> live = new();
    private readonly Stack<DeviceVoice> pool = new();
    private readonly List<long> gone = new();
    private readonly short[] chunk = new short[StreamChunkFrames];
    private long frame;
    private bool disposed;

    public SoundDevice(AudioSystem audio, DebugLog log)
    {
        this.audio = audio;

        // The device is opened once per process: a failed open stays failed, since Init-Close-Init
        // leaves miniaudio in a bad state on some backends.
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        audio.DeviceAvailable = Available;
        if (!Available)
        {
            log.Log("Audio: no sound device, running silent");
        }
    }

    /// <summary>Whether the sound device opened.</summary>
    public bool Available { get; }

    /// <summary>Number of device voices playing now (for diagnostics and tests).</summary>
    public int LiveCount => live.Count;

    public void Update()
    {
        if (!Available || disposed)
        {
            return;
        }

        frame++;
        var listenerVolume = audio.ListenerVolume;
        var voices = audio.Voices;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!live.TryGetValue(v.Id, out var dv))
            {
                dv = Start(v);
                live.Add(v.Id, dv);
            }

            dv.Seen = frame;
            Sync(dv, v, listenerVolume * v.Volume);
        }

        if (live.Count == voices.Count)
        {
            return;
        }

        gone.Clear();
        foreach (var pair in live)
        {
            if (pair.Value.Seen != frame)
            {
                gone.Add(pair.Key);
            }
        }

        for (var i = 0; i < gone.Count; i++)
        {
            if (live.Remove(gone[i], out var dv))
            {
                Stop(dv);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!Available)
        {
            return;
        }

        foreach (var dv in live.Values)
        {
            Stop(dv);
        }

        live.Clear();
        foreach (var sound in clips.Values)
        {
            Raylib.UnloadSound(sound);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Converts float samples in -1..1 to 16-bit, clamping overshoots instead of wrapping.</summary>
    internal static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }

        return (short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }

    /// <summary>
    /// Whether the device holds a voice still. Besides pausing, a looping stream nobody can hear (the engine's
    /// loop with the driver's sound switched off, the music and engine while the pause dialog holds the
    /// listener at 0) is held: the mixer would otherwise resample and mix it all the same. It picks up where it
    /// stopped when it is heard again, which a loop cannot tell from playing on. A one-shot plays on
    /// silent, so it still ends when it should.
    /// </summary>
    internal static bool Holds(bool paused, bool streamed, float volume) =>
        paused || (streamed && !(volume > InaudibleVolume));

    // A hundredth of a percent of full scale is below one step of 16-bit sound near silence.
    private const float InaudibleVolume = 1e-4f;

    private DeviceVoice Start(AudioVoice v)
    {
        var dv = pool.Count > 0 ? pool.Pop() : new DeviceVoice();
        dv.Clip = v.Clip;
        dv.Paused = false;
        dv.Volume = -1f;
        dv.Pitch = -1f;
        if (v.Loop && v.Clip.Samples.Length > 0)
        {
            dv.Streamed = true;
            dv.Stream = Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 16, 1);
            dv.Cursor = (int)(v.Position * v.Clip.SampleRate) % v.Clip.Samples.Length;
            Feed(dv);
            Feed(dv);
            Raylib.PlayAudioStream(dv.Stream);
        }
        else
        {
            dv.Streamed = false;
            dv.Sound = Raylib.LoadSoundAlias(SoundFor(v.Clip));
            Raylib.PlaySound(dv.Sound);
        }

        return dv;
    }

    private void Sync(DeviceVoice dv, AudioVoice v, float volume)
    {
        if (dv.Volume != volume)
        {
            dv.Volume = volume;
            if (dv.Streamed)
            {
                Raylib.SetAudioStreamVolume(dv.Stream, volume);
            }
            else
            {
                Raylib.SetSoundVolume(dv.Sound, volume);
            }
        }

        var pitch = v.Pitch > 0.01f ? v.Pitch : 0.01f;
        if (dv.Pitch != pitch)
        {
            dv.Pitch = pitch;
            if (dv.Streamed)
            {
                Raylib.SetAudioStreamPitch(dv.Stream, pitch);
            }
            else
            {
                Raylib.SetSoundPitch(dv.Sound, pitch);
            }
        }

        var paused = Holds(audio.Paused || v.IsPaused, dv.Streamed, volume);
        if (paused != dv.Paused)
        {
            dv.Paused = paused;
            if (dv.Streamed)
            {
                if (paused)
                {
                    Raylib.PauseAudioStream(dv.Stream);
                }
                else
                {
                    Raylib.ResumeAudioStream(dv.Stream);
                }
            }
            else if (paused)
            {
                Raylib.PauseSound(dv.Sound);
            }
            else
            {
                Raylib.ResumeSound(dv.Sound);
            }
        }

        if (paused)
        {
            return;
        }

        if (dv.Streamed)
        {
            // Both sub-buffers may have drained after a long frame.
            for (var n = 0; n < 2 && Raylib.IsAudioStreamProcessed(dv.Stream); n++)
            {
                Feed(dv);
            }
        }
        else if (v.Loop && !Raylib.IsSoundPlaying(dv.Sound))
        {
            // A source switched to looping after it started as a plain sound: start it over.
            Raylib.PlaySound(dv.Sound);
        }
    }

    private void Feed(DeviceVoice dv)
    {
        var samples = dv.Clip.Samples;
        var cursor = dv.Cursor;
        for (var i = 0; i < chunk.Length; i++)
        {
            chunk[i] = ToPcm16(samples[cursor]);
            if (++cursor >= samples.Length)
            {
                cursor = 0;
            }
        }

        dv.Cursor = cursor;
        fixed (short* p = chunk)
        {
            Raylib.UpdateAudioStream(dv.Stream, p, chunk.Length);
        }
    }

    private void Stop(DeviceVoice dv)
    {
        if (dv.Streamed)
        {
            Raylib.StopAudioStream(dv.Stream);
            Raylib.UnloadAudioStream(dv.Stream);
        }
        else
        {
            Raylib.StopSound(dv.Sound);
            Raylib.UnloadSoundAlias(dv.Sound);
        }

        dv.Clip = null!;
        pool.Push(dv);
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var samples = clip.Samples;
        var frames = Math.Max(1, samples.Length);
        var data = (short*)Raylib.MemAlloc((uint)(frames * sizeof(short)));
        for (var i = 0; i < frames; i++)
        {
            data[i] = i < samples.Length ? ToPcm16(samples[i]) : (short)0;
        }

        var wave = new Wave
        {
            SampleCount = (uint)frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };

        // LoadSoundFromWave converts into the device's format; the wave is not needed afterwards.
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips.Add(clip, sound);
        return sound;
    }

    private sealed class DeviceVoice
    {
        public AudioClip Clip = null!;
        public bool Streamed;
        public Sound Sound;
        public AudioStream Stream;
        public int Cursor;
        public long Seen;
        public bool Paused;
        public float Volume;
        public float Pitch;
    }
}
