/*
 * Checks Region4's parsed levels, loaded once into a static result: numbering, countdowns against
 * estimated times, the share of fares on mesa pads, and the dispatcher texts. Mesa fares are
 * recognised by the name of the pad a place resolved to, and the pads they use are counted against
 * the mesas in the region's layout.
 */
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class Region4LevelTests : GameTestBase
{
    private static readonly LevelFileResult Loaded = RegionContent.Region4.LoadLevels();

    /// <summary>
    /// A place without a pad has a null pad and is not on a mesa. The match depends on the exact
    /// prefix, so renaming the pads would empty the mesa list.
    /// </summary>
    private static bool OnMesa(ResolvedPlace p) => p.pad != null && p.pad.name.StartsWith("Mesa pad, ", StringComparison.Ordinal);

    [Fact]
    public void Region4_file_loads_eleven_valid_levels_whose_countdowns_cover_the_ride_and_the_boarding()
    {
        Assert.Empty(Loaded.errors);
        Assert.Equal(Enumerable.Range(1, GameConstants.GetTotalLevelsOf(GameConstants.RegionEnum.REGION4)), Loaded.levels.Select(l => l.number));
        foreach (ValidJob j in Loaded.levels.SelectMany(l => l.jobs))
        {
            // The pick countdown must cover the trip and the walk to the taxi: a 40 s trip with a
            // 5 s walk needs at least 45 s.
            Assert.True(j.definition.timeToPick >= j.toPick.seconds + j.definition.walkTime, $"{j.pick.label}: the pick countdown leaves no time to board");
            Assert.True(j.definition.timeToDrop >= j.toDrop.seconds, $"{j.drop.label}: the drop countdown is shorter than the ride");
        }
        int[] counts = Loaded.levels.Select(l => l.jobs.Count).ToArray();
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] >= counts[i - 1], $"level {i + 1} has fewer jobs than level {i}");
    }

    [Fact]
    public void Mesa_fares_are_flown_and_grow_more_common_as_the_region_goes_on()
    {
        var mesaJobs = Loaded.levels.SelectMany(l => l.jobs).Where(j => OnMesa(j.pick) || OnMesa(j.drop)).ToList();
        Assert.All(mesaJobs, j => Assert.True(j.toDrop.flying));
        // Picks and drops are pooled and a pad used twice counts once, so the totals agree only if
        // the fares use as many different mesa pads as there are mesas.
        Assert.Equal(RegionContent.Region4.layout.mesas!.mesas.Count, mesaJobs.SelectMany(j => new[] { j.pick, j.drop }).Where(OnMesa).Select(p => p.pad!.id).Distinct().Count());
        int Mesa(IEnumerable<ValidLevel> ls) => ls.SelectMany(l => l.jobs).Count(j => OnMesa(j.pick) || OnMesa(j.drop));
        // These are job counts, not shares, and a job from mesa to mesa counts once. Two early
        // mesa jobs call for at least five late ones.
        Assert.True(Mesa(Loaded.levels.Where(l => l.number >= 8)) > Mesa(Loaded.levels.Where(l => l.number <= 3)) * 2);
    }

    [Fact]
    public void Later_levels_have_tighter_limits_and_every_ride_has_its_own_texts()
    {
        double Slack(IEnumerable<ValidLevel> ls) => ls.SelectMany(l => l.jobs).Average(j => j.definition.timeToDrop / j.toDrop.seconds);
        Assert.True(Slack(Loaded.levels.Where(l => l.number >= 9)) < Slack(Loaded.levels.Where(l => l.number <= 3)));
        var jobs = Loaded.levels.SelectMany(l => l.jobs).Select(j => j.definition).ToList();
        Assert.All(jobs, j => Assert.InRange(j.pickDescription.Length, 20, 110));
        Assert.All(jobs, j => Assert.InRange(j.dropDescription.Length, 15, 110));
        Assert.Equal(jobs.Count, jobs.Select(j => j.pickDescription).Distinct().Count());
    }
}
