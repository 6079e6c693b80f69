using static SkyCab.Game.SoundSynth;

namespace SkyCab.Game;

/// <summary>How each of the game's sounds is made; <see cref="SoundBank"/> calls these once and shares the clips.</summary>
public static class SoundGenerators
{
    // Partial strengths: a round bell, a bright bell, a soft pluck.
    private static readonly float[] Bell = [1f, 0.45f, 0.25f, 0.12f];
    private static readonly float[] BrightBell = [1f, 0.2f, 0.5f, 0.1f, 0.25f];
    private static readonly float[] Pluck = [1f, 0.35f, 0.12f];
    private static readonly float[] Pad = [1f, 0.18f, 0.06f];

    /// <summary>The rotors' hum: a blade-pass buzz on whole-number frequencies, so the one-second loop joins without a seam.</summary>
    public static float[] Propellers()
    {
        float[] s = Buffer(1f);
        var random = new Random(21);
        float rush = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double blade = 0;
            for (int h = 1; h <= 6; h++) blade += Math.Sin(2 * Math.PI * 96 * h * t) / h;
            // Two rotors a little out of step beat slowly against each other.
            double beat = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 3 * t);
            rush = 0.9f * rush + 0.1f * (float)(random.NextDouble() * 2 - 1);
            s[i] = (float)(0.5 * blade * beat + 0.5 * rush);
        }
        return Normalize(s, 0.7f);
    }

    /// <summary>Air rushing past: dark noise swelling twice over a 3 s loop.</summary>
    public static float[] Wind()
    {
        float[] s = Buffer(3.4f);
        Noise(s, 0f, 3.4f, 1f, 0.08f, 0.01f, t => 0.6 + 0.4 * Math.Sin(2 * Math.PI * t / 1.7), seed: 31);
        return Normalize(Seamless(s, 0.4f), 0.6f);
    }

    /// <summary>Rubber squealing: a wavering high note over a hiss, one-second loop.</summary>
    public static float[] TyreSqueal()
    {
        float[] s = Buffer(1f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // The wobble makes whole cycles per second, so the pitch is the same at both ends of the loop.
            double hz = 1150 + 60 * Math.Sin(2 * Math.PI * 7 * t);
            phase += 2 * Math.PI * hz / Rate;
            s[i] = (float)(0.6 * Math.Sin(phase) + 0.2 * Math.Sin(2 * phase + 0.5));
        }
        Noise(s, 0f, 1f, 0.35f, 0.6f, 0.2f, _ => 1, seed: 5);
        return Normalize(Seamless(s, 0.05f), 0.6f);
    }

    /// <summary>A servo whirring up (unfolding) or down (folding) over 0.8 s, with the latch clicking at the end.</summary>
    public static float[] Wings(bool opening)
    {
        float[] s = Buffer(0.95f);
        double phase = 0;
        int whirr = (int)(0.8f * Rate);
        for (int i = 0; i < whirr; i++)
        {
            double u = i / (double)whirr;
            double hz = opening ? 180 + 220 * u : 400 - 220 * u;
            phase += 2 * Math.PI * hz / Rate;
            double env = Math.Min(1, u * 20) * Math.Min(1, (1 - u) * 10);
            s[i] = (float)(0.4 * env * (Math.Sin(phase) + 0.4 * Math.Sin(3 * phase)));
        }
        Noise(s, 0.8f, 0.12f, 1.2f, 0.7f, 0.1f, t => Math.Exp(-t * 60), seed: 41);
        Note(s, 0.8f, 620f, 0.12f, 0.4f, 45f, Pluck);
        return Normalize(s, 0.7f);
    }

    /// <summary>A two-tone car horn, a 0.5 s loop held as long as the key.</summary>
    public static float[] Horn()
    {
        float[] s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // 440 and 554 Hz (a major third) make whole cycles in 0.5 s; soft clipping gives the reed's buzz.
            double x = Math.Sin(2 * Math.PI * 440 * t) + 0.8 * Math.Sin(2 * Math.PI * 554 * t);
            s[i] = (float)Math.Tanh(2.2 * x);
        }
        return Normalize(s, 0.55f);
    }

    /// <summary>A car door: the handle's click, then a dull thump.</summary>
    public static float[] Door()
    {
        float[] s = Buffer(0.45f);
        Noise(s, 0f, 0.05f, 0.6f, 0.8f, 0.2f, t => Math.Exp(-t * 80), seed: 51);
        Noise(s, 0.09f, 0.35f, 1.4f, 0.06f, 0.005f, t => Math.Exp(-t * 18), seed: 52);
        Note(s, 0.09f, 70f, 0.3f, 0.9f, 16f, Pluck);
        return Normalize(s, 0.8f);
    }

    /// <summary>The fare chime: a two-note "ding-dong".</summary>
    public static float[] Chime()
    {
        float[] s = Buffer(1.3f);
        Note(s, 0f, Midi(88), 1.0f, 0.5f, 4f, Bell);
        Note(s, 0.32f, Midi(84), 1.0f, 0.5f, 3.5f, Bell);
        return Normalize(s, 0.7f);
    }

    /// <summary>The cash register: the drawer's rattle, then its bright bell.</summary>
    public static float[] CashRegister()
    {
        float[] s = Buffer(1.1f);
        Noise(s, 0f, 0.18f, 1f, 0.9f, 0.3f, t => Math.Exp(-t * 25) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 45 * t)), seed: 61);
        Note(s, 0.02f, 180f, 0.12f, 0.6f, 40f, Pluck);
        Note(s, 0.14f, 2637f, 0.9f, 0.55f, 5f, BrightBell);
        Note(s, 0.14f, 3520f, 0.7f, 0.25f, 7f, Bell);
        return Normalize(s, 0.8f);
    }

    /// <summary>The countdown's tick: a short wood-block knock.</summary>
    public static float[] Tick()
    {
        float[] s = Buffer(0.06f);
        Note(s, 0f, 1760f, 0.06f, 0.7f, 90f, Pluck, attackSeconds: 0.001f);
        return Normalize(s, 0.6f);
    }

    /// <summary>One coin landing: two bright partials, short enough to repeat fifty times a second while a figure counts up.</summary>
    public static float[] Coin()
    {
        float[] s = Buffer(0.07f);
        Note(s, 0f, 1975f, 0.07f, 0.5f, 55f, [1f], attackSeconds: 0.001f);
        Note(s, 0f, 2960f, 0.07f, 0.3f, 70f, [1f], attackSeconds: 0.001f);
        return Normalize(s, 0.28f);
    }

    /// <summary>The success jingle: a major arpeggio rising to the octave.</summary>
    public static float[] Success()
    {
        float[] s = Buffer(1.4f);
        int[] notes = [72, 76, 79, 84];
        for (int n = 0; n < notes.Length; n++)
            Note(s, n * 0.12f, Midi(notes[n]), 1.4f - n * 0.12f, n == 3 ? 0.6f : 0.45f, n == 3 ? 2.5f : 6f, Bell);
        return Normalize(s, 0.75f);
    }

    /// <summary>
    /// The menus' calm loop, 16 s: four soft chords of 4 s with a plucked line over them. Notes that
    /// ring past the end wrap to the start, so the loop never clicks.
    /// </summary>
    public static float[] MenuMusic()
    {
        const float bar = 4f;
        float[] s = Buffer(4 * bar);
        // Cmaj7, Am7, Fmaj7, G6: root-position voicings around middle C.
        int[][] chords = [[48, 64, 67, 71], [45, 64, 67, 72], [41, 65, 69, 72], [43, 62, 67, 71]];
        int[] line = [76, 79, 74, 72, 76, 72, 69, 71, 77, 76, 72, 69, 74, 71, 67, 74];
        for (int c = 0; c < chords.Length; c++)
        {
            foreach (int note in chords[c])
                Note(s, c * bar, Midi(note), bar + 1.5f, note < 55 ? 0.22f : 0.12f, 0.5f, Pad, attackSeconds: 0.6f, wrap: true);
            for (int b = 0; b < 4; b++)
            {
                int n = line[c * 4 + b];
                Note(s, c * bar + b * 1f + 0.5f, Midi(n), 1.6f, 0.16f, 3f, Pluck, attackSeconds: 0.004f, wrap: true);
            }
        }
        return Normalize(s, 0.5f);
    }
}
