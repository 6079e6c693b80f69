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

    /// <summary>Opens the log file for appending; tests swap in a stream that fails like a full disk.</summary>
    internal static Func<string, Stream> OpenAppend { get; set; } =
        path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    private static bool _fileFailing;

    /// <summary>Starts writing to <c>dir/skycab.log</c>. A folder we cannot write is reported once and skipped.</summary>
    public static void OpenFile(string dir)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _filePath = null;
            _fileFailing = false;
            try
            {
                MoveAsideIfLink(dir);
                Directory.CreateDirectory(dir);
                _filePath = Path.Combine(dir, "skycab.log");
                OpenWriterLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DropWriterLocked(e);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
            _filePath = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        string line = $"{WallClock.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{LevelName(level)}] {message}";
        lock (Gate)
        {
            if (level >= ConsoleLevel) WriteTerminalLocked(line);
            if (_filePath != null)
            {
                try
                {
                    // After a failure each line tries again, so the file picks up once space is back.
                    if (_file == null) OpenWriterLocked();
                    if (_fileFailing)
                    {
                        WriteFileLocked($"{WallClock.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [info] log file: writing to {_filePath} works again; lines in between went to the terminal only");
                        _fileFailing = false;
                    }
                    WriteFileLocked(line);
                    if (_fileBytes > MaxFileBytes) RotateLocked();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk must not take the game down with it; the terminal still has warnings and errors.
                    DropWriterLocked(e);
                }
            }
        }
        MessageLogged?.Invoke(level, message);
    }

    private static void WriteTerminalLocked(string line)
    {
        try
        {
            (Terminal ?? Console.Error).WriteLine(line);
        }
        catch (IOException)
        {
            // A closed or full terminal (stderr to a file on a full disk) is no reason to stop the game.
        }
    }

    private static void WriteFileLocked(string line)
    {
        _file!.WriteLine(line);
        _file.Flush();
        _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warn => "warn",
        _ => "error",
    };

    private static void OpenWriterLocked()
    {
        // Appending through a link could write outside the data folder, and a FIFO would block the open.
        FileKind kind = FileKinds.Of(_filePath!);
        if (kind is FileKind.SymbolicLink or FileKind.Special or FileKind.Directory)
        {
            string aside = AtomicFile.MoveAside(_filePath!);
            WriteTerminalLocked($"[warn] log file: {_filePath} was {kind.Describe()}; moved it to {aside} and started a new log");
        }
        Stream stream = OpenAppend(_filePath!);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false));
    }

    /// <summary>A logs folder that is a link would take every line out of the data folder.</summary>
    private static void MoveAsideIfLink(string dir)
    {
        if (FileKinds.Of(dir) != FileKind.SymbolicLink) return;
        string aside = AtomicFile.MoveAside(dir);
        WriteTerminalLocked($"[warn] log file: {dir} was a symbolic link; moved it to {aside} and made a new folder");
    }

    /// <summary>Old logs: skycab.log.1 (newest) to skycab.log.<see cref="KeptFiles"/>.</summary>
    private static void RotateLocked()
    {
        CloseFileLocked();
        for (int i = KeptFiles; i >= 1; i--)
        {
            string from = i == 1 ? _filePath! : $"{_filePath}.{i - 1}";
            string to = $"{_filePath}.{i}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        OpenWriterLocked();
    }

    private static void DropWriterLocked(Exception e)
    {
        CloseFileLocked();
        if (_fileFailing) return;
        _fileFailing = true;
        WriteTerminalLocked($"[warn] log file: cannot write {_filePath ?? "the log folder"}: {e.Message}; log lines go to the terminal only until it works again");
    }

    private static void CloseFileLocked()
    {
        StreamWriter? file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Closing flushes what the failed write left in the buffer; that fails the same way and is already reported.
        }
    }
}

public enum LogLevel
{
    Info,
    Warn,
    Error,
}
