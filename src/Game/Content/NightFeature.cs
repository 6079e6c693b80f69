using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// The city after dark. Nothing here is a light: lit windows are painted into the facades' texture
/// and drawn unlit, lamp heads and the pools of light under them, the red lights on the tallest
/// roofs and the landing pads' floodlit markings are unlit colours in a few merged meshes.
/// </summary>
public sealed record NightSpec
{
    /// <summary>Share of windows with the lights on.</summary>
    public float litShare { get; init; } = 0.45f;
    public Color[] windowColors { get; init; } = [new(1f, 0.82f, 0.50f), new(1f, 0.92f, 0.72f), new(0.78f, 0.88f, 1f), new(1f, 0.70f, 0.42f)];
    /// <summary>A pane with the lights off: the night sky in the glass.</summary>
    public Color darkPane { get; init; } = new(0.08f, 0.10f, 0.16f);
    /// <summary>The wall between the windows, before the building's own colour tints it.</summary>
    public Color wall { get; init; } = new(0.17f, 0.18f, 0.22f);
    public Color lampColor { get; init; } = new(1f, 0.88f, 0.62f);
    /// <summary>The pool of light a lamp throws on the street; alpha is its strength in the middle.</summary>
    public Color poolColor { get; init; } = new(1f, 0.80f, 0.50f, 0.72f);
    public float poolRadius { get; init; } = 7f;
    /// <summary>Roofs higher than this carry a red light for aircraft.</summary>
    public float beaconAbove { get; init; } = 55f;
}

public static class NightFeature
{
    /// <summary>Window bays and floors that one repeat of the night facade texture covers.</summary>
    public const int BaysPerTile = 4, FloorsPerTile = 8;
    /// <summary>Glow meshes are merged per square of this side (m): a few draws for the whole city.</summary>
    public const float GlowTile = 250f;
    /// <summary>
    /// Pools of light are merged per square of this side (m), smaller than <see cref="GlowTile"/> so that
    /// a square's middle is never far from its nearest pool and <see cref="PoolDistance"/> cuts off only far pools.
    /// </summary>
    public const float PoolTile = 100f;

    /// <summary>At night the facades show their lit windows and the pads their floodlit marks, whatever the light.</summary>
    internal static Dictionary<CitySurface, Material> Materials(CityTheme theme, Dictionary<CitySurface, Material> day)
    {
        if (theme.night is not NightSpec night) return day;
        day[CitySurface.Facades] = new Material(new Color(1f, 1f, 1f), "City facades at night")
        {
            mainTexture = Windows(night),
            mainTextureScale = new Vector2(1f / BaysPerTile, 1f / FloorsPerTile),
            unlit = true,
        };
        day[CitySurface.Pad] = new Material(day[CitySurface.Pad]) { name = "City landing pads, floodlit", unlit = true };
        return day;
    }

    /// <summary>
    /// Window bays of <see cref="BaysPerTile"/> by <see cref="FloorsPerTile"/> floors, some lit in
    /// warm or cool light, the rest dark glass: drawn unlit, so lit panes glow at any distance.
    /// </summary>
    public static Texture2D Windows(NightSpec night)
    {
        const int cell = CityTextures.WindowTileSize;
        // Nearest texel in the nearest mipmap: the panes are texel-aligned rectangles, so close up they stay
        // sharp, and far off the mipmaps still average them. Blending texels and mipmaps as well took
        // software GL about a third of a frame among the towers, whose walls fill most of the view.
        var tex = new Texture2D(cell * BaysPerTile, cell * FloorsPerTile) { name = "Night windows", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Point };
        var rng = new CityRandom(19);
        for (int floor = 0; floor < FloorsPerTile; floor++)
            for (int bay = 0; bay < BaysPerTile; bay++)
            {
                bool lit = rng.Chance(night.litShare);
                Color light = night.windowColors[rng.Range(0, night.windowColors.Length)];
                // A blind half down in some lit windows.
                int blind = lit && rng.Chance(0.3f) ? rng.Range(12, 22) : 27;
                for (int y = 0; y < cell; y++)
                    for (int x = 0; x < cell; x++)
                    {
                        bool pane = x >= 5 && x < 27 && y >= 7 && y < 27;
                        bool mullion = pane && (x == 15 || x == 16);
                        Color c;
                        if (pane && !mullion)
                            c = !lit ? night.darkPane : y >= blind ? light * 0.55f : light;
                        else if (mullion) c = night.wall * 0.7f;
                        else c = night.wall;
                        tex.SetPixel(bay * cell + x, floor * cell + y, c with { a = 1f });
                    }
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D? _pool;

    /// <summary>
    /// A soft round spot, white, its alpha falling from the middle to nothing at the rim. Drawn with the
    /// nearest texel, which software GL blends far faster than four or eight: at this size a step between
    /// neighbouring texels is under one level of 8-bit alpha, so even a pool at the kerb shows no steps.
    /// </summary>
    private static Texture2D Pool()
    {
        const int size = 256;
        var tex = new Texture2D(size, size) { name = "Lamp pool", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = MathF.Pow(1f - r, 1.4f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The lamps' heads and pools, the roofs' red lights: merged per <see cref="GlowTile"/> square under <paramref name="root"/>.</summary>
    public static void Build(CityLayout city, Transform root)
    {
        if (city.theme.night is not NightSpec night) return;
        var heads = new Dictionary<(int, int), MeshBuilder>();
        var pools = new Dictionary<(int, int), MeshBuilder>();
        MeshBuilder For(Dictionary<(int, int), MeshBuilder> d, Vector3 p, float tile = GlowTile)
        {
            var key = ((int)MathF.Floor(p.X / tile), (int)MathF.Floor(p.Z / tile));
            if (!d.TryGetValue(key, out MeshBuilder? b)) d[key] = b = new MeshBuilder();
            return b;
        }
        foreach (StreetLamp lamp in city.lamps)
        {
            Vector3 head = LampHead(lamp);
            ChunkMeshes.Box(For(heads, head), ChunkMeshes.Around(head, 0.8f, 0.8f), head.Y - 0.1f, head.Y + 0.3f, night.lampColor);
            Pool(For(pools, head, PoolTile), city.theme, lamp, head, night);
        }
        var red = new Color(1f, 0.12f, 0.08f);
        foreach (Building b in city.buildings)
        {
            if (b.topHeight <= night.beaconAbove) continue;
            RectXZ top = b.tier ?? b.footprint;
            foreach (Vector3 corner in new Vector3[] { new(top.minX + 0.6f, 0f, top.minZ + 0.6f), new(top.maxX - 0.6f, 0f, top.maxZ - 0.6f) })
                ChunkMeshes.Box(For(heads, corner), ChunkMeshes.Around(corner, 0.7f, 0.7f), b.topHeight, b.topHeight + 0.8f, red);
        }

        var glow = new SceneObject("Night glow");
        glow.transform.SetParent(root, worldPositionStays: false);
        var headMaterial = new Material(new Color(1f, 1f, 1f), "Lamp glow") { unlit = true };
        var poolMaterial = new Material(new Color(1f, 1f, 1f), "Lamp pools") { mainTexture = _pool ??= Pool(), unlit = true, transparent = true };
        foreach (((int x, int z), MeshBuilder b) in heads.OrderBy(p => p.Key)) Part(glow, $"Lamps {x}_{z}", b, headMaterial);
        foreach (((int x, int z), MeshBuilder b) in pools.OrderBy(p => p.Key))
        {
            MeshRenderer r = Part(glow, $"Pools {x}_{z}", b, poolMaterial);
            // Far off, a pool is a faint smudge a few pixels wide that still costs its blending: near tiles only.
            LODGroup lod = r.sceneObject.AddComponent<LODGroup>();
            lod.localReferencePoint = new Vector3((x + 0.5f) * PoolTile, 0f, (z + 0.5f) * PoolTile);
            lod.size = PoolTile;
            lod.SetLODs([new LOD(PoolCutoffHeight, [r])]);
        }
    }

    /// <summary>How tall a pool square looks at <see cref="PoolDistance"/>: the screen height below which its LOD group hides it.</summary>
    internal static float PoolCutoffHeight => CityBuilder.ScreenHeightAt(PoolTile, PoolDistance);

    /// <summary>Pools of light are drawn while their square's middle is nearer than this (m).</summary>
    public const float PoolDistance = 200f;

    /// <summary>
    /// Share of the spot's radius its outline reaches: beyond it the spot's alpha is under 1 %, too faint
    /// to see, but drawing it was a quarter of what the pools cost software GL to blend.
    /// </summary>
    public const float PoolOutlineShare = 0.95f;

    /// <summary>
    /// The pool of light under a lamp head, an octagon round the visible part of the spot, cut along the
    /// kerb: the road's part lies just over the asphalt, the pavement's just over the paving, so neither
    /// hides under the other.
    /// </summary>
    private static void Pool(MeshBuilder b, CityTheme theme, StreetLamp lamp, Vector3 head, NightSpec night)
    {
        float r = night.poolRadius;
        RectXZ whole = ChunkMeshes.Around(head, r * 2f, r * 2f);
        Vector3 kerb = lamp.position + lamp.facing * 0.5f;
        bool alongX = MathF.Abs(lamp.facing.X) > 0.5f;
        float cut = alongX ? kerb.X : kerb.Z;
        // The road lies the way the lamp faces.
        bool roadAbove = (alongX ? lamp.facing.X : lamp.facing.Z) > 0f;
        // Corners in the order a quad's go round (from −z towards +z on the −x side), so the faces look up.
        float corner = r * PoolOutlineShare / MathF.Cos(MathF.PI / 8f);
        var outline = new List<Vector2>(8);
        for (int k = 0; k < 8; k++)
        {
            float angle = MathF.PI - MathF.PI / 8f - k * MathF.PI / 4f;
            outline.Add(new Vector2(head.X + corner * MathF.Cos(angle), head.Z + corner * MathF.Sin(angle)));
        }
        foreach (bool below in new[] { true, false })
        {
            List<Vector2> part = ClipAt(outline, alongX, cut, below);
            if (part.Count < 3) continue;
            bool road = below ? !roadAbove : roadAbove;
            float y = road ? 0.05f : theme.kerbHeight + 0.03f;
            // Texture u runs along x and v along z, as in a decal over the whole square.
            int first = -1, previous = -1;
            foreach (Vector2 p in part)
            {
                var uv = new Vector2((p.X - whole.minX) / whole.width, (p.Y - whole.minZ) / whole.depth);
                int index = b.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, uv, night.poolColor);
                if (first < 0) first = index;
                else if (previous != first) b.AddTriangle(first, previous, index);
                previous = index;
            }
        }
    }

    /// <summary>The part of a convex outline on one side of the line where x (or z) is <paramref name="cut"/>: below it, or above.</summary>
    private static List<Vector2> ClipAt(List<Vector2> outline, bool alongX, float cut, bool below)
    {
        float Side(Vector2 p) => below ? cut - (alongX ? p.X : p.Y) : (alongX ? p.X : p.Y) - cut;
        var kept = new List<Vector2>(outline.Count + 2);
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], c = outline[(i + 1) % outline.Count];
            float sa = Side(a), sc = Side(c);
            if (sa >= 0f) kept.Add(a);
            if (sa >= 0f != sc >= 0f) kept.Add(Vector2.Lerp(a, c, sa / (sa - sc)));
        }
        // A sliver thinner than a centimetre is not worth its triangles.
        float extent = 0f;
        foreach (Vector2 p in kept) extent = MathF.Max(extent, Side(p));
        return extent < 0.01f ? [] : kept;
    }

    /// <summary>Where the generic lamp post's head hangs: at the end of its arm, just under five and a half metres.</summary>
    public static Vector3 LampHead(StreetLamp lamp) => lamp.position + lamp.facing * 1.4f + new Vector3(0f, 5.2f, 0f);

    private static MeshRenderer Part(SceneObject parent, string name, MeshBuilder b, Material material)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(parent.transform, worldPositionStays: false);
        Mesh mesh = b.ToMesh(name);
        mesh.isStatic = true;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        return renderer;
    }
}
