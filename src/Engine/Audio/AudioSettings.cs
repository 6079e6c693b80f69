namespace SkyCab.Engine;

/// <summary>What a source plays: its volume follows the master volume times its channel's volume.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>Process-wide audio switches: the master volume, one volume per channel, and mute.</summary>
public static class AudioSettings
{
    private static float _masterVolume = 1f;
    private static float _musicVolume = 1f;
    private static float _effectsVolume = 1f;

    /// <summary>Scales every source, 0..1.</summary>
    public static float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Volume(value);
    }

    /// <summary>Scales the sources on <see cref="AudioChannel.Music"/>, 0..1.</summary>
    public static float musicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Volume(value);
    }

    /// <summary>Scales the sources on <see cref="AudioChannel.Effects"/> (engines, clicks, one-shots), 0..1.</summary>
    public static float effectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Volume(value);
    }

    /// <summary>Silences all output (the --mute option).</summary>
    public static bool mute { get; set; }

    /// <summary>Whether a sound device is open (false headless, or when the machine has none).</summary>
    public static bool outputAvailable { get; set; }

    public static float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? _musicVolume : _effectsVolume;

    /// <summary>The gain every voice of <paramref name="channel"/> is scaled by: 0 when muted, else master × channel.</summary>
    public static float ChannelGain(AudioChannel channel) => mute ? 0f : _masterVolume * ChannelVolume(channel);

    // A volume that is not a number would silence or deafen the game; full volume is the safe reading.
    private static float Volume(float value) => float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
}
