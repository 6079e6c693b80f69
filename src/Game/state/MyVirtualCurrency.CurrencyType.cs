namespace SkyCab.Game;

/// <summary>
/// The wallet. Declared partial so that its currency type can be shared with the game-state record
/// before the wallet's behaviour exists; the wallet adds the rest of the class.
/// </summary>
public partial class MyVirtualCurrency
{
    /// <summary>The value names "CASH" and "COIN" are the keys of the two balances.</summary>
    public enum CurrencyTypeEnum
    {
        CASH = 0,
        COIN = 1,
    }
}
