using System.Text;

namespace SkyCab.Engine;

/// <summary>
/// How the stores read their files: regular files only, never more than a bound, decoded as strict
/// UTF-8 with an optional byte-order mark. Anything else is reported as a problem for the caller to
/// move aside, so a hostile or broken file costs the player that file, never the game.
/// </summary>
public static class StoreFiles
{
    /// <summary>The largest store file we read (bytes); beyond it the file is set aside unread.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    public enum Outcome
    {
        Missing,
        Read,
        Refused,
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads <paramref name="path"/> whole. <see cref="Outcome.Refused"/> comes with the reason: not
    /// a regular file, too large, or not UTF-8. The returned bytes have no byte-order mark.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file is not readable.</exception>
    public static Outcome TryRead(string path, out byte[] bytes, out string problem, long maxBytes = MaxFileBytes)
    {
        bytes = [];
        problem = "";
        FileKind kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return Outcome.Missing;
        if (kind != FileKind.Regular)
        {
            problem = $"it is {kind.Describe()}, not a regular file";
            return Outcome.Refused;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long length = stream.Length;
            if (length > maxBytes)
            {
                problem = $"it holds {length} bytes, more than the {maxBytes} it may";
                return Outcome.Refused;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (EndOfStreamException)
        {
            problem = "it shrank while being read";
            return Outcome.Refused;
        }

        int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        try
        {
            Strict.GetCharCount(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            problem = $"it is not UTF-8 text (invalid byte at {e.Index + start})";
            return Outcome.Refused;
        }
        if (start > 0) bytes = bytes[start..];
        return Outcome.Read;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
}

/// <summary>Rules a text must meet to be stored: it must survive the trip to UTF-8 and back, and stay small.</summary>
public static class StoredText
{
    /// <summary>The longest text value a store keeps (UTF-16 chars): about 1 MB.</summary>
    public const int MaxValueChars = 1024 * 1024;

    /// <summary>The longest key or entry name a store keeps (UTF-16 chars).</summary>
    public const int MaxKeyChars = 1024;

    /// <summary>Why <paramref name="text"/> cannot be stored, or null when it can.</summary>
    public static string? Problem(string text, int maxChars)
    {
        if (text.Length > maxChars) return $"{text.Length} characters is more than the {maxChars} allowed";
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return $"a lone surrogate (\\u{(int)c:X4}) at {i} cannot be written as UTF-8";
        }
        return null;
    }
}
