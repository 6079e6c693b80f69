using System.Globalization;

namespace SkyCab.Engine;

/// <summary>
/// Whole-file writes that survive a crash or power cut: readers see either the old or the new
/// content, never a mix. The new content goes to a temporary file in the same folder, is forced to
/// disk, and is then renamed over the target; the folder is forced to disk too so the rename sticks.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files carry this infix: <c>name.tmp-XXXXXXXX</c>.</summary>
    internal const string TempInfix = ".tmp-";

    /// <summary>Leftovers of a writer that died are removed once they are this old (when no lock says the writer is gone).</summary>
    internal static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    [ThreadStatic] private static IAtomicWriteSteps? _steps;

    /// <summary>The steps of a write on this thread: the real file system unless a test swapped them in.</summary>
    internal static IAtomicWriteSteps Steps => _steps ?? DiskSteps.Instance;

    /// <summary>Runs this thread's writes through <paramref name="steps"/> until the result is disposed.</summary>
    internal static IDisposable UseSteps(IAtomicWriteSteps steps)
    {
        IAtomicWriteSteps? previous = _steps;
        _steps = steps;
        return new Restore(() => _steps = previous);
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>, creating the folder if needed.</summary>
    /// <exception cref="IOException">The folder cannot be created or written, or the disk is full.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file is not writable.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(folder);

        // A unique name per write, so two processes writing the same file never share a temp file.
        string tempPath = fullPath + TempInfix + Guid.NewGuid().ToString("N")[..8];
        try
        {
            IAtomicWriteSteps steps = Steps;
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                steps.Write(stream, content);
                // The data must be on disk before the rename makes it the file: otherwise a power cut
                // can leave the new name pointing at blocks that were never written.
                steps.SyncFile(stream);
            }
            steps.Rename(tempPath, fullPath);
            steps.SyncFolder(folder);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Renames an unreadable file to <c>name.corrupt-yyyyMMddTHHmmssZ</c> (with a -2, -3… suffix when
    /// that name is taken) so the player's data stays on disk for a later look. Returns the new path.
    /// </summary>
    public static string MoveAside(string path) => MoveAside(path, WallClock.UtcNow);

    internal static string MoveAside(string path, DateTime utcNow)
    {
        string target = AsideName(path, utcNow, p => FileKinds.Of(p) != FileKind.Missing);
        // A folder, or a link to one, moves aside as well: File.Move refuses both (the link is renamed, not its folder).
        if (FileKinds.Of(path) == FileKind.Directory || Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>Like <see cref="MoveAside(string)"/> but leaves the original in place.</summary>
    public static string CopyAside(string path)
    {
        string target = AsideName(path, WallClock.UtcNow, File.Exists);
        File.Copy(path, target, overwrite: false);
        return target;
    }

    internal static string AsideName(string path, DateTime utcNow, Func<string, bool> exists)
    {
        string stem = path + ".corrupt-" + utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; exists(candidate); n++) candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    /// <summary>
    /// Removes temporary files that a killed writer of <paramref name="path"/> left behind. With
    /// <paramref name="writersLocked"/> the caller holds the lock every writer of the file takes, so
    /// any temp file is a dead writer's, whatever its age; without, only old ones are removed.
    /// </summary>
    public static void DeleteStaleTemps(string path, bool writersLocked = false)
    {
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (folder != null) DeleteStaleTempsIn(folder, Path.GetFileName(fullPath), writersLocked);
    }

    /// <summary>Removes stale temporary files of every file in <paramref name="folder"/>.</summary>
    public static void DeleteStaleTempsIn(string folder, bool writersLocked = false) => DeleteStaleTempsIn(folder, "*", writersLocked);

    private static void DeleteStaleTempsIn(string folder, string namePattern, bool writersLocked)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            DateTime cutoff = writersLocked ? DateTime.MaxValue : DateTime.UtcNow - StaleTempAge;
            foreach (string temp in Directory.EnumerateFiles(folder, namePattern + TempInfix + "*"))
            {
                // Without the lock a young temp file may belong to another process writing right now.
                if (File.GetLastWriteTimeUtc(temp) < cutoff) TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost disk space; never fail a load over them.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The file-system steps of one atomic write, in the order they run.</summary>
internal interface IAtomicWriteSteps
{
    void Write(FileStream temp, ReadOnlySpan<byte> content);
    void SyncFile(FileStream temp);
    void Rename(string tempPath, string path);
    void SyncFolder(string folder);
}

internal sealed class DiskSteps : IAtomicWriteSteps
{
    public static readonly DiskSteps Instance = new();

    public void Write(FileStream temp, ReadOnlySpan<byte> content) => temp.Write(content);
    public void SyncFile(FileStream temp) => temp.Flush(flushToDisk: true);
    public void Rename(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);
    public void SyncFolder(string folder) => FolderSync.Flush(folder);
}

internal sealed class Restore(Action undo) : IDisposable
{
    private Action? _undo = undo;

    public void Dispose()
    {
        _undo?.Invoke();
        _undo = null;
    }
}
