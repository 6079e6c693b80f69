using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The first-time tutorial's two screens: the main menu's walk (a veil with a lit window, corner
/// marks and a hint card over its own canvas, between the menu and its dialogs) and the fare tips
/// laid over the briefing card of a level.
/// </summary>
public static class TutorialPrefab
{
    /// <summary>
    /// One step of the menu walk: its name, its hint, the real button it points at (null when that
    /// panel was not built) and its own delay in seconds.
    /// </summary>
    public readonly record struct Step(string name, string hint, Button? target, float delay = 0f);

    /// <summary>
    /// The delay of a step that follows a tap: with the walk's own half second it shows just as
    /// the tap guard lets go, so the light never stands while a tap on it would be ignored.
    /// </summary>
    public const float AfterTapDelay = MainMenuFTUE.TapGuardSeconds - MainMenuFTUE.StepWaitSeconds;

    /// <summary>How dark the menu goes round the lit button.</summary>
    private const float VeilAlpha = 0.8f;
    /// <summary>The hint card, canvas units.</summary>
    private static readonly Vector2 HintSize = new(760f, 190f);
    /// <summary>A corner mark's arm: length and thickness, canvas units.</summary>
    private const float MarkLength = 40f, MarkThickness = 7f;

    // ---- The main menu's walk ----

    public static MainMenuFTUE MainMenu(int sortingOrder, ModalLayer? layer, params Step[] steps)
    {
        SceneObject canvas = UiBuilder.Canvas("TutorialCanvas", sortingOrder);
        canvas.AddComponent<CanvasScaler>();
        SceneObject panel = MenuWidgets.Area("TutorialPanel", canvas, UiBox.Whole, active: false);
        TutorialSpotlight spotlight = panel.AddComponent<TutorialSpotlight>();
        spotlight.canvas = canvas.GetComponent<Canvas>();
        spotlight.dimBottom = Veil(panel, "VeilBottom");
        spotlight.dimTop = Veil(panel, "VeilTop");
        spotlight.dimLeft = Veil(panel, "VeilLeft");
        spotlight.dimRight = Veil(panel, "VeilRight");

        SceneObject frame = MenuWidgets.Area("Frame", panel, UiBox.Whole);
        SceneObject marks = MenuWidgets.Area("Marks", frame, UiBox.Whole);
        CornerMarks(marks);
        spotlight.frame = (RectTransform)frame.transform;

        // The highlight is clear: the real button shows through the window beneath it, caption and key included.
        SceneObject highlightObject = UiBuilder.Rect("TutorialHighlight", panel.transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(100f, 100f));
        Image highlightImage = highlightObject.AddComponent<Image>();
        highlightImage.color = Color.clear;
        highlightImage.cornerRadius = MenuWidgets.CardRadius;
        Button highlight = highlightObject.AddComponent<Button>();

        SceneObject card = UiBuilder.Rect("HintCard", panel.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, HintSize);
        Image cardImage = card.AddComponent<Image>();
        // Solid: the veiled buttons must not show through the words.
        cardImage.color = UiPalette.Panel.WithAlpha(1f);
        cardImage.cornerRadius = MenuWidgets.CardRadius;
        cardImage.raycastTarget = false;
        UiBuilder.RoundedPanel("Accent", card, new(0.03f, 0.16f), new(0.042f, 0.84f), UiPalette.Yellow, radius: 4f).GetComponent<Image>()!.raycastTarget = false;
        Text stepText = MenuWidgets.Label("Step", card, "", UiType.Small, new UiBox(0.07f, 0.68f, 0.96f, 0.9f), UiPalette.Yellow, bold: true);
        Text hint = MenuWidgets.Label("Hint", card, "", UiType.Body, new UiBox(0.07f, 0.3f, 0.96f, 0.68f), UiPalette.TextLight, bold: true);
        string keys = "Click the lit button or press " + InputActions.Caption(GameActions.Confirm) + "   ·   " + InputActions.Caption(GameActions.Back) + " goes back";
        MenuWidgets.Label("Keys", card, keys, UiType.Small, new UiBox(0.07f, 0.08f, 0.96f, 0.3f), UiPalette.TextMuted);
        spotlight.hintCard = (RectTransform)card.transform;

        MainMenuFTUE ftue = canvas.AddComponent<MainMenuFTUE>();
        ftue.tutorialPanel = panel;
        ftue.tutorialImage = highlightImage;
        ftue.tutorialText = hint;
        ftue.stepText = stepText;
        ftue.spotlight = spotlight;
        ftue.pulse = marks.transform;
        ftue.layer = layer;
        var elements = new FTUE_Element[steps.Length];
        for (int i = 0; i < steps.Length; i++)
            elements[i] = new FTUE_Element { name = steps[i].name, hint = steps[i].hint, targetBtn = steps[i].target?.transform as RectTransform, expectedDelay = steps[i].delay };
        ftue.elements = elements;
        highlight.onClick.AddConfiguredListener(ftue.OnHighlightClicked);
        return ftue;
    }

    private static RectTransform Veil(SceneObject panel, string name)
    {
        // The veil takes the clicks that miss the light, so only the lit button answers the pointer.
        SceneObject strip = UiBuilder.Panel(name, panel, Vector2.Zero, Vector2.Zero, UiPalette.Navy.WithAlpha(VeilAlpha));
        return (RectTransform)strip.transform;
    }

    /// <summary>An L of two arms in each corner of <paramref name="marks"/>.</summary>
    private static void CornerMarks(SceneObject marks)
    {
        for (int corner = 0; corner < 4; corner++)
        {
            var at = new Vector2(corner % 2, corner / 2);
            var pivot = at;
            Mark(marks, "Across", at, pivot, new Vector2(MarkLength, MarkThickness));
            Mark(marks, "Down", at, pivot, new Vector2(MarkThickness, MarkLength));
        }
    }

    private static void Mark(SceneObject marks, string name, Vector2 corner, Vector2 pivot, Vector2 size)
    {
        SceneObject arm = UiBuilder.Rect(name, marks.transform, corner, corner, pivot, Vector2.Zero, size);
        Image image = arm.AddComponent<Image>();
        image.color = UiPalette.Yellow;
        image.cornerRadius = MarkThickness / 2f;
        image.raycastTarget = false;
    }

    // ---- The fare tips of a level ----

    /// <summary>
    /// A tip card, canvas units: on the briefing card's top edge at its left, narrow enough to keep
    /// clear of the cash and mode cards in the top-right corner of a level.
    /// </summary>
    private static readonly Vector2 TipSize = new(480f, 150f);
    private const float TipGap = 12f;

    /// <summary>
    /// Builds the gameplay tutorial's tips on the briefing card <paramref name="requestPanel"/>, so
    /// they go wherever a scene puts the card; they hide themselves once the tutorial is done.
    /// </summary>
    public static FareTutorial FareTips(SceneObject requestPanel, LevelBriefingUI hud)
    {
        SceneObject root = UiBuilder.Rect("FareTutorial", requestPanel.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.SetActive(false);

        SceneObject request = TipCard(root, "RequestTip", "A PASSENGER IS CALLING", "", out Text requestText);
        SceneObject toPick = TipCard(root, "PickUpTip", "GO AND GET THEM",
            "Follow the arrow to the pick-up and slow down in the marker.", out _);
        SceneObject boarding = TipCard(root, "BoardingTip", "PASSENGER BOARDING",
            "Stay in the marker while the bar fills: the clock keeps running.", out _);
        SceneObject toDrop = TipCard(root, "DropOffTip", "TAKE THEM THERE",
            "Follow the arrow to the drop-off. " + InputActions.Caption(GameActions.Fly) + " unfolds the wings.", out _);

        FTUEManager tips = root.AddComponent<FTUEManager>();
        tips.tutorialPlaceHolders = [toPick, boarding, toDrop];
        TutorialCheck check = root.AddComponent<TutorialCheck>();
        check.showAfterTutorialOnly = false;
        FareTutorial tutorial = root.AddComponent<FareTutorial>();
        tutorial.hud = hud;
        tutorial.requestTip = request;
        tutorial.requestText = requestText;
        tutorial.tips = tips;
        tutorial.tipStages = [LevelBriefingUI.Stage.ToPick, LevelBriefingUI.Stage.Boarding, LevelBriefingUI.Stage.ToDrop];
        tutorial.check = check;
        root.SetActive(true);
        return tutorial;
    }

    private static SceneObject TipCard(SceneObject root, string name, string heading, string line, out Text lineText)
    {
        SceneObject card = UiBuilder.Rect(name, root.transform, new(0, 1), new(0, 1), Vector2.Zero, new(0f, TipGap), TipSize);
        Image image = card.AddComponent<Image>();
        image.color = UiPalette.Panel;
        image.cornerRadius = MenuWidgets.CardRadius;
        image.raycastTarget = false;
        UiBuilder.RoundedPanel("Accent", card, new(0.03f, 0.14f), new(0.045f, 0.86f), UiPalette.Yellow, radius: 4f).GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Label("Heading", card, "TUTORIAL  ·  " + heading, UiType.Small, new UiBox(0.07f, 0.68f, 0.97f, 0.9f), UiPalette.Yellow, bold: true);
        lineText = MenuWidgets.Label("Line", card, line, UiType.Caption, new UiBox(0.07f, 0.06f, 0.97f, 0.66f), UiPalette.TextLight, TextAnchor.UpperLeft, bold: true);
        lineText.wrap = true;
        card.SetActive(false);
        return card;
    }
}
