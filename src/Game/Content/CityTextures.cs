using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// The city's generated pictures. Each is drawn in white and light greys so that the vertex
/// colours of the merged meshes (building colours, asphalt grey, paint yellow) tint it.
/// </summary>
public static class CityTextures
{
    public const int WindowTileSize = 32;

    /// <summary>One window bay of one floor: wall around a glass pane with a sill; repeated over every facade.</summary>
    public static Texture2D Windows(CityTheme theme)
    {
        var tex = new Texture2D(WindowTileSize, WindowTileSize) { name = "Windows", wrapMode = TextureWrapMode.Repeat };
        var rng = new CityRandom(11);
        Color glass = theme.glassColor;
        for (int y = 0; y < WindowTileSize; y++)
            for (int x = 0; x < WindowTileSize; x++)
            {
                bool pane = x >= 5 && x < 27 && y >= 7 && y < 27;
                bool mullion = pane && (x == 15 || x == 16);
                bool sill = !pane && x >= 4 && x < 28 && y >= 5 && y < 7;
                Color c;
                if (pane && !mullion)
                {
                    // A soft vertical gradient reads as sky reflected in the glass.
                    float t = (y - 7) / 20f;
                    c = Color.Lerp(glass * 0.7f, glass * 1.15f, t);
                }
                else if (mullion || sill) c = new Color(0.55f, 0.55f, 0.58f);
                else
                {
                    float n = rng.Range(0.94f, 1f);
                    c = new Color(n, n, n);
                }
                c = c with { a = 1f };
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Asphalt grain: light grey noise, tinted by the road colour.</summary>
    public static Texture2D Asphalt()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { name = "Asphalt", wrapMode = TextureWrapMode.Repeat };
        var rng = new CityRandom(12);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = rng.Range(0.86f, 1.04f);
                if (rng.Chance(0.02f)) n = 1.15f; // a light chip of stone
                tex.SetPixel(x, y, new Color(n, n, n));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Road paint, slightly worn.</summary>
    public static Texture2D Paint()
    {
        const int size = 16;
        var tex = new Texture2D(size, size) { name = "RoadPaint", wrapMode = TextureWrapMode.Repeat };
        var rng = new CityRandom(13);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = rng.Chance(0.12f) ? rng.Range(0.65f, 0.8f) : rng.Range(0.95f, 1f);
                tex.SetPixel(x, y, new Color(n, n, n));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A helipad marking: a yellow ring and a white H on dark concrete.</summary>
    public static Texture2D LandingPad()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = "LandingPad", wrapMode = TextureWrapMode.Clamp };
        var dark = new Color(0.28f, 0.29f, 0.31f);
        var yellow = new Color(1f, 0.82f, 0.15f);
        var white = new Color(0.96f, 0.96f, 0.96f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - 63.5f, dy = y - 63.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                Color c = dark;
                if (r > 50f && r < 58f) c = yellow;
                bool h = MathF.Abs(dy) < 28f && (MathF.Abs(dx + 16f) < 5f || MathF.Abs(dx - 16f) < 5f) || MathF.Abs(dx) < 16f && MathF.Abs(dy) < 4.5f;
                if (h) c = white;
                if (x < 3 || y < 3 || x >= size - 3 || y >= size - 3) c = yellow;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
