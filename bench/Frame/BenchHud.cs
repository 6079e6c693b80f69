/*
 * Builds the HUD once as a tree of scene objects, which the engine's UI then lays out and draws
 * every frame. Build creates the canvas and hangs the cards on it; Box makes each plate and
 * returns its transform, so that further boxes and a Label can be nested inside it, and Gauge
 * combines both. Sizes are in units of a 1920×1080 layout, and BareHud repeats them by hand at 2/3
 * scale, so the two must change together.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Bench.Frame;

/// <summary>A HUD like the game's over the benchmark city: cards, a filled gauge, a request panel, a dozen texts.</summary>
internal static class BenchHud
{
    private static readonly Color Card = new(0.09f, 0.12f, 0.2f, 0.88f);
    private static readonly Color Yellow = new(1f, 0.78f, 0.2f);

    public static void Build()
    {
        // The root stays inactive while the tree is put together and is switched on as the last
        // step, so the HUD becomes active with its sizes, colours and texts already set.
        SceneObject root = SceneObject.Create<RectTransform>("HUD", active: false);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var canvas = (RectTransform)root.transform;

        Gauge(canvas, "Fuel", "FUEL", "78%", new Vector2(24, -24), 0.78f);
        Gauge(canvas, "Speed", "SPEED", "42.50mph", new Vector2(24, -190), 0.55f);
        // Offsets run from the anchored corner with y pointing up, so a card at the top right
        // needs both negative to sit 24 units inside the screen.
        RectTransform cash = Box(canvas, "Cash", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(360, 90), Card);
        Label(cash, "$ 1 250", 48, Yellow, TextAnchor.MiddleRight);
        RectTransform clock = Box(canvas, "Clock", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(220, 90), Card);
        Label(clock, "07:59", 56, Color.white, TextAnchor.MiddleCenter);

        RectTransform request = Box(canvas, "Request", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(1000, 600), Card);
        Label(request, "FARE REQUEST\n\nPick up Mrs Alvarez outside the Grand Hotel on 5th Avenue. She's late for the opera.", 40, Color.white, TextAnchor.UpperLeft);
        RectTransform accept = Box(request, "Accept", new Vector2(0, 0), new Vector2(40, 40), new Vector2(440, 120), new Color(0.16f, 0.66f, 0.33f));
        Label(accept, "ACCEPT", 46, Color.white, TextAnchor.MiddleCenter);
        RectTransform decline = Box(request, "Decline", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(440, 120), new Color(0.84f, 0.25f, 0.2f));
        Label(decline, "DECLINE", 46, Color.white, TextAnchor.MiddleCenter);
        root.SetActive(true);
    }

    private static void Gauge(RectTransform canvas, string name, string title, string value, Vector2 position, float fill)
    {
        RectTransform card = Box(canvas, name, new Vector2(0, 1), position, new Vector2(560, 150), Card);
        Label(card, title + "   " + value, 40, Color.white, TextAnchor.UpperLeft);
        // The width leaves the same 24-unit margin on both sides of the card: 560 - 2 × 24 = 512.
        RectTransform track = Box(card, "Track", new Vector2(0, 0), new Vector2(24, 24), new Vector2(512, 30), new Color(0.25f, 0.28f, 0.36f));
        // The bar has the full size of its track; fillAmount alone decides how much of it shows,
        // so 0.78 stands for about 399 of 512 units.
        RectTransform bar = Box(track, "Fill", new Vector2(0, 0), Vector2.Zero, new Vector2(512, 30), Yellow);
        Image image = bar.sceneObject.GetComponent<Image>()!;
        image.filled = true;
        image.fillAmount = fill;
    }

    /// <summary>A rounded plate anchored (and pivoted) at a corner of its parent.</summary>
    private static RectTransform Box(RectTransform parent, string name, Vector2 corner, Vector2 position, Vector2 size, Color color)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name);
        obj.transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)obj.transform;
        // With both anchors on one point the parent's size adds nothing, and sizeDelta is the
        // plate's actual size.
        rect.anchorMin = rect.anchorMax = rect.pivot = corner;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        Image image = obj.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 16f;
        return rect;
    }

    private static void Label(RectTransform parent, string text, int size, Color color, TextAnchor alignment)
    {
        SceneObject obj = SceneObject.Create<RectTransform>("Text");
        obj.transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)obj.transform;
        rect.Stretch();
        // Insets the text 24 units from each edge of the stretched parent area, leaving 392×72
        // inside a 440×120 button.
        rect.offsetMin = new Vector2(24, 24);
        rect.offsetMax = new Vector2(-24, -24);
        Text label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Keeps the text out of pointer hit tests.
        label.raycastTarget = false;
    }
}
