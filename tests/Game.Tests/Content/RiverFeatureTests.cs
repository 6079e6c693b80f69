/*
 * Checks the river in Region2's layout against the road graph, the buildings, the colliders and
 * the rescue of a sunken taxi, with Region1 as the city that has no river. The river is a band
 * along x, bounded in z by its south and north water edges, and the bridges cross it along z.
 * Helpers derive a mid-river z and an x over open water from the layout, and the tests probe at
 * those points, so they follow the layout when it changes.
 */
using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class RiverFeatureTests
{
    private static CityLayout Harbour => RegionContent.Region2.layout;
    private static River HarbourRiver => RiverFeature.Of(Harbour)!;
    private static float Middle(River r) => (r.waterSouth + r.waterNorth) * 0.5f;

    /// <summary>An x over open water from quay to quay: clear of the piers and the bridges.</summary>
    private static float OpenWaterX()
    {
        IReadOnlyList<RectXZ> piers = RiverFeature.Piers(Harbour);
        River r = HarbourRiver;
        // Scans east in steps of 1 from 5 inside the west edge; with no upper bound, it needs a
        // layout that has such a column. Eleven probes must all be water, from 0.1 inside one edge
        // to 0.1 inside the other: for water from z 0 to 40 they run 0.1, 4.08 and so on up to
        // 39.9.
        for (float x = -Harbour.theme.size * 0.5f + 5f; ; x += 1f)
            if (Enumerable.Range(0, 11).All(i => r.IsWater(x, r.waterSouth + 0.1f + (r.waterNorth - r.waterSouth - 0.2f) * i / 10f, piers))) return x;
    }

    [Fact]
    public void A_city_without_a_river_theme_has_none_and_a_harbour_has_one_across_its_middle()
    {
        Assert.Null(RiverFeature.Of(RegionContent.Region1.layout));
        River r = HarbourRiver;
        Assert.True(r.waterNorth - r.waterSouth >= 30f);
        // The river's middle must lie in the central half of the city: for a size of 1000, between
        // -250 and 250.
        Assert.InRange(Middle(r), -Harbour.theme.size * 0.25f, Harbour.theme.size * 0.25f);
        Assert.Equal(Harbour.theme.river!.bridgeCount, r.bridgeAvenues.Count);
    }

    [Fact]
    public void Bridges_are_the_only_roads_across_and_each_joins_the_two_waterside_streets()
    {
        CityLayout city = Harbour;
        River r = HarbourRiver;
        float middle = Middle(r);
        var crossingX = new HashSet<float>();
        foreach (RoadNode n in city.graph.nodes)
            foreach ((int to, _) in city.graph.EdgesOf(n.id))
            {
                RoadNode m = city.graph.nodes[to];
                // Both ends on the same side of the middle line means the edge does not cross the
                // river.
                if ((n.position.Z < middle) == (m.position.Z < middle)) continue;
                // An edge over the water runs along a bridge deck, end to end.
                Assert.Contains(r.decks, d => d.Contains(n.position.X, middle) && d.Contains(m.position.X, middle));
                // Snaps the node to its nearest avenue, so that lanes beside the centre line count
                // as one crossing. The set then holds values taken from avenueX itself, which lets
                // the comparison below use exact floats.
                crossingX.Add(city.avenueX.OrderBy(x => MathF.Abs(x - n.position.X)).First());
            }
        Assert.Equal(r.bridgeAvenues.Select(a => city.avenueX[a]).Order(), crossingX.Order());
        foreach (int a in r.bridgeAvenues)
        {
            // Place names count from 1 and indices from 0: avenue index 2 with row 4 gives "Avenue
            // 3 / Street 5" to "Avenue 3 / Street 6". A route as long as the gap between the two
            // streets leaves no room for a detour over another bridge.
            Route across = city.graph.FindRoute($"Avenue {a + 1} / Street {r.row + 1}", $"Avenue {a + 1} / Street {r.row + 2}");
            Assert.True(across.found);
            Assert.Equal(city.streetZ[r.row + 1] - city.streetZ[r.row], across.length, 0.01f);
        }
        Assert.Equal(city.graph.RoadNodeCount, city.graph.CountReachableRoadNodes());
    }

    [Fact]
    public void No_place_building_station_or_pad_is_on_the_water()
    {
        CityLayout city = Harbour;
        River r = HarbourRiver;
        IReadOnlyList<RectXZ> piers = RiverFeature.Piers(city);
        Assert.All(city.graph.places, p =>
        {
            Vector3 at = city.graph.nodes[p.Value].position;
            Assert.False(r.IsWater(at.X, at.Z, piers), $"{p.Key} is on the water");
        });
        // A footprint must lie wholly on one bank. Touching the kerb line is allowed; one that
        // straddles the river fails both halves.
        Assert.All(city.buildings, b => Assert.True(b.footprint.maxZ <= r.southKerb || b.footprint.minZ >= r.northKerb, $"{b.name} stands in the river"));
        Assert.All(city.stations, s => Assert.True(s.forecourt.maxZ <= r.southKerb || s.forecourt.minZ >= r.northKerb, $"{s.name} stands in the river"));
        Assert.DoesNotContain(city.blocks, b => b.street == r.row);
    }

    public static TheoryData<string, float, float, bool> GroundPoints()
    {
        River r = HarbourRiver;
        RectXZ deck = r.decks[0];
        float openX = OpenWaterX();
        return new TheoryData<string, float, float, bool>
        {
            { "open water", openX, Middle(r), false },
            { "water by the south quay", openX, r.waterSouth + 0.5f, false },
            { "south quay", openX, r.waterSouth - 0.5f, true },
            { "north quay", openX, r.waterNorth + 0.5f, true },
            { "bridge roadway over the water", deck.centre.X, Middle(r), true },
            { "bridge walkway", deck.minX + 1f, Middle(r), true },
        };
    }

    [Theory]
    [MemberData(nameof(GroundPoints))]
    public void The_water_is_a_gap_in_the_ground_that_only_decks_and_quays_bridge(string what, float x, float z, bool solid)
    {
        // Solid means that a ground or pavement box covers the point and its top is at the datum
        // or higher, with 0.01 of tolerance. The height test matters because the riverbed is a
        // Ground box too and would otherwise count as footing.
        bool standsOn = Harbour.colliders.Any(c =>
            c.kind is StaticBoxKind.Ground or StaticBoxKind.Pavement
            && MathF.Abs(x - c.centre.X) <= c.size.X * 0.5f && MathF.Abs(z - c.centre.Z) <= c.size.Z * 0.5f
            && c.centre.Y + c.size.Y * 0.5f >= -0.01f);
        Assert.True(standsOn == solid, $"{what}: expected {(solid ? "ground" : "a drop into the water")} at ({x:0}, {z:0})");
    }

    [Fact]
    public void Water_has_a_riverbed_and_each_bridge_a_parapet_on_both_sides()
    {
        River r = HarbourRiver;
        var openWater = new Vector3(OpenWaterX(), 0f, Middle(r));
        Assert.Contains(Harbour.colliders, c => c.kind == StaticBoxKind.Ground && c.centre.Y < r.spec.waterLevel
            && MathF.Abs(openWater.X - c.centre.X) <= c.size.X * 0.5f && MathF.Abs(openWater.Z - c.centre.Z) <= c.size.Z * 0.5f);
        // Probes 0.2 in from each long side of the deck, at mid-river, for a wall box at least 1
        // high.
        foreach (RectXZ deck in r.decks)
            foreach (float edge in new[] { deck.minX + 0.2f, deck.maxX - 0.2f })
                Assert.Contains(Harbour.colliders, c => c.kind == StaticBoxKind.Wall && c.size.Y >= 1f
                    && MathF.Abs(edge - c.centre.X) <= c.size.X * 0.5f && MathF.Abs(Middle(r) - c.centre.Z) <= c.size.Z * 0.5f);
    }

    public static TheoryData<string, float> RescueSpots()
    {
        River r = HarbourRiver;
        return new TheoryData<string, float> { { "off the south quay", r.waterSouth + 3f }, { "off the north quay", r.waterNorth - 3f } };
    }

    [Theory]
    [MemberData(nameof(RescueSpots))]
    public void A_taxi_in_the_water_is_put_back_on_a_kerb_of_the_bank_it_went_in_from(string where, float z)
    {
        River r = HarbourRiver;
        // Halfway between two neighbouring avenues, so the taxi is not in line with either of them
        // and a kerb must be searched for.
        float x = (Harbour.avenueX[1] + Harbour.avenueX[2]) * 0.5f;
        RoadNode? kerb = RiverFeature.RescueKerb(Harbour, new Vector3(x, r.spec.waterLevel - 2f, z));
        Assert.NotNull(kerb);
        Assert.Equal(RoadNodeKind.Kerb, kerb!.kind);
        // The bank is judged by which side of the middle line the taxi went in, and the kerb must
        // lie beyond that bank's own kerb line.
        bool south = z < Middle(r);
        Assert.True(south ? kerb.position.Z < r.southKerb : kerb.position.Z > r.northKerb, $"{where}: put back at {kerb.name}");
        Assert.NotNull(Harbour.KerbLaneAt(kerb.position));
        // Being below the datum is not enough for a rescue: in a city without a river the answer
        // is null.
        Assert.Null(RiverFeature.RescueKerb(RegionContent.Region1.layout, new Vector3(x, -3f, z)));
    }
}
