using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The briefing HUD as built: its component, its root and the picture the job cameras draw into.</summary>
public sealed record BriefingHud(LevelBriefingUI ui, SceneObject root, RenderTexture passengerView);

/// <summary>
/// Lays out the briefing panel on a canvas of 1280 x 720 units (y up): a dark panel at the bottom
/// right holding the passenger picture, a large request text beside it, the countdown and its
/// slider, and two large buttons; the "Picking" bar sits at the bottom centre, clear of the panel.
/// </summary>
public static class BriefingHudPrefab
{
    public const int PassengerViewSize = 256;

    private static readonly Color PanelColor = new(0.06f, 0.07f, 0.10f, 0.82f);
    private static readonly Color AcceptColor = new(0.16f, 0.68f, 0.30f);
    private static readonly Color DeclineColor = new(0.82f, 0.22f, 0.20f);
    private static readonly Color BarBackColor = new(0f, 0f, 0f, 0.65f);
    private static readonly Color BarFillColor = new(1f, 0.80f, 0.10f);
    private static readonly Color TimerColor = new(1f, 0.92f, 0.55f);

    /// <summary>Builds the HUD under <paramref name="parent"/> (or as a root) and returns it running.</summary>
    public static BriefingHud Build(Transform? parent = null)
    {
        SceneObject root = SceneObject.Create<RectTransform>("BriefingHUD", active: false);
        if (parent != null) root.transform.SetParent(parent, worldPositionStays: false);
        Stretch(root);
        root.AddComponent<Canvas>().sortingOrder = 10;

        // Panel: 560 x 400, 24 units in from the bottom-right corner.
        SceneObject panel = Rect("RequestPanel", root.transform, new(1, 0), new(1, 0), new(1, 0), new(-24, 24), new(560, 400));
        panel.AddComponent<Image>().color = PanelColor;

        SceneObject picture = Rect("PassengerPicture", panel.transform, new(0, 1), new(0, 1), new(0, 1), new(16, -16), new(176, 176));
        var view = new RenderTexture(PassengerViewSize, PassengerViewSize) { name = "PassengerView" };
        RawImage rawImage = picture.AddComponent<RawImage>();
        rawImage.texture = view;

        SceneObject description = Rect("RequestText", panel.transform, new(0, 1), new(1, 1), new(0, 1), new(208, -16), new(-224, 176));
        Text descriptionText = description.AddComponent<Text>();
        descriptionText.fontSize = 34;
        descriptionText.alignment = TextAnchor.MiddleLeft;
        descriptionText.wrap = true;

        SceneObject timer = Rect("Timer", panel.transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -204), new(-32, 72));
        SceneObject remaining = Rect("RemainingTime", timer.transform, new(0, 0.4f), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text remainingText = remaining.AddComponent<Text>();
        remainingText.fontSize = 48;
        remainingText.alignment = TextAnchor.MiddleCenter;
        remainingText.color = TimerColor;
        SceneObject sliderObject = Rect("RemainingTimeSlider", timer.transform, new(0, 0), new(1, 0.3f), new(0.5f, 0), Vector2.Zero, Vector2.Zero);
        sliderObject.AddComponent<Image>().color = BarBackColor;
        Slider slider = sliderObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.SetValueWithoutNotify(1f);

        Button accept = BigButton("AcceptButton", panel.transform, new(0, 0), new(0, 0), new(16, 16), "ACCEPT", AcceptColor);
        Button decline = BigButton("DeclineButton", panel.transform, new(1, 0), new(1, 0), new(-16, 16), "DECLINE", DeclineColor);

        // Loading bar: 480 x 36 at the bottom centre, its label just above.
        SceneObject barBack = Rect("PickingBar", root.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 120), new(480, 36));
        Image barBackImage = barBack.AddComponent<Image>();
        barBackImage.color = BarBackColor;
        SceneObject barFill = Rect("Fill", barBack.transform, new(0, 0), new(1, 1), new(0, 0.5f), Vector2.Zero, new(-8, -8));
        Image barFillImage = barFill.AddComponent<Image>();
        barFillImage.color = BarFillColor;
        barFillImage.filled = true;
        barFillImage.fillMethod = FillMethod.Horizontal;
        barFillImage.fillAmount = 0f;
        SceneObject label = Rect("PickingLabel", root.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 164), new(480, 48));
        Text labelText = label.AddComponent<Text>();
        labelText.fontSize = 36;
        labelText.alignment = TextAnchor.MiddleCenter;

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

        root.SetActive(true);
        return new BriefingHud(ui, root, view);
    }

    private static Button BigButton(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, string caption, Color color)
    {
        SceneObject o = Rect(name, parent, anchor, anchor, pivot, position, new(256, 96));
        o.AddComponent<Image>().color = color;
        Button button = o.AddComponent<Button>();
        SceneObject captionObject = Rect("Label", o.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text text = captionObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        return button;
    }

    private static SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name);
        o.transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)o.transform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return o;
    }

    private static void Stretch(SceneObject o)
    {
        var rect = (RectTransform)o.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
    }
}
