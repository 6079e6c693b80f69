using System.Text;

namespace SkyCab.Engine;

/// <summary>Character widths of one font at one pixel size, supplied by the drawing backend.</summary>
public interface ITextMeasure
{
    /// <summary>Horizontal advance of the character in pixels, letter spacing included.</summary>
    float Advance(char c);
    /// <summary>Distance between baselines in pixels.</summary>
    float LineHeight { get; }
}

/// <summary>One laid-out line: characters [start, end) of the plain text and their width in pixels.</summary>
public readonly record struct TextLine(int start, int end, float width);

/// <summary>
/// A text broken into lines for one font size and width. Kept on the label and rebuilt only when
/// the text, its markup setting, the font size or the width changes, so steady frames allocate nothing.
/// </summary>
public sealed class TextLayoutCache
{
    private readonly StringBuilder _plainBuilder = new();
    private string? _source;
    private bool _rich;
    private bool _wrap;
    private float _maxWidth = -1f;
    private object? _measureKey;

    public string plain { get; private set; } = "";
    public List<ColorSpan> spans { get; } = new();
    public List<TextLine> lines { get; } = new();
    public float lineHeight { get; private set; }
    public float width { get; private set; }
    public float height => lines.Count * lineHeight;

    /// <summary>Lays the text out unless the same layout is already held. True when it was rebuilt.</summary>
    public bool Update(string source, bool rich, bool wrap, float maxWidth, ITextMeasure measure, float lineSpacing = 1f, object? measureKey = null)
    {
        source ??= "";
        object key = measureKey ?? measure;
        float lh = measure.LineHeight * (lineSpacing > 0f ? lineSpacing : 1f);
        if (string.Equals(source, _source, StringComparison.Ordinal) && rich == _rich && wrap == _wrap && maxWidth == _maxWidth && Equals(key, _measureKey) && lh == lineHeight)
            return false;
        _source = source;
        _rich = rich;
        _wrap = wrap;
        _maxWidth = maxWidth;
        _measureKey = key;
        lineHeight = lh;

        spans.Clear();
        if (rich && source.IndexOf('<') >= 0)
        {
            _plainBuilder.Clear();
            RichText.Parse(source, _plainBuilder, spans);
            plain = _plainBuilder.ToString();
        }
        else
        {
            plain = source;
            if (source.Length > 0) spans.Add(new ColorSpan(0, source.Length, null));
        }
        // A rectangle with no width (collapsed by its anchors) would put every letter on its own line.
        BreakLines(plain, wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity, measure, lines);
        width = 0f;
        foreach (TextLine l in lines) width = MathF.Max(width, l.width);
        return true;
    }

    /// <summary>Breaks at newlines, and at the last space before a line would pass the width; a single word too long for a line is cut.</summary>
    public static void BreakLines(string text, float maxWidth, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        int lastSpace = -1;
        float lineWidth = 0f;
        float widthAtSpace = 0f;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), Width(text, lineStart, TrimEnd(text, lineStart, i), measure)));
                lineStart = i + 1;
                lastSpace = -1;
                lineWidth = 0f;
                i++;
                continue;
            }
            float advance = measure.Advance(c);
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            else if (lineWidth + advance > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    int end = TrimEnd(text, lineStart, lastSpace);
                    lines.Add(new TextLine(lineStart, end, Width(text, lineStart, end, measure)));
                    lineStart = lastSpace + 1;
                    lineWidth = lineWidth - widthAtSpace - measure.Advance(' ');
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i, lineWidth));
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            lineWidth += advance;
            i++;
        }
        int last = TrimEnd(text, lineStart, text.Length);
        if (last > lineStart || lines.Count == 0 || text.Length > 0 && text[^1] == '\n')
            lines.Add(new TextLine(lineStart, last, Width(text, lineStart, last, measure)));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private static float Width(string text, int start, int end, ITextMeasure measure)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += measure.Advance(text[i]);
        return w;
    }
}
