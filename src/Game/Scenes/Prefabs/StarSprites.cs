using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The five-pointed stars of the results card and the rate-us prompt, drawn into textures once: a lit
/// star in the house yellow with a darker rim, and the dim empty slot it fills.
/// </summary>
public static class StarSprites
{
    /// <summary>Texture size in texels; the stars are shown at 200 canvas units at most.</summary>
    private const int Size = 192;
    /// <summary>Inner corner radius as a share of the outer point radius.</summary>
    private const float InnerRatio = 0.46f;
    private const float RimTexels = 9f;

    private static Sprite? _lit, _slot;

    public static Sprite Lit => _lit ??= Make("StarLit", LitPixel);
    public static Sprite Slot => _slot ??= Make("StarSlot", SlotPixel);

    private static readonly Vector2[] Outline = BuildOutline();

    private static Vector2[] BuildOutline()
    {
        var points = new Vector2[10];
        float outer = Size * 0.48f, inner = outer * InnerRatio;
        // Row 0 is the top row. The lower points reach only cos 36° of the radius, so the centre sits
        // a little low to leave equal margins above and below.
        Vector2 centre = new(Size / 2f, Size / 2f + outer * (1f - MathF.Cos(MathF.PI / 5f)) / 2f);
        for (int i = 0; i < points.Length; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return points;
    }

    private static Color LitPixel(Vector2 p)
    {
        float d = SignedDistance(p);
        if (d > -RimTexels) return UiPalette.YellowDark.WithAlpha(Coverage(d));
        // Light from the top left, as on the coin icon.
        float shine = Math.Clamp(1f - Vector2.Distance(p, new Vector2(Size * 0.36f, Size * 0.32f)) / (Size * 0.5f), 0f, 1f);
        return Color.Lerp(UiPalette.Yellow, Color.white, shine * 0.3f);
    }

    private static Color SlotPixel(Vector2 p) => UiPalette.Locked.WithAlpha(Coverage(SignedDistance(p)));

    private static Sprite Make(string name, Func<Vector2, Color> pixel)
    {
        var texture = new Texture2D(Size, Size) { name = name, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = pixel(new Vector2(x + 0.5f, y + 0.5f));
        texture.SetPixels(pixels);
        texture.Apply();
        return new Sprite(texture) { name = name };
    }

    /// <summary>Distance to the star's outline in texels: negative inside.</summary>
    private static float SignedDistance(Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = Outline.Length - 1; i < Outline.Length; j = i++)
        {
            Vector2 a = Outline[i], b = Outline[j];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>Soft one-texel edge: 1 well inside, 0 outside.</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
