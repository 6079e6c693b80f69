using System.Diagnostics;
using Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// One TrueType font rasterised at one pixel size, with its advances cached so that measuring and
/// drawing text allocates nothing. Used as the text layout's measure.
/// </summary>
public sealed class UiFont : ITextMeasure
{
    private readonly float[] _advance;
    private readonly int[] _glyphIndex;

    internal UiFont(Font font, int pixelSize, bool builtIn)
    {
        raylibFont = font;
        this.pixelSize = pixelSize;
        this.builtIn = builtIn;
        // The built-in font is a 10-pixel bitmap drawn scaled, with a gap between letters.
        drawSize = builtIn ? pixelSize : font.BaseSize;
        spacing = builtIn ? MathF.Max(1f, pixelSize / 10f) : 0f;
        float scale = drawSize / (float)font.BaseSize;
        LineHeight = MathF.Ceiling(pixelSize * 1.2f);
        _advance = new float[CacheLimit];
        _glyphIndex = new int[CacheLimit];
        for (int c = 0; c < CacheLimit; c++) _glyphIndex[c] = -1;
        this.scale = scale;
    }

    private const int CacheLimit = 0x2700;
    private readonly float scale;

    public Font raylibFont { get; }
    public int pixelSize { get; }
    public bool builtIn { get; }
    /// <summary>Size handed to Raylib's glyph drawing (the rasterised size, so glyphs land 1:1 on pixels).</summary>
    public float drawSize { get; }
    public float spacing { get; }
    public float LineHeight { get; }

    public float Advance(char c)
    {
        if (c < CacheLimit)
        {
            if (_glyphIndex[c] < 0) Fill(c);
            return _advance[c];
        }
        return Measure(c, out _);
    }

    private void Fill(char c)
    {
        _advance[c] = Measure(c, out int index);
        _glyphIndex[c] = index;
    }

    private unsafe float Measure(char c, out int index)
    {
        index = Raylib.GetGlyphIndex(raylibFont, c);
        GlyphInfo g = raylibFont.Glyphs[index];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : raylibFont.Recs[index].Width + g.OffsetX;
        return adv * scale + spacing;
    }
}

/// <summary>
/// The interface fonts: the system's sans-serif (regular and bold) found through fontconfig,
/// rasterised on demand at each pixel size the canvases need, so text stays sharp at any window
/// size. Without fontconfig or the files it falls back to Raylib's built-in font, saying so once.
/// </summary>
public sealed class UiFonts : IDisposable
{
    private const int MinPixels = 6, MaxPixels = 160;
    private const int MaxCachedSizes = 48;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, UiFont> _cache = new();
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private bool _warned;

    public UiFonts(string? regularPath = null, string? boldPath = null)
    {
        _regularPath = regularPath ?? FindSystemFont("sans-serif");
        _boldPath = boldPath ?? FindSystemFont("sans-serif:bold") ?? _regularPath;
    }

    public string? regularPath => _regularPath;
    public string? boldPath => _boldPath;

    /// <summary>The font for a style at a pixel size (clamped to a sensible range).</summary>
    public UiFont Get(FontStyle style, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixels, MaxPixels);
        bool bold = style == FontStyle.Bold;
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_cache.TryGetValue(key, out UiFont? font)) return font;
        if (_cache.Count >= MaxCachedSizes) return Nearest(bold, pixelSize);
        font = Load(bold ? _boldPath : _regularPath, pixelSize);
        _cache[key] = font;
        return font;
    }

    private UiFont Nearest(bool bold, int pixelSize)
    {
        UiFont? best = null;
        foreach (var (key, f) in _cache)
            if ((key & 1) == (bold ? 1 : 0) && (best == null || Math.Abs(f.pixelSize - pixelSize) < Math.Abs(best.pixelSize - pixelSize))) best = f;
        return best ?? _cache.Values.First();
    }

    private unsafe UiFont Load(string? path, int pixelSize)
    {
        if (path != null && File.Exists(path))
        {
            Font f = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return new UiFont(f, pixelSize, builtIn: false);
            }
        }
        if (!_warned)
        {
            _warned = true;
            Log.Warn($"UI fonts: no usable TrueType font ({path ?? "fontconfig found none"}); using the built-in font");
        }
        return new UiFont(Raylib.GetFontDefault(), pixelSize, builtIn: true);
    }

    /// <summary>Asks fontconfig for the file of a font pattern; null when fontconfig is missing or finds nothing.</summary>
    public static string? FindSystemFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation and symbols the game's texts use: dashes, quotes, ellipsis, bullet, euro, arrows, stars, check marks.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x00D7]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (UiFont f in _cache.Values)
            if (!f.builtIn) Raylib.UnloadFont(f.raylibFont);
        _cache.Clear();
    }
}
