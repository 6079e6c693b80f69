namespace SkyCab.Engine;

/// <summary>
/// Typed key/value preferences (32-bit ints, floats, texts) held in memory and flushed as a whole
/// to one file by <see cref="Save"/>. Without a file the store lives in memory only (tests, tools).
/// Reading a missing key, or a key stored with another type, returns the caller's default.
/// </summary>
public sealed class PreferenceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceValue> _values;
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
        AtomicFile.DeleteStaleTemps(path);
        var store = new PreferenceStore(path, ReadValues(path, out bool rewrite));
        if (rewrite)
        {
            // The bad entries are safe in the copy; write the good ones back so the next start is clean.
            store._dirty = true;
            store.Save();
        }
        return store;
    }

    private static Dictionary<string, PreferenceValue> ReadValues(string path, out bool rewrite)
    {
        rewrite = false;
        var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return empty;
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

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.OfText(value ?? ""));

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
            _dirty = true;
            return true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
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
                AtomicFile.WriteAllBytes(FilePath, PreferenceFile.Serialize(_values));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Games save often; one line per run of failures is enough to find the cause.
                if (!_lastSaveFailed)
                    Log.Error($"preferences: could not save {FilePath}: {e.Message}; changes are kept in memory and saving will be retried");
                _lastSaveFailed = true;
                return false;
            }
            _dirty = false;
            if (_lastSaveFailed)
            {
                _lastSaveFailed = false;
                Log.Info($"preferences: saved {FilePath} again");
            }
            return true;
        }
    }

    private bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Type == type;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out PreferenceValue old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }
}
