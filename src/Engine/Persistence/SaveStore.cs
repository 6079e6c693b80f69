using System.Diagnostics.CodeAnalysis;

namespace SkyCab.Engine;

/// <summary>
/// The process-wide save-game store ("DailyReward", "Achievements"): one JSON file per entry under
/// <c>data/saves/</c>. Writes go to disk at once; <see cref="Flush"/> only retries writes that failed.
/// Until <see cref="Open"/> is called the entries live in memory. See <see cref="SaveEntryStore"/>.
/// </summary>
public static class SaveStore
{
    private static volatile SaveEntryStore _store = new();

    public static SaveEntryStore Store => _store;

    /// <summary>The folder in use, or null while the store is in memory only.</summary>
    public static string? Folder => _store.Folder;

    /// <summary>Switches to <c>dataDir/saves</c>, flushing the previous store first.</summary>
    public static void Open(string dataDir) => Use(SaveEntryStore.Open(DataLayout.SavesFolder(dataDir)));

    public static void Use(SaveEntryStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store.Flush();
        _store = store;
    }

    /// <summary>Flushes and goes back to an empty in-memory store.</summary>
    public static void Close() => Use(new SaveEntryStore());

    public static bool Write<T>(string entry, T value) => _store.Write(entry, value);
    public static bool TryRead<T>(string entry, [MaybeNullWhen(false)] out T value) => _store.TryRead(entry, out value);
    public static T? Read<T>(string entry) => _store.Read<T>(entry);
    public static bool Has(string entry) => _store.Has(entry);
    public static bool Delete(string entry) => _store.Delete(entry);
    public static bool Flush() => _store.Flush();
}
