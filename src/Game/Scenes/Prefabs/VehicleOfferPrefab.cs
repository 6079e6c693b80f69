using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The results screen's taxi offers, over its card: the unlock panel (a taxi given away, with NEXT,
/// or offered for a video, with WATCH and LATER), the buy panel (a taxi for cash, with BUY and
/// LATER, then its "bought" view), the taxi on show, and the price table they read. Every panel
/// starts hidden; <see cref="GameOver"/> opens them.
/// </summary>
public static class VehicleOfferPrefab
{
    public const string UnlockPanelName = "TaxiUnlockPanel";
    public const string BuyPanelName = "TaxiBuyPanel";

    // The offer card, on the screen; every panel shares it, so the taxi on show sits in the same
    // place whichever panel is up.
    private static readonly UiBox CardBox = new(0.17f, 0.1f, 0.83f, 0.9f);
    // Parts of the card (y up).
    private static readonly UiBox HeadlineBand = UiBox.Whole.Band(0.82f, 0.94f).Inset(0.05f, 0f);
    private static readonly UiBox DetailBand = UiBox.Whole.Band(0.74f, 0.82f).Inset(0.05f, 0f);
    /// <summary>Where a taxi stands: in the middle (a gift, a purchase made) or on the left beside an offer. One size, one turntable picture.</summary>
    private static readonly UiBox CenterStage = new(0.24f, 0.2f, 0.76f, 0.72f);
    private static readonly UiBox LeftStage = new(0.03f, 0.2f, 0.55f, 0.72f);
    /// <summary>The column beside a taxi on the left stage.</summary>
    private static readonly UiBox SideColumn = new(0.57f, 0.08f, 0.96f, 0.72f);
    private static readonly UiBox BottomButton = new(0.33f, 0.05f, 0.67f, 0.17f);
    private static readonly UiBox BadgeBox = new(0.3f, 0.86f, 0.7f, 0.98f);

    public sealed record Panels(NewBikeUnlockedPanel unlock, NewBikeAvailableBuyPanel buy);

    /// <summary>Builds the panels into <paramref name="canvas"/> and wires them to <paramref name="controller"/>.</summary>
    public static Panels Build(SceneObject canvas, GameOver controller)
    {
        NewBikeUnlockedPanel unlock = UnlockPanel(canvas, controller);
        NewBikeAvailableBuyPanel buy = BuyPanel(canvas, controller);
        // One turntable for every panel, drawn over whichever is up; each taxi slot calls it to its place.
        TaxiShowcase showcase = TaxiShowcasePrefab.Build(canvas, Within(CardBox, LeftStage), MenuWidgets.ScreenAspect,
            stagePosition: ShowcaseStagePosition, textureHeight: ShowcaseTextureHeight);
        controller.BikePosition_Center = Stage("TaxiCenter", canvas, CenterStage, showcase).transform;
        controller.BikePosition_Left = Stage("TaxiLeft", canvas, LeftStage, showcase).transform;
        Transform center = buy.CenterBikeObj!.transform;
        for (int i = 0; i < center.childCount; i++) Slot(center.GetChild(i).sceneObject, i, CenterStage, showcase);
        return new Panels(unlock, buy);
    }

    /// <summary>
    /// Pixel height of the turntable's picture: it stands 0.42 of the screen high (300 px at 720p,
    /// 450 at 1080p), and software GL pays for every pixel of it each frame.
    /// </summary>
    public const int ShowcaseTextureHeight = 400;

    /// <summary>The offers' turntable, away from the default spot another showcase may take.</summary>
    public static readonly Vector3 ShowcaseStagePosition = new(0f, -2000f, 200f);

    /// <summary>The price table of the cash offer, one entry per garage taxi: its ownership key and prices.</summary>
    public static BikeData Prices()
    {
        BikeData data = new SceneObject("BikeData").AddComponent<BikeData>();
        TexiSpecificationAsset specs = TaxiModels.CreateAsset();
        data.bikeData = new BikeData.Data[specs.vehicleSpecs.Length];
        for (int i = 0; i < data.bikeData.Length; i++)
        {
            TexiSpecificationAsset.VehicleSpecs record = specs.vehicleSpecs[i];
            data.bikeData[i] = new BikeData.Data { bikeId = record.id, bikePrice = record.cashPrice, bikePriceCoin = record.coinPrice };
        }
        return data;
    }

    private static NewBikeUnlockedPanel UnlockPanel(SceneObject canvas, GameOver controller)
    {
        // The panel's component sits on an active holder so that it registers before the panel first shows.
        SceneObject holder = MenuWidgets.Area(UnlockPanelName, canvas, UiBox.Whole);
        SceneObject root = Sheet("TaxiUnlock", holder, out SceneObject card);
        NewBikeUnlockedPanel panel = holder.AddComponent<NewBikeUnlockedPanel>();
        panel.panelUI = root;

        controller.unlockPanelText = MenuWidgets.Label("Headline", card, GameOver.GiftHeadline, UiType.Title, HeadlineBand, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        controller.unlockPanelDetail = MenuWidgets.Label("Detail", card, "", UiType.Body, DetailBand, UiPalette.TextLight, TextAnchor.MiddleCenter);
        controller.unlockBikeParentCenetered = Badges("GiftBadges", card, CenterStage, "FREE GIFT", UiPalette.Go);
        controller.unlockBikeParent = Badges("VideoBadges", card, LeftStage, "VIDEO REWARD", UiPalette.Go);

        // The gift: one button on.
        SceneObject dialog1 = MenuWidgets.Area("GiftDialog", card, UiBox.Whole, active: false);
        Button next = MenuWidgets.Primary("OfferNext", card, "NEXT", BottomButton, out Text nextText, UiType.Body);
        KeyShortcut.Attach(next, GameActions.Confirm, nextText);
        KeyShortcut.Attach(next, GameActions.Back);
        next.onClick.AddConfiguredListener(controller.NewBikeUnlockedNext_BtnClick);
        next.sceneObject.SetActive(false);
        controller.dialog1 = dialog1;
        controller.nextButton = next.sceneObject;

        // The video offer: why to watch, WATCH and LATER, beside the taxi.
        SceneObject dialog2 = MenuWidgets.Area("VideoDialog", card, SideColumn, active: false);
        MenuWidgets.Label("Pitch", dialog2, "No cash needed: the video pays for it.", UiType.Body, UiBox.Whole.Band(0.62f, 0.98f), UiPalette.TextLight, TextAnchor.MiddleCenter);
        UiBox buttons = UiBox.Whole.Band(0.02f, 0.56f).Inset(0.06f, 0f);
        Button watch = MenuWidgets.Primary("OfferWatch", card, "WATCH VIDEO", Within(SideColumn, buttons.Row(0, 2, gap: 0.16f)), out Text watchText, UiType.Body);
        Button later = MenuWidgets.Secondary("OfferLater", card, "LATER", Within(SideColumn, buttons.Row(1, 2, gap: 0.16f)), out Text laterText, UiType.Body);
        KeyShortcut.Attach(watch, GameActions.Confirm, watchText);
        KeyShortcut.Attach(later, GameActions.Back, laterText);
        watch.onClick.AddConfiguredListener(controller.WatchVideoForVehicle);
        later.onClick.AddConfiguredListener(controller.NewBikeUnlockedNext_BtnClick);
        watch.sceneObject.SetActive(false);
        later.sceneObject.SetActive(false);
        controller.dialog2 = dialog2;
        controller.watchRewardedVideoAdButton = watch.sceneObject;
        controller.laterButton = later.sceneObject;
        return panel;
    }

    private static NewBikeAvailableBuyPanel BuyPanel(SceneObject canvas, GameOver controller)
    {
        SceneObject root = MenuWidgets.Area(BuyPanelName, canvas, UiBox.Whole);
        NewBikeAvailableBuyPanel panel = root.AddComponent<NewBikeAvailableBuyPanel>();

        // The offer: the taxi on the left; its name, the price against the cash and the buttons beside it.
        SceneObject offer = Sheet("TaxiForSale", root, out SceneObject card);
        MenuWidgets.Label("Headline", card, "TAXI FOR SALE", UiType.Title, HeadlineBand, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Label("Detail", card, "Faster, stronger, and yours for good.", UiType.Body, DetailBand, UiPalette.TextLight, TextAnchor.MiddleCenter);
        controller.bikeBuyParent = Badges("SaleBadges", card, LeftStage, "NEW IN TOWN", UiPalette.Stop);
        SceneObject side = MenuWidgets.Area("SideBikeObj", card, Within(SideColumn, UiBox.Whole.Band(0.78f, 1f)));
        for (int i = 0; i < TaxiModels.Count; i++)
            MenuWidgets.Label("Name" + i, side, GameOver.TaxiName(i), UiType.Heading, UiBox.Whole, UiPalette.TextLight, TextAnchor.MiddleCenter, bold: true).sceneObject.SetActive(false);
        panel.SideBikeObj = side;

        UiBox price = Within(SideColumn, UiBox.Whole.Band(0.6f, 0.76f));
        UiBuilder.Icon("Cash", card, UiIcons.Banknote, new Vector2(price.min.X + price.width * 0.14f, price.min.Y + price.height * 0.2f),
            new Vector2(price.min.X + price.width * 0.36f, price.max.Y - price.height * 0.2f));
        controller.bikeBuyText = MenuWidgets.Label("Price", card, "0", UiType.Title, price.Right(0.6f), UiPalette.Cash, TextAnchor.MiddleLeft, bold: true);
        controller.bikeBuyBalanceText = MenuWidgets.Label("Balance", card, "", UiType.Caption, Within(SideColumn, UiBox.Whole.Band(0.5f, 0.6f)), UiPalette.TextMuted, TextAnchor.MiddleCenter);

        UiBox buttons = UiBox.Whole.Band(0.02f, 0.46f).Inset(0.06f, 0f);
        Button buy = MenuWidgets.Primary("OfferBuy", card, GameOver.BuyCaption, Within(SideColumn, buttons.Row(0, 2, gap: 0.16f)), out Text buyText, UiType.Body);
        Button close = MenuWidgets.Secondary("OfferClose", card, "LATER", Within(SideColumn, buttons.Row(1, 2, gap: 0.16f)), out Text closeText, UiType.Body);
        KeyShortcut.Attach(buy, GameActions.Confirm, buyText);
        KeyShortcut.Attach(close, GameActions.Back, closeText);
        buy.onClick.AddConfiguredListener(controller.OnBuyButtonClicked);
        close.onClick.AddConfiguredListener(controller.NewBikeAvailable_CrossBtnClick);
        MenuWidgets.SolidWhenDisabled(card);
        controller.buyButton = buy;
        controller.buyButtonCaption = buyText;
        controller.buyCloseButton = close.sceneObject;
        panel.panelUI = offer;

        // Bought: the taxi in the middle with its name, and one button on.
        SceneObject bought = Sheet("TaxiBought", root, out SceneObject boughtCard);
        MenuWidgets.Label("Headline", boughtCard, "TAXI BOUGHT!", UiType.Title, HeadlineBand, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        // One child per taxi: the line naming it; each turns its taxi in the middle once the turntable is built.
        SceneObject center = MenuWidgets.Area("CenterBikeObj", boughtCard, UiBox.Whole);
        for (int i = 0; i < TaxiModels.Count; i++)
        {
            SceneObject slot = MenuWidgets.Area("Taxi" + i, center, UiBox.Whole, active: false);
            MenuWidgets.Label("Name", slot, GameOver.TaxiName(i) + " is waiting in your garage, ready for the next ride.", UiType.Body, DetailBand, UiPalette.TextLight, TextAnchor.MiddleCenter);
        }
        panel.CenterBikeObj = center;
        Button done = MenuWidgets.Primary("OfferClose", boughtCard, "CONTINUE", BottomButton, out Text doneText, UiType.Body);
        KeyShortcut.Attach(done, GameActions.Confirm, doneText);
        KeyShortcut.Attach(done, GameActions.Back);
        done.onClick.AddConfiguredListener(controller.NewBikeAvailable_CrossBtnClick);
        controller.boughtCloseButton = done.sceneObject;
        panel.panelUI2 = bought;
        return panel;
    }

    /// <summary>A dimmed sheet over the whole screen with the offer card on it; hidden.</summary>
    private static SceneObject Sheet(string name, SceneObject parent, out SceneObject card)
    {
        SceneObject root = UiBuilder.Panel(name, parent, UiBox.Whole.min, UiBox.Whole.max, UiPalette.Navy.WithAlpha(MenuWidgets.ScrimAlpha), active: false);
        // Solid: the results card beneath must not show through.
        card = UiBuilder.RoundedPanel("Card", root, CardBox.min, CardBox.max, UiPalette.Panel.WithAlpha(1f), MenuWidgets.CardRadius);
        UiBuilder.Livery("Livery", card, new(0f, 0.975f), new(1f, 1f), widthOverHeight: 1920f * CardBox.width / (1080f * CardBox.height * 0.025f), rows: 1);
        return root;
    }

    /// <summary>A display parent over the card: one hidden taxi per garage taxi, each knowing its ownership key.</summary>
    private static SceneObject Stage(string name, SceneObject canvas, UiBox boxOnCard, TaxiShowcase showcase)
    {
        SceneObject stage = MenuWidgets.Area(name, canvas, Within(CardBox, boxOnCard));
        for (int i = 0; i < TaxiModels.Count; i++)
        {
            SceneObject slot = MenuWidgets.Area("Taxi" + i, stage, UiBox.Whole, active: false);
            // The key comes from the taxi's record (model i is record i) when the slot first shows.
            slot.AddComponent<BicycleProperties>().id = TaxiModels.OwnershipKeys[i];
            Slot(slot, i, boxOnCard, showcase);
        }
        return stage;
    }

    /// <summary>Makes <paramref name="slot"/> turn taxi <paramref name="index"/> on the turntable, in <paramref name="boxOnCard"/>, while it is on.</summary>
    private static void Slot(SceneObject slot, int index, UiBox boxOnCard, TaxiShowcase showcase)
    {
        TaxiOfferSlot place = slot.AddComponent<TaxiOfferSlot>();
        place.modelIndex = index;
        place.showcase = showcase;
        UiBox frame = Within(CardBox, boxOnCard);
        (place.frameMin, place.frameMax) = (frame.min, frame.max);
    }

    /// <summary>A decoration parent whose first child, a coloured pill over the stage, shows with its offer.</summary>
    private static SceneObject Badges(string name, SceneObject card, UiBox stage, string text, Color plate)
    {
        SceneObject parent = MenuWidgets.Area(name, card, stage);
        SceneObject pill = UiBuilder.RoundedPanel("Badge", parent, BadgeBox.min, BadgeBox.max, plate, radius: 20f, active: false);
        MenuWidgets.Label("Text", pill, text, UiType.Caption, UiBox.Whole, UiPalette.TextLight, TextAnchor.MiddleCenter, bold: true);
        return parent;
    }

    /// <summary><paramref name="inner"/>, given as a part of <paramref name="outer"/>, as a part of <paramref name="outer"/>'s parent.</summary>
    private static UiBox Within(UiBox outer, UiBox inner) =>
        new(outer.min.X + outer.width * inner.min.X, outer.min.Y + outer.height * inner.min.Y,
            outer.min.X + outer.width * inner.max.X, outer.min.Y + outer.height * inner.max.Y);
}
