/*
 * Checks REGION2's levels on their own: thirteen valid levels, a river crossing in each, rooftops
 * held back until level 4, and limits that can be met but tighten later. The levels are loaded
 * once into a static field and the tests only read them. Crosses() decides from the layout's river
 * whether a ride changes banks.
 */
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class HarbourLevelTests : GameTestBase
{
    private static readonly LevelFileResult Loaded = RegionContent.Region2.LoadLevels();

    private static bool Crosses(ValidJob j)
    {
        River r = RiverFeature.Of(RegionContent.Region2.layout)!;
        float middle = (r.waterSouth + r.waterNorth) * 0.5f;
        // True when exactly one end lies south of the water's middle line, so the direction of the
        // ride does not matter.
        return j.pick.position.Z < middle != j.drop.position.Z < middle;
    }

    [Fact]
    public void Thirteen_valid_levels_from_one_ride_to_five_with_growing_job_counts()
    {
        Assert.Empty(Loaded.errors);
        Assert.Equal(Enumerable.Range(1, 13), Loaded.levels.Select(l => l.number));
        int[] counts = Loaded.levels.Select(l => l.jobs.Count).ToArray();
        Assert.Equal(1, counts[0]);
        Assert.Equal(5, counts[^1]);
        // Equal counts are allowed, since thirteen levels have to share the steps from one job to
        // five.
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] >= counts[i - 1], $"level {i + 1} has fewer jobs than level {i}");
    }

    [Fact]
    public void Every_level_has_a_ride_across_the_river_and_rooftops_come_in_from_level_4()
    {
        Assert.All(Loaded.levels, l => Assert.Contains(l.jobs, Crosses));
        Assert.DoesNotContain(Loaded.levels.Where(l => l.number < 4), l => l.jobs.Any(j => j.pick.onPad || j.drop.onPad));
        // Levels 8 to 13 are six, so at most one of them may do without a rooftop ride.
        Assert.True(Loaded.levels.Count(l => l.number >= 8 && l.jobs.Any(j => j.pick.onPad || j.drop.onPad)) >= 5);
        // Some rooftop rides are flown over the water itself.
        Assert.Contains(Loaded.levels.SelectMany(l => l.jobs), j => Crosses(j) && j.toDrop.flying);
    }

    [Fact]
    public void Each_pick_countdown_covers_the_ride_there_and_the_boarding_walk()
    {
        Assert.All(Loaded.levels.SelectMany(l => l.jobs), j =>
        {
            // The ride to the passenger and the boarding walk both use up this countdown, so it
            // must cover their sum.
            Assert.True(j.definition.timeToPick >= j.toPick.seconds + j.definition.walkTime, $"{j.definition.pick}: {j.definition.timeToPick} s to pick");
            Assert.True(j.definition.timeToDrop >= j.toDrop.seconds, $"{j.definition.drop}: {j.definition.timeToDrop} s to drop");
        });
    }

    [Fact]
    public void Later_levels_have_tighter_limits_than_earlier_ones()
    {
        // This averages the ratios ride by ride, so a short hop weighs as much as a long ride: 30
        // s for 10 s and 120 s for 100 s give (3 + 1.2) / 2 = 2.1. Rides of zero seconds are left
        // out because dividing by them would spoil the average.
        double Slack(IEnumerable<ValidLevel> ls) => ls.SelectMany(l => l.jobs).Where(j => j.toDrop.seconds > 0f).Average(j => j.definition.timeToDrop / j.toDrop.seconds);
        // Levels 5 to 8 are in neither group, so the limits may wander there as long as the end is
        // tighter than the start.
        Assert.True(Slack(Loaded.levels.Where(l => l.number >= 9)) < Slack(Loaded.levels.Where(l => l.number <= 4)));
    }

    [Fact]
    public void Dispatcher_texts_are_short_and_every_ride_has_its_own()
    {
        var jobs = Loaded.levels.SelectMany(l => l.jobs).Select(j => j.definition).ToList();
        Assert.All(jobs, j => Assert.InRange(j.pickDescription.Length, 20, 110));
        Assert.All(jobs, j => Assert.InRange(j.dropDescription.Length, 15, 110));
        // Only the pick texts have to differ from one another; two rides may share a drop text.
        Assert.Equal(jobs.Count, jobs.Select(j => j.pickDescription).Distinct().Count());
    }
}
