/*
 * Builds the objects of the pause layer in code and hands them back wired together in one
 * PauseLayer record. Build creates the canvas and the PauseDialouge controller first, because the
 * panel helpers bind their buttons to that controller. Each helper returns its panel with the
 * button to select first, and Build pairs the two into a Layer. The box fields hold the layout as
 * fractions of the parent they are applied to, so cards and their contents scale together. The
 * dialogs and the countdown start hidden, and nothing here shows them.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>The pause layer as built: its controller, and each dialog with the button it opens on.</summary>
public sealed record PauseLayer(PauseDialouge pause, InLevelDialogs.Layer pauseDialog, InLevelDialogs.Layer help,
    InLevelDialogs.Layer settings, StartCountdown countdown, AppPaused appPaused);

/// <summary>
/// The level's pause layer on its own canvas above the HUD: the pause dialog (resume, restart, main
/// menu, settings), the one-time help with the controls, the 3-2-1 start, the settings screen and,
/// on a canvas above even the loading screen, the "Game paused" label of a window in the background.
/// </summary>
public static class PauseDialogPrefab
{
    public const int SortingOrder = 80;
    /// <summary>
    /// 200 beats the 80 of the pause canvas, so the label stays visible over an open dialog, while
    /// the toasts at 2000 still cover it.
    /// </summary>
    public const int AppPausedSortingOrder = 200;

    /// <summary>
    /// The with expression copies the palette colour and changes only the copy's alpha, so Navy
    /// itself stays as it is. At 0.62, about 38% of the level shows through.
    /// </summary>
    private static readonly Color Dim = UiPalette.Navy with { a = 0.62f };

    // The pause card, centred; its title, button column and footer from the top down.
    private static readonly UiBox PauseCard = new(0.36f, 0.16f, 0.64f, 0.84f);
    /// <summary>
    /// These bands are fractions of the card's height and must not overlap. The buttons end at 0.76
    /// and the title starts at 0.8, which leaves 0.04 free; the footer ends at 0.1, which leaves
    /// 0.03 below the buttons.
    /// </summary>
    private static readonly UiBox PauseTitle = UiBox.Whole.Band(0.8f, 0.95f).Inset(0.08f, 0f);
    private static readonly UiBox PauseButtons = UiBox.Whole.Band(0.13f, 0.76f).Inset(0.1f, 0f);
    private static readonly UiBox PauseFooter = UiBox.Whole.Band(0.03f, 0.1f).Inset(0.06f, 0f);

    // The help card: title and line, three sections side by side, the gamepad line, the button.
    private static readonly UiBox HelpCard = new(0.1f, 0.08f, 0.9f, 0.92f);
    /// <summary>
    /// Title and intro share the edge at 0.86, so moving one means moving the other. The title must
    /// also stay below 0.975, where HelpPanel puts the livery strip.
    /// </summary>
    private static readonly UiBox HelpTitle = UiBox.Whole.Band(0.86f, 0.97f).Inset(0.04f, 0f);
    private static readonly UiBox HelpIntro = UiBox.Whole.Band(0.76f, 0.86f).Inset(0.04f, 0f);
    private static readonly UiBox HelpSections = UiBox.Whole.Band(0.36f, 0.73f).Inset(0.03f, 0f);
    private static readonly UiBox HelpGamepad = UiBox.Whole.Band(0.26f, 0.33f).Inset(0.04f, 0f);
    private static readonly UiBox HelpButton = UiBox.Whole.Band(0.07f, 0.19f).Inset(0.36f, 0f);

    private static readonly UiBox Countdown = new(0.3f, 0.38f, 0.7f, 0.72f);

    /// <summary>
    /// Each call creates a fresh set of objects and caches nothing, so a second call would add a
    /// second pause layer and a second app-paused canvas.
    /// </summary>
    public static PauseLayer Build()
    {
        SceneObject canvas = UiBuilder.Canvas("PauseCanvas", SortingOrder);
        canvas.AddComponent<CanvasScaler>();
        // The holder is created inactive and is switched on only after every panel reference below
        // has been set, so the controller does not start running with null fields. It is a
        // separate object from the canvas and the panels, so hiding a dialog does not switch the
        // controller off.
        var holder = new SceneObject("PauseDialouge", active: false);
        PauseDialouge pause = holder.AddComponent<PauseDialouge>();

        (SceneObject pausePanel, Button resume) = PausePanel(canvas, pause);
        (SceneObject helpPanel, Button ok) = HelpPanel(canvas, pause);
        StartCountdown countdown = CountdownObject(canvas);
        SettingsPanel settings = SettingsPrefab.Build(canvas);
        AppPaused appPaused = AppPausedLabel();

        pause.PauseDialogue = pausePanel;
        pause.GuidanceDialog = helpPanel;
        // This is the very object that carries the StartCountdown component, so activating it
        // shows the figure and enables the component together.
        pause.Start_3_2_1_Object = countdown.sceneObject;
        pause.settings = settings;
        holder.SetActive(true);

        return new PauseLayer(pause,
            new InLevelDialogs.Layer { panel = pausePanel, firstSelected = resume },
            new InLevelDialogs.Layer { panel = helpPanel, firstSelected = ok },
            new InLevelDialogs.Layer { panel = settings.panel, firstSelected = settings.firstSelected },
            countdown, appPaused);
    }

    /// <summary>
    /// Expects a controller that already exists, since its actions are bound to the buttons and its
    /// backdrop is set here. The resume button is returned so that Build can make it the first
    /// selection.
    /// </summary>
    private static (SceneObject panel, Button resume) PausePanel(SceneObject canvas, PauseDialouge pause)
    {
        // The dim backdrop takes every click, so nothing of the level can be pressed behind it; it
        // stays while the settings opened from here stand in for the dialog.
        SceneObject backdrop = UiBuilder.Panel("PauseBackdrop", canvas, UiBox.Whole.min, UiBox.Whole.max, Dim, active: false);
        // The backdrop is a sibling of the dialog, not its parent, so the controller can hide the
        // dialog and leave the dimming up. It is created first so that it lies behind the card.
        pause.backdrop = backdrop;
        SceneObject panel = UiBuilder.Child("PauseDialog", canvas, false);
        UiBuilder.Stretch(panel);
        SceneObject card = UiBuilder.RoundedPanel("Card", panel, PauseCard.min, PauseCard.max, UiPalette.Panel, radius: 28f);
        UiBuilder.Livery("Livery", card, new(0.06f, 0.965f), new(0.94f, 0.985f), widthOverHeight: 40f);
        Text title = UiBuilder.Label("Title", card, "PAUSED", UiType.Title, PauseTitle.min, PauseTitle.max);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;

        // The four buttons take rows 0 to 3 of the same column. A fifth button needs the count
        // changed from 4 to 5 in every Row call, or the rows will no longer line up.
        Button resume = UiBuilder.StyledButton("Resume", card, "RESUME", PauseButtons.Row(0, 4, 0.12f).min, PauseButtons.Row(0, 4, 0.12f).max,
            UiPalette.Yellow, UiPalette.Ink, out Text resumeText, UiType.Body);
        Button restart = Plain(card, "Restart", "RESTART", PauseButtons.Row(1, 4, 0.12f));
        Button menu = Plain(card, "MainMenu", "MAIN MENU", PauseButtons.Row(2, 4, 0.12f));
        Button settings = Plain(card, "Settings", "SETTINGS", PauseButtons.Row(3, 4, 0.12f));
        resume.onClick.AddConfiguredListener(pause.resumeButtonAction);
        restart.onClick.AddConfiguredListener(pause.restartButtonAction);
        menu.onClick.AddConfiguredListener(pause.mainmeuButtonAction);
        settings.onClick.AddConfiguredListener(pause.settingsButtonAction);
        // Enter presses it when nothing is selected; Esc, P and the gamepad's B and Start resume too
        // (the dialog reads those itself, so the settings screen can take Esc while it is open).
        KeyShortcut.Attach(resume, GameActions.Confirm);
        // The caption is not passed to the Confirm shortcut above. The hint names the Pause action
        // instead, the key that opened the dialog and also closes it.
        resume.sceneObject.AddComponent<KeyHint>().Show(resumeText, GameActions.Pause);

        Text footer = UiBuilder.Label("Footer", card, "↑ ↓  choose     Enter  press", UiType.Small, PauseFooter.min, PauseFooter.max);
        footer.color = UiPalette.TextMuted;
        return (panel, resume);
    }

    /// <summary>
    /// Unlike the pause dialog, this panel is its own dimmed backdrop, so hiding it removes the
    /// card and the dimming in one step.
    /// </summary>
    private static (SceneObject panel, Button ok) HelpPanel(SceneObject canvas, PauseDialouge pause)
    {
        SceneObject panel = UiBuilder.Panel("GuidanceDialog", canvas, UiBox.Whole.min, UiBox.Whole.max, Dim, active: false);
        SceneObject card = UiBuilder.RoundedPanel("Card", panel, HelpCard.min, HelpCard.max, UiPalette.Panel, radius: 32f);
        UiBuilder.Livery("Livery", card, new(0.04f, 0.975f), new(0.96f, 0.99f), widthOverHeight: 100f);
        Text title = UiBuilder.Label("Title", card, "WELCOME TO SKYCAB", UiType.Title, HelpTitle.min, HelpTitle.max);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        Text intro = UiBuilder.Label("Intro", card,
            "Take the fares the city offers, follow the arrow and stop in the yellow ring to pick up and drop off.\nMind the clock and the fuel: the pumps are marked on the streets.",
            UiType.Caption, HelpIntro.min, HelpIntro.max);
        intro.color = UiPalette.TextLight;

        // The guide sits on the inactive panel, so its sections and gamepad label are in place
        // before the panel is first shown.
        ControlsGuide guide = panel.AddComponent<ControlsGuide>();
        guide.sections =
        [
            Section(card, 0, "ON THE ROAD", ControlsGuide.Road),
            Section(card, 1, "IN THE AIR", ControlsGuide.Air),
            Section(card, 2, "FARES AND GAME", ControlsGuide.Fares),
        ];
        guide.gamepad = UiBuilder.Label("Gamepad", card, "", UiType.Small, HelpGamepad.min, HelpGamepad.max);
        guide.gamepad.color = UiPalette.TextMuted;

        Button ok = UiBuilder.StyledButton("HelpOk", card, "LET'S GO", HelpButton.min, HelpButton.max, UiPalette.Yellow, UiPalette.Ink, out Text okText, UiType.Body);
        // The lambda captures the panel because the handler takes the dialog it acts on as an
        // argument.
        ok.onClick.AddConfiguredListener(() => pause.HelpButtonAction(panel));
        KeyShortcut.Attach(ok, GameActions.Confirm, okText);
        return (panel, ok);
    }

    /// <summary>
    /// Builds one of three equal columns. Both labels start empty and go to the guide along with
    /// the lines they belong to, keys on the left and their meanings on the right.
    /// </summary>
    private static ControlsGuide.Section Section(SceneObject card, int column, string heading, ControlsGuide.Line[] lines)
    {
        UiBox area = HelpSections.Column(column, 3, 0.04f);
        SceneObject block = UiBuilder.RoundedPanel(heading.Replace(' ', '_'), card, area.min, area.max, UiPalette.Card, radius: 20f);
        block.GetComponent<Image>()!.raycastTarget = false;
        Text head = UiBuilder.Label("Heading", block, heading, UiType.Caption, new(0.06f, 0.82f), new(0.94f, 0.96f), TextAnchor.MiddleLeft);
        head.color = UiPalette.Yellow;
        head.fontStyle = FontStyle.Bold;
        // Keys are right-aligned up to 0.4 and the meanings left-aligned from 0.45, so each pair
        // meets across a narrow gutter of 0.05 of the block's width.
        Text keys = UiBuilder.Label("Keys", block, "", UiType.Caption, new(0.04f, 0.04f), new(0.4f, 0.79f), TextAnchor.UpperRight);
        keys.color = UiPalette.Yellow;
        keys.fontStyle = FontStyle.Bold;
        keys.lineSpacing = 1.35f;
        Text does = UiBuilder.Label("Does", block, "", UiType.Caption, new(0.45f, 0.04f), new(0.97f, 0.79f), TextAnchor.UpperLeft);
        does.color = UiPalette.TextLight;
        does.lineSpacing = 1.35f;
        // Keys and meanings are two separate texts that match only line by line. A wrapped line in
        // either would push the rest out of step, so wrapping is off in both, and their font size
        // and line spacing must stay equal.
        does.wrap = false;
        keys.wrap = false;
        return new ControlsGuide.Section { lines = lines, keys = keys, does = does };
    }

    /// <summary>
    /// Only the outer area is inactive; the label inside it stays active and appears with it. The
    /// "3" is just the initial text.
    /// </summary>
    private static StartCountdown CountdownObject(SceneObject canvas)
    {
        SceneObject area = UiBuilder.Child("Start_3_2_1", canvas, false);
        UiBuilder.Stretch(area, Countdown);
        Text label = UiBuilder.Label("Figure", area, "3", 260, UiBox.Whole.min, UiBox.Whole.max);
        label.fontStyle = FontStyle.Bold;
        StartCountdown countdown = area.AddComponent<StartCountdown>();
        countdown.label = label;
        countdown.figureColor = UiPalette.TextLight;
        countdown.goColor = UiPalette.Yellow;
        return countdown;
    }

    private static AppPaused AppPausedLabel()
    {
        SceneObject canvas = UiBuilder.Canvas("AppPausedCanvas", AppPausedSortingOrder);
        canvas.AddComponent<CanvasScaler>();
        // 100 units in from the top-left corner, as the phone drew it, but large enough to read.
        SceneObject chip = UiBuilder.Rect("GamePaused", canvas.transform, new(0, 1), new(0, 1), new(0, 1), new(100, -100), new(380, 84));
        chip.AddComponent<Image>().color = UiPalette.Navy with { a = 0.9f };
        chip.GetComponent<Image>()!.cornerRadius = 16f;
        // The chip lies above the pause canvas, so it must let the pointer through to whatever is
        // under it.
        chip.GetComponent<Image>()!.raycastTarget = false;
        Text text = UiBuilder.Label("Text", chip, AppPaused.LabelText, UiType.Heading, UiBox.Whole.min, UiBox.Whole.max);
        text.color = UiPalette.Yellow;
        text.fontStyle = FontStyle.Bold;
        chip.SetActive(false);
        // The component goes on the canvas, which stays active, and not on the hidden chip, where
        // it would be disabled along with the label it controls.
        AppPaused paused = canvas.AddComponent<AppPaused>();
        paused.label = chip;
        return paused;
    }

    /// <summary>
    /// The caption's Text is discarded because these buttons carry no key hint; resume is built
    /// directly since it needs its own.
    /// </summary>
    private static Button Plain(SceneObject card, string name, string caption, UiBox box) =>
        UiBuilder.StyledButton(name, card, caption, box.min, box.max, UiPalette.Card, UiPalette.TextLight, out _, UiType.Body);
}
