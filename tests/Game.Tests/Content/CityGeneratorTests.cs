/*
 * Checks the generated city as plain data, without a scene: that a seed reproduces it, that its
 * stations, pads and walls keep their rules, and that its road graph can be routed. Most tests
 * read the ready-made REGION1 layout, while the determinism and seed tests call
 * CityGenerator.Generate themselves. The level data refers to places by name, so the pinned hash
 * and random numbers guard the link between the generator and those files. One test builds a small
 * graph by hand, where the shortest ways can be worked out on paper.
 */
using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class CityGeneratorTests
{
    private static CityLayout Region1 => RegionContent.Region1.layout;

    public static TheoryData<string> Themes() => new(RegionContent.All.Select(r => r.region));

    [Theory]
    [MemberData(nameof(Themes))]
    public void Same_seed_gives_the_same_city_and_other_seeds_differ(string region)
    {
        CityTheme theme = RegionContent.Named(region)!.theme;
        ulong first = CityGenerator.Generate(theme, 77).ComputeHash();
        ulong again = CityGenerator.Generate(theme, 77).ComputeHash();
        Assert.Equal(first, again);
        // The seeds include a neighbour of 77 and a negative one, so a generator that ignored the
        // seed would be caught.
        var others = new[] { 78, 1, -5 }.Select(s => CityGenerator.Generate(theme, s).ComputeHash());
        Assert.All(others, h => Assert.NotEqual(first, h));
    }

    [Fact]
    public void Region1_is_exactly_the_city_its_level_data_was_written_for()
    {
        // Pinned: a generator change that is not kept behind a theme switch moves REGION1's places.
        Assert.Equal(18007400196194468110UL, CityGenerator.Generate(CityThemes.Region1, RegionContent.Region1Seed).ComputeHash());
    }

    [Fact]
    public void Random_sequence_is_fixed_by_the_algorithm()
    {
        // Pinned: the level data names places of this exact city, on every machine and runtime.
        var rng = new CityRandom(RegionContent.Region1Seed);
        // The array elements are evaluated from left to right, so these are the first three draws
        // in order. An extra or missing draw inside the generator would shift the sequence and
        // fail.
        Assert.Equal(new uint[] { 3310873351, 916825642, 2716783380 }, new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt() });
        var floats = new CityRandom(9);
        // 0.99999994 is the largest float below 1, so the check means that 1 itself must not come
        // up. Code that scales the value to an index, such as 1 × 10 for a list of ten, would
        // otherwise run past the end.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => floats.NextFloat()), f => Assert.InRange(f, 0f, 0.99999994f));
    }

    [Theory]
    [InlineData(1907)]
    [InlineData(3)]
    [InlineData(424242)]
    public void Every_city_has_stations_pads_under_the_flight_ceiling_and_a_closed_boundary(int seed)
    {
        CityLayout city = CityGenerator.Generate(CityThemes.Region1, seed);
        Assert.True(city.stations.Count >= 4);
        foreach (RefuelStation st in city.stations)
        {
            CityBlock block = city.blocks[st.blockId];
            // A station either has a block to itself or takes a corner of a park, which is why its
            // block may be of either kind.
            Assert.Contains(block.kind, new[] { BlockKind.Station, BlockKind.Park });
            // Both rectangles are aligned to the axes, so having the two opposite corners inside
            // is enough to have the whole forecourt inside. The footprint check below relies on
            // the same thing.
            Assert.True(block.rect.Contains(st.forecourt.minX, st.forecourt.minZ) && block.rect.Contains(st.forecourt.maxX, st.forecourt.maxZ));
            Assert.True(st.forecourt.Contains(st.triggerCentre.X, st.triggerCentre.Z));
            Assert.True(st.pumps.Count >= 2);
            Assert.Equal(RoadNodeKind.Station, city.graph.nodes[st.placeNode].kind);
        }

        Assert.True(city.pads.Count >= 4);
        foreach (LandingPad pad in city.pads)
        {
            // Building ids start at 1 while the list starts at 0, hence the minus one. Block ids,
            // by contrast, index their list directly.
            Building b = city.buildings[pad.buildingId - 1];
            Assert.True(b.hasPad);
            Assert.Null(b.tier);
            // The taxi flies at most 20 m above the ground at 0 and needs room above the roof.
            Assert.InRange(pad.centre.Y, 8f, 17f);
            Assert.Equal(b.height, pad.centre.Y);
            Assert.Same(pad, city.PadAt(pad.centre));
            Assert.Equal(pad.name, city.graph.nodes[pad.placeNode].name);
        }

        var walls = city.colliders.Where(c => c.kind == StaticBoxKind.Wall).ToList();
        Assert.Equal(4, walls.Count);
        // Centre plus half the size is the top of the box. It has to be above the 20 m flight
        // limit, or the taxi could leave the city over the wall.
        Assert.All(walls, w => Assert.True(w.centre.Y + w.size.Y * 0.5f > 20f));
        // The top of the ground must be exactly 0, because pad heights and the flight limit are
        // measured from there.
        Assert.Contains(city.colliders, c => c.kind == StaticBoxKind.Ground && c.centre.Y + c.size.Y * 0.5f == 0f);
        foreach (Building b in city.buildings)
        {
            RectXZ block = city.blocks[b.blockId].rect;
            Assert.True(block.Contains(b.footprint.minX, b.footprint.minZ) && block.Contains(b.footprint.maxX, b.footprint.maxZ), $"{b.name} leaves its block");
        }
    }

    [Fact]
    public void Park_stations_leave_the_park_its_name_its_kerb_and_its_trees()
    {
        CityLayout city = Region1;
        var parkStations = city.stations.Where(s => city.blocks[s.blockId].kind == BlockKind.Park).ToList();
        Assert.Equal(CityThemes.Region1.parkStationCount, parkStations.Count);
        foreach (RefuelStation st in parkStations)
        {
            CityBlock park = city.blocks[st.blockId];
            // OpenGround is what remains of the park beside the forecourt. The park's named place
            // must lie within its x range, so that a fare to the park is not set down at the
            // station.
            RectXZ ground = city.OpenGround(park);
            Assert.True(ground.width >= 40f, $"{park.name} keeps too little grass");
            RoadNode place = city.graph.Place(park.name!)!;
            Assert.InRange(place.position.X, ground.minX, ground.maxX);
            Assert.DoesNotContain(city.trees, t => st.forecourt.Contains(t.position.X, t.position.Z));
            Assert.DoesNotContain(city.lamps, l => st.forecourt.Contains(l.position.X, l.position.Z));
            // The forecourt is at street level: no pavement collider over it.
            Assert.DoesNotContain(city.colliders, c => c.kind == StaticBoxKind.Pavement && st.forecourt.Contains(c.centre.X, c.centre.Z));
        }
    }

    [Fact]
    public void Routes_never_cut_through_a_forecourt()
    {
        RoadGraph g = Region1.graph;
        // The set holds the stations' own nodes. They have edges to the kerbs around them, so a
        // plain shortest-way search would use a forecourt as a shortcut; a route may only begin or
        // end there.
        var stationNodes = Region1.stations.Select(s => s.placeNode).ToHashSet();
        foreach (RefuelStation st in Region1.stations)
        {
            // Kerbs on opposite sides of a four-kerb station: the way between them goes round the block.
            var kerbs = g.EdgesOf(st.placeNode).Select(e => e.to).ToList();
            // Starting j at i + 1 takes each pair of kerbs once and never pairs a kerb with
            // itself.
            for (int i = 0; i < kerbs.Count; i++)
                for (int j = i + 1; j < kerbs.Count; j++)
                {
                    Route r = g.FindRoute(kerbs[i], kerbs[j]);
                    Assert.True(r.found);
                    Assert.DoesNotContain(r.nodes, n => stationNodes.Contains(n));
                }
            // A station is still somewhere to go and to leave from.
            Assert.True(g.FindRoute(kerbs[0], st.placeNode).found);
            Assert.True(g.FindRoute(st.placeNode, kerbs[0]).found);
        }
    }

    [Fact]
    public void Every_road_node_is_reachable_and_every_kerb_place_lies_on_a_kerb_lane()
    {
        RoadGraph g = Region1.graph;
        // Equal counts mean that the road network is one connected piece. Pads are left with no
        // road edges, as the last loop checks, so a rooftop cannot be reached by a road route.
        Assert.Equal(g.RoadNodeCount, g.CountReachableRoadNodes());
        Assert.True(g.RoadNodeCount > 300);
        foreach (RoadNode n in g.nodes.Where(n => n.kind == RoadNodeKind.Kerb))
            Assert.NotNull(Region1.KerbLaneAt(n.position));
        foreach (RoadNode pad in g.nodes.Where(n => n.kind == RoadNodeKind.Pad))
            Assert.Empty(g.EdgesOf(pad.id));
    }

    [Fact]
    public void Route_searches_one_after_another_and_after_the_graph_grew_each_find_their_own_shortest_way()
    {
        // A 10 m square; a shortcut through its middle is added after the first searches.
        var g = new RoadGraph();
        int a = g.AddNode(RoadNodeKind.Junction, new(0, 0, 0)), b = g.AddNode(RoadNodeKind.Junction, new(10, 0, 0));
        int c = g.AddNode(RoadNodeKind.Junction, new(10, 0, 10)), d = g.AddNode(RoadNodeKind.Junction, new(0, 0, 10));
        g.Connect(a, b);
        g.Connect(b, c);
        g.Connect(c, d);
        g.Connect(d, a);

        // Both ways round the square are two sides long, so the length is 20 whichever one the
        // search takes. Only the length is checked for that reason.
        Assert.Equal(20f, g.FindRoute(a, c).length, 3);
        Assert.Equal([b, a], g.FindRoute(b, a).nodes);
        // This node gets an id beyond those present in the earlier searches, so any working
        // storage kept from one search to the next has to grow with the graph.
        int middle = g.AddNode(RoadNodeKind.Junction, new(5, 0, 5));
        g.Connect(a, middle);
        g.Connect(middle, c);
        Route shortcut = g.FindRoute(a, c);

        Assert.Equal([a, middle, c], shortcut.nodes);
        // Each half of the diagonal is √(5² + 5²) = √50, about 7.07 m, so the shortcut is about
        // 14.14 m against 20 m round the edge.
        Assert.Equal(2f * MathF.Sqrt(50f), shortcut.length, 3);
        // The shortcut joins only a and c and does not help between b and d, so the answer must
        // still be 20. A lower figure would point to distances left over from an earlier search.
        Assert.Equal(20f, g.FindRoute(b, d).length, 3);
    }

    [Fact]
    public void Routes_follow_edges_and_are_no_shorter_than_the_straight_line_nor_much_longer_than_the_grid()
    {
        RoadGraph g = Region1.graph;
        var kerbs = g.nodes.Where(n => n.kind == RoadNodeKind.Kerb).ToList();
        // The fixed seed gives the same forty pairs on each run, so a failure can be repeated. A
        // pair may be the same kerb twice; the route is then a single node of length 0, which the
        // checks below accept.
        var rng = new CityRandom(5);
        for (int i = 0; i < 40; i++)
        {
            RoadNode a = rng.Pick(kerbs), b = rng.Pick(kerbs);
            Route route = g.FindRoute(a.id, b.id);
            Assert.True(route.found);
            Assert.Equal(a.id, route.nodes[0]);
            Assert.Equal(b.id, route.nodes[^1]);
            float walked = 0f;
            for (int k = 1; k < route.nodes.Count; k++)
            {
                (int to, float length) edge = g.EdgesOf(route.nodes[k - 1]).Single(e => e.to == route.nodes[k]);
                walked += edge.length;
            }
            Assert.Equal(route.length, walked, 2);
            float straight = Vector3.Distance(a.position, b.position);
            float grid = MathF.Abs(a.position.X - b.position.X) + MathF.Abs(a.position.Z - b.position.Z);
            // For kerbs 300 m apart in x and 200 m in z, the straight line is about 360.6 m and
            // the grid distance 500 m, so the route may be up to 500 × 1.2 + 150 = 750 m. The
            // fixed 150 m leaves room for going round a block on short trips, and the 0.01 for
            // rounding.
            Assert.InRange(route.length, straight - 0.01f, grid * 1.2f + 150f);
        }
        // An unknown place name has to come back as a route that is not found, not as an
        // exception.
        Assert.False(g.FindRoute("Grand Hotel", "nowhere at all").found);
        Assert.Equal(0f, g.FindRoute("Grand Hotel", "Grand Hotel").length);
    }
}
