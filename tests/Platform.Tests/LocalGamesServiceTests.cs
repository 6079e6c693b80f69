/*
 * Checks that LocalGamesService keeps scores and achievements in the process-wide SaveStore. The
 * constructor and Dispose each install a fresh store, so no progress passes between tests.
 */
using SkyCab.Engine;

namespace SkyCab.Platform.Tests;

public sealed class LocalGamesServiceTests : IDisposable
{
    public LocalGamesServiceTests() => SaveStore.Use(new SaveEntryStore());

    public void Dispose() => SaveStore.Use(new SaveEntryStore());

    [Fact]
    public void Scores_keep_their_history_and_progress_survives_a_new_service()
    {
        var clock = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Each reading moves the clock on one minute and returns the new time. The three scores
        // take 00:01 to 00:03 and the first Unlock 00:04; the second Unlock must not change that
        // time.
        var games = new LocalGamesService(() => clock = clock.AddMinutes(1));
        games.PostScore("1", 100);
        games.PostScore("1", 300);
        games.PostScore("1", 200);
        games.Unlock("1");
        games.Unlock("1");

        var reopened = new LocalGamesService();
        Assert.Equal([100L, 300L, 200L], reopened.Scores("1").Select(s => s.score));
        Assert.Equal(300L, reopened.BestScore("1"));
        Assert.True(reopened.Achievement("1").unlocked);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 4, 0, DateTimeKind.Utc), reopened.Achievement("1").unlockedAtUtc);
        Assert.Empty(reopened.Scores("other"));
        Assert.Null(reopened.BestScore("other"));
    }

    [Fact]
    public void The_history_is_capped_with_the_oldest_dropped()
    {
        var games = new LocalGamesService();
        // Posts the scores 0, 1, 2 and so on, five more than fit, so 0 to 4 drop out and 5 becomes
        // the oldest.
        for (int i = 0; i < LocalGamesService.MaxHistory + 5; i++) games.PostScore("1", i);
        Assert.Equal(LocalGamesService.MaxHistory, games.Scores("1").Count);
        Assert.Equal(5L, games.Scores("1")[0].score);
    }
}
