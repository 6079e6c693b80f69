using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>The briefing HUD as built: its component, its root and the picture the job cameras draw into.</summary>
public sealed record BriefingHud(LevelBriefingUI ui, SceneObject root, RenderTexture passengerView, CanvasGroup group);

/// <summary>
/// Lays out the briefing panel on the default canvas of 1920 x 1080 units (y up): a navy card at
/// the bottom right with a "FARE REQUEST" header, the passenger picture and a large request text,
/// and below them one row that holds either the accept and decline buttons (while the request is
/// open) or the countdown and its bar (once accepted): the two are never shown together. The
/// "Picking" bar sits at the bottom centre, clear of the card.
/// </summary>
public static class BriefingHudPrefab
{
    public const int PassengerViewSize = 256;

    private static readonly Color PanelColor = new(0.055f, 0.08f, 0.14f, 0.94f);
    private static readonly Color Yellow = new(1f, 0.784f, 0.196f);
    private static readonly Color AcceptColor = new(0.17f, 0.67f, 0.33f);
    private static readonly Color DeclineColor = new(0.82f, 0.24f, 0.2f);
    private static readonly Color BarBackColor = new(0.13f, 0.18f, 0.3f, 1f);
    private static readonly Color BarFillColor = Yellow;
    private static readonly Color TimerColor = Yellow;
    private static readonly Color TextColor = new(0.93f, 0.94f, 0.97f);
    private static readonly Color MutedColor = new(0.55f, 0.6f, 0.7f);
    private static readonly Color KeyColor = new(1f, 1f, 1f, 0.78f);

    /// <summary>Builds the HUD under <paramref name="parent"/> (or as a root) and returns it running.</summary>
    public static BriefingHud Build(Transform? parent = null)
    {
        SceneObject root = SceneObject.Create<RectTransform>("BriefingHUD", active: false);
        if (parent != null) root.transform.SetParent(parent, worldPositionStays: false);
        UiBuilder.Stretch(root);
        root.AddComponent<Canvas>().sortingOrder = 10;
        // Muted while a dialog of the level is up, so its keys and clicks answer the dialog only.
        CanvasGroup group = root.AddComponent<CanvasGroup>();

        // Card: 800 x 470, 32 units in from the bottom-right corner.
        SceneObject panel = UiBuilder.Rect("RequestPanel", root.transform, new(1, 0), new(1, 0), new(1, 0), new(-32, 32), new(800, 470));
        Image panelImage = panel.AddComponent<Image>();
        panelImage.color = PanelColor;
        panelImage.cornerRadius = 28f;

        // Everything the card shows about the request, shown and hidden together (see BriefingPanelVisibility).
        SceneObject body = UiBuilder.Rect("Body", panel.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SceneObject header = UiBuilder.Rect("Header", body.transform, new(0, 1), new(1, 1), new(0, 1), new(28, -14), new(-56, 52));
        Text headerText = header.AddComponent<Text>();
        headerText.text = "FARE REQUEST";
        headerText.fontSize = 34;
        headerText.fontStyle = FontStyle.Bold;
        headerText.color = Yellow;
        headerText.alignment = TextAnchor.MiddleLeft;
        headerText.raycastTarget = false;
        SceneObject rule = UiBuilder.Rect("Rule", body.transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -70), new(-56, 5));
        Image ruleImage = rule.AddComponent<Image>();
        ruleImage.color = Yellow;
        ruleImage.cornerRadius = 2f;
        ruleImage.raycastTarget = false;

        SceneObject picture = UiBuilder.Rect("PassengerPicture", body.transform, new(0, 1), new(0, 1), new(0, 1), new(28, -92), new(200, 200));
        var view = new RenderTexture(PassengerViewSize, PassengerViewSize) { name = "PassengerView" };
        RawImage rawImage = picture.AddComponent<RawImage>();
        rawImage.texture = view;

        SceneObject description = UiBuilder.Rect("RequestText", body.transform, new(0, 1), new(1, 1), new(0, 1), new(252, -92), new(-280, 200));
        Text descriptionText = description.AddComponent<Text>();
        descriptionText.fontSize = 42;
        descriptionText.fontStyle = FontStyle.Bold;
        descriptionText.color = TextColor;
        descriptionText.alignment = TextAnchor.MiddleLeft;
        descriptionText.wrap = true;

        // The bottom row: the countdown (after an accept) in the place of the buttons.
        SceneObject timer = UiBuilder.Rect("Timer", body.transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 28), new(-56, 120));
        SceneObject remaining = UiBuilder.Rect("RemainingTime", timer.transform, new(0, 0), new(0.3f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text remainingText = remaining.AddComponent<Text>();
        remainingText.fontSize = 76;
        remainingText.fontStyle = FontStyle.Bold;
        remainingText.alignment = TextAnchor.MiddleLeft;
        remainingText.color = TimerColor;
        SceneObject caption = UiBuilder.Rect("TimeLeftCaption", timer.transform, new(0.32f, 0.55f), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text captionText = caption.AddComponent<Text>();
        captionText.text = "TIME LEFT";
        captionText.fontSize = 28;
        captionText.color = MutedColor;
        captionText.alignment = TextAnchor.LowerLeft;
        captionText.raycastTarget = false;
        SceneObject sliderObject = UiBuilder.Rect("RemainingTimeSlider", timer.transform, new(0.32f, 0.18f), new(1, 0.44f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image sliderBack = sliderObject.AddComponent<Image>();
        sliderBack.color = BarBackColor;
        sliderBack.cornerRadius = 10f;
        SceneObject sliderFill = UiBuilder.Rect("Fill", sliderObject.transform, Vector2.Zero, Vector2.One, new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Image sliderFillImage = sliderFill.AddComponent<Image>();
        sliderFillImage.color = Yellow;
        sliderFillImage.cornerRadius = 10f;
        sliderFillImage.raycastTarget = false;
        Slider slider = sliderObject.AddComponent<Slider>();
        slider.fillRect = (RectTransform)sliderFill.transform;
        slider.interactable = false;
        // A read-only bar: keep its own colours instead of the dimmed "disabled" tint.
        slider.colors = slider.colors with { disabledColor = Color.white };
        slider.SetValueWithoutNotify(1f);

        Button accept = BigButton("AcceptButton", body.transform, new(0, 0), new(0, 0), new(28, 28), "ACCEPT", AcceptColor, GameActions.Accept);
        Button decline = BigButton("DeclineButton", body.transform, new(1, 0), new(1, 0), new(-28, 28), "DECLINE", DeclineColor, GameActions.Decline);

        // Loading bar: 600 x 44 at the bottom centre, its label just above.
        SceneObject barBack = UiBuilder.Rect("PickingBar", root.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 120), new(600, 44));
        Image barBackImage = barBack.AddComponent<Image>();
        barBackImage.color = BarBackColor;
        barBackImage.cornerRadius = 12f;
        SceneObject barFill = UiBuilder.Rect("Fill", barBack.transform, new(0, 0), new(1, 1), new(0, 0.5f), Vector2.Zero, new(-10, -10));
        Image barFillImage = barFill.AddComponent<Image>();
        barFillImage.color = BarFillColor;
        barFillImage.filled = true;
        barFillImage.fillMethod = FillMethod.Horizontal;
        barFillImage.fillAmount = 0f;
        // White on a dark chip: the pick-up zone under it is yellow.
        SceneObject labelChip = UiBuilder.Rect("PickingChip", barBack.transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 0), new(0, 8), new(320, 64));
        Image labelChipImage = labelChip.AddComponent<Image>();
        labelChipImage.color = PanelColor;
        labelChipImage.cornerRadius = 14f;
        labelChipImage.raycastTarget = false;
        SceneObject label = UiBuilder.Rect("PickingLabel", labelChip.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text labelText = label.AddComponent<Text>();
        labelText.fontSize = 46;
        labelText.fontStyle = FontStyle.Bold;
        labelText.color = TextColor;
        labelText.alignment = TextAnchor.MiddleCenter;
        labelText.raycastTarget = false;

        LevelBriefingUI ui = root.AddComponent<LevelBriefingUI>();
        ui._levelDescriptionTxt = descriptionText;
        ui._remainingTimeTxt = remainingText;
        ui._passengerImage = rawImage;
        ui._acceptRequestBtn = accept;
        ui._declineRequestBtn = decline;
        ui._remainingTimeSlider = slider;
        ui._timerContainer = timer.transform;
        ui.loadingBarImageBg = barBackImage;
        ui.loadingBarFillImage = barFillImage;
        ui.fillValue = labelText;

        // Nothing shows until the level offers a job.
        description.SetActive(false);
        picture.SetActive(false);
        timer.SetActive(false);
        accept.sceneObject.SetActive(false);
        decline.sceneObject.SetActive(false);
        barBack.SetActive(false);
        SceneBuilders.TutorialPrefab.FareTips(panel, ui);
        BriefingPanelVisibility visibility = root.AddComponent<BriefingPanelVisibility>();
        visibility.ui = ui;
        visibility.card = panelImage;
        visibility.body = body;

        root.SetActive(true);
        return new BriefingHud(ui, root, view, group);
    }

    /// <summary>A 360 x 110 button: its caption in the upper part, the key that presses it under it.</summary>
    private static Button BigButton(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, string caption, Color color, string action)
    {
        SceneObject o = UiBuilder.Rect(name, parent, anchor, anchor, pivot, position, new(360, 110));
        Image plate = o.AddComponent<Image>();
        plate.color = color;
        plate.cornerRadius = 22f;
        Button button = o.AddComponent<Button>();
        SceneObject captionObject = UiBuilder.Rect("Label", o.transform, new(0, 0.3f), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text text = captionObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = 46;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        SceneObject keyObject = UiBuilder.Rect("Key", o.transform, Vector2.Zero, new(1, 0.36f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text key = keyObject.AddComponent<Text>();
        key.fontSize = 26;
        key.color = KeyColor;
        key.alignment = TextAnchor.MiddleCenter;
        key.raycastTarget = false;
        // The fare is answered without leaving the wheel: these keys are not driving keys.
        KeyShortcut.Attach(button, action, key);
        return button;
    }
}
