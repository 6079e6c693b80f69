namespace SkyCab.Engine;

/// <summary>Process-wide audio switches.</summary>
public static class AudioSettings
{
    private static float _masterVolume = 1f;

    /// <summary>Scales every source, 0..1.</summary>
    public static float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Silences all output (the --mute option).</summary>
    public static bool mute { get; set; }

    /// <summary>Whether a sound device is open (false headless, or when the machine has none).</summary>
    public static bool outputAvailable { get; set; }
}
