/*
 * Builds the garage panel and wires its widgets to a SelectBicycle controller, which handles
 * browsing, buying and selecting. Build first obtains the taxi records, then lays out the showcase
 * card and the info card; the helpers create the widgets and store them in the controller's fields
 * as they go. One record asset is shared by the taxi models and the figure bars. The panel starts
 * inactive, so the wiring is complete before the controller wakes. Parts hands the menu the pieces
 * it needs, and SiblingSqueeze, at the end, makes room for Play beside Select.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The garage panel of the main menu: the taxi on its turntable with the browsing arrows and its
/// marks on the left, its name, figures, prices and actions on the right, and a tab for the
/// weapon page still to come. The refusal dialog opens over the menu's dialog layer.
/// </summary>
public static class GaragePrefab
{
    /// <summary>
    /// Boxes are min x, min y, max x, max y as fractions of the parent, with y growing upwards. The
    /// title and tabs are placed on the panel and start just above the two cards, which end at
    /// 0.79.
    /// </summary>
    private static readonly UiBox TitleBox = new(0.04f, 0.8f, 0.3f, 0.88f);
    private static readonly UiBox TaxiTab = new(0.34f, 0.805f, 0.47f, 0.875f);
    private static readonly UiBox WeaponTab = new(0.48f, 0.805f, 0.66f, 0.875f);
    private static readonly UiBox ShowcaseCard = new(0.03f, 0.05f, 0.6f, 0.79f);
    /// <summary>
    /// Shares its bottom and top with ShowcaseCard and leaves a gap of 0.02 between them (0.6 to
    /// 0.62), so move both cards together.
    /// </summary>
    private static readonly UiBox InfoCard = new(0.62f, 0.05f, 0.97f, 0.79f);
    // Inside the showcase card: the picture, with the index and hint along the bottom.
    private static readonly UiBox Picture = new(0.01f, 0.11f, 0.99f, 0.99f);

    // Inside the info card, top to bottom.
    private static readonly UiBox NameBox = new(0.07f, 0.87f, 0.93f, 0.97f);
    private static readonly UiBox OwnedBox = new(0.07f, 0.81f, 0.93f, 0.87f);
    private static readonly UiBox DescriptionBox = new(0.07f, 0.73f, 0.93f, 0.81f);
    private static readonly UiBox BarsBox = new(0.07f, 0.44f, 0.93f, 0.72f);
    /// <summary>
    /// Used twice: the two buy buttons split this row, and the owned taxi's actions fill the same
    /// space. The two sets would overlap if shown together.
    /// </summary>
    private static readonly UiBox ActionRow = new(0.07f, 0.3f, 0.93f, 0.41f);
    private static readonly UiBox VideoRow = new(0.07f, 0.18f, 0.93f, 0.28f);
    private static readonly UiBox MessageBox = new(0.07f, 0.12f, 0.93f, 0.18f);
    private static readonly UiBox BottomRow = new(0.07f, 0.025f, 0.93f, 0.115f);

    /// <summary>What the menu wires to the garage.</summary>
    public readonly record struct Parts(SceneObject panel, SelectBicycle garage, Text taxiName, SceneObject newBike,
        SceneObject play, Button back, Button next, SceneObject nextButtonReverse);

    /// <summary>
    /// The order of the steps matters: the marks must exist before garage.newBike is read for the
    /// result, the Back button before the dialog that takes it as fallback, and every button before
    /// the loop that adds the browse keys.
    /// </summary>
    public static Parts Build(SceneObject root, SceneObject dialogs, ModalLayer layer, Ui_Handler ui, StoredProgress progress)
    {
        // Fetched once and passed on, so that the models and the bars read the same records.
        TexiSpecificationAsset specs = Specifications();
        SceneObject panel = MenuWidgets.Area("GaragePanel", root, UiBox.Whole, active: false);
        // The controller sits on the panel itself: it wakes with the panel's first opening.
        SelectBicycle garage = panel.AddComponent<SelectBicycle>();
        // The same StoredProgress object the menu gives to its region and level panels, so the
        // garage works on shared progress and not on a copy of its own.
        garage.progress = progress;

        MenuWidgets.Title(panel, "GARAGE", TitleBox);
        Tabs(panel);

        SceneObject stage = MenuWidgets.Card("Showcase", panel, ShowcaseCard, UiPalette.CardDim);
        // Width over height of the card on screen: the screen's aspect times the card's 0.57 by
        // 0.74 share. On a 16:9 screen that is 1.78 x 0.57 / 0.74, about 1.37. The card's own
        // shape is passed, and Picture separately says which part of it is used.
        float stageAspect = MenuWidgets.ScreenAspect * ShowcaseCard.width / ShowcaseCard.height;
        TaxiShowcase showcase = TaxiShowcasePrefab.Build(stage, Picture, stageAspect);
        garage.showcase = showcase;
        garage.BikeParent = showcase.turntable;
        // The position in showcase.models is the taxi's identity throughout: it is the record
        // index, picks the ownership key and picks the unlock line. The models, the records and
        // OwnershipKeys must therefore keep the same order, and there must be a key for each model
        // or this loop fails with an index error.
        for (int i = 0; i < showcase.models.Length; i++)
        {
            BicycleProperties p = showcase.models[i].AddComponent<BicycleProperties>();
            p.recordIndex = i;
            p.taxiSpecs = specs;
            p.id = TaxiModels.OwnershipKeys[i];
            p.discriptionForUnlock = UnlockLine(i);
        }
        ShowcaseMarks(stage, garage);
        (Button left, Button right) = Arrows(stage, garage);

        SceneObject info = MenuWidgets.Card("Info", panel, InfoCard, UiPalette.Panel);
        Text name = MenuWidgets.Label("TaxiName", info, "", UiType.Heading, NameBox, UiPalette.Yellow, bold: true);
        garage.taxiName = name;
        garage.ownedText = MenuWidgets.Label("Owned", info, "", UiType.Caption, OwnedBox, UiPalette.TextMuted, bold: true);
        garage.Description = MenuWidgets.Label("Description", info, "", UiType.Small, DescriptionBox, UiPalette.TextLight);
        garage.bars = Bars(info, specs);

        BuyButtons(info, garage);
        // Select comes back as the result and Play as an out value, because the controller keeps
        // Select while the menu receives Play through Parts.
        Button select = OwnedActions(info, garage, ui, out Button play);
        garage.selectButton = select;
        Button video = MenuWidgets.Secondary("UnlockVideo", info, "WATCH A VIDEO TO UNLOCK", VideoRow, out _);
        video.onClick.AddConfiguredListener(garage.UnlockFourthBike);
        // Hidden at first; the controller gets the button's object, not the Button, so it can show
        // or hide the whole offer.
        video.sceneObject.SetActive(false);
        garage.rewardedVideoButton = video.sceneObject;
        garage.message = MenuWidgets.Label("Message", info, "", UiType.Small, MessageBox, UiPalette.TextMuted, TextAnchor.MiddleCenter);

        // Back keeps the left half of the row even while Continue is hidden, so it does not move
        // when Continue appears.
        Button back = MenuWidgets.Secondary("GarageBack", info, "BACK", BottomRow.Column(0, 2, 0.06f), out Text backText);
        back.onClick.AddConfiguredListener(ui.BackFromGarage);
        KeyShortcut.Attach(back, GameActions.Back, backText);
        // Shown when the garage opens on a taxi just won, to carry on from there.
        Button next = MenuWidgets.Primary("GarageContinue", info, "CONTINUE", BottomRow.Column(1, 2, 0.06f), out _, UiType.Caption);
        next.onClick.AddConfiguredListener(ui.OnNextButtonClicked);
        next.sceneObject.SetActive(false);

        // The dialog hangs under the menu's dialog layer, not under this panel, so hiding the
        // panel does not by itself hide the dialog.
        garage.notEnoughCurrencyPopUp = NotEnoughDialog(dialogs, layer, garage, back);
        garage.nextButton = right;

        // Inactive buttons are included because several start hidden and would otherwise lack the
        // component when shown. A button added to the panel after this loop would miss it. The
        // dialog's OK is outside the panel and is not reached.
        foreach (Button b in panel.GetComponentsInChildren<Button>(includeInactive: true))
            b.sceneObject.AddComponent<GarageBrowseKeys>().garage = garage;
        // The names need care here: Parts.next is the right browsing arrow, which the menu uses as
        // the garage's first selection, while the Continue button travels as nextButtonReverse.
        return new Parts(panel, garage, name, garage.newBike!, play.sceneObject, back, right, next.sceneObject);
    }

    /// <summary>The run's taxi records: the surviving game manager's, brought in here when no level has been played yet.</summary>
    private static TexiSpecificationAsset Specifications()
    {
        // A manager is reused only if it is alive, belongs to the running world and already has
        // records. The alive test comes first because the instance may be null and the later tests
        // read its members.
        if (GameManager.instance.IsAlive() && Scenes.IsInRunningWorld(GameManager.instance!.sceneObject) && GameManager.instance.texiSpecificationAsset != null)
            return GameManager.instance.texiSpecificationAsset;
        TexiSpecificationAsset specs = TaxiModels.CreateAsset();
        // Inactive until the records and settings are in place, so the manager wakes with both
        // set, as in StartLevelScene.
        var managerObject = new SceneObject("GameManager", active: false);
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.texiSpecificationAsset = specs;
        manager.gameSettings = new GameSettings();
        managerObject.SetActive(true);
        // Read back through the instance, so the garage shares whatever records the current
        // manager holds. The local asset is used only if there is no instance or it has no
        // records.
        return GameManager.instance?.texiSpecificationAsset ?? specs;
    }

    /// <summary>The line under a taxi not owned yet: how to get it.</summary>
    private static string UnlockLine(int model) => model switch
    {
        1 => "Won with your first fare - or buy it now.",
        2 => "Offered on the road - or buy it now.",
        SelectBicycle.VideoTaxiIndex => "Watch a video to unlock it, or buy it.",
        TaxiModels.TrainingIndex => "Sold for cash only.",
        _ => "Buy it with cash or with coins.",
    };

    private static void Tabs(SceneObject panel)
    {
        // A plain panel and not a Button: this page is the one already open, so the tab has
        // nothing to press and is skipped by the browse-keys loop in Build.
        SceneObject taxis = UiBuilder.RoundedPanel("TaxisTab", panel, TaxiTab.min, TaxiTab.max, UiPalette.Card, radius: 18f);
        MenuWidgets.Label("Text", taxis, "TAXIS", UiType.Caption, UiBox.Whole, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        UiBuilder.Panel("Underline", taxis, new(0.15f, 0.04f), new(0.85f, 0.1f), UiPalette.Yellow);
        // The weapon page is on its way: its tab is there, and says so.
        Button weapons = MenuWidgets.Secondary("WeaponsTab", panel, "WEAPONS  -  SOON", WeaponTab, out Text weaponsText);
        weaponsText.color = UiPalette.TextMuted;
        weapons.interactable = false;
    }

    private static void ShowcaseMarks(SceneObject stage, SelectBicycle garage)
    {
        // The marks sit side by side along the top, with SELECTED and NEW! on the left and VIP and
        // the padlock on the right. Their boxes do not overlap, so any combination can be shown at
        // once.
        garage.selected = Badge(stage, "SelectedMark", "SELECTED", new UiBox(0.03f, 0.88f, 0.2f, 0.96f), UiPalette.Yellow, UiPalette.Ink);
        garage.newBike = Badge(stage, "NewTaxi", "NEW!", new UiBox(0.21f, 0.88f, 0.31f, 0.96f), UiPalette.Go, UiPalette.TextLight);
        garage.vip = Badge(stage, "Vip", "VIP", new UiBox(0.78f, 0.88f, 0.86f, 0.96f), Color.FromBytes(150, 70, 190), UiPalette.TextLight);
        // Unlike the badges, the padlock is not created with active: false; the controller holds
        // it as LockSprite.
        SceneObject lockMark = UiBuilder.RoundedPanel("Lock", stage, new(0.88f, 0.84f), new(0.97f, 0.96f), UiPalette.Locked, radius: 16f);
        lockMark.GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Icon("Padlock", lockMark, MenuArt.Padlock, new UiBox(0.15f, 0.12f, 0.85f, 0.88f), UiPalette.Yellow);
        garage.LockSprite = lockMark;
        garage.Index = MenuWidgets.Label("Index", stage, "1 / 7", UiType.Caption, new UiBox(0.4f, 0.02f, 0.6f, 0.1f), UiPalette.TextLight, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Label("Hint", stage, "Drag to look around", UiType.Small, new UiBox(0.03f, 0.02f, 0.38f, 0.1f), UiPalette.TextMuted);
        MenuWidgets.Label("Keys", stage, "[Left] [Right] browse", UiType.Small, new UiBox(0.62f, 0.02f, 0.97f, 0.1f), UiPalette.TextMuted, TextAnchor.MiddleRight);
    }

    private static SceneObject Badge(SceneObject parent, string name, string text, UiBox box, Color plate, Color ink)
    {
        SceneObject badge = UiBuilder.RoundedPanel(name, parent, box.min, box.max, plate, radius: 14f, active: false);
        // Takes no pointer hits, so a drag that starts on a badge is not stopped by it.
        badge.GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Label("Text", badge, text, UiType.Small, UiBox.Whole, ink, TextAnchor.MiddleCenter, bold: true);
        return badge;
    }

    private static (Button left, Button right) Arrows(SceneObject stage, SelectBicycle garage)
    {
        Button left = MenuWidgets.Secondary("GarageLeft", stage, "<", new UiBox(0.015f, 0.42f, 0.085f, 0.58f), out _, UiType.Title);
        Button right = MenuWidgets.Secondary("GarageRight", stage, ">", new UiBox(0.915f, 0.42f, 0.985f, 0.58f), out _, UiType.Title);
        left.onClick.AddConfiguredListener(garage.OnLeftArrowClicked);
        right.onClick.AddConfiguredListener(garage.OnRightArrowClicked);
        // The right arrow is held twice by the controller: its object here as forwardButton, and
        // its Button as nextButton in Build. Replacing the arrow means updating both.
        garage.forwardButton = right.sceneObject;
        return (left, right);
    }

    private static TaxiSpecBars Bars(SceneObject info, TexiSpecificationAsset specs)
    {
        SceneObject area = MenuWidgets.Area("Figures", info, BarsBox);
        TaxiSpecBars bars = area.AddComponent<TaxiSpecBars>();
        bars.specs = specs;
        // The order is tied to the assignment after the loop, which hands out the bars by
        // position: 0 is top speed, 1 acceleration, 2 grip and 3 flight power. A new or moved
        // label needs the same change there.
        string[] labels = ["TOP SPEED", "ACCELERATION", "GRIP", "FLIGHT POWER"];
        var fills = new Image[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            UiBox row = UiBox.Whole.Row(i, labels.Length, 0.12f);
            MenuWidgets.Label(labels[i], area, labels[i], UiType.Small, row.Left(0.45f), UiPalette.TextMuted, bold: true);
            // The label takes 0.45 of the row and the bar 0.53, which leaves 0.02 between them.
            // The vertical inset is a share of the row's height, so the bars stay in proportion if
            // the number of rows changes.
            UiBox bar = row.Right(0.53f).Inset(0f, row.height * 0.22f);
            fills[i] = UiBuilder.Bar(labels[i] + "Bar", area, bar.min, bar.max, UiPalette.CardDim, UiPalette.Yellow);
            fills[i].cornerRadius = 8f;
        }
        (bars.topSpeed, bars.acceleration, bars.grip, bars.flightPower) = (fills[0], fills[1], fills[2], fills[3]);
        return bars;
    }

    private static void BuyButtons(SceneObject info, SelectBicycle garage)
    {
        UiBox cash = ActionRow.Column(0, 2, 0.14f), coins = ActionRow.Column(1, 2, 0.14f);
        // The price labels are written straight into the controller's fields through the out
        // argument. They start empty, since the price depends on the taxi being shown.
        Button buyCash = PriceButton(info, "BuyCash", cash, UiPalette.Cash, UiIcons.Banknote, out garage.cashPrice);
        Button buyCoins = PriceButton(info, "BuyCoins", coins, UiPalette.Yellow, UiIcons.Coin, out garage.coinPrice);
        buyCash.onClick.AddConfiguredListener(garage.OnBoughtWithCash);
        buyCoins.onClick.AddConfiguredListener(garage.OnBoughtWithCoin);
        garage.buyWithCashButton = buyCash.sceneObject;
        garage.buyWithCoinButton = buyCoins.sceneObject;
        garage.buyCashButton = buyCash;
        // Spans exactly the gap between the two buttons, from the right edge of cash to the left
        // edge of coins, so "or" stays centred if the columns change.
        UiBox between = new(cash.max.X, ActionRow.min.Y, coins.min.X, ActionRow.max.Y);
        garage.orText = MenuWidgets.Label("Or", info, "or", UiType.Caption, between, UiPalette.TextMuted, TextAnchor.MiddleCenter).sceneObject;
    }

    /// <summary>A buy button: the currency's icon and the price, on the currency's colour.</summary>
    private static Button PriceButton(SceneObject parent, string name, UiBox box, Color plate, Sprite icon, out Text? price)
    {
        Button button = UiBuilder.StyledButton(name, parent, "", box.min, box.max, plate, UiPalette.Ink, out Text caption, UiType.Caption);
        // The caption is moved off the full button to leave the left part for the icon, which ends
        // at 0.32 while the text starts at 0.36.
        UiBuilder.Stretch(caption.sceneObject, new UiBox(0.36f, 0f, 0.96f, 1f));
        caption.alignment = TextAnchor.MiddleLeft;
        MenuWidgets.Icon("Icon", button.sceneObject, icon, new UiBox(0.06f, 0.2f, 0.32f, 0.8f), Color.white);
        price = caption;
        return button;
    }

    /// <summary>What an owned taxi offers: Select, and Play when the garage was opened for training.</summary>
    private static Button OwnedActions(SceneObject info, SelectBicycle garage, Ui_Handler ui, out Button play)
    {
        // Select and Play share this parent so that one switch shows or hides both; it is what the
        // controller receives as playButton, despite that field's name.
        SceneObject owned = MenuWidgets.Area("OwnedActions", info, ActionRow);
        Button select = MenuWidgets.Primary("Select", owned, "SELECT", UiBox.Whole, out _, UiType.Caption);
        select.onClick.AddConfiguredListener(garage.OnSelected);
        play = UiBuilder.StyledButton("GaragePlay", owned, "PLAY", UiBox.Whole.Column(1, 2, 0.08f).min, UiBox.Whole.Column(1, 2, 0.08f).max, UiPalette.Go, UiPalette.TextLight, out Text playText, UiType.Caption);
        // The level selection is looked up at the moment of the click, not now, and the click does
        // nothing if the menu has none.
        play.onClick.AddConfiguredListener(() => ui.selectLevel?.PlayButtonAction());
        KeyShortcut.Attach(play, GameActions.Confirm, playText);
        // Hidden before the squeeze is attached, so Select keeps the full row and squeezed is
        // already set when Play is first shown.
        play.sceneObject.SetActive(false);
        // With Play beside it (training), Select takes the left half.
        play.sceneObject.AddComponent<SiblingSqueeze>().squeezed = (RectTransform)select.transform;
        garage.playButton = owned;
        return select;
    }

    private static SceneObject NotEnoughDialog(SceneObject dialogs, ModalLayer layer, SelectBicycle garage, Selectable fallback)
    {
        UiBox cardBox = new(0.3f, 0.3f, 0.7f, 0.7f);
        SceneObject root = MenuWidgets.Dialog("NotEnoughMoney", dialogs, cardBox, out SceneObject card);
        MenuWidgets.Label("Title", card, "NOT ENOUGH MONEY", UiType.Heading, new UiBox(0.07f, 0.66f, 0.93f, 0.86f), UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        garage.notEnoughText = MenuWidgets.Label("Text", card, "", UiType.Body, new UiBox(0.07f, 0.32f, 0.93f, 0.64f), UiPalette.TextLight, TextAnchor.MiddleCenter);
        Button ok = MenuWidgets.Primary("NotEnoughOk", card, "OK", new UiBox(0.3f, 0.08f, 0.7f, 0.26f), out Text okText, UiType.Caption);
        // OK only hides the dialog; both the confirm and the back key are attached to this button,
        // so either closes it the same way.
        ok.onClick.AddConfiguredListener(() => root.SetActive(false));
        KeyShortcut.Attach(ok, GameActions.Confirm, okText);
        KeyShortcut.Attach(ok, GameActions.Back);
        MenuWidgets.Modal(root, layer, ok, fallback);
        return root;
    }
}

/// <summary>While its object is shown, the squeezed sibling keeps to the left half of their row.</summary>
public sealed class SiblingSqueeze : Behaviour
{
    /// <summary>
    /// The sibling to narrow. While it is null, showing or hiding this object changes nothing.
    /// </summary>
    public RectTransform? squeezed;

    /// <summary>
    /// 0.46 matches the left of two equal columns with a gap of 0.08, (1 - 0.08) / 2, which is how
    /// Play's own box is cut. Change the two together.
    /// </summary>
    protected override void OnEnable() => Fit(0.46f);

    /// <summary>
    /// Restores the full width, which assumes the sibling reached its parent's right edge to begin
    /// with.
    /// </summary>
    protected override void OnDisable() => Fit(1f);

    /// <summary>
    /// Moves only the right anchor, as a fraction of the parent's width; the left edge and the
    /// height stay as they were.
    /// </summary>
    private void Fit(float share)
    {
        if (squeezed != null) squeezed.anchorMax = new Vector2(share, squeezed.anchorMax.Y);
    }
}
