/*
 * Exercises how an AudioSource turns play, pause, stop and volume calls into the voices listed in
 * engine.Audio.Voices. A test takes an engine and a source from NewSource, calls the source,
 * advances time in steps of Frame, then reads positions, volumes and identities back from the
 * voices. No scene is loaded; the objects go into the scene that a new engine already has active.
 * Voices are listed in the order they were started, and the asserts that use an index rely on
 * that.
 */
namespace Busline.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A tenth of a second per frame lets positions be counted in frames. The frame after a Play
    /// call leaves the position at 0, so n frames give (n - 1) * 0.1 seconds.
    /// </summary>
    private const double Frame = 0.1;

    // 100 samples a second keeps clips tiny.
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)MathF.Round(seconds * 100)], 100);

    /// <summary>
    /// Clip and Loop are set before AddComponent because attaching to an active object enables the
    /// source at once. Rethrowing hook exceptions makes a failing hook fail the test instead of
    /// only reaching the log.
    /// </summary>
    private static (GameEngine Engine, AudioSource Source) NewSource(AudioClip? clip = null, bool loop = false)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var source = engine.Scenes.Active.CreateObject("speaker").AddComponent(new AudioSource { Clip = clip, Loop = loop });
        return (engine, source);
    }

    private static void Run(GameEngine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    [Fact]
    public void MainClipRunsInRealTimeEvenAtTimeScaleZeroAndEndsAtItsEnd()
    {
        var (engine, source) = NewSource(Clip("door", 0.5f));
        // Scale 0 would freeze anything driven by scaled time, so progress below proves that audio
        // uses unscaled time.
        engine.Time.TimeScale = 0f;
        source.Play();
        var voice = Assert.Single(engine.Audio.Voices);
        Assert.False(voice.IsOneShot);
        Assert.True(source.IsPlaying);

        Run(engine, 1);
        Assert.Equal(0f, voice.Position); // the device starts it after the frame it was asked for in
        Run(engine, 3);
        Assert.Equal(0.3f, source.PlaybackTime, 4);
        // Six frames in all give 0.5 seconds of playback, exactly the clip's length, so reaching
        // the end is enough to drop the voice.
        Run(engine, 2);
        Assert.Empty(engine.Audio.Voices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipWrapsAndKeepsItsVoice()
    {
        var (engine, source) = NewSource(Clip("engine", 0.25f), loop: true);
        source.Play();
        var id = engine.Audio.Voices[0].Id;
        // One frame to start and three to play make 0.3 seconds, which wraps in the 0.25 second
        // clip to 0.05.
        Run(engine, 1 + 3);
        var voice = Assert.Single(engine.Audio.Voices);
        Assert.Equal(id, voice.Id);
        Assert.True(voice.Loop);
        Assert.Equal(0.05f, voice.Position, 4);

        // Switching loop off lets it run out at its next end.
        source.Loop = false;
        // From 0.05 two more frames reach 0.25, the clip's end.
        Run(engine, 2);
        Assert.Empty(engine.Audio.Voices);
    }

    [Fact]
    public void OneShotsLayerAsOwnVoicesThatDoNotCountAsPlayingAndFollowTheSourceVolume()
    {
        var horn = Clip("horn", 2f);
        var click = Clip("click", 0.2f);
        var (engine, source) = NewSource(horn);
        source.PlayOneShot(click, 0.5f);
        Assert.False(source.IsPlaying);

        source.Play();
        source.PlayOneShot(click);
        // Volume changes after all three voices exist, so the values below show that running
        // voices follow it.
        source.Volume = 0.35f;
        Run(engine, 1);

        var voices = engine.Audio.Voices;
        Assert.Equal(3, voices.Count);
        Assert.Equal(3, voices.Select(v => v.Id).Distinct().Count());
        Assert.Equal(new[] { true, false, true }, voices.Select(v => v.IsOneShot));
        // The first one-shot multiplies its own 0.5 by the source's 0.35 to get 0.175; the second
        // has no scale argument and gets the plain 0.35.
        Assert.Equal(new[] { 0.175f, 0.35f, 0.35f }, voices.Select(v => v.Volume));
        Assert.All(voices, v => Assert.Same(source, v.Source));

        // The one-shots end on their own; the horn goes on.
        Run(engine, 3);
        Assert.Same(horn, Assert.Single(engine.Audio.Voices).Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayRestartsWithANewVoiceAndStopEndsEverythingOfTheSource()
    {
        var (engine, source) = NewSource(Clip("radio", 5f));
        var other = engine.Scenes.Active.CreateObject("other").AddComponent(new AudioSource { Clip = Clip("hum", 5f) });
        other.Play();
        source.Play();
        Run(engine, 3);
        // Index 1 is this source's voice, since the other source started first.
        var first = engine.Audio.Voices[1].Id;

        source.Play();
        Assert.Equal(2, engine.Audio.Voices.Count);
        // A restart ends the old voice and adds a new one, so the count stays at two while the id
        // changes.
        Assert.NotEqual(first, engine.Audio.Voices[1].Id);
        Assert.Equal(0f, source.PlaybackTime);

        source.PlayOneShot(Clip("tick", 1f));
        source.Stop();
        Assert.Same(other, Assert.Single(engine.Audio.Voices).Source);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsTheMainClipWhileOneShotsGoOn()
    {
        var (engine, source) = NewSource(Clip("music", 5f));
        source.Play();
        Run(engine, 3);
        source.Pause();
        source.PlayOneShot(Clip("click", 5f));
        // The click started after the pause, so it plays for two of these three frames and reaches
        // 0.2, while the music stays at the 0.2 it had before.
        Run(engine, 3);

        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.PlaybackTime, 4);
        Assert.Equal(0.2f, engine.Audio.Voices[1].Position, 4);
        Assert.True(engine.Audio.Voices[0].IsPaused);

        source.UnPause();
        // Resuming costs no extra start frame: a single frame moves the clip from 0.2 to 0.3.
        Run(engine, 1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 4);
    }

    [Fact]
    public void SystemPauseHoldsEveryVoiceAndMuteSilencesWithoutHolding()
    {
        var (engine, source) = NewSource(Clip("music", 5f));
        source.Play();
        Run(engine, 2);
        engine.Audio.Paused = true;
        Run(engine, 5);
        Assert.Equal(0.1f, source.PlaybackTime, 4);

        engine.Audio.Paused = false;
        source.Mute = true;
        // A muted voice still advances, from 0.1 to 0.3, and only its volume reads 0.
        Run(engine, 2);
        Assert.Equal(0.3f, source.PlaybackTime, 4);
        Assert.Equal(0f, engine.Audio.Voices[0].Volume);
    }

    [Fact]
    public void DisablingOrDeactivatingStopsAndPlayRequestsMeanwhileAreDropped()
    {
        var (engine, source) = NewSource(Clip("radio", 5f));
        source.Play();
        source.PlayOneShot(Clip("click", 5f));
        source.Enabled = false;
        Assert.Empty(engine.Audio.Voices);

        source.Play();
        source.PlayOneShot(Clip("click", 5f));
        // Enabling again starts nothing: requests made while disabled are not queued, and
        // PlayOnStart is not set here.
        source.Enabled = true;
        Assert.Empty(engine.Audio.Voices);

        source.Play();
        source.SceneObject.SetActive(false);
        Assert.Empty(engine.Audio.Voices);
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        source.SceneObject.Destroy();
        Assert.Empty(engine.Audio.Voices);
    }

    [Fact]
    public void PlayOnStartPlaysEachTimeTheSourceIsEnabled()
    {
        var (engine, source) = NewSource();
        var ambient = engine.Scenes.Active.CreateObject("river")
            .AddComponent(new AudioSource { Clip = Clip("water", 1f), Loop = true, PlayOnStart = true });
        // No frame has run yet, so playback began during AddComponent itself.
        Assert.True(ambient.IsPlaying);
        Assert.False(source.IsPlaying);

        ambient.SceneObject.SetActive(false);
        ambient.SceneObject.SetActive(true);
        Assert.True(ambient.IsPlaying);
        // A single voice shows that deactivating ended the old one before reactivating started its
        // replacement.
        Assert.Single(engine.Audio.Voices);
    }

    [Fact]
    public void AssigningAnotherClipStopsTheMainClipButTheSameClipDoesNot()
    {
        var horn = Clip("horn", 5f);
        var (engine, source) = NewSource(horn);
        source.Play();
        // Assigning the same clip instance must not interrupt playback; only a different clip ends
        // the main voice, and even then the one-shots stay.
        source.Clip = horn;
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Clip("click", 5f));
        source.Clip = Clip("scream", 5f);
        Assert.False(source.IsPlaying);
        Assert.True(Assert.Single(engine.Audio.Voices).IsOneShot);
    }

    /// <summary>
    /// NaN has its own case because it compares false with both bounds, so an ordinary range check
    /// would let it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumesAreClampedToZeroToOne(float set, float expected)
    {
        var (engine, source) = NewSource();
        source.Volume = set;
        engine.Audio.ListenerVolume = set;
        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, engine.Audio.ListenerVolume);
    }

    [Fact]
    public void AudioUpdateAllocatesNothingOnceWarm()
    {
        var (engine, source) = NewSource(Clip("engine", 0.35f), loop: true);
        var ticker = engine.Scenes.Active.CreateObject("ticker").AddComponent(new AudioSource());
        var tick = Clip("tick", 0.15f);
        source.Play();

        void Cycle(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (i % 4 == 0)
                {
                    ticker.PlayOneShot(tick); // ends again before the next, so voice objects are reused
                }

                // Calls the audio update directly, so allocations made elsewhere in a frame do not
                // enter the measurement.
                engine.Audio.Update((float)Frame);
            }
        }

        // The warm-up lets lists and reusable voices reach their working size before the counter
        // is read.
        Cycle(40);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(source.IsPlaying);
    }
}
