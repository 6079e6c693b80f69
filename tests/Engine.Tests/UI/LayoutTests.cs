/*
 * Checks the rectangles that RectTransform and Canvas work out from anchors, pivots, scale and
 * screen size. Canvas rects have their origin at the bottom left with y up, while screen rects are
 * window pixels from the top left with y down. Results are read straight after the setters without
 * running a frame, so layout has to be up to date on reading. Screen size is static state shared
 * by all tests; disposing the UiFixture puts it back to 1920×1080.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.UI;

public class LayoutTests
{
    // Parent 400×200 centred on a 1920×1080 canvas: canvas rect (760, 440)–(1160, 640).
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → expected canvas rect x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 910f, 515f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 770f, 460f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1050f, 580f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 100f, 50f, 760f, 590f, 100f, 50f)]
    // Stretched both ways, 10 units in from every edge.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 770f, 450f, 380f, 180f)]
    // Stretched across the top, 40 high.
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 40f, 760f, 600f, 400f, 40f)]
    public void Anchors_pivot_and_offsets_place_the_child_in_its_parent(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sizeX, float sizeY,
        float ex, float ey, float ew, float eh)
    {
        using var ui = new UiFixture();
        RectTransform parent = ui.Element("Parent", Vector2.Zero, new Vector2(400, 200));
        RectTransform child = ui.Element("Child", Vector2.Zero, Vector2.Zero, parent);
        // The child starts with zero size and gets its layout here. For the third row, the
        // parent's top right corner (1160, 640) moved by -10 puts the pivot at (1150, 630); with
        // pivot (1, 1) the 100×50 rect extends left and down from there, to (1050, 580).
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pX, pY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new Rect(ex, ey, ew, eh), child.canvasRect);
        // Size is the anchor span plus sizeDelta: stretched both ways, 400 - 20 = 380 and 200 - 20
        // = 180.
        Assert.Equal(new Vector2(ew, eh), child.rect.size);
        // The local rect has its origin at the pivot, so a 100 wide child with pivot 0.5 starts at
        // -50.
        Assert.Equal(-pX * ew, child.rect.x, 3);
    }

    [Fact]
    public void Screen_rect_and_corners_are_window_pixels_from_the_top_left()
    {
        using var ui = new UiFixture();
        RectTransform e = ui.Element("E", new Vector2(0, 200), new Vector2(100, 50));
        // The centre is at canvas height 540 + 200 = 740, which is 1080 - 740 = 340 from the top;
        // minus half the height gives 315.
        AssertRect(new Rect(910, 315, 100, 50), e.screenRect);
        var corners = new Vector3[4];
        e.GetWorldCorners(corners);
        Assert.Equal(new Vector3(910, 365, 0), corners[0]); // bottom-left
        Assert.Equal(new Vector3(1010, 315, 0), corners[2]); // top-right
    }

    [Fact]
    public void Scale_grows_an_element_about_its_pivot_and_carries_to_children()
    {
        using var ui = new UiFixture();
        RectTransform parent = ui.Element("Parent", Vector2.Zero, new Vector2(200, 100));
        parent.localScale = new Vector3(2, 2, 1);
        RectTransform child = ui.Element("Child", new Vector2(50, 0), new Vector2(20, 20), parent);
        AssertRect(new Rect(760, 440, 400, 200), parent.canvasRect);
        // The parent's scale doubles the offset as well as the size: 50 becomes 100, so the centre
        // is at x 1060, and 20 becomes 40, so the left edge is at 1040.
        AssertRect(new Rect(1040, 520, 40, 40), child.canvasRect);
    }

    /// <summary>
    /// At 3840×1080 the width ratio is 2 and the height ratio 1. Match 0 takes the width, 1 the
    /// height, and 0.5 gives their geometric mean, √2 = 1.4142, not the average 1.5.
    /// </summary>
    [Theory]
    // screen, match → scale factor from the 1920×1080 reference
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture();
        ui.canvas.sceneObject.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
        Screen.SetSize(w, h);
        Assert.Equal(expected, ui.canvas.scaleFactor, 3);
    }

    [Fact]
    public void At_720p_the_reference_layout_shrinks_onto_the_window()
    {
        using var ui = new UiFixture();
        RectTransform e = ui.Element("TopRight", Vector2.Zero, new Vector2(300, 150));
        // No CanvasScaler is added here, yet the canvas scales by 1280 / 1920: 300×150 becomes
        // 200×100, and the left edge lies at 1280 - 200 = 1080.
        e.anchorMin = e.anchorMax = e.pivot = Vector2.One;
        Screen.SetSize(1280, 720);
        AssertRect(new Rect(1080, 0, 200, 100), e.screenRect);
    }

    [Fact]
    public void Constant_pixel_size_keeps_units_as_pixels()
    {
        using var ui = new UiFixture();
        var scaler = ui.canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        Screen.SetSize(1280, 720);
        Assert.Equal(1f, ui.canvas.scaleFactor);
        // With the factor fixed at 1, the canvas takes the window's size instead of keeping the
        // reference size.
        Assert.Equal(new Vector2(1280, 720), ui.canvas.canvasSize);
    }

    /// <summary>
    /// Compares with a tolerance of 0.01 per component, which absorbs float rounding. A NaN
    /// component fails, since its comparison is false. TextAndFillTests uses it too, for rects
    /// measured in fractions.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
