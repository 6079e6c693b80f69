/*
 * Loads one system font at three sizes up front, then repaints the whole HUD in immediate mode on
 * each Draw, keeping only the fonts between frames. Gauge composes Plate and Text, which wrap
 * raylib's drawing calls. The raylib window must be open from construction until after Dispose,
 * because the fonts live in GPU textures.
 */
using System.Numerics;
using Raylib_cs;
using SkyCab.Engine.Desktop;
using RL = Raylib_cs;

namespace SkyCab.Bench.Frame;

/// <summary>
/// The benchmark HUD drawn straight through raylib at 1280×720: the same plates, fill, texts and font
/// sizes as <see cref="BenchHud"/> scaled from its 1920×1080 layout, so the comparison stays like for like.
/// </summary>
internal sealed class BareHud : IDisposable
{
    /// <summary>
    /// BenchHud's colour components times 255, rounded: 0.09 gives 23 and the 0.88 alpha gives 224.
    /// A change there has to be repeated here.
    /// </summary>
    private static readonly RL.Color Card = new(23, 31, 51, 224);
    private static readonly RL.Color Track = new(64, 71, 92, 255);
    private static readonly RL.Color Yellow = new(255, 199, 51, 255);
    private static readonly RL.Color Green = new(41, 168, 84, 255);
    private static readonly RL.Color Red = new(214, 64, 51, 255);
    private readonly RL.Font _small, _medium, _large;

    public BareHud()
    {
        string? path = UiFonts.FindSystemFont("sans-serif");
        _small = Load(path, 27);
        _medium = Load(path, 32);
        _large = Load(path, 37);
    }

    /// <summary>
    /// Without a path this returns raylib's built-in font, which keeps its own base size whatever
    /// size is asked for.
    /// </summary>
    private static RL.Font Load(string? path, int size) =>
        path == null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size, null, 0);

    public void Draw()
    {
        Gauge(16, 16, "FUEL   78%", 0.78f);
        Gauge(16, 127, "SPEED   42.50mph", 0.55f);
        // BenchHud anchors this card top right: (1920 - 24 - 360) × 2/3 = 1024.
        Plate(1024, 16, 240, 60, Card);
        Text(_medium, "$ 1 250", 1120, 30, Yellow);
        Plate(567, 16, 147, 60, Card);
        Text(_large, "07:59", 595, 27, RL.Color.White);

        Plate(597, 304, 667, 400, Card);
        Text(_small, "FARE REQUEST", 613, 320, RL.Color.White);
        Text(_small, "Pick up Mrs Alvarez outside the Grand Hotel on 5th", 613, 374, RL.Color.White);
        Text(_small, "Avenue. She's late for the opera.", 613, 406, RL.Color.White);
        Plate(624, 597, 293, 80, Green);
        Text(_small, "ACCEPT", 725, 624, RL.Color.White);
        Plate(944, 597, 293, 80, Red);
        Text(_small, "DECLINE", 1040, 624, RL.Color.White);
    }

    private void Gauge(int x, int y, string caption, float fill)
    {
        Plate(x, y, 373, 100, Card);
        Text(_small, caption, x + 16, y + 16, RL.Color.White);
        Plate(x + 16, y + 64, 341, 20, Track);
        Plate(x + 16, y + 64, (int)(341 * fill), 20, Yellow);
    }

    private static void Plate(int x, int y, int w, int h, RL.Color colour)
    {
        // A 16-unit corner at the 2/3 scale of the UI layout.
        float roundness = MathF.Min(1f, 2f * 10.7f / MathF.Min(w, h));
        // Raylib takes roundness as a share of half the shorter side: a height of 100 gives 0.214,
        // while the 20-pixel track is capped at 1.
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 8, colour);
    }

    private static void Text(RL.Font font, string text, int x, int y, RL.Color colour) =>
        Raylib.DrawTextEx(font, text, new Vector2(x, y), font.BaseSize, 0f, colour);

    public void Dispose()
    {
        // The built-in font belongs to raylib, so only fonts with a texture of their own are
        // unloaded.
        foreach (RL.Font f in new[] { _small, _medium, _large })
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }
}
