/*
 * Builds the wallet, top bar, store, reward prompt, achievement list and games-service panels from
 * code and returns the component that runs each one. The panel builders share one order: add the
 * component to an inactive object, create the child widgets, assign them to the component's
 * fields, then activate the object. Moving the activation earlier would let a component start with
 * empty fields. The top bar and the store are placed on a canvas the caller supplies, while the
 * reward prompt, achievements and games service create their own canvases. Positions are minimum
 * and maximum corners given as shares of the parent, with y pointing up.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>Prefab functions for the economy's scene pieces: wallet, top bar, store, reward dispatcher, achievement and games-service panels.</summary>
public static class EconomyPrefabs
{
    /// <summary>
    /// These are read from UiPalette once, when the class is initialised. ButtonColor and CoinColor
    /// both take the palette's yellow, so changing that entry changes both.
    /// </summary>
    public static readonly Color PanelColor = UiPalette.Panel;
    public static readonly Color CardColor = UiPalette.Card;
    public static readonly Color ButtonColor = UiPalette.Yellow;
    public static readonly Color CashColor = UiPalette.Cash;
    public static readonly Color CoinColor = UiPalette.Yellow;

    /// <summary>
    /// Every call creates a new texture and sprite, so a caller that needs one colour repeatedly
    /// should keep the result.
    /// </summary>
    public static Sprite SolidSprite(Color color)
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(color);
        texture.Apply();
        return new Sprite(texture);
    }

    /// <summary>
    /// A first run's balances when no tutorial top-up came first (a fresh player gets the tutorial's
    /// 10000 cash instead): enough for the cheapest taxi in the garage, not for the next ones.
    /// </summary>
    public const int StartCash = 3000;
    /// <summary>A first run's coins: two level wins short of the cheapest taxi's coin price.</summary>
    public const int StartCoins = 150;

    /// <summary>
    /// Unlike the panel builders, this creates its object active. That works because both defaults
    /// are set before the method returns, ahead of the first frame on which they are read.
    /// </summary>
    public static MyVirtualCurrency Wallet()
    {
        MyVirtualCurrency wallet = new SceneObject("Wallet").AddComponent<MyVirtualCurrency>();
        // Read on the wallet's first frame, when it seeds a missing balance.
        wallet.defaultCash = StartCash;
        wallet.defaultGold = StartCoins;
        return wallet;
    }

    /// <summary>The strip along the top of the screen with both balances and the store buttons.</summary>
    public static TopBarCanvas TopBar(SceneObject canvas)
    {
        // The bar takes the top tenth of the canvas. It stays inactive until both texts and both
        // buttons are assigned, and is activated just before the return.
        SceneObject bar = UiBuilder.Panel("TopBar", canvas, new(0f, 0.9f), new(1f, 1f), UiPalette.Navy, active: false);
        TopBarCanvas top = bar.AddComponent<TopBarCanvas>();
        top.currentMenuTitle = "Store";
        // The ratio follows from the layout: on a 1920 by 1080 canvas the bar is 108 high and the
        // strip takes 0.14 of that, about 15, hence 1920 / 15. Changing the bar's height or the
        // strip's share means changing this number too.
        UiBuilder.Livery("Livery", bar, new(0f, 0f), new(1f, 0.14f), widthOverHeight: 1920f / 15f);
        Text title = UiBuilder.Label("Title", bar, "SKYCAB", 52, new(0.02f, 0.1f), new(0.3f, 1f), TextAnchor.MiddleLeft);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;

        // One call fills two fields: the returned balance text goes to cashText, and the "+"
        // button is written straight into cashButton through the out argument. The coin pill on
        // the next line works the same way and starts 0.04 of the bar's width further right.
        top.cashText = BalancePill(bar, "Cash", UiIcons.Banknote, CashColor, new(0.5f, 0.22f), new(0.72f, 0.88f), "CashButton", out top.cashButton);
        top.coinText = BalancePill(bar, "Coins", UiIcons.Coin, CoinColor, new(0.76f, 0.22f), new(0.98f, 0.88f), "CoinButton", out top.coinButton);
        bar.SetActive(true);
        return top;
    }

    /// <summary>A rounded pill: currency icon, balance and a round "+" that opens the store on that tab.</summary>
    private static Text BalancePill(SceneObject bar, string name, Sprite icon, Color accent, Vector2 min, Vector2 max, string buttonName, out Button? plus)
    {
        SceneObject pill = UiBuilder.RoundedPanel(name + "Pill", bar, min, max, UiPalette.Card, radius: 32f);
        // The pill's background ignores the pointer, so it does not take clicks; the "+" button
        // inside it has its own image and still does.
        pill.GetComponent<Image>()!.raycastTarget = false;
        UiBuilder.Icon("Icon", pill, icon, new(0.03f, 0.12f), new(0.22f, 0.88f));
        // The "0" is only a starting text; the caller keeps the returned label so that the balance
        // can be written to it later. Right alignment makes longer numbers grow towards the icon
        // and not into the "+" button.
        Text balance = UiBuilder.Label(name, pill, "0", 44, new(0.22f, 0f), new(0.76f, 1f), TextAnchor.MiddleRight);
        balance.color = accent;
        balance.fontStyle = FontStyle.Bold;
        // The button is handed out without a click listener; attaching one is left to whoever
        // receives it.
        plus = UiBuilder.StyledButton(buttonName, pill, "+", new(0.8f, 0.1f), new(0.97f, 0.9f), UiPalette.Yellow, UiPalette.Ink, out _, fontSize: 52);
        plus.GetComponent<Image>()!.cornerRadius = 40f;
        return balance;
    }

    /// <summary>The store panel with its two tabs and their card lists; shown on the cash tab.</summary>
    public static Store Store(SceneObject canvas, (int amount, bool video)[] cashCards, (int amount, bool video)[] coinCards)
    {
        SceneObject panel = UiBuilder.RoundedPanel("StorePanel", canvas, new(0.08f, 0.05f), new(0.92f, 0.87f), PanelColor, radius: 28f);
        // The Store component lives on its own object and not on the panel, so hiding the panel
        // does not deactivate the component. It must exist before the close button is made,
        // because that button's listener is one of its methods.
        SceneObject holder = new("Store", active: false);
        Store store = holder.AddComponent<Store>();
        store.storePanel = panel;
        // The chosen tab carries a yellow rim; the other sits flat in the panel.
        store.selected = UiIcons.Plate(Color.FromBytes(52, 66, 106), UiPalette.Yellow, 4, "TabSelected");
        store.unSelected = UiIcons.Plate(UiPalette.CardDim, UiPalette.CardDim, 0, "TabUnselected");
        Text title = UiBuilder.Label("Title", panel, "STORE", 56, new(0.03f, 0.86f), new(0.22f, 0.98f), TextAnchor.MiddleLeft);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        store.cashBtn = Tab(panel, "CashTab", "CASH", UiIcons.Banknote, new(0.23f, 0.865f), new(0.45f, 0.965f));
        store.coinsBtn = Tab(panel, "CoinTab", "COINS", UiIcons.Coin, new(0.47f, 0.865f), new(0.69f, 0.965f));
        // These sprites have to agree with the active flags of the two lists below: cash is marked
        // as chosen and its list is shown, coins is unmarked and its list is hidden. Change both
        // together to open on the other tab.
        store.cashBtn.GetComponent<Image>()!.sprite = store.selected;
        store.coinsBtn.GetComponent<Image>()!.sprite = store.unSelected;
        Button close = UiBuilder.StyledButton("Close", panel, "X", new(0.925f, 0.87f), new(0.975f, 0.96f), UiPalette.Card, UiPalette.TextLight, out _, fontSize: 40);
        close.GetComponent<Image>()!.cornerRadius = 40f;
        close.onClick.AddConfiguredListener(store.CloseStore);

        // The type argument decides which kind of card component each entry gets, so the cash list
        // must use Store_CashCard and the coin list Store_CoinCard. The unit, icon and accent only
        // affect how the cards look.
        store.cashScrollView = CardList<Store_CashCard>("CashList", panel, cashCards, "CASH", UiIcons.Banknote, CashColor, active: true);
        store.coinScrollView = CardList<Store_CoinCard>("CoinList", panel, coinCards, "COINS", UiIcons.Coin, CoinColor, active: false);

        // Starts hidden and is handed to the store as videoNotAvailablePanel.
        SceneObject noVideo = UiBuilder.RoundedPanel("VideoNotAvailable", panel, new(0.25f, 0.28f), new(0.75f, 0.68f), UiPalette.Navy, active: false);
        UiBuilder.Label("Text", noVideo, "No video available right now.\nPlease try again later.", 38, new(0.05f, 0.4f), new(0.95f, 0.95f)).color = UiPalette.TextLight;
        Button ok = UiBuilder.StyledButton("Ok", noVideo, "OK", new(0.35f, 0.1f), new(0.65f, 0.34f), UiPalette.Yellow, UiPalette.Ink, out _);
        // Closes only this notice; the store panel behind it stays as it was.
        ok.onClick.AddConfiguredListener(() => noVideo.SetActive(false));
        store.videoNotAvailablePanel = noVideo;

        // Last step on purpose: by now the panel, tabs, tab sprites, both lists and the notice are
        // all assigned.
        holder.SetActive(true);
        return store;
    }

    private static Button Tab(SceneObject panel, string name, string caption, Sprite icon, Vector2 min, Vector2 max)
    {
        // The white background leaves the tab's look to the plate sprite, which the caller assigns
        // and which differs between the chosen and the other tab.
        Button tab = UiBuilder.Button(name, panel, caption, min, max, Color.white, out Text text, fontSize: 38);
        text.fontStyle = FontStyle.Bold;
        // The caption first covers the whole tab; moving its left edge to 0.3 clears room for the
        // icon, which ends at 0.28.
        UiBuilder.Stretch(text.sceneObject, new(0.3f, 0f), new(1f, 1f));
        text.alignment = TextAnchor.MiddleLeft;
        UiBuilder.Icon("Icon", tab.sceneObject, icon, new(0.06f, 0.18f), new(0.28f, 0.82f));
        return tab;
    }

    /// <summary>
    /// Builds a sideways list in which the cards share the width equally, and returns the list
    /// object itself so that a whole tab can be shown or hidden at once. Each tuple gives a card's
    /// reward amount and whether it is earned by watching a video.
    /// </summary>
    private static SceneObject CardList<TCard>(string name, SceneObject panel, (int amount, bool video)[] cards, string unit, Sprite icon, Color accent, bool active)
        where TCard : StoreCard, new()
    {
        SceneObject list = UiBuilder.Child(name, panel, active);
        UiBuilder.Stretch(list, new(0.03f, 0.04f), new(0.97f, 0.83f));
        ScrollView scroll = list.AddComponent<ScrollView>();
        scroll.vertical = false;
        scroll.horizontal = true;
        SceneObject content = UiBuilder.Child("Content", list, true);
        // The content is exactly as large as the list, so the cards always fit the visible width;
        // more entries make them narrower instead of running off the edge.
        UiBuilder.Stretch(content, Vector2.Zero, Vector2.One);
        scroll.content = content.transform as RectTransform;
        // With four cards the share is 0.25, and the second card runs from 0.262 to 0.488 after an
        // inset of 0.012 on each side. Math.Max keeps the division finite for an empty array, in
        // which case the loop adds nothing and the list stays blank.
        float width = 1f / Math.Max(cards.Length, 1);
        for (int i = 0; i < cards.Length; i++)
        {
            (int amount, bool video) = cards[i];
            // Cards sold for real money have no payment service here: they stay in view as a
            // locked "coming soon" offer, so the player sees what the store will hold.
            SceneObject card = UiBuilder.RoundedPanel($"Card{i + 1}", content, new(i * width + 0.012f, 0.02f), new((i + 1) * width - 0.012f, 0.98f),
                video ? CardColor : UiPalette.CardDim, radius: 24f, active: false);
            Image picture = UiBuilder.Icon("Icon", card, icon, new(0.2f, 0.6f), new(0.8f, 0.88f));
            // Left empty here; the label and the amount are both passed to the card component
            // further down.
            Text amountText = UiBuilder.Label("Amount", card, "", 64, new(0f, 0.44f), new(1f, 0.6f));
            amountText.color = video ? accent : UiPalette.TextMuted;
            amountText.fontStyle = FontStyle.Bold;
            UiBuilder.Label("Unit", card, unit, 32, new(0f, 0.35f), new(1f, 0.45f)).color = UiPalette.TextMuted;
            Button buy;
            // Both branches must assign buy, since the component takes it as its button either
            // way. Only video cards get the "FREE" badge.
            if (video)
            {
                buy = UiBuilder.StyledButton("Buy", card, "WATCH VIDEO", new(0.1f, 0.07f), new(0.9f, 0.25f), UiPalette.Yellow, UiPalette.Ink, out _, fontSize: 36);
                SceneObject badge = UiBuilder.RoundedPanel("FreeBadge", card, new(0.06f, 0.89f), new(0.36f, 0.97f), UiPalette.Go, radius: 14f);
                badge.GetComponent<Image>()!.raycastTarget = false;
                Text free = UiBuilder.Label("Text", badge, "FREE", 28, Vector2.Zero, Vector2.One);
                free.fontStyle = FontStyle.Bold;
                free.color = Color.white;
            }
            else
            {
                // White at 0.3 alpha fades the icon without tinting it, in keeping with the muted
                // amount and the locked button.
                picture.color = new Color(1f, 1f, 1f, 0.3f);
                buy = UiBuilder.StyledButton("Buy", card, "COMING SOON", new(0.1f, 0.07f), new(0.9f, 0.25f), UiPalette.Locked, UiPalette.TextMuted, out _, fontSize: 32);
                // Stops the button from being pressed, although the component still receives it as
                // buyButton.
                buy.interactable = false;
            }
            // The card was created inactive, so the component gets its amount, label and button
            // before it can run. Activating a card in the hidden coin list does not show it; it
            // appears only once the list itself is active.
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
    public static Video_Handler RewardDispatcher()
    {
        // Sorting order 200 places this above the results dialogs at 60 and below the achievements
        // at 300 and the games service at 310.
        SceneObject root = UiBuilder.Canvas("RewardDispatcher", 200, active: false);
        Video_Handler handler = root.AddComponent<Video_Handler>();
        // The panel has its own inactive flag, so activating the root at the end starts the
        // handler without showing the prompt.
        SceneObject panel = UiBuilder.RoundedPanel("WatchVideoPanel", root, new(0.27f, 0.3f), new(0.73f, 0.7f), PanelColor, radius: 28f, active: false);
        handler.WatchVideo_Panel = panel;
        // Here the strip is 0.88 of a panel 0.46 of the screen wide, and 0.04 of one 0.4 high:
        // about 777 by 17 at 1920 by 1080, which is where 780 / 17 comes from.
        UiBuilder.Livery("Livery", panel, new(0.06f, 0.9f), new(0.94f, 0.94f), widthOverHeight: 780f / 17f);
        handler.Msg = UiBuilder.Label("Message", panel, "", 40, new(0.06f, 0.42f), new(0.94f, 0.86f));
        handler.Msg.color = UiPalette.TextLight;
        handler.WV_Btn = UiBuilder.StyledButton("Watch", panel, "WATCH", new(0.08f, 0.1f), new(0.47f, 0.32f), UiPalette.Yellow, UiPalette.Ink, out _);
        handler.CrossBtn = UiBuilder.StyledButton("Cross", panel, "NO THANKS", new(0.53f, 0.1f), new(0.92f, 0.32f), UiPalette.Card, UiPalette.TextLight, out _);
        // Only the decline button gets its listener here; the watch button is handed to the
        // handler without one.
        handler.CrossBtn.onClick.AddConfiguredListener(handler.Cancel);
        root.SetActive(true);
        return handler;
    }

    /// <summary>The achievement list panel and its pop-up; the object hides itself on its first frame.</summary>
    public static LocalAchievements AchievementsPanel()
    {
        // The list panel, the row template and the pop-up below are each inactive in their own
        // right, so activating this root shows none of them.
        SceneObject root = UiBuilder.Canvas("Achievements", 300, active: false);
        LocalAchievements achievements = root.AddComponent<LocalAchievements>();
        SceneObject bg = UiBuilder.RoundedPanel("ListPanel", root, new(0.2f, 0.06f), new(0.8f, 0.94f), PanelColor, radius: 28f, active: false);
        Header(bg, "ACHIEVEMENTS");
        Button cross = CloseButton(bg);
        cross.onClick.AddConfiguredListener(achievements.OnCrossPressed);
        SceneObject list = UiBuilder.Child("List", bg, true);
        UiBuilder.Stretch(list, new(0.04f, 0.03f), new(0.96f, 0.845f));
        ScrollView scroll = list.AddComponent<ScrollView>();
        SceneObject content = UiBuilder.Child("Content", list, true);
        var contentRect = (RectTransform)content.transform;
        // Anchored to the list's top edge with the pivot at the top, the content hangs from there
        // and grows downwards as rows are added. The zero sizeDelta gives it the list's full width
        // and no height to begin with.
        contentRect.anchorMin = new(0f, 1f);
        contentRect.anchorMax = new(1f, 1f);
        contentRect.pivot = new(0.5f, 1f);
        contentRect.anchoredPosition = Vector2.Zero;
        contentRect.sizeDelta = Vector2.Zero;
        // Rows are stacked at a fixed height of 104, so the template's own anchors do not decide
        // how tall a row is in the list.
        content.AddComponent<StackLayout>().rowHeight = 104f;
        scroll.content = contentRect;

        // The row template stays outside the list and inactive; rows are clones of it.
        SceneObject row = UiBuilder.RoundedPanel("RowTemplate", root, new(0f, 0f), new(1f, 0.08f), CardColor, radius: 16f, active: false);
        // The template carries the references to its name, description and tick, so code that
        // clones a row can fill it through this component without searching for children by name.
        AchievementsPrefab fields = row.AddComponent<AchievementsPrefab>();
        fields.achievementName = UiBuilder.Label("Name", row, "", 36, new(0.03f, 0.48f), new(0.85f, 0.95f), TextAnchor.MiddleLeft);
        fields.achievementName.fontStyle = FontStyle.Bold;
        fields.achievementName.color = UiPalette.TextLight;
        fields.achievementDescription = UiBuilder.Label("Description", row, "", 28, new(0.03f, 0.05f), new(0.85f, 0.5f), TextAnchor.MiddleLeft);
        fields.achievementDescription.color = UiPalette.TextMuted;
        Image tick = UiBuilder.Icon("Tick", row, UiIcons.Tick, new(0.87f, 0.15f), new(0.97f, 0.85f));
        // Hidden on the template, so a new row starts without a tick until it is switched on.
        tick.sceneObject.SetActive(false);
        fields.tick = tick;

        // At the right edge, clear of the results card, the menu's title and the level's clock and cash.
        SceneObject popup = UiBuilder.RoundedPanel("Notification", root, new(0.70f, 0.68f), new(0.99f, 0.82f), UiPalette.Navy, radius: 24f, active: false);
        UiBuilder.Panel("Accent", popup, new(0.02f, 0.15f), new(0.035f, 0.85f), UiPalette.Yellow).GetComponent<Image>()!.cornerRadius = 4f;
        UiBuilder.Icon("Icon", popup, UiIcons.Coin, new(0.05f, 0.15f), new(0.22f, 0.85f));
        Text caption = UiBuilder.Label("Caption", popup, "Achievement unlocked", 28, new(0.24f, 0.55f), new(0.98f, 0.95f), TextAnchor.MiddleLeft);
        caption.color = UiPalette.Yellow;
        // Only this label is passed on, since the achievement's name is the part that changes; the
        // caption above it is fixed.
        achievements.achievementText = UiBuilder.Label("Name", popup, "", 40, new(0.24f, 0.05f), new(0.98f, 0.6f), TextAnchor.MiddleLeft);
        achievements.achievementText.fontStyle = FontStyle.Bold;
        achievements.achievementText.color = UiPalette.TextLight;

        achievements.achievementPrefab = row;
        // Clones must go under the scrolling content, where the StackLayout sits, and not under
        // the list object that holds the ScrollView.
        achievements.achievementPrefabParent = content.transform;
        achievements.achievementNotification = popup;
        achievements.bgPanel = bg;
        root.SetActive(true);
        return achievements;
    }

    /// <summary>The games-service facade with its leaderboard and achievement panels.</summary>
    public static PlayGamesScript GamesServicePanels()
    {
        // One step above the achievements canvas at 300, so these panels are drawn over that list
        // if both are open.
        SceneObject root = UiBuilder.Canvas("GamesService", 310, active: false);
        PlayGamesScript games = root.AddComponent<PlayGamesScript>();
        // The component must already exist here, because its close method is passed in as the
        // cross button's action. The panel is returned and its body text is written into the field
        // through the out argument.
        games.leaderboardPanel = InfoPanel(root, "LeaderboardPanel", "LEADERBOARD", out games.leaderboardText, games.CloseLeaderboardPanel);
        games.achievementPanel = InfoPanel(root, "AchievementPanel", "GAMES SERVICE", out games.achievementPanelText, games.CloseAchievementPanel);
        root.SetActive(true);
        return games;
    }

    /// <summary>
    /// Both panels share this layout: a header, a dark sheet, an initially empty body text and a
    /// cross that runs the given close action. The panel is returned inactive, and showing it is up
    /// to the component that holds it.
    /// </summary>
    private static SceneObject InfoPanel(SceneObject root, string name, string title, out Text? body, Action close)
    {
        SceneObject panel = UiBuilder.RoundedPanel(name, root, new(0.22f, 0.1f), new(0.78f, 0.9f), PanelColor, radius: 28f, active: false);
        Header(panel, title);
        SceneObject sheet = UiBuilder.RoundedPanel("Sheet", panel, new(0.04f, 0.05f), new(0.96f, 0.85f), UiPalette.Navy, radius: 18f);
        sheet.GetComponent<Image>()!.raycastTarget = false;
        // The text is a child of the panel and not of the sheet, so its corners are shares of the
        // panel. They stay inside the sheet's 0.04 to 0.96 by 0.05 to 0.85, which leaves a margin;
        // if the sheet is resized, adjust these too.
        Text bodyText = UiBuilder.Label("Body", panel, "", 34, new(0.08f, 0.08f), new(0.92f, 0.82f), TextAnchor.UpperLeft);
        bodyText.color = UiPalette.TextLight;
        body = bodyText;
        Button cross = CloseButton(panel);
        cross.onClick.AddConfiguredListener(close);
        return panel;
    }

    /// <summary>A panel's yellow title over a strip of the taxi livery.</summary>
    private static void Header(SceneObject panel, string title)
    {
        // The title ends at 0.85 of the width to stay clear of the cross, which starts at 0.88.
        // With the strip below it reaching down to 0.86 of the height, panel content has to end
        // under that, as the achievement list (0.845) and the sheet (0.85) do.
        Text text = UiBuilder.Label("Title", panel, title, 52, new(0.05f, 0.88f), new(0.85f, 0.98f), TextAnchor.MiddleLeft);
        text.color = UiPalette.Yellow;
        text.fontStyle = FontStyle.Bold;
        UiBuilder.Livery("Livery", panel, new(0.05f, 0.86f), new(0.95f, 0.875f), widthOverHeight: 60f);
    }

    /// <summary>
    /// Returns the button without a listener, so each caller must attach its own close action. The
    /// store does not use this helper, as its cross has a different size and place.
    /// </summary>
    private static Button CloseButton(SceneObject panel)
    {
        Button cross = UiBuilder.StyledButton("Cross", panel, "X", new(0.88f, 0.895f), new(0.96f, 0.975f), UiPalette.Card, UiPalette.TextLight, out _, fontSize: 40);
        cross.GetComponent<Image>()!.cornerRadius = 40f;
        return cross;
    }
}
