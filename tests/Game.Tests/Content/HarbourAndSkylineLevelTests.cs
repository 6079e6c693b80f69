/*
 * Checks the written levels of REGION2 and REGION5 for valid data, growing job counts, time limits
 * that can be met and the character of each region. The level files are loaded into Loaded, and
 * the tests read their rides through Jobs(). Slack() and OnRoof() give the figures by which
 * regions and early and late levels are compared.
 */
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class HarbourAndSkylineLevelTests : GameTestBase
{
    /// <summary>
    /// Static because xUnit makes a new instance for each test; the levels are loaded once and then
    /// only read.
    /// </summary>
    private static readonly Dictionary<string, LevelFileResult> Loaded = new()
    {
        ["REGION2"] = RegionContent.Region2.LoadLevels(),
        ["REGION5"] = RegionContent.Region5.LoadLevels(),
    };

    /// <summary>
    /// The number is how many levels the region must have; adding a level to a region means
    /// changing it here.
    /// </summary>
    public static TheoryData<string, int> Regions() => new() { { "REGION2", 13 }, { "REGION5", 14 } };

    private static IEnumerable<ValidJob> Jobs(string region) => Loaded[region].levels.SelectMany(l => l.jobs);
    private static bool OnRoof(ValidJob j) => j.pick.onPad || j.drop.onPad;
    /// <summary>Drop-off time given over the time the rides need, all rides together (a short hop's floor weighs little).</summary>
    private static double Slack(IEnumerable<ValidJob> jobs) => jobs.Sum(j => j.definition.timeToDrop) / jobs.Sum(j => (double)j.toDrop.seconds);

    [Theory]
    [MemberData(nameof(Regions))]
    public void Every_level_is_valid_and_the_job_counts_grow_from_one_to_five(string region, int levels)
    {
        LevelFileResult loaded = Loaded[region];
        Assert.Empty(loaded.errors);
        Assert.Equal(Enumerable.Range(1, levels), loaded.levels.Select(l => l.number));
        int[] counts = loaded.levels.Select(l => l.jobs.Count).ToArray();
        Assert.Equal(1, counts[0]);
        Assert.Equal(5, counts[^1]);
        // Neighbouring levels may have the same number of jobs; only a drop fails.
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] >= counts[i - 1], $"{region} level {i + 1} has fewer jobs than level {i}");
    }

    [Theory]
    [MemberData(nameof(Regions))]
    public void Each_pick_countdown_covers_the_ride_there_and_the_boarding_walk_and_late_levels_are_tighter(string region, int levels)
    {
        Assert.All(Jobs(region), j =>
        {
            // The passenger's walk to the taxi happens within the pick countdown, so it is added
            // to the riding time. A limit below the sum could not be met even by a taxi driving
            // exactly as estimated.
            Assert.True(j.definition.timeToPick >= j.toPick.seconds + j.definition.walkTime, $"{j.definition.pick}: {j.definition.timeToPick} s to pick");
            Assert.True(j.definition.timeToDrop >= j.toDrop.seconds, $"{j.definition.drop}: {j.definition.timeToDrop} s to drop");
        });
        var early = Loaded[region].levels.Where(l => l.number <= 4).SelectMany(l => l.jobs);
        // The last four levels: 10 to 13 for REGION2 and 11 to 14 for REGION5, so they do not
        // overlap the first four.
        var late = Loaded[region].levels.Where(l => l.number > levels - 4).SelectMany(l => l.jobs);
        Assert.True(Slack(late) < Slack(early));
    }

    [Theory]
    [MemberData(nameof(Regions))]
    public void Dispatcher_texts_are_short_and_every_ride_has_its_own(string region, int levels)
    {
        var jobs = Jobs(region).Select(j => j.definition).ToList();
        Assert.Equal(levels, Loaded[region].levels.Count);
        Assert.All(jobs, j => Assert.InRange(j.pickDescription.Length, 20, 110));
        Assert.All(jobs, j => Assert.InRange(j.dropDescription.Length, 15, 110));
        Assert.Equal(jobs.Count, jobs.Select(j => j.pickDescription).Distinct().Count());
    }

    [Fact]
    public void Every_harbour_level_has_a_ride_across_the_river_and_some_are_flown_over_the_water()
    {
        River r = RiverFeature.Of(RegionContent.Region2.layout)!;
        float middle = (r.waterSouth + r.waterNorth) * 0.5f;
        // The comparisons bind tighter than the inequality, so this asks whether the two ends lie
        // on different sides of the river's middle line. With the middle at 0, a pick at z = -50
        // and a drop at z = 80 give true and false, which is a crossing.
        bool Crosses(ValidJob j) => j.pick.position.Z < middle != j.drop.position.Z < middle;
        Assert.All(Loaded["REGION2"].levels, l => Assert.Contains(l.jobs, Crosses));
        Assert.Contains(Jobs("REGION2"), j => Crosses(j) && j.toDrop.flying);
        Assert.DoesNotContain(Loaded["REGION2"].levels.Where(l => l.number < 4), l => l.jobs.Any(OnRoof));
    }

    [Fact]
    public void The_skyline_has_the_most_rooftop_fares_and_the_tightest_limits()
    {
        // The cast keeps this from being an integer division, which would turn any share below one
        // into 0.
        double RoofShare(IEnumerable<ValidJob> jobs) => jobs.Count(OnRoof) / (double)jobs.Count();
        var region1 = RegionContent.Region1.LoadLevels().levels.SelectMany(l => l.jobs).ToList();
        Assert.True(RoofShare(Jobs("REGION5")) > RoofShare(Jobs("REGION2")));
        Assert.True(RoofShare(Jobs("REGION5")) > RoofShare(region1));
        Assert.True(RoofShare(Jobs("REGION5")) >= 0.5);
        Assert.All(Loaded["REGION5"].levels.Where(l => l.number >= 2), l => Assert.Contains(l.jobs, OnRoof));
        Assert.True(Slack(Jobs("REGION5")) < Slack(Jobs("REGION2")));
    }
}
