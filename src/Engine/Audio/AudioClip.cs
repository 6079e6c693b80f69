namespace SkyCab.Engine;

/// <summary>A sound in memory: interleaved float samples in [−1, 1], synthesized in code or loaded from a file.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int frequency, int channels)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>Reads WAV/OGG files; set by the desktop backend. Returns null for a file it cannot read.</summary>
    public static Func<string, AudioClip?>? FileLoader { get; set; }

    public string name { get; }
    /// <summary>Interleaved samples (left, right, left, … for stereo).</summary>
    public float[] samples { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (one per channel group).</summary>
    public int frameCount => samples.Length / channels;
    public float length => frameCount / (float)frequency;

    public static AudioClip Create(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        return new AudioClip(name, samples, sampleRate, channels);
    }

    /// <summary>Loads a sound file through the backend; null (with a log line) when it cannot.</summary>
    public static AudioClip? Load(string path)
    {
        if (FileLoader == null)
        {
            Log.Warn($"AudioClip.Load: no audio backend to read \"{path}\"");
            return null;
        }
        try
        {
            AudioClip? clip = FileLoader(path);
            if (clip == null) Log.Warn($"AudioClip.Load: could not read \"{path}\"");
            return clip;
        }
        catch (Exception e)
        {
            Log.Warn($"AudioClip.Load: could not read \"{path}\": {e.Message}");
            return null;
        }
    }

    public override string ToString() => name;
}
