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
