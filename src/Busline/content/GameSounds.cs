using Busline.Engine;

namespace Busline;

/// <summary>
/// The interface's sound bank, synthesised once per run (the clips never change afterwards), and the
/// scene's sound player built with its two sources.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<Bank> Shared = new(() => new Bank(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Starts composing the sounds in the background, so they are ready by the time a scene needs them;
    /// a scene that needs them sooner waits for the one composition under way.
    /// </summary>
    public static void Prewarm()
    {
        if (!Shared.IsValueCreated)
        {
            _ = Task.Run(() => Shared.Value);
        }
    }

    public static AudioClip ButtonClick => Shared.Value.Click;

    public static AudioClip Horn => Shared.Value.Horn;

    public static AudioClip Tick => Shared.Value.Tick;

    public static AudioClip Door => Shared.Value.Door;

    public static AudioClip Scream => Shared.Value.Scream;

    public static IReadOnlyList<AudioClip> Radio => Shared.Value.Radio;

    /// <summary>Adds the music and effects sources to <paramref name="obj"/> and returns a player using them.</summary>
    public static SoundManager CreateSoundManager(SceneObject obj)
    {
        var music = obj.AddComponent(new AudioSource { Loop = true, Volume = 0.7f });
        // The horn is held, so the effects source repeats its clip until the button is released.
        var effects = obj.AddComponent(new AudioSource { Loop = true });
        var bank = Shared.Value;
        return new SoundManager
        {
            source1 = music,
            source2 = effects,
            buttonclick = bank.Click,
            HornSoundclip = bank.Horn,
            screamSoundClip = bank.Scream,
            blinksound = bank.Tick,
            busdoorOpen = bank.Door,
            radiosounds = bank.Radio.ToArray(),
        };
    }

    private sealed class Bank
    {
        public Bank()
        {
            Click = new AudioClip("click", EffectSounds.Click(), Synth.Rate);
            Horn = new AudioClip("horn", EffectSounds.Horn(), Synth.Rate);
            Tick = new AudioClip("indicator", EffectSounds.Tick(), Synth.Rate);
            Door = new AudioClip("door", EffectSounds.DoorHiss(), Synth.Rate);
            Scream = new AudioClip("scream", EffectSounds.Scream(), Synth.Rate);
            var radio = new AudioClip[RadioTracks.Count];
            Parallel.For(0, radio.Length, i => radio[i] = new AudioClip(RadioTracks.Names[i], RadioTracks.Render(i), Synth.Rate));
            Radio = radio;
        }

        public AudioClip Click { get; }

        public AudioClip Horn { get; }

        public AudioClip Tick { get; }

        public AudioClip Door { get; }

        public AudioClip Scream { get; }

        public IReadOnlyList<AudioClip> Radio { get; }
    }
}
