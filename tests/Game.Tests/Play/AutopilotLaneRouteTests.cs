using System.Numerics;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using SkyCab.Game.Traffic;
using Xunit;

namespace SkyCab.Game.Tests.Play;

/// <summary>The autopilot's line along a road-graph route: in the right-hand lane, lane to lane through junctions, in to the kerb.</summary>
public sealed class AutopilotLaneRouteTests
{
    private static CityLayout City => RegionContent.Region1.layout;

    private static int Node(string name) => City.graph.places[name];

    private static float AvenueLane => LaneNetwork.LaneOffset(City.theme.avenueWidth);
    private static float StreetLane => LaneNetwork.LaneOffset(City.theme.streetWidth);

    /// <summary>
    /// Through "Avenue 2 / Street 3" heading north (Avenue 2 from Street 2): the corner is where the
    /// lanes' lines cross; the lane north of the avenue's centre is its east side (+x), a street's
    /// eastbound lane its south side (−z).
    /// </summary>
    [Theory]
    //           on to                    corner x sign  corner z sign (in lanes of the road)
    [InlineData("Avenue 2 / Street 4", 1f, 0f)]   // straight on: still the east side, level with the junction
    [InlineData("Avenue 3 / Street 3", 1f, -1f)]  // right turn: cuts the near corner
    [InlineData("Avenue 1 / Street 3", 1f, 1f)]   // left turn: beyond the junction's middle
    public void A_junction_is_driven_from_lane_to_lane(string onTo, float xSign, float zSign)
    {
        var path = new List<Vector3>();
        LaneRoute.Append(path, City, [Node("Avenue 2 / Street 2"), Node("Avenue 2 / Street 3"), Node(onTo)], 0);

        Vector3 centre = City.graph.nodes[Node("Avenue 2 / Street 3")].position with { Y = 0f };
        Assert.Equal(3, path.Count);
        Assert.Equal(City.avenueX[1] + AvenueLane, path[0].X, 2);
        Assert.Equal(centre.X + xSign * AvenueLane, path[1].X, 2);
        Assert.Equal(centre.Z + zSign * StreetLane, path[1].Z, 2);
    }

    /// <summary>Every leg of a longer route keeps its lane on the right of the way it goes.</summary>
    [Fact]
    public void Each_road_of_a_route_is_driven_on_its_right_hand_side()
    {
        Route route = City.graph.FindRoute(Node("Avenue 1 / Street 1"), Node("Avenue 4 / Street 5"));
        var path = new List<Vector3>();
        LaneRoute.Append(path, City, route.nodes, 0);

        for (int i = 0; i + 1 < path.Count; i++)
        {
            Vector3 d = Vector3.Normalize(path[i + 1] - path[i]);
            Vector3 right = new(d.Z, 0f, -d.X);
            Vector3 mid = (path[i] + path[i + 1]) * 0.5f;
            float offCentre = Vector3.Dot(mid - NearestCentre(mid, d), right);
            Assert.True(offCentre > 1f, $"leg {i} from ({path[i].X:0},{path[i].Z:0}) lies {offCentre:0.0} m right of the centre line");
        }
    }

    /// <summary>A kerb reached with its traffic is run in to along the lane and ends on the kerb; the junction behind it is the one to arrive from.</summary>
    [Fact]
    public void A_kerb_is_reached_along_the_lane_and_from_the_junction_behind_it()
    {
        int kerb = Node("Avenue 2 / Street 2 east kerb");    // traffic there drives north
        int south = Node("Avenue 2 / Street 2"), north = Node("Avenue 2 / Street 3");
        Assert.Equal(south, LaneRoute.UpstreamJunction(City.graph, kerb));
        Assert.Equal(north, LaneRoute.DownstreamJunction(City.graph, kerb));
        Assert.False(LaneRoute.ArrivesAgainstTraffic(City.graph, [south, kerb]));
        Assert.True(LaneRoute.ArrivesAgainstTraffic(City.graph, [north, kerb]));

        var path = new List<Vector3>();
        LaneRoute.Append(path, City, [south, kerb], 0);
        Vector3 at = City.graph.nodes[kerb].position with { Y = 0f };
        Assert.Equal(at, path[^1]);
        Vector3 runIn = path[^2];
        Assert.Equal(City.avenueX[1] + AvenueLane, runIn.X, 2);
        Assert.Equal(at.Z - LaneRoute.KerbRun, runIn.Z, 2);
    }

    /// <summary>
    /// Part way along the kerb's road already (its junction passed and left out of the route), the car
    /// still runs in along the lane, unless it is past the run-in point, which would send it back.
    /// </summary>
    [Theory]
    //          metres short of the kerb   points (run-in and kerb, or the kerb alone)
    [InlineData(40f, 2)]
    [InlineData(5f, 1)]
    public void A_car_already_on_the_kerbs_road_runs_in_along_the_lane_unless_past_the_run_in(float short_, int points)
    {
        int kerb = Node("Avenue 2 / Street 2 east kerb");
        Vector3 at = City.graph.nodes[kerb].position with { Y = 0f };
        var path = new List<Vector3>();
        LaneRoute.Append(path, City, [Node("Avenue 2 / Street 2"), kerb], 1, origin: new Vector3(City.avenueX[1] + AvenueLane, 0f, at.Z - short_));

        Assert.Equal(points, path.Count);
        Assert.Equal(at, path[^1]);
        if (points == 2) Assert.Equal(City.avenueX[1] + AvenueLane, path[0].X, 2);
    }

    /// <summary>The centre line of the road through <paramref name="p"/> running along <paramref name="d"/>: avenues run north, streets east.</summary>
    private static Vector3 NearestCentre(Vector3 p, Vector3 d)
    {
        if (MathF.Abs(d.Z) > MathF.Abs(d.X)) return p with { X = City.avenueX.MinBy(x => MathF.Abs(x - p.X)) };
        return p with { Z = City.streetZ.MinBy(z => MathF.Abs(z - p.Z)) };
    }
}
