/*
 * Checks ScrollView and Slider through injected drags, wheel steps, clicks and keys, and through
 * their value setters. List and NewSlider build the widgets by hand on a UiFixture canvas, and the
 * tests then compare content position or slider value with figures worked out from the sizes given
 * there. The list has 1000 - 300 = 700 units of travel, with normalised position 1 at the top and
 * 0 at the bottom. The slider is 400 wide and centred, so pointer x -200 to 200 covers its range.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.UI;

public class ScrollAndSliderTests
{
    /// <summary>A 400×300 window onto a 1000-high list anchored at its top.</summary>
    private static (ScrollView view, RectTransform content) List(UiFixture ui)
    {
        RectTransform viewRect = ui.Element("List", Vector2.Zero, new Vector2(400, 300));
        // The content has no graphic of its own, so this image is what the pointer hits inside the
        // window.
        viewRect.sceneObject.AddComponent<Image>();
        RectTransform content = ui.Element("Content", Vector2.Zero, Vector2.Zero, viewRect);
        // The content hangs from the window's top edge at full width. With the pivot at its top,
        // anchoredPosition.Y is the distance scrolled: 0 at the start, 700 at the end.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        var view = viewRect.sceneObject.AddComponent<ScrollView>();
        view.content = content;
        return (view, content);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_stops_at_the_ends()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui);
        Assert.Equal(1f, view.verticalNormalizedPosition);

        ui.Drag(UiFixture.Pixel(0, -100), UiFixture.Pixel(0, 100)); // 200 up: shows what lies below
        Assert.Equal(200f, content.anchoredPosition.Y, 2);
        Assert.Equal(1f - 200f / 700f, view.verticalNormalizedPosition, 3);

        // The window reaches 150 units above and below the centre, so one drag that stays inside
        // covers at most 280 here. Three of them ask for 200 + 840 = 1040, well past the end at
        // 700.
        ui.Drag(UiFixture.Pixel(0, -140), UiFixture.Pixel(0, 140), steps: 2);
        ui.Drag(UiFixture.Pixel(0, -140), UiFixture.Pixel(0, 140), steps: 2);
        ui.Drag(UiFixture.Pixel(0, -140), UiFixture.Pixel(0, 140), steps: 2);
        Assert.Equal(700f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);

        // The same 840 units back from 700 would end at -140, so the result 0 proves the stop at
        // the top.
        ui.Drag(UiFixture.Pixel(0, 140), UiFixture.Pixel(0, -140));
        ui.Drag(UiFixture.Pixel(0, 140), UiFixture.Pixel(0, -140));
        ui.Drag(UiFixture.Pixel(0, 140), UiFixture.Pixel(0, -140));
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        Assert.False(view.isDragging);
    }

    [Fact]
    public void The_wheel_scrolls_by_steps_and_is_clamped_both_ways()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui);
        ui.input.SetPointer(UiFixture.Pixel(0, 0));
        ui.input.Scroll(new Vector2(0, -2)); // wheel down
        ui.host.RunFrame();
        // Exact as long as two wheel steps stay below the 700 units of travel; a larger
        // scrollSensitivity would run into the clamp.
        Assert.Equal(2 * view.scrollSensitivity, content.anchoredPosition.Y, 2);

        // Overshoots on purpose: a single large wheel movement must stop at the end instead of
        // leaving it.
        ui.input.Scroll(new Vector2(0, -100));
        ui.host.RunFrame();
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);

        ui.input.Scroll(new Vector2(0, 100));
        ui.host.RunFrame();
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Wheel_outside_the_list_does_nothing_and_a_list_shorter_than_its_window_stays_at_the_top()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui);
        // The window ends at x 200, so the pointer at 600 is beside it.
        ui.input.SetPointer(UiFixture.Pixel(600, 0));
        ui.input.Scroll(new Vector2(0, -3));
        ui.host.RunFrame();
        Assert.Equal(0f, content.anchoredPosition.Y);

        // The content is now 200 units shorter than the window. With no travel left, neither a
        // drag nor asking for the bottom may move it.
        content.sizeDelta = new Vector2(0, 100);
        ui.Drag(UiFixture.Pixel(0, -100), UiFixture.Pixel(0, 100));
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        view.verticalNormalizedPosition = 0f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Setting_the_normalised_position_moves_the_content_and_reads_back()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui);
        view.verticalNormalizedPosition = 0.25f;
        // The distance scrolled is (1 - 0.25) × 700 = 525.
        Assert.Equal(525f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.25f, view.verticalNormalizedPosition, 3);
        // Values outside 0 to 1 are clamped, so 7 reads back as 1.
        view.verticalNormalizedPosition = 7f;
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_a_list_by_one_of_its_buttons_scrolls_without_clicking_it()
    {
        using var ui = new UiFixture();
        var (_, content) = List(ui);
        // Under the anchor set on the next line, -100 puts the row's centre 100 below the
        // content's top edge at 150, so at height 50.
        Button row = ui.NewButton("Row", new Vector2(0, -100), new Vector2(400, 100), content);
        ((RectTransform)row.transform).anchorMin = ((RectTransform)row.transform).anchorMax = new Vector2(0.5f, 1f); // top row: 0..100 above the centre
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        // The row follows the pointer and spans 100 to 200 at the release, so the pointer is still
        // on it. Being on the button at press and release is therefore not enough for a click once
        // a drag has begun.
        ui.Drag(UiFixture.Pixel(0, 50), UiFixture.Pixel(0, 150));
        Assert.Equal(0, clicks);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        // A height of 120 is on the row only in its new place; before the drag it ended at 100.
        ui.ClickAt(UiFixture.Pixel(0, 120)); // the row moved up with the list
        Assert.Equal(1, clicks);
    }

    private static Slider NewSlider(UiFixture ui)
    {
        RectTransform r = ui.Element("Slider", Vector2.Zero, new Vector2(400, 20));
        r.sceneObject.AddComponent<Image>();
        RectTransform area = ui.Element("Fill Area", Vector2.Zero, Vector2.Zero, r);
        area.Stretch();
        RectTransform fill = ui.Element("Fill", Vector2.Zero, Vector2.Zero, area);
        // The fill has full height and no width at first. The slider shows its value by moving
        // anchorMax.X, which the tests read back.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0, 1);
        var s = r.sceneObject.AddComponent<Slider>();
        s.fillRect = fill;
        return s;
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_within_its_range()
    {
        using var ui = new UiFixture();
        Slider s = NewSlider(ui);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        // (-100 + 200) / 400 = 0.25, expected from the press alone, before any movement.
        ui.input.SetPointer(UiFixture.Pixel(-100, 0));
        ui.input.PressPointer();
        ui.host.RunFrame();
        Assert.Equal(0.25f, s.value, 3);
        Assert.Equal(0.25f, s.fillRect!.anchorMax.X, 3);

        ui.input.SetPointer(UiFixture.Pixel(100, 5));
        ui.host.RunFrame();
        // Far beyond the right end at 200: the drag goes on outside the slider and the value is
        // clamped to 1.
        ui.input.SetPointer(UiFixture.Pixel(900, 5));
        ui.host.RunFrame();
        ui.input.ReleasePointer();
        ui.host.RunFrame();
        Assert.Equal(1f, s.value, 3);
        Assert.Equal(1f, s.fillRect.anchorMax.X, 3);
        // One notification each for 0.25, 0.75 and 1; the release must not add a fourth.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_whole_number_slider_rounds_and_steps_by_keys_while_selected()
    {
        using var ui = new UiFixture();
        Slider s = NewSlider(ui);
        s.maxValue = 10;
        s.wholeNumbers = true;
        // 135 / 400 × 10 = 3.375, which rounds to 3. The click also selects the slider, which the
        // key step below depends on.
        ui.ClickAt(UiFixture.Pixel(-65, 0)); // a third of the way
        Assert.Equal(3f, s.value);

        ui.input.Tap(Key.Right);
        ui.host.RunFrames(2);
        Assert.Equal(4f, s.value);
        Assert.Same(s, EventSystem.current!.currentSelected);

        // NaN is ignored and the last valid value stays.
        s.value = float.NaN;
        Assert.Equal(4f, s.value);
    }
}
