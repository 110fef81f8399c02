namespace Busline;

/// <summary>The interface's effect sounds, made from oscillators and noise when the game starts.</summary>
internal static class EffectSounds
{
    /// <summary>A short, bright button click.</summary>
    public static float[] Click()
    {
        var n = (int)(0.045 * Synth.Rate);
        var b = new float[n];
        var rng = new Random(11);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            b[i] = (Synth.Sine(t * 1750) * 0.7f + (float)(rng.NextDouble() * 2 - 1) * 0.3f) * Synth.Ad(t, 0.0008, 0.007);
        }

        return Synth.Normalize(b, 0.7f);
    }

    /// <summary>A two-tone bus horn, seamless when looped while the button is held.</summary>
    public static float[] Horn()
    {
        // A whole number of periods of both tones in one second keeps the loop seamless.
        var n = Synth.Rate;
        var b = new float[n];
        const double low = 311.0;
        const double high = 370.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            var v = 0f;
            for (var h = 1; h <= 6; h++)
            {
                var amp = 1f / h;
                v += amp * (Synth.Sine(t * low * h) + 0.85f * Synth.Sine(t * high * h));
            }

            // A slight buzz, like air through a reed.
            v += 0.25f * Synth.Square(t * low) + 0.2f * Synth.Square(t * high);
            b[i] = MathF.Tanh(v * 0.6f);
        }

        Synth.LowPass(b, 3200);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>One tick of the indicator relay.</summary>
    public static float[] Tick()
    {
        var n = (int)(0.06 * Synth.Rate);
        var b = new float[n];
        var rng = new Random(7);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            var body = Synth.Sine(t * 1150) * Synth.Ad(t, 0.0005, 0.012);
            var snap = (float)(rng.NextDouble() * 2 - 1) * Synth.Ad(t, 0.0002, 0.002);
            b[i] = body * 0.8f + snap * 0.6f;
        }

        return Synth.Normalize(b, 0.6f);
    }

    /// <summary>The pneumatic hiss of the bus doors with a thump as they reach their stop.</summary>
    public static float[] DoorHiss()
    {
        var n = (int)(1.1 * Synth.Rate);
        var b = new float[n];
        var rng = new Random(3);
        double hp = 0, prev = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            var noise = rng.NextDouble() * 2 - 1;
            // High-passed noise is the hiss of air.
            hp = 0.95 * (hp + noise - prev);
            prev = noise;
            var hissEnv = Synth.Ad(t, 0.04, 0.35);
            var thumpT = t - 0.75;
            var thump = thumpT > 0 ? Synth.Sine(thumpT * 70) * Synth.Ad(thumpT, 0.002, 0.06) : 0f;
            b[i] = (float)hp * hissEnv * 0.7f + thump;
        }

        return Synth.Fade(Synth.Normalize(b, 0.8f));
    }

    /// <summary>A startled scream: a voice-like tone with vibrato falling in pitch.</summary>
    public static float[] Scream()
    {
        var n = (int)(1.2 * Synth.Rate);
        var b = new float[n];
        double phase = 0;
        var rng = new Random(5);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            var pitch = 900 - 350 * t + 25 * Math.Sin(t * 2 * Math.PI * 7);
            phase += pitch / Synth.Rate;
            var voice = Synth.Saw(phase) * 0.6f + Synth.Sine(phase * 2) * 0.3f + (float)(rng.NextDouble() - 0.5) * 0.15f;
            var env = t < 0.05 ? (float)(t / 0.05) : MathF.Max(0f, 1f - (float)((t - 0.05) / 1.15));
            b[i] = voice * env;
        }

        Synth.LowPass(b, 2600);
        return Synth.Fade(Synth.Normalize(b, 0.85f));
    }
}
