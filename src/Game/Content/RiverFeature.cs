using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// A river across the city, east to west, in place of one row of blocks: stone quays along the two
/// streets that face it, piers, cranes and container stacks on the quays, and bridges on a few
/// avenues, the only roads across. The water is a real gap in the ground: a car that leaves a quay
/// drops into it.
/// </summary>
public sealed record RiverSpec
{
    /// <summary>Paved quay between each waterside street's kerb and the water.</summary>
    public float quayWidth { get; init; } = 12f;
    /// <summary>Avenues that carry a bridge, spread evenly across the town (the ring road ends at the water).</summary>
    public int bridgeCount { get; init; } = 3;
    /// <summary>Height of the water's surface; the quays stand at kerb height.</summary>
    public float waterLevel { get; init; } = -1.8f;
    /// <summary>Footpath each side of a bridge's roadway, behind the parapet.</summary>
    public float bridgeWalkway { get; init; } = 2.5f;
    public int cranesPerQuay { get; init; } = 4;
    public int piersPerQuay { get; init; } = 3;
    /// <summary>Roof heights of the warehouses in the blocks along the quays.</summary>
    public float warehouseMin { get; init; } = 8f;
    public float warehouseMax { get; init; } = 15f;

    public Color waterColor { get; init; } = new(0.17f, 0.40f, 0.50f);
    /// <summary>Light catching the ripples: short streaks just over the water.</summary>
    public Color rippleColor { get; init; } = new(0.42f, 0.62f, 0.68f);
    public Color quayColor { get; init; } = new(0.62f, 0.60f, 0.56f);
    public Color quayWallColor { get; init; } = new(0.44f, 0.42f, 0.40f);
    public Color deckColor { get; init; } = new(0.50f, 0.46f, 0.42f);
    public Color parapetColor { get; init; } = new(0.74f, 0.72f, 0.66f);
    public Color pierColor { get; init; } = new(0.48f, 0.36f, 0.26f);
    public Color[] craneColors { get; init; } = [new(0.92f, 0.55f, 0.12f), new(0.85f, 0.20f, 0.16f)];
    public Color[] containerColors { get; init; } =
        [new(0.80f, 0.22f, 0.18f), new(0.18f, 0.42f, 0.70f), new(0.20f, 0.58f, 0.36f), new(0.92f, 0.70f, 0.18f), new(0.55f, 0.58f, 0.62f)];
    public Color[] boatColors { get; init; } = [new(0.94f, 0.94f, 0.92f), new(0.78f, 0.18f, 0.16f), new(0.16f, 0.26f, 0.48f)];
    public Color[] warehouseColors { get; init; } =
        [new(0.62f, 0.32f, 0.24f), new(0.55f, 0.28f, 0.22f), new(0.70f, 0.42f, 0.30f), new(0.48f, 0.44f, 0.40f), new(0.66f, 0.56f, 0.44f)];
}

/// <summary>Where the river of a city lies: all of it follows from the theme and the road lines, so it is never stored.</summary>
public sealed record River(RiverSpec spec, int row, float southKerb, float northKerb, float waterSouth, float waterNorth,
    IReadOnlyList<int> bridgeAvenues, IReadOnlyList<RectXZ> decks)
{
    /// <summary>True when (x, z) is over open water (not a bridge deck or a pier).</summary>
    public bool IsWater(float x, float z, IReadOnlyList<RectXZ> piers)
    {
        if (z <= waterSouth || z >= waterNorth) return false;
        foreach (RectXZ d in decks) if (d.Contains(x, z)) return false;
        foreach (RectXZ p in piers) if (p.Contains(x, z)) return false;
        return true;
    }
}

public static class RiverFeature
{
    /// <summary>A car whose body is this far under the quays is in the water.</summary>
    public const float InWaterBelow = -1f;
    private const float RiverbedDepth = 6f;
    private const float MinWater = 30f;

    /// <summary>The river of a city whose theme has one, or null.</summary>
    public static River? Of(CityLayout city)
    {
        if (city.theme.river is not RiverSpec spec) return null;
        float[] sz = city.streetZ, ax = city.avenueX;
        float sh = city.StreetHalfWidth, ah = city.AvenueHalfWidth;
        int row = -1;
        float best = float.PositiveInfinity;
        for (int s = 0; s + 1 < sz.Length; s++)
        {
            float water = sz[s + 1] - sz[s] - 2f * sh - 2f * spec.quayWidth;
            float middle = MathF.Abs((sz[s] + sz[s + 1]) * 0.5f);
            if (water >= MinWater && middle < best) { best = middle; row = s; }
        }
        if (row < 0) return null;
        float south = sz[row] + sh, north = sz[row + 1] - sh;
        var bridges = new List<int>();
        int n = ax.Length;
        for (int k = 1; k <= spec.bridgeCount; k++)
        {
            int a = (int)MathF.Round(k * (n - 1) / (float)(spec.bridgeCount + 1));
            if (a > 0 && a < n - 1 && !bridges.Contains(a)) bridges.Add(a);
        }
        float deckHalf = ah + spec.bridgeWalkway;
        var decks = bridges.Select(a => new RectXZ(ax[a] - deckHalf, south, ax[a] + deckHalf, north)).ToList();
        return new River(spec, row, south, north, south + spec.quayWidth, north - spec.quayWidth, bridges, decks);
    }

    /// <summary>The block row the river takes the place of (no blocks are laid out there).</summary>
    public static bool IsRiverRow(CityLayout city, int street) => Of(city) is { } r && r.row == street;

    /// <summary>An avenue's stretch across the river is built only where it is a bridge.</summary>
    public static bool CutsAvenue(CityLayout city, int avenue, int street) =>
        Of(city) is { } r && r.row == street && !r.bridgeAvenues.Contains(avenue);

    /// <summary>The verges along the west and east walls stop at the water.</summary>
    public static RectXZ[] CutVerges(CityLayout city, RectXZ[] verges)
    {
        if (Of(city) is not { } r) return verges;
        var cut = new List<RectXZ>();
        foreach (RectXZ v in verges)
        {
            if (v.minZ >= r.waterNorth || v.maxZ <= r.waterSouth) { cut.Add(v); continue; }
            if (v.minZ < r.waterSouth) cut.Add(v with { maxZ = r.waterSouth });
            if (v.maxZ > r.waterNorth) cut.Add(v with { minZ = r.waterNorth });
        }
        return cut.ToArray();
    }

    /// <summary>The two quays, between the waterside kerbs and the water, each in pieces between the bridges.</summary>
    public static List<RectXZ> Quays(CityLayout city, River r)
    {
        float half = city.theme.size * 0.5f;
        var quays = new List<RectXZ>();
        foreach ((float z0, float z1) in new[] { (r.southKerb, r.waterSouth), (r.waterNorth, r.northKerb) })
        {
            float x = -half;
            foreach (RectXZ d in r.decks.OrderBy(d => d.minX))
            {
                quays.Add(new RectXZ(x, z0, d.minX, z1));
                x = d.maxX;
            }
            quays.Add(new RectXZ(x, z0, half, z1));
        }
        return quays;
    }

    /// <summary>Which way a quay's water lies: +1 north of the south quay, -1 south of the north quay.</summary>
    private static float WaterSide(River r, RectXZ quay) => quay.minZ < r.southKerb + 1f ? 1f : -1f;

    private readonly record struct Crane(Vector3 foot, float toWater, int color);
    private readonly record struct Stack(RectXZ rect, int levels, int color);

    /// <summary>Cranes, container stacks and piers along the quays, laid out from the city's seed alone.</summary>
    private static (List<Crane> cranes, List<Stack> stacks, List<RectXZ> piers) Dock(CityLayout city, River r)
    {
        var rng = new CityRandom(city.seed, 201);
        var cranes = new List<Crane>();
        var stacks = new List<Stack>();
        var piers = new List<RectXZ>();
        RiverSpec spec = r.spec;
        foreach (RectXZ quay in Quays(city, r))
        {
            float side = WaterSide(r, quay);
            float kerb = side > 0f ? quay.minZ : quay.maxZ, edge = side > 0f ? quay.maxZ : quay.minZ;
            // Keep clear of the walls and the bridge ends.
            float x0 = quay.minX + 14f, x1 = quay.maxX - 14f;
            if (x1 - x0 < 20f) continue;
            int slots = (int)((x1 - x0) / 20f);
            for (int i = 0; i < slots; i++)
            {
                float x = x0 + 10f + i * 20f;
                float pick = rng.NextFloat();
                if (pick < 0.42f && cranes.Count(c => MathF.Sign(c.toWater) == side) < spec.cranesPerQuay * 2)
                    cranes.Add(new Crane(new Vector3(x, city.theme.kerbHeight, edge - side * 4.5f), side, rng.Range(0, spec.craneColors.Length)));
                else if (pick < 0.62f && piers.Count(p => (p.minZ < r.waterSouth + 1f) == (side > 0f)) < spec.piersPerQuay * 2)
                {
                    float length = rng.Range(16f, 24f);
                    piers.Add(side > 0f ? new RectXZ(x - 3.5f, edge, x + 3.5f, edge + length) : new RectXZ(x - 3.5f, edge - length, x + 3.5f, edge));
                }
                else
                {
                    // A row of containers behind the quay's edge, one to three high.
                    for (int k = 0; k < 2; k++)
                    {
                        float cx = x - 7f + k * 7.5f;
                        float z = kerb + side * 3.2f;
                        var rect = new RectXZ(cx - 3f, MathF.Min(z, z + side * 2.5f), cx + 3f, MathF.Max(z, z + side * 2.5f));
                        stacks.Add(new Stack(rect, rng.Range(1, 4), rng.Range(0, spec.containerColors.Length)));
                    }
                }
            }
        }
        return (cranes, stacks, piers);
    }

    public static IReadOnlyList<RectXZ> Piers(CityLayout city) => Of(city) is { } r ? Dock(city, r).piers : Array.Empty<RectXZ>();

    /// <summary>
    /// Warehouses in the blocks along the quays (low brick sheds, no upper tiers) and the lamps of the
    /// quays and bridges. Runs after the buildings are laid out and before pads are chosen; takes no
    /// draws from the generator's own streams.
    /// </summary>
    public static void Shape(CityLayout city)
    {
        if (Of(city) is not { } r) return;
        RiverSpec spec = r.spec;
        CityTheme t = city.theme;
        var rng = new CityRandom(city.seed, 202);
        for (int i = 0; i < city.buildings.Count; i++)
        {
            Building b = city.buildings[i];
            CityBlock block = city.blocks[b.blockId];
            if (block.street != r.row - 1 && block.street != r.row + 1) continue;
            float h = MathF.Max(2f, MathF.Round(rng.Range(spec.warehouseMin, spec.warehouseMax) / t.floorHeight)) * t.floorHeight;
            city.buildings[i] = b with { height = h, tier = null, tierHeight = 0f, color = spec.warehouseColors[rng.Range(0, spec.warehouseColors.Length)] };
        }

        foreach (RectXZ quay in Quays(city, r))
        {
            float side = WaterSide(r, quay);
            float kerb = side > 0f ? quay.minZ : quay.maxZ;
            for (float x = quay.minX + 10f; x < quay.maxX - 6f; x += t.lampSpacing)
                city.lamps.Add(new StreetLamp(new Vector3(x, t.kerbHeight, kerb + side * 0.5f), new Vector3(0f, 0f, -side)));
        }
        foreach (RectXZ deck in r.decks)
            for (float z = r.waterSouth + 4f; z < r.waterNorth - 2f; z += 24f)
            {
                city.lamps.Add(new StreetLamp(new Vector3(deck.minX + 0.6f, t.kerbHeight, z), Vector3.UnitX));
                city.lamps.Add(new StreetLamp(new Vector3(deck.maxX - 0.6f, t.kerbHeight, z + 12f), -Vector3.UnitX));
            }
    }

    /// <summary>
    /// The ground's colliders for a city with a river: land north and south of the water, the bridge
    /// decks, walkways and parapets, the quays, piers, cranes and containers, and a riverbed for a
    /// car that went in to come to rest on.
    /// </summary>
    public static void AddColliders(CityLayout city, List<StaticBox> c)
    {
        River r = Of(city)!;
        CityTheme t = city.theme;
        float far = (t.size + 200f) * 0.5f, half = t.size * 0.5f;
        c.Add(CityGenerator.Box(new RectXZ(-far, -far, far, r.waterSouth), -1f, 0f, StaticBoxKind.Ground));
        c.Add(CityGenerator.Box(new RectXZ(-far, r.waterNorth, far, far), -1f, 0f, StaticBoxKind.Ground));
        c.Add(CityGenerator.Box(new RectXZ(-half, r.waterSouth, half, r.waterNorth), r.spec.waterLevel - RiverbedDepth - 1f, r.spec.waterLevel - RiverbedDepth, StaticBoxKind.Ground));
        foreach (RectXZ deck in r.decks)
        {
            c.Add(CityGenerator.Box(deck with { minZ = r.waterSouth, maxZ = r.waterNorth }, -1f, 0f, StaticBoxKind.Ground));
            foreach (RectXZ walk in Walkways(city, deck))
            {
                c.Add(CityGenerator.Box(walk, 0f, t.kerbHeight, StaticBoxKind.Pavement));
                c.Add(CityGenerator.Box(Parapet(r, deck, walk), t.kerbHeight, t.kerbHeight + 1.1f, StaticBoxKind.Wall));
            }
        }
        foreach (RectXZ quay in Quays(city, r)) c.Add(CityGenerator.Box(quay, 0f, t.kerbHeight, StaticBoxKind.Pavement));
        (List<Crane> cranes, List<Stack> stacks, List<RectXZ> piers) = Dock(city, r);
        foreach (RectXZ pier in piers) c.Add(CityGenerator.Box(pier, -1f, t.kerbHeight, StaticBoxKind.Pavement));
        foreach (Stack s in stacks) c.Add(CityGenerator.Box(s.rect, t.kerbHeight, t.kerbHeight + s.levels * ContainerHeight, StaticBoxKind.Building));
        foreach (Crane crane in cranes)
        {
            c.Add(CityGenerator.Box(ChunkMeshes.Around(crane.foot, PortalSize, PortalSize), crane.foot.Y, crane.foot.Y + PortalHeight + HouseHeight, StaticBoxKind.Building));
            c.Add(CityGenerator.Box(ChunkMeshes.Around(crane.foot, 1.6f, 1.6f), crane.foot.Y, JibY + 1f, StaticBoxKind.Building));
            c.Add(CityGenerator.Box(Jib(crane), JibY, JibY + 1f, StaticBoxKind.Building));
        }
    }

    private const float ContainerHeight = 2.6f;
    private const float PortalSize = 5f, PortalHeight = 7f, HouseHeight = 3.5f, JibY = 17f, JibLength = 24f;

    private static RectXZ Jib(Crane crane)
    {
        Vector3 f = crane.foot;
        float z0 = f.Z - crane.toWater * 5f, z1 = f.Z + crane.toWater * JibLength;
        return new RectXZ(f.X - 0.5f, MathF.Min(z0, z1), f.X + 0.5f, MathF.Max(z0, z1));
    }

    private static RectXZ[] Walkways(CityLayout city, RectXZ deck)
    {
        float w = city.theme.river!.bridgeWalkway;
        return [deck with { maxX = deck.minX + w }, deck with { minX = deck.maxX - w }];
    }

    /// <summary>
    /// The parapet along a walkway's outer edge, over the water only: at the bridge's ends the walkway
    /// opens onto the quays, so a car that strays onto it there can drive off rather than be boxed in.
    /// </summary>
    private static RectXZ Parapet(River r, RectXZ deck, RectXZ walk)
    {
        RectXZ span = walk with { minZ = r.waterSouth, maxZ = r.waterNorth };
        return walk.minX <= deck.minX + 0.01f ? span with { maxX = span.minX + 0.4f } : span with { minX = span.maxX - 0.4f };
    }

    /// <summary>The river's geometry into the city's chunk meshes.</summary>
    internal static void Build(CityLayout city, ChunkMeshes chunks)
    {
        if (Of(city) is not { } r) return;
        RiverSpec spec = r.spec;
        CityTheme t = city.theme;
        float half = t.size * 0.5f, far = half + 2500f, w = r.spec.waterLevel;

        // The water, out past the walls too (there over the fields, which lie just under the city's ground).
        for (float x = -half; x < half; x += CityBuilder.ChunkSize)
        {
            var piece = new RectXZ(x, r.waterSouth, MathF.Min(half, x + CityBuilder.ChunkSize), r.waterNorth);
            ChunkMeshes.Flat(chunks.For(piece.centre.X, piece.centre.Y, CitySurface.Plain), piece, w, spec.waterColor);
        }
        // Streaks of light on the ripples, drawn close by only.
        var ripples = new CityRandom(city.seed, 203);
        for (int i = 0; i < 260; i++)
        {
            float x = ripples.Range(-half, half), z = ripples.Range(r.waterSouth + 2f, r.waterNorth - 2f), length = ripples.Range(4f, 12f);
            var streak = new RectXZ(x - length * 0.5f, z - 0.18f, x + length * 0.5f, z + 0.18f);
            ChunkMeshes.Flat(chunks.For(x, z, CitySurface.StreetDetail), streak, w + 0.03f, spec.rippleColor);
        }
        foreach (RectXZ outside in new[] { new RectXZ(-far, r.waterSouth, -half - 2f, r.waterNorth), new RectXZ(half + 2f, r.waterSouth, far, r.waterNorth) })
            ChunkMeshes.Flat(chunks.For(outside.centre.X, outside.centre.Y, CitySurface.Plain), outside, 0.3f, spec.waterColor);
        // Where the boundary wall crosses the river it stands on a weir.
        foreach (float x in new[] { -half - 1f, half + 1f })
        {
            var weir = new RectXZ(x - 1f, r.waterSouth, x + 1f, r.waterNorth);
            ChunkMeshes.Box(chunks.For(weir.centre.X, weir.centre.Y, CitySurface.Plain), weir, w - 0.5f, 0f, spec.quayWallColor);
        }

        foreach (RectXZ quay in Quays(city, r))
        {
            MeshBuilder b = chunks.For(quay.centre.X, quay.centre.Y, CitySurface.Plain);
            float side = WaterSide(r, quay);
            ChunkMeshes.Walls(b, quay, w - 0.5f, t.kerbHeight, spec.quayWallColor);
            ChunkMeshes.Flat(b, quay, t.kerbHeight, spec.quayColor);
            // A granite coping along the water's edge, and bollards for the mooring lines.
            float edge = side > 0f ? quay.maxZ : quay.minZ;
            var coping = new RectXZ(quay.minX, MathF.Min(edge, edge - side * 0.6f), quay.maxX, MathF.Max(edge, edge - side * 0.6f));
            ChunkMeshes.Box(b, coping, t.kerbHeight, t.kerbHeight + 0.12f, spec.quayWallColor * 1.2f);
            for (float x = quay.minX + 6f; x < quay.maxX - 3f; x += 12f)
                ChunkMeshes.Box(chunks.For(x, edge, CitySurface.StreetDetail), ChunkMeshes.Around(new Vector3(x, 0f, edge - side * 1.1f), 0.45f, 0.45f),
                    t.kerbHeight, t.kerbHeight + 0.7f, new Color(0.12f, 0.12f, 0.13f));
        }

        foreach (RectXZ deck in r.decks)
        {
            var span = deck with { minZ = r.waterSouth, maxZ = r.waterNorth };
            MeshBuilder b = chunks.For(span.centre.X, span.centre.Y, CitySurface.Plain);
            ChunkMeshes.Walls(b, span, -1.3f, 0f, spec.deckColor);
            // Piers under the deck: stone, with cutwaters up- and downstream.
            for (int k = 1; k <= 2; k++)
            {
                float z = r.waterSouth + (r.waterNorth - r.waterSouth) * k / 3f;
                ChunkMeshes.Box(b, new RectXZ(deck.minX - 1f, z - 1.6f, deck.maxX + 1f, z + 1.6f), w - 0.5f, -1.3f, spec.quayWallColor);
            }
            foreach (RectXZ walk in Walkways(city, deck))
            {
                ChunkMeshes.Box(b, walk, 0f, t.kerbHeight, t.pavementColor);
                RectXZ parapet = Parapet(r, deck, walk);
                ChunkMeshes.Box(b, parapet, t.kerbHeight, t.kerbHeight + 1.1f, spec.parapetColor);
                // Iron posts along the parapet.
                for (float z = parapet.minZ + 2f; z < parapet.maxZ; z += 4f)
                    ChunkMeshes.Box(chunks.For(parapet.centre.X, z, CitySurface.StreetDetail), new RectXZ(parapet.minX - 0.05f, z - 0.2f, parapet.maxX + 0.05f, z + 0.2f),
                        t.kerbHeight + 1.1f, t.kerbHeight + 1.35f, new Color(0.20f, 0.32f, 0.30f));
            }
        }

        (List<Crane> cranes, List<Stack> stacks, List<RectXZ> piers) = Dock(city, r);
        foreach (RectXZ pier in piers)
        {
            MeshBuilder b = chunks.For(pier.centre.X, pier.centre.Y, CitySurface.Plain);
            ChunkMeshes.Box(b, pier, w - 0.5f, t.kerbHeight, spec.pierColor);
            // A boat tied up alongside.
            bool eastSide = ((int)MathF.Round(pier.minX) & 1) == 0;
            float bx = eastSide ? pier.maxX + 2.6f : pier.minX - 2.6f;
            float length = MathF.Min(14f, pier.depth - 3f);
            var hull = new RectXZ(bx - 1.8f, pier.centre.Y - length * 0.5f, bx + 1.8f, pier.centre.Y + length * 0.5f);
            Color boat = spec.boatColors[(int)MathF.Abs(MathF.Round(pier.centre.X)) % spec.boatColors.Length];
            ChunkMeshes.Box(b, hull, w - 0.4f, w + 1.1f, boat);
            ChunkMeshes.Box(b, hull.Inset(0.9f) with { maxZ = hull.centre.Y + 1f }, w + 1.1f, w + 3f, new Color(0.92f, 0.92f, 0.90f));
        }
        foreach (Stack s in stacks)
        {
            MeshBuilder b = chunks.For(s.rect.centre.X, s.rect.centre.Y, CitySurface.Plain);
            for (int level = 0; level < s.levels; level++)
            {
                Color c = spec.containerColors[(s.color + level) % spec.containerColors.Length];
                float y0 = t.kerbHeight + level * ContainerHeight;
                ChunkMeshes.Box(b, s.rect.Inset(level * 0.05f), y0, y0 + ContainerHeight - 0.05f, c);
            }
        }
        foreach (Crane crane in cranes) BuildCrane(chunks, crane, spec);
    }

    private static void BuildCrane(ChunkMeshes chunks, Crane crane, RiverSpec spec)
    {
        Vector3 f = crane.foot;
        MeshBuilder b = chunks.For(f, CitySurface.Plain);
        Color paint = spec.craneColors[crane.color % spec.craneColors.Length];
        float y = f.Y, legs = PortalSize * 0.5f - 0.35f;
        // A portal on four legs the quay's traffic passes under, the machine house, the tower and the jib out over the water.
        foreach ((float dx, float dz) in new[] { (-legs, -legs), (legs, -legs), (-legs, legs), (legs, legs) })
            ChunkMeshes.Box(b, ChunkMeshes.Around(f + new Vector3(dx, 0f, dz), 0.7f, 0.7f), y, y + PortalHeight, paint);
        ChunkMeshes.Box(b, ChunkMeshes.Around(f, PortalSize, PortalSize), y + PortalHeight - 0.8f, y + PortalHeight, paint * 0.85f);
        var house = ChunkMeshes.Around(f - new Vector3(0f, 0f, crane.toWater * 0.6f), 4f, 3.6f);
        ChunkMeshes.Box(b, house, y + PortalHeight, y + PortalHeight + HouseHeight, new Color(0.90f, 0.90f, 0.86f));
        ChunkMeshes.Box(b, ChunkMeshes.Around(f, 1.6f, 1.6f), y + PortalHeight + HouseHeight, JibY, paint);
        RectXZ jib = Jib(crane);
        ChunkMeshes.Box(b, jib, JibY, JibY + 1f, paint);
        // The counterweight behind the tower, and the hook hanging from the jib's end.
        float back = f.Z - crane.toWater * 4.5f, tip = f.Z + crane.toWater * (JibLength - 1f);
        ChunkMeshes.Box(b, ChunkMeshes.Around(new Vector3(f.X, 0f, back), 2.2f, 1.4f), JibY - 1.6f, JibY + 0.4f, new Color(0.30f, 0.30f, 0.32f));
        ChunkMeshes.Box(chunks.For(f, CitySurface.StreetDetail), ChunkMeshes.Around(new Vector3(f.X, 0f, tip), 0.08f, 0.08f), 6f, JibY, new Color(0.15f, 0.15f, 0.15f));
        ChunkMeshes.Box(b, ChunkMeshes.Around(new Vector3(f.X, 0f, tip), 0.8f, 0.8f), 5f, 6f, new Color(0.95f, 0.80f, 0.15f));
    }

    /// <summary>The water, the quays, piers and bridge decks on the map, over the blocks' layer.</summary>
    public static void DrawOnMap(CityLayout city, MeshBuilder b, float y, Color water, Color quay, Color road)
    {
        if (Of(city) is not { } r) return;
        float half = city.theme.size * 0.5f;
        CityMapBuilder.Flat(b, new RectXZ(-half, r.waterSouth, half, r.waterNorth), y, water);
        foreach (RectXZ q in Quays(city, r)) CityMapBuilder.Flat(b, q, y, quay);
        foreach (RectXZ p in Piers(city)) CityMapBuilder.Flat(b, p, y, quay);
        foreach (RectXZ d in r.decks) CityMapBuilder.Flat(b, d with { minZ = r.waterSouth, maxZ = r.waterNorth }, y + 0.1f, road);
    }

    /// <summary>
    /// Where a car that went into the water is put back: the nearest kerb (named place or not) to
    /// where it went in, facing the way traffic drives there. Null in a city without a river.
    /// </summary>
    public static RoadNode? RescueKerb(CityLayout city, Vector3 where)
    {
        if (Of(city) is not { } r) return null;
        RoadNode? best = null;
        float bestD = float.PositiveInfinity;
        foreach (RoadNode n in city.graph.nodes)
        {
            if (n.kind != RoadNodeKind.Kerb) continue;
            // Not back onto a bridge: a kerb there would leave the car facing the water it just left.
            if (n.position.Z > r.southKerb && n.position.Z < r.northKerb) continue;
            float d = Vector3.DistanceSquared(n.position, where);
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }
}
