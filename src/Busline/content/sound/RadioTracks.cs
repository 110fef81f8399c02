/*
 * Builds each song by adding synthesised notes into one float buffer. Render works out the track
 * length from the tempo, lays down pad, bass and drums bar by bar, then adds the melody and levels
 * the result. Every part reaches the buffer through AddNote, which sums samples and wraps at the
 * end. One Random seeded from the style feeds the drums first and the melody after them, so
 * repeated renders match and an extra draw in the drums changes the tune.
 */
namespace Busline;

/// <summary>
/// The radio's music: three short songs composed when the game starts — a chord progression, a bass line,
/// drums and a melody made of repeated, varied motifs — each a whole number of bars so it loops cleanly.
/// </summary>
internal static class RadioTracks
{
    /// <summary>
    /// Scale and Progression hold semitones above Root, a MIDI note number. Each chord lasts one
    /// bar and its first entry sets the bass note. LeadDuty is the share of each cycle for which
    /// the lead's square wave stays high.
    /// </summary>
    private sealed record Style(
        string Name,
        double Bpm,
        int Root,
        int[] Scale,
        int[][] Progression,
        int Seed,
        bool Swing,
        bool FourOnTheFloor,
        double LeadDuty);

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };

    private static readonly Style[] Styles =
    {
        // Sunny city pop: I–V–vi–IV.
        new("City Lights", 112, 60, Major, new[] { new[] { 0, 4, 7 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 } }, 101, false, false, 0.5),
        // Late-night lounge: minor sevenths with a swing.
        new("Night Shift", 92, 62, Dorian, new[] { new[] { 0, 3, 7, 10 }, new[] { 5, 9, 12, 15 }, new[] { 3, 7, 10, 14 }, new[] { 7, 10, 14, 17 } }, 202, true, false, 0.3),
        // Driving synth: i–VI–III–VII at a dance tempo.
        new("Highway Run", 124, 57, Minor, new[] { new[] { 0, 3, 7 }, new[] { 8, 12, 15 }, new[] { 3, 7, 10 }, new[] { 10, 14, 17 } }, 303, false, true, 0.25),
    };

    /// <summary>Names of the tracks, in the order the radio button plays them.</summary>
    public static IReadOnlyList<string> Names => Array.ConvertAll(Styles, s => s.Name);

    public static int Count => Styles.Length;

    /// <summary>Renders track <paramref name="index"/>: at least 30 seconds, looping on a bar line.</summary>
    public static float[] Render(int index)
    {
        var style = Styles[index];
        var beat = 60.0 / style.Bpm;
        var bar = beat * 4;
        // Rounds up to whole groups of four bars, so the four-chord progressions finish before the
        // loop. At 112 BPM a bar is 2.14 s, 31 s is about 14.5 bars, and the result is 16 bars or
        // 34.3 s.
        var bars = (int)Math.Ceiling(31.0 / bar / 4) * 4;
        var length = bar * bars;
        var buffer = new float[(int)(length * Synth.Rate)];
        var rng = new Random(style.Seed);

        for (var b = 0; b < bars; b++)
        {
            var chord = style.Progression[b % style.Progression.Length];
            var t0 = b * bar;
            Pad(buffer, t0, bar, style.Root, chord, length);
            Bass(buffer, t0, beat, style, chord[0], length);
            Drums(buffer, t0, beat, style, b, rng, length);
        }

        // Runs after the drum loop because both draw from rng; moving it would change the tune and
        // the drum noise.
        Melody(buffer, style, beat, bars, rng, length);
        return Synth.Fade(Synth.Normalize(buffer, 0.85f), 0.002);
    }

    private static void Pad(float[] buffer, double start, double duration, int root, int[] chord, double length)
    {
        foreach (var interval in chord)
        {
            var f = Synth.Note(root + interval);
            AddNote(buffer, start, duration, length, (t, p) =>
            {
                var env = Math.Min(1.0, t / 0.12) * Math.Min(1.0, (duration - t) / 0.2);
                return (float)env * 0.055f * (Synth.Triangle(p * f) + 0.3f * Synth.Saw(p * f * 1.003));
            });
        }
    }

    private static void Bass(float[] buffer, double start, double beat, Style style, int rootInterval, double length)
    {
        var f = Synth.Note(style.Root - 24 + rootInterval);
        for (var e = 0; e < 8; e++)
        {
            // Root on the beats, octave jumps on the offbeats.
            var freq = e % 2 == 0 ? f : f * 2;
            // Swing delays only the offbeat eighths, by 0.08 of a beat; the hi-hats and melody use
            // the same amount so that they stay together.
            var at = start + e * beat / 2 + (style.Swing && e % 2 == 1 ? beat * 0.08 : 0);
            AddNote(buffer, at, beat * 0.45, length, (t, p) =>
                Synth.Ad(t, 0.005, 0.12) * 0.32f * (Synth.Triangle(p * freq) * 0.8f + Synth.Square(p * freq, 0.3) * 0.2f));
        }
    }

    private static void Drums(float[] buffer, double start, double beat, Style style, int barIndex, Random rng, double length)
    {
        for (var q = 0; q < 4; q++)
        {
            var at = start + q * beat;
            if (style.FourOnTheFloor || q % 2 == 0)
            {
                Kick(buffer, at, length);
            }

            if (q % 2 == 1)
            {
                Snare(buffer, at, rng, length);
            }

            for (var h = 0; h < 2; h++)
            {
                var hat = at + h * beat / 2 + (style.Swing && h == 1 ? beat * 0.08 : 0);
                HiHat(buffer, hat, h == 1 ? 0.06f : 0.09f, rng, length);
            }
        }

        // A fill at the end of every fourth bar.
        if (barIndex % 4 == 3)
        {
            // Four sixteenths across the last beat, with gains 0.5, 0.62, 0.74 and 0.86. The first
            // falls together with the ordinary snare on that beat.
            for (var s = 0; s < 4; s++)
            {
                Snare(buffer, start + 3 * beat + s * beat / 4, rng, length, 0.5f + 0.12f * s);
            }
        }
    }

    private static void Kick(float[] buffer, double at, double length) =>
        AddNote(buffer, at, 0.3, length, (t, _) =>
        {
            // The factor on time starts at 135 and settles towards 45, which gives the falling
            // thump.
            var pitch = 45 + 90 * Math.Exp(-t / 0.03);
            return Synth.Sine(pitch * t) * Synth.Ad(t, 0.002, 0.09) * 0.75f;
        });

    private static void Snare(float[] buffer, double at, Random rng, double length, float gain = 1f)
    {
        var seed = rng.Next();
        var noise = new Random(seed);
        AddNote(buffer, at, 0.18, length, (t, _) =>
            gain * Synth.Ad(t, 0.001, 0.05) * ((float)(noise.NextDouble() * 2 - 1) * 0.35f + Synth.Sine(185 * t) * 0.2f));
    }

    private static void HiHat(float[] buffer, double at, float gain, Random rng, double length)
    {
        var noise = new Random(rng.Next());
        var prev = 0.0;
        AddNote(buffer, at, 0.05, length, (t, _) =>
        {
            var n = noise.NextDouble() * 2 - 1;
            // The difference between neighbouring noise values weakens low frequencies and leaves
            // a hiss. prev carries over between calls, so the voice relies on AddNote calling it
            // once per sample, in order.
            var hp = n - prev;
            prev = n;
            return (float)hp * gain * Synth.Ad(t, 0.0005, 0.012);
        });
    }

    private static void Melody(float[] buffer, Style style, double beat, int bars, Random rng, double length)
    {
        // Two motifs (A and B) of two bars each, in the form A A' B A over eight bars, repeated.
        var motifA = Motif(rng, style.Scale.Length);
        var motifB = Motif(rng, style.Scale.Length);
        for (var b = 0; b < bars; b += 2)
        {
            var section = (b / 2) % 4;
            var motif = section == 2 ? motifB : motifA;
            var shift = section == 1 ? 1 : 0;
            foreach (var (step, beats, degree) in motif)
            {
                var at = b * beat * 4 + step * beat / 2;
                if (style.Swing && step % 2 == 1)
                {
                    at += beat * 0.08;
                }

                var d = degree + shift;
                var octave = d / style.Scale.Length;
                // Degrees past the top of the scale carry into the next octave. In the major scale
                // degree 9 gives octave 1 and index 2, so with root 60 the note is 60 + 12 + 12 +
                // 4 = 88.
                var midi = style.Root + 12 + 12 * octave + style.Scale[((d % style.Scale.Length) + style.Scale.Length) % style.Scale.Length];
                var f = Synth.Note(midi);
                // The motif's lengths count eighths, hence the halving; the note sounds for 92
                // percent of its slot.
                var dur = beats * beat / 2 * 0.92;
                var duty = style.LeadDuty;
                AddNote(buffer, at, dur, length, (t, p) =>
                {
                    var vibrato = 1.0 + 0.004 * Math.Sin(t * 2 * Math.PI * 5.5);
                    var env = Synth.Ad(t, 0.01, 0.35) * (float)Math.Min(1.0, (dur - t) / 0.03);
                    return env * 0.16f * (Synth.Square(p * f * vibrato, duty) * 0.5f + Synth.Triangle(p * f * vibrato) * 0.5f);
                });
            }
        }
    }

    /// <summary>A two-bar phrase: (eighth step, length in eighths, scale degree).</summary>
    private static List<(int Step, int Eighths, int Degree)> Motif(Random rng, int degrees)
    {
        var notes = new List<(int, int, int)>();
        var step = 0;
        var degree = rng.Next(0, 5);
        while (step < 16)
        {
            // Lengths of 1, 2 and 3 eighths come up with odds of 1, 2 and 1 in four; the cut below
            // makes the phrase end at exactly 16.
            var len = rng.Next(4) switch { 0 => 1, 1 => 2, 2 => 2, _ => 3 };
            if (step + len > 16)
            {
                len = 16 - step;
            }

            // Rests now and then give the phrase room to breathe.
            if (rng.NextDouble() > 0.15 || step == 0)
            {
                notes.Add((step, len, degree));
            }

            step += len;
            // Moves at most two degrees, even after a rest, and stays between -2 and 11 for a
            // seven-note scale.
            degree = Math.Clamp(degree + rng.Next(-2, 3), -2, degrees + 4);
        }

        return notes;
    }

    /// <summary>
    /// The voice gets the time since the note began, for envelopes, and the time since the track
    /// began, for pitch phase. The second keeps counting past the buffer's end, so a wrapped note
    /// has no jump in its waveform. The start must not be negative, or the index could be too.
    /// </summary>
    private static void AddNote(float[] buffer, double start, double duration, double length, Func<double, double, float> voice)
    {
        var s0 = (int)(start * Synth.Rate);
        var n = (int)(duration * Synth.Rate);
        var total = buffer.Length;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            // Notes that run past the end wrap to the start, so the loop point is seamless.
            var index = (s0 + i) % total;
            buffer[index] += voice(t, (s0 + i) / (double)Synth.Rate);
        }

        _ = length;
    }
}
