/*
 * Builds the main menu's two modal dialogs, its loading cover and its placeholder panels, all of
 * them hidden, so the caller decides when each one shows. The exit and lock dialogs follow one
 * path: MenuWidgets.Dialog makes a full-screen sheet with a card, labels and buttons go on the
 * card, listeners and key shortcuts are attached, and MenuWidgets.Modal ties the sheet to the
 * given layer. The loading cover and the placeholder panels take no ModalLayer. The methods keep
 * no state between calls; they share only the fixed boxes of the small card.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>The main menu's dialogs and overlays: exit, locked level, loading, and the panels still to come.</summary>
public static class MenuDialogsPrefab
{
    /// <summary>
    /// A share of the canvas: 0.4 by 0.44 of 1920 x 1080 gives a card of 768 x 475.2 units.
    /// </summary>
    private static readonly UiBox SmallCard = new(0.3f, 0.28f, 0.7f, 0.72f);
    /// <summary>
    /// This box and the next two are shares of the card, with y rising from its bottom edge. The
    /// title ends at 0.86 to stay clear of the check strip that Dialog draws from 0.9 to 0.93.
    /// </summary>
    private static readonly UiBox CardTitle = new(0.07f, 0.66f, 0.93f, 0.86f);
    private static readonly UiBox CardText = new(0.07f, 0.34f, 0.93f, 0.64f);
    private static readonly UiBox CardButtons = new(0.07f, 0.08f, 0.93f, 0.28f);

    /// <summary>"Leave SkyCab?" with Quit (Enter) and Stay (Escape).</summary>
    public static SceneObject ExitDialog(SceneObject canvas, ModalLayer layer, Ui_Handler ui, Selectable? fallback)
    {
        SceneObject root = MenuWidgets.Dialog("ExitDialog", canvas, SmallCard, out SceneObject card);
        MenuWidgets.Label("Title", card, "LEAVE SKYCAB?", UiType.Heading, CardTitle, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Label("Text", card, "Your cash, coins and levels are saved.", UiType.Body, CardText, UiPalette.TextLight, TextAnchor.MiddleCenter);
        Button yes = UiBuilder.StyledButton("QuitYes", card, "QUIT", CardButtons.Column(0, 2, 0.06f).min, CardButtons.Column(0, 2, 0.06f).max, UiPalette.Stop, UiPalette.TextLight, out Text yesText, UiType.Caption);
        Button no = MenuWidgets.Secondary("QuitNo", card, "STAY", CardButtons.Column(1, 2, 0.06f), out Text noText);
        yes.onClick.AddConfiguredListener(ui.ApplicationQuit);
        no.onClick.AddConfiguredListener(ui.CloseExitDialog);
        KeyShortcut.Attach(yes, GameActions.Confirm, yesText);
        KeyShortcut.Attach(no, GameActions.Back, noText);
        // Selection starts on Quit, in line with the Confirm shortcut on the same button.
        MenuWidgets.Modal(root, layer, yes, fallback);
        return root;
    }

    /// <summary>The dialog a locked level's button or Play brings up.</summary>
    public static SceneObject LockDialog(SceneObject canvas, ModalLayer layer, SelectLevel select, Selectable? fallback)
    {
        SceneObject root = MenuWidgets.Dialog("LockDialog", canvas, SmallCard, out SceneObject card);
        // The padlock takes the height from 0.7 to 0.86, so the title and text below use lower
        // boxes of their own instead of CardTitle and CardText.
        MenuWidgets.Icon("Lock", card, MenuArt.Padlock, new UiBox(0.44f, 0.7f, 0.56f, 0.86f), UiPalette.Yellow);
        MenuWidgets.Label("Title", card, "LEVEL LOCKED", UiType.Heading, new UiBox(0.07f, 0.55f, 0.93f, 0.7f), UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Label("Text", card, "Win the level before it to open this one,\nor watch a video to unlock the next level.", UiType.Body, new UiBox(0.07f, 0.3f, 0.93f, 0.54f), UiPalette.TextLight, TextAnchor.MiddleCenter);
        Button ok = MenuWidgets.Primary("LockedOk", card, "OK", CardButtons.Inset(0.2f, 0f), out Text okText, UiType.Caption);
        ok.onClick.AddConfiguredListener(select.LockedOkButton);
        KeyShortcut.Attach(ok, GameActions.Confirm, okText);
        // With a single button, Back must lead to the same handler as Confirm.
        KeyShortcut.Attach(ok, GameActions.Back);
        MenuWidgets.Modal(root, layer, ok, fallback);
        return root;
    }

    /// <summary>Covers the screen while a level loads.</summary>
    public static SceneObject Loading(SceneObject canvas)
    {
        SceneObject root = UiBuilder.Panel("Loading", canvas, UiBox.Whole.min, UiBox.Whole.max, UiPalette.Navy.WithAlpha(0.96f), active: false);
        MenuWidgets.Label("Text", root, "Loading…", UiType.Title, new UiBox(0.1f, 0.45f, 0.9f, 0.58f), UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        // The ratio repeats the strip's corners: 576 units wide over 21.6 high, about 26.7. Change
        // both together or the checks lose their shape.
        UiBuilder.Livery("Livery", root, new(0.35f, 0.42f), new(0.65f, 0.44f), widthOverHeight: 1920f * 0.3f / (1080f * 0.02f));
        return root;
    }

    public readonly record struct Placeholder(SceneObject panel, SceneObject card, Button back, Text line);

    /// <summary>
    /// A panel whose screen is still to be built: its title, a line saying what it will hold, and Back.
    /// </summary>
    public static Placeholder ComingPanel(SceneObject parent, string name, string title, string line, Action onBack)
    {
        SceneObject panel = MenuWidgets.Area(name, parent, UiBox.Whole, active: false);
        UiBox cardBox = new(0.2f, 0.14f, 0.8f, 0.84f);
        SceneObject card = MenuWidgets.Card("Card", panel, cardBox, UiPalette.Panel);
        // Title expects the card's own width over height, not the screen's: 16/9 x 0.6 / 0.7,
        // about 1.52.
        MenuWidgets.Title(card, title, new UiBox(0.07f, 0.76f, 0.93f, 0.92f), MenuWidgets.ScreenAspect * cardBox.width / cardBox.height);
        Text text = MenuWidgets.Label("Line", card, line, UiType.Body, new UiBox(0.07f, 0.3f, 0.93f, 0.7f), UiPalette.TextLight, TextAnchor.MiddleCenter);
        Button back = MenuWidgets.Back(card, new UiBox(0.35f, 0.07f, 0.65f, 0.2f), onBack);
        return new Placeholder(panel, card, back, text);
    }
}
