namespace Busline;

/// <summary>Small building blocks for the game's synthesised sounds: oscillators, envelopes, noise.</summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static float Sine(double phase) => (float)Math.Sin(phase * 2.0 * Math.PI);

    public static float Saw(double phase) => (float)(2.0 * (phase - Math.Floor(phase + 0.5)));

    public static float Square(double phase, double duty = 0.5) => phase - Math.Floor(phase) < duty ? 1f : -1f;

    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
    }

    /// <summary>Attack-decay envelope: rises over <paramref name="attack"/>, then decays exponentially.</summary>
    public static float Ad(double t, double attack, double decay) =>
        t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);

    /// <summary>Midi note number to frequency.</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>One-pole low-pass over a buffer in place.</summary>
    public static void LowPass(float[] buffer, double cutoff)
    {
        var a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / Rate);
        double y = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = (float)y;
        }
    }

    /// <summary>Scales a buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.9f)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        return buffer;
    }

    /// <summary>Fades the first and last few milliseconds so a clip never starts or ends with a click.</summary>
    public static float[] Fade(float[] buffer, double seconds = 0.005)
    {
        var n = Math.Min(buffer.Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }

        return buffer;
    }
}
