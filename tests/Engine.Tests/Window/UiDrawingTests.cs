/*
 * Checks UI drawing by real pixels: a scene is rendered through EngineHost and UiRenderer, read
 * back, and its bright pixels counted. Draw builds the scene, lets the test configure its graphic,
 * and returns the picture as an array indexed by x and y; LitIn then counts within a region. With
 * a 320×240 window the 200×100 graphic covers x 60 to 260 and y 70 to 170. Regions and limits
 * leave some room at the cut edges, where rasterising or filtering may shift a pixel.
 */
using System.Numerics;
using Raylib_cs;
using SkyCab.Engine.Desktop;

namespace SkyCab.Engine.Tests.Window;

/// <summary>
/// Raylib has one window per process, and xUnit does not run tests of the same collection in
/// parallel, so sharing this collection keeps window tests from drawing over each other.
/// </summary>
[Trait("Category", "Window")]
[Collection("UiWindow")]
public class UiDrawingTests
{
    /// <summary>Draws one frame of a canvas holding one white 200×100 image in the middle, and reads the screen back.</summary>
    private static Raylib_cs.Color[,] DrawImage(Action<SkyCab.Engine.Image> configure) => Draw<SkyCab.Engine.Image>(configure);

    /// <summary>
    /// The configure callback runs after the size and white colour are set, so a test can override
    /// both.
    /// </summary>
    private static Raylib_cs.Color[,] Draw<TGraphic>(Action<TGraphic> configure) where TGraphic : Graphic, new()
    {
        using var host = new EngineHost();
        var ui = host.AddSystem(new UiRenderer());
        SceneObject root = SceneObject.Create<RectTransform>("Canvas");
        root.AddComponent<Canvas>();
        // Keeps one unit equal to one pixel; scaled from a 1920×1080 reference, the graphic would
        // shrink in this small window.
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        SceneObject o = SceneObject.Create<RectTransform>("Image");
        var rt = (RectTransform)o.transform;
        rt.SetParent(root.transform, worldPositionStays: false);
        rt.sizeDelta = new Vector2(200, 100);
        var graphic = o.AddComponent<TGraphic>();
        graphic.color = SkyCab.Engine.Color.white;
        configure(graphic);

        var pixels = new Raylib_cs.Color[UiWindowFixture.Width, UiWindowFixture.Height];
        // The screenshot lives in native memory, which the garbage collector does not free, so its
        // pixels are copied out before it is unloaded.
        Raylib_cs.Image shot = UiWindowFixture.DrawFrame(host);
        for (int y = 0; y < UiWindowFixture.Height; y++)
            for (int x = 0; x < UiWindowFixture.Width; x++)
                pixels[x, y] = Raylib.GetImageColor(shot, x, y);
        Raylib.UnloadImage(shot);
        // Disposed by hand while the host is still open; the using declaration closes the host on
        // return.
        ui.Dispose();
        return pixels;
    }

    /// <summary>
    /// The bounds x1 and y1 are exclusive, so a fully lit region gives its width times its height.
    /// Red alone is enough to tell white from black.
    /// </summary>
    private static int LitIn(Raylib_cs.Color[,] px, int x0, int y0, int x1, int y1)
    {
        int lit = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[x, y].R > 128) lit++;
        return lit;
    }

    [Fact]
    public void An_image_filled_to_one_half_covers_the_left_half_of_its_rectangle()
    {
        Raylib_cs.Color[,] px = DrawImage(img =>
        {
            img.filled = true;
            img.fillMethod = FillMethod.Horizontal;
            img.fillAmount = 0.5f;
        });
        // The rectangle spans x 60..260, y 70..170 in the 320×240 window.
        int total = LitIn(px, 0, 0, UiWindowFixture.Width, UiWindowFixture.Height);
        // Half of 200×100 is 10,000 pixels. The margin of 100 is one pixel column along the cut,
        // and counting the whole window also catches anything drawn outside the rectangle.
        Assert.InRange(total, 100 * 100 - 100, 100 * 100 + 100);
        Assert.InRange(LitIn(px, 60, 70, 160, 170), 100 * 100 - 100, 100 * 100);
        Assert.Equal(0, LitIn(px, 161, 70, 260, 170));
    }

    [Fact]
    public void A_radial_quarter_from_the_top_fills_the_top_right_quarter()
    {
        Raylib_cs.Color[,] px = DrawImage(img =>
        {
            img.filled = true;
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = FillOrigin.RadialTop;
            img.fillAmount = 0.25f;
        });
        // The margin of 150 is one row of 100 plus one column of 50 along the two cut edges. The
        // dark regions below keep two pixels away from those cuts.
        Assert.InRange(LitIn(px, 160, 70, 260, 120), 100 * 50 - 150, 100 * 50);
        Assert.Equal(0, LitIn(px, 60, 70, 158, 170));
        Assert.Equal(0, LitIn(px, 160, 122, 260, 170));
    }

    [Fact]
    public void Raw_images_show_textures_and_render_targets_the_right_way_up()
    {
        // A texture whose top half is white: row 0 is the top.
        var tex = new SkyCab.Engine.Texture2D(4, 4);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 4; x++) tex.SetPixel(x, y, SkyCab.Engine.Color.white);
        for (int y = 2; y < 4; y++) for (int x = 0; x < 4; x++) tex.SetPixel(x, y, SkyCab.Engine.Color.black);
        tex.Apply();
        Raylib_cs.Color[,] px = Draw<RawImage>(raw => raw.texture = tex);
        // The region of 180×30 holds 5,400 pixels, of which more than 4,760 must be lit. It stays
        // 10 pixels clear of the border at y 120, where filtering can blend both halves; an
        // upside-down picture would fail here and in the next check.
        Assert.True(LitIn(px, 70, 80, 250, 110) > 170 * 28, "top half of the picture is white");
        Assert.Equal(0, LitIn(px, 60, 130, 260, 170));

        // A render target drawn into by a camera: white across its top half, as Raylib draws in texture mode.
        var target = new SkyCab.Engine.RenderTexture(64, 32);
        // Raylib keeps render textures bottom row first, unlike the texture above, so the renderer
        // has to treat the two kinds differently for both to appear upright.
        RenderTexture2D rt = DesktopTextures.GetOrCreateRenderTarget(target);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.DrawRectangle(0, 0, 64, 16, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndTextureMode();
        px = Draw<RawImage>(raw => raw.texture = target);
        Assert.True(LitIn(px, 70, 80, 250, 110) > 170 * 28, "top half of the target is white");
        Assert.Equal(0, LitIn(px, 60, 130, 260, 170));
        // Released after the last Draw that shows them. The target was created before that Draw's
        // host existed, so it does not belong to the host.
        DesktopTextures.Release(target);
        DesktopTextures.Release(tex);
    }
}
