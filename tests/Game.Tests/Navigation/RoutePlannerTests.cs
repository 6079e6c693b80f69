/*
 * Runs RoutePlanner on the road graph of Region1's city and checks which kind of route comes out,
 * where it runs, when it is planned again and that idle frames allocate nothing. At turns the
 * place names of the inline data into positions read from the layout. Each test builds its own
 * planner and drives it through Update, which is expected to return true when a plan was made and
 * false when the old one was kept or cleared. PathLength and DistanceToRoads measure the planned
 * points independently of the planner, and FarthestRoadPointFrom finds a spot well off the way.
 */
using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Navigation;

public class RoutePlannerTests
{
    private static CityLayout City => RegionContent.Region1.layout;
    private static RoadGraph Graph => City.graph;

    private static Vector3 FirstKerb => Graph.nodes.First(n => n.kind == RoadNodeKind.Kerb).position;
    /// <summary>
    /// Farthest in a straight line from FirstKerb, not by road, which gives a way long enough to
    /// have points to drive between.
    /// </summary>
    private static Vector3 FarKerb => Graph.nodes.Where(n => n.kind == RoadNodeKind.Kerb).MaxBy(n => Vector3.Distance(n.position, FirstKerb))!.position;
    private static Vector3 Pad => City.pads[0].centre;
    private static Vector3 Roof
    {
        get
        {
            // A building without a pad keeps this spot distinct from Pad. The footprint is a flat
            // plan, so its Y becomes the world's Z and roofHeight the world's Y.
            Building b = City.buildings.First(x => !x.hasPad);
            return new Vector3(b.footprint.centre.X, b.roofHeight, b.footprint.centre.Y);
        }
    }
    private static Vector3 ParkMiddle
    {
        get
        {
            // A park with a station is passed over, and the middle of the block is taken to stand
            // clear of the streets around it.
            CityBlock park = City.blocks.First(b => b.kind == BlockKind.Park && City.StationInPark(b) == null);
            return new Vector3(park.rect.centre.X, 0.2f, park.rect.centre.Y);
        }
    }

    /// <summary>
    /// The two air places hang 60 and 4 above FirstKerb, one to sink from and one to climb from. An
    /// unknown name throws, so a misspelt place in the inline data fails its case.
    /// </summary>
    private static Vector3 At(string place) => place switch
    {
        "kerb" => FirstKerb,
        "far kerb" => FarKerb,
        "pad" => Pad,
        "roof" => Roof,
        "air" => FirstKerb + new Vector3(0f, 60f, 0f),
        "low air" => FirstKerb + new Vector3(0f, 4f, 0f),
        "park" => ParkMiddle,
        _ => throw new ArgumentException(place),
    };

    [Theory]
    // taxi, target, flying: what the guide shows
    [InlineData("kerb", "far kerb", false, RouteKind.Road, false, HeightHint.None)]
    [InlineData("kerb", "pad", false, RouteKind.Road, true, HeightHint.None)]        // to the street under the pad
    [InlineData("air", "far kerb", true, RouteKind.Flight, false, HeightHint.Descend)]
    [InlineData("low air", "pad", true, RouteKind.Flight, true, HeightHint.Climb)]
    [InlineData("roof", "far kerb", false, RouteKind.Flight, false, HeightHint.Descend)] // parked on a roof: off the graph
    [InlineData("park", "far kerb", false, RouteKind.Flight, false, HeightHint.None)]    // on the grass, away from every road
    public void The_guide_plans_by_road_from_the_street_and_a_straight_line_from_anywhere_else(
        string taxi, string target, bool flying, RouteKind kind, bool beacon, HeightHint hint)
    {
        var planner = new RoutePlanner(Graph);
        Assert.True(planner.Update(At(taxi), flying, At(target)));
        Assert.Equal(kind, planner.kind);
        Assert.Equal(beacon, planner.hasBeacon);
        Assert.Equal(hint, planner.heightHint);
        // Only a flight has points known in advance: exactly the taxi and the target. Road points
        // depend on the graph and are measured in the tests below.
        if (kind == RouteKind.Flight) Assert.Equal([At(taxi), At(target)], planner.points);
    }

    [Fact]
    public void A_street_route_runs_on_the_roads_and_is_no_longer_than_a_tenth_over_the_shortest_path()
    {
        var planner = new RoutePlanner(Graph);
        planner.Update(FirstKerb, false, FarKerb);

        float shortest = Graph.FindRoute(Graph.NearestRoadNode(FirstKerb), Graph.NearestRoadNode(FarKerb)).length;
        float length = PathLength(planner.points);
        // The band has a floor as well, because a way that skips part of the road would come out
        // too short. A shortest path of 1000 admits 900 to 1100.
        Assert.InRange(length, shortest * 0.9f, shortest * 1.1f);
        for (int i = 0; i + 1 < planner.points.Count; i++)
        {
            Assert.True(DistanceToRoads(planner.points[i]) < 0.5f, $"point {i} is off the road");
            // Two neighbouring points can both lie on roads while the line between them cuts
            // across a block, so the midpoint is measured too.
            Assert.True(DistanceToRoads((planner.points[i] + planner.points[i + 1]) * 0.5f) < 0.5f, $"segment {i} leaves the road");
        }
        // The taxi stands at the start, so all of the way is still to go.
        Assert.Equal(length, planner.remaining, 1);
    }

    [Fact]
    public void A_rooftop_route_ends_on_the_street_nearest_the_pad_with_the_beacon_on_the_pad()
    {
        var planner = new RoutePlanner(Graph);
        planner.Update(FirstKerb, false, Pad);
        Vector3 end = planner.points[^1];
        Assert.Equal(0f, end.Y);
        Assert.True(DistanceToRoads(end) < 0.5f);
        // With its height removed, the pad's distance to the roads is the smallest possible on the
        // ground. The end of the way must be that far from the pad in plan, which proves that no
        // nearer street point exists.
        Assert.Equal(DistanceToRoads(Pad with { Y = 0f }), Vector2.Distance(new(end.X, end.Z), new(Pad.X, Pad.Z)), 1);
        Assert.Equal(Pad, planner.beacon);
    }

    [Fact]
    public void The_plan_is_made_again_only_when_the_target_changes_or_the_taxi_leaves_the_way()
    {
        var planner = new RoutePlanner(Graph);
        planner.Update(FirstKerb, false, FarKerb);
        // Driving along the way: progress moves, no new plan.
        Vector3 along = Vector3.Lerp(planner.points[1], planner.points[2], 0.5f);
        Assert.False(planner.Update(along, false, FarKerb));
        // A target that shifts by 1 still counts as the same one, so the plan stays.
        Assert.False(planner.Update(along, false, FarKerb + new Vector3(1f, 0f, 0f)));
        Assert.Equal(1, planner.plans);

        // A new target mid-route: the way now ends there.
        Vector3 other = Graph.nodes.Where(n => n.kind == RoadNodeKind.Kerb).ElementAt(40).position;
        Assert.True(planner.Update(along, false, other));
        Assert.True(Vector3.Distance(planner.points[^1], other) < 0.5f);

        // A wrong turn down another street: a new plan from where the taxi is.
        Vector3 astray = FarthestRoadPointFrom(planner.points, near: along);
        Assert.True(planner.Update(astray, false, other));
        // One plan for the first target, one for the new target and one for the wrong turn.
        Assert.Equal(3, planner.plans);
        Assert.True(Vector3.Distance(planner.points[0], astray) < 0.5f);
    }

    [Fact]
    public void No_target_or_unusable_positions_clear_the_plan_without_throwing()
    {
        var planner = new RoutePlanner(Graph);
        planner.Update(FirstKerb, false, FarKerb);
        Assert.False(planner.Update(FirstKerb, false, null));
        Assert.Equal(RouteKind.None, planner.kind);
        Assert.Empty(planner.points);
        // The plan is already cleared here, so this shows that a NaN position does not start one
        // even with a valid target.
        Assert.False(planner.Update(new Vector3(float.NaN, 0f, 0f), false, FarKerb));
        Assert.Equal(RouteKind.None, planner.kind);

        // Without any roads a grounded taxi still gets a plan, made of just two points.
        var roadless = new RoutePlanner(new RoadGraph());
        Assert.True(roadless.Update(Vector3.Zero, false, new Vector3(50f, 0f, 0f)));
        Assert.Equal(2, roadless.points.Count);
    }

    [Theory]
    // taxi, flying: where the taxi stands still with a target set
    [InlineData("kerb", false)]   // on its planned way
    [InlineData("park", false)]   // on the grass: asks every frame whether a road is near
    [InlineData("roof", false)]
    [InlineData("air", true)]
    public void A_frame_with_nothing_new_to_plan_allocates_nothing(string taxi, bool flying)
    {
        var planner = new RoutePlanner(Graph);
        Vector3 at = At(taxi), target = At("far kerb");
        planner.Update(at, flying, target);
        // The first call makes the plan and the second goes once through the path with nothing to
        // plan, so one-time allocations fall before the measurement. The positions are looked up
        // beforehand as well, because their LINQ queries allocate.
        planner.Update(at, flying, target);

        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++) planner.Update(at, flying, target);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static float PathLength(IReadOnlyList<Vector3> points)
    {
        float sum = 0f;
        for (int i = 0; i + 1 < points.Count; i++) sum += Vector3.Distance(points[i], points[i + 1]);
        return sum;
    }

    private static float DistanceToRoads(Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < Graph.nodes.Count; i++)
            foreach ((int to, _) in Graph.EdgesOf(i))
            {
                Vector3 a = Graph.nodes[i].position, b = Graph.nodes[to].position, ab = b - a;
                // Projects p onto the edge and clamps to its ends. For an edge from (0,0,0) to
                // (10,0,0) and p at (13,0,4), t is 1.3, clamped to 1, and the distance to the end
                // is 5.
                float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
            }
        return best;
    }

    /// <summary>A road node 30 to 60 m from <paramref name="near"/> and far from every point of the way.</summary>
    private static Vector3 FarthestRoadPointFrom(IReadOnlyList<Vector3> way, Vector3 near) =>
        Graph.nodes.Where(n => Graph.EdgesOf(n.id).Count > 0 && Vector3.Distance(n.position, near) is > 30f and < 60f)
            .MaxBy(n => way.Min(w => Vector3.Distance(w, n.position)))!.position;
}
