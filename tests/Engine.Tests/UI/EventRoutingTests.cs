/*
 * Checks how injected pointer, keyboard and gamepad input reaches UI elements, using a headless
 * host instead of a window. A test builds elements through its own UiFixture, hangs counters or
 * lists on the listeners, injects input, runs frames so the host can act on it, and then asserts
 * on what was recorded. Positions are canvas units from the screen centre with y up, which
 * UiFixture.Pixel turns into window pixels with y down. The frames between input and assertion
 * matter, because injected input is handled while the host runs them.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Logs events in order of arrival, so that a single list comparison proves order, count and
    /// the absence of repeats.
    /// </summary>
    private sealed class StarProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
    {
        public readonly List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnPointerDown(PointerEventData e) => log.Add("down");
    }

    [Fact]
    public void A_click_on_a_button_raises_onClick_once()
    {
        using var ui = new UiFixture();
        Button b = ui.NewButton("B", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        ui.ClickAt(UiFixture.Pixel(50, 20));
        // ClickAt has already run two frames; three more would expose a click that is raised again
        // with no new input.
        ui.host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    [InlineData("group not interactable")]
    [InlineData("clicked beside it")]
    [InlineData("released elsewhere")]
    [InlineData("pressed on another button")]
    [InlineData("pressed on empty space")]
    public void A_button_that_cannot_be_pressed_stays_silent(string why)
    {
        using var ui = new UiFixture();
        Button b = ui.NewButton("B", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The button's centre, so a click here would count if nothing blocked it.
        Vector2 at = UiFixture.Pixel(0, 0);
        // Spoils the button or the click position. The three drag labels match nothing here and
        // leave the button pressable, so their silence must come from the gesture alone.
        switch (why)
        {
            case "not interactable": b.interactable = false; break;
            case "component disabled": b.enabled = false; break;
            // The group sits on the canvas object, an ancestor of the button, so this case also
            // covers inheritance down the hierarchy.
            case "group not interactable": ui.canvas.sceneObject.AddComponent<CanvasGroup>().interactable = false; break;
            // The button spans x -100 to 100, so 150 misses its right edge by 50 units.
            case "clicked beside it": at = UiFixture.Pixel(150, 0); break;
        }
        // Picks the gesture. Labels without a drag of their own fall to the default click, so a
        // misspelt label would click a healthy button and fail the test.
        switch (why)
        {
            case "released elsewhere": ui.Drag(at, UiFixture.Pixel(400, 300)); break;
            case "pressed on another button":
                // A spans x 300 to 500, clear of B, so the press lands on one button and the
                // release on the other.
                ui.NewButton("A", new Vector2(400, 0), new Vector2(200, 100));
                ui.Drag(UiFixture.Pixel(400, 0), at);
                break;
            case "pressed on empty space": ui.Drag(UiFixture.Pixel(400, 300), at); break;
            default: ui.ClickAt(at); break;
        }
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_front_most_target_wins_within_a_canvas_and_across_canvases()
    {
        using var ui = new UiFixture();
        Button back = ui.NewButton("Back", Vector2.Zero, new Vector2(200, 100));
        Button front = ui.NewButton("Front", Vector2.Zero, new Vector2(200, 100)); // later sibling draws on top
        var hits = new List<string>();
        back.onClick.AddListener(() => hits.Add("back"));
        front.onClick.AddListener(() => hits.Add("front"));
        ui.ClickAt(UiFixture.Pixel(0, 0));
        // Comparing the whole list also proves that the covered button did not get the same click.
        Assert.Equal(["front"], hits);

        Canvas overlay = ui.NewCanvas("Overlay", sortingOrder: 5);
        Button popup = ui.NewButton("Popup", Vector2.Zero, new Vector2(50, 50), overlay.transform);
        popup.onClick.AddListener(() => hits.Add("popup"));
        ui.ClickAt(UiFixture.Pixel(0, 0));
        Assert.Equal(["front", "popup"], hits);

        // Sorting order, not creation order, decides which canvas is in front.
        overlay.sortingOrder = -1;
        // At -1 the overlay lies behind the fixture's canvas, whose order is 0, so the click goes
        // to "front" again although the popup still covers that pixel.
        ui.ClickAt(UiFixture.Pixel(0, 0));
        Assert.Equal(["front", "popup", "front"], hits);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_lets_the_click_through()
    {
        using var ui = new UiFixture();
        Button b = ui.NewButton("B", Vector2.Zero, new Vector2(200, 100));
        // A later sibling of the button and larger than it, so it lies in front of the clicked
        // pixel.
        RectTransform cover = ui.Element("Cover", Vector2.Zero, new Vector2(400, 400));
        var coverImage = cover.sceneObject.AddComponent<Image>();
        coverImage.raycastTarget = false;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        ui.ClickAt(UiFixture.Pixel(0, 0));
        Assert.Equal(1, clicks);

        // The counter-check: the same cover now takes the click and, having no button, swallows
        // it. The count staying at 1 shows that the flag made the difference.
        coverImage.raycastTarget = true;
        ui.ClickAt(UiFixture.Pixel(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_click_up_to_the_button()
    {
        using var ui = new UiFixture();
        Button b = ui.NewButton("B", Vector2.Zero, new Vector2(200, 100));
        // The 150×40 label covers the clicked centre and carries no click handler of its own, so
        // the button can count the click only if it is passed up to the parent.
        ui.Element("Label", Vector2.Zero, new Vector2(150, 40), b.transform).sceneObject.AddComponent<Text>().text = "OK";
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        ui.ClickAt(UiFixture.Pixel(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_reach_a_star_once_each_and_leaving_sends_exit()
    {
        using var ui = new UiFixture();
        RectTransform star = ui.Element("Star", Vector2.Zero, new Vector2(80, 80));
        star.sceneObject.AddComponent<Image>();
        var probe = star.sceneObject.AddComponent<StarProbe>();

        // The pointer rests on the star for three frames before the click, which would show up as
        // several "enter" entries if hovering were reported per frame.
        ui.input.SetPointer(UiFixture.Pixel(10, 10));
        ui.host.RunFrames(3);
        ui.ClickAt(UiFixture.Pixel(10, 10));
        // The star reaches 40 units from the centre, so x 300 is well outside it.
        ui.input.SetPointer(UiFixture.Pixel(300, 10));
        ui.host.RunFrames(2);

        Assert.Equal(["enter", "down", "exit"], probe.log);
    }

    [Fact]
    public void Tab_moves_the_selection_in_reading_order_and_Enter_presses()
    {
        using var ui = new UiFixture();
        // First is top left, Second top right and Below sits under Second, so Right and then Down
        // each have one clear neighbour to go to.
        Button first = ui.NewButton("First", new Vector2(-200, 100), new Vector2(100, 50));
        Button second = ui.NewButton("Second", new Vector2(200, 100), new Vector2(100, 50));
        Button below = ui.NewButton("Below", new Vector2(200, -100), new Vector2(100, 50));
        var pressed = new List<string>();
        first.onClick.AddListener(() => pressed.Add("first"));
        second.onClick.AddListener(() => pressed.Add("second"));
        below.onClick.AddListener(() => pressed.Add("below"));
        ui.host.RunFrame();

        ui.input.Tap(Key.Tab);
        ui.host.RunFrames(2);
        // With nothing selected beforehand, Tab has to land on the first button in reading order.
        Assert.Same(first, EventSystem.current!.currentSelected);
        ui.input.Tap(Key.Right);
        ui.host.RunFrames(2);
        ui.input.Tap(Key.Enter);
        ui.host.RunFrames(2);
        ui.input.Tap(Key.Down);
        ui.host.RunFrames(2);
        // The button stays down for a whole frame before it is let go; the press must still count
        // once.
        ui.input.SetGamepadButton(GamepadButton.South, true);
        ui.host.RunFrame();
        ui.input.SetGamepadButton(GamepadButton.South, false);
        ui.host.RunFrame();

        // "first" is missing because it was selected but not pressed: moving the selection must
        // not raise onClick.
        Assert.Equal(["second", "below"], pressed);
    }
}
