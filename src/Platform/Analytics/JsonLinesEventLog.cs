using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Appends records as JSON lines to one file, each written through as it comes, so a killed run
/// keeps every event up to the kill. The file is rotated to <c>name.1</c> … <c>name.3</c> once it
/// passes <see cref="MaxFileBytes"/>. A folder that cannot be made switches the log off for the run
/// with one log line; a write that fails later (full disk) is reported once, its lines wait in
/// memory (up to <see cref="MaxPendingLines"/>) and go out with the next write that works.
/// Analytics must never get in the way of the game.
/// </summary>
public sealed class JsonLinesEventLog
{
    public const long MaxFileBytes = 10L * 1024 * 1024;
    public const int KeptFiles = 3;
    /// <summary>Lines that failed wait at most this long (seconds) before a frame tries them again.</summary>
    public const double RetryIntervalSeconds = 5.0;
    /// <summary>Lines kept while writes fail; beyond it the oldest are dropped.</summary>
    public const int MaxPendingLines = 1000;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly Queue<string> _pending = new();
    private readonly Func<double> _clock;
    private readonly long _maxBytes;
    private double _lastTry;
    private bool _failing;

    public JsonLinesEventLog(string filePath, Func<double>? clock = null, long maxFileBytes = MaxFileBytes)
    {
        FilePath = filePath;
        _clock = clock ?? StopwatchSeconds;
        _maxBytes = maxFileBytes;
        _lastTry = _clock();
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
            if (FileKinds.Of(folder) == FileKind.SymbolicLink)
            {
                // A linked folder would take every event out of the data folder.
                string aside = AtomicFile.MoveAside(folder);
                Log.Warn($"analytics: {folder} was a symbolic link; moved it to {aside} and made a new folder");
            }
            Directory.CreateDirectory(folder);
            // Opening for append proves the folder takes writes before the first event is lost.
            using Stream probe = OpenForAppend();
            CloseCutLine(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Enabled = false;
            Log.Warn($"analytics off for this run: cannot write {FilePath}: {e.Message}");
        }
    }

    public string FilePath { get; }

    /// <summary>False when the folder could not be made; the log then drops everything for the rest of the run.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>Lines waiting for a write that works.</summary>
    public int PendingCount => _pending.Count;

    public void Append(AnalyticsRecord record)
    {
        if (!Enabled) return;
        if (_pending.Count >= MaxPendingLines) _pending.Dequeue();
        _pending.Enqueue(JsonSerializer.Serialize(record, JsonOptions));
        Flush();
    }

    /// <summary>Retries lines that failed, at most every <see cref="RetryIntervalSeconds"/>.</summary>
    public void FlushIfDue()
    {
        if (_pending.Count > 0 && _clock() - _lastTry >= RetryIntervalSeconds) Flush();
    }

    /// <summary>Writes every waiting line now.</summary>
    public void Flush()
    {
        _lastTry = _clock();
        if (!Enabled || _pending.Count == 0) return;
        try
        {
            RotateIfFull();
            var text = new StringBuilder();
            foreach (string line in _pending) text.Append(line).Append('\n');
            byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
            using (Stream stream = OpenForAppend()) stream.Write(bytes, 0, bytes.Length);
            _pending.Clear();
            if (_failing) Log.Info($"analytics: writing {FilePath} works again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A partly written batch may repeat a line once the disk has room again; losing events would be worse.
            if (!_failing) Log.Warn($"analytics: cannot write {FilePath}: {e.Message}; events wait in memory and writing will be retried");
            _failing = true;
        }
    }

    /// <summary>Appends to the file itself: a link could lead outside the data folder, and a FIFO would block.</summary>
    private Stream OpenForAppend()
    {
        FileKind kind = FileKinds.Of(FilePath);
        if (kind is FileKind.SymbolicLink or FileKind.Special or FileKind.Directory)
        {
            string aside = AtomicFile.MoveAside(FilePath);
            Log.Warn($"analytics: {FilePath} was {kind.Describe()}; moved it to {aside} and started a new file");
        }
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>
    /// A run killed in the middle of a write can leave its last line cut short. Ending that line
    /// here keeps the fragment on its own (readers skip it) instead of gluing it to this run's first event.
    /// </summary>
    private void CloseCutLine(Stream appendStream)
    {
        if (appendStream.Length == 0) return;
        using (var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            reader.Seek(-1, SeekOrigin.End);
            if (reader.ReadByte() == '\n') return;
        }
        appendStream.WriteByte((byte)'\n');
        Log.Warn($"analytics: {FilePath} ended in a cut line (a run stopped in the middle of a write); it is ended so the next event starts a line of its own");
    }

    /// <summary>Old files: name.1 (newest) to name.<see cref="KeptFiles"/>.</summary>
    private void RotateIfFull()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length < _maxBytes) return;
        for (int i = KeptFiles; i >= 1; i--)
        {
            string from = i == 1 ? FilePath : $"{FilePath}.{i - 1}";
            if (File.Exists(from)) File.Move(from, $"{FilePath}.{i}", overwrite: true);
        }
    }

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double StopwatchSeconds() => Clock.Elapsed.TotalSeconds;
}
