using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Which volume slider.</summary>
public enum VolumeKind { Master, Music, Effects }

/// <summary>What became of a request to put a key on an action.</summary>
public enum BindResult
{
    Bound,
    /// <summary>Another action has the key; <see cref="BindOutcome.other"/> names it.</summary>
    Taken,
    /// <summary>A menu or window key (Enter, F11…) that <see cref="BindOutcome.other"/> keeps for itself.</summary>
    Kept,
    /// <summary>Clearing the slot would leave the action without a key.</summary>
    LastKey,
    /// <summary>No such action or slot.</summary>
    Unknown,
}

public readonly record struct BindOutcome(BindResult result, string action, int slot, Key key, InputActions.Binding? other = null);

/// <summary>
/// The player's settings: volumes, display and key bindings, kept under <see cref="SettingsKeys"/>.
/// A change applies at once (to <see cref="AudioSettings"/>, <see cref="Screen"/>'s requests or
/// <see cref="InputActions"/>) and is stored; switches and bindings flush at once, volumes when the
/// settings screen lets go of the slider. At start <see cref="ApplyStored"/> brings back bindings
/// and volumes; the display is read before the window opens (<see cref="ReadDisplay"/>), where the
/// command line's window options win for that run.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The window sizes the settings screen offers, smallest first (pixels).</summary>
    public static readonly IReadOnlyList<(int width, int height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>Stored window sides outside these bounds are brought inside them (pixels).</summary>
    public const int MinWindowWidth = 640, MaxWindowWidth = 7680;
    public const int MinWindowHeight = 360, MaxWindowHeight = 4320;

    /// <summary>The display as stored (or defaulted), for opening the window.</summary>
    public readonly record struct Display(bool fullScreen, int width, int height, bool vSync, bool frameStats)
    {
        public static readonly Display Default = new(false, Screen.DefaultWindowWidth, Screen.DefaultWindowHeight, true, false);
    }

    /// <summary>
    /// At start, after the actions are defined: stored key bindings and volumes take effect, and from
    /// now on the window's own F11 and F3 keys are remembered as settings too.
    /// </summary>
    public static void ApplyStored()
    {
        RestoreBindings();
        AudioSettings.masterVolume = ReadVolume(SettingsKeys.MasterVolume);
        AudioSettings.musicVolume = ReadVolume(SettingsKeys.MusicVolume);
        AudioSettings.effectsVolume = ReadVolume(SettingsKeys.EffectsVolume);
        Screen.toggledByKey -= RememberToggle;
        Screen.toggledByKey += RememberToggle;
    }

    // ---- Sound ----

    public static float GetVolume(VolumeKind kind) => kind switch
    {
        VolumeKind.Music => AudioSettings.musicVolume,
        VolumeKind.Effects => AudioSettings.effectsVolume,
        _ => AudioSettings.masterVolume,
    };

    /// <summary>Applies and stores a volume (0..1); the store is flushed by whoever ends the change.</summary>
    public static void SetVolume(VolumeKind kind, float value)
    {
        switch (kind)
        {
            case VolumeKind.Music: AudioSettings.musicVolume = value; break;
            case VolumeKind.Effects: AudioSettings.effectsVolume = value; break;
            default: AudioSettings.masterVolume = value; break;
        }
        Preferences.SetFloat(VolumeKey(kind), GetVolume(kind));
    }

    private static string VolumeKey(VolumeKind kind) => kind switch
    {
        VolumeKind.Music => SettingsKeys.MusicVolume,
        VolumeKind.Effects => SettingsKeys.EffectsVolume,
        _ => SettingsKeys.MasterVolume,
    };

    // ---- Display ----

    public static void SetFullScreen(bool on)
    {
        Screen.fullScreen = on;
        StoreSwitch(SettingsKeys.FullScreen, on);
    }

    public static void SetVSync(bool on)
    {
        Screen.vSync = on;
        StoreSwitch(SettingsKeys.VSync, on);
    }

    public static void SetFrameStats(bool on)
    {
        Screen.frameStats = on;
        StoreSwitch(SettingsKeys.FrameStats, on);
    }

    // ---- Route guide ----

    /// <summary>Raised when the ribbon on the road is switched on or off.</summary>
    public static event Action<bool>? guideRibbonChanged;

    /// <summary>Whether the route guide draws its ribbon on the road (a bad stored value reads as on, with one log line).</summary>
    public static bool GuideRibbon => ReadSwitch(SettingsKeys.GuideRibbon, true);

    public static void SetGuideRibbon(bool on)
    {
        StoreSwitch(SettingsKeys.GuideRibbon, on);
        guideRibbonChanged?.Invoke(on);
    }

    /// <summary>Asks for a window of this size (used when not in full screen) and stores it.</summary>
    public static void SetWindowSize(int width, int height)
    {
        Screen.SetWindowSize(width, height);
        Preferences.SetInt(SettingsKeys.WindowWidth, width);
        Preferences.SetInt(SettingsKeys.WindowHeight, height);
        Preferences.Save();
    }

    /// <summary>
    /// The offered size <paramref name="step"/> places from <paramref name="current"/>, wrapping round.
    /// A size that is not on the list steps to the nearest offered size in that direction.
    /// </summary>
    public static (int width, int height) NextWindowSize((int width, int height) current, int step)
    {
        int count = WindowSizes.Count;
        for (int i = 0; i < count; i++)
            if (WindowSizes[i] == current) return WindowSizes[((i + step) % count + count) % count];
        long area = (long)current.width * current.height;
        if (step > 0)
        {
            for (int i = 0; i < count; i++) if (Area(WindowSizes[i]) > area) return WindowSizes[i];
            return WindowSizes[0];
        }
        for (int i = count - 1; i >= 0; i--) if (Area(WindowSizes[i]) < area) return WindowSizes[i];
        return WindowSizes[count - 1];
    }

    private static long Area((int width, int height) size) => (long)size.width * size.height;

    /// <summary>The stored display; each unusable value gets one log line and reads as the nearest sound one.</summary>
    public static Display ReadDisplay()
    {
        Display d = Display.Default;
        int width = ReadInt(SettingsKeys.WindowWidth, d.width, MinWindowWidth, MaxWindowWidth);
        int height = ReadInt(SettingsKeys.WindowHeight, d.height, MinWindowHeight, MaxWindowHeight);
        return new Display(
            ReadSwitch(SettingsKeys.FullScreen, d.fullScreen),
            width,
            height,
            ReadSwitch(SettingsKeys.VSync, d.vSync),
            ReadSwitch(SettingsKeys.FrameStats, d.frameStats));
    }

    private static void StoreSwitch(string key, bool on)
    {
        Preferences.SetInt(key, on ? 1 : 0);
        Preferences.Save();
    }

    private static void RememberToggle(ScreenToggle which, bool on) =>
        StoreSwitch(which == ScreenToggle.FullScreen ? SettingsKeys.FullScreen : SettingsKeys.FrameStats, on);

    // ---- Key bindings ----

    /// <summary>
    /// Puts <paramref name="key"/> in slot <paramref name="slot"/> of <paramref name="action"/> and stores
    /// the binding; <see cref="Key.None"/> clears the slot. Nothing changes when it is refused.
    /// </summary>
    public static BindOutcome Bind(string action, int slot, Key key)
    {
        InputActions.Binding? binding = InputActions.Find(action);
        if (binding == null || !binding.rebindable || (uint)slot >= InputActions.Slots) return new(BindResult.Unknown, action, slot, key);
        if (key == Key.None && binding.keyCount == 1 && binding.Key(slot) != Key.None) return new(BindResult.LastKey, action, slot, key);
        if (!InputActions.TryBind(action, slot, key, out InputActions.Binding? other))
            return new(other is { rebindable: true } ? BindResult.Taken : BindResult.Kept, action, slot, key, other);
        StoreBinding(binding);
        Preferences.Save();
        return new(BindResult.Bound, action, slot, key);
    }

    /// <summary>Every action back to its default keys; the stored bindings are removed.</summary>
    public static void ResetBindings()
    {
        InputActions.ResetToDefaults();
        foreach (InputActions.Binding b in InputActions.All) if (b.rebindable) Preferences.DeleteKey(SettingsKeys.Keys(b.name));
        Preferences.Save();
    }

    // An action on its defaults keeps no key, so changing the defaults later reaches every player.
    private static void StoreBinding(InputActions.Binding b)
    {
        string key = SettingsKeys.Keys(b.name);
        if (b.isDefault) Preferences.DeleteKey(key);
        else Preferences.SetString(key, InputActions.FormatKeys(b));
    }

    private static void RestoreBindings()
    {
        var stored = new Dictionary<string, Key[]>(StringComparer.Ordinal);
        foreach (InputActions.Binding b in InputActions.All)
        {
            if (!b.rebindable) continue;
            string key = SettingsKeys.Keys(b.name);
            if (!Preferences.TryGetEntry(key, out PreferenceEntry entry)) continue;
            if (entry.Type == PreferenceType.Text && InputActions.TryParseKeys(entry.Value, out Key[] keys))
            {
                stored[b.name] = keys;
                continue;
            }
            Log.Warn($"settings: \"{key}\" holds {Shown(entry)}, not one or two key names like \"W,Up\"; {b.name} keeps its default keys ({DefaultText(b)})");
        }
        var reverted = new List<string>();
        InputActions.Restore(stored, reverted);
        foreach (string name in reverted)
        {
            InputActions.Binding b = InputActions.Find(name)!;
            Log.Warn($"settings: \"{SettingsKeys.Keys(name)}\" gives {name} a key another action or the menus use; {name} keeps its default keys ({DefaultText(b)})");
        }
    }

    private static string DefaultText(InputActions.Binding b)
    {
        Key first = b.DefaultKey(0), second = b.DefaultKey(1);
        return second == Key.None ? first.ToString() : first + "," + second;
    }

    // ---- Reading stored values ----

    private static float ReadVolume(string key)
    {
        const float fallback = 1f;
        if (!Preferences.TryGetEntry(key, out PreferenceEntry entry)) return fallback;
        float value;
        if (entry.Type == PreferenceType.Float) value = Preferences.GetFloat(key, fallback);
        else if (entry.Type == PreferenceType.Int) value = Preferences.GetInt(key);
        else return Reject(entry, "a volume from 0 to 1", fallback);
        if (!float.IsFinite(value)) return Reject(entry, "a volume from 0 to 1", fallback);
        if (value is >= 0f and <= 1f) return value;
        return Reject(entry, "a volume from 0 to 1", Math.Clamp(value, 0f, 1f));
    }

    private static bool ReadSwitch(string key, bool fallback)
    {
        if (!Preferences.TryGetEntry(key, out PreferenceEntry entry)) return fallback;
        if (entry.Type != PreferenceType.Int) return Reject(entry, "0 or 1", fallback);
        int value = Preferences.GetInt(key);
        if (value is 0 or 1) return value == 1;
        return Reject(entry, "0 or 1", value > 0);
    }

    private static int ReadInt(string key, int fallback, int min, int max)
    {
        if (!Preferences.TryGetEntry(key, out PreferenceEntry entry)) return fallback;
        if (entry.Type != PreferenceType.Int) return Reject(entry, $"a whole number from {min} to {max}", fallback);
        int value = Preferences.GetInt(key);
        if (value >= min && value <= max) return value;
        return Reject(entry, $"a whole number from {min} to {max}", Math.Clamp(value, min, max));
    }

    private static T Reject<T>(PreferenceEntry entry, string wanted, T used)
    {
        string shown = used is bool b ? (b ? "1" : "0") : Convert.ToString(used, CultureInfo.InvariantCulture) ?? "";
        Log.Warn($"settings: \"{entry.Key}\" holds {Shown(entry)}, not {wanted}; using {shown}");
        return used;
    }

    private static string Shown(PreferenceEntry entry) =>
        entry.Type == PreferenceType.Text ? $"the text \"{entry.Value}\"" : $"{entry.Type.Name()} {entry.Value}";
}
