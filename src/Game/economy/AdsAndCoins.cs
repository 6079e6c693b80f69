/*
 * Adds a fixed cash or coin amount through the live wallet, and leaves the shop for the main menu,
 * refreshing the chosen bike first when the player came from selection.
 */
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The shop scene's fixed grants and its way back to the menu.</summary>
public class AdsAndCoins : Behaviour
{
    public const int CashGrant = 1000;
    public const int CoinGrant = 10;

    public void _AddCoins() => Grant(MyVirtualCurrency.CurrencyTypeEnum.CASH, CashGrant);

    public void _AddCoinsCash() => Grant(MyVirtualCurrency.CurrencyTypeEnum.COIN, CoinGrant);

    public void GoBack()
    {
        if (GameConstants.cameFromSelection)
        {
            GameConstants.cameFromSelection = false;
            // The stored index counts from 0 and bikeSelected from 1: a stored 2 gives 3, a
            // missing key gives 1.
            GameConstants.bikeSelected = Preferences.GetInt(PrefKeys.Bicycle, 0) + 1;
        }
        Scenes.Load(SceneNames.MainMenu);
    }

    public void ReportAnalytics(string text) { }

    private static void Grant(MyVirtualCurrency.CurrencyTypeEnum currency, int amount)
    {
        if (MyVirtualCurrency.instance.IsAlive()) MyVirtualCurrency.instance!.AddCurrency(currency, amount);
        else Log.Warn($"shop: no wallet in the scene for the {amount} {currency} grant");
    }
}
