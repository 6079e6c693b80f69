using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The cash and coin wallet: the only writer of both balances, which it mirrors into any number of
/// labels. It never refuses a debit; callers compare the balance with the price first. Every change
/// is flushed at once.
/// </summary>
public partial class MyVirtualCurrency : Behaviour
{
    /// <summary>While the gameplay tutorial is not done, cash at or below this is topped up.</summary>
    public const int TutorialTopUpThreshold = 9999;
    public const int TutorialTopUpAmount = 10000;

    public static MyVirtualCurrency? instance;

    public int defaultCash = 100000;
    public int defaultGold = 500000;
    public Text?[]? CashCurrencyText;
    public Text?[]? GoldCurrencyText;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnEnable() => TutorialTopUp();

    protected override void Start()
    {
        TutorialTopUp();
        // Runs after the top-up on purpose: on a fresh install before the tutorial the cash key
        // already exists (10000) here, so defaultCash only applies once the tutorial is done.
        if (!Preferences.HasKey(PrefKeys.Cash))
        {
            Preferences.SetInt(PrefKeys.Cash, defaultCash);
            Preferences.Save();
        }
        if (!Preferences.HasKey(PrefKeys.Coin))
        {
            Preferences.SetInt(PrefKeys.Coin, defaultGold);
            Preferences.Save();
        }
        UpdateVirtualCurrencyText();
    }

    /// <summary>The stored balance (0 when absent); the same on every wallet.</summary>
    public int GetCurrency(CurrencyTypeEnum currencyType) => Balance(currencyType);

    public static int Balance(CurrencyTypeEnum currencyType) => Preferences.GetInt(KeyOf(currencyType), 0);

    public void AddCurrency(CurrencyTypeEnum currencyType, int currency) =>
        Store(currencyType, (long)Balance(currencyType) + currency, nameof(AddCurrency));

    /// <summary>No balance check: a spend without the caller's comparison can leave a negative balance.</summary>
    public void SpendCurrency(CurrencyTypeEnum currencyType, int currency) =>
        Store(currencyType, (long)Balance(currencyType) - currency, nameof(SpendCurrency));

    public void SpendCash(int amount) => SpendCurrency(CurrencyTypeEnum.CASH, amount);
    public void SpendGold(int amount) => SpendCurrency(CurrencyTypeEnum.COIN, amount);

    public void UpdateVirtualCurrencyText()
    {
        WriteLabels(CashCurrencyText, Balance(CurrencyTypeEnum.CASH));
        WriteLabels(GoldCurrencyText, Balance(CurrencyTypeEnum.COIN));
    }

    /// <summary>Sets the older single-currency wallet's balance; cash and coins are untouched.</summary>
    public void ResetCurrency(int val)
    {
        Preferences.SetInt(PrefKeys.Currency, val);
        Preferences.Save();
    }

    public static string KeyOf(CurrencyTypeEnum currencyType) => currencyType switch
    {
        CurrencyTypeEnum.CASH => PrefKeys.Cash,
        CurrencyTypeEnum.COIN => PrefKeys.Coin,
        _ => currencyType.ToString(),
    };

    /// <summary>Plain decimal text: no grouping, a sign only when negative.</summary>
    public static string Format(int amount) => amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void TutorialTopUp()
    {
        if (Preferences.GetInt(PrefKeys.TutorialCompleted, 0) != 1 && Balance(CurrencyTypeEnum.CASH) <= TutorialTopUpThreshold)
            AddCurrency(CurrencyTypeEnum.CASH, TutorialTopUpAmount);
    }

    private void Store(CurrencyTypeEnum currencyType, long wanted, string operation)
    {
        int old = Balance(currencyType);
        int value = (int)Math.Clamp(wanted, int.MinValue, int.MaxValue);
        if (value != wanted)
            Log.Warn($"wallet: {operation} on {currencyType} would leave {wanted}, beyond a 32-bit balance; stored {value}");
        Preferences.SetInt(KeyOf(currencyType), value);
        Preferences.Save();
        long change = (long)value - old;
        if (change != 0)
            Analytics.Primary.NewResourceEvent(change > 0 ? ResourceFlow.Source : ResourceFlow.Sink, currencyType.ToString(), Math.Abs(change));
        UpdateVirtualCurrencyText();
    }

    private static void WriteLabels(Text?[]? labels, int amount)
    {
        if (labels == null) return;
        string? text = null;
        foreach (Text? label in labels)
        {
            if (!label.IsAlive()) continue;
            label!.text = text ??= Format(amount);
        }
    }
}
