using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The menus' pictures, drawn into textures the first time they are needed and shared after: the
/// evening sky, two layers of city skyline with lit windows, a padlock and a play mark. Texture
/// rows run from the top down.
/// </summary>
public static class MenuArt
{
    private static Texture2D? _sky, _nearSkyline, _farSkyline;
    private static Sprite? _padlock, _playMark, _cab;

    private static readonly Color SkyTop = Color.FromBytes(10, 14, 28);
    private static readonly Color SkyMiddle = Color.FromBytes(24, 34, 70);
    private static readonly Color SkyHorizon = Color.FromBytes(92, 70, 96);
    private static readonly Color NearBuildings = Color.FromBytes(12, 17, 32);
    private static readonly Color FarBuildings = Color.FromBytes(30, 40, 72);
    private static readonly Color LitWindow = Color.FromBytes(255, 200, 90);

    /// <summary>Top to bottom: night navy, evening blue, a warm band at the horizon.</summary>
    public static Texture2D Sky => _sky ??= MakeSky();

    /// <summary>The near row of towers, 1024 × 256, transparent above the roofs; tiles sideways.</summary>
    public static Texture2D NearSkyline => _nearSkyline ??= MakeSkyline("NearSkyline", NearBuildings, seed: 7, minHeight: 0.25f, maxHeight: 0.95f, windowShare: 0.22f);

    /// <summary>The far row: lower contrast, shorter, fewer lights.</summary>
    public static Texture2D FarSkyline => _farSkyline ??= MakeSkyline("FarSkyline", FarBuildings, seed: 31, minHeight: 0.35f, maxHeight: 0.8f, windowShare: 0.08f);

    /// <summary>A white padlock (tint it with the image colour).</summary>
    public static Sprite Padlock => _padlock ??= MakeSprite("Padlock", 64, 64, PadlockPixel);

    /// <summary>The SkyCab seen from the side, in its yellow and checks, speeding left to right.</summary>
    public static Sprite Cab => _cab ??= MakeSprite("Cab", 160, 80, CabPixel);

    /// <summary>A white "play" triangle.</summary>
    public static Sprite PlayMark => _playMark ??= MakeSprite("PlayMark", 48, 48, PlayPixel);

    private static Texture2D MakeSky()
    {
        const int h = 256;
        var texture = new Texture2D(1, h) { name = "MenuSky", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            float t = y / (h - 1f);
            Color c = t < 0.6f ? Color.Lerp(SkyTop, SkyMiddle, t / 0.6f) : Color.Lerp(SkyMiddle, SkyHorizon, MathF.Pow((t - 0.6f) / 0.4f, 1.6f));
            texture.SetPixel(0, y, c);
        }
        texture.Apply();
        return texture;
    }

    private static Texture2D MakeSkyline(string name, Color body, int seed, float minHeight, float maxHeight, float windowShare)
    {
        const int w = 1024, h = 256;
        var texture = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Repeat };
        var pixels = new Color[w * h];
        var random = new Random(seed);
        int x = 0;
        while (x < w)
        {
            int width = random.Next(36, 96);
            int top = h - (int)(h * (minHeight + (float)random.NextDouble() * (maxHeight - minHeight)));
            // A few towers carry a thin mast, the way a skyline reads from afar.
            int mast = random.NextDouble() < 0.2 ? random.Next(14, 34) : 0;
            bool lights = random.NextDouble() < 0.85;
            for (int px = x; px < Math.Min(x + width, w); px++)
            {
                for (int py = top; py < h; py++) pixels[py * w + px] = body;
                if (mast > 0 && px == x + width / 2)
                    for (int py = Math.Max(0, top - mast); py < top; py++) pixels[py * w + px] = body;
            }
            if (lights) Windows(pixels, w, h, x + 5, top + 8, width - 10, windowShare, random);
            x += width + random.Next(0, 6);
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    // Windows on a 7 × 9 grid of 3 × 4 panes; a share of them lit, warmer near the street.
    private static void Windows(Color[] pixels, int w, int h, int left, int top, int width, float share, Random random)
    {
        for (int wy = top; wy + 4 < h; wy += 9)
        {
            for (int wx = left; wx + 3 < left + width && wx + 3 < w; wx += 7)
            {
                if (random.NextDouble() >= share) continue;
                Color lit = LitWindow.WithAlpha(0.55f + 0.45f * (float)random.NextDouble());
                for (int py = wy; py < wy + 4; py++)
                    for (int px = wx; px < wx + 3; px++) pixels[py * w + px] = lit;
            }
        }
    }

    private static Color PadlockPixel(float x, float y)
    {
        // Body: a rounded box in the lower part; shackle: a ring's upper half above it.
        float body = RoundedBox(new Vector2(x, y), new Vector2(32f, 42f), new Vector2(20f, 15f), 5f);
        float ring = MathF.Abs(Vector2.Distance(new Vector2(x, MathF.Min(y, 26f)), new Vector2(32f, 26f)) - 12f) - 4f;
        float shackle = y < 30f ? ring : float.MaxValue;
        float keyhole = Vector2.Distance(new Vector2(x, y), new Vector2(32f, 40f)) - 4f;
        float d = MathF.Min(body, shackle);
        // The keyhole is cut out of the body.
        d = MathF.Max(d, -keyhole);
        return Color.white.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f));
    }

    private static readonly Color Glass = Color.FromBytes(150, 192, 232);
    private static readonly Color Tyre = Color.FromBytes(36, 40, 52);
    private static readonly Color Hub = Color.FromBytes(150, 156, 170);
    private static readonly Color TailLight = Color.FromBytes(230, 70, 60);

    // Design grid 160 × 80, y down: body and cabin, roof sign, two windows, a band of checks along the
    // body, wheels, lights, an ink outline round it all, and three speed lines trailing behind.
    private static Color CabPixel(float x, float y)
    {
        Vector2 p = new(x, y);
        float body = RoundedBox(p, new(82f, 48f), new(62f, 16f), 10f);
        float cabin = RoundedBox(p, new(80f, 27f), new(34f, 15f), 12f);
        float sign = RoundedBox(p, new(80f, 9f), new(10f, 4f), 2f);
        float wheels = MathF.Min(Vector2.Distance(p, new(44f, 64f)), Vector2.Distance(p, new(120f, 64f))) - 11f;
        float shape = MathF.Min(MathF.Min(body, cabin), MathF.Min(sign, wheels));
        const float outline = 2.5f;
        if (shape > 0f)
        {
            if (shape < outline + 0.5f) return UiPalette.Ink.WithAlpha(Math.Clamp(outline + 0.5f - shape, 0f, 1f));
            return UiPalette.Yellow.WithAlpha(0.6f * Math.Clamp(0.5f - SpeedLines(p), 0f, 1f));
        }
        if (wheels < 0f) return wheels < -7f ? Hub : Tyre;
        if (RoundedBox(p, new(63f, 28f), new(13f, 8f), 4f) < 0f || RoundedBox(p, new(98f, 28f), new(13f, 8f), 4f) < 0f)
            return Color.Lerp(Glass, Color.white, Math.Clamp((34f - y) / 14f, 0f, 1f) * 0.35f);
        if (sign < 0f) return UiPalette.TextLight;
        if (Vector2.Distance(p, new(141f, 41f)) < 4f) return Color.FromBytes(255, 250, 220);
        if (Vector2.Distance(p, new(23f, 41f)) < 3.5f) return TailLight;
        if (body < 0f && y is >= 45f and < 53f) return ((int)(x / 8f) + (int)((y - 45f) / 4f)) % 2 == 0 ? UiPalette.Yellow : UiPalette.Ink;
        return y > 57f ? UiPalette.YellowDark : UiPalette.Yellow;
    }

    private static float SpeedLines(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float y = 30f + i * 12f;
            float from = 2f + i * 3f, to = 14f + i * 2f;
            float along = Math.Clamp(p.X, from, to);
            d = MathF.Min(d, Vector2.Distance(p, new(along, y)) - 1.5f);
        }
        return d;
    }

    private static Color PlayPixel(float x, float y)
    {
        // Triangle pointing right with corners at (14,10), (14,38), (38,24).
        Vector2 p = new(x, y);
        float d = MathF.Max(MathF.Max(Edge(p, new(14f, 38f), new(14f, 10f)), Edge(p, new(14f, 10f), new(38f, 24f))), Edge(p, new(38f, 24f), new(14f, 38f)));
        return Color.white.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f));
    }

    /// <summary>Signed distance to the line through a and b; negative on the triangle's side for the corner order used above.</summary>
    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = Vector2.Normalize(b - a);
        return (p.X - a.X) * ab.Y - (p.Y - a.Y) * ab.X;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Sprite MakeSprite(string name, int w, int h, Func<float, float, Color> pixel)
    {
        // Drawn at twice the design size so that large icons stay smooth.
        const int scale = 2;
        var texture = new Texture2D(w * scale, h * scale) { name = name, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[w * scale * h * scale];
        for (int y = 0; y < h * scale; y++)
            for (int x = 0; x < w * scale; x++)
                pixels[y * w * scale + x] = pixel((x + 0.5f) / scale, (y + 0.5f) / scale);
        texture.SetPixels(pixels);
        texture.Apply();
        return new Sprite(texture) { name = name };
    }
}
