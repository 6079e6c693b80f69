/*
 * Builds the REGION5 night city and checks what was made for it: unlit facades, glowing lamp
 * heads, pools of light on the ground and the distance at which the pools vanish. The city tests
 * go through CityBuilder.Build and then find their parts by object name, under the "Night glow"
 * child or among the renderers, so those names must stay in step with the builder. REGION1 serves
 * as the day city for comparison. The window test needs no city and reads the pixels of a
 * generated texture.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

public class NightFeatureTests : GameTestBase
{
    private static CityLayout Night => RegionContent.Region5.layout;

    /// <summary>
    /// Looks at direct children only, and lazily: nothing is searched until the caller enumerates.
    /// If no name has the prefix the result is empty, not an error.
    /// </summary>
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
        // Needed because the Assert.All below would pass on an empty list.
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
        // Reads one pixel per window, 10 across and 9 up from its cell's corner: bay 2 on floor 1
        // is read at (2 * cell + 10, cell + 9).
        for (int floor = 0; floor < NightFeature.FloorsPerTile; floor++)
            for (int bay = 0; bay < NightFeature.BaysPerTile; bay++)
                if (tex.GetPixel(bay * cell + 10, floor * cell + 9).r > 0.5f) lit++;
        // The margin is wide, but the rows together rule out a fixed share: 0.2 accepts 0 to 0.4,
        // while 0.8 accepts 0.6 to 1.
        Assert.InRange(lit / (float)windows, share - 0.2f, share + 0.2f);
    }

    [Fact]
    public void Every_lamp_has_a_glowing_head_and_its_pool_of_light_never_lies_under_the_pavement()
    {
        CityLayout city = Night;
        BuiltCity built = CityBuilder.Build(city);
        // A lamp head is a box of 20 corners (four walls and a top); the rest of the lamp meshes are the roofs' red lights.
        int corners = GlowMeshes(built, "Lamps").Sum(m => m.vertexCount);
        // At least, not exactly, since the roof lights are counted too: 10 lamps need 200 corners
        // or more.
        Assert.True(corners >= city.lamps.Count * 20, $"{corners / 20} glowing heads for {city.lamps.Count} lamps");
        float kerb = city.theme.kerbHeight;
        var pavements = city.colliders.Where(c => c.kind == StaticBoxKind.Pavement).ToList();
        // Ignores height and shrinks each box by 1 cm a side, so a point right on the kerb line
        // counts as road.
        bool OnPavement(Vector3 p) => pavements.Any(c => MathF.Abs(p.X - c.centre.X) < c.size.X * 0.5f - 0.01f && MathF.Abs(p.Z - c.centre.Z) < c.size.Z * 0.5f - 0.01f);
        foreach (Mesh pools in GlowMeshes(built, "Pools"))
        {
            Vector3[] v = pools.vertices;
            int[] t = pools.triangles;
            // Each pool piece is a fan round its first corner: the middle of its corners shows which ground it lies over.
            foreach (IGrouping<int, int> piece in Enumerable.Range(0, t.Length / 3).GroupBy(i => t[i * 3]))
            {
                // Distinct lets each corner weigh once: a fan of 3 triangles has 9 indices but 5
                // corners, and its first corner would otherwise count three times.
                Vector3 middle = Average(piece.SelectMany(i => new[] { t[i * 3], t[i * 3 + 1], t[i * 3 + 2] }).Distinct().Select(i => v[i]));
                // The cross product of two edges points up only if the triangle is wound to face
                // up; one with no area gives 0 and fails as well.
                foreach (int i in piece)
                    Assert.True(Vector3.Cross(v[t[i * 3 + 1]] - v[t[i * 3]], v[t[i * 3 + 2]] - v[t[i * 3]]).Y > 0f, $"pool at ({middle.X:0}, {middle.Z:0}) faces down");
                if (OnPavement(middle)) Assert.True(middle.Y > kerb, $"pool at ({middle.X:0}, {middle.Z:0}) is under the pavement");
                else Assert.True(middle.Y < kerb, $"pool at ({middle.X:0}, {middle.Z:0}) floats over the road");
            }
        }
    }

    /// <summary>
    /// Needs at least one point, as it divides by the count; a group from GroupBy is never empty.
    /// </summary>
    private static Vector3 Average(IEnumerable<Vector3> points)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        foreach (Vector3 p in points) (sum, n) = (sum + p, n + 1);
        return sum / n;
    }

    [Fact]
    public void Every_square_of_pools_is_drawn_near_the_camera_and_hidden_beyond_the_pool_distance()
    {
        BuiltCity built = CityBuilder.Build(Night);
        Transform glow = built.root.transform.Find("Night glow")!;
        var groups = Enumerable.Range(0, glow.childCount).Select(i => glow.GetChild(i).sceneObject)
            .Where(o => o.name.StartsWith("Pools", StringComparison.Ordinal)).Select(o => o.GetComponent<LODGroup>()!).ToList();
        Assert.NotEmpty(groups);
        Camera camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        foreach (LODGroup g in groups)
        {
            // A group whose levels were refused draws at any distance.
            Assert.Equal(1, g.lodCount);
            // The local point is used as a world position, which holds while the glow objects are
            // neither moved, turned nor scaled.
            Vector3 middle = g.localReferencePoint;
            // The 2 m of height hardly adds to the distance: at 0.9 of the way the camera stays
            // within range for any PoolDistance above about 4.6 m.
            camera.transform.position = middle + new Vector3(NightFeature.PoolDistance * 0.9f, 2f, 0f);
            Assert.Equal(0, g.ActiveLevel(camera));
            // Steps away along Z instead of X, so the limit is tried in a second direction; -1
            // means that no level is drawn.
            camera.transform.position = middle + new Vector3(0f, 2f, NightFeature.PoolDistance * 1.1f);
            Assert.Equal(-1, g.ActiveLevel(camera));
        }
    }
}
