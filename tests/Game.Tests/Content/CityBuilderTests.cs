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
        int chunks = (int)MathF.Ceiling(layout.theme.size / CityBuilder.ChunkSize);
        Assert.InRange(renderers.Length, chunks * chunks, chunks * chunks * Enum.GetValues<CitySurface>().Length + 40);
        Assert.All(renderers, r => Assert.Null(r.mesh!.Validate()));
        Assert.Contains(renderers, r => r.material.mainTexture is Texture2D { name: "Windows" });
        Assert.Contains(renderers, r => r.material.mainTexture is Texture2D { name: "LandingPad" });

        BoxCollider[] colliders = city.root.GetComponentsInChildren<BoxCollider>();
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
        int fewerFar = 0, fewerRemote = 0;
        foreach (LODGroup g in groups)
        {
            LOD[] lods = g.GetLODs();
            Assert.Equal(3, lods.Length);
            string[] near = Names(lods[0]);
            foreach (LOD distant in lods.Skip(1))
            {
                Assert.DoesNotContain("Paint", Names(distant));
                Assert.All(new[] { "Facades", "Road", "Pad" }, s => Assert.Equal(near.Contains(s), Names(distant).Contains(s)));
            }
            int[] plain = lods.Select(l => l.renderers.Where(r => r.material.name == "City plain").Sum(r => r.mesh!.triangles.Length)).ToArray();
            Assert.Equal(plain[0] == 0, plain[2] == 0);
            if (plain[1] < plain[0]) fewerFar++;
            if (plain[2] < plain[1]) fewerRemote++;
            Assert.True(plain[2] <= plain[1] && plain[1] <= plain[0], $"{g.sceneObject.name} draws more triangles farther off: {string.Join(", ", plain)}");
        }
        Assert.True(fewerFar > groups.Length / 2, $"only {fewerFar} of {groups.Length} chunks draw less far away");
        Assert.True(fewerRemote > groups.Length / 2, $"only {fewerRemote} of {groups.Length} chunks draw less at the edge of the view");

        // From the middle of the city: its own chunk in full detail, one 300 m off plainer, a corner one plainest.
        var eye = new SceneObject("eye");
        eye.transform.position = new Vector3(0f, 2f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        LODGroup middle = groups.OrderBy(g => g.localReferencePoint.Length()).First();
        LODGroup between = groups.OrderBy(g => MathF.Abs(g.localReferencePoint.Length() - 300f)).First();
        LODGroup corner = groups.OrderBy(g => g.localReferencePoint.Length()).Last();
        Assert.Equal(0, middle.ActiveLevel(camera));
        Assert.Equal(1, between.ActiveLevel(camera));
        Assert.Equal(2, corner.ActiveLevel(camera));
    }

    private static string[] Names(LOD level) => level.renderers.Select(r => r.sceneObject.name).ToArray();

    [Fact]
    public void A_ray_down_onto_a_pad_stops_at_the_roof_and_one_onto_a_road_at_the_ground()
    {
        CityLayout layout = RegionContent.Region1.layout;
        CityBuilder.Build(layout);
        host.RunFrame();

        LandingPad pad = layout.pads[0];
        Assert.True(Physics.Raycast(pad.centre + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out RaycastHit roof, 100f));
        Assert.Equal(pad.centre.Y, roof.point.Y, 2);

        RoadNode kerb = layout.graph.Place("Grand Hotel")!;
        Assert.True(Physics.Raycast(kerb.position + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit road, 100f));
        Assert.Equal(0f, road.point.Y, 2);
    }
}
