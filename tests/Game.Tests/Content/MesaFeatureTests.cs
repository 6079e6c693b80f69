using System.Numerics;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

/// <summary>The desert town's mesas: solid rock the road never climbs, with a pad on top the taxi can fly to and land on.</summary>
public class MesaFeatureTests
{
    /// <summary>The autopilot's cruise height (m); the taxi's flight ceiling is 20 m.</summary>
    private const float CruiseHeight = 17f;
    /// <summary>Half the width of the taxi's body, with a little air to spare (m).</summary>
    private const float TaxiHalfWidth = 1.5f;

    public static TheoryData<int> Seeds() => new() { RegionContent.Region4.seed, 3, 424242 };

    private static CityLayout City(int seed) =>
        seed == RegionContent.Region4.seed ? RegionContent.Region4.layout : CityGenerator.Generate(CityThemes.Region4, seed);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_mesa_top_carries_a_pad_under_the_cruise_height_on_rock_that_is_solid_to_the_top(int seed)
    {
        CityLayout city = City(seed);
        MesaSpec spec = CityThemes.Region4.mesas!;
        Assert.Equal(spec.count, city.mesas!.mesas.Count);
        foreach (Mesa mesa in city.mesas.mesas)
        {
            Assert.InRange(mesa.topHeight, spec.topMin, spec.topMax);
            // Room for the car above the pad under the autopilot's cruise height (and so under the ceiling).
            Assert.True(mesa.topHeight + 2f < CruiseHeight, $"{mesa.name} is {mesa.topHeight} m high");
            Assert.Equal(mesa.topHeight, mesa.pad.centre.Y);
            Assert.Same(mesa.pad, city.PadAt(mesa.pad.centre));
            Assert.Equal(mesa.pad.name, city.graph.nodes[mesa.pad.placeNode].name);
            // The whole flat top is the roof the landing aims for, not a pad-sized square.
            Assert.Equal(mesa.top, new FlightPilot(city).RoofUnder(mesa.pad.centre));
            Assert.True(mesa.top.Inset(4f).Contains(mesa.pad.centre.X - mesa.pad.size * 0.5f, mesa.pad.centre.Z - mesa.pad.size * 0.5f));

            // Solid: at every height up to the top, some collider fills the rock at the middle of its face.
            foreach (RockLayer layer in mesa.layers)
                for (float y = layer.y0 + 0.3f; y < layer.y1; y += 1f)
                {
                    RectXZ at = layer.footprint.Inset(layer.batter * (y - layer.y0) / (layer.y1 - layer.y0) + 0.5f);
                    var southFace = new Vector3(at.centre.X, y, at.minZ);
                    Assert.Contains(city.colliders, c => c.kind == StaticBoxKind.Building && Inside(c, southFace));
                }
            // Nothing else stands on the mesa's block: no building inside the rock, no tree growing out of it.
            Assert.All(city.buildings.Where(b => b.blockId == mesa.blockId), b => Assert.Equal(mesa.buildingId, b.id));
            RectXZ foot = mesa.layers[0].footprint;
            Assert.DoesNotContain(city.trees, t => foot.Contains(t.position.X, t.position.Z));
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_road_leads_onto_a_mesa_and_its_place_on_the_street_is_a_kerb_at_its_foot(int seed)
    {
        CityLayout city = City(seed);
        foreach (Mesa mesa in city.mesas!.mesas)
        {
            RectXZ foot = mesa.layers[0].footprint;
            Assert.Empty(city.graph.EdgesOf(mesa.pad.placeNode));
            Assert.DoesNotContain(city.graph.nodes, n => n.kind != RoadNodeKind.Pad && foot.Contains(n.position.X, n.position.Z));
            Assert.DoesNotContain(city.roads, r => Overlaps(RoadRect(city, r), foot));
            RoadNode place = city.graph.Place(mesa.name)!;
            Assert.Equal(RoadNodeKind.Kerb, place.kind);
            Assert.NotNull(city.KerbLaneAt(place.position));
        }
        // The road network stays whole around the mesas.
        Assert.Equal(city.graph.RoadNodeCount, city.graph.CountReachableRoadNodes());
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_mesa_pad_is_reached_by_air_from_the_road_nearest_it(int seed)
    {
        // The autopilot flies the roads at its cruise height, then from the road node nearest the pad
        // straight in, coming down to just over the pad: nothing on that last leg may stand higher
        // than the pad, and nothing on any road may reach the cruise height.
        CityLayout city = City(seed);
        Assert.DoesNotContain(city.colliders, c => c.kind != StaticBoxKind.Wall && Top(c) >= CruiseHeight - 1f
            && city.roads.Any(r => Overlaps(RoadRect(city, r), Footprint(c))));
        foreach (Mesa mesa in city.mesas!.mesas)
        {
            Vector3 pad = mesa.pad.centre;
            Vector3 from = city.graph.nodes[city.graph.NearestRoadNode(pad with { Y = 0f })].position;
            float length = Vector2.Distance(new(from.X, from.Z), new(pad.X, pad.Z));
            for (float s = 0f; s <= length; s += 1f)
            {
                Vector3 p = Vector3.Lerp(from, pad with { Y = 0f }, s / length);
                var taxi = new RectXZ(p.X - TaxiHalfWidth, p.Z - TaxiHalfWidth, p.X + TaxiHalfWidth, p.Z + TaxiHalfWidth);
                var blocking = city.colliders.Where(c => c.kind != StaticBoxKind.Ground && Top(c) > pad.Y + 0.01f && Overlaps(Footprint(c), taxi)).ToList();
                Assert.True(blocking.Count == 0, $"{mesa.name}: {string.Join(", ", blocking)} stands in the way {s:0} m along the way in");
            }
        }
    }

    [Fact]
    public void A_city_without_mesas_in_its_theme_gets_no_desert()
    {
        Assert.Null(RegionContent.Region1.layout.mesas);
        Assert.DoesNotContain(RegionContent.Region1.layout.blocks, b => b.kind == BlockKind.Mesa);
    }

    private static bool Inside(StaticBox c, Vector3 p) =>
        MathF.Abs(p.X - c.centre.X) <= c.size.X * 0.5f && MathF.Abs(p.Y - c.centre.Y) <= c.size.Y * 0.5f && MathF.Abs(p.Z - c.centre.Z) <= c.size.Z * 0.5f;

    private static float Top(StaticBox c) => c.centre.Y + c.size.Y * 0.5f;

    private static RectXZ Footprint(StaticBox c) =>
        new(c.centre.X - c.size.X * 0.5f, c.centre.Z - c.size.Z * 0.5f, c.centre.X + c.size.X * 0.5f, c.centre.Z + c.size.Z * 0.5f);

    private static bool Overlaps(RectXZ a, RectXZ b) => a.minX < b.maxX && b.minX < a.maxX && a.minZ < b.maxZ && b.minZ < a.maxZ;

    private static RectXZ RoadRect(CityLayout city, RoadSegment r) => r.kind == RoadKind.Avenue
        ? new RectXZ(r.start.X - city.AvenueHalfWidth, r.start.Z, r.start.X + city.AvenueHalfWidth, r.end.Z)
        : new RectXZ(r.start.X, r.start.Z - city.StreetHalfWidth, r.end.X, r.start.Z + city.StreetHalfWidth);
}
