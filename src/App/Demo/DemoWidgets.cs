/*
 * Puts together a canvas of sample widgets entirely in code. BuildCanvas creates an inactive root
 * and a centred panel, lets the left and right column builders fill it at fixed offsets, then
 * activates the root and starts the badge animation. The elements inside go through Rect, which
 * sets parent, anchors, pivot and size; Box adds an Image to that, Label adds a Text, and Place
 * re-anchors a label by page-style distances. What changes at run time lives in the listener
 * closures, not in static fields, so two canvases would not share a click count. The pictures are
 * drawn pixel by pixel by MakeDisk and MakeSkyline.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.App.Demo;

/// <summary>
/// A panel that shows every interface widget at work: titles, rich text, a button with a click
/// counter, linear and radial fills, a slider, a toggle, a scrolling job list, a raw image and a
/// pulsing badge. Laid out at 1920×1080 and scaled with the window.
/// </summary>
public static class DemoWidgets
{
    private static readonly Color PanelColor = new(0.07f, 0.09f, 0.14f, 0.94f);
    private static readonly Color CardColor = new(0.12f, 0.15f, 0.22f, 1f);
    private static readonly Color TrackColor = new(0.2f, 0.24f, 0.33f, 1f);
    private static readonly Color Accent = new(1f, 0.66f, 0.12f, 1f);
    private static readonly Color Good = new(0.3f, 0.85f, 0.45f, 1f);
    /// <summary>
    /// Serves both as the quiet text colour and as the colour of the toggle's OFF state.
    /// </summary>
    private static readonly Color Caption = new(0.62f, 0.68f, 0.8f, 1f);

    public static void Build() => BuildCanvas();

    /// <summary>Builds the showcase canvas in the scene being built (or the active one) and returns its root.</summary>
    public static SceneObject BuildCanvas(int sortingOrder = 10)
    {
        // The root stays inactive until the tree is complete, so the components are configured
        // before they first become active.
        SceneObject root = SceneObject.Create<RectTransform>("WidgetShowcase", active: false);
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        var rootRect = (RectTransform)root.transform;

        // Both anchors sit at the centre, so the size is absolute: 1240 × 820 leaves 340 units at
        // each side and 130 above and below on a 1920 × 1080 layout.
        RectTransform panel = Box(rootRect, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1240, 820), PanelColor, 28);

        RectTransform title = Label(panel, "Title", "SkyCab  Widget Showcase", 50, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(title, top: 30, left: 40, right: 40, height: 66);
        // Hangs from the panel's top-right corner. Its centre is 63 below the top edge, level with
        // the title's centre (30 + 66 / 2), and the central pivot lets the pulse grow evenly in
        // every direction.
        RectTransform badge = Box(panel, "NewBadge", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-120, -63), new Vector2(110, 44), new Color(0.93f, 0.26f, 0.3f), 22);
        Text badgeText = Label(badge, "Text", "NEW", 24, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold).sceneObject.GetComponent<Text>()!;
        badgeText.rectTransform!.Stretch();

        RectTransform rich = Label(panel, "Fare", "Fare <color=#ffd23f>$120</color>   •   Fuel <color=#4cd964>78%</color>   •   Time left <color=#ff6b6b>01:05</color>", 30, new Color(0.9f, 0.92f, 0.97f), TextAnchor.MiddleCenter);
        Place(rich, top: 104, left: 40, right: 40, height: 44);

        BuildLeftColumn(panel);
        BuildRightColumn(panel);

        root.SetActive(true);
        // Starts only once the tree is active. The badge swings between its built scale and 1.12,
        // taking 0.6 seconds each way, with no end to the loops.
        Tween.Scale(badge, 1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        return root;
    }

    private static void BuildLeftColumn(RectTransform panel)
    {
        // The column spans 60 to 580 and the right one 660 to 1180, which leaves margins of 60 and
        // a gap of 80 in the 1240-wide panel.
        const float left = 60, width = 520;

        // Button with a click counter.
        Section(panel, "Button", left, 180, width);
        // Box positions mean the centre, so half the width is added to the left edge: 60 + 130
        // puts the button at 60 to 320. Vertically it covers 224 to 300 below the panel's top, the
        // same band as the counter next to it.
        RectTransform button = Box(panel, "ClickButton", new Vector2(0, 1), new Vector2(0, 1), new Vector2(left + 130, -262), new Vector2(260, 76), Accent, 18);
        var b = button.sceneObject.AddComponent<Button>();
        b.colors = new ColorBlock(new Color(0.92f, 0.92f, 0.92f), Color.white, new Color(0.72f, 0.72f, 0.72f), Color.white, new Color(0.6f, 0.6f, 0.6f, 0.5f));
        Label(button, "Text", "Tap me", 32, new Color(0.12f, 0.08f, 0.02f), TextAnchor.MiddleCenter, FontStyle.Bold).Stretch();
        Text counter = Label(panel, "ClickCount", "Clicks: 0", 30, Color.white, TextAnchor.MiddleLeft).sceneObject.GetComponent<Text>()!;
        Place(counter.rectTransform!, top: 224, left: left + 290, width: 230, height: 76);
        // The listener captures this local, so the count lasts as long as the listener does. The
        // increment comes before formatting, so the first click shows 1.
        int clicks = 0;
        b.onClick.AddConfiguredListener(() => counter.text = $"Clicks: {++clicks}");

        // Horizontal fill at one half, and a radial fill.
        Section(panel, "Image fill", left, 330, width);
        RectTransform track = Box(panel, "FillTrack", new Vector2(0, 1), new Vector2(0, 1), new Vector2(left + 170, -400), new Vector2(340, 30), TrackColor, 0);
        // Anchors from 0 to 1 with zero size make the fill cover the whole track; fillAmount alone
        // decides how much of it is drawn.
        Image fill = Box(track, "Fill", new Vector2(0), new Vector2(1), Vector2.Zero, Vector2.Zero, Good, 0).sceneObject.GetComponent<Image>()!;
        fill.filled = true;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.5f;
        // This text is a literal, not read from fillAmount, so the two have to be changed
        // together. The same goes for the 75% inside the ring.
        RectTransform fillLabel = Label(panel, "FillLabel", "Loading 50%", 26, Caption, TextAnchor.MiddleLeft);
        Place(fillLabel, top: 430, left: left, width: 340, height: 34);

        // One sprite serves the grey backing, the coloured fill and the hole, so their edges have
        // the same shape.
        var disk = new Sprite(MakeDisk(128)) { name = "Disk" };
        RectTransform ringBack = Box(panel, "RadialBack", new Vector2(0, 1), new Vector2(0, 1), new Vector2(left + 440, -430), new Vector2(130, 130), TrackColor, 0);
        ringBack.sceneObject.GetComponent<Image>()!.sprite = disk;
        Image ring = Box(ringBack, "Radial", new Vector2(0), new Vector2(1), Vector2.Zero, Vector2.Zero, Accent, 0).sceneObject.GetComponent<Image>()!;
        ring.sprite = disk;
        ring.filled = true;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.RadialTop;
        ring.fillAmount = 0.75f;
        // Covers the middle of the 130-wide disks with a 96-wide one, leaving a ring 17 units
        // thick. Alpha is raised to 1 because the panel's own 0.94 would let the ring's colour
        // show through faintly.
        RectTransform hole = Box(ringBack, "Hole", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96), PanelColor with { a = 1f }, 0);
        hole.sceneObject.GetComponent<Image>()!.sprite = disk;
        Label(hole, "Value", "75%", 28, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch();

        // Slider.
        Section(panel, "Slider", left, 520, width);
        Text sliderLabel = Label(panel, "SliderLabel", "Volume 60%", 28, Color.white, TextAnchor.MiddleLeft).sceneObject.GetComponent<Text>()!;
        Place(sliderLabel.rectTransform!, top: 566, left: left + 380, width: 160, height: 40);
        Slider slider = BuildSlider(panel, new Vector2(left + 170, -586), new Vector2(340, 16));
        // Attached before the value is set below, so a notification from that assignment would
        // reach the label. The label also starts at 60%, so it is right either way.
        slider.onValueChanged.AddConfiguredListener(v => sliderLabel.text = $"Volume {MathF.Round(v * 100):0}%");
        slider.value = 0.6f;

        // Toggle.
        Section(panel, "Toggle", left, 640, width);
        BuildToggle(panel, new Vector2(left, -718));
    }

    private static void BuildRightColumn(RectTransform panel)
    {
        const float left = 660, width = 520;

        Section(panel, "Scroll view  (drag or wheel)", left, 180, width);
        RectTransform view = Box(panel, "JobList", new Vector2(0, 1), new Vector2(0, 1), new Vector2(left + width / 2, -380), new Vector2(width, 280), CardColor, 0);
        var scroll = view.sceneObject.AddComponent<ScrollView>();
        // Anchored along the view's top edge with its pivot there too: the width follows the view,
        // and a greater height extends it downwards only.
        RectTransform content = Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        string[] places = ["Downtown", "Airport", "Harbour", "Stadium", "Old Town", "Tech Park", "Beach", "Central Station", "University", "Hospital", "Museum", "Skyline Tower"];
        const float rowHeight = 58;
        for (int i = 0; i < places.Length; i++)
        {
            Color rowColor = i % 2 == 0 ? new Color(0.16f, 0.19f, 0.27f) : new Color(0.13f, 0.16f, 0.23f);
            // Rows hang at a pitch of 58 but are 54 high, leaving a gap of 4. Row 0 has its centre
            // at -29 and covers 2 to 56 below the top; row 1 covers 60 to 114.
            RectTransform row = Box(content, $"Row{i + 1}", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -i * rowHeight - rowHeight / 2), new Vector2(0, rowHeight - 4), rowColor, 0);
            // The destination is five places further on, wrapping at the end: index 7, Central
            // Station, pairs with (7 + 5) % 12 = 0, Downtown. With twelve places a step of five
            // can't pair one with itself.
            RectTransform name = Label(row, "Name", $"Job {i + 1}   {places[i]} → {places[(i + 5) % places.Length]}", 26, Color.white, TextAnchor.MiddleLeft);
            name.Stretch();
            // Moves only the left edge in by 20, so it has to follow Stretch, which fits the label
            // to the row.
            name.offsetMin = new Vector2(20, 0);
            RectTransform fare = Label(row, "Fare", $"<color=#ffd23f>${60 + i * 15}</color>", 26, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);
            fare.Stretch();
            fare.offsetMax = new Vector2(-20, 0);
        }
        // Twelve rows give 696 units against a view of 280, so 416 remain to scroll. Rows placed
        // by hand do not enlarge the content, so this must follow their number.
        content.sizeDelta = new Vector2(0, places.Length * rowHeight);
        scroll.content = content;

        Section(panel, "Raw image  (generated texture)", left, 550, width);
        RectTransform pictureRect = Rect(panel, "Skyline", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(left + width / 2, -686), new Vector2(width, 170));
        var picture = pictureRect.sceneObject.AddComponent<RawImage>();
        picture.texture = MakeSkyline(256, 96);
    }

    private static Slider BuildSlider(RectTransform parent, Vector2 position, Vector2 size)
    {
        RectTransform sliderRect = Rect(parent, "VolumeSlider", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), position, size);
        var hit = sliderRect.sceneObject.AddComponent<Image>();
        hit.color = TrackColor;
        hit.cornerRadius = 8;
        RectTransform fillArea = Rect(sliderRect, "Fill Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Starts with no width, both anchors being on the left edge. Nothing here gives it one;
        // that is left to the Slider through fillRect.
        RectTransform fill = Box(fillArea, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Accent, 8);
        // Box always sets a central pivot, so the left-edge pivot has to be set afterwards.
        fill.pivot = new Vector2(0, 0.5f);
        RectTransform handleArea = Rect(sliderRect, "Handle Slide Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The vertical anchors span the 16-high slider and the size adds 20, so the handle is 36
        // high as well as 36 wide. A radius of 18 then makes it round.
        RectTransform handle = Box(handleArea, "Handle", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(36, 20), Color.white, 18);
        var slider = sliderRect.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handle.sceneObject.GetComponent<Image>();
        return slider;
    }

    private static void BuildToggle(RectTransform parent, Vector2 topLeft)
    {
        // The pivot is the middle of the left edge, so the position marks that point, measured
        // from the parent's top-left corner: -718 with a height of 52 covers 692 to 744 below the
        // top.
        RectTransform toggleRect = Rect(parent, "SoundToggle", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), topLeft, new Vector2(420, 52));
        var hit = toggleRect.sceneObject.AddComponent<Image>();
        // Invisible, but it covers the full 420 × 52 row, so the toggle has a graphic under its
        // text too; Label switches off raycasts on the text itself.
        hit.color = Color.clear;
        RectTransform box = Box(toggleRect, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44), TrackColor, 10);
        RectTransform check = Box(box, "Checkmark", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(26, 26), Good, 6);
        RectTransform label = Label(toggleRect, "Label", "Sound effects", 30, Color.white, TextAnchor.MiddleLeft);
        label.Stretch();
        label.offsetMin = new Vector2(64, 0);
        var toggle = toggleRect.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = box.sceneObject.GetComponent<Image>();
        toggle.graphic = check.sceneObject.GetComponent<Image>();
        // Sets the starting state without an event. The State label is therefore created as a
        // green ON to match, and both must change together.
        toggle.SetIsOnWithoutNotify(true);
        Text state = Label(toggleRect, "State", "ON", 26, Good, TextAnchor.MiddleRight, FontStyle.Bold).sceneObject.GetComponent<Text>()!;
        state.rectTransform!.Stretch();
        toggle.onValueChanged.AddConfiguredListener(on =>
        {
            state.text = on ? "ON" : "OFF";
            state.color = on ? Good : Caption;
        });
    }

    // ---- Building blocks ----

    private static void Section(RectTransform panel, string caption, float left, float top, float width)
    {
        // The caption occupies 30 units from top, and the rule is centred at top + 34 with a
        // height of 2, which leaves 3 units between them.
        RectTransform r = Label(panel, "Caption", caption.ToUpperInvariant(), 22, Caption, TextAnchor.LowerLeft, FontStyle.Bold);
        Place(r, top: top, left: left, width: width, height: 30);
        RectTransform rule = Box(panel, "Rule", new Vector2(0, 1), new Vector2(0, 1), new Vector2(left + width / 2, -top - 34), new Vector2(width, 2), new Color(1, 1, 1, 0.08f), 0);
        rule.sceneObject.GetComponent<Image>()!.raycastTarget = false;
    }

    /// <summary>
    /// Position is the pivot's offset from the anchors. Size is absolute on an axis where the
    /// anchors coincide, and is added to the anchored span where they differ, so zero there means
    /// an exact fit.
    /// </summary>
    private static RectTransform Rect(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name);
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color, float radius)
    {
        RectTransform rt = Rect(parent, name, anchorMin, anchorMax, new Vector2(0.5f), position, size);
        var img = rt.sceneObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return rt;
    }

    /// <summary>
    /// The centred 400-wide rectangle is only a starting point: callers follow with Place or
    /// Stretch. Raycasts are off so that text does not take the pointer from the widget beneath it.
    /// </summary>
    private static RectTransform Label(RectTransform parent, string name, string text, int size, Color color, TextAnchor alignment, FontStyle style = FontStyle.Normal)
    {
        RectTransform rt = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, size * 1.5f));
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = style;
        t.raycastTarget = false;
        return rt;
    }

    /// <summary>Places an element by distances from its parent's top-left corner (canvas units, like a page layout).</summary>
    private static void Place(RectTransform rt, float top, float left, float height, float width = -1, float right = -1)
    {
        rt.pivot = new Vector2(0, 1);
        // A right distance of zero or more selects stretching and ignores width; otherwise width
        // must be given, since its default of -1 is no usable size.
        if (right >= 0)
        {
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.anchoredPosition = new Vector2(left, -top);
            // The size is relative to the parent's width here: with 40 on both sides it is -80, so
            // in the 1240-wide panel the title becomes 1160 wide.
            rt.sizeDelta = new Vector2(-left - right, height);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.anchoredPosition = new Vector2(left, -top);
            rt.sizeDelta = new Vector2(width, height);
        }
    }

    /// <summary>A white disk with a soft edge, for round images and radial fills.</summary>
    public static Texture2D MakeDisk(int size)
    {
        var tex = new Texture2D(size, size) { name = "DemoDisk" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, hence the 0.5, which keeps the disk
                // symmetrical.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Alpha falls from 1 to 0 over the last pixel of the radius. At size 128 the
                // radius is 64: a distance of 63 or less is opaque, 63.5 gives 0.5, and 64 or more
                // is clear.
                tex.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(r - d)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A dusk skyline: a sky gradient, two rows of towers and lit windows. Deterministic.</summary>
    public static Texture2D MakeSkyline(int width, int height)
    {
        var tex = new Texture2D(width, height) { name = "DemoSkyline" };
        // The fixed seed makes the picture repeatable. Both tower rows draw from this one
        // generator, so changing how many numbers the first uses also changes the second.
        var rng = new Random(7);
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 lets the gradient reach both end colours exactly: with 96
            // rows, row 0 gives 0 and row 95 gives 1. Row 0 is the top, as the towers stand on the
            // highest rows.
            float t = y / (float)(height - 1);
            Color sky = Color.Lerp(new Color(0.18f, 0.2f, 0.45f), new Color(0.98f, 0.55f, 0.35f), t);
            for (int x = 0; x < width; x++) tex.SetPixel(x, y, sky);
        }
        // The paler, taller, unlit row goes first, because the darker row painted next overwrites
        // it and so appears nearer.
        DrawTowers(tex, rng, new Color(0.22f, 0.2f, 0.35f), 0.45f, 0.85f, lit: 0f);
        DrawTowers(tex, rng, new Color(0.08f, 0.08f, 0.14f), 0.2f, 0.6f, lit: 0.35f);
        tex.Apply();
        return tex;
    }

    private static void DrawTowers(Texture2D tex, Random rng, Color body, float minShare, float maxShare, float lit)
    {
        int x = 0;
        while (x < tex.width)
        {
            int w = rng.Next(10, 26);
            // The height is a random share of the picture, cut to whole pixels: at 96 high, shares
            // of 0.2 to 0.6 give 19 to 57 rows.
            int h = (int)(tex.height * (minShare + (float)rng.NextDouble() * (maxShare - minShare)));
            for (int px = x; px < Math.Min(tex.width, x + w); px++)
                for (int py = tex.height - h; py < tex.height; py++)
                {
                    // Windows are single pixels at every fourth column and fifth row, counted from
                    // the tower's top-left corner and starting at 2. The last test keeps the two
                    // rightmost columns plain: a tower 12 wide has windows at columns 2 and 6, but
                    // not 10.
                    bool window = lit > 0f && (px - x) % 4 == 2 && (py - (tex.height - h)) % 5 == 2 && px < x + w - 2;
                    // A random number is drawn only for window pixels, so altering the grid also
                    // shifts the later towers.
                    Color c = window && rng.NextDouble() < lit ? new Color(1f, 0.85f, 0.45f) : body;
                    tex.SetPixel(px, py, c);
                }
            // The gap is 0 to 3 pixels, as the upper bound is exclusive. A tower is at least 10
            // wide, so x keeps advancing and the loop ends.
            x += w + rng.Next(0, 4);
        }
    }
}
