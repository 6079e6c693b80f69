/*
 * Drives the garage through its menu buttons and checks what is shown, what is stored and which
 * taxi a level then uses. A test writes the player's preferences first, opens the menu, goes to
 * the garage, browses to a taxi and presses a button. Three values are kept apart throughout: the
 * taxi being browsed, the run's selected index in GameConstants, and the stored choice under
 * PrefKeys.Bicycle. Browsing and buying leave the stored choice alone, and starting a level brings
 * the run's index into line with a taxi the player owns.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Game.Tests.Menus;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Garage;

/// <summary>The main menu's garage, pressed through by the buttons' names.</summary>
public class GarageTests : MenuFixture
{
    /// <summary>
    /// Looked up afresh at each use, and valid only once the menu has been opened and its garage
    /// exists.
    /// </summary>
    private static SelectBicycle Garage => SelectBicycle.Instance!;

    /// <summary>A returning player with these balances who owns taxis 0 and 1 and drives taxi 1.</summary>
    private void OpenGarage(int cash = 1000, int coins = 100, int selected = 1)
    {
        // The preferences are written before the menu opens, so that it starts up with this
        // player's state. Only taxi 1's ownership key is set here; nothing is written for taxi 0.
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Preferences.SetInt(PrefKeys.Cash, cash);
        Preferences.SetInt(PrefKeys.Coin, coins);
        Preferences.SetInt(TaxiModels.OwnershipKeys[1], 1);
        Preferences.SetInt(PrefKeys.Bicycle, selected);
        OpenMenuReady();
        Press("Garage");
    }

    /// <summary>
    /// Steps with the arrow buttons until the index matches. The index must lie between 0 and
    /// TaxiModels.Count - 1: the garage refuses to step past either end, so a loop towards any
    /// other value would never finish.
    /// </summary>
    private void BrowseTo(int index)
    {
        while (Garage.currentIndex < index) Press("GarageRight");
        while (Garage.currentIndex > index) Press("GarageLeft");
    }

    /// <summary>
    /// Reads from a newly created asset, so expected prices come from the taxi data and not from
    /// the garage's labels.
    /// </summary>
    private static TexiSpecificationAsset.VehicleSpecs Record(int index) => TaxiModels.CreateAsset().vehicleSpecs[index];

    /// <summary>
    /// Design events are logged with underscores for colons, so "Garage:X:Unlocked" is searched for
    /// as "Garage_X_Unlocked".
    /// </summary>
    private bool Sent(string designEvent) => logged.Any(l => l.Contains(designEvent.Replace(':', '_'), StringComparison.Ordinal));

    [Fact]
    public void It_opens_on_the_selected_taxi_and_browses_every_taxi_with_no_step_past_either_end()
    {
        OpenGarage(selected: 1);
        Assert.Equal(1, Garage.showcase!.shownIndex);
        Assert.True(Garage.selected!.activeSelf);

        // From taxi 1 the first press reaches 0 and the second must do nothing.
        Press("GarageLeft");
        Press("GarageLeft");
        Assert.Equal(0, Garage.currentIndex);
        Assert.Equal("1 / 7", Garage.Index!.text);

        var seen = new List<string>();
        // One round more than there are taxis: the eighth reading repeats "6 7 / 7", which proves
        // that the right button stops at the last taxi. The vip mark belongs to indexes 5 and 6.
        for (int i = 0; i < TaxiModels.Count + 1; i++)
        {
            seen.Add($"{Garage.showcase.shownIndex} {Garage.Index.text} {Menu.garageTaxiName!.text} vip={Garage.vip!.activeSelf}");
            Press("GarageRight");
        }
        Assert.Equal(Enumerable.Range(0, TaxiModels.Count).Select(i => $"{i} {i + 1} / 7 {TaxiModels.Looks[i].name} vip={i > 4}").Append("6 7 / 7 Sky Limo vip=True"), seen);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bicycle));
    }

    [Fact]
    public void The_left_and_right_keys_browse_while_a_garage_button_has_the_selection()
    {
        OpenGarage(selected: 0);
        Assert.Equal("Select", SelectedName);
        // Right, right, left goes 0, 1, 2, 1, so both directions are used. The selection must stay
        // on "Select" instead of moving to a neighbouring button.
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        Assert.Equal(1, Garage.currentIndex);
        Assert.Equal("Select", SelectedName);
    }

    /// <summary>
    /// Taxi 2 costs 6000 cash or 500 coins. Each price is tried with the exact amount and with one
    /// less, and the 9000 cash in the last row shows that a coin purchase does not fall back on
    /// cash.
    /// </summary>
    [Theory]
    // button, cash, coins, taxi shown; whether it is bought; the balances after
    [InlineData("BuyCash", 6000, 0, 2, true, 0, 0)]
    [InlineData("BuyCash", 5999, 0, 2, false, 5999, 0)]
    [InlineData("BuyCoins", 0, 500, 2, true, 0, 0)]
    [InlineData("BuyCoins", 9000, 499, 2, false, 9000, 499)]
    public void Buying_debits_the_price_or_refuses_with_the_popup_and_takes_nothing(string button, int cash, int coins, int taxi, bool bought, int cashAfter, int coinsAfter)
    {
        OpenGarage(cash, coins);
        BrowseTo(taxi);
        Press(button);

        string key = TaxiModels.OwnershipKeys[taxi];
        Assert.Equal(bought ? 1 : 0, Preferences.GetInt(key));
        Assert.Equal(cashAfter, Preferences.GetInt(PrefKeys.Cash));
        Assert.Equal(coinsAfter, Preferences.GetInt(PrefKeys.Coin));
        Assert.Equal(!bought, Garage.notEnoughCurrencyPopUp!.activeSelf);
        Assert.Equal(!bought, Sent(SelectBicycle.NotEnoughMoneyEvent));
        Assert.Equal(bought, Sent("Garage:" + key + ":Unlocked"));
        // Buying is not choosing: the player still drives taxi 1.
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bicycle));
        // Select appears only for an owned taxi, so it shows the result of the purchase without
        // reopening the garage.
        Assert.Equal(bought, IsShown("Select"));
        if (bought) return;
        Assert.Equal("NotEnoughOk", SelectedName);
        Press("NotEnoughOk");
        Assert.False(Garage.notEnoughCurrencyPopUp.activeSelf);
    }

    [Fact]
    public void A_cash_only_taxi_offers_one_button_and_no_or()
    {
        // A coin price of 0 means the taxi is not sold for coins. This check guards the test's
        // premise, should the taxi data change.
        Assert.Equal(0, Record(TaxiModels.TrainingIndex).coinPrice);
        OpenGarage();
        BrowseTo(TaxiModels.TrainingIndex);
        Assert.True(IsShown("BuyCash"));
        Assert.False(IsShown("BuyCoins"));
        Assert.False(Garage.orText!.activeSelf);
        Assert.Equal(Record(TaxiModels.TrainingIndex).cashPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Garage.cashPrice!.text);
    }

    [Fact]
    public void Buying_the_last_taxi_not_owned_records_that_every_taxi_is_owned()
    {
        foreach (string key in TaxiModels.OwnershipKeys.SkipLast(1)) Preferences.SetInt(key, 1);
        OpenGarage(cash: 50000);
        // Owning all but one must not set the flag already, or the last check would pass without
        // the purchase.
        Assert.Equal(0, Preferences.GetInt(PrefKeys.AllBikes));
        BrowseTo(TaxiModels.Count - 1);
        Press("BuyCash");
        Assert.Equal(1, Preferences.GetInt(PrefKeys.AllBikes));
    }

    [Fact]
    public void Select_on_a_taxi_not_owned_changes_the_run_state_only_and_the_level_is_driven_in_the_owned_one()
    {
        OpenGarage(selected: 1);
        BrowseTo(4);
        Assert.False(IsShown("Select"));
        // The button is hidden for this taxi, so the handler is called directly. It moves the
        // run's index to 4 but must not store a taxi the player does not own.
        Garage.OnSelected();
        Assert.Equal(4, GameConstants.texi_selectedTexiIndex);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bicycle));

        Press("GarageBack");
        Press("Play");
        Press("REGION1");
        Press("PlayLevel");
        // Starting the level replaces the run's 4 with the stored taxi 1.
        Assert.Equal(1, GameConstants.texi_selectedTexiIndex);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bicycle));
    }

    /// <summary>
    /// In the first row taxi 1 is selected and replaces the stored 0. In the second, taxi 3 is
    /// merely looked at, so the stored 1 stands. In the third, the stored 2 is not owned, so both
    /// the store and the run go to 0 and one warning names taxi 2's key.
    /// </summary>
    [Theory]
    // taxi selected in the garage (-1: none), whether it is owned; stored "Bicycle" before; the taxi the level uses; a warning
    [InlineData(1, true, 0, 1, false)]
    [InlineData(3, false, 1, 1, false)]
    // The video reward stores taxi 2 without owning it: the level falls back to the first taxi.
    [InlineData(-1, false, 2, 0, true)]
    public void Play_commits_the_garage_choice_and_never_starts_in_a_taxi_not_owned(int chosen, bool owned, int storedBefore, int driven, bool warned)
    {
        OpenGarage(selected: storedBefore);
        if (chosen >= 0)
        {
            BrowseTo(chosen);
            Assert.Equal(owned, IsShown("Select"));
            if (owned) Press("Select");
        }
        Press("GarageBack");
        Press("Play");
        Press("REGION1");
        Press("PlayLevel");
        // The scene load completes at the end of a frame, so one has to run before the active
        // scene is read.
        host.RunFrame();

        Assert.Equal(Region1Scene, Scenes.activeScene.name);
        Assert.Equal(driven, Preferences.GetInt(PrefKeys.Bicycle));
        Assert.Equal(driven, GameConstants.texi_selectedTexiIndex);
        Assert.Equal(warned ? 1 : 0, WarningsAbout(TaxiModels.OwnershipKeys[storedBefore]).Count);
    }

    [Fact]
    public void A_video_unlocks_the_fourth_taxi_and_the_garage_commits_it_instead_of_the_rewards_taxi()
    {
        OpenGarage(selected: 1);
        BrowseTo(SelectBicycle.VideoTaxiIndex);
        Press("UnlockVideo");
        // Half a second beyond the video's length, so the reward has been granted before the
        // checks.
        host.RunSeconds(HouseAdService.RewardedVideoLength + 0.5f);

        Assert.Equal(1, Preferences.GetInt(TaxiModels.OwnershipKeys[SelectBicycle.VideoTaxiIndex]));
        Assert.Equal(SelectBicycle.VideoTaxiIndex, Preferences.GetInt(PrefKeys.Bicycle));
        // Texi4 is not the key checked above, since that one reads 1 and this one 0. The garage
        // grants its own video taxi, and the general reward's selection and new-taxi flag stay
        // untouched.
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Texi4));
        Assert.Equal(0, GameConstants.bikeSelected);
        Assert.False(GameConstants.newBikeBought);
        Assert.False(IsShown("UnlockVideo"));
        Assert.False(Garage.LockSprite!.activeSelf);
        Assert.True(Garage.selected!.activeSelf);
        Assert.True(IsShown("Select"));
    }

    [Fact]
    public void A_taxi_just_won_opens_the_garage_on_the_turntable_with_its_new_mark()
    {
        Preferences.SetInt(PrefKeys.Texi2, 1);
        // Set before the menu opens, because this is what makes it start in the garage without a
        // press on "Garage". Index 1 is counted from 0.
        GameConstants.SetNewBikeUnlocked(1);
        OpenMenuReady();

        Assert.Equal(Ui_Handler.MenuPanel.Garage, Menu.panel);
        Assert.Equal(1, Garage.showcase!.shownIndex);
        Assert.True(Garage.newBike!.activeSelf);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bicycle));
        // The mark belongs to the taxi just won, so browsing to the next one must hide it.
        Press("GarageRight");
        Assert.False(Garage.newBike.activeSelf);
    }

    [Fact]
    public void Carrying_on_from_a_reward_steps_the_garage_to_that_taxi_number_and_continue_closes_the_new_mark()
    {
        Preferences.SetInt(PrefKeys.Texi4, 1);
        OpenGarage(selected: 0);
        Press("GarageBack");
        // This number counts from one: 3 stands for index 2, which is what the turntable and the
        // stored choice must show. Treating it as an index would land one taxi too far.
        Menu.indexOfUnlockedBike = 3;
        Menu.OnNextFromReward();

        Assert.Equal(2, Garage.showcase!.shownIndex);
        Assert.Equal(2, Preferences.GetInt(PrefKeys.Bicycle));
        Assert.True(Garage.newBike!.activeSelf);
        Assert.True(GameConstants.newBikeBought);
        Press("GarageContinue");
        Assert.False(IsShown("GarageContinue"));
        Assert.False(Garage.newBike.activeSelf);
    }
}
