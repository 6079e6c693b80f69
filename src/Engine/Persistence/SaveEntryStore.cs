using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace SkyCab.Engine;

/// <summary>
/// Structured save-game entries by name, each kept as <c>saves/&lt;entry&gt;.json</c> (System.Text.Json,
/// public fields included). <see cref="Write{T}"/> serializes the value at once (later changes to the
/// object are not saved) and writes the file at once, atomically: these records change rarely and
/// should survive a crash right after they change. A write that fails is logged, kept in memory
/// (reads see it) and retried by <see cref="Flush"/>. Without a folder the entries live in memory.
/// Entry names are letters, digits, '_' and '-' only, so a name can never leave the folder.
/// </summary>
public sealed class SaveEntryStore
{
    public const int MaxEntryNameLength = 64;
    private const string Extension = ".json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
    };

    private readonly object _gate = new();

    /// <summary>
    /// In memory mode: every entry. On disk: entries whose write or delete failed and waits for
    /// <see cref="Flush"/> (null marks a pending delete).
    /// </summary>
    private readonly Dictionary<string, byte[]?> _held = new(StringComparer.Ordinal);
    private bool _lastWriteFailed;

    /// <summary>A store kept in memory only; <see cref="Flush"/> does nothing.</summary>
    public SaveEntryStore()
    {
    }

    private SaveEntryStore(string folder)
    {
        Folder = folder;
    }

    /// <summary>The folder holding the entry files; null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>True while a failed write or delete waits for <see cref="Flush"/>.</summary>
    public bool HasPendingChanges
    {
        get { lock (_gate) return Folder != null && _held.Count > 0; }
    }

    /// <summary>A store kept in <paramref name="folder"/> (usually <c>data/saves</c>), created on the first write.</summary>
    public static SaveEntryStore Open(string folder)
    {
        string full = Path.GetFullPath(folder);
        FileLock? writers = null;
        try
        {
            if (Directory.Exists(full)) writers = FileLock.TryAcquire(LockPath(full), FileLock.DefaultWait);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        using (writers)
        {
            // Holding the lock, every temp file is a killed writer's; without it only old ones are sure to be.
            AtomicFile.DeleteStaleTempsIn(full, writersLocked: writers != null);
        }
        return new SaveEntryStore(full);
    }

    /// <summary>Every writer of the folder holds <c>saves/.lock</c> (not an entry name: entries have no dots).</summary>
    private static string LockPath(string folder) => Path.Combine(folder, ".lock");

    public static bool IsValidEntryName([NotNullWhen(true)] string? entry)
    {
        if (string.IsNullOrEmpty(entry) || entry.Length > MaxEntryNameLength) return false;
        foreach (char c in entry)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        }
        return true;
    }

    /// <summary>The file of an entry (for messages and tools).</summary>
    public string? PathOf(string entry)
    {
        ValidateName(entry);
        return Folder == null ? null : Path.Combine(Folder, entry + Extension);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="entry"/>. False when the file could not be written yet.</summary>
    /// <exception cref="ArgumentException">The entry name has characters other than letters, digits, '_' and '-'.</exception>
    public bool Write<T>(string entry, T value)
    {
        ValidateName(entry);
        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(value, JsonOptions);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException)
        {
            // A lone surrogate in a text, a cycle…: nothing we could read back, so nothing is kept.
            Log.Error($"saves: refused entry {entry}: it cannot be written as JSON ({e.Message}); the stored entry is unchanged");
            return false;
        }
        if (bytes.Length > StoreFiles.MaxFileBytes)
        {
            Log.Error($"saves: refused entry {entry}: {bytes.Length} bytes is more than the {StoreFiles.MaxFileBytes} an entry may hold; the stored entry is unchanged");
            return false;
        }
        lock (_gate)
        {
            if (Folder == null)
            {
                _held[entry] = bytes;
                return true;
            }
            _held.Remove(entry);
            return TryWriteFile(entry, bytes);
        }
    }

    /// <summary>
    /// Reads an entry. False when it is missing or unreadable; an unreadable file is moved aside as
    /// <c>&lt;entry&gt;.json.corrupt-UTC</c> with one log line, so it reads as missing from then on.
    /// </summary>
    public bool TryRead<T>(string entry, [MaybeNullWhen(false)] out T value)
    {
        ValidateName(entry);
        value = default;
        byte[]? bytes;
        lock (_gate)
        {
            if (_held.TryGetValue(entry, out bytes))
            {
                if (bytes == null) return false;
            }
            else if (Folder == null || !TryReadFile(entry, out bytes))
            {
                return false;
            }
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(bytes, JsonOptions);
            return value != null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            lock (_gate)
            {
                if (Folder != null && !_held.ContainsKey(entry)) MoveAsideAndReport(entry, e.Message);
                else Log.Error($"saves: entry {entry} cannot be read as {typeof(T).Name}: {e.Message}");
            }
            return false;
        }
    }

    /// <summary>The entry's value, or default when it is missing or unreadable.</summary>
    public T? Read<T>(string entry) => TryRead(entry, out T? value) ? value : default;

    public bool Has(string entry)
    {
        ValidateName(entry);
        lock (_gate)
        {
            if (_held.TryGetValue(entry, out byte[]? bytes)) return bytes != null;
            return Folder != null && FileKinds.Of(PathOf(entry)!) == FileKind.Regular;
        }
    }

    /// <summary>Removes an entry; returns whether it was there.</summary>
    public bool Delete(string entry)
    {
        ValidateName(entry);
        lock (_gate)
        {
            bool existed = _held.TryGetValue(entry, out byte[]? held) ? held != null : Folder != null && File.Exists(PathOf(entry));
            if (Folder == null)
            {
                _held.Remove(entry);
                return existed;
            }
            _held.Remove(entry);
            TryDeleteFile(entry);
            return existed;
        }
    }

    /// <summary>Retries writes and deletes that failed before. True when nothing is left pending.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (Folder == null) return true;
            foreach (var (entry, bytes) in _held.ToList())
            {
                _held.Remove(entry);
                if (bytes == null) TryDeleteFile(entry);
                else TryWriteFile(entry, bytes);
            }
            return _held.Count == 0;
        }
    }

    private bool TryWriteFile(string entry, byte[] bytes)
    {
        string path = PathOf(entry)!;
        try
        {
            Directory.CreateDirectory(Folder!);
            using (FileLock.Acquire(LockPath(Folder!)))
            {
                // A rename cannot replace a folder, and a FIFO is no entry: set either aside first.
                FileKind kind = FileKinds.Of(path);
                if (kind is FileKind.Directory or FileKind.Special) MoveAsideAndReport(entry, $"it is {kind.Describe()}");
                AtomicFile.WriteAllBytes(path, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _held[entry] = bytes;
            ReportWriteFailure($"could not save {path}: {e.Message}; the entry is kept in memory and saving will be retried");
            return false;
        }
        ReportWriteSuccess();
        return true;
    }

    private void TryDeleteFile(string entry)
    {
        string path = PathOf(entry)!;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _held[entry] = null;
            ReportWriteFailure($"could not delete {path}: {e.Message}; will retry");
            return;
        }
        ReportWriteSuccess();
    }

    private bool TryReadFile(string entry, [NotNullWhen(true)] out byte[]? bytes)
    {
        string path = PathOf(entry)!;
        try
        {
            switch (StoreFiles.TryRead(path, out bytes, out string problem))
            {
                case StoreFiles.Outcome.Read:
                    return true;
                case StoreFiles.Outcome.Refused:
                    MoveAsideAndReport(entry, problem);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAsideAndReport(entry, e.Message);
        }
        bytes = null;
        return false;
    }

    private void MoveAsideAndReport(string entry, string reason)
    {
        string path = PathOf(entry)!;
        try
        {
            string aside = AtomicFile.MoveAside(path);
            Log.Error($"saves: {path} is unreadable ({reason}); moved it to {aside}, the entry reads as missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"saves: {path} is unreadable ({reason}) and could not be moved aside ({e.Message})");
        }
    }

    private void ReportWriteFailure(string message)
    {
        if (!_lastWriteFailed) Log.Error("saves: " + message);
        _lastWriteFailed = true;
    }

    private void ReportWriteSuccess()
    {
        if (!_lastWriteFailed) return;
        _lastWriteFailed = false;
        Log.Info($"saves: writing to {Folder} works again");
    }

    private static void ValidateName(string entry)
    {
        if (!IsValidEntryName(entry))
            throw new ArgumentException($"save entry name '{entry}' must be 1-{MaxEntryNameLength} letters, digits, '_' or '-'", nameof(entry));
    }
}
