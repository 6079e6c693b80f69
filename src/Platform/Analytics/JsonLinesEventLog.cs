using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Appends records as JSON lines to one file. Lines are buffered and written when
/// <see cref="FlushIfDue"/> finds the interval passed, when the buffer grows large, and on
/// <see cref="Flush"/> (quit). The file is rotated to <c>name.1</c> … once it passes
/// <see cref="MaxFileBytes"/>. A folder or file that cannot be written switches the log off for the
/// rest of the run with one log line: analytics must never get in the way of the game.
/// </summary>
public sealed class JsonLinesEventLog
{
    public const long MaxFileBytes = 10L * 1024 * 1024;
    public const int KeptFiles = 3;
    public const double FlushIntervalSeconds = 5.0;
    private const int FlushBufferChars = 64 * 1024;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly StringBuilder _buffer = new();
    private readonly Func<double> _clock;
    private readonly long _maxBytes;
    private double _lastFlush;

    public JsonLinesEventLog(string filePath, Func<double>? clock = null, long maxFileBytes = MaxFileBytes)
    {
        FilePath = filePath;
        _clock = clock ?? StopwatchSeconds;
        _maxBytes = maxFileBytes;
        _lastFlush = _clock();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // Opening for append proves the folder takes writes before the first event is lost.
            using var probe = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Disable(e);
        }
    }

    public string FilePath { get; }

    /// <summary>False once a write failed; the log then drops everything for the rest of the run.</summary>
    public bool Enabled { get; private set; } = true;

    public void Append(AnalyticsRecord record)
    {
        if (!Enabled) return;
        _buffer.Append(JsonSerializer.Serialize(record, JsonOptions)).Append('\n');
        if (_buffer.Length >= FlushBufferChars) Flush();
    }

    public void FlushIfDue()
    {
        if (_buffer.Length > 0 && _clock() - _lastFlush >= FlushIntervalSeconds) Flush();
    }

    public void Flush()
    {
        _lastFlush = _clock();
        if (!Enabled || _buffer.Length == 0) return;
        try
        {
            RotateIfFull();
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            byte[] bytes = Encoding.UTF8.GetBytes(_buffer.ToString());
            stream.Write(bytes, 0, bytes.Length);
            _buffer.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Disable(e);
        }
    }

    private void RotateIfFull()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length < _maxBytes) return;
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string from = i == 1 ? FilePath : $"{FilePath}.{i - 1}";
            if (File.Exists(from)) File.Move(from, $"{FilePath}.{i}", overwrite: true);
        }
    }

    private void Disable(Exception e)
    {
        Enabled = false;
        _buffer.Clear();
        Log.Warn($"analytics off for this run: cannot write {FilePath}: {e.Message}");
    }

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double StopwatchSeconds() => Clock.Elapsed.TotalSeconds;
}
