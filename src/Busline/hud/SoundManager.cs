using Busline.Engine;

namespace Busline;

/// <summary>
/// The one player of interface sounds in a scene: clicks, horn, indicator tick, door, scream and the
/// radio. The music source only ever plays the radio; every other sound goes to the effects source.
/// The stored "sounds" and "music" settings are read afresh on every request.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Music source (radio).</summary>
    public AudioSource? source1;

    /// <summary>Effects source.</summary>
    public AudioSource? source2;

    public AudioClip? buttonclick;
    public AudioClip? HornSoundclip;
    public AudioClip? screamSoundClip;
    public AudioClip? blinksound;
    public AudioClip[] radiosounds = Array.Empty<AudioClip>();
    public AudioClip? busdoorOpen;

    private int count;

    /// <summary>Index of the next radio track.</summary>
    public int RadioIndex => count;

    private bool EffectsMuted => Engine.Prefs.GetInt(PrefKeys.Sounds) == 1;

    protected override void OnEnabled() => GameControl.BusDoorEvent += BusDoorOpenSound;

    protected override void OnDisabled() => GameControl.BusDoorEvent -= BusDoorOpenSound;

    public void ButtonClickSound()
    {
        if (!EffectsMuted && source2 is not null && buttonclick is not null)
        {
            source2.PlayOneShot(buttonclick);
        }
    }

    public void HornSound()
    {
        if (EffectsMuted || source2 is null)
        {
            return;
        }

        source2.Clip = HornSoundclip;
        source2.Play();
    }

    public void HornSoundoff()
    {
        if (EffectsMuted || source2 is null)
        {
            return;
        }

        source2.Clip = HornSoundclip;
        source2.Stop();
    }

    public void signalBlinkSounds()
    {
        if (!EffectsMuted && source2 is not null && blinksound is not null)
        {
            source2.PlayOneShot(blinksound);
        }
    }

    /// <summary>Steps the radio: the next track, or after the last one a silent step back to the start.</summary>
    public void RadioSounds()
    {
        if (Engine.Prefs.GetInt(PrefKeys.Music) == 1)
        {
            return;
        }

        if (count < radiosounds.Length)
        {
            if (source1 is not null)
            {
                source1.Clip = radiosounds[count];
                source1.Play();
            }

            count++;
        }
        else
        {
            count = 0;
        }
    }

    /// <summary>The door sound, for opening and closing alike.</summary>
    public void BusDoorOpenSound(bool temp)
    {
        if (!EffectsMuted && source2 is not null && busdoorOpen is not null)
        {
            source2.PlayOneShot(busdoorOpen);
        }
    }

    /// <summary>The scream when the bus hits someone, played quieter; a sound already playing wins.</summary>
    public void BusHitSound()
    {
        if (EffectsMuted || source2 is null || source2.IsPlaying)
        {
            return;
        }

        CancelCalls(nameof(ResetVolume));
        source2.Volume = 0.35f;
        if (screamSoundClip is not null)
        {
            source2.PlayOneShot(screamSoundClip);
        }

        CallLater(nameof(ResetVolume), 1f);
    }

    private void ResetVolume()
    {
        if (source2 is not null)
        {
            source2.Volume = 1f;
        }
    }

    /// <summary>False silences both sources, true lets them play again.</summary>
    public void pauseSounds(bool isPause)
    {
        if (source1 is not null)
        {
            source1.Enabled = isPause;
        }

        if (source2 is not null)
        {
            source2.Enabled = isPause;
        }
    }

    public void PauseSound(bool isStop)
    {
        if (source2 is not null)
        {
            source2.Enabled = isStop;
        }
    }

    public void PauseMusic(bool isStop)
    {
        if (source1 is not null)
        {
            source1.Enabled = isStop;
        }
    }
}
