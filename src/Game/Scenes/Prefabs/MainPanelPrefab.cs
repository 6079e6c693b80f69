using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The main panel: the big SkyCab title and PLAY on the left, the garage, store, achievements and
/// leaderboard under it, the two timed rewards on the right, and the small links along the bottom.
/// </summary>
public static class MainPanelPrefab
{
    // Regions of the panel, under the top bar (which takes the top tenth of the screen).
    private static readonly UiBox Left = new(0.05f, 0.17f, 0.58f, 0.88f);
    private static readonly UiBox Hero = Left.Band(0.66f, 0.94f);
    private static readonly UiBox TagLine = Left.Band(0.57f, 0.66f);
    private static readonly UiBox PlayBox = Left.Band(0.31f, 0.50f).Left(0.62f);
    private static readonly UiBox Shortcuts = Left.Band(0f, 0.22f);
    private static readonly UiBox Rewards = new(0.64f, 0.3f, 0.95f, 0.86f);
    private static readonly UiBox Links = new(0.05f, 0.04f, 0.95f, 0.11f);
    /// <summary>The cab flying across the gap between the title and the reward cards.</summary>
    private static readonly UiBox CabBox = new(0.4f, 0.44f, 0.62f, 0.64f);

    /// <param name="sixHourStatus">The six-hour card's countdown or "READY".</param>
    /// <param name="calendarStatus">The calendar card's "Claim Gift" or time left.</param>
    public readonly record struct Parts(SceneObject panel, Button play, Text sixHourStatus, Text calendarStatus);

    public static Parts Build(SceneObject parent, Ui_Handler ui)
    {
        SceneObject panel = MenuWidgets.Area("MainPanel", parent, UiBox.Whole);

        Text hero = MenuWidgets.Label("Hero", panel, "SkyCab", 170, Hero, UiPalette.Yellow, bold: true);
        hero.wrap = false;
        UiBox band = new(Hero.min.X, Hero.min.Y - 0.006f, Hero.min.X + Hero.width * 0.62f, Hero.min.Y + 0.012f);
        UiBuilder.Livery("Livery", panel, band.min, band.max, widthOverHeight: 1920f * band.width / (1080f * band.height));
        MenuWidgets.Label("TagLine", panel, "The city's flying taxi. Pick up, take off, drop off.", UiType.Body, TagLine, UiPalette.TextMuted);

        UiBuilder.Icon("Cab", panel, MenuArt.Cab, CabBox.min, CabBox.max);

        Button play = MenuWidgets.Primary("Play", panel, "PLAY", PlayBox, out Text playText, 72);
        play.onClick.AddConfiguredListener(ui.ShowModeSelection);
        KeyShortcut.Attach(play, GameActions.Confirm, playText);
        UiBuilder.Stretch(playText.sceneObject, new UiBox(0.16f, 0f, 1f, 1f));
        MenuWidgets.Icon("PlayMark", play.sceneObject, MenuArt.PlayMark, new UiBox(0.05f, 0.22f, 0.19f, 0.78f), UiPalette.Ink);

        ShortcutCard(panel, "Garage", "GARAGE", "Your taxis", Shortcuts.Column(0, 4, UiSpace.Gap), ui.ShowGarage);
        ShortcutCard(panel, "Store", "STORE", "Cash & coins", Shortcuts.Column(1, 4, UiSpace.Gap), ui.GoToShop);
        ShortcutCard(panel, "Achievements", "ACHIEVEMENTS", "Your badges", Shortcuts.Column(2, 4, UiSpace.Gap), ui.OnAchievementButtonClicked);
        ShortcutCard(panel, "Leaderboard", "LEADERBOARD", "Best scores", Shortcuts.Column(3, 4, UiSpace.Gap), ui.OnLeaderBoardClicked);

        RewardCard(panel, "SixHourReward", "6-HOUR BONUS", "Free cash every six hours", Rewards.Row(0, 2, 0.06f), UiPalette.Cash, ui.ShowSixHourReward, out Text sixHourStatus);
        RewardCard(panel, "DailyCalendar", "DAILY CALENDAR", "A prize for every day you fly", Rewards.Row(1, 2, 0.06f), UiPalette.Yellow, ui.ShowDailyCalendar, out Text calendarStatus);

        Link(panel, "RateUs", "RATE US", Links.Left(0.5f).Column(0, 3, 0.04f), ui.RateUs);
        Link(panel, "PrivacyPolicy", "PRIVACY POLICY", Links.Left(0.5f).Column(1, 3, 0.04f), ui.OpenPrivacyPolicy);
        Link(panel, "Settings", "SETTINGS", Links.Left(0.5f).Column(2, 3, 0.04f), ui.OpenSettings);
        Button quit = Link(panel, "Quit", "QUIT", Links.Right(0.18f), ui.ApplicationQuit);
        quit.GetComponent<Image>()!.color = UiPalette.Stop.WithAlpha(0.85f);
        return new Parts(panel, play, sixHourStatus, calendarStatus);
    }

    /// <summary>A square-ish card: title and a muted line under it.</summary>
    private static Button ShortcutCard(SceneObject panel, string name, string title, string line, UiBox box, Action onClick)
    {
        Button card = MenuWidgets.Secondary(name, panel, title, box, out Text caption, UiType.Caption);
        UiBuilder.Stretch(caption.sceneObject, new UiBox(0.06f, 0.45f, 0.94f, 0.9f));
        MenuWidgets.Label("Line", card.sceneObject, line, UiType.Small, new UiBox(0.06f, 0.1f, 0.94f, 0.45f), UiPalette.TextMuted, TextAnchor.MiddleCenter);
        card.onClick.AddConfiguredListener(onClick);
        return card;
    }

    /// <summary>
    /// A timed-reward card: an accent stripe, the reward's name and what it gives, and a pill at the
    /// top right with its status (time left, or that it is ready) so a player sees it from here.
    /// </summary>
    private static Button RewardCard(SceneObject panel, string name, string title, string line, UiBox box, Color accent, Action onClick, out Text status)
    {
        Button card = MenuWidgets.Secondary(name, panel, title, box, out Text caption, UiType.Heading);
        caption.color = accent;
        caption.alignment = TextAnchor.MiddleLeft;
        UiBuilder.Stretch(caption.sceneObject, new UiBox(0.1f, 0.5f, 0.95f, 0.88f));
        UiBuilder.RoundedPanel("Accent", card.sceneObject, new(0.035f, 0.15f), new(0.055f, 0.85f), accent, radius: 4f).GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Label("Line", card.sceneObject, line, UiType.Body, new UiBox(0.1f, 0.14f, 0.66f, 0.5f), UiPalette.TextMuted);
        SceneObject pill = UiBuilder.RoundedPanel("Status", card.sceneObject, new(0.66f, 0.16f), new(0.95f, 0.46f), UiPalette.Navy, radius: 16f);
        pill.GetComponent<Image>()!.raycastTarget = false;
        status = MenuWidgets.Label("Text", pill, "", UiType.Caption, UiBox.Whole, accent, TextAnchor.MiddleCenter, bold: true);
        status.wrap = false;
        card.onClick.AddConfiguredListener(onClick);
        return card;
    }

    private static Button Link(SceneObject panel, string name, string text, UiBox box, Action onClick)
    {
        Button link = MenuWidgets.Secondary(name, panel, text, box, out _, UiType.Small);
        link.onClick.AddConfiguredListener(onClick);
        return link;
    }
}
