namespace SkyCab.Engine;

/// <summary>
/// An exclusive lock between processes, held through an open lock file (.NET takes flock(LOCK_EX)
/// on it for <see cref="FileShare.None"/>). Every writer of a store takes its lock around
/// read-merge-write, so two processes never write over each other's changes, and whoever holds it
/// knows that any temporary file next to the store is a dead writer's.
/// </summary>
public sealed class FileLock : IDisposable
{
    /// <summary>How long a writer waits for another to finish; writers hold the lock for milliseconds.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private const int RetryMilliseconds = 5;

    private FileStream? _stream;

    private FileLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the lock of <paramref name="lockPath"/>, waiting up to <paramref name="wait"/>.</summary>
    /// <exception cref="IOException">Another process kept the lock, or the lock file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public static FileLock Acquire(string lockPath, TimeSpan? wait = null)
    {
        FileLock? taken = TryAcquire(lockPath, wait ?? DefaultWait);
        return taken ?? throw new IOException($"{lockPath} is held by another process");
    }

    /// <summary>Takes the lock, or returns null when another holder kept it for all of <paramref name="wait"/>.</summary>
    public static FileLock? TryAcquire(string lockPath, TimeSpan wait)
    {
        // A FIFO or a folder in the lock's place would block the open or fail it forever.
        FileKind kind = FileKinds.Of(lockPath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            string aside = AtomicFile.MoveAside(lockPath);
            Log.Warn($"lock: {lockPath} was {kind.Describe()}; moved it to {aside}");
        }
        DateTime giveUp = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return new FileLock(stream, lockPath);
            }
            catch (IOException) when (File.Exists(lockPath) && DateTime.UtcNow < giveUp)
            {
                Thread.Sleep(RetryMilliseconds);
            }
            catch (IOException) when (File.Exists(lockPath) && FileKinds.Of(lockPath) == FileKind.Regular)
            {
                return null;
            }
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
