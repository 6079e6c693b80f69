/*
 * Checks the parts of text and image drawing that are plain calculation: colour tag parsing, line
 * breaking, layout caching and the shapes of partly filled images, plus the lifetime of immediate
 * labels. Except for the label test they call the engine's static helpers or a cache object
 * directly, without host or canvas. The Monospace font makes widths easy to work out, as a line's
 * width is its character count times 10. Fill shapes are given in fractions of the image, with y
 * growing downward.
 */
using System.Numerics;
using System.Text;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.UI;

public class TextAndFillTests
{
    /// <summary>Every character 10 pixels wide, lines 20 high.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public float Advance(char c) => 10f;
        public float LineHeight => 20f;
    }

    [Fact]
    public void Colour_tags_become_runs_and_other_markup_is_dropped_or_kept()
    {
        var plain = new StringBuilder();
        var spans = new List<ColorSpan>();
        RichText.Parse("Pay <color=#ff0000>$12</color> <b>now</b>", plain, spans);
        Assert.Equal("Pay $12 now", plain.ToString());
        // Span ends are exclusive and count characters of the plain text, not of the tagged
        // source: "Pay " is 0 to 4, "$12" is 4 to 7, " now" is 7 to 11. A null colour marks text
        // outside any colour tag.
        Assert.Equal(
            [new ColorSpan(0, 4, null), new ColorSpan(4, 7, Color.red), new ColorSpan(7, 11, null)],
            spans);

        // A colour that cannot be read leaves its opening tag as visible text, while the closing
        // tag is still removed.
        Assert.Equal("a <color=#zz>b c", RichText.Strip("a <color=#zz>b</color> c"));
        Assert.Equal("1 < 2 <tag>", RichText.Strip("1 < 2 <tag>"));
        Assert.Equal("inner", RichText.Strip("<color=#00ff00><color=#0000ff>inner</color></color>"));
    }

    /// <summary>
    /// At width 75 "one two" takes 70 and fits; at 55 it does not. At 35 "three" needs 50 and is
    /// cut after three characters. The space or newline at a break belongs to neither line, and two
    /// newlines in a row give an empty line.
    /// </summary>
    [Theory]
    // text, width in pixels → lines
    [InlineData("one two three", 1000f, "one two three")]
    [InlineData("one two three", 75f, "one two|three")]
    [InlineData("one two three", 55f, "one|two|three")]
    [InlineData("one two three", 35f, "one|two|thr|ee")]
    [InlineData("abcdefgh", 30f, "abc|def|gh")]
    [InlineData("top\n\nbottom", 1000f, "top||bottom")]
    [InlineData("", 100f, "")]
    public void Lines_break_at_spaces_to_fit_and_long_words_are_cut(string text, float width, string expected)
    {
        var lines = new List<TextLine>();
        TextLayoutCache.BreakLines(text, width, new Monospace(), lines);
        Assert.Equal(expected, string.Join("|", lines.Select(l => text[l.start..l.end])));
        // A single character may be wider than the limit, because it cannot be cut any further.
        Assert.All(lines, l => Assert.True(l.width <= width || l.end - l.start == 1));
    }

    [Fact]
    public void The_layout_is_rebuilt_only_when_its_inputs_change()
    {
        var cache = new TextLayoutCache();
        var font = new Monospace();
        string s = "<color=#ffffff>hello</color> world";
        // Update returns true when it has rebuilt the layout. Without its tags the text is "hello
        // world", 110 wide, so at 60 it takes two lines.
        Assert.True(cache.Update(s, rich: true, wrap: true, 60f, font));
        Assert.Equal(2, cache.lines.Count);
        Assert.False(cache.Update(s, rich: true, wrap: true, 60f, font));
        Assert.True(cache.Update(s, rich: true, wrap: true, 500f, font));
        Assert.Single(cache.lines);
        // A change of the rich flag alone must also rebuild, as the tags now count as text.
        Assert.True(cache.Update(s, rich: false, wrap: true, 500f, font));
        Assert.StartsWith("<color", cache.plain);
    }

    /// <summary>
    /// The filled part touches its origin: 0.25 from the right starts at x 0.75, and 0.5 from the
    /// bottom at y 0.5. Amounts above 1 count as 1, and NaN as 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.5f, 0f, 0f, 0.5f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.3f, 0f, 0f, 1f, 0.3f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, float.NaN, 0f, 0f, 0f, 1f)]
    public void Linear_fills_keep_the_part_next_to_their_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        LayoutTests.AssertRect(new Rect(x, y, w, h), ImageFill.Linear(method, amount, origin));
    }

    /// <summary>
    /// At multiples of 45 degrees the cut runs through a corner or an edge's middle, so each octant
    /// is a triangle of exactly 1/8. In between, angle and area differ: 30 degrees is 0.083 of a
    /// turn but covers 0.072 of a unit square.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle_at_whole_octants(float amount)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        foreach (int origin in new[] { FillOrigin.RadialBottom, FillOrigin.RadialRight, FillOrigin.RadialTop, FillOrigin.RadialLeft })
            foreach (bool clockwise in new[] { true, false })
            {
                // The buffer is reused for all eight combinations, so only the first n points
                // belong to this fill.
                int n = ImageFill.Radial(amount, origin, clockwise, points);
                Assert.Equal(amount, ImageFill.FanArea(points[..n]), 3);
            }
        Assert.Equal(0, ImageFill.Radial(0f, 0, true, points));
    }

    [Fact]
    public void A_radial_quarter_from_the_top_clockwise_is_the_top_right_quarter()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        int n = ImageFill.Radial(0.25f, FillOrigin.RadialTop, clockwise: true, points);
        foreach (Vector2 p in points[..n])
        {
            // The slack of 1e-4 allows for float rounding on the borders. This checks placement;
            // the area is covered by the octant test.
            Assert.InRange(p.X, 0.5f - 1e-4f, 1f + 1e-4f);
            Assert.InRange(p.Y, -1e-4f, 0.5f + 1e-4f); // v grows downward: the top half
        }
    }

    [Fact]
    public void Immediate_labels_last_one_frame()
    {
        using var host = new HeadlessHost();
        UiLabel.Draw(new Rect(100, 100, 50, 30), "Game paused");
        Assert.Single(ImmediateGui.current!.labels);
        Assert.Equal("Game paused", ImmediateGui.current.labels[0].text);
        // The label was queued before this frame, and the frame must clear it; otherwise labels
        // drawn per frame would pile up.
        host.RunFrame();
        Assert.Empty(ImmediateGui.current.labels);
    }
}
