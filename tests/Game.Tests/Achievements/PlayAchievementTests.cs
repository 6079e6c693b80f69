/*
 * Plays short levels through GameplayFixture and checks which achievements advance, which unlock,
 * and what is stored afterwards. The constructor puts a fresh store and a new achievements panel
 * in place. Each test then calls Play with its jobs, waits for an offer, and either plays the
 * whole job at once or steps through the ride by hand. Results are read through the static
 * LocalAchievements.instance, from the store, and from the preferences.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Achievements;

/// <summary>The shipped achievements earned by playing the fixture level, with the run's achievement panel.</summary>
public sealed class PlayAchievementTests : GameTestBase
{
    private GameplayFixture _play = null!;

    public PlayAchievementTests()
    {
        // The store and the instance are static, so both are replaced before the panel is built;
        // otherwise progress from an earlier test could leak into this one.
        SaveStore.Use(new SaveEntryStore());
        LocalAchievements.instance = null;
        EconomyPrefabs.AchievementsPanel();
    }

    /// <summary>
    /// Single throws when a title is missing or appears twice, so a misspelled title fails the
    /// test.
    /// </summary>
    private static AchievementsInfo Named(string title) => LocalAchievements.instance!.achievementsInfo.Single(a => a.achievementsName == title);
    /// <summary>
    /// Titles come back in the order of achievementsInfo, and the assertion on them depends on that
    /// order.
    /// </summary>
    private static string[] Unlocked() => LocalAchievements.instance!.achievementsInfo.Where(a => a.status).Select(a => a.achievementsName).ToArray();

    /// <summary>
    /// Starts the level and runs one frame. Preferences that the run should start from must be set
    /// before this call, as the fare cash test does.
    /// </summary>
    private void Play(params JobSpec[] jobs)
    {
        _play = new GameplayFixture(host, jobs);
        host.RunFrame();
    }

    [Fact]
    public void A_level_won_on_the_road_earns_the_first_fare_and_the_first_win()
    {
        Play(new JobSpec(reward: 300));
        _play.WaitForOffer();
        _play.PlayOfferedJob();

        // The comparison covers the full list, so an extra unlock fails as surely as a missing
        // one.
        Assert.Equal(["First Fare", "Shift Done"], Unlocked());
        Assert.Equal(1, Named("Regular Driver").currentStep);
        Assert.Equal(1, Named("Night Owl").currentStep);
        // What was counted is stored: a new run, or opening the list, starts from there.
        AchievementsInfo[] stored = SaveStore.Read<AchievementsInfo[]>(SaveEntries.Achievements)!;
        Assert.Equal(1, stored.Single(a => a.achievementsName == "Night Owl").currentStep);
        // A fare of 300 is below a full thousand, so all of it is carried over.
        Assert.Equal(300, Preferences.GetInt(PrefKeys.FareCashCarry, 0));
    }

    [Fact]
    public void A_ride_flown_part_of_the_way_counts_as_a_flight_drop_off()
    {
        // The first job is flown and the second is driven, so one run shows both kinds of ride.
        Play(new JobSpec(reward: 100), new JobSpec(reward: 100));
        _play.WaitForOffer();
        _play.Accept();
        host.RunFrame();
        _play.ArriveAtPick();
        // RunUntil must return true: the loading bar has to finish within the limit before the car
        // takes off.
        Assert.True(host.RunUntil(() => !_play.hud.ui.loadingBarRunning, 11f));
        _play.TakeOff();
        host.RunSeconds(1f);
        _play.Land();
        host.RunFrame();
        _play.ArriveAtDrop();
        host.RunFrame();
        Assert.Equal(1, Named("Air Taxi").currentStep);
        Assert.True(Named("Air Taxi").status);

        // The next ride stays on the road: it is a fare, not a flight.
        _play.WaitForOffer();
        _play.PlayOfferedJob();
        // Frequent Flyer stays at 1 while Regular Driver reaches 2: both rides count as fares, but
        // only the first as a flight.
        Assert.Equal(1, Named("Frequent Flyer").currentStep);
        Assert.Equal(2, Named("Regular Driver").currentStep);
    }

    /// <summary>
    /// Carried cash and fare are added, each full thousand gives a step, and the rest is carried
    /// on: 900 + 2150 = 3050 gives 3 steps and leaves 50. An out-of-range carry is clamped first,
    /// so 123456 becomes 999, and 999 + 1 gives 1 step and leaves 0.
    /// </summary>
    [Theory]
    //          carried  fare   cash steps  carried after  logged
    [InlineData(0,       999,   0,          999,           false)]
    [InlineData(400,     600,   1,          0,             false)]
    [InlineData(900,     2150,  3,          50,            false)]
    // A stored carry outside 0…999 is taken at its nearest sound value, with one log line.
    [InlineData(-40,     1000,  1,          0,             true)]
    [InlineData(123456,  1,     1,          0,             true)]
    public void Fare_cash_counts_one_step_per_full_thousand(int carried, int fare, int steps, int carriedAfter, bool logged)
    {
        Preferences.SetInt(PrefKeys.FareCashCarry, carried);
        Play(new JobSpec(reward: fare));
        _play.WaitForOffer();
        _play.PlayOfferedJob();

        Assert.Equal(steps, Named("Tip Jar").currentStep);
        Assert.Equal(steps, Named("Big Earner").currentStep);
        Assert.Equal(steps >= 1, Named("Tip Jar").status);
        Assert.Equal(carriedAfter, Preferences.GetInt(PrefKeys.FareCashCarry, 0));
        // The check works both ways: a sound carry must not produce a warning that names the key.
        Assert.Equal(logged, warnings.Exists(w => w.Contains(PrefKeys.FareCashCarry)));
    }
}
