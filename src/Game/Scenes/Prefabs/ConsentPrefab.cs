/*
 * Builds the main menu's start-up cover: a canvas holding one panel with a backdrop, the yes/no
 * data question and a loading overlay. The canvas, the panel, the question and the overlay all
 * start inactive, and the UserConsentManager on the canvas root is given references to them. YES
 * and NO, clicked or pressed by key, end in the manager's OnClickYes and OnClickNo. The root is
 * switched on last, and the manager is returned so the menu can hold on to it.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The start-up cover of the main menu: the advert question (first start only) and the loading
/// overlay shown while the advert service starts, over a backdrop that hides the menu meanwhile.
/// </summary>
public static class ConsentPrefab
{
    /// <summary>The test device registered when the consent component is told to (off in normal play).</summary>
    public const string TestDeviceId = "SKYCAB-DESKTOP-TEST";

    private static readonly UiBox QuestionCard = new(0.27f, 0.2f, 0.73f, 0.8f);

    public static UserConsentManager Build(int sortingOrder)
    {
        // Created inactive so that the manager added further down does not wake before its
        // references are set.
        SceneObject root = UiBuilder.Canvas("UserConsent", sortingOrder, active: false);
        root.AddComponent<CanvasScaler>();
        SceneObject panelUI = MenuWidgets.Area("ConsentPanel", root, UiBox.Whole, active: false);

        SceneObject background = UiBuilder.Panel("Background", panelUI, UiBox.Whole.min, UiBox.Whole.max, UiPalette.Navy);
        MenuBackdropPrefab.Fill(background);
        Text hero = MenuWidgets.Label("Hero", background, "SkyCab", UiType.Hero, new UiBox(0.1f, 0.82f, 0.9f, 0.97f), UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        hero.wrap = false;

        SceneObject terms = MenuWidgets.Area("TermsPanel", panelUI, UiBox.Whole, active: false);
        SceneObject card = MenuWidgets.Card("Card", terms, QuestionCard, UiPalette.Panel);
        // The ratio is the strip's real shape on a 1920 by 1080 screen: screen size times the
        // card's share (0.46 by 0.6) times the strip's share of the card (0.88 by 0.025), about
        // 777 by 16 or 48 to 1. Resizing QuestionCard means changing the 0.46 and 0.6 here too.
        UiBuilder.Livery("Livery", card, new(0.06f, 0.9f), new(0.94f, 0.925f), widthOverHeight: 1920f * 0.46f * 0.88f / (1080f * 0.6f * 0.025f));
        MenuWidgets.Label("Title", card, "BEFORE YOU FLY", UiType.Heading, new UiBox(0.07f, 0.74f, 0.93f, 0.87f), UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Label("Question", card,
            "SkyCab is free to play and shows adverts now and then.\n\nMay we use your data to show adverts that suit you? You can play either way, and you will not be asked again.",
            UiType.Body, new UiBox(0.08f, 0.28f, 0.92f, 0.72f), UiPalette.TextLight, TextAnchor.MiddleCenter);
        UiBox buttons = new(0.08f, 0.07f, 0.92f, 0.22f);
        Button yes = MenuWidgets.Primary("Yes", card, "YES", buttons.Column(0, 2, 0.06f), out Text yesText, UiType.Caption);
        Button no = MenuWidgets.Secondary("No", card, "NO", buttons.Column(1, 2, 0.06f), out Text noText);
        KeyShortcut.Attach(yes, GameActions.Confirm, yesText);
        KeyShortcut.Attach(no, GameActions.Back, noText);

        SceneObject loading = MenuWidgets.Area("Loading", panelUI, UiBox.Whole, active: false);
        UiBuilder.Icon("Cab", loading, MenuArt.Cab, new(0.42f, 0.56f), new(0.58f, 0.72f));
        MenuWidgets.Label("Text", loading, "Starting the engines…", UiType.Heading, new UiBox(0.1f, 0.42f, 0.9f, 0.56f), UiPalette.TextLight, TextAnchor.MiddleCenter);
        // This strip's parent fills the screen, so only its own share counts: 576 by 21.6, about
        // 26.7 to 1.
        UiBuilder.Livery("Livery", loading, new(0.35f, 0.39f), new(0.65f, 0.41f), widthOverHeight: 1920f * 0.3f / (1080f * 0.02f));

        UserConsentManager consent = root.AddComponent<UserConsentManager>();
        consent.panelUI = panelUI;
        consent.TermsPanel = terms;
        consent.loading = loading;
        consent.Background = background;
        consent.usetestDevice = false;
        consent.testDeviceId = TestDeviceId;
        yes.onClick.AddConfiguredListener(consent.OnClickYes);
        no.onClick.AddConfiguredListener(consent.OnClickNo);
        // The question's own first selection, so Enter answers it at once.
        terms.AddComponent<SelectOnOpen>().target = yes;
        // Only the root is switched on; the panel inside stays hidden until something activates
        // it.
        root.SetActive(true);
        return consent;
    }
}
