namespace SkyCab.Game;

/// <summary>
/// Preference keys of the settings screen, all under "settings.". A missing key reads as its default;
/// a stored value that cannot be used is reported once in the log and read as the nearest sound value.
/// </summary>
public static class SettingsKeys
{
    public const string Prefix = "settings.";

    /// <summary>float 0..1, default 1: scales every sound.</summary>
    public const string MasterVolume = "settings.volume.master";
    /// <summary>float 0..1, default 1: scales music (on top of the master volume).</summary>
    public const string MusicVolume = "settings.volume.music";
    /// <summary>float 0..1, default 1: scales engines, traffic and other effects (on top of the master volume).</summary>
    public const string EffectsVolume = "settings.volume.effects";

    /// <summary>int 0/1, default 0: start in full screen.</summary>
    public const string FullScreen = "settings.display.fullscreen";
    /// <summary>int pixels, default 1280 × 720: the window's size when not in full screen.</summary>
    public const string WindowWidth = "settings.display.width";
    public const string WindowHeight = "settings.display.height";
    /// <summary>int 0/1, default 1: frames wait for the display's refresh.</summary>
    public const string VSync = "settings.display.vsync";
    /// <summary>int 0/1, default 0: the frame statistics panel (F3) shows.</summary>
    public const string FrameStats = "settings.display.frameStats";

    /// <summary>int 0/1, default 1: the route guide draws its ribbon on the road ahead (the maps keep their route line).</summary>
    public const string GuideRibbon = "settings.guide.ribbon";

    /// <summary>text "off", "low", "normal" or "high", default "normal": how many cars and people fill the streets.</summary>
    public const string Traffic = "settings.traffic";

    public const string KeysPrefix = "settings.keys.";

    /// <summary>
    /// text, absent while the action has its default keys: the action's keys in slot order,
    /// comma-separated, as the key names are spelled in code ("W,Up", "F", ",Space").
    /// </summary>
    public static string Keys(string action) => KeysPrefix + action;
}
