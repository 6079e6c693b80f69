/*
 * Checks Region3's parsed levels, loaded once into a static result: their numbering, how their
 * ride counts develop, and whether streets reached by air lie high enough. The second test takes
 * resolved places from that result and looks up the ground under them in the region's layout.
 */
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class Region3LevelTests : GameTestBase
{
    private static readonly LevelFileResult Loaded = RegionContent.Region3.LoadLevels();

    [Fact]
    public void Region3_file_loads_thirteen_valid_levels_that_grow_from_one_ride_to_four()
    {
        Assert.Empty(Loaded.errors);
        Assert.Equal(Enumerable.Range(1, 13), Loaded.levels.Select(l => l.number));
        int[] counts = Loaded.levels.Select(l => l.jobs.Count).ToArray();
        Assert.Equal(1, counts[0]);
        Assert.Equal(4, counts[^1]);
        Assert.Equal(counts.Max(), counts[^1]);
        // One ride fewer than the level before is tolerated: 3 then 2 passes, 3 then 1 fails.
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] >= counts[i - 1] - 1, $"level {i + 1} drops more than one ride from level {i}");
        Assert.True(Loaded.levels.Count(l => l.jobs.Any(j => j.pick.onPad || j.drop.onPad)) >= 6);
    }

    [Fact]
    public void Every_street_the_taxi_flies_to_is_on_the_ridges_where_it_can_set_down()
    {
        // Coming down from cruise height the taxi lets go a metre or two over the datum: a kerb deep in a
        // valley would drop it several metres onto the road.
        CityLayout city = RegionContent.Region3.layout;
        foreach (ValidLevel level in Loaded.levels)
        {
            // Each place is paired with the leg that ends there, toPick for a pick and toDrop for
            // a drop. Pads are left out because the ground height below them is not where the taxi
            // lands.
            var landings = level.jobs.Where(j => j.toPick.flying && !j.pick.onPad).Select(j => j.pick)
                .Concat(level.jobs.Where(j => j.toDrop.flying && !j.drop.onPad).Select(j => j.drop));
            foreach (ResolvedPlace street in landings)
                Assert.True(city.GroundHeightAt(street.position.X, street.position.Z) > -2.5f, $"level {level.number}: {street.label} is in a valley");
        }
    }
}
