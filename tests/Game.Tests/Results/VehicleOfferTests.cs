/*
 * Checks the taxis a win can bring: a gift, one for watching a video, and one for sale. The first
 * two are decided while the results open, so tests store ownership before OpenWin. The sale is
 * decided when Next is pressed, so Hold sets the balances in between. Gift and video offers hold
 * back the success panel and its payment, while the sale comes after both and must not pay again.
 * Taxis are indexed from 0, but the sale's events name them from 1.
 */
using SkyCab.Engine;
using SkyCab.Platform;
using Offer = SkyCab.Game.GameOver.Offer;

namespace SkyCab.Game.Tests.Results;

public class VehicleOfferTests : ResultsFixture
{
    /// <summary>How a balance stands against the price of the taxi on sale (entry 4 of the price table).</summary>
    public enum Money { None, Short, Enough }

    /// <summary>
    /// Taken from the price table itself, so the tests follow it when prices change.
    /// </summary>
    private static readonly TexiSpecificationAsset.VehicleSpecs OnSale = TaxiModels.CreateAsset().vehicleSpecs[4];

    /// <summary>
    /// The base constructor has just made the player own every taxi, which would suppress the
    /// offers; this takes them away again.
    /// </summary>
    public VehicleOfferTests() => OwnNoTaxi();

    /// <summary>Sets the balances the next button finds (after the win has paid its cash and coins).</summary>
    private static void Hold(Money cash, Money coins)
    {
        // Enough is exactly the price, which tests that a balance equal to it will do. Short is a
        // quarter of it.
        Preferences.SetInt(PrefKeys.Cash, cash switch { Money.None => 0, Money.Short => OnSale.cashPrice / 4, _ => OnSale.cashPrice });
        // Short is a single coin, because holding no coins at all is a case of its own.
        Preferences.SetInt(PrefKeys.Coin, coins switch { Money.None => 0, Money.Short => 1, _ => OnSale.coinPrice });
    }

    /// <summary>
    /// Matches flattened names by prefix, so it also catches an offer event for the wrong taxi,
    /// which Sent with an exact name would miss.
    /// </summary>
    private int OfferEvents() => logged.Count(l => l.StartsWith("GameOver_CarUnlocked", StringComparison.Ordinal) || l.StartsWith("GameOver_BikeAvailable", StringComparison.Ordinal));

    /// <summary>
    /// Keys and indexes differ: Texi2 is index 1 and Texi4 is index 2. The taxi for sale has index
    /// 4, and its event says 5.
    /// </summary>
    [Theory]
    // level won, unlocked levels, taxis owned (keys), cash, coins -> offer, taxi shown (-1 none), event
    [InlineData(1, 1, "", Money.Enough, Money.Enough, Offer.Gift, 1, "GameOver:CarUnlocked:1")]
    [InlineData(1, 1, "Texi2", Money.Enough, Money.Enough, Offer.None, -1, null)]                      // the gift is given once
    [InlineData(3, 3, "Texi2", Money.Enough, Money.Enough, Offer.Video, 2, null)]
    [InlineData(3, 3, "Texi2,Texi4", Money.Enough, Money.Enough, Offer.Buy, 4, "GameOver:BikeAvailable:5")]    // no video offer; the win opens level 4
    [InlineData(2, 3, "Texi2", Money.Enough, Money.Enough, Offer.None, -1, null)]                      // Next with three levels open
    [InlineData(4, 4, "Texi2,Texi4", Money.Enough, Money.Enough, Offer.Buy, 4, "GameOver:BikeAvailable:5")]
    [InlineData(4, 4, "Texi2,Texi4", Money.Short, Money.Enough, Offer.Buy, 4, "GameOver:BikeAvailable:5")] // coins cover it: offered, not sold
    [InlineData(4, 4, "Texi2,Texi4", Money.Enough, Money.None, Offer.None, -1, null)]                   // no coins at all: no offer
    [InlineData(4, 4, "Texi2,Texi4", Money.Short, Money.Short, Offer.None, -1, null)]
    [InlineData(4, 4, "Texi6", Money.Enough, Money.Enough, Offer.None, -1, null)]                      // entry 5, the training taxi, has no coin price
    [InlineData(4, 4, "Bikes", Money.Enough, Money.Enough, Offer.None, -1, null)]                      // every garage taxi owned
    public void A_win_gives_offers_or_sells_a_taxi_by_progress_ownership_and_money(
        int level, int unlocked, string owned, Money cash, Money coins, Offer expected, int shown, string? sent)
    {
        // An empty list yields no keys, so that player owns nothing.
        foreach (string key in owned.Split(',', StringSplitOptions.RemoveEmptyEntries)) Preferences.SetInt(key, 1);

        GameOver results = OpenWin(level, unlocked);
        // Must follow OpenWin, as the win's own payment would otherwise change the balances.
        Hold(cash, coins);
        // The gift and the video offer come with the results; the cash offer comes with Next.
        if (results.offer == Offer.None)
        {
            // Without an offer so far, Next either brings the sale or loads the next level.
            Press("Next");
            host.RunFrame();
        }

        Assert.Equal(expected, results.offer);
        // An offer keeps the player on the results, while no offer lets Next load the level.
        Assert.Equal(expected == Offer.None ? "GamePlay_REGION1" : "GameOver", ActiveScene);
        Assert.Equal(shown < 0 ? null : TaxiModels.OwnershipKeys[shown], results.bikeToAvailViaRewardedVideo?.id);
        // First the number of offer events of any kind, then the exact name, so a second or wrong
        // event cannot slip through.
        Assert.Equal(sent == null ? 0 : 1, OfferEvents());
        if (sent != null) Assert.Equal(1, Sent(sent));
        // Only the sale sets this number; it stays 0 for a gift or a video offer.
        Assert.Equal(expected == Offer.Buy ? shown : 0, results.bikeNumber);
        if (expected != Offer.None) Assert.Equal(shown, SceneObject.FindObjectOfType<TaxiShowcase>()!.shownIndex);
    }

    [Fact]
    public void A_display_parent_without_the_taxi_shows_nothing_and_keeps_the_last_shown()
    {
        GameOver results = OpenWin(level: 3, unlocked: 3);

        // Count is one past the last index and -1 lies below the first, so both ends of the range
        // are covered.
        Assert.False(results.ShowBikeWithCharacter(TaxiModels.Count, results.BikePosition_Left));
        Assert.False(results.ShowBikeWithCharacter(-1, results.BikePosition_Center));
        // Index 2 is what the video offer showed on opening; the two refused calls must not
        // disturb it.
        Assert.Equal(TaxiModels.OwnershipKeys[2], results.bikeToAvailViaRewardedVideo!.id);
        Assert.True(results.BikePosition_Left!.GetChild(2).sceneObject.activeSelf);
    }

    [Fact]
    public void An_owned_entry_4_hands_the_cash_offer_to_a_priced_entry_5()
    {
        Preferences.SetInt(OnSale.id, 1);
        GameOver results = OpenWin(level: 4, unlocked: 4);
        // Prices are set after the results have opened but before Next, which reads them. Entry 5
        // otherwise has no coin price and would not be offered.
        BikeData.instance!.bikeData[5].bikePrice = 100;
        BikeData.instance.bikeData[5].bikePriceCoin = 10;

        Press("Next");

        // No frame is needed, since the offer is made during the press itself.
        Assert.Equal((Offer.Buy, 5), (results.offer, results.bikeNumber));
        Assert.Equal(1, Sent("GameOver:BikeAvailable:6"));
    }

    [Fact]
    public void The_gift_owns_and_selects_its_taxi_once_and_the_success_panel_waits_for_next()
    {
        GameOver results = OpenWin(level: 1, unlocked: 1);

        // Ownership is written under two keys, Texi2 and "Bike2", and the selection is kept both
        // in the preferences and in the static index. All four have to agree on index 1.
        Assert.Equal((1, 1, 1, 1), (Preferences.GetInt(PrefKeys.Texi2), Preferences.GetInt("Bike2"), Preferences.GetInt(PrefKeys.Bicycle), GameConstants.texi_selectedTexiIndex));
        Assert.Equal((true, 1, 1), (GameConstants.newBikeBought, GameConstants.NEW_BIKE_INDEX, GameConstants.bikeSelected));
        Assert.Equal(GameOver.GiftHeadline, results.unlockPanelText!.text);
        Assert.StartsWith(TaxiModels.Looks[1].name, results.unlockPanelDetail!.text);
        Assert.False(results.levelcomp!.activeSelf);
        // The win is not paid yet: still 1000 coins and one level open. The OfferNext press below
        // brings 1050 and two.
        Assert.Equal((StartCoins, 1), (Coins, Unlocked()));

        Press("OfferNext");
        Assert.False(Shows(SceneBuilders.VehicleOfferPrefab.UnlockPanelName + "/TaxiUnlock"));
        Assert.True(results.levelcomp.activeSelf);
        Assert.Equal((StartCoins + results.levelCoin, 2), (Coins, Unlocked()));

        // Level 1 won again with one level open (as after a reset of progress): no second gift.
        GameOver again = OpenWin(level: 1, unlocked: 1);
        Assert.Equal(Offer.None, again.offer);
        // The log covers both wins, so a count of 1 means the second sent nothing.
        Assert.Equal(1, Sent("GameOver:CarUnlocked:1"));
    }

    [Fact]
    public void The_video_offer_grants_its_taxi_when_the_video_completes_then_shows_the_success_panel()
    {
        Preferences.SetInt(PrefKeys.Texi2, 1);
        // Gives the offer a loaded video to play.
        StartAds();
        GameOver results = OpenWin(level: 3, unlocked: 3);
        Assert.False(results.levelcomp!.activeSelf);

        Press("OfferWatch");
        host.RunSeconds(HouseAdService.RewardedVideoLength + 0.5f);

        Assert.Equal((1, 2), (Preferences.GetInt(PrefKeys.Texi4), GameConstants.texi_selectedTexiIndex));
        // The offer's button sets the vehicle code, which is how the reward knows to grant a taxi
        // and not coins.
        Assert.Equal(Video_Handler.Vehicle, Video_Handler.Instance!.Rwd_Value);
        Assert.Equal(Offer.None, results.offer);
        Assert.True(results.levelcomp.activeSelf);
        // The level's coins are paid once, as this video does not double them.
        Assert.Equal(StartCoins + results.levelCoin, Coins);
    }

    [Fact]
    public void Without_a_video_the_notice_closes_back_onto_the_video_offer()
    {
        Preferences.SetInt(PrefKeys.Texi2, 1);
        GameOver results = OpenWin(level: 3, unlocked: 3);   // the advert service never started

        Press("OfferWatch");
        Assert.True(Shows("NoVideoNotice"));
        Press("NoVideoOk");

        Assert.Equal(Offer.Video, results.offer);
        // Still locked, because the offer remains open above the screen. After the same notice on
        // the double-coins button it is released.
        Assert.False(results.screenGroup!.interactable);
        // Focus goes back to the button that opened the notice, so keyboard play can go on from
        // there.
        Assert.Same(ButtonNamed("OfferWatch"), EventSystem.current!.currentSelected);
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Texi4));
    }

    [Fact]
    public void After_later_the_double_coins_video_grants_the_offered_taxi_and_still_doubles_the_coins()
    {
        Preferences.SetInt(PrefKeys.Texi2, 1);
        StartAds();
        GameOver results = OpenWin(level: 3, unlocked: 3);

        Press("OfferLater");
        // Declining grants nothing yet, but the offered taxi stays pending for the next completed
        // video.
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Texi4));
        Press("DoubleCoins");
        host.RunSeconds(HouseAdService.RewardedVideoLength + 0.5f);

        Assert.Equal(1, Preferences.GetInt(PrefKeys.Texi4));
        // One video gives both the taxi and the coins: 1000 + 50 + 50 = 1100.
        Assert.Equal(StartCoins + 2 * results.levelCoin, Coins);
        Assert.True(results.isDoubleRewardCollected);
        Assert.Equal(100, Preferences.GetInt(PrefKeys.Score));   // the level's success was paid once
    }

    [Fact]
    public void After_the_cash_offer_is_declined_the_double_coins_video_pays_coins_and_no_taxi()
    {
        // With both earlier taxis owned, the win goes straight to the success panel and Next
        // brings the sale.
        Preferences.SetInt(PrefKeys.Texi2, 1);
        Preferences.SetInt(PrefKeys.Texi4, 1);
        StartAds();
        GameOver results = OpenWin();
        Press("Next");
        // Unlike the video offer, a declined sale leaves no taxi pending, so the video below pays
        // coins alone.
        Press("OfferClose");
        Press("DoubleCoins");
        host.RunSeconds(HouseAdService.RewardedVideoLength + 0.5f);

        Assert.True(results.isDoubleRewardCollected);
        Assert.Equal(StartCoins + 2 * results.levelCoin, Coins);
        Assert.Equal(0, Preferences.GetInt(OnSale.id));
    }

    [Theory]
    [InlineData(Money.Enough)]
    [InlineData(Money.Short)]
    public void Buy_spends_the_cash_and_owns_selects_and_reports_the_taxi_only_when_the_cash_covers_it(Money cash)
    {
        Preferences.SetInt(PrefKeys.Texi2, 1);
        Preferences.SetInt(PrefKeys.Texi4, 1);
        GameOver results = OpenWin();
        // Coins are always enough here, so the taxi is offered even when the cash falls short and
        // only the purchase is at stake.
        Hold(cash, Money.Enough);
        Press("Next");
        int before = Cash;
        bool enough = cash == Money.Enough;
        Assert.Equal(enough, results.buyButton!.interactable);
        // Compares only the part of the caption before "  [".
        Assert.Equal(enough ? "BUY" : GameOver.NotEnoughCashCaption, results.buyButtonCaption!.text.Split("  [")[0]);

        // Press invokes onClick without looking at interactable, so with too little cash this
        // tests that the purchase itself refuses.
        Press("OfferBuy");

        Assert.Equal(enough ? before - OnSale.cashPrice : before, Cash);
        Assert.Equal(enough ? 1 : 0, Preferences.GetInt(OnSale.id));
        // The default of 1 is what an unsold taxi leaves behind; a purchase stores index 4.
        Assert.Equal(enough ? 4 : 1, Preferences.GetInt(PrefKeys.Bicycle, 1));
        Assert.Equal(enough ? 1 : 0, Sent("GameOver:BikeUnlocked:5"));
        Assert.Equal(enough ? Offer.Bought : Offer.Buy, results.offer);
        NewBikeAvailableBuyPanel panel = NewBikeAvailableBuyPanel.instance!;
        // The offer panel gives way to the second panel only once the taxi is bought.
        Assert.Equal((!enough, enough), (panel.panelUI!.activeSelf, panel.panelUI2!.activeSelf));
        if (enough)
        {
            Assert.True(panel.CenterBikeObj!.transform.GetChild(4).sceneObject.activeSelf);
            Assert.Equal((true, 4), (GameConstants.newBikeBought, GameConstants.NEW_BIKE_INDEX));
        }
    }

    [Theory]
    [InlineData("OfferClose", false)]   // later
    [InlineData("OfferBuy", true)]      // bought, then continue
    public void Closing_the_cash_offer_returns_to_the_paid_success_panel_and_next_goes_on(string press, bool buys)
    {
        Preferences.SetInt(PrefKeys.Texi2, 1);
        Preferences.SetInt(PrefKeys.Texi4, 1);
        GameOver results = OpenWin();
        Press("Next");
        Press(press);
        // A purchase leaves its own panel open, which needs one more press to close.
        if (buys) Press("OfferClose");

        Assert.False(NewBikeAvailableBuyPanel.instance!.isShowing);
        Assert.Equal(Offer.None, results.offer);
        Assert.True(results.levelcomp!.activeSelf);
        Assert.True(results.screenGroup!.interactable);
        // The win was paid before the sale appeared, so returning to the panel must not add coins
        // or score again.
        Assert.Equal((StartCoins + results.levelCoin, 100), (Coins, Preferences.GetInt(PrefKeys.Score)));

        Press("Next");
        host.RunFrame();
        Assert.Equal("GamePlay_REGION1", ActiveScene);
        // Next was pressed twice but the sale was announced once: after a refusal or a purchase,
        // the second press goes on to the level.
        Assert.Equal(1, Sent("GameOver:BikeAvailable:5"));
    }
}
