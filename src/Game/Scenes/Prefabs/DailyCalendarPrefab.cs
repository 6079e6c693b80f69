using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The daily calendar: a row of seven day tiles (coins that grow day by day, a new taxi on the
/// seventh), the status line, Claim Gift and Back, the prize pop-up, and for developers a row of
/// buttons that move the calendar's clock. The calendar's components sit on an object of their own
/// beside the panel, so the main panel's card keeps its status while the panel is closed.
/// </summary>
public static class DailyCalendarPrefab
{
    /// <summary>Coins for days 1 to 6; day 7 gives a taxi.</summary>
    public static readonly int[] CoinDays = [50, 75, 100, 150, 200, 250];

    private static readonly UiBox CardBox = new(0.06f, 0.12f, 0.94f, 0.86f);
    private static readonly UiBox TitleBox = new(0.05f, 0.82f, 0.6f, 0.94f);
    private static readonly UiBox DebugRow = new(0.56f, 0.84f, 0.95f, 0.93f);
    private static readonly UiBox Tiles = new(0.04f, 0.36f, 0.96f, 0.76f);
    private static readonly UiBox Status = new(0.05f, 0.22f, 0.95f, 0.33f);
    private static readonly UiBox BackBox = new(0.06f, 0.06f, 0.3f, 0.18f);
    private static readonly UiBox BackAloneBox = new(0.38f, 0.06f, 0.62f, 0.18f);
    private static readonly UiBox ClaimBox = new(0.62f, 0.06f, 0.94f, 0.18f);

    // Inside a tile.
    private static readonly UiBox TileBody = UiBox.Whole.Inset(0.03f, 0.02f);
    private static readonly UiBox TileDay = new(0.05f, 0.8f, 0.95f, 0.95f);
    private static readonly UiBox TileIcon = new(0.12f, 0.38f, 0.88f, 0.72f);
    private static readonly UiBox TileTick = new(0.6f, 0.62f, 0.92f, 0.8f);
    private static readonly UiBox TileReward = new(0.04f, 0.1f, 0.96f, 0.32f);

    private static readonly UiBox PrizeBox = new(0.32f, 0.24f, 0.68f, 0.76f);
    private static readonly UiBox PrizeTitle = new(0.07f, 0.72f, 0.93f, 0.86f);
    private static readonly UiBox PrizePicture = new(0.25f, 0.42f, 0.75f, 0.7f);
    private static readonly UiBox PrizeText = new(0.07f, 0.26f, 0.93f, 0.41f);
    private static readonly UiBox PrizeButtons = new(0.07f, 0.07f, 0.93f, 0.23f);

    public readonly record struct Parts(SceneObject panel, Button back, Button claim, DailyRewardsInterface calendar);

    /// <param name="cardStatus">The main panel card's status: "Claim Gift" or the time left.</param>
    public static Parts Build(SceneObject root, SceneObject dialogs, ModalLayer layer, Ui_Handler ui, Text cardStatus)
    {
        SceneObject panel = MenuWidgets.Area("DailyCalendarPanel", root, UiBox.Whole, active: false);
        SceneObject card = MenuWidgets.Card("Card", panel, CardBox, UiPalette.Panel);
        MenuWidgets.Title(card, "DAILY CALENDAR", TitleBox, MenuWidgets.ScreenAspect * CardBox.width / CardBox.height);

        List<Reward> rewards = Prizes();
        var tiles = new SceneObject?[rewards.Count];
        for (int i = 0; i < rewards.Count; i++) tiles[i] = Tile(card, i + 1, Tiles.Column(i, rewards.Count, 0.012f));

        Text status = MenuWidgets.Label("Status", card, "", UiType.Body, Status, UiPalette.TextLight, TextAnchor.MiddleCenter);
        Button back = MenuWidgets.Back(card, BackBox, ui.ShowMain);
        Button claim = MenuWidgets.Primary("ClaimGift", card, "CLAIM GIFT", ClaimBox, out Text claimText, UiType.Caption);
        KeyShortcut.Attach(claim, GameActions.Confirm, claimText);

        var holder = new SceneObject("DailyRewards", active: false);
        holder.transform.SetParent(root.transform, false);
        DailyRewards rules = holder.AddComponent<DailyRewards>();
        rules.isSingleton = false;      // part of this menu: its panel goes with the scene
        rules.rewards = rewards;
        DailyRewardsInterface calendar = holder.AddComponent<DailyRewardsInterface>();
        calendar.canvas = panel;
        calendar.days = tiles;
        calendar.ui_Handler = ui;
        calendar.buttonClaim = claim;
        calendar.buttonCloseWindow = back;
        calendar.closeWindowBeside = BackBox;
        calendar.closeWindowAlone = BackAloneBox;
        calendar.textTimeDue = status;
        calendar.mainTextTimeDue = cardStatus;
        PrizeDialog(dialogs, layer, calendar, claim);
        DebugButtons(card, calendar);
        holder.SetActive(true);
        return new Parts(panel, back, claim, calendar);
    }

    private static List<Reward> Prizes()
    {
        var rewards = new List<Reward>();
        foreach (int coins in CoinDays) rewards.Add(new Reward { unit = Reward.CoinsUnit, reward = coins, sprite = UiIcons.Coin });
        rewards.Add(new Reward { unit = Reward.BikeUnit, reward = 0, sprite = MenuArt.Cab });
        return rewards;
    }

    /// <summary>A day tile: a yellow frame when it is the day to claim, the day, the prize's picture and name, a tick once claimed.</summary>
    private static SceneObject Tile(SceneObject card, int day, UiBox box)
    {
        SceneObject tile = MenuWidgets.Area("Day" + day.ToString(CultureInfo.InvariantCulture), card, box);
        SceneObject highlight = UiBuilder.RoundedPanel("Highlight", tile, UiBox.Whole.min, UiBox.Whole.max, UiPalette.Yellow, 22f, active: false);
        SceneObject body = UiBuilder.RoundedPanel("Body", tile, TileBody.min, TileBody.max, UiPalette.Card, 20f);
        DailyRewardUI ui = tile.AddComponent<DailyRewardUI>();
        ui.highlight = highlight;
        ui.imageRewardBackground = body.GetComponent<Image>();
        ui.colorUnclaimed = UiPalette.Card;
        ui.colorClaim = UiPalette.CardDim;
        ui.textDay = MenuWidgets.Label("Day", body, "", UiType.Caption, TileDay, UiPalette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        ui.imageReward = UiBuilder.Icon("Prize", body, UiIcons.Coin, TileIcon.min, TileIcon.max);
        ui.imageReward.preserveAspect = true;
        ui.textReward = MenuWidgets.Label("Reward", body, "", UiType.Caption, TileReward, UiPalette.TextLight, TextAnchor.MiddleCenter, bold: true);
        ui.tick = MenuWidgets.Icon("Tick", body, UiIcons.Tick, TileTick, UiPalette.Go);
        ui.tick.preserveAspect = true;
        ui.tick.enabled = false;
        return tile;
    }

    /// <summary>The pop-up after a claim: the prize's picture and what it was; for a taxi, a way to the garage.</summary>
    private static void PrizeDialog(SceneObject dialogs, ModalLayer layer, DailyRewardsInterface calendar, Selectable fallback)
    {
        SceneObject root = MenuWidgets.Dialog("CalendarPrizeDialog", dialogs, PrizeBox, out SceneObject card);
        MenuWidgets.Label("Title", card, "DAILY GIFT", UiType.Heading, PrizeTitle, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        Image picture = UiBuilder.Icon("Prize", card, UiIcons.Coin, PrizePicture.min, PrizePicture.max);
        picture.preserveAspect = true;
        Text text = MenuWidgets.Label("Text", card, "", UiType.Body, PrizeText, UiPalette.TextLight, TextAnchor.MiddleCenter, bold: true);
        Button close = MenuWidgets.Primary("CloseReward", card, "GREAT!", PrizeButtons.Column(1, 2, 0.06f), out Text closeText, UiType.Caption);
        KeyShortcut.Attach(close, GameActions.Confirm, closeText);
        KeyShortcut.Attach(close, GameActions.Back);
        Button seeTaxi = MenuWidgets.Secondary("SeeTaxi", card, "SEE YOUR TAXI", PrizeButtons.Column(0, 2, 0.06f), out _, UiType.Caption);
        seeTaxi.sceneObject.SetActive(false);
        MenuWidgets.Modal(root, layer, close, fallback);
        calendar.rewardPanel = root;
        calendar.panelReward = root;
        calendar.textReward = text;
        calendar.imageReward = picture;
        calendar.buttonCloseReward = close;
        calendar.buttonSeeTaxi = seeTaxi;
        calendar.closeRewardAlone = PrizeButtons.Inset(0.25f, 0f);
        calendar.closeRewardBeside = PrizeButtons.Column(1, 2, 0.06f);
    }

    /// <summary>Developer buttons (shown with developer shortcuts on): move the calendar's clock, forget the claims, reload.</summary>
    private static void DebugButtons(SceneObject card, DailyRewardsInterface calendar)
    {
        SceneObject row = MenuWidgets.Area("DebugPanel", card, DebugRow);
        calendar.isDebug = GameSettings.developerShortcuts;
        calendar.panelDebug = row;
        calendar.buttonAdvanceDay = DebugButton(row, "AdvanceDay", "+1 DAY", 0);
        calendar.buttonAdvanceHour = DebugButton(row, "AdvanceHour", "+1 HOUR", 1);
        calendar.buttonReset = DebugButton(row, "ResetCalendar", "RESET", 2);
        calendar.buttonReloadScene = DebugButton(row, "ReloadScene", "RELOAD", 3);
    }

    private static Button DebugButton(SceneObject row, string name, string text, int index) =>
        MenuWidgets.Secondary(name, row, text, UiBox.Whole.Column(index, 4, 0.04f), out _, UiType.Small);
}
