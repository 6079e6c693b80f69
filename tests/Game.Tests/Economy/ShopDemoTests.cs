/*
 * Runs the shop demo from start to payout on the fixture's Host. It waits for the Store to appear,
 * then presses the top bar's coin button and the video card's buy button as a player would. The
 * results are read from the visible coin label and from LocalAchievements.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Economy;

public class ShopDemoTests : EconomyFixture
{
    [Fact]
    public void The_demo_brings_in_the_store_and_a_watched_video_pays_the_card_and_unlocks_its_achievement()
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        ShopDemo.Start(Host);
        // The store arrives some frames after Start, so the test polls for up to two simulated
        // seconds.
        Assert.True(Host.RunUntil(() => Store.instance.IsAlive(), 2f));
        Host.RunSeconds(1f);

        Store store = Store.instance!;
        Assert.True(store.storePanel!.activeInHierarchy);
        TopBarCanvas bar = SceneObject.FindObjectOfType<TopBarCanvas>()!;
        Assert.Equal(EconomyPrefabs.StartCash.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.cashText!.text);

        bar.coinButton!.onClick.Invoke();
        Assert.True(store.coinScrollView!.activeSelf);
        Store_CoinCard videoCard = store.coinScrollView.GetComponentsInChildren<Store_CoinCard>().Single(c => c.isWatchVideoCard);
        videoCard.buyButton!.onClick.Invoke();
        // Leaves time for the video to finish and the top bar to refresh its label.
        Host.RunSeconds(5.5f);

        Assert.Equal((EconomyPrefabs.StartCoins + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), bar.coinText!.text);
        AchievementsInfo sponsored = LocalAchievements.instance!.achievementsInfo.Single(a => a.achievementId == AchievementIds.RewardedVideo);
        Assert.True(sponsored.status);
    }
}
