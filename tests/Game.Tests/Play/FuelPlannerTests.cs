using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using Xunit;

namespace SkyCab.Game.Tests.Play;

/// <summary>The autopilot's fuel sums on REGION1's city: what flying saves, and what a run of roof rides costs.</summary>
public sealed class FuelPlannerTests : GameTestBase
{
    private static readonly CityLayout City = RegionContent.Region1.layout;
    private readonly FuelPlanner _planner = new(City);

    /// <summary>
    /// The engine idles in the air: over a few blocks a flight to a roof must cost less than driving the
    /// same ground, or every roof job would look dearer than it is and start with a needless top-up.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_long_flight_to_a_roof_costs_less_than_the_same_drive(int padIndex)
    {
        Vector3 roof = City.pads[padIndex].centre;
        Vector3 from = City.stations.MaxBy(s => Vector3.Distance(s.triggerCentre, roof))!.triggerCentre with { Y = 0f };
        Assert.True(_planner.RoadMetres(from, roof) > 300f, "the case needs a leg of several blocks");
        Assert.True(roof.Y > 2f, "the pad must stand on a roof");
        Assert.True(_planner.LegFuel(from, roof) < _planner.LegFuel(from, roof with { Y = 0f }));
    }

    /// <summary>
    /// Rides that follow from roof to roof go on the same tank: from a roof drop, every next job that
    /// picks up right there counts (its leg and boarding) up to the first drop on the street, and only
    /// then the way to a station.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]   // roof drop, then roof to roof, then roof to street
    [InlineData(1, 1)]   // roof drop, then roof to street
    [InlineData(2, 0)]   // street drop: the next job picking up there does not count
    [InlineData(3, 0)]   // roof drop, but the next job picks up elsewhere
    [InlineData(-1, 0)]  // no job known
    public void Roof_rides_that_follow_on_add_up(int jobIndex, int chained)
    {
        Vector3 padA = City.pads[0].centre, padB = City.pads[1].centre, padC = City.pads[2].centre;
        Vector3 street = City.stations[0].triggerCentre with { Y = 0f } + new Vector3(40f, 0f, 0f);
        // job 0 drops on A; 1 flies A to B; 2 flies B to the street; 3 picks up on the street, drops on C;
        // 4 picks up far from C.
        (Vector3 pick, Vector3 drop)[] rides =
            [(street, padA), (padA, padB), (padB, street), (street, padC), (padA, street)];
        List<Job> jobs = rides.Select((r, i) => MakeJob(i, r.pick, r.drop)).ToList();

        Vector3 dropped = jobIndex >= 0 ? rides[jobIndex].drop : padA;
        float expected = 0f;
        Vector3 end = dropped;
        for (int k = 1; k <= chained; k++)
        {
            (Vector3 pick, Vector3 drop) next = rides[jobIndex + k];
            expected += _planner.LegFuel(next.pick, next.drop) + 5f;
            end = next.drop;
        }
        expected += _planner.SecondsTo(end, _planner.NearestStation(end));

        Assert.Equal(expected, _planner.AfterDrop(dropped, jobIndex, jobs), 3);
    }

    private static Job MakeJob(int i, Vector3 pick, Vector3 drop)
    {
        var o = new SceneObject($"Job {i}");
        Job job = o.AddComponent<Job>();
        job.pickLocation = new SceneObject($"Pick {i}").transform;
        job.pickLocation.position = pick;
        job.dropLocation = new SceneObject($"Drop {i}").transform;
        job.dropLocation.position = drop;
        return job;
    }
}
