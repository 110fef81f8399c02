/*
 * Checks which sounds SoundManager starts, stops and lowers, calling it directly or through the
 * panel and its door event. Results are read from its two sources, source1 for the radio and
 * source2 for the horn and the effects volume, and from the audio engine's list of voices. The
 * stored sounds and music preferences decide what may play, and the last test measures the radio
 * clips themselves.
 */
using Busline.Engine;

namespace Busline.Tests.Hud;

[Collection("GameStatics")]
public class SoundManagerTests
{
    /// <summary>
    /// Counts the engine's voices that play this very clip, which shows doubled sounds that a
    /// source's IsPlaying flag cannot.
    /// </summary>
    private static int VoicesOf(PanelFixture f, AudioClip clip)
    {
        var n = 0;
        foreach (var v in f.Host.Engine.Audio.Voices)
        {
            if (v.Clip == clip)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void MutedEffectsSilenceEverythingButTheRadio()
    {
        using var f = new PanelFixture(sounds: 1);
        var s = f.Sound;
        s.ButtonClickSound();
        s.HornSound();
        s.signalBlinkSounds();
        s.BusDoorOpenSound(true);
        s.BusHitSound();
        Assert.False(s.source2!.IsPlaying);
        Assert.Empty(f.Host.Engine.Audio.Voices);

        s.RadioSounds();
        Assert.True(s.source1!.IsPlaying);
        Assert.Same(GameSounds.Radio[0], s.source1.Clip);
    }

    [Fact]
    public void HornPlaysWhileHeldAndStopsOnRelease()
    {
        using var f = new PanelFixture();
        f.Panel.HornBtnClick(f.Get("Ui/door"));
        // Half a second of holding must still give a single voice, not a new one per frame.
        f.Host.RunFrames(30);
        Assert.True(f.Sound.source2!.IsPlaying);
        Assert.Same(GameSounds.Horn, f.Sound.source2.Clip);
        Assert.Equal(1, VoicesOf(f, GameSounds.Horn));
        f.Panel.HornBtnOff(f.Get("Ui/door"));
        Assert.False(f.Sound.source2.IsPlaying);
        Assert.Equal(0, VoicesOf(f, GameSounds.Horn));
    }

    [Fact]
    public void RadioStepsThroughTheTracksThenASilentResetStep()
    {
        using var f = new PanelFixture();
        var s = f.Sound;
        var tracks = GameSounds.Radio.Count;
        for (var i = 0; i < tracks; i++)
        {
            s.RadioSounds();
            Assert.Same(GameSounds.Radio[i], s.source1!.Clip);
        }

        // RadioIndex is the next track to play. After the last track it has run past the list, so
        // this call only returns it to 0 and leaves the old clip in place; the call after it plays
        // track 0.
        s.RadioSounds();
        Assert.Equal(0, s.RadioIndex);
        Assert.Same(GameSounds.Radio[tracks - 1], s.source1!.Clip);
        s.RadioSounds();
        Assert.Same(GameSounds.Radio[0], s.source1.Clip);

        f.Host.Engine.Prefs.SetInt("music", 1);
        s.RadioSounds();
        // Playing track 0 moved the index to 1, so finding it still at 1 shows that a stored music
        // value of 1 stops the radio from stepping.
        Assert.Equal(1, s.RadioIndex);
    }

    [Fact]
    public void HitScreamLowersTheEffectsForOneSecondAfterTheLastHit()
    {
        using var f = new PanelFixture();
        var s = f.Sound;
        s.BusHitSound();
        Assert.Equal(0.35f, s.source2!.Volume);
        f.Host.RunSeconds(0.6);
        // The second hit, at 0.6 s, restarts the one-second wait. The volume is therefore still
        // low at 1.2 s, when the first wait would have ended, and is back to 1 at 1.7 s, after the
        // new end at 1.6.
        s.BusHitSound();
        f.Host.RunSeconds(0.6);
        Assert.Equal(0.35f, s.source2.Volume);
        f.Host.RunSeconds(0.5);
        Assert.Equal(1f, s.source2.Volume);

        // A playing horn wins over the scream.
        s.HornSound();
        s.BusHitSound();
        Assert.Equal(1f, s.source2.Volume);
    }

    [Fact]
    public void DoorEventPlaysTheDoorSoundOnlyWhileEnabled()
    {
        using var f = new PanelFixture();
        GameControl.RaiseBusDoorEvent(true);
        Assert.Equal(1, VoicesOf(f, GameSounds.Door));
        f.Sound.Enabled = false;
        GameControl.RaiseBusDoorEvent(false);
        // No frame has run since the first event, so its voice still counts; a disabled player
        // that reacted would make it 2.
        Assert.Equal(1, VoicesOf(f, GameSounds.Door));
    }

    [Fact]
    public void RadioTracksAreRealMusicOfAtLeastThirtySeconds()
    {
        Assert.True(GameSounds.Radio.Count >= 3);
        foreach (var clip in GameSounds.Radio)
        {
            Assert.True(clip.Length >= 30f, $"{clip.Name} lasts {clip.Length} s");
            // Not silence, not clipped noise: a musical signal has a moderate loudness.
            double sum = 0;
            foreach (var x in clip.Samples)
            {
                sum += x * x;
            }

            // Root mean square of the samples: silence gives 0 and a full-scale sine about 0.71,
            // so both fall outside the accepted range.
            var rms = Math.Sqrt(sum / clip.Samples.Length);
            Assert.InRange(rms, 0.05, 0.6);
        }

    }
}
