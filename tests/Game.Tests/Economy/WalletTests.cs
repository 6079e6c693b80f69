/*
 * Checks the balances MyVirtualCurrency keeps in Preferences: starting amounts, top-ups before the
 * tutorial, 32-bit limits and the labels that show them. Tests store any starting values first,
 * then call NewWallet, because enabling the wallet already reads and may change the cash. Running
 * a frame afterwards triggers the first-frame half of the start-up, so whether a test runs one
 * matters.
 */
using SkyCab.Engine;
using static SkyCab.Game.MyVirtualCurrency;

namespace SkyCab.Game.Tests.Economy;

public class WalletTests : EconomyFixture
{
    private static MyVirtualCurrency NewWallet(Text?[]? cashLabels = null)
    {
        var obj = new SceneObject("Wallet", active: false);
        MyVirtualCurrency wallet = obj.AddComponent<MyVirtualCurrency>();
        wallet.CashCurrencyText = cashLabels;
        obj.SetActive(true);
        return wallet;
    }

    /// <summary>
    /// Without the tutorial flag the absent cash counts as 0 and gets one top-up of 10000; with it,
    /// the default of 100000 is stored. Coins start at 500000 either way.
    /// </summary>
    [Theory]
    [InlineData(false, 10000, 500000)]
    [InlineData(true, 100000, 500000)]
    public void A_fresh_install_starts_with_the_tutorial_top_up_or_the_default_cash(bool tutorialDone, int cash, int coins)
    {
        if (tutorialDone) Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        NewWallet();
        Host.RunFrame();
        Assert.Equal(cash, Preferences.GetInt(PrefKeys.Cash));
        Assert.Equal(coins, Preferences.GetInt(PrefKeys.Coin));
    }

    /// <summary>
    /// For -50 the first top-up gives 9950, still within the limit, so the second gives 19950. From
    /// 9999 the first gives 19999, and the second test adds nothing.
    /// </summary>
    [Theory]
    [InlineData(9999, 19999)]
    [InlineData(10000, 10000)]
    // Enabling and the first frame each test once: a balance still at or below 9999 after the first top-up gets a second.
    [InlineData(-50, 19950)]
    public void Before_the_tutorial_an_enabling_tops_up_cash_at_or_below_9999(int before, int after)
    {
        Preferences.SetInt(PrefKeys.Cash, before);
        Preferences.SetInt(PrefKeys.Coin, 5);
        MyVirtualCurrency wallet = NewWallet();
        Host.RunFrame();
        Assert.Equal(after, wallet.GetCurrency(CurrencyTypeEnum.CASH));
    }

    /// <summary>
    /// Amounts keep their sign, so spending -30 raises 100 to 130, and spending 250 from 100 is
    /// allowed and leaves -150.
    /// </summary>
    [Theory]
    [InlineData("add", 100, -30, 70)]
    [InlineData("spend", 100, -30, 130)]
    [InlineData("spend", 100, 250, -150)]
    [InlineData("add", int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData("spend", int.MinValue + 5, 10, int.MinValue)]
    public void Changes_are_stored_signed_and_clamped_to_32_bits(string op, int start, int amount, int expected)
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Preferences.SetInt(PrefKeys.Cash, start);
        MyVirtualCurrency wallet = NewWallet();
        if (op == "add") wallet.AddCurrency(CurrencyTypeEnum.CASH, amount);
        else wallet.SpendCurrency(CurrencyTypeEnum.CASH, amount);
        Assert.Equal(expected, Preferences.GetInt(PrefKeys.Cash));
        // The sum is worked out in 64 bits, so the warning is expected exactly when the stored
        // balance had to be clamped.
        Assert.Equal(expected != (long)start + (op == "add" ? amount : -amount), Logged.Any(l => l.Contains("beyond a 32-bit balance")));
    }

    [Fact]
    public void Labels_follow_the_balance_and_empty_slots_are_skipped()
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Text a = Make<Text>("a"), b = Make<Text>("b");
        MyVirtualCurrency wallet = NewWallet([a, null, b]);
        Host.RunFrame();
        // 100000 - 100500 = -500, and the empty slot between the labels must not stop the second
        // one from being written.
        wallet.SpendCash(100500);
        Assert.Equal("-500", a.text);
        Assert.Equal("-500", b.text);
    }

    [Fact]
    public void Reading_an_absent_balance_answers_zero_and_writes_nothing()
    {
        // No frame is run on purpose: the first frame stores the default coins, and the key would
        // no longer be absent.
        MyVirtualCurrency wallet = NewWallet();
        Assert.Equal(0, wallet.GetCurrency(CurrencyTypeEnum.COIN));
        Assert.False(Preferences.HasKey(PrefKeys.Coin));
    }
}
