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
    /// then the way to a station; after the level's last drop nothing more is needed. Worked out by hand
    /// on a straight road of three junctions 110 m apart, with the station at the first and roofs 20 m
    /// up over the other two: a road leg is its length plus 10 m at 12 m/s, a flight leg half of
    /// (length + 10 m at 10 m/s + 12 s), a boarding 5. The run of such rides ends at <c>lastOfRun</c>
    /// (the taxi's fuel plan counts its margin once for the whole run).
    /// </summary>
    [Theory]
    [InlineData(0, 44f, 2)]        // roof A: fly A to B (12 + 5), B to the street (12 + 5), then 120 m to the station (10)
    [InlineData(1, 27f, 2)]        // roof B: fly B to the street (12 + 5), then to the station (10)
    [InlineData(2, 10f, 2)]        // a street drop: the next job picking up there does not count
    [InlineData(3, 230f / 12f, 3)] // roof B, but the next job picks up on roof A: straight to the station from B's road
    [InlineData(4, 0f, 4)]         // the level's last drop: no way to a station is needed
    [InlineData(-1, 10f, -1)]      // no job known: from roof A's road to the station
    public void Roof_rides_that_follow_on_add_up(int jobIndex, float seconds, int lastOfRun)
    {
        (FuelPlanner planner, List<Job> jobs) = StraightRoad();
        Vector3 dropped = jobIndex >= 0 ? jobs[jobIndex].dropLocation!.position : RoofA;
        Assert.Equal(seconds, planner.AfterDrop(dropped, jobIndex, jobs), 3);
        Assert.Equal(lastOfRun, planner.LastOfRoofRun(dropped, jobIndex, jobs));
    }

    /// <summary>
    /// A job that picks up on the roof the taxi already stands on (the last drop was there) starts with
    /// a roll across it, not a take-off and landing: counting the flight makes the tank look short and
    /// sends the taxi down to the pumps and back up for nothing. The last job of the straight road, from
    /// 2 m beside roof A's pad: roll 2 m at 4 m/s (0.5), fly A to the street (6.5), boarding (5), nothing after.
    /// </summary>
    [Theory]
    [InlineData(true, 12f)]
    [InlineData(false, 18.1f)] // a flight of 2 m: half of (12 m at 10 m/s + 12 s)
    public void A_pick_on_the_roof_the_taxi_stands_on_costs_no_flight(bool onPickRoof, float fuel)
    {
        (FuelPlanner planner, List<Job> jobs) = StraightRoad();
        Job last = jobs[^1];
        Vector3 here = RoofA + new Vector3(2f, 0f, 0f);
        Assert.Equal(fuel, planner.FuelFor(here, last.pickLocation!.position, last.dropLocation!.position, jobs.Count - 1, jobs, margin: 0f, onPickRoof), 3);
    }

    private static readonly Vector3 RoofA = new(110f, 20f, 0f), RoofB = new(220f, 20f, 0f), Street = new(110f, 0f, 0f);

    /// <summary>
    /// A pick 220 m of road away with 40 s on its countdown: in time at the empty streets' pace, but
    /// not through traffic, where the taxi drives to it before taking the request.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_pick_is_too_far_for_its_countdown_sooner_in_traffic(bool traffic, bool tooFar)
    {
        (FuelPlanner planner, _) = StraightRoad();
        planner.pickSpeed = traffic ? AutopilotContext.TrafficPickSpeed : FuelPlanner.TripSpeed;
        planner.pickDelay = traffic ? AutopilotContext.TrafficPickDelay : 0f;
        Assert.Equal(tooFar, planner.StreetPickTooFar(Vector3.Zero, new Vector3(220f, 0f, 0f), timeToPick: 40f, inForecourt: false));
    }

    /// <summary>Three junctions 110 m apart, the station at the first, and five rides between the street and roofs A and B.</summary>
    private static (FuelPlanner planner, List<Job> jobs) StraightRoad()
    {
        var road = new CityLayout { theme = CityThemes.Region1, seed = 0, bounds = new RectXZ(-50f, -50f, 300f, 50f), avenueX = [0f, 110f, 220f], streetZ = [0f] };
        int first = road.graph.AddNode(RoadNodeKind.Junction, Vector3.Zero);
        road.graph.Connect(first, road.graph.AddNode(RoadNodeKind.Junction, new Vector3(110f, 0f, 0f)));
        road.graph.Connect(first + 1, road.graph.AddNode(RoadNodeKind.Junction, new Vector3(220f, 0f, 0f)));
        road.stations.Add(new RefuelStation(0, "Pumps", 0, default, Vector3.Zero, Vector3.One, default, 5f, [], default, first));
        (Vector3 pick, Vector3 drop)[] rides = [(Street, RoofA), (RoofA, RoofB), (RoofB, Street), (Street, RoofB), (RoofA, Street)];
        return (new FuelPlanner(road), rides.Select((r, i) => MakeJob(i, r.pick, r.drop)).ToList());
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
