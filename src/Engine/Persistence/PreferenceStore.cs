namespace SkyCab.Engine;

/// <summary>
/// Typed key/value preferences (32-bit ints, floats, texts) held in memory and flushed to one file
/// by <see cref="Save"/>. Without a file the store lives in memory only (tests, tools).
/// Reading a missing key, or a key stored with another type, returns the caller's default.
/// Several processes may share the file (the game and <c>skycab prefs set</c>): a save takes the
/// file's lock, reads what is on disk and writes only the keys this store changed on top of it, so
/// no process loses another's values.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The lock file next to the store: <c>preferences.json.lock</c>.</summary>
    public const string LockSuffix = ".lock";

    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceValue> _values;

    /// <summary>What this store changed since its last save: a value, or null for a deleted key.</summary>
    private readonly Dictionary<string, PreferenceValue?> _changes = new(StringComparer.Ordinal);

    /// <summary><see cref="DeleteAll"/> ran since the last save: the keys on disk go too.</summary>
    private bool _cleared;
    private bool _dirty;
    private bool _lastSaveFailed;

    /// <summary>An empty store kept in memory only; <see cref="Save"/> does nothing.</summary>
    public PreferenceStore()
    {
        _values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private PreferenceStore(string filePath, Dictionary<string, PreferenceValue> values)
    {
        FilePath = filePath;
        _values = values;
    }

    /// <summary>The file this store flushes to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>. A missing file gives an empty store. A file
    /// that cannot be read is moved aside as <c>name.corrupt-UTC</c> and the store starts empty. A file
    /// with a few malformed entries keeps the rest: it is copied aside and rewritten without them.
    /// Either way one log line says what happened and the game carries on.
    /// </summary>
    public static PreferenceStore Load(string filePath)
    {
        string path = Path.GetFullPath(filePath);
        using FileLock? writers = TryLock(path);
        // Holding the lock, every temp file is a killed writer's; without it only old ones are sure to be.
        AtomicFile.DeleteStaleTemps(path, writersLocked: writers != null);
        var store = new PreferenceStore(path, ReadValues(path, out bool rewrite, out _));
        if (rewrite)
        {
            // The bad entries are safe in the copy; write the good ones back so the next start is clean.
            store.TryWrite(store._values);
        }
        return store;
    }

    private static FileLock? TryLock(string path)
    {
        try
        {
            if (!Directory.Exists(Path.GetDirectoryName(path))) return null;
            return FileLock.TryAcquire(path + LockSuffix, FileLock.DefaultWait);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The file's values; <paramref name="fromDisk"/> is false when it was missing or set aside.</summary>
    private static Dictionary<string, PreferenceValue> ReadValues(string path, out bool rewrite, out bool fromDisk)
    {
        rewrite = false;
        fromDisk = false;
        var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            StoreFiles.Outcome outcome = StoreFiles.TryRead(path, out bytes, out string problem);
            if (outcome == StoreFiles.Outcome.Missing) return empty;
            if (outcome == StoreFiles.Outcome.Refused)
            {
                MoveAsideAndReport(path, problem);
                return empty;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Set the file aside rather than let the next save replace data we could not read.
            MoveAsideAndReport(path, e.Message);
            return empty;
        }

        var skipped = new List<string>();
        Dictionary<string, PreferenceValue> values;
        try
        {
            values = PreferenceFile.Parse(bytes, skipped);
        }
        catch (FormatException e)
        {
            MoveAsideAndReport(path, e.Message);
            return empty;
        }

        if (skipped.Count > 0) rewrite = ReportSkippedEntries(path, skipped);
        fromDisk = true;
        return values;
    }

    private static void MoveAsideAndReport(string path, string reason)
    {
        try
        {
            string aside = AtomicFile.MoveAside(path);
            Log.Error($"preferences: {path} is unreadable ({reason}); moved it to {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: {path} is unreadable ({reason}) and could not be moved aside ({e.Message}); started with empty preferences");
        }
    }

    /// <summary>Returns whether the bad entries were copied aside, so the file may be rewritten without them.</summary>
    private static bool ReportSkippedEntries(string path, List<string> skipped)
    {
        // The good entries are kept; a copy keeps the bad ones for whoever wants to repair them.
        string copy;
        bool copied = false;
        try
        {
            copy = "kept a copy as " + AtomicFile.CopyAside(path);
            copied = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy = "could not keep a copy: " + e.Message;
        }
        Log.Warn($"preferences: {path}: ignored {skipped.Count} unreadable entr{(skipped.Count == 1 ? "y" : "ies")} ({string.Join("; ", skipped)}); {copy}");
        return copied;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return TryGet(key, PreferenceType.Int, out PreferenceValue value) ? value.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return TryGet(key, PreferenceType.Float, out PreferenceValue value) ? value.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return TryGet(key, PreferenceType.Text, out PreferenceValue value) ? value.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    /// <summary>
    /// Stores a text; null is stored as the empty text. A text that could not be written back (over
    /// <see cref="StoredText.MaxValueChars"/>, or holding a lone surrogate) is refused with one log
    /// line and the key keeps its value.
    /// </summary>
    public void SetString(string key, string? value)
    {
        value ??= "";
        if (StoredText.Problem(value, StoredText.MaxValueChars) is string problem)
        {
            Log.Error($"preferences: refused the text for key '{Shorten(key)}': {problem}; the key keeps its value");
            return;
        }
        Set(key, PreferenceValue.OfText(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Removes a key; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key)) return false;
            _changes[key] = null;
            _dirty = true;
            return true;
        }
    }

    /// <summary>Removes every key, on disk too at the next save (keys another process adds later stay).</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && FilePath == null) return;
            _values.Clear();
            _changes.Clear();
            _cleared = true;
            _dirty = true;
        }
    }

    /// <summary>The stored entry of <paramref name="key"/>, whatever its type.</summary>
    public bool TryGetEntry(string key, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out PreferenceValue value))
            {
                entry = new PreferenceEntry(key, value.Type, value.Format());
                return true;
            }
        }
        entry = default;
        return false;
    }

    /// <summary>Every entry, sorted by key (ordinal).</summary>
    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (_gate)
        {
            return _values
                .OrderBy(pair => pair.Key, StringComparer.Ordinal)
                .Select(pair => new PreferenceEntry(pair.Key, pair.Value.Type, pair.Value.Format()))
                .ToList();
        }
    }

    /// <summary>
    /// Writes the store to its file if anything changed since the last successful save, so calling
    /// it after every write is cheap. A failed write (disk full, no permission) logs one error line
    /// naming the file, keeps every value in memory and leaves the store dirty for the next try; the
    /// file keeps its previous complete version. Returns false only when a write failed.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (FilePath == null || !_dirty) return true;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using (FileLock.Acquire(FilePath + LockSuffix))
                {
                    // Another process may have saved since we last looked: its keys stay, ours go on top.
                    // A file that went missing or bad meanwhile leaves what we hold as the base.
                    Dictionary<string, PreferenceValue> merged = new(StringComparer.Ordinal);
                    if (!_cleared)
                    {
                        merged = ReadValues(FilePath, out _, out bool fromDisk);
                        if (!fromDisk) merged = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
                    }
                    foreach (var (key, change) in _changes)
                    {
                        if (change is PreferenceValue value) merged[key] = value;
                        else merged.Remove(key);
                    }
                    if (!TryWrite(merged)) return false;
                    _values.Clear();
                    foreach (var (key, value) in merged) _values[key] = value;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportSaveFailure(e.Message);
                return false;
            }
            _changes.Clear();
            _cleared = false;
            _dirty = false;
            return true;
        }
    }

    /// <summary>Writes <paramref name="values"/> as the whole file; false (reported) when it failed.</summary>
    private bool TryWrite(Dictionary<string, PreferenceValue> values)
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath!, PreferenceFile.Serialize(values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            ReportSaveFailure(e.Message);
            return false;
        }
        if (_lastSaveFailed)
        {
            _lastSaveFailed = false;
            Log.Info($"preferences: saved {FilePath} again");
        }
        return true;
    }

    private void ReportSaveFailure(string reason)
    {
        // Games save often; one line per run of failures is enough to find the cause.
        if (!_lastSaveFailed)
            Log.Error($"preferences: could not save {FilePath}: {reason}; changes are kept in memory and saving will be retried");
        _lastSaveFailed = true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Type == type;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (StoredText.Problem(key, StoredText.MaxKeyChars) is string problem)
        {
            Log.Error($"preferences: refused key '{Shorten(key)}': {problem}");
            return;
        }
        lock (_gate)
        {
            if (_values.TryGetValue(key, out PreferenceValue old) && old.Equals(value)) return;
            _values[key] = value;
            _changes[key] = value;
            _dirty = true;
        }
    }
}
