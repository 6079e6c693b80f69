using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// The city as the map shows it: flat shapes on their own layer (roads, pavements, building
/// footprints, parks, refuelling stations, landing pads), unlit, built once with the city into one
/// mesh, so the map camera draws the whole city in one call instead of drawing the 3D city again.
/// </summary>
public static class CityMapBuilder
{
    /// <summary>The layer only the map camera draws; every other camera leaves it out.</summary>
    public const int Layer = 9;
    public const string LayerName = "Map";
    public static int Mask => 1 << Layer;
    /// <summary>Everything but the map: the mask of a camera that looks at the 3D world.</summary>
    public static int WorldMask => LayerMask.Everything & ~Mask;

    /// <summary>
    /// Height (m) the map lies at: under the world's ground, so even a camera that forgot to leave the
    /// layer out sees the streets above it rather than the map.
    /// </summary>
    public const float Depth = -40f;
    /// <summary>Height steps (m) between the map's shapes, so the later ones lie on top for a camera looking down.</summary>
    private const float Step = 0.2f;

    public static readonly Color Outside = new(0.07f, 0.09f, 0.13f);
    public static readonly Color Road = new(0.46f, 0.50f, 0.58f);
    public static readonly Color Pavement = new(0.16f, 0.19f, 0.25f);
    public static readonly Color Footprint = new(0.26f, 0.30f, 0.39f);
    public static readonly Color Park = new(0.15f, 0.37f, 0.22f);
    public static readonly Color Station = new(0.90f, 0.38f, 0.16f);
    public static readonly Color LandingPad = new(0.25f, 0.75f, 0.95f);
    public static readonly Color Water = new(0.10f, 0.22f, 0.40f);
    private static readonly Color Forecourt = new(0.62f, 0.30f, 0.16f);

    /// <summary>Builds the map object under <paramref name="parent"/>; returns it.</summary>
    public static SceneObject Build(CityLayout city, Transform? parent = null)
    {
        LayerMask.SetName(Layer, LayerName);
        var b = new MeshBuilder();
        float y = Depth;
        RectXZ bounds = city.bounds;
        // What is not a block, a verge or a building is road.
        Flat(b, bounds, y, Road);
        y += Step;
        foreach (RectXZ verge in city.VergeRects()) Flat(b, verge, y, Pavement);
        foreach (CityBlock block in city.blocks)
        {
            if (block.kind == BlockKind.Station) { Flat(b, block.rect, y, Forecourt); continue; }
            RectXZ ground = city.OpenGround(block);
            Flat(b, ground, y, Pavement);
            if (block.kind == BlockKind.Park) Flat(b, ground.Inset(city.theme.pavementWidth), y + Step, Park);
        }
        RiverFeature.DrawOnMap(city, b, y + Step, Water, Pavement, Road); // river: water, quays and bridges
        y += Step * 2f;
        foreach (RefuelStation st in city.stations)
        {
            Flat(b, st.forecourt, y, Forecourt);
            Flat(b, st.canopy, y + Step, Station);
        }
        y += Step * 2f;
        foreach (Building building in city.buildings)
        {
            // Taller buildings a shade lighter: the skyline reads from above.
            float shade = 1f + Math.Clamp(building.topHeight / 120f, 0f, 0.35f);
            Flat(b, building.footprint, y, (Footprint * shade) with { a = 1f });
        }
        y += Step;
        foreach (LandingPad pad in city.pads)
        {
            RectXZ area = new(pad.centre.X - pad.size * 0.5f, pad.centre.Z - pad.size * 0.5f, pad.centre.X + pad.size * 0.5f, pad.centre.Z + pad.size * 0.5f);
            Flat(b, area, y, LandingPad);
            Flat(b, area.Inset(pad.size * 0.3f), y + Step, Footprint);
        }

        var map = new SceneObject("CityMap") { layer = Layer };
        if (parent != null) map.transform.SetParent(parent, worldPositionStays: false);
        Mesh mesh = b.ToMesh("city map");
        mesh.isStatic = true;
        MeshRenderer renderer = map.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(Color.white, "city map") { unlit = true };
        return map;
    }

    // Every colour here is opaque: the full map is shown as a picture over the HUD, and a see-through
    // pixel would let the HUD under it show through.

    /// <summary>A level rectangle facing up, clockwise seen from above as the renderer's front faces are.</summary>
    internal static void Flat(MeshBuilder b, RectXZ r, float y, Color color) =>
        b.AddQuad(new(r.minX, y, r.minZ), new(r.minX, y, r.maxZ), new(r.maxX, y, r.maxZ), new(r.maxX, y, r.minZ), color);
}
