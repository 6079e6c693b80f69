using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>What the daily calendar's coin and taxi prizes put in the player's hands.</summary>
public static class CalendarPrizes
{
    /// <summary>Taxi marks the calendar gives, "Bike2" to "Bike10" (mark n goes with the garage's taxi n − 1).</summary>
    public const int FirstTaxiMark = 2;
    public const int LastTaxiMark = 10;

    /// <summary>
    /// Coins go to the older single wallet ("Currency"), as they always have, and to the coin
    /// balance the top bar and the garage use, which is the one a player can see and spend.
    /// </summary>
    public static void PayCoins(int amount)
    {
        if (VirtualCurrency.instance.IsAlive())
        {
            VirtualCurrency.instance!.AddCurrency(amount);
        }
        else
        {
            // The older wallet is not in every scene; its balance is the same key either way.
            int balance = Preferences.HasKey(PrefKeys.Currency) ? Preferences.GetInt(PrefKeys.Currency, 0) : VirtualCurrency.StartBalance;
            Preferences.SetInt(PrefKeys.Currency, (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue));
            Preferences.Save();
        }
        if (MyVirtualCurrency.instance.IsAlive()) MyVirtualCurrency.instance!.AddCurrency(MyVirtualCurrency.CurrencyTypeEnum.COIN, amount);
        else Log.Warn($"daily calendar: no wallet in this scene; {amount} coins went to the older wallet only");
    }

    /// <summary>
    /// Gives the lowest taxi mark from 2 up that is not given yet and whose garage taxi the player
    /// does not own already, and the taxi itself. Returns the mark's number, or 0 when there is none left.
    /// </summary>
    public static int GiveTaxi()
    {
        for (int number = FirstTaxiMark; number <= LastTaxiMark; number++)
        {
            if (Preferences.GetInt(PrefKeys.Bike(number), 0) == 1) continue;
            string? ownership = OwnershipKey(number);
            if (ownership != null && Preferences.GetInt(ownership, 0) == 1) continue;
            Preferences.SetInt(PrefKeys.Bike(number), 1);
            if (ownership != null) Preferences.SetInt(ownership, 1);
            Log.Info($"daily calendar: taxi mark {number} given");
            return number;
        }
        return 0;
    }

    /// <summary>The garage's name for the taxi that goes with a mark, or a plain one past the garage's list.</summary>
    public static string TaxiName(int number) =>
        number - 1 is >= 0 and < TaxiModels.Count ? TaxiModels.Looks[number - 1].name : "Taxi " + number;

    private static string? OwnershipKey(int number) =>
        number - 1 is >= 0 and < TaxiModels.Count ? TaxiModels.OwnershipKeys[number - 1] : null;
}
