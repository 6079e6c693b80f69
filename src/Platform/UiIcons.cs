using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Small pictures drawn into textures at start-up, so the menus need no image files: a coin, a
/// banknote, a tick, the taxi checker band and rounded tab plates. Each is made once and shared.
/// </summary>
public static class UiIcons
{
    private static Sprite? _coin, _banknote, _tick;
    private static Texture2D? _checker;

    // Drawn at twice their design size so that large cards stay smooth.
    public static Sprite Coin => _coin ??= Make("Coin", 64, 64, CoinPixel, 2);
    public static Sprite Banknote => _banknote ??= Make("Banknote", 96, 56, BanknotePixel, 2);
    public static Sprite Tick => _tick ??= Make("Tick", 48, 48, TickPixel, 2);
    /// <summary>Two rows of yellow and black squares, the taxi's livery.</summary>
    public static Texture2D Checker => _checker ??= MakeChecker();

    /// <summary>A rounded plate with an optional rim, for pictures that swap (the store's tabs).</summary>
    public static Sprite Plate(Color fill, Color rim, int rimWidth, string name)
    {
        const int w = 128, h = 48, radius = 14;
        return Make(name, w, h, (x, y) =>
        {
            float d = RoundedRectDistance(x, y, w, h, radius);
            Color c = d > -rimWidth ? rim : fill;
            return c.WithAlpha(c.a * Coverage(d));
        });
    }

    /// <summary>Samples <paramref name="pixel"/> (given in design units, <paramref name="w"/> by <paramref name="h"/>) at <paramref name="scale"/> texels per unit.</summary>
    private static Sprite Make(string name, int w, int h, Func<float, float, Color> pixel, int scale = 1)
    {
        int tw = w * scale, th = h * scale;
        var texture = new Texture2D(tw, th) { name = name, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[tw * th];
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
                pixels[y * tw + x] = pixel((x + 0.5f) / scale, (y + 0.5f) / scale);
        texture.SetPixels(pixels);
        texture.Apply();
        return new Sprite(texture) { name = name };
    }

    private static Color CoinPixel(float x, float y)
    {
        float r = Vector2.Distance(new(x, y), new(32f, 32f));
        if (r > 31f) return UiPalette.YellowDark.WithAlpha(Coverage(r - 31f));
        Color c = r > 26f ? UiPalette.YellowDark : r > 23.5f ? UiPalette.Yellow * 1.05f : UiPalette.Yellow;
        // A raised mark in the middle reads as a minted face even at icon size.
        if (r is > 12f and < 16f) c = UiPalette.YellowDark;
        // Light from the top left.
        float shine = Math.Clamp(1f - Vector2.Distance(new(x, y), new(22f, 20f)) / 40f, 0f, 1f);
        return Opaque(Color.Lerp(c, Color.white, shine * 0.25f));
    }

    private static Color BanknotePixel(float x, float y)
    {
        const int w = 96, h = 56;
        float d = RoundedRectDistance(x, y, w, h, 7f);
        if (d > 0f) return UiPalette.CashDark.WithAlpha(Coverage(d));
        Color c = d > -4f ? UiPalette.CashDark : UiPalette.Cash;
        float r = Vector2.Distance(new(x, y), new(w / 2f, h / 2f));
        if (r < 15f) c = r > 12f ? UiPalette.CashDark : Color.Lerp(UiPalette.Cash, Color.white, 0.45f);
        if (r < 8f && MathF.Abs(x - w / 2f) < 2.5f) c = UiPalette.CashDark;
        if (Vector2.Distance(new(x, y), new(14f, h / 2f)) < 5f || Vector2.Distance(new(x, y), new(w - 14f, h / 2f)) < 5f) c = UiPalette.CashDark;
        return Opaque(c);
    }

    private static Color TickPixel(float x, float y)
    {
        // Two strokes: down-right from (10,26) to (20,36), then up-right to (38,14).
        float d = MathF.Min(SegmentDistance(new(x, y), new(10f, 25f), new(20f, 35f)), SegmentDistance(new(x, y), new(20f, 35f), new(39f, 13f)));
        return UiPalette.Cash.WithAlpha(Coverage(d - 4.5f));
    }

    private static Texture2D MakeChecker()
    {
        const int cell = 8;
        var texture = new Texture2D(cell * 2, cell * 2) { name = "Checker", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < texture.height; y++)
            for (int x = 0; x < texture.width; x++)
                texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? UiPalette.Yellow : UiPalette.Ink);
        texture.Apply();
        return texture;
    }

    /// <summary>Signed distance to a rounded rectangle covering the texture: negative inside.</summary>
    private static float RoundedRectDistance(float x, float y, float w, float h, float radius)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - radius);
        float qy = MathF.Abs(y - h / 2f) - (h / 2f - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius + 0.5f;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Soft one-pixel edge: 1 well inside, 0 outside.</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color Opaque(Color c) => c with { a = 1f };
}
