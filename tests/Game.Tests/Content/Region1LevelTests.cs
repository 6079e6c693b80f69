/*
 * Checks Region1's levels in two forms: the parsed result, whose levels, jobs and ride estimates
 * are compared with each other, and the scene objects that are built for the same levels. The
 * parsed result is held in one static field, and the tests only read it. The last test pairs built
 * levels and jobs with parsed ones by index, so both must keep the same order, and then activates
 * the first level and runs frames to see it gather its jobs and passengers.
 */
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class Region1LevelTests : GameTestBase
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test: the levels load once,
    /// and a test that changed them would affect the others.
    /// </summary>
    private static readonly LevelFileResult Loaded = RegionContent.Region1.LoadLevels();

    [Fact]
    public void Region1_file_loads_fourteen_valid_levels_with_growing_job_counts()
    {
        Assert.Empty(Loaded.errors);
        Assert.Equal(Enumerable.Range(1, 14), Loaded.levels.Select(l => l.number));
        int[] counts = Loaded.levels.Select(l => l.jobs.Count).ToArray();
        Assert.Equal(1, counts[0]);
        Assert.Equal(5, counts[^1]);
        Assert.All(counts, c => Assert.InRange(c, 1, 5));
        // Numbers run from 1 without gaps, as checked above, so counts[i] belongs to level i + 1.
        // Equal neighbours pass: 2, 2, 3 is fine, 3, 2 is not.
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] >= counts[i - 1], $"level {i + 1} has fewer jobs than level {i}");
    }

    [Fact]
    public void From_level_8_at_least_three_levels_have_a_rooftop_ride_that_must_be_flown()
    {
        var withPad = Loaded.levels.Where(l => l.number >= 8 && l.jobs.Any(j => j.pick.onPad || j.drop.onPad)).ToList();
        Assert.True(withPad.Count >= 3);
        Assert.All(withPad.SelectMany(l => l.jobs).Where(j => j.drop.onPad), j => Assert.True(j.toDrop.flying));
        Assert.DoesNotContain(Loaded.levels.Where(l => l.number < 8), l => l.jobs.Any(j => j.pick.onPad || j.drop.onPad));
    }

    [Fact]
    public void Later_levels_have_longer_rides_and_tighter_limits()
    {
        double Ride(IEnumerable<ValidLevel> ls) => ls.SelectMany(l => l.jobs).Average(j => j.toDrop.seconds);
        // The drop limit divided by the estimated ride: 90 s for a 60 s ride gives 1.5. The ratio
        // is taken per job before averaging, so long rides weigh no more than short ones.
        double Slack(IEnumerable<ValidLevel> ls) => ls.SelectMany(l => l.jobs).Average(j => j.definition.timeToDrop / j.toDrop.seconds);
        var early = Loaded.levels.Where(l => l.number <= 5).ToList();
        var late = Loaded.levels.Where(l => l.number >= 10).ToList();
        // Levels 6 to 9 belong to neither group. If early rides average 50 s, late ones must
        // average over 60 s; if early slack is 2.0, late slack must be under 1.6.
        Assert.True(Ride(late) > Ride(early) * 1.2);
        Assert.True(Slack(late) < Slack(early) - 0.4);
        Assert.All(Loaded.levels.SelectMany(l => l.jobs), j => Assert.True(j.definition.timeToDrop >= j.toDrop.seconds));
    }

    [Fact]
    public void Dispatcher_texts_are_short_and_every_ride_has_its_own()
    {
        var jobs = Loaded.levels.SelectMany(l => l.jobs).Select(j => j.definition).ToList();
        Assert.All(jobs, j => Assert.InRange(j.pickDescription.Length, 20, 110));
        Assert.All(jobs, j => Assert.InRange(j.dropDescription.Length, 15, 110));
        Assert.Equal(jobs.Count, jobs.Select(j => j.pickDescription).Distinct().Count());
    }

    [Fact]
    public void Level_objects_have_the_shape_the_level_loop_plays()
    {
        var parent = new SceneObject("Levels");
        IReadOnlyList<MyLevel> levels = RegionLevels.BuildAll(parent.transform);

        Assert.Equal(14, parent.transform.childCount);
        for (int i = 0; i < levels.Count; i++)
        {
            MyLevel level = levels[i];
            ValidLevel data = Loaded.levels[i];
            Assert.Equal($"Level {i + 1}", level.name);
            Assert.False(level.sceneObject.activeSelf);
            Assert.Equal(data.start.position, level.startingPosition!.position);
            Assert.Equal(data.jobs.Count, level.jobsContainer!.childCount);
            for (int j = 0; j < data.jobs.Count; j++)
            {
                Job job = level.jobsContainer.GetChild(j).GetComponent<Job>()!;
                JobDefinition d = data.jobs[j].definition;
                // Comparing tuples checks four values in one assertion, and a failure prints them
                // all.
                Assert.Equal((d.reward, d.timeToPick, d.timeToDrop, d.pickDescription), (job.reward, job.timeToPick, job.timeToDrop, job.pickDescription));
                Assert.Equal(GameTags.PickPoint, job.pickLocation!.sceneObject.tag);
                Assert.Equal(GameTags.DropPoint, job.dropLocation!.sceneObject.tag);
                Assert.False(job.pickLocation.sceneObject.activeSelf);
                Assert.True(job.pickLocation.GetComponent<BoxCollider>()!.isTrigger);
                Assert.Equal(data.jobs[j].drop.position, job.dropLocation.position);
                Assert.Equal(d.passengers, job.passengersContainer!.childCount);
                // Passengers must match the definition exactly, but spare drop-out points are
                // allowed, so one container of points can serve jobs of different sizes.
                Assert.True(job.passengersDropOutPointsContainer!.childCount >= d.passengers);
                Assert.True(job.passengersDropOutStartingPointsContainer!.childCount >= d.passengers);
                Assert.False(job.camera!.activeSelf);
            }
        }

        // Activated, the first level collects its jobs and their passengers.
        levels[0].sceneObject.SetActive(true);
        host.RunFrames(2);
        Job first = Assert.Single(levels[0].jobs);
        Assert.Equal(Loaded.levels[0].jobs[0].definition.passengers, first.passengers.Length);
        Assert.All(first.passengers, p => Assert.Equal(GameTags.Passenger, p.sceneObject.tag));
    }
}
