using System.Text;

namespace SkyCab.Engine;

/// <summary>
/// The debug log: free text to a rotating file in the data directory once <see cref="OpenFile"/>
/// has been called, and warnings and errors to the terminal (everything with <c>--verbose</c>).
/// One line per message, so a log is easy to grep.
/// </summary>
public static class Log
{
    /// <summary>Rotate the file once it grows past this size; keep this many old files.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    public const int KeptFiles = 3;

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;

    /// <summary>
    /// Lines at or above this level go to the terminal; every line goes to the file. Informational
    /// lines are for the file: a player's terminal shows only what went wrong.
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warn;

    /// <summary>Where terminal lines go; null is the process's stderr (read at each line, so a redirected stderr is followed).</summary>
    public static TextWriter? Terminal { get; set; }

    /// <summary>Extra listeners (tests capture lines through this).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warn, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, $"{message}: {exception.GetType().Name}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");

    /// <summary>Starts writing to <c>dir/skycab.log</c>. A folder we cannot write is reported once and skipped.</summary>
    public static void OpenFile(string dir)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(dir);
                _filePath = Path.Combine(dir, "skycab.log");
                OpenWriterLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[warn] log file disabled: cannot write {dir}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{LevelName(level)}] {message}";
        lock (Gate)
        {
            if (level >= ConsoleLevel) (Terminal ?? Console.Error).WriteLine(line);
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                    _file.Flush();
                    _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
                    if (_fileBytes > MaxFileBytes) RotateLocked();
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it; stderr still has the line.
                    CloseFileLocked();
                }
            }
        }
        MessageLogged?.Invoke(level, message);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warn => "warn",
        _ => "error",
    };

    private static void OpenWriterLocked()
    {
        var stream = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private static void RotateLocked()
    {
        _file?.Dispose();
        _file = null;
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string from = i == 1 ? _filePath! : $"{_filePath}.{i - 1}";
            string to = $"{_filePath}.{i}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        OpenWriterLocked();
    }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
    }
}

public enum LogLevel
{
    Info,
    Warn,
    Error,
}
