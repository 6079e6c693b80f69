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

    public enum Outcome { Missing, Read, Refused }

    /// <summary>The player's file for the region, if a folder is in use; it may not exist.</summary>
    public static string? FileFor(RegionContent region) => folder is string f ? Path.Combine(f, region.levelFile) : null;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the file whole; <see cref="Outcome.Refused"/> comes with the reason, fit for a log line.</summary>
    public static Outcome TryRead(string path, out string text, out string problem)
    {
        text = "";
        problem = "";
        FileKind kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return Outcome.Missing;
        if (kind != FileKind.Regular)
        {
            problem = $"it is {kind.Describe()}, not a regular file";
            return Outcome.Refused;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes)
            {
                problem = $"it holds {stream.Length} bytes, more than the {MaxFileBytes} a level file may";
                return Outcome.Refused;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = LevelFileReader.Printable(e.Message, 160);
            return Outcome.Refused;
        }
        ReadOnlySpan<byte> body = bytes;
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
        try
        {
            text = Strict.GetString(body);
        }
        catch (DecoderFallbackException e)
        {
            problem = $"it is not UTF-8 text (invalid byte at {e.Index + bytes.Length - body.Length})";
            return Outcome.Refused;
        }
        return Outcome.Read;
    }
}
