using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>Prefab functions for the economy's scene pieces: wallet, top bar, store, reward dispatcher, achievement and games-service panels.</summary>
public static class EconomyPrefabs
{
    public static readonly Color PanelColor = new(0.1f, 0.13f, 0.2f, 0.97f);
    public static readonly Color CardColor = new(0.17f, 0.21f, 0.32f);
    public static readonly Color ButtonColor = new(0.2f, 0.45f, 0.85f);
    public static readonly Color CashColor = new(0.35f, 0.8f, 0.4f);
    public static readonly Color CoinColor = new(1f, 0.78f, 0.1f);

    public static Sprite SolidSprite(Color color)
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(color);
        texture.Apply();
        return new Sprite(texture);
    }

    public static MyVirtualCurrency Wallet() => new SceneObject("Wallet").AddComponent<MyVirtualCurrency>();

    /// <summary>The strip along the top of the screen with both balances and the store buttons.</summary>
    public static TopBarCanvas TopBar(SceneObject canvas)
    {
        SceneObject bar = UiBuilder.Panel("TopBar", canvas, new(0f, 0.9f), new(1f, 1f), PanelColor, active: false);
        TopBarCanvas top = bar.AddComponent<TopBarCanvas>();
        top.currentMenuTitle = "Store";
        top.cashText = UiBuilder.Label("Cash", bar, "0", 32, new(0.05f, 0f), new(0.3f, 1f), TextAnchor.MiddleRight);
        top.cashText.color = CashColor;
        top.cashButton = UiBuilder.Button("CashButton", bar, "+", new(0.31f, 0.15f), new(0.36f, 0.85f), ButtonColor, out _);
        top.coinText = UiBuilder.Label("Coins", bar, "0", 32, new(0.45f, 0f), new(0.7f, 1f), TextAnchor.MiddleRight);
        top.coinText.color = CoinColor;
        top.coinButton = UiBuilder.Button("CoinButton", bar, "+", new(0.71f, 0.15f), new(0.76f, 0.85f), ButtonColor, out _);
        bar.SetActive(true);
        return top;
    }

    /// <summary>The store panel with its two tabs and their card lists; shown on the cash tab.</summary>
    public static Store Store(SceneObject canvas, (int amount, bool video)[] cashCards, (int amount, bool video)[] coinCards)
    {
        SceneObject panel = UiBuilder.Panel("StorePanel", canvas, new(0.1f, 0.08f), new(0.9f, 0.88f), PanelColor);
        SceneObject holder = new("Store", active: false);
        Store store = holder.AddComponent<Store>();
        store.storePanel = panel;
        store.selected = SolidSprite(ButtonColor);
        store.unSelected = SolidSprite(CardColor);
        store.cashBtn = UiBuilder.Button("CashTab", panel, "CASH", new(0.05f, 0.86f), new(0.3f, 0.97f), Color.white, out _);
        store.coinsBtn = UiBuilder.Button("CoinTab", panel, "COINS", new(0.32f, 0.86f), new(0.57f, 0.97f), Color.white, out _);
        store.cashBtn.GetComponent<Image>()!.sprite = store.selected;
        store.coinsBtn.GetComponent<Image>()!.sprite = store.unSelected;
        Button close = UiBuilder.Button("Close", panel, "X", new(0.9f, 0.88f), new(0.97f, 0.97f), ButtonColor, out _);
        close.onClick.AddConfiguredListener(store.CloseStore);

        store.cashScrollView = CardList<Store_CashCard>("CashList", panel, cashCards, "cash", CashColor, active: true);
        store.coinScrollView = CardList<Store_CoinCard>("CoinList", panel, coinCards, "coins", CoinColor, active: false);

        SceneObject noVideo = UiBuilder.Panel("VideoNotAvailable", panel, new(0.2f, 0.3f), new(0.8f, 0.65f), CardColor, active: false);
        UiBuilder.Label("Text", noVideo, "No video available right now.\nPlease try again later.", 30, new(0.05f, 0.4f), new(0.95f, 0.95f));
        Button ok = UiBuilder.Button("Ok", noVideo, "OK", new(0.4f, 0.08f), new(0.6f, 0.32f), ButtonColor, out _);
        ok.onClick.AddConfiguredListener(() => noVideo.SetActive(false));
        store.videoNotAvailablePanel = noVideo;

        holder.SetActive(true);
        return store;
    }

    private static SceneObject CardList<TCard>(string name, SceneObject panel, (int amount, bool video)[] cards, string unit, Color accent, bool active)
        where TCard : StoreCard, new()
    {
        SceneObject list = UiBuilder.Child(name, panel, active);
        UiBuilder.Stretch(list, new(0.03f, 0.05f), new(0.97f, 0.83f));
        ScrollView scroll = list.AddComponent<ScrollView>();
        scroll.vertical = false;
        scroll.horizontal = true;
        SceneObject content = UiBuilder.Child("Content", list, true);
        UiBuilder.Stretch(content, Vector2.Zero, Vector2.One);
        scroll.content = content.transform as RectTransform;
        float width = 1f / Math.Max(cards.Length, 1);
        for (int i = 0; i < cards.Length; i++)
        {
            (int amount, bool video) = cards[i];
            SceneObject card = UiBuilder.Panel($"Card{i + 1}", content, new(i * width + 0.01f, 0.05f), new((i + 1) * width - 0.01f, 0.95f), CardColor, active: false);
            Text amountText = UiBuilder.Label("Amount", card, "", 44, new(0f, 0.55f), new(1f, 0.85f));
            amountText.color = accent;
            UiBuilder.Label("Unit", card, unit, 26, new(0f, 0.42f), new(1f, 0.55f));
            Button buy = UiBuilder.Button("Buy", card, video ? "WATCH VIDEO" : "NOT FOR SALE", new(0.1f, 0.08f), new(0.9f, 0.3f),
                video ? ButtonColor : Color.gray, out _, fontSize: 24);
            TCard component = card.AddComponent<TCard>();
            component.isWatchVideoCard = video;
            component.rewardAmount = amount;
            component.rewardAmountText = [amountText];
            component.buyButton = buy;
            card.SetActive(true);
        }
        return list;
    }

    /// <summary>The reward dispatcher with its watch-video panel (it survives scene changes).</summary>
    public static Video_Handler RewardDispatcher(SceneObject canvas)
    {
        SceneObject root = UiBuilder.Canvas("RewardDispatcher", 200, active: false);
        Video_Handler handler = root.AddComponent<Video_Handler>();
        SceneObject panel = UiBuilder.Panel("WatchVideoPanel", root, new(0.25f, 0.3f), new(0.75f, 0.7f), PanelColor, active: false);
        handler.WatchVideo_Panel = panel;
        handler.Msg = UiBuilder.Label("Message", panel, "", 30, new(0.05f, 0.45f), new(0.95f, 0.95f));
        handler.WV_Btn = UiBuilder.Button("Watch", panel, "WATCH", new(0.1f, 0.08f), new(0.45f, 0.35f), ButtonColor, out _);
        handler.CrossBtn = UiBuilder.Button("Cross", panel, "NO THANKS", new(0.55f, 0.08f), new(0.9f, 0.35f), Color.gray, out _);
        handler.CrossBtn.onClick.AddConfiguredListener(handler.Cancel);
        root.SetActive(true);
        _ = canvas;
        return handler;
    }

    /// <summary>The achievement list panel and its pop-up; the object hides itself on its first frame.</summary>
    public static LocalAchievements AchievementsPanel()
    {
        SceneObject root = UiBuilder.Canvas("Achievements", 300, active: false);
        LocalAchievements achievements = root.AddComponent<LocalAchievements>();
        SceneObject bg = UiBuilder.Panel("ListPanel", root, new(0.15f, 0.1f), new(0.85f, 0.9f), PanelColor, active: false);
        UiBuilder.Label("Title", bg, "ACHIEVEMENTS", 40, new(0f, 0.88f), new(1f, 0.98f)).color = CoinColor;
        Button cross = UiBuilder.Button("Cross", bg, "X", new(0.9f, 0.9f), new(0.98f, 0.98f), ButtonColor, out _);
        cross.onClick.AddConfiguredListener(achievements.OnCrossPressed);
        SceneObject list = UiBuilder.Child("List", bg, true);
        UiBuilder.Stretch(list, new(0.03f, 0.03f), new(0.97f, 0.86f));
        list.AddComponent<ScrollView>();

        // The row template stays outside the list and inactive; rows are clones of it.
        SceneObject row = UiBuilder.Panel("RowTemplate", root, new(0f, 0f), new(1f, 0.08f), CardColor, active: false);
        AchievementsPrefab fields = row.AddComponent<AchievementsPrefab>();
        fields.achievementName = UiBuilder.Label("Name", row, "", 28, new(0.02f, 0.5f), new(0.85f, 1f), TextAnchor.MiddleLeft);
        fields.achievementDescription = UiBuilder.Label("Description", row, "", 20, new(0.02f, 0f), new(0.85f, 0.5f), TextAnchor.MiddleLeft);
        SceneObject tick = UiBuilder.Panel("Tick", row, new(0.9f, 0.2f), new(0.97f, 0.8f), CashColor, active: false);
        fields.tick = tick.GetComponent<Image>();

        SceneObject popup = UiBuilder.Panel("Notification", root, new(0.3f, 0.85f), new(0.7f, 0.97f), PanelColor, active: false);
        UiBuilder.Label("Caption", popup, "Achievement unlocked", 22, new(0f, 0.6f), new(1f, 1f)).color = CoinColor;
        achievements.achievementText = UiBuilder.Label("Name", popup, "", 30, new(0f, 0f), new(1f, 0.6f));

        achievements.achievementPrefab = row;
        achievements.achievementPrefabParent = list.transform;
        achievements.achievementNotification = popup;
        achievements.bgPanel = bg;
        root.SetActive(true);
        return achievements;
    }

    /// <summary>The games-service facade with its leaderboard and achievement panels.</summary>
    public static PlayGamesScript GamesServicePanels()
    {
        SceneObject root = UiBuilder.Canvas("GamesService", 310, active: false);
        PlayGamesScript games = root.AddComponent<PlayGamesScript>();
        games.leaderboardPanel = InfoPanel(root, "LeaderboardPanel", "LEADERBOARD", out games.leaderboardText, games.CloseLeaderboardPanel);
        games.achievementPanel = InfoPanel(root, "AchievementPanel", "GAMES SERVICE", out games.achievementPanelText, games.CloseAchievementPanel);
        root.SetActive(true);
        return games;
    }

    private static SceneObject InfoPanel(SceneObject root, string name, string title, out Text? body, Action close)
    {
        SceneObject panel = UiBuilder.Panel(name, root, new(0.2f, 0.1f), new(0.8f, 0.9f), PanelColor, active: false);
        UiBuilder.Label("Title", panel, title, 40, new(0f, 0.88f), new(1f, 0.98f)).color = CoinColor;
        body = UiBuilder.Label("Body", panel, "", 26, new(0.05f, 0.05f), new(0.95f, 0.86f), TextAnchor.UpperLeft);
        Button cross = UiBuilder.Button("Cross", panel, "X", new(0.9f, 0.9f), new(0.98f, 0.98f), ButtonColor, out _);
        cross.onClick.AddConfiguredListener(close);
        return panel;
    }
}
