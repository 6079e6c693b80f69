/*
 * Opens the results screen through ResultsFixture, lets its sequence play out and compares the
 * logged starts of the jingle, coins and cash register with GameOver's own timing constants. Times
 * are taken relative to the moment the screen opened or the reward was paid, so changing a
 * constant moves the expectation with it.
 */
using SkyCab.Engine;
using SkyCab.Game.Tests.Results;

namespace SkyCab.Game.Tests.Audio;

/// <summary>The results screen's jingle and coin rattle, heard through the audio layer.</summary>
public sealed class ResultsSoundsTests : ResultsFixture
{
    private readonly SoundLog _log = new();

    [Fact]
    public void A_win_plays_the_jingle_with_the_stars_then_rattles_coins_for_two_seconds()
    {
        GameOver results = OpenWin();
        float shown = Time.time;
        host.RunSeconds(7f);

        float jingle = Assert.Single(_log.Times(SoundBank.SuccessName));
        Assert.Equal(GameOver.StarsDelaySeconds, jingle - shown, 0.05f);
        float[] coins = _log.Times(SoundBank.CoinName);
        Assert.NotEmpty(coins);
        Assert.Equal(GameOver.CoinCountDelaySeconds, coins.Min() - shown, 0.05f);
        // The last coin may fall up to 0.1 s short of the end of the count, but none may start
        // after it.
        Assert.InRange(coins.Max() - shown, GameOver.CoinCountDelaySeconds + GameOver.CoinCountSeconds - 0.1f, GameOver.CoinCountDelaySeconds + GameOver.CoinCountSeconds);
        // Two counts run together, each at most one coin per gap.
        int most = 2 * (int)MathF.Ceiling(GameOver.CoinCountSeconds / Math.Max(GameOver.CoinSoundGapSeconds, host.FrameTime)) + 2;
        // With n gaps in the count, most is 2n + 2, and its half, n + 1, is about what one count
        // alone gives at the full rate.
        Assert.InRange(coins.Length, most / 2, most);
    }

    [Fact]
    public void A_loss_plays_neither_jingle_nor_coins()
    {
        Open(LevelStates.FailChase, level: 2, unlocked: 2, outOfTime: true);
        // The same 7 s in which a win has played both sounds.
        host.RunSeconds(7f);
        Assert.Equal(0, _log.Count(SoundBank.SuccessName));
        Assert.Equal(0, _log.Count(SoundBank.CoinName));
    }

    [Fact]
    public void The_doubled_coins_start_counting_with_the_register_and_rattle_while_they_count()
    {
        GameOver results = OpenWin();
        host.RunSeconds(7f);
        // The win has already rattled its own coins, so they are subtracted from the total below.
        int before = _log.Count(SoundBank.CoinName);
        Video_Handler.Instance!.Rwd_Value = Video_Handler.DoubleCoins;
        results.Reward();
        float paid = Time.time;
        host.RunSeconds(3f);

        float register = Assert.Single(_log.Times(SoundBank.CashRegisterName));
        Assert.Equal(GameOver.DoubleCoinLeadInSeconds, register - paid, 0.05f);
        Assert.True(_log.Count(SoundBank.CoinName) - before > 10);
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }
}
