/*
 * Exercises the Store panel together with the parts that feed it: the top bar that opens it, the
 * coin cards inside it, the wallet and the advert service. The constructor wires a Store by hand
 * and runs a frame, so every test starts with a live store whose panel is closed. Card tests then
 * click a card and advance the Host to see whether the video leads to a payment or to the no-video
 * panel.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Economy;

public class StoreTests : EconomyFixture
{
    private readonly Store _store;
    /// <summary>
    /// Two separate sprites let the tab tests tell selected from unselected by reference.
    /// </summary>
    private readonly Sprite _selected = new(new Texture2D(1, 1)), _unselected = new(new Texture2D(1, 1));

    public StoreTests()
    {
        // Stays inactive until every reference is assigned, so start-up code sees a complete
        // store. The frame at the end lets first-frame work finish before a test presses anything.
        var obj = new SceneObject("Store", active: false);
        _store = obj.AddComponent<Store>();
        _store.selected = _selected;
        _store.unSelected = _unselected;
        _store.storePanel = new SceneObject("Panel", active: false);
        _store.cashScrollView = new SceneObject("CashList");
        _store.coinScrollView = new SceneObject("CoinList");
        _store.videoNotAvailablePanel = new SceneObject("NoVideo", active: false);
        _store.cashBtn = TabButton("CashTab");
        _store.coinsBtn = TabButton("CoinTab");
        obj.SetActive(true);
        Host.RunFrame();
    }

    private static Button TabButton(string name)
    {
        var b = new SceneObject(name);
        // The store shows the chosen tab by changing the sprite of the Image on the button's own
        // object, so each tab needs one.
        b.AddComponent<Image>();
        return b.AddComponent<Button>();
    }

    private static Sprite? Picture(Button b) => b.GetComponent<Image>()!.sprite;

    [Fact]
    public void Switching_tabs_swaps_both_pictures_and_both_lists()
    {
        _store.cashBtn!.onClick.Invoke();
        Assert.Same(_selected, Picture(_store.cashBtn));
        Assert.True(_store.cashScrollView!.activeSelf);

        _store.coinsBtn!.onClick.Invoke();
        Assert.Same(_selected, Picture(_store.coinsBtn));
        Assert.Same(_unselected, Picture(_store.cashBtn));
        Assert.True(_store.coinScrollView!.activeSelf);
        Assert.False(_store.cashScrollView.activeSelf);
    }

    [Fact]
    public void The_top_bar_opens_the_store_on_its_tab_and_follows_the_balance()
    {
        // With the tutorial done, a new wallet starts at 100000 cash, which is where the label's
        // 100005 comes from after 5 is added.
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        MyVirtualCurrency wallet = EconomyFixture.Make<MyVirtualCurrency>("Wallet");
        var barObj = new SceneObject("TopBar", active: false);
        TopBarCanvas bar = barObj.AddComponent<TopBarCanvas>();
        bar.cashText = Make<Text>("Cash");
        bar.coinButton = Make<Button>("CoinButton");
        barObj.SetActive(true);
        Host.RunFrame();

        // One press has to do both: open the panel and switch to the coin list.
        bar.coinButton.onClick.Invoke();
        Assert.True(_store.storePanel!.activeSelf);
        Assert.True(_store.coinScrollView!.activeSelf);
        Assert.False(_store.cashScrollView!.activeSelf);

        wallet.AddCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH, 5);
        // The bar updates its label at intervals, not on each change, so the wait is slightly
        // longer than one interval.
        Host.RunSeconds(TopBarCanvas.RefreshInterval + 0.05f);
        Assert.Equal("100005", bar.cashText.text);
    }

    private Store_CoinCard Card(bool watchVideo, int amount, params Text[] labels)
    {
        // The amount and labels are set before activation because the card writes its labels when
        // it starts up.
        var obj = new SceneObject("Card", active: false);
        Store_CoinCard card = obj.AddComponent<Store_CoinCard>();
        card.isWatchVideoCard = watchVideo;
        card.rewardAmount = amount;
        card.rewardAmountText = labels;
        obj.SetActive(true);
        return card;
    }

    [Fact]
    public void A_card_writes_its_amount_into_every_label()
    {
        Text a = Make<Text>("a"), b = Make<Text>("b");
        Card(false, 250, a, b);
        Assert.Equal(["250", "250"], new[] { a.text, b.text });
    }

    [Fact]
    public void A_watch_video_card_pays_when_the_video_completes()
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Make<MyVirtualCurrency>("Wallet");
        Make<AdsManagerWrapper>("Ads");
        // A video has to be loaded before the click, so the service is started and given its
        // loading time first.
        StartAds();
        Host.RunFrame();
        Store_CoinCard card = Card(true, 50);

        card.OnClickBuyBtn();
        Assert.Contains("Store_BuyCoin_FREE_Clk", Logged);
        // The click alone pays nothing: the balance is still the starting 500000, and the 50 coins
        // arrive only once the video has run its length.
        Assert.Equal(500000, Preferences.GetInt(PrefKeys.Coin));
        Host.RunSeconds(HouseAdService.RewardedVideoLength + 0.1f);

        Assert.Equal(500050, Preferences.GetInt(PrefKeys.Coin));
        Assert.False(_store.videoNotAvailablePanel!.activeSelf);
    }

    /// <summary>
    /// Both settings must end alike for the player: the no-video panel opens and the balance stays
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData("fill=0")]
    [InlineData("fail=1")]
    public void Without_a_video_to_show_the_store_says_so_and_nothing_is_paid(string ads)
    {
        Assert.True(AdOptions.TryParse(ads, out AdOptions options, out _));
        // The options are applied before the facade is made, so that it works with the configured
        // service. StartAds isn't used because it works on the service the fixture stored in Ads
        // earlier.
        Advertising.Configure(options);
        Make<MyVirtualCurrency>("Wallet");
        Make<AdsManagerWrapper>("Ads");
        Advertising.Service.Initialize(true);
        Host.RunSeconds(1f);
        Host.RunFrame();

        Card(true, 50).OnClickBuyBtn();
        // Waits well past the click so that a late payment would also be caught.
        Host.RunSeconds(6f);

        Assert.True(_store.videoNotAvailablePanel!.activeSelf);
        Assert.Equal(500000, Preferences.GetInt(PrefKeys.Coin));
    }
}
