using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Whatever can bring the store in when it is not loaded yet (the main menu).</summary>
public interface IShopOpener
{
    void GoToShop();
}

/// <summary>
/// The strip at the top of the menus: both balances, polled every quarter second so it follows any
/// change without being told, and the two buttons that open the store on the cash or coin tab.
/// </summary>
public class TopBarCanvas : Behaviour
{
    public const float RefreshInterval = 0.25f;

    public string currentMenuTitle = "";
    public Text? cashText;
    public Text? coinText;
    public Button? cashButton;
    public Button? coinButton;

    [NonSerialized] private int? _shownCash;
    [NonSerialized] private int? _shownCoin;

    protected override void Start()
    {
        cashButton?.onClick.AddListener(OnClickCashButton);
        coinButton?.onClick.AddListener(OnClickCoinButton);
        UpdateMoney();
        InvokeRepeating(UpdateMoney, 0f, RefreshInterval);
    }

    public void UpdateMoney()
    {
        MyVirtualCurrency? wallet = MyVirtualCurrency.instance.IsAlive() ? MyVirtualCurrency.instance : null;
        int cash = wallet?.GetCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH) ?? MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.CASH);
        int coin = wallet?.GetCurrency(MyVirtualCurrency.CurrencyTypeEnum.COIN) ?? MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.COIN);
        // Only a changed balance makes a new string: the poll itself allocates nothing.
        if (cashText != null && _shownCash != cash)
        {
            cashText.text = MyVirtualCurrency.Format(cash);
            _shownCash = cash;
        }
        if (coinText != null && _shownCoin != coin)
        {
            coinText.text = MyVirtualCurrency.Format(coin);
            _shownCoin = coin;
        }
    }

    public void OnClickCashButton() => OpenStoreOn(cashTab: true);

    public void OnClickCoinButton() => OpenStoreOn(cashTab: false);

    private static void OpenStoreOn(bool cashTab)
    {
        Store? store = Store.instance.IsAlive() ? Store.instance : null;
        if (store == null)
        {
            IShopOpener? menu = SceneObject.FindObjectOfType<IShopOpener>();
            if (menu == null) Log.Warn("top bar: no store and no main menu to bring one in");
            else menu.GoToShop();
            return;
        }
        store.storePanel?.SetActive(true);
        (cashTab ? store.cashBtn : store.coinsBtn)?.onClick.Invoke();
    }
}
