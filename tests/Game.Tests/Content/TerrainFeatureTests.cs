using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class TerrainFeatureTests : GameTestBase
{
    private static CityLayout Hills => RegionContent.Region3.layout;
    private static TerrainFeature.Terrain Terrain => TerrainFeature.Of(Hills)!;

    // A 2 × 2 field, 10 m squares from (0, 0): heights by (i, j) = (x, z) grid point.
    private static readonly HeightField Small = new(0f, 10f, 2, [
        0f, 4f, 0f,  // j = 0
        2f, 6f, 2f,  // j = 1
        0f, 4f, 0f,  // j = 2
    ]);

    [Theory]
    [InlineData(0f, 0f, 0f)]      // grid point
    [InlineData(10f, 10f, 6f)]    // grid point in the middle
    [InlineData(5f, 5f, 3f)]      // on the split of the first square
    [InlineData(7.5f, 2.5f, 3.5f)] // south-east triangle: a + (d - a) u + (c - d) w
    [InlineData(2.5f, 7.5f, 2.5f)] // north-west triangle: a + (c - b) u + (b - a) w
    [InlineData(-30f, 10f, 2f)]   // outside the grid: the nearest edge
    public void Heights_between_grid_points_follow_the_ground_mesh_triangles(float x, float z, float expected) =>
        Assert.Equal(expected, Small.At(x, z), 3);

    [Theory]
    [InlineData(1f, 1f, 4f, 3f)]        // inside one triangle of a square
    [InlineData(1f, 1f, 9f, 9f)]        // across a square's split
    [InlineData(3f, 2f, 17f, 14f)]      // across grid lines and both splits
    [InlineData(-6f, 4f, 12f, 7.5f)]    // reaching off the grid's west edge
    public void A_draped_surface_lies_its_lift_above_the_ground_everywhere_and_covers_its_rectangle(float x0, float z0, float x1, float z1)
    {
        var builder = new MeshBuilder();
        HillRoads.Patch(builder, Small, new RectXZ(x0, z0, x1, z1), 0.1f, Color.white);
        Mesh mesh = builder.ToMesh();
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        float area = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f, $"triangle {i / 3} faces down");
            area += n.Y * 0.5f;
            // Each piece must lie in one plane of the ground, so any point inside it is the lift above the ground.
            foreach (Vector3 p in new[] { (a + b + c) / 3f, (a + b) * 0.5f, (b + c) * 0.5f, (a * 0.6f + b * 0.3f + c * 0.1f) })
                Assert.Equal(Small.At(p.X, p.Z) + 0.1f, p.Y, 3);
        }
        Assert.Equal((x1 - x0) * (z1 - z0), area, 2);
    }

    [Theory]
    [InlineData("Facades", 3)] // a house's row of windows is a few pixels at the edge of the view
    [InlineData("Paint", 1)]   // the wear in the paint is finer than a pixel down the street
    public void Farther_chunks_draw_a_textured_surface_within_their_plain_mesh_and_nearer_ones_with_its_texture(string surface, int plainFrom)
    {
        BuiltCity city = CityBuilder.Build(Hills);
        host.RunFrame();

        int drawn = 0;
        foreach (LODGroup g in city.root.GetComponentsInChildren<LODGroup>())
        {
            LOD[] lods = g.GetLODs();
            foreach (LOD level in lods.Skip(plainFrom)) Assert.DoesNotContain(level.renderers, r => r.sceneObject.name == surface);
            MeshRenderer? textured = lods[0].renderers.FirstOrDefault(r => r.sceneObject.name == surface);
            if (textured == null) continue;
            drawn++;
            Assert.All(lods.Take(plainFrom), level => Assert.Contains(textured, level.renderers));
            // Paint is a street detail: past the street-detail distance it is not drawn at all.
            foreach (LOD level in lods.Skip(plainFrom).Take(surface == "Paint" ? 1 : lods.Length))
            {
                var plain = level.renderers.Where(r => r.material.name == "City plain").SelectMany(r => r.mesh!.vertices).ToHashSet();
                Assert.True(textured.mesh!.vertices.All(plain.Contains), $"{g.sceneObject.name}: a farther plain mesh lacks the {surface}");
            }
        }
        Assert.True(drawn > 0);
    }

    [Fact]
    public void Ground_under_the_wheels_is_the_height_field_the_layout_reports()
    {
        BuiltCity city = CityBuilder.Build(Hills);
        host.RunFrame();
        var rng = new CityRandom(5);
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(-480f, 480f), z = rng.Range(-480f, 480f);
            // Between houses only: a roof would stop the ray first.
            if (Hills.buildings.Any(b => b.footprint.Inset(-1f).Contains(x, z)) || Hills.stations.Any(st => st.forecourt.Contains(x, z))) continue;
            Assert.True(Physics.Raycast(new Vector3(x, 30f, z), -Vector3.UnitY, out RaycastHit hit, 60f), $"no ground under ({x:0}, {z:0})");
            Assert.Equal(Hills.GroundHeightAt(x, z), hit.point.Y, 2);
        }
        Assert.NotNull(city.root);
    }

    [Theory]
    [InlineData(-3f)]   // come out under the sheet of ground triangles: it would fall for ever
    [InlineData(-0.8f)] // just under: already through
    public void A_body_that_went_through_the_ground_is_put_back_on_top(float under)
    {
        CityBuilder.Build(Hills);
        Vector3 valley = Hills.junctions.MinBy(j => j.position.Y)!.position;
        var crate = new SceneObject("Crate");
        crate.transform.position = valley + new Vector3(0f, under, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        host.RunFrames(30);
        Assert.InRange(crate.transform.position.Y, valley.Y - GroundKeeper.FellThroughDepth, valley.Y + 2f);
        Assert.Single(warnings, w => w.Contains("\"Crate\" went through the ground"));
    }

    [Fact]
    public void Roads_carry_their_real_heights_and_stay_climbable()
    {
        Assert.All(Hills.graph.nodes.Where(n => n.kind != RoadNodeKind.Pad), n => Assert.Equal(Hills.GroundHeightAt(n.position.X, n.position.Z), n.position.Y, 3));
        // The hills are real: the lowest road is metres below the highest.
        Assert.True(Hills.graph.nodes.Min(n => n.position.Y) < -4f);
        foreach (RoadSegment road in Hills.roads)
            Assert.True(Terrain.field.SteepestGrade(new(road.start.X, road.start.Z), new(road.end.X, road.end.Z)) <= 0.09f, $"{road.kind} {road.roadIndex + 1} is steeper than 9 %");
    }

    [Fact]
    public void Ground_never_rises_above_the_datum_and_stations_and_the_ring_road_are_level()
    {
        // The taxi's ground-or-air rules and the flight ceiling read world heights.
        HeightField f = Terrain.field;
        for (int j = 0; j <= f.cells; j++)
            for (int i = 0; i <= f.cells; i++) Assert.InRange(f.Vertex(i, j), -Hills.theme.terrain!.valleyDepth, 0f);
        foreach (RefuelStation s in Hills.stations)
        {
            RectXZ r = s.forecourt;
            foreach (Vector2 p in new Vector2[] { new(r.minX, r.minZ), new(r.maxX, r.maxZ), r.centre })
                Assert.Equal(0f, Hills.GroundHeightAt(p.X, p.Y));
        }
        float ring = Hills.avenueX[0];
        Assert.All(Hills.streetZ, z => Assert.Equal(0f, Hills.GroundHeightAt(ring, z)));
    }

    [Fact]
    public void Every_building_reaches_into_the_slope_and_every_house_stays_in_its_garden()
    {
        foreach (Building b in Hills.buildings)
        {
            (float low, _) = TerrainFeature.GroundUnder(Terrain.field, b.footprint);
            Assert.True(b.baseHeight < low, $"{b.name} floats over the slope");
            Assert.True(b.height > low + 3f, $"{b.name} is buried");
        }
        Assert.NotEmpty(Terrain.gardens);
        foreach ((int id, RectXZ lot) in Terrain.gardens)
        {
            RectXZ house = Hills.buildings[id - 1].footprint;
            Assert.True(lot.Contains(house.minX, house.minZ) && lot.Contains(house.maxX, house.maxZ), $"house {id} leaves its lot");
        }
    }

    [Fact]
    public void Pads_leave_room_under_the_ceiling_and_the_hilltop_carries_one_by_name()
    {
        foreach (LandingPad pad in Hills.pads)
            Assert.InRange(pad.centre.Y, Hills.GroundHeightAt(pad.centre.X, pad.centre.Z) + 8f, Hills.theme.padRoofMax);
        RoadNode? top = Hills.graph.Place("Rooftop pad, Hilltop Observatory");
        Assert.NotNull(top);
        Assert.Equal(RoadNodeKind.Pad, top.kind);
        Assert.Equal(0f, Hills.GroundHeightAt(top.position.X, top.position.Z));
        Assert.Equal(RoadNodeKind.Kerb, Hills.graph.Place("Hilltop Observatory")!.kind);
    }

    [Fact]
    public void Park_lanes_wind_over_the_ground_from_street_to_street_with_no_tree_in_the_way()
    {
        Assert.NotEmpty(Terrain.lanes);
        foreach ((int id, Vector3[] lane) in Terrain.lanes)
        {
            RectXZ park = Hills.blocks[id].rect;
            Assert.True(lane[0].Z < park.minZ && lane[^1].Z > park.maxZ, $"the lane through {Hills.blocks[id].name} stops short of a street");
            Assert.All(lane, p => Assert.InRange(p.X, park.minX + Hills.theme.pavementWidth, park.maxX - Hills.theme.pavementWidth));
            Assert.All(lane, p => Assert.Equal(Hills.GroundHeightAt(p.X, p.Z), p.Y, 3));
            float length = 0f;
            for (int i = 0; i + 1 < lane.Length; i++) length += Vector3.Distance(lane[i], lane[i + 1]);
            Assert.True(length > park.depth * 1.1f, $"the lane through {Hills.blocks[id].name} runs nearly straight");
            Assert.DoesNotContain(Hills.trees, t => HillRoads.DistanceToLine(lane, t.position) < HillRoads.LaneWidth * 0.5f);
        }
    }

    [Fact]
    public void A_point_on_a_sloping_kerb_lane_is_a_place_a_level_can_name()
    {
        RoadNode deep = Hills.graph.nodes.Where(n => n.kind == RoadNodeKind.Kerb).MinBy(n => n.position.Y)!;
        Assert.True(deep.position.Y < -3f);
        Assert.NotNull(Hills.KerbLaneAt(deep.position));
        Assert.Null(Hills.KerbLaneAt(deep.position with { Y = 0f }));
    }

    [Theory]
    // kerbSide (lane to lot)   lot south-west corner and size    house side nearest the road
    [InlineData(1f, 0f, 0f, 0f, 24f, 30f, "minX")]  // road to the west: the front garden runs along the west edge
    [InlineData(-1f, 0f, 0f, 0f, 24f, 30f, "maxX")]
    [InlineData(0f, 1f, 0f, 0f, 30f, 24f, "minZ")]
    [InlineData(0f, -1f, 0f, 0f, 30f, 24f, "maxZ")]
    public void A_house_stands_behind_a_front_garden_facing_its_road(float sx, float sz, float x0, float z0, float w, float d, string front)
    {
        var lot = new RectXZ(x0, z0, x0 + w, z0 + d);
        RectXZ house = TerrainFeature.HouseInLot(lot, new RoadNode(0, RoadNodeKind.Kerb, Vector3.Zero, null, 0f, new Vector3(sx, 0f, sz)));
        float gap = front switch
        {
            "minX" => house.minX - lot.minX,
            "maxX" => lot.maxX - house.maxX,
            "minZ" => house.minZ - lot.minZ,
            _ => lot.maxZ - house.maxZ,
        };
        Assert.Equal(TerrainFeature.FrontGarden, gap, 3);
        Assert.True(house.width <= TerrainFeature.HouseWidthMax && house.depth <= TerrainFeature.HouseWidthMax);
    }
}
