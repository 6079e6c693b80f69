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

    /// <summary>Leftovers of a writer that died are removed once they are this old.</summary>
    internal static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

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
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        FolderSync.Flush(folder);
    }

    /// <summary>
    /// Renames an unreadable file to <c>name.corrupt-yyyyMMddTHHmmssZ</c> (with a -2, -3… suffix when
    /// that name is taken) so the player's data stays on disk for a later look. Returns the new path.
    /// </summary>
    public static string MoveAside(string path) => MoveAside(path, DateTime.UtcNow);

    internal static string MoveAside(string path, DateTime utcNow)
    {
        string target = AsideName(path, utcNow, File.Exists);
        File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>Like <see cref="MoveAside(string)"/> but leaves the original in place.</summary>
    public static string CopyAside(string path)
    {
        string target = AsideName(path, DateTime.UtcNow, File.Exists);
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

    /// <summary>Removes temporary files that a killed writer of <paramref name="path"/> left behind.</summary>
    public static void DeleteStaleTemps(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (folder != null) DeleteStaleTempsIn(folder, Path.GetFileName(fullPath));
    }

    /// <summary>Removes stale temporary files of every file in <paramref name="folder"/>.</summary>
    public static void DeleteStaleTempsIn(string folder) => DeleteStaleTempsIn(folder, "*");

    private static void DeleteStaleTempsIn(string folder, string namePattern)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            DateTime cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (string temp in Directory.EnumerateFiles(folder, namePattern + TempInfix + "*"))
            {
                // A young temp file may belong to another process that is writing right now.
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
