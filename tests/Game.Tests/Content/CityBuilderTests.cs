/*
 * Builds the first region's city into scene objects and compares the result with the layout it
 * came from. The tests call CityBuilder.Build and run one frame before they look at renderers,
 * detail levels, colliders or ray hits. Expected counts and heights are mostly read from the
 * layout, so they follow the generator when it changes.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class CityBuilderTests : GameTestBase
{
    [Fact]
    public void Built_city_has_merged_chunk_meshes_colliders_and_tagged_refuelling_triggers()
    {
        CityLayout layout = RegionContent.Region1.layout;
        BuiltCity city = CityBuilder.Build(layout);
        host.RunFrame();

        MeshRenderer[] renderers = city.root.GetComponentsInChildren<MeshRenderer>();
        // The division is rounded up because a partly filled chunk at the edge still counts as
        // one. The city is square, so the number of chunks is this value squared.
        int chunks = (int)MathF.Ceiling(layout.theme.size / CityBuilder.ChunkSize);
        // The lower bound is one renderer per chunk. The upper bound is one per surface in each
        // chunk with an allowance of 40 on top, so a builder that stopped merging meshes would go
        // over it.
        Assert.InRange(renderers.Length, chunks * chunks, chunks * chunks * Enum.GetValues<CitySurface>().Length + 40);
        Assert.All(renderers, r => Assert.Null(r.mesh!.Validate()));
        Assert.Contains(renderers, r => r.material.mainTexture is Texture2D { name: "Windows" });
        Assert.Contains(renderers, r => r.material.mainTexture is Texture2D { name: "LandingPad" });

        BoxCollider[] colliders = city.root.GetComponentsInChildren<BoxCollider>();
        // A station adds one box of its own, the refuelling trigger, on top of the boxes listed in
        // the layout.
        Assert.Equal(layout.colliders.Count + layout.stations.Count, colliders.Length);

        SceneObject[] stations = SceneObject.FindObjectsWithTag(GameTags.RefuelingPoints);
        Assert.Equal(layout.stations.Count, stations.Length);
        Assert.All(stations, s => Assert.True(s.GetComponent<BoxCollider>()!.isTrigger));
    }

    [Fact]
    public void Far_chunks_drop_lamps_paint_and_round_crowns_but_keep_buildings_and_streets()
    {
        CityLayout layout = RegionContent.Region1.layout;
        BuiltCity city = CityBuilder.Build(layout);
        host.RunFrame();

        LODGroup[] groups = city.root.GetComponentsInChildren<LODGroup>();
        Assert.Equal(city.root.GetComponentsInChildren<MeshRenderer>().Select(r => r.transform.parent).Distinct().Count(), groups.Length);
        // Slot i counts the chunks whose plain mesh gets strictly smaller between level i and
        // level i + 1.
        var fewer = new int[3];
        foreach (LODGroup g in groups)
        {
            LOD[] lods = g.GetLODs();
            Assert.Equal(4, lods.Length);
            string[] near = Names(lods[0]);
            Assert.Equal(near.Contains("Paint"), Names(lods[1]).Contains("Paint"));
            foreach (LOD level in lods.Skip(1))
                Assert.All(new[] { "Facades", "Pad" }, s => Assert.Equal(near.Contains(s), Names(level).Contains(s)));
            Assert.Equal(near.Contains("Road"), Names(lods[1]).Contains("Road"));
            foreach (LOD level in lods.Skip(2)) Assert.DoesNotContain("Paint", Names(level));
            // Far off the road has no draw of its own: it is part of the plain mesh.
            foreach (LOD level in lods.Skip(2)) Assert.DoesNotContain("Road", Names(level));
            int road = lods[0].renderers.Where(r => r.sceneObject.name == "Road").Sum(r => r.mesh!.triangles.Length);
            // From level 2 on, the road's triangles are part of the plain mesh, so they are taken
            // off again to compare like with like. With 60 road indices and 300 plain ones at
            // level 2, 240 are counted; without this, a far level could seem to grow. The lengths
            // are index counts, three to a triangle, which does not matter for comparing.
            int[] plain = lods.Select((l, i) => l.renderers.Where(r => r.material.name == "City plain").Sum(r => r.mesh!.triangles.Length) - (i >= 2 ? road : 0)).ToArray();
            if (road > 0)
            {
                // The lookup is by exact position, so the merged mesh must carry the road's
                // vertices over unchanged; even a small shift would fail here.
                var far = lods[3].renderers.Where(r => r.material.name == "City plain").SelectMany(r => r.mesh!.vertices).ToHashSet();
                Mesh roadMesh = lods[0].renderers.First(r => r.sceneObject.name == "Road").mesh!;
                Assert.True(roadMesh.vertices.All(far.Contains), $"{g.sceneObject.name}: the far plain mesh lacks the road");
            }
            Assert.Equal(plain[0] == 0, plain[3] == 0);
            for (int i = 0; i < 3; i++)
            {
                Assert.True(plain[i + 1] <= plain[i], $"{g.sceneObject.name} draws more triangles farther off: {string.Join(", ", plain)}");
                if (plain[i + 1] < plain[i]) fewer[i]++;
            }
        }
        // The loop above lets a level stay the same size, since some chunks have nothing to drop.
        // This makes sure that dropping is still the rule: with 9 chunks, 9 / 2 is 4, so at least
        // 5 must shrink at each step.
        Assert.All(fewer, n => Assert.True(n > groups.Length / 2, $"only {string.Join(", ", fewer)} of {groups.Length} chunks draw less at each step out"));

        // From the middle of the city: its own chunk in full detail, and plainer ones farther out.
        var eye = new SceneObject("eye");
        eye.transform.position = new Vector3(0f, 2f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        Assert.Equal(0, ChunkNear(0f).ActiveLevel(camera));
        Assert.Equal(1, ChunkNear(160f).ActiveLevel(camera));
        Assert.Equal(2, ChunkNear(300f).ActiveLevel(camera));
        Assert.Equal(3, ChunkNear(1000f).ActiveLevel(camera));

        // Picks the chunk whose reference point lies closest to the given distance from the
        // origin, where the camera stands. The chunk found is only near that distance, so the
        // distances tested should stay well away from the switching points.
        LODGroup ChunkNear(float distance) => groups.OrderBy(g => MathF.Abs(g.localReferencePoint.Length() - distance)).First();
    }

    private static string[] Names(LOD level) => level.renderers.Select(r => r.sceneObject.name).ToArray();

    [Fact]
    public void A_ray_down_onto_a_pad_stops_at_the_roof_and_one_onto_a_road_at_the_ground()
    {
        CityLayout layout = RegionContent.Region1.layout;
        CityBuilder.Build(layout);
        host.RunFrame();

        LandingPad pad = layout.pads[0];
        // The ray starts 30 m above the pad and is 100 m long, so it would reach the ground if the
        // roof had no collider. The height of the hit therefore tells the two apart.
        Assert.True(Physics.Raycast(pad.centre + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out RaycastHit roof, 100f));
        Assert.Equal(pad.centre.Y, roof.point.Y, 2);

        RoadNode kerb = layout.graph.Place("Grand Hotel")!;
        Assert.True(Physics.Raycast(kerb.position + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit road, 100f));
        Assert.Equal(0f, road.point.Y, 2);
    }
}
