using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// "GameOver": one card with the level's outcome (the success panel with its stars and coins, or the
/// failure with its reason), the level's figures, and Menu / Replay / Next; over it the rate-us
/// prompt, the taxi offers, the no-video notice, and the loading overlay.
/// </summary>
public static class GameOverSceneBuilder
{
    public const int BuildIndex = SceneIndexes.GameOver;
    /// <summary>Coins a won level pays; the double-coins video pays them once more.</summary>
    public const int LevelCoins = 50;
    /// <summary>Stars a won level shows. They mark the win, not how well it went.</summary>
    public const int StarCount = 3;

    // The card, and its parts as shares of the card (y up).
    private static readonly UiBox CardBox = new(0.22f, 0.06f, 0.78f, 0.94f);
    private static readonly UiBox HeaderBand = UiBox.Whole.Band(0.85f, 0.96f).Inset(0.05f, 0f);
    private static readonly UiBox StarsBand = UiBox.Whole.Band(0.685f, 0.845f);
    private static readonly UiBox LineBand = UiBox.Whole.Band(0.615f, 0.685f).Inset(0.05f, 0f);
    private static readonly UiBox ReasonBand = UiBox.Whole.Band(0.7f, 0.83f).Inset(0.05f, 0f);
    /// <summary>Time, rides, cash; the success panel adds the coins as a fourth row.</summary>
    private static readonly UiBox FigureRows = UiBox.Whole.Band(0.29f, 0.59f).Inset(0.1f, 0f);
    private const int FigureRowCount = 4;
    private static readonly UiBox DoubleCoinsBand = UiBox.Whole.Band(0.165f, 0.26f).Inset(0.2f, 0f);
    private static readonly UiBox ButtonRow = UiBox.Whole.Band(0.04f, 0.14f).Inset(0.05f, 0f);
    // Menu on the left, Next (the widest caption, "NEXT LEVEL  [Enter]") on the right.
    private static readonly UiBox MenuBox = Span(ButtonRow, 0f, 0.27f);
    private static readonly UiBox ReplayBox = Span(ButtonRow, 0.31f, 0.57f);
    private static readonly UiBox NextBox = Span(ButtonRow, 0.61f, 1f);

    private static readonly UiBox NoticeBox = new(0.3f, 0.32f, 0.7f, 0.68f);

    public static void Register() => Scenes.Register(SceneNames.GameOver, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        SurvivingServices.Ensure();
        EconomyPrefabs.Wallet();
        SoundManager sounds = SoundPrefabs.Results();
        SceneObject canvas = UiBuilder.Canvas("ResultsCanvas");
        canvas.AddComponent<CanvasScaler>();
        UiBuilder.Panel("Backdrop", canvas, Vector2.Zero, Vector2.One, UiPalette.Navy);
        UiBuilder.Livery("LiveryTop", canvas, new(0f, 0.975f), new(1f, 1f), widthOverHeight: 1920f / 27f, rows: 1);
        UiBuilder.Livery("LiveryBottom", canvas, new(0f, 0f), new(1f, 0.025f), widthOverHeight: 1920f / 27f, rows: 1);
        SceneObject card = UiBuilder.RoundedPanel("Card", canvas, CardBox.min, CardBox.max, UiPalette.Panel, radius: 28f);

        var controller = new SceneObject("GameOver", active: false).AddComponent<GameOver>();
        controller.screenGroup = card.AddComponent<CanvasGroup>();
        controller.levelCoin = LevelCoins;
        controller.dummyStarCount = StarCount;
        controller.audioSource = sounds.listener;
        controller.coinCounterFinishAudio = SoundBank.cashRegister;

        // The level's figures show either way; a level lost to time or fuel leaves them at "-".
        controller.texi_TimeElapsed = Figure(card, "Time", 0, out _);
        controller.texi_rides = Figure(card, "Rides", 1, out _);
        controller.texi_Cash = Figure(card, "Cash earned", 2, out _);

        SuccessPanel(card, controller);
        DoubleCoinPanel(card, controller);
        FailurePanel(card, controller);
        ButtonPanel(card, controller);

        SceneObject loading = UiBuilder.Panel("Loading", canvas, Vector2.Zero, Vector2.One, UiPalette.Navy.WithAlpha(0.94f), active: false);
        Text loadingText = UiBuilder.Label("Text", loading, "Loading…", UiType.Heading, Vector2.Zero, Vector2.One);
        loadingText.color = UiPalette.TextLight;
        controller.loading = loading;

        SceneObject dialogs = UiBuilder.Canvas("ResultsDialogs", sortingOrder: 60);
        dialogs.AddComponent<CanvasScaler>();
        RateusDialog prompt = RateUsPromptPrefab.Build(dialogs, out RateUsPromptPrefab.Buttons promptButtons);
        promptButtons.rate.onClick.AddConfiguredListener(controller.reviewyes);
        promptButtons.thanks.onClick.AddConfiguredListener(controller.reviewno);
        promptButtons.noThanks.onClick.AddConfiguredListener(controller.noThanks);
        controller.rateusDialog = prompt;
        VehicleOfferPrefab.Build(dialogs, controller);
        VehicleOfferPrefab.Prices();
        NoVideoNotice(dialogs, controller);

        controller.sceneObject.SetActive(true);
    }

    /// <summary>"LEVEL COMPLETE", the stars, the line under them, the coin row and the double-coins button.</summary>
    private static void SuccessPanel(SceneObject card, GameOver controller)
    {
        SceneObject complete = UiBuilder.Child("LevelComplete", card, false);
        UiBuilder.Stretch(complete, UiBox.Whole);
        Header(complete, "LEVEL COMPLETE", UiPalette.Yellow);

        for (int i = 0; i < StarCount; i++)
        {
            UiBox box = StarBox(i);
            UiBuilder.Icon("StarSlot" + (i + 1), complete, StarSprites.Slot, box.min, box.max);
            Image lit = UiBuilder.Icon("WonStar" + (i + 1), complete, StarSprites.Lit, box.min, box.max);
            lit.sceneObject.SetActive(false);
            controller.starsPrefab.Add(lit.sceneObject);
        }

        controller.successLine = UiBuilder.Label("Line", complete, GameOver.LevelDoneLine, UiType.Body, LineBand.min, LineBand.max);
        controller.successLine.color = UiPalette.TextLight;
        controller.levelCoinText = Figure(complete, "Level bonus", 3, out Text label);
        controller.levelCoinText.color = UiPalette.Yellow;
        CoinIcon(label);

        Button doubleCoins = UiBuilder.StyledButton("DoubleCoins", complete, "DOUBLE COINS  ·  WATCH VIDEO", DoubleCoinsBand.min, DoubleCoinsBand.max,
            UiPalette.Go, UiPalette.TextLight, out _, fontSize: UiType.Caption + 2);
        doubleCoins.onClick.AddConfiguredListener(controller._CollectButtonClick);
        doubleCoins.onClick.AddConfiguredListener(controller.WatchVideo);
        controller.levelcomp = complete;
    }

    /// <summary>Takes the success panel's place once the coins are doubled; the doubled amount counts up.</summary>
    private static void DoubleCoinPanel(SceneObject card, GameOver controller)
    {
        SceneObject doubled = UiBuilder.Child("CoinsDoubled", card, false);
        UiBuilder.Stretch(doubled, UiBox.Whole);
        Header(doubled, "COINS DOUBLED!", UiPalette.Yellow);
        UiBox coin = StarBox(1);
        Effects.ShineSweep.Add(UiBuilder.Icon("Coin", doubled, UiIcons.Coin, coin.min, coin.max));
        UiBuilder.Label("Line", doubled, "Thanks for watching!", UiType.Body, LineBand.min, LineBand.max).color = UiPalette.TextLight;
        controller.doubleCoinText = Figure(doubled, "Level bonus x2", 3, out Text label);
        controller.doubleCoinText.color = UiPalette.Yellow;
        CoinIcon(label);
        controller.doubleCoinPanel = doubled;
    }

    /// <summary>"LEVEL FAILED", the reason (time or fuel) and the chase notice.</summary>
    private static void FailurePanel(SceneObject card, GameOver controller)
    {
        SceneObject failed = UiBuilder.Child("LevelFailed", card, false);
        UiBuilder.Stretch(failed, UiBox.Whole);
        Header(failed, "LEVEL FAILED", UiPalette.Stop);
        Text reason = UiBuilder.Label("FailureReason", failed, "", UiType.Heading, ReasonBand.min, ReasonBand.max);
        reason.color = UiPalette.TextLight;
        reason.fontStyle = FontStyle.Bold;
        controller.texi_FailureReason = reason;

        SceneObject chase = UiBuilder.Child("ChaseFailed", failed, false);
        UiBuilder.Stretch(chase, LineBand);
        Text notice = UiBuilder.Label("Notice", chase, GameOver.PassengerGaveUpNotice, UiType.Body, Vector2.Zero, Vector2.One);
        notice.color = UiPalette.TextMuted;
        controller.chaseFailedObj = chase;
        controller.chaseFailedText = notice;
        controller.gameov = failed;
    }

    /// <summary>Menu, Replay and Next. On a loss, or after the region's last level, Replay moves into Next's place.</summary>
    private static void ButtonPanel(SceneObject card, GameOver controller)
    {
        SceneObject row = UiBuilder.Child("Buttons", card, true);
        UiBuilder.Stretch(row, UiBox.Whole);
        Button menu = UiBuilder.StyledButton("Menu", row, "MENU", MenuBox.min, MenuBox.max, UiPalette.CardDim, UiPalette.TextLight, out Text menuText, fontSize: UiType.Body - 4);
        Button replay = UiBuilder.StyledButton("Replay", row, "REPLAY", ReplayBox.min, ReplayBox.max, UiPalette.Card, UiPalette.TextLight, out _, fontSize: UiType.Body - 4);
        Button next = UiBuilder.StyledButton("Next", row, "NEXT LEVEL", NextBox.min, NextBox.max, UiPalette.Yellow, UiPalette.Ink, out Text nextText, fontSize: UiType.Body - 4);
        KeyShortcut.Attach(next, GameActions.Confirm, nextText);
        KeyShortcut.Attach(menu, GameActions.Back, menuText);
        // Status 5: the success interstitial and the double-coins skip report belong to this button.
        next.onClick.AddConfiguredListener(() => controller._NextButtonClick(5));
        replay.onClick.AddConfiguredListener(() => controller.restartButtonAction(null));
        menu.onClick.AddConfiguredListener(() => controller.mainmeuButtonAction(null));
        next.sceneObject.SetActive(false);
        controller.panel = row;
        controller.next = next.sceneObject;
        controller.restart = replay.sceneObject;
    }

    private static void NoVideoNotice(SceneObject dialogs, GameOver controller)
    {
        SceneObject root = UiBuilder.Panel("NoVideoNotice", dialogs, Vector2.Zero, Vector2.One, UiPalette.Navy.WithAlpha(0.78f), active: false);
        SceneObject box = UiBuilder.RoundedPanel("Card", root, NoticeBox.min, NoticeBox.max, UiPalette.Panel, radius: 28f);
        Text title = UiBuilder.Label("Title", box, "NO VIDEO RIGHT NOW", UiType.Heading, new(0.06f, 0.7f), new(0.94f, 0.9f));
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        UiBuilder.Label("Body", box, "There is no video to watch at the moment.\nTry again in a little while.", UiType.Body, new(0.06f, 0.36f), new(0.94f, 0.68f)).color = UiPalette.TextLight;
        Button ok = UiBuilder.StyledButton("NoVideoOk", box, "OK", new(0.3f, 0.08f), new(0.7f, 0.28f), UiPalette.Yellow, UiPalette.Ink, out Text okText, fontSize: UiType.Body);
        KeyShortcut.Attach(ok, GameActions.Confirm, okText);
        KeyShortcut.Attach(ok, GameActions.Back);
        ok.onClick.AddConfiguredListener(controller.HideNoVideoNotice);
        controller.rewardedVideoNotAwailablePanel = root;
        controller.noVideoOkButton = ok;
    }

    private static void Header(SceneObject parent, string text, Color color)
    {
        Text header = UiBuilder.Label("Header", parent, text, UiType.Title, HeaderBand.min, HeaderBand.max);
        header.color = color;
        header.fontStyle = FontStyle.Bold;
    }

    /// <summary>A "label ........ value" row of the figures; returns the value text.</summary>
    private static Text Figure(SceneObject parent, string name, int row, out Text label)
    {
        UiBox box = FigureRows.Row(row, FigureRowCount, gap: 0.08f);
        label = UiBuilder.Label(name + "Label", parent, name, UiType.Body + 4, box.min, box.Left(0.6f).max, TextAnchor.MiddleLeft);
        label.color = UiPalette.TextMuted;
        Text value = UiBuilder.Label(name + "Value", parent, "-", UiType.Heading - 4, box.Right(0.5f).min, box.max, TextAnchor.MiddleRight);
        value.color = UiPalette.TextLight;
        value.fontStyle = FontStyle.Bold;
        return value;
    }

    /// <summary>A small coin before a figure's label.</summary>
    private static void CoinIcon(Text label)
    {
        var rect = (RectTransform)label.transform;
        UiBox row = new(rect.anchorMin, rect.anchorMax);
        Effects.ShineSweep.Add(UiBuilder.Icon("Coin", label.transform.parent!.sceneObject, UiIcons.Coin, row.min - new Vector2(0.055f, 0f), new Vector2(row.min.X - 0.01f, row.max.Y)));
    }

    /// <summary>The middle star sits a little higher and larger than its neighbours.</summary>
    private static UiBox StarBox(int index)
    {
        float centre = 0.5f + (index - 1) * 0.14f;
        float half = index == 1 ? 0.075f : 0.06f;
        UiBox band = index == 1 ? StarsBand : StarsBand.Band(0f, 0.85f);
        return new UiBox(centre - half, band.min.Y, centre + half, band.max.Y);
    }

    /// <summary>The part of <paramref name="box"/> between two fractions of its width.</summary>
    private static UiBox Span(UiBox box, float from, float to) =>
        new(box.min.X + box.width * from, box.min.Y, box.min.X + box.width * to, box.max.Y);
}
