using Busline.Engine;

namespace Busline;

/// <summary>
/// The bus's own sounds, synthesised once per process (no sound files ship with the game). Clips are
/// immutable sample buffers, so one copy serves every engine and every bus.
/// </summary>
public static class VehicleSoundClips
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Firing frequency of the engine loop at pitch 1 (a six-cylinder diesel near idle).</summary>
    public const float EngineFundamentalHz = 36f;

    private static readonly Lazy<AudioClip> EngineClip = new(() => BuildEngine(EngineVoice.Diesel));
    private static readonly Lazy<AudioClip>[] VoiceClips = MakeVoices();
    private static readonly Lazy<AudioClip> GearShiftClip = new(BuildGearShift);
    private static readonly Lazy<AudioClip> CrashClip = new(BuildCrash);
    private static readonly Lazy<AudioClip> SkidClip = new(BuildSkid);
    private static readonly Lazy<AudioClip> ScrapeClip = new(BuildScrape);
    private static readonly Lazy<AudioClip> KerbBumpClip = new(BuildKerbBump);

    /// <summary>Diesel idle, one second that loops without a click; pitch it up with the rpm.</summary>
    public static AudioClip Engine => EngineClip.Value;

    /// <summary>The engine loop of one kind of engine; pitch it up with the rpm.</summary>
    public static AudioClip EngineFor(EngineVoice voice) =>
        voice == EngineVoice.Diesel ? Engine : VoiceClips[Math.Clamp((int)voice, 0, VoiceClips.Length - 1)].Value;

    /// <summary>Pneumatic click and hiss of a gear change.</summary>
    public static AudioClip GearShift => GearShiftClip.Value;

    /// <summary>Metal crunch with a low thump, for a hard knock.</summary>
    public static AudioClip Crash => CrashClip.Value;

    /// <summary>Metal grinding along a wall: rough noise with a rasp, one second that loops.</summary>
    public static AudioClip Scrape => ScrapeClip.Value;

    /// <summary>A tyre thudding up or down a kerb: a dull low knock with the body's rattle after it.</summary>
    public static AudioClip KerbBump => KerbBumpClip.Value;

    /// <summary>Tyre squeal over rubber hiss, one second that loops.</summary>
    public static AudioClip Skid => SkidClip.Value;

    private static Lazy<AudioClip>[] MakeVoices()
    {
        var voices = new Lazy<AudioClip>[Enum.GetValues<EngineVoice>().Length];
        for (var i = 0; i < voices.Length; i++)
        {
            var voice = (EngineVoice)i;
            voices[i] = new Lazy<AudioClip>(() => BuildEngine(voice));
        }

        return voices;
    }

    private static AudioClip BuildEngine(EngineVoice voice)
    {
        var fade = Rate / 20;
        var n = Rate + fade;
        var s = new float[n];
        var rng = new Random(7101 + (int)voice);

        // Whole cycles of every partial in one second, so the loop point is seamless.
        var (f0, amps, chugDepth, noiseLevel) = voice switch
        {
            EngineVoice.SmallDiesel => (46f, new[] { 0.8f, 0.7f, 0.5f, 0.35f, 0.25f, 0.18f, 0.1f }, 0.3f, 0.45f),
            EngineVoice.VintageDiesel => (28f, new[] { 1f, 0.7f, 0.3f, 0.25f, 0.1f }, 0.6f, 0.3f),
            EngineVoice.BigDiesel => (30f, new[] { 1f, 0.75f, 0.5f, 0.2f, 0.12f, 0.06f }, 0.3f, 0.3f),
            EngineVoice.Electric => (220f, new[] { 1f, 0.15f, 0.3f, 0.05f }, 0f, 0.08f),
            _ => (EngineFundamentalHz, new[] { 1f, 0.55f, 0.42f, 0.22f, 0.16f, 0.09f }, 0.25f, 0.35f),
        };
        var noise = LowPassNoise(rng, n, 0.08f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var h = 0; h < amps.Length; h++)
            {
                v += amps[h] * MathF.Sin(2f * MathF.PI * f0 * (h + 1) * t + h * 0.7f);
            }

            if (voice == EngineVoice.Electric)
            {
                // The inverter's hum under the motor's whine.
                v += 0.35f * MathF.Sin(2f * MathF.PI * 50f * t);
            }

            // Each firing stroke swells the sound a little: the diesel "chug".
            var chug = 1f - chugDepth + chugDepth * MathF.Pow(0.5f + 0.5f * MathF.Sin(2f * MathF.PI * f0 * 0.5f * t), 3f);
            s[i] = (v * 0.28f * chug) + noise[i] * noiseLevel;
        }

        var loop = Loop(s, Rate, fade);
        Normalize(loop, 0.8f);
        return new AudioClip(voice == EngineVoice.Diesel ? "bus-engine" : "bus-engine-" + voice.ToString().ToLowerInvariant(), loop);
    }

    private static AudioClip BuildGearShift()
    {
        var n = (int)(Rate * 0.4f);
        var s = new float[n];
        var rng = new Random(7102);
        var prev = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;

            // Click: a few milliseconds of a damped 2 kHz ring.
            var click = t < 0.012f ? MathF.Sin(2f * MathF.PI * 2100f * t) * MathF.Exp(-t * 420f) : 0f;

            // Hiss: high-passed noise that starts a moment after the click and fades.
            var white = (float)(rng.NextDouble() * 2.0 - 1.0);
            var high = white - prev;
            prev = white;
            var hissEnv = t < 0.02f ? 0f : MathF.Exp(-(t - 0.02f) * 11f) * MathF.Min(1f, (t - 0.02f) * 200f);
            s[i] = click * 0.9f + high * 0.35f * hissEnv;
        }

        FadeOut(s, Rate / 50);
        Normalize(s, 0.7f);
        return new AudioClip("bus-gear-shift", s);
    }

    private static AudioClip BuildCrash()
    {
        var n = (int)(Rate * 0.9f);
        var s = new float[n];
        var rng = new Random(7103);
        var low = LowPassNoise(rng, n, 0.3f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var white = (float)(rng.NextDouble() * 2.0 - 1.0);
            var burst = (white * 0.5f + low[i] * 0.8f) * MathF.Exp(-t * 6.5f);

            // Thump: a sine that drops from 90 to 40 Hz while it dies away.
            var f = 40f + 50f * MathF.Exp(-t * 12f);
            phase += 2f * MathF.PI * f / Rate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 9f);

            // A few metallic partials ringing on after the hit.
            var ring = (MathF.Sin(2f * MathF.PI * 523f * t) + 0.6f * MathF.Sin(2f * MathF.PI * 1187f * t)) *
                       0.12f * MathF.Exp(-t * 4f);
            s[i] = burst + thump * 0.9f + ring;
        }

        FadeOut(s, Rate / 30);
        Normalize(s, 0.9f);
        return new AudioClip("bus-crash", s);
    }

    private static AudioClip BuildScrape()
    {
        var fade = Rate / 10;
        var n = Rate + fade;
        var s = new float[n];
        var rng = new Random(7105);
        var grind = LowPassNoise(rng, n, 0.45f);
        var rumble = LowPassNoise(rng, n, 0.04f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;

            // The panel chatters against the wall 30 times a second; a thin squeal rides on top.
            var chatter = 0.6f + 0.4f * MathF.Abs(MathF.Sin(2f * MathF.PI * 15f * t));
            var squeal = 0.08f * MathF.Sin(2f * MathF.PI * 1310f * t) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 3f * t));
            s[i] = grind[i] * chatter + rumble[i] * 0.6f + squeal;
        }

        var loop = Loop(s, Rate, fade);
        Normalize(loop, 0.7f);
        return new AudioClip("bus-scrape", loop);
    }

    private static AudioClip BuildSkid()
    {
        var fade = Rate / 10;
        var n = Rate + fade;
        var s = new float[n];
        var rng = new Random(7104);

        // Band-pass (two one-pole stages) of white noise around 1-3 kHz.
        float lp1 = 0f, lp2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var white = (float)(rng.NextDouble() * 2.0 - 1.0);
            lp1 += 0.35f * (white - lp1);
            lp2 += 0.08f * (lp1 - lp2);
            var band = lp1 - lp2;
            var t = i / (float)Rate;

            // The squeal wobbles a little around 900 Hz (whole cycles of the wobble per second).
            var squeal = MathF.Sin(2f * MathF.PI * 900f * t + 3f * MathF.Sin(2f * MathF.PI * 6f * t));
            s[i] = band * 0.8f + squeal * 0.18f;
        }

        var loop = Loop(s, Rate, fade);
        Normalize(loop, 0.7f);
        return new AudioClip("bus-skid", loop);
    }

    private static AudioClip BuildKerbBump()
    {
        var n = (int)(Rate * 0.45f);
        var s = new float[n];
        var rng = new Random(7107);
        var low = LowPassNoise(rng, n, 0.12f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;

            // The tyre's thud: a sine falling from 70 to 35 Hz, gone within a fifth of a second.
            var f = 35f + 35f * MathF.Exp(-t * 20f);
            phase += 2f * MathF.PI * f / Rate;
            var thud = MathF.Sin(phase) * MathF.Exp(-t * 14f);

            // The body answering: a short rubbery rattle of low noise, a little after the thud.
            var rattle = low[i] * 0.35f * MathF.Exp(-MathF.Abs(t - 0.05f) * 25f);
            s[i] = thud + rattle;
        }

        FadeOut(s, Rate / 40);
        Normalize(s, 0.85f);
        return new AudioClip("bus-kerb-bump", s);
    }

    private static float[] LowPassNoise(Random rng, int n, float k)
    {
        var s = new float[n];
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            y += k * ((float)(rng.NextDouble() * 2.0 - 1.0) - y);
            s[i] = y;
        }

        Normalize(s, 1f);
        return s;
    }

    // From length + fade generated samples, a clip of length samples whose end runs on into its start:
    // the head is cross-faded with what followed the end, so the wrap continues the signal. Partials with
    // whole cycles per length are unchanged by the blend.
    private static float[] Loop(float[] x, int length, int fade)
    {
        var s = new float[length];
        Array.Copy(x, s, length);
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            s[i] = x[i] * w + x[length + i] * (1f - w);
        }

        return s;
    }

    private static void FadeOut(float[] s, int fade)
    {
        var n = s.Length;
        for (var i = 0; i < fade; i++)
        {
            s[n - 1 - i] *= i / (float)fade;
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(s[i]));
        }

        if (max <= 0f)
        {
            return;
        }

        var k = peak / max;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
    }
}
