namespace SkyCab.Engine;

/// <summary>
/// The process-wide preference store used by game code. Until <see cref="Open"/> is called it is an
/// in-memory store (tests, tools) and <see cref="Save"/> writes nothing. See <see cref="PreferenceStore"/>
/// for the rules on types, defaults and failed writes.
/// </summary>
public static class Preferences
{
    private static volatile PreferenceStore _store = new();

    /// <summary>The current store (for tools that list or replace it).</summary>
    public static PreferenceStore Store => _store;

    /// <summary>The file being used, or null while the store is in memory only.</summary>
    public static string? FilePath => _store.FilePath;

    /// <summary>
    /// Switches to the store kept in <paramref name="filePath"/> (usually
    /// <c>data/preferences.json</c>), saving pending changes of the previous store first.
    /// </summary>
    public static void Open(string filePath) => Use(PreferenceStore.Load(filePath));

    /// <summary>Switches to <paramref name="store"/>, saving pending changes of the previous store first.</summary>
    public static void Use(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store.Save();
        _store = store;
    }

    /// <summary>Saves pending changes and goes back to an empty in-memory store.</summary>
    public static void Close() => Use(new PreferenceStore());

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static bool DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    public static bool TryGetEntry(string key, out PreferenceEntry entry) => _store.TryGetEntry(key, out entry);
    public static IReadOnlyList<PreferenceEntry> Entries() => _store.Entries();

    /// <summary>Flushes changes to the file; cheap when nothing changed. False when the write failed.</summary>
    public static bool Save() => _store.Save();
}
