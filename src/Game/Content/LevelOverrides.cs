using System.Text;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Level files a player can change: a <c>REGIONn.json</c> in the data folder's <c>levels/</c> folder
/// (or in the folder given with <c>--levels DIR</c>) replaces that region's built-in file, after the
/// same checks. The file is read as a store reads its files: a regular file only (a FIFO would hang
/// the load), within a size bound, as strict UTF-8.
/// </summary>
public static class LevelOverrides
{
    public const string FolderName = "levels";
    /// <summary>Largest level file read (bytes): fifty times REGION1's.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The folder chosen on the command line; null means the data folder's <c>levels/</c>.</summary>
    public static string? chosenFolder;

    /// <summary>Where region files are looked for, or null when no data folder is in use (tests, tools).</summary>
    public static string? folder =>
        chosenFolder ?? (string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, FolderName));

    /// <summary>The player's file for the region, if a folder is in use; it may not exist.</summary>
    public static string? FileFor(RegionContent region) => folder is string f ? Path.Combine(f, region.levelFile) : null;

    /// <summary>Reads the file whole, the way the stores read theirs; <see cref="StoreFiles.Outcome.Refused"/> comes with the reason, fit for a log line.</summary>
    public static StoreFiles.Outcome TryRead(string path, out string text, out string problem)
    {
        text = "";
        byte[] bytes;
        try
        {
            StoreFiles.Outcome read = StoreFiles.TryRead(path, out bytes, out problem, MaxFileBytes);
            if (read != StoreFiles.Outcome.Read) return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = LevelFileReader.Printable(e.Message, 160);
            return StoreFiles.Outcome.Refused;
        }
        // Checked as strict UTF-8 and without its byte-order mark already.
        text = Encoding.UTF8.GetString(bytes);
        return StoreFiles.Outcome.Read;
    }
}
