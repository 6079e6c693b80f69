namespace SkyCab.Game;

/// <summary>
/// The few building blocks the game's sounds are mixed from: notes with a decaying envelope, filtered
/// noise and seamless loops. Everything writes into a float buffer at <see cref="Rate"/>; nothing here
/// runs per frame.
/// </summary>
public static class SoundSynth
{
    /// <summary>Sample frames per second of every generated clip: enough for the game's bright sounds, half the memory of 44.1 kHz.</summary>
    public const int Rate = 22050;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>
    /// Adds a bell- or pluck-like note: partials at whole multiples of <paramref name="hz"/>, each
    /// dying away faster than the one below, after a short attack. With <paramref name="wrap"/> a
    /// note running past the end continues from the start, so a loop has no seam.
    /// </summary>
    public static void Note(float[] into, float startSeconds, float hz, float seconds, float gain, float decayPerSecond,
        ReadOnlySpan<float> partials, float attackSeconds = 0.005f, bool wrap = false)
    {
        int start = (int)(startSeconds * Rate);
        int count = (int)(seconds * Rate);
        double attack = Math.Max(attackSeconds, 1e-4) * Rate;
        for (int p = 0; p < partials.Length; p++)
        {
            // Sine and decay by recurrence: a turn and a shrink per sample instead of Sin and Exp, so the
            // sixteen-second menu loop is mixed in milliseconds.
            double w = 2 * Math.PI * hz * (p + 1) / Rate;
            double cos = Math.Cos(w), sin = Math.Sin(w);
            double shrink = Math.Exp(-decayPerSecond * (1 + 0.5 * p) / Rate);
            double x = 0, y = 1, level = gain * partials[p];
            for (int i = 0; i < count; i++)
            {
                int at = start + i;
                if (wrap) at %= into.Length;
                else if (at >= into.Length) break;
                into[at] += (float)(level * x * Math.Min(1.0, i / attack));
                (x, y) = (x * cos + y * sin, y * cos - x * sin);
                level *= shrink;
            }
        }
    }

    /// <summary>Adds a band of noise (a one-pole low-pass minus a slower one) under an envelope from <paramref name="envelope"/> (time in s → 0..1).</summary>
    public static void Noise(float[] into, float startSeconds, float seconds, float gain, float bright, float dark, Func<double, double> envelope, int seed)
    {
        var random = new Random(seed);
        float low = 0f, lower = 0f;
        int start = (int)(startSeconds * Rate);
        int count = Math.Min((int)(seconds * Rate), into.Length - start);
        for (int i = 0; i < count; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            low += bright * (white - low);
            lower += dark * (low - lower);
            into[start + i] += (float)(gain * envelope(i / (double)Rate) * (low - lower));
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> into the first ones, so noise loops without a click.</summary>
    public static float[] Seamless(float[] samples, float seconds)
    {
        int fade = Math.Min((int)(seconds * Rate), samples.Length / 2);
        var loop = new float[samples.Length - fade];
        Array.Copy(samples, loop, loop.Length);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            loop[i] = samples[i] * w + samples[loop.Length + i] * (1f - w);
        }
        return loop;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>; a silent one stays silent.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return samples;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
