/*
 * Checks that the coins of a won level are paid a second time only for a completed double-coins
 * video. The first test calls Reward directly with different reward codes; the others press the
 * button and let the advert service play, cut short or lack a video. Amounts build on the win's
 * own payment of 50, so a doubled win ends at 1000 + 50 + 50 = 1100.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Results;

public class DoubleCoinsTests : ResultsFixture
{
    [Theory]
    // reward code, calls of Reward, coins paid on top of the win's own
    [InlineData(Video_Handler.DoubleCoins, 1, 50)]
    [InlineData(Video_Handler.DoubleCoins, 2, 100)]   // nothing guards a second payment of the code
    [InlineData(Video_Handler.Vehicle, 1, 0)]
    [InlineData(Video_Handler.NoReward, 1, 0)]
    public void Reward_pays_the_level_coins_again_only_for_the_double_coins_code(int code, int calls, int extra)
    {
        GameOver results = OpenWin();
        Video_Handler.Instance!.Rwd_Value = code;

        for (int i = 0; i < calls; i++) results.Reward();

        bool paid = extra > 0;
        // With two calls the sum is 1000 + 50 + 100 = 1150.
        Assert.Equal(StartCoins + results.levelCoin + extra, Coins);
        Assert.Equal(paid, results.isDoubleRewardCollected);
        // The success event goes out once per payment, so two paying calls send two.
        Assert.Equal(calls * (paid ? 1 : 0), Sent("GameOver:DoubleCoins:REGION1:Success"));
        Assert.Equal(!paid, results.levelcomp!.activeSelf);
        Assert.Equal(paid, results.doubleCoinPanel!.activeSelf);
    }

    [Fact]
    public void The_double_coins_button_plays_a_video_and_pays_when_it_completes()
    {
        // Started before the win so that a video is already loaded when the button is pressed.
        StartAds();
        GameOver results = OpenWin();

        Press("DoubleCoins");
        host.RunFrame();
        Assert.Equal(AdKind.RewardedVideo, ads.Current!.Kind);
        Assert.Equal(Video_Handler.DoubleCoins, Video_Handler.Instance!.Rwd_Value);
        Assert.Equal(StartCoins + 50, Coins);

        // Spans the video, the lead-in and the counting animation, as the text checked below only
        // reaches its final value when the count ends.
        host.RunSeconds(HouseAdService.RewardedVideoLength + GameOver.DoubleCoinLeadInSeconds + GameOver.DoubleCoinCountSeconds + 0.1f);

        Assert.Equal(StartCoins + 100, Coins);
        Assert.Equal("+100 coins", results.doubleCoinText!.text);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing()
    {
        StartAds();
        OpenWin();

        Press("DoubleCoins");
        host.RunSeconds(1f);
        // Closed one second in, before the video has completed.
        ads.Current!.Close();
        host.RunSeconds(1f);

        Assert.Equal(StartCoins + 50, Coins);
    }

    [Fact]
    public void Without_a_video_the_notice_says_so_and_its_button_closes_it()
    {
        GameOver results = OpenWin();   // the advert service never started: no video loaded

        Press("DoubleCoins");
        host.RunFrame();
        Assert.True(Shows("NoVideoNotice"));
        // The screen behind is locked while the notice is up and must be released with it, or no
        // button there could be used.
        Assert.False(results.screenGroup!.interactable);

        Press("NoVideoOk");
        host.RunFrame();
        Assert.False(Shows("NoVideoNotice"));
        Assert.True(results.screenGroup.interactable);
        Assert.Equal(StartCoins + 50, Coins);
    }
}
