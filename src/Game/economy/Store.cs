/*
 * Switches the store panel between its cash and coin lists, and turns a click on a watch-video
 * card into a currency payment. Store publishes itself through a static field in Awake, where the
 * cards look for it when a video ends without a reward. StoreCard holds the shared click flow: it
 * logs an event, requests a rewarded video and pays the wallet once that video completes. Its
 * subclasses supply just the currency and the event name.
 */
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The store panel with its cash and coin tabs, each a scrolling list of cards.</summary>
public class Store : Behaviour
{
    public static Store? instance;

    public Button? coinsBtn;
    public Button? cashBtn;
    public Sprite? selected;
    public Sprite? unSelected;
    public SceneObject? storePanel;
    public SceneObject? cashScrollView;
    public SceneObject? coinScrollView;
    /// <summary>Shown when a watch-video card finds no video to show.</summary>
    public SceneObject? videoNotAvailablePanel;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // The top bar also invokes these click events to pick a tab, so dropping a listener breaks
        // that route as well as the player's own click.
        cashBtn?.onClick.AddListener(OnClickCashBtn);
        coinsBtn?.onClick.AddListener(OnClickCoinsBtn);
    }

    /// <summary>
    /// Leaves the tabs as they were, so the store reopens on the list last chosen.
    /// </summary>
    public void OpenStore() => storePanel?.SetActive(true);

    public void OnClickCashBtn() => SelectTab(cashBtn, coinsBtn, cashScrollView, coinScrollView);

    public void OnClickCoinsBtn() => SelectTab(coinsBtn, cashBtn, coinScrollView, cashScrollView);

    public void HideAllPanels()
    {
        cashScrollView?.SetActive(false);
        coinScrollView?.SetActive(false);
    }

    public void CloseStore() => storePanel?.SetActive(false);

    public void ShowVideoNotAvailable() => videoNotAvailablePanel?.SetActive(true);

    private void SelectTab(Button? chosen, Button? other, SceneObject? shownList, SceneObject? hiddenList)
    {
        SetPicture(chosen, selected);
        SetPicture(other, unSelected);
        shownList?.SetActive(true);
        hiddenList?.SetActive(false);
    }

    private static void SetPicture(Button? button, Sprite? picture)
    {
        // A missing button or Image is skipped, but an unset picture is still assigned and
        // replaces the current one.
        Image? image = button?.GetComponent<Image>();
        if (image != null) image.sprite = picture;
    }
}

/// <summary>What a store card does; the cash and coin cards differ only in their currency and event.</summary>
public abstract class StoreCard : Behaviour
{
    public bool isWatchVideoCard;
    public int rewardAmount;
    public Text?[]? rewardAmountText;
    public Button? buyButton;

    protected abstract MyVirtualCurrency.CurrencyTypeEnum Currency { get; }
    protected abstract string WatchVideoEvent { get; }

    protected override void Awake() => buyButton?.onClick.AddListener(OnClickBuyBtn);

    protected override void OnEnable()
    {
        if (rewardAmountText == null) return;
        string amount = MyVirtualCurrency.Format(rewardAmount);
        foreach (Text? label in rewardAmountText)
            if (label.IsAlive()) label!.text = amount;
    }

    public void OnClickBuyBtn()
    {
        if (!isWatchVideoCard)
        {
            // Cards bought with real money have no payment service on this platform.
            Log.Info($"store: {name} is not for sale in this version");
            return;
        }
        AnalyticsWrapper.LogDesignEvent(WatchVideoEvent);
        // The second callback also runs when the video fails to show or is closed before it
        // completes, so the same panel answers those cases too.
        RewardedVideoRequest.Show(Pay, () => Store.instance?.ShowVideoNotAvailable());
    }

    private void Pay()
    {
        // Looked up when the video completes, not at the click, so a wallet replaced in between is
        // still found.
        MyVirtualCurrency? wallet = MyVirtualCurrency.instance.IsAlive() ? MyVirtualCurrency.instance : null;
        if (wallet == null)
        {
            Log.Warn($"store: no wallet in the scene to pay {rewardAmount} {Currency} for {name}");
            return;
        }
        wallet.AddCurrency(Currency, rewardAmount);
    }
}

public class Store_CashCard : StoreCard
{
    protected override MyVirtualCurrency.CurrencyTypeEnum Currency => MyVirtualCurrency.CurrencyTypeEnum.CASH;
    protected override string WatchVideoEvent => "Store:BuyCash:" + "FREE" + ":Clk";
}

public class Store_CoinCard : StoreCard
{
    protected override MyVirtualCurrency.CurrencyTypeEnum Currency => MyVirtualCurrency.CurrencyTypeEnum.COIN;
    protected override string WatchVideoEvent => "Store:BuyCoin:" + "FREE" + ":Clk";
}
