using System.Numerics;

namespace SkyCab.Engine;

/// <summary>Anything that can be drawn as an image: a texture made in code or loaded, or a render target.</summary>
public abstract class Texture
{
    public abstract int width { get; }
    public abstract int height { get; }
    public string name { get; set; } = "";

    /// <summary>Bumped whenever the pixels change, so a backend knows to upload again.</summary>
    public int version { get; protected set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
}

public enum FilterMode
{
    /// <summary>Blocky: the nearest pixel (pixel art, crisp icons).</summary>
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>A texture whose pixels live in memory (generated patterns, icons, loaded images).</summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        _pixels = new Color[width * height];
    }

    public override int width { get; }
    public override int height { get; }

    /// <summary>Row-major pixels, row 0 at the top.</summary>
    public ReadOnlySpan<Color> pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[y * width + x];
    public void SetPixel(int x, int y, Color c) => _pixels[y * width + x] = c;

    public void Fill(Color c) => Array.Fill(_pixels, c);

    /// <summary>A copy of every pixel, row-major, row 0 at the top.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"{colors.Length} colours for a {width}x{height} texture", nameof(colors));
        colors.CopyTo(_pixels);
    }

    /// <summary>Decodes image files (PNG and the like); set by the desktop backend.</summary>
    public static Func<string, Texture2D?>? FileLoader { get; set; }

    /// <summary>Loads an image file through the backend; null (with a log line) when it cannot.</summary>
    public static Texture2D? Load(string path)
    {
        if (FileLoader == null)
        {
            Log.Warn($"Texture2D.Load: no image backend to read \"{path}\"");
            return null;
        }
        try
        {
            Texture2D? t = FileLoader(path);
            if (t == null) Log.Warn($"Texture2D.Load: could not read \"{path}\"");
            return t;
        }
        catch (Exception e)
        {
            Log.Warn($"Texture2D.Load: could not read \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;
}

/// <summary>A texture that a camera draws into (the passenger picture of a request, say).</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        this.width = width;
        this.height = height;
    }

    public override int width { get; }
    public override int height { get; }
}

/// <summary>A rectangle of a texture used as a UI image.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture) : this(texture, new Vector4(0, 0, texture.width, texture.height)) { }

    public Sprite(Texture texture, Vector4 rect)
    {
        this.texture = texture;
        this.rect = rect;
    }

    public Texture texture { get; }
    /// <summary>x, y, width, height in texture pixels.</summary>
    public Vector4 rect { get; }
    public string name { get; set; } = "";
}
