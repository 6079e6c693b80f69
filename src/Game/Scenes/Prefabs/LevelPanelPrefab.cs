/*
 * Builds the level-choice panel as a tree of UI objects and wires it to one SelectLevel component,
 * which holds the references the panel needs at run time. Build creates the panel and that
 * component first, then passes the component to LevelButton for each grid cell and to DetailsCard
 * for the right-hand card. Those helpers attach click listeners that call back into SelectLevel,
 * so it must exist before they run. The caller gets the component as the return value and the PLAY
 * button through the out parameter.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The level panel: a grid of level buttons with their locks and video offers on the left, the
/// chosen level's card with its objective and PLAY on the right.
/// </summary>
public static class LevelPanelPrefab
{
    /// <summary>Level buttons built; the region's own count decides how many show.</summary>
    public const int Buttons = 14;
    /// <summary>
    /// Columns times Rows gives 15 cells, which must stay at least Buttons (14), or the last
    /// buttons get a row index outside the grid.
    /// </summary>
    private const int Columns = 5;
    private const int Rows = 3;

    /// <summary>
    /// Boxes are fractions of the parent, given as left, bottom, right, top. Grid ends at 0.6 and
    /// Details starts at 0.64, which leaves a gutter between them.
    /// </summary>
    private static readonly UiBox TitleBox = new(0.05f, 0.76f, 0.78f, 0.86f);
    private static readonly UiBox BackBox = new(0.8f, 0.77f, 0.95f, 0.85f);
    private static readonly UiBox Grid = new(0.05f, 0.08f, 0.6f, 0.72f);
    private static readonly UiBox Details = new(0.64f, 0.08f, 0.95f, 0.72f);

    /// <summary>How far the chosen level's frame reaches past its button (canvas units, each side).</summary>
    private const float FrameReach = 10f;

    public static SelectLevel Build(SceneObject parent, Ui_Handler ui, StoredProgress progress, out Button play)
    {
        // The panel is still inactive when Build returns, so the SelectLevel fields set here are
        // filled before it is first shown.
        SceneObject panel = MenuWidgets.Area("LevelPanel", parent, UiBox.Whole, active: false);
        Text title = MenuWidgets.Title(panel, "", TitleBox);
        MenuWidgets.Back(panel, BackBox, ui.ShowModeSelection);

        SelectLevel select = panel.AddComponent<SelectLevel>();
        select.progress = progress;
        select.regionTitle = title;
        select.regionTitles = ModePanelPrefab.RegionTitles();
        AudioSource click = panel.AddComponent<AudioSource>();
        click.playOnAwake = false;
        select.buttonClickAudioSource = click;

        // The frame sits in a layer of its own behind the grid, so the grid's children stay the levels alone.
        SceneObject frames = MenuWidgets.Area("ChosenFrame", panel, Grid);
        // The corner radius grows by half the reach, so the larger frame keeps a rounding close to
        // that of the buttons it surrounds.
        SceneObject frame = UiBuilder.RoundedPanel("Frame", frames, UiBox.Whole.min, UiBox.Whole.max, UiPalette.Yellow, radius: MenuWidgets.CardRadius + FrameReach / 2f);
        // The frame is decoration and must not take pointer hits.
        frame.GetComponent<Image>()!.raycastTarget = false;
        ((RectTransform)frame.transform).sizeDelta = new(FrameReach * 2f, FrameReach * 2f);
        select.selectedLeveloverlayImage = frame;

        SceneObject grid = MenuWidgets.Area("Grid", panel, Grid);
        for (int i = 0; i < Buttons; i++)
        {
            // Cells fill row by row: i = 7 gives row 1, column 2 and becomes level 8, while i = 13
            // gives row 2, column 3 and leaves the final cell empty.
            UiBox box = UiBox.Whole.Row(i / Columns, Rows, 0.08f).Column(i % Columns, Columns, 0.06f);
            LevelButton(grid, i + 1, box, select);
        }

        DetailsCard(panel, select, out play);
        return select;
    }

    /// <summary>
    /// Takes a level number that starts at 1, not the loop index, and that number is what a click
    /// reports.
    /// </summary>
    private static void LevelButton(SceneObject grid, int level, UiBox box, SelectLevel select)
    {
        string number = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Button button = UiBuilder.StyledButton("Level" + number, grid, "", box.min, box.max, UiPalette.Card, UiPalette.TextLight, out Text numberText, UiType.Title);
        button.GetComponent<Image>()!.cornerRadius = MenuWidgets.CardRadius;
        numberText.text = number;
        // The number keeps to the upper part because the lock and the UNLOCK button share the
        // space below it.
        UiBuilder.Stretch(numberText.sceneObject, new UiBox(0f, 0.38f, 1f, 0.95f));
        SceneObject b = button.sceneObject;
        Image lockIcon = MenuWidgets.Icon("Lock", b, MenuArt.Padlock, new UiBox(0.34f, 0.12f, 0.66f, 0.42f), UiPalette.TextMuted);

        Button skip = UiBuilder.StyledButton("SkipLevel", b, "UNLOCK", new(0.08f, 0.06f), new(0.92f, 0.36f), UiPalette.Yellow, UiPalette.Ink, out Text skipText, UiType.Small);
        // The text starts at 0.3, exactly where the play mark ends, so the two don't overlap.
        UiBuilder.Stretch(skipText.sceneObject, new UiBox(0.3f, 0f, 1f, 1f));
        skipText.alignment = TextAnchor.MiddleLeft;
        MenuWidgets.Icon("PlayMark", skip.sceneObject, MenuArt.PlayMark, new UiBox(0.06f, 0.15f, 0.3f, 0.85f), UiPalette.Ink);
        skip.sceneObject.SetActive(false);

        // Built inactive so that the level's fields are in place when it first wakes.
        b.SetActive(false);
        LevelUi ui = b.AddComponent<LevelUi>();
        ui.button = button;
        ui.numberText = numberText;
        ui.lockImage = lockIcon;
        ui.SkipLevelBtn = skip;
        // The button was built with these open colours; the locked pair is handed over so LevelUi
        // has both looks.
        ui.openPlate = UiPalette.Card;
        ui.lockedPlate = UiPalette.CardDim;
        ui.openNumber = UiPalette.TextLight;
        ui.lockedNumber = UiPalette.Locked;
        button.onClick.AddConfiguredListener(() => select.SelectGameLevel(level));
        // The skip listener passes the LevelUi itself rather than the number, so it can only be
        // attached once that component exists.
        skip.onClick.AddConfiguredListener(() => select.SkipLevel(ui));
        b.SetActive(true);
    }

    private static void DetailsCard(SceneObject panel, SelectLevel select, out Button play)
    {
        SceneObject card = MenuWidgets.Card("LevelCard", panel, Details, UiPalette.Panel);
        // The bands below are fractions of this inset area, not of the whole card.
        UiBox inner = UiBox.Whole.Inset(0.08f, 0.05f);
        select.levelTitle = MenuWidgets.Label("Level", card, "LEVEL 1", UiType.Title, inner.Band(0.84f, 1f), UiPalette.TextLight, bold: true);
        // The note takes the right 0.36 of the title's strip, so a long level title would run into
        // it.
        SceneObject locked = UiBuilder.RoundedPanel("LockedNote", card, inner.Band(0.86f, 0.98f).Right(0.36f).min, inner.Band(0.86f, 0.98f).Right(0.36f).max, UiPalette.Stop, radius: 14f);
        locked.GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Label("Text", locked, "LOCKED", UiType.Small, UiBox.Whole, UiPalette.TextLight, TextAnchor.MiddleCenter, bold: true);
        select.lockedNote = locked;
        MenuWidgets.Label("ObjectiveHeading", card, "OBJECTIVE", UiType.Caption, inner.Band(0.72f, 0.82f), UiPalette.Yellow, bold: true);
        Text objective = MenuWidgets.Label("Objective", card, "", UiType.Body, inner.Band(0.42f, 0.72f), UiPalette.TextLight, TextAnchor.UpperLeft);
        select.objectiveText = objective;

        SceneObject offer = MenuWidgets.Area("RewardedLevel", card, inner.Band(0.24f, 0.4f));
        MenuWidgets.Icon("PlayMark", offer, MenuArt.PlayMark, new UiBox(0f, 0.2f, 0.1f, 0.8f), UiPalette.Yellow);
        MenuWidgets.Label("Text", offer, "Can't wait? Press UNLOCK on the next level and watch a short video.", UiType.Small, new UiBox(0.13f, 0f, 1f, 1f), UiPalette.TextMuted);
        select.rewardedLevel = offer;

        play = MenuWidgets.Primary("PlayLevel", card, "PLAY", inner.Band(0f, 0.2f), out Text playText);
        play.onClick.AddConfiguredListener(select.PlayButtonAction);
        // Ties the Confirm action to PLAY, and needs the button's label as well as the button.
        KeyShortcut.Attach(play, GameActions.Confirm, playText);
        select.playButton = play;
    }
}
