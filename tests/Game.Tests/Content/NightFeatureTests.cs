using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class NightFeatureTests : GameTestBase
{
    private static CityLayout Night => RegionContent.Region5.layout;

    private static IEnumerable<Mesh> GlowMeshes(BuiltCity city, string prefix)
    {
        Transform glow = city.root.transform.Find("Night glow")!;
        for (int i = 0; i < glow.childCount; i++)
        {
            SceneObject part = glow.GetChild(i).sceneObject;
            if (part.name.StartsWith(prefix, StringComparison.Ordinal)) yield return part.GetComponent<MeshRenderer>()!.mesh!;
        }
    }

    [Fact]
    public void Night_facades_and_pads_draw_unlit_while_a_day_city_keeps_its_lit_materials_and_no_glow()
    {
        BuiltCity night = CityBuilder.Build(Night);
        var facades = night.root.GetComponentsInChildren<MeshRenderer>().Where(r => r.sceneObject.name == nameof(CitySurface.Facades)).ToList();
        Assert.NotEmpty(facades);
        Assert.All(facades, r => Assert.True(r.material.unlit));
        Assert.NotNull(night.root.transform.Find("Night glow"));

        BuiltCity day = CityBuilder.Build(RegionContent.Region1.layout);
        Assert.All(day.root.GetComponentsInChildren<MeshRenderer>().Where(r => r.sceneObject.name == nameof(CitySurface.Facades)), r => Assert.False(r.material.unlit));
        Assert.Null(day.root.transform.Find("Night glow"));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.45f)]
    [InlineData(0.8f)]
    public void About_the_asked_share_of_windows_is_lit(float share)
    {
        Texture2D tex = NightFeature.Windows(new NightSpec { litShare = share });
        int cell = CityTextures.WindowTileSize, lit = 0, windows = NightFeature.BaysPerTile * NightFeature.FloorsPerTile;
        for (int floor = 0; floor < NightFeature.FloorsPerTile; floor++)
            for (int bay = 0; bay < NightFeature.BaysPerTile; bay++)
                if (tex.GetPixel(bay * cell + 10, floor * cell + 9).r > 0.5f) lit++;
        Assert.InRange(lit / (float)windows, share - 0.2f, share + 0.2f);
    }

    [Fact]
    public void Every_lamp_has_a_glowing_head_and_its_pool_of_light_never_lies_under_the_pavement()
    {
        CityLayout city = Night;
        BuiltCity built = CityBuilder.Build(city);
        // A lamp head is a box of 20 corners (four walls and a top); the rest of the lamp meshes are the roofs' red lights.
        int corners = GlowMeshes(built, "Lamps").Sum(m => m.vertexCount);
        Assert.True(corners >= city.lamps.Count * 20, $"{corners / 20} glowing heads for {city.lamps.Count} lamps");
        float kerb = city.theme.kerbHeight;
        var pavements = city.colliders.Where(c => c.kind == StaticBoxKind.Pavement).ToList();
        bool OnPavement(Vector3 p) => pavements.Any(c => MathF.Abs(p.X - c.centre.X) < c.size.X * 0.5f - 0.01f && MathF.Abs(p.Z - c.centre.Z) < c.size.Z * 0.5f - 0.01f);
        foreach (Mesh pools in GlowMeshes(built, "Pools"))
        {
            Vector3[] v = pools.vertices;
            // Each pool piece is a quad: its middle shows which ground it lies over.
            for (int q = 0; q + 3 < v.Length; q += 4)
            {
                Vector3 middle = (v[q] + v[q + 2]) * 0.5f;
                if (OnPavement(middle)) Assert.True(middle.Y > kerb, $"pool at ({middle.X:0}, {middle.Z:0}) is under the pavement");
                else Assert.True(middle.Y < kerb, $"pool at ({middle.X:0}, {middle.Z:0}) floats over the road");
            }
        }
    }
}
