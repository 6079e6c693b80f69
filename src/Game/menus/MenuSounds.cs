using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The menus' sounds, made once at first use and shared.</summary>
public static class MenuSounds
{
    private const int SampleRate = 22050;
    /// <summary>Length of the button click (s).</summary>
    public const float ClickSeconds = 0.05f;

    private static AudioClip? _click;

    /// <summary>A short, soft tick: a 1.4 kHz tone dying away fast, quiet enough to hear on every press.</summary>
    public static AudioClip Click()
    {
        if (_click != null) return _click;
        var samples = new float[(int)(SampleRate * ClickSeconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)SampleRate;
            samples[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 1400 * t) * Math.Exp(-t * 90));
        }
        return _click = AudioClip.Create("menu click", samples, SampleRate, 1);
    }
}
