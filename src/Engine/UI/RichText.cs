/*
 * Turns label markup into plain text and colour stretches in one left-to-right pass. Parse offers
 * each '<' to TryTag, which either recognises a whole tag, so Parse skips it and updates the
 * current colour, or refuses it, so the '<' is kept as text. Span positions count characters of
 * the plain output, not of the marked-up source. Strip runs the same pass without collecting
 * spans, so both agree on what is visible.
 */
using System.Text;

namespace SkyCab.Engine;

/// <summary>A stretch of laid-out text in one colour; null colour means the text's own colour.</summary>
public readonly record struct ColorSpan(int start, int end, Color? color);

/// <summary>
/// Reads the little markup labels use: &lt;color=#rrggbb&gt; (or #rrggbbaa, or a few colour names)
/// closed by &lt;/color&gt;, nestable. &lt;b&gt;, &lt;i&gt; and &lt;size=n&gt; (and their closers) are
/// dropped. Anything else in angle brackets, and a colour that cannot be read, shows as written.
/// </summary>
public static class RichText
{
    public static string Strip(string text)
    {
        // Text without '<' comes back as the same string, with no builder allocated; null becomes
        // empty.
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        Parse(text, sb, spans: null);
        return sb.ToString();
    }

    /// <summary>Writes the visible characters to <paramref name="plain"/> and their colours to <paramref name="spans"/>.</summary>
    public static void Parse(string text, StringBuilder plain, List<ColorSpan>? spans)
    {
        Span<Color> stackBuffer = stackalloc Color[8];
        int depth = 0;
        int spanStart = 0;
        Color? current = null;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && TryTag(text, i, out int tagEnd, out TagKind kind, out Color tagColor))
            {
                Color? before = current;
                switch (kind)
                {
                    case TagKind.ColorOpen:
                        // Only eight colours are stored, but depth counts on so closers still pair
                        // up; closing from depth 10 to 9 picks the eighth colour.
                        if (depth < stackBuffer.Length) stackBuffer[depth] = tagColor;
                        depth++;
                        current = tagColor;
                        break;
                    case TagKind.ColorClose:
                        if (depth > 0) depth--;
                        current = depth == 0 ? null : stackBuffer[Math.Min(depth, stackBuffer.Length) - 1];
                        break;
                }
                // A nested tag of the same colour does not split the span, and the length test
                // below keeps empty spans out.
                if (before != current)
                {
                    if (plain.Length > spanStart) spans?.Add(new ColorSpan(spanStart, plain.Length, before));
                    spanStart = plain.Length;
                }
                i = tagEnd + 1;
                continue;
            }
            plain.Append(c);
            // Only the '<' of a refused tag is consumed, so "<<b>" still drops the inner tag and
            // yields "<".
            i++;
        }
        if (plain.Length > spanStart) spans?.Add(new ColorSpan(spanStart, plain.Length, current));
    }

    private enum TagKind { ColorOpen, ColorClose, Dropped }

    private static bool TryTag(string text, int open, out int close, out TagKind kind, out Color color)
    {
        kind = TagKind.Dropped;
        color = default;
        close = text.IndexOf('>', open + 1);
        if (close < 0) return false;
        ReadOnlySpan<char> body = text.AsSpan(open + 1, close - open - 1).Trim();
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorClose; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> value = body[6..].Trim().Trim('"');
            Color? parsed = value.Length > 0 && value[0] == '#' ? Color.FromHex(value.ToString()) : Named(value);
            // Refusing here makes an unreadable colour show as written.
            if (parsed is not Color c) return false;
            kind = TagKind.ColorOpen;
            color = c;
            return true;
        }
        // Kind stays Dropped, which Parse's switch ignores, so the tag vanishes without touching
        // colour or depth; the size value is never read.
        return body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || body.Equals("i", StringComparison.OrdinalIgnoreCase) || body.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || body.Equals("/size", StringComparison.OrdinalIgnoreCase) || body.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
    }

    private static Color? Named(ReadOnlySpan<char> name)
    {
        string n = name.ToString().ToLowerInvariant();
        return n switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "grey" or "gray" => Color.gray,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => null,
        };
    }
}
