using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Every sound of the game, made once at first use and shared by all sources. A player can replace
/// one with a WAV file of the same name in the data folder's <c>sounds/</c> folder ("horn.wav"); a
/// file that cannot be read gives one log line and silence for that sound, never the generated one
/// in its place, so the player hears that their file did not take.
/// </summary>
public static class SoundBank
{
    public const string FolderName = "sounds";
    /// <summary>Largest replacement file read (bytes): a minute of CD-quality stereo.</summary>
    public const long MaxFileBytes = 12L * 1024 * 1024;

    public const string EngineName = "engine";
    public const string PropellersName = "propellers";
    public const string WindName = "wind";
    public const string TyreSquealName = "tyre-squeal";
    public const string WingsOpenName = "wings-open";
    public const string WingsCloseName = "wings-close";
    public const string HornName = "horn";
    public const string DoorName = "door";
    public const string ChimeName = "chime";
    public const string CashRegisterName = "cash-register";
    public const string TickName = "tick";
    public const string ClickName = "click";
    public const string CoinName = "coin";
    public const string SuccessName = "success";
    public const string MenuMusicName = "menu-music";

    /// <summary>Every sound's name with how it is made.</summary>
    public static readonly IReadOnlyList<(string name, Func<AudioClip> make)> All =
    [
        (EngineName, CarEngineAudio.EngineClip),
        (PropellersName, () => Mono(PropellersName, SoundGenerators.Propellers())),
        (WindName, () => Mono(WindName, SoundGenerators.Wind())),
        (TyreSquealName, () => Mono(TyreSquealName, SoundGenerators.TyreSqueal())),
        (WingsOpenName, () => Mono(WingsOpenName, SoundGenerators.Wings(opening: true))),
        (WingsCloseName, () => Mono(WingsCloseName, SoundGenerators.Wings(opening: false))),
        (HornName, () => Mono(HornName, SoundGenerators.Horn())),
        (DoorName, () => Mono(DoorName, SoundGenerators.Door())),
        (ChimeName, () => Mono(ChimeName, SoundGenerators.Chime())),
        (CashRegisterName, () => Mono(CashRegisterName, SoundGenerators.CashRegister())),
        (TickName, () => Mono(TickName, SoundGenerators.Tick())),
        (ClickName, MenuSounds.Click),
        (CoinName, () => Mono(CoinName, SoundGenerators.Coin())),
        (SuccessName, () => Mono(SuccessName, SoundGenerators.Success())),
        (MenuMusicName, () => Mono(MenuMusicName, SoundGenerators.MenuMusic())),
    ];

    private static readonly Dictionary<string, AudioClip?> Made = new(StringComparer.Ordinal);

    public static AudioClip? engine => Get(EngineName);
    public static AudioClip? propellers => Get(PropellersName);
    public static AudioClip? wind => Get(WindName);
    public static AudioClip? tyreSqueal => Get(TyreSquealName);
    public static AudioClip? wingsOpen => Get(WingsOpenName);
    public static AudioClip? wingsClose => Get(WingsCloseName);
    public static AudioClip? horn => Get(HornName);
    public static AudioClip? door => Get(DoorName);
    public static AudioClip? chime => Get(ChimeName);
    public static AudioClip? cashRegister => Get(CashRegisterName);
    public static AudioClip? tick => Get(TickName);
    public static AudioClip? click => Get(ClickName);
    public static AudioClip? coin => Get(CoinName);
    public static AudioClip? success => Get(SuccessName);
    public static AudioClip? menuMusic => Get(MenuMusicName);

    /// <summary>The data folder's replacement sounds, or null when no data folder is in use (tests, a throw-away run).</summary>
    public static string? folder => string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The sound called <paramref name="name"/>: a replacement file if there is one, else the generated clip; null is silence.</summary>
    public static AudioClip? Get(string name)
    {
        if (Made.TryGetValue(name, out AudioClip? clip)) return clip;
        Func<AudioClip>? make = null;
        foreach (var entry in All) if (entry.name == name) make = entry.make;
        if (make == null)
        {
            Log.Warn($"sounds: no sound called \"{name}\"; it stays silent");
            return Made[name] = null;
        }
        string? file = folder == null ? null : Path.Combine(folder, name + ".wav");
        clip = file != null && File.Exists(file) ? ReadReplacement(file) : make();
        return Made[name] = clip;
    }

    /// <summary>Forgets every clip made, so the next use makes or reads it again (tests, a changed data folder).</summary>
    public static void Forget() => Made.Clear();

    private static AudioClip? ReadReplacement(string file)
    {
        var info = new FileInfo(file);
        // Only a plain file of sensible size: a link could lead out of the data folder, a huge file stalls the start.
        if (info.LinkTarget != null || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
        {
            Log.Warn($"sounds: \"{file}\" is not a regular file; that sound stays silent");
            return null;
        }
        if (info.Length > MaxFileBytes)
        {
            Log.Warn($"sounds: \"{file}\" is larger than {MaxFileBytes / (1024 * 1024)} MB; that sound stays silent");
            return null;
        }
        // AudioClip.Load writes the one line when the file cannot be read.
        AudioClip? clip = AudioClip.Load(file);
        if (clip != null) Log.Info($"sounds: \"{file}\" replaces the built-in {Path.GetFileNameWithoutExtension(file)} sound");
        return clip;
    }

    private static AudioClip Mono(string name, float[] samples) => AudioClip.Create(name, samples, SoundSynth.Rate, 1);
}
