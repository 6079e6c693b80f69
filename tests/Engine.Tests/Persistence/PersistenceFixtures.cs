using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("skycab-test-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] FilesMatching(string pattern) => Directory.GetFiles(Path, pattern);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture()
    {
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
}

/// <summary>The kinds of file a player, a tool or an attacker can leave where a store expects its own.</summary>
public enum Hostile
{
    InvalidUtf8,
    LoneSurrogateInText,
    LoneSurrogateInKey,
    ByteOrderMark,
    Oversized,
    Fifo,
    Folder,
    LinkOutOfTheFolder,
    LinkToDevZero,
}

internal static class HostileFiles
{
    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/>; <paramref name="good"/> is a valid file's text holding "ok".</summary>
    public static void Make(Hostile kind, string path, string good, string outside)
    {
        switch (kind)
        {
            case Hostile.InvalidUtf8:
                // "ok" in a text becomes a lead byte followed by no continuation byte.
                int at = good.IndexOf("ok", StringComparison.Ordinal);
                File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(good[..at]), 0xC3, 0x28, .. System.Text.Encoding.UTF8.GetBytes(good[(at + 2)..])]);
                break;
            case Hostile.ByteOrderMark:
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(good)]);
                break;
            case Hostile.Oversized:
                using (var stream = new FileStream(path, FileMode.Create)) stream.SetLength(17L * 1024 * 1024);
                break;
            case Hostile.Fifo:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Hostile.LinkOutOfTheFolder:
                File.WriteAllText(outside, good);
                File.CreateSymbolicLink(path, outside);
                break;
            case Hostile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), "texts with surrogates are written by the test itself");
        }
    }

    /// <summary>Runs <paramref name="action"/>, failing instead of hanging when it blocks (a FIFO opened for reading does).</summary>
    public static void WithoutHanging(Action action)
    {
        Task run = Task.Run(action);
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), "blocked on the file");
    }
}

/// <summary>
/// Atomic-write steps that write to the real disk, record the order they ran in, and can fail a
/// write the way a full disk does.
/// </summary>
internal sealed class RecordingSteps : IAtomicWriteSteps
{
    public readonly List<string> Calls = new();

    /// <summary>While true, writing the content fails with "No space left on device".</summary>
    public bool DiskFull { get; set; }

    public void Write(FileStream temp, ReadOnlySpan<byte> content)
    {
        Calls.Add("write");
        if (DiskFull) throw new IOException("No space left on device");
        DiskSteps.Instance.Write(temp, content);
    }

    public void SyncFile(FileStream temp)
    {
        Calls.Add("sync");
        DiskSteps.Instance.SyncFile(temp);
    }

    public void Rename(string tempPath, string path)
    {
        Calls.Add("rename");
        DiskSteps.Instance.Rename(tempPath, path);
    }

    public void SyncFolder(string folder)
    {
        Calls.Add("sync folder");
        DiskSteps.Instance.SyncFolder(folder);
    }
}
