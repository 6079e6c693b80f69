using System.Numerics;
using System.Runtime.CompilerServices;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Rolling ground under a hillside city. The ridges, the fuel stations, the ring road and the
/// hilltop stand on the datum (0 m) and the valleys fall below it: the flight ceiling is a world
/// height, and the taxi's "on the ground" and "on a roof" rules read world heights too, so the town
/// sinks into its hills instead of rising towards the ceiling. Distances in metres.
/// </summary>
public sealed record TerrainSpec
{
    /// <summary>Deepest valley floor below the ridges.</summary>
    public float valleyDepth { get; init; } = 6.5f;
    /// <summary>Side of one square of the ground mesh: the mesh the wheels ride on and the one drawn are the same.</summary>
    public float cellSize { get; init; } = 20f;
    /// <summary>Crest-to-crest length of the rolling waves the valleys are made of.</summary>
    public float wavelengthMin { get; init; } = 260f;
    public float wavelengthMax { get; init; } = 380f;
    /// <summary>Level ground inside the boundary wall (the ring road and its verge), then a rise to the valleys.</summary>
    public float edgeFlat { get; init; } = 40f;
    public float edgeRamp { get; init; } = 160f;
    /// <summary>
    /// Level ground round each fuel station's forecourt, so its pumps and canopy stand on the datum: more
    /// than a ground square's diagonal, so no square that touches the forecourt has a corner off the level.
    /// </summary>
    public float stationFlat { get; init; } = 30f;
    public float stationRamp { get; init; } = 110f;
    /// <summary>The hilltop's level crown, and the slope down from it.</summary>
    public float hilltopFlat { get; init; } = 32f;
    public float hilltopRamp { get; init; } = 170f;
    /// <summary>Narrowest roof the hilltop's pad may stand on, if any pad's roof is that broad.</summary>
    public float hilltopRoofMin { get; init; } = 20f;
    /// <summary>
    /// Chunks farther than this draw the houses' walls in the window texture's average colour, in one
    /// draw with the rest of the chunk: a house has a row or two of windows, a pixel or two tall there,
    /// under the fog. Nearer, down to the street-detail distance, plain walls read as bare boxes.
    /// (m; one of <see cref="CityBuilder"/>'s detail distances)
    /// </summary>
    public float plainWallsBeyond { get; init; } = CityBuilder.RemoteDistance;
    /// <summary>
    /// Chunks farther than this draw the lane paint in its texture's average colour with the rest of the
    /// chunk, one draw fewer: a line's wear is finer than a pixel down the street (m; one of <see cref="CityBuilder"/>'s detail distances).
    /// </summary>
    public float plainPaintBeyond { get; init; } = CityBuilder.FullDetailDistance;
    /// <summary>The building on the hilltop, which carries a landing pad.</summary>
    public string hilltopName { get; init; } = "Hilltop Observatory";

    public Color lowGrassColor { get; init; } = new(0.30f, 0.52f, 0.24f);
    public Color highGrassColor { get; init; } = new(0.56f, 0.68f, 0.32f);
    public Color[] roofColors { get; init; } = [new(0.66f, 0.30f, 0.22f), new(0.45f, 0.28f, 0.22f), new(0.36f, 0.38f, 0.42f), new(0.74f, 0.42f, 0.28f)];
    public Color hedgeColor { get; init; } = new(0.20f, 0.40f, 0.18f);
    public Color landmarkColor { get; init; } = new(0.93f, 0.90f, 0.82f);
}

/// <summary>
/// The ground's heights on a square grid, read between grid points exactly as the ground mesh's
/// triangles lie, so what the wheels touch, what is drawn and what <see cref="CityLayout.GroundHeightAt"/>
/// answers agree to the millimetre.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _h;

    public HeightField(float origin, float cell, int cells, float[] heights)
    {
        this.origin = origin;
        this.cell = cell;
        this.cells = cells;
        _h = heights;
    }

    /// <summary>West and south edge of the grid.</summary>
    public float origin { get; }
    public float cell { get; }
    /// <summary>Squares along each side; the grid has one point more.</summary>
    public int cells { get; }

    public float Vertex(int i, int j) => _h[Math.Clamp(j, 0, cells) * (cells + 1) + Math.Clamp(i, 0, cells)];

    public Vector3 Point(int i, int j) => new(origin + i * cell, Vertex(i, j), origin + j * cell);

    /// <summary>
    /// Height at (x, z): each grid square is two triangles split from its south-west to its
    /// north-east corner, the split the ground mesh uses. Outside the grid, the nearest edge.
    /// </summary>
    public float At(float x, float z)
    {
        float fx = Math.Clamp((x - origin) / cell, 0f, cells), fz = Math.Clamp((z - origin) / cell, 0f, cells);
        int i = Math.Min((int)fx, cells - 1), j = Math.Min((int)fz, cells - 1);
        float u = fx - i, w = fz - j;
        float a = Vertex(i, j), b = Vertex(i, j + 1), c = Vertex(i + 1, j + 1), d = Vertex(i + 1, j);
        return w >= u ? a + (c - b) * u + (b - a) * w : a + (d - a) * u + (c - d) * w;
    }

    /// <summary>Rise over run along the ground from <paramref name="from"/> to <paramref name="to"/>, steepest of its metre-long steps.</summary>
    public float SteepestGrade(Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length));
        float worst = 0f, previous = At(from.X, from.Y);
        for (int s = 1; s <= steps; s++)
        {
            Vector2 p = Vector2.Lerp(from, to, s / (float)steps);
            float h = At(p.X, p.Y);
            worst = MathF.Max(worst, MathF.Abs(h - previous) / (length / steps));
            previous = h;
        }
        return worst;
    }
}

/// <summary>
/// The hills: shapes the height field before the roads are laid (so every road node carries its
/// real height), settles buildings, trees and lamps onto the slopes afterwards, and builds the
/// ground mesh, its collider and the hillside look. Used when a theme has a <see cref="TerrainSpec"/>.
/// </summary>
public static class TerrainFeature
{
    /// <summary>A random stream of the terrain's own, apart from the generator's stages.</summary>
    private const ulong TerrainStream = 31;
    private const ulong GardenStream = 32;
    /// <summary>Walls start this far into the ground at their lowest corner, so no slope shows a gap under a house.</summary>
    public const float FoundationDepth = 0.4f;
    /// <summary>Eaves of a house over the highest ground it stands on: one storey or two.</summary>
    public const float BungalowEaves = 3.2f, HouseEaves = 6.2f;
    /// <summary>Landmarks (church, school, pub…) keep their size but stay low enough for a roof and a spire under the cruise height.</summary>
    public const float LandmarkEavesMax = 10f;
    /// <summary>A house's footprint: along its road and back from it, and its front garden.</summary>
    public const float HouseWidthMax = 13f, HouseDepthMax = 10f, FrontGarden = 5f;

    /// <summary>What a hillside city keeps besides its layout: the ground and the gardens around the houses.</summary>
    public sealed class Terrain(HeightField field, int hilltopBuilding)
    {
        public HeightField field { get; } = field;
        /// <summary>Id of the pad building on the hilltop (0 when the city has no pads).</summary>
        public int hilltopBuilding { get; } = hilltopBuilding;
        /// <summary>The lot each house stands in (its hedge line), by building id.</summary>
        public Dictionary<int, RectXZ> gardens { get; } = new();
        /// <summary>Lanes winding up through the parks, as centre lines on the ground, by park block id.</summary>
        public Dictionary<int, Vector3[]> lanes { get; } = new();
        public Vector2 hilltop { get; set; }
    }

    private static readonly ConditionalWeakTable<CityLayout, Terrain> Terrains = new();

    /// <summary>The hills of a city, or null for a flat one.</summary>
    public static Terrain? Of(CityLayout city) => Terrains.TryGetValue(city, out Terrain? t) ? t : null;

    /// <summary>
    /// Shapes the ground and hands it to the layout. Where the stations and pads will stand is
    /// learnt from the same city laid out flat: none of the generator's choices depend on heights,
    /// so the hilltop and the level station grounds fall exactly where those buildings end up.
    /// </summary>
    public static void Shape(CityLayout city)
    {
        TerrainSpec spec = city.theme.terrain!;
        CityLayout flat = CityGenerator.Generate(city.theme with { terrain = null }, city.seed);
        float half = city.theme.size * 0.5f;

        // The hilltop's roof is the one most fares fly to: the nearest to the middle of town that is
        // broad enough for a car to come down on and turn, whatever way it arrives.
        LandingPad? top = flat.pads.OrderBy(p => RoofWidth(flat, p) >= spec.hilltopRoofMin ? 0 : 1)
            .ThenBy(p => new Vector2(p.centre.X, p.centre.Z).Length()).FirstOrDefault();
        Vector2 hill = top != null ? flat.buildings[top.buildingId - 1].footprint.centre : Vector2.Zero;
        var forecourts = flat.stations.Select(s => s.forecourt).ToArray();

        var rng = new CityRandom(city.seed, TerrainStream);
        var waves = new (Vector2 k, float phase)[4];
        for (int i = 0; i < waves.Length; i++)
        {
            float angle = rng.Range(0f, MathF.PI);
            float k = 2f * MathF.PI / rng.Range(spec.wavelengthMin, spec.wavelengthMax);
            waves[i] = (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * k, rng.Range(0f, 2f * MathF.PI));
        }

        int cells = Math.Max(2, (int)MathF.Round(city.theme.size / spec.cellSize));
        float cell = city.theme.size / cells;
        var heights = new float[(cells + 1) * (cells + 1)];
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                var p = new Vector2(-half + i * cell, -half + j * cell);
                float wave = 0f;
                foreach ((Vector2 k, float phase) in waves) wave += MathF.Sin(Vector2.Dot(k, p) + phase);
                // Never quite level between the ridges: a valley is at least a fifth of the full depth.
                float depth = 0.6f + 0.4f * (wave / waves.Length);
                float level = Ramp(half - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)), spec.edgeFlat, spec.edgeRamp)
                    * Ramp(Vector2.Distance(p, hill), spec.hilltopFlat, spec.hilltopRamp);
                foreach (RectXZ f in forecourts) level *= Ramp(DistanceTo(f, p), spec.stationFlat, spec.stationRamp);
                heights[j * (cells + 1) + i] = level <= 0f ? 0f : -spec.valleyDepth * Math.Clamp(depth, 0.2f, 1f) * level;
            }
        var field = new HeightField(-half, cell, cells, heights);
        var terrain = new Terrain(field, top?.buildingId ?? 0) { hilltop = hill };
        Terrains.AddOrUpdate(city, terrain);
        city.groundHeight = field.At;
    }

    /// <summary>
    /// Puts what the generator laid out on level ground onto the slopes: houses shrink into their
    /// lots with a garden round them, every building reaches from below its lowest corner, trees and
    /// lamps stand on the ground, and the hilltop building gets its name. Pads keep their roof heights.
    /// </summary>
    public static void Settle(CityLayout city)
    {
        Terrain terrain = Of(city)!;
        TerrainSpec spec = city.theme.terrain!;
        HeightField field = terrain.field;
        var rng = new CityRandom(city.seed, GardenStream);

        for (int i = 0; i < city.buildings.Count; i++)
        {
            Building b = city.buildings[i];
            bool landmark = !b.name.StartsWith("Tower ", StringComparison.Ordinal);
            RectXZ footprint = b.footprint;
            float above = b.height;
            if (!b.hasPad && !landmark)
            {
                terrain.gardens[b.id] = footprint;
                footprint = HouseInLot(footprint, city.graph.nodes[b.frontKerbNode]);
                above = b.id % 4 == 0 ? BungalowEaves : HouseEaves;
                AddGardenTree(city, rng, terrain.gardens[b.id], footprint);
            }
            else if (!b.hasPad) above = MathF.Min(b.height, LandmarkEavesMax);
            (float low, float high) = GroundUnder(field, footprint);
            // A pad keeps the roof height it was given: the pad band is a world height under the flight ceiling.
            float top = b.hasPad ? b.height : high + above;
            city.buildings[i] = b with { footprint = footprint, height = top, tier = null, tierHeight = 0f, baseHeight = low - FoundationDepth };
        }
        NameHilltop(city, terrain, spec);
        HillRoads.LayLanes(city, terrain);

        for (int i = 0; i < city.trees.Count; i++)
        {
            Tree t = city.trees[i];
            city.trees[i] = t with { position = t.position with { Y = t.position.Y + field.At(t.position.X, t.position.Z) } };
        }
        for (int i = 0; i < city.lamps.Count; i++)
        {
            StreetLamp l = city.lamps[i];
            city.lamps[i] = l with { position = l.position with { Y = l.position.Y + field.At(l.position.X, l.position.Z) } };
        }
        for (int i = 0; i < city.markings.Count; i++)
        {
            LaneMarking m = city.markings[i];
            city.markings[i] = m with { a = m.a with { Y = field.At(m.a.X, m.a.Z) }, b = m.b with { Y = field.At(m.b.X, m.b.Z) } };
        }

        // The ground mesh replaces the flat ground and the kerb boxes; buildings reach down to their foundations.
        city.colliders.RemoveAll(c => c.kind is StaticBoxKind.Ground or StaticBoxKind.Pavement or StaticBoxKind.Building);
        foreach (Building b in city.buildings) city.colliders.Add(CityGenerator.Box(b.footprint, b.baseHeight, b.height, StaticBoxKind.Building));
    }

    /// <summary>The house's footprint in its lot: set back behind a front garden, facing the road it is reached from.</summary>
    internal static RectXZ HouseInLot(RectXZ lot, RoadNode front)
    {
        Vector3 inward = front.kerbSide; // from the lane towards the pavement and the lot
        bool alongZ = MathF.Abs(inward.X) > 0.5f; // the road runs north-south, the house faces east or west
        float width = MathF.Min(HouseWidthMax, (alongZ ? lot.depth : lot.width) - 3f);
        float depth = MathF.Min(HouseDepthMax, (alongZ ? lot.width : lot.depth) - FrontGarden - 2f);
        if (width < 5f || depth < 5f) return lot;
        Vector2 c = lot.centre;
        if (alongZ)
        {
            float x0 = inward.X > 0f ? lot.minX + FrontGarden : lot.maxX - FrontGarden - depth;
            return new RectXZ(x0, c.Y - width * 0.5f, x0 + depth, c.Y + width * 0.5f);
        }
        float z0 = inward.Z > 0f ? lot.minZ + FrontGarden : lot.maxZ - FrontGarden - depth;
        return new RectXZ(c.X - width * 0.5f, z0, c.X + width * 0.5f, z0 + depth);
    }

    private static void AddGardenTree(CityLayout city, CityRandom rng, RectXZ lot, RectXZ house)
    {
        if (!rng.Chance(0.6f)) return;
        // The back of the lot: the half farther from the road than the house's middle.
        float x = rng.Range(lot.minX + 2f, lot.maxX - 2f), z = rng.Range(lot.minZ + 2f, lot.maxZ - 2f);
        if (house.Inset(-2.5f).Contains(x, z)) return;
        city.trees.Add(new Tree(new Vector3(x, 0f, z), rng.Range(4.5f, 7.5f), rng.Range(1.6f, 2.6f), rng.Range(0, city.theme.treeColors.Length)));
    }

    private static void NameHilltop(CityLayout city, Terrain terrain, TerrainSpec spec)
    {
        if (terrain.hilltopBuilding <= 0) return;
        Building b = city.buildings[terrain.hilltopBuilding - 1];
        city.buildings[terrain.hilltopBuilding - 1] = b with { name = spec.hilltopName };
        city.graph.AddAlias(spec.hilltopName, b.frontKerbNode);
        int index = city.pads.FindIndex(p => p.buildingId == b.id);
        LandingPad pad = city.pads[index];
        string padName = $"Rooftop pad, {spec.hilltopName}";
        city.pads[index] = pad with { name = padName };
        city.graph.AddAlias(padName, pad.placeNode);
    }

    /// <summary>Lowest and highest ground under a rectangle (corners, edge midpoints and middle).</summary>
    public static (float low, float high) GroundUnder(HeightField field, RectXZ r)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int a = 0; a <= 2; a++)
            for (int b = 0; b <= 2; b++)
            {
                float h = field.At(r.minX + r.width * a * 0.5f, r.minZ + r.depth * b * 0.5f);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        return (low, high);
    }

    private static float RoofWidth(CityLayout city, LandingPad pad)
    {
        RectXZ f = city.buildings[pad.buildingId - 1].footprint;
        return MathF.Min(f.width, f.depth);
    }

    /// <summary>0 within <paramref name="flat"/>, 1 beyond <paramref name="flat"/> + <paramref name="ramp"/>, smooth between.</summary>
    internal static float Ramp(float distance, float flat, float ramp)
    {
        float t = Math.Clamp((distance - flat) / ramp, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float DistanceTo(RectXZ r, Vector2 p)
    {
        float dx = MathF.Max(MathF.Max(r.minX - p.X, 0f), p.X - r.maxX);
        float dz = MathF.Max(MathF.Max(r.minZ - p.Y, 0f), p.Y - r.maxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- building the scene ----

    /// <summary>The roads, gardens and houses on the hills, then the ground mesh under them (drawn, and the collider the wheels ride on).</summary>
    internal static void Build(CityLayout city, ChunkMeshes chunks, Transform root)
    {
        Terrain terrain = Of(city)!;
        HillRoads.Add(city, terrain, chunks);
        HillHouses.Add(city, terrain, chunks);
        // The ground goes into each chunk's mesh after what stands on it: drawn in that order, software
        // GL finds the ground under pavements and behind houses already hidden and skips shading it.
        AddGround(city, terrain, chunks);
        AddGroundCollider(terrain.field, root);
    }

    private static void AddGround(CityLayout city, Terrain terrain, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        TerrainSpec spec = t.terrain!;
        HeightField f = terrain.field;
        for (int j = 0; j < f.cells; j++)
            for (int i = 0; i < f.cells; i++)
            {
                Vector3 a = f.Point(i, j), b = f.Point(i, j + 1), c = f.Point(i + 1, j + 1), d = f.Point(i + 1, j);
                float depth = -(a.Y + c.Y) * 0.5f / MathF.Max(0.1f, spec.valleyDepth);
                // A little unevenness from square to square, as fields and lawns have.
                float speckle = 0.96f + 0.08f * (((i * 73856093) ^ (j * 19349663)) & 15) / 15f;
                Color grass = Color.Lerp(spec.highGrassColor, spec.lowGrassColor, depth) * speckle;
                Vector2 mid = new((a.X + c.X) * 0.5f, (a.Z + c.Z) * 0.5f);
                MeshBuilder m = chunks.For(mid.X, mid.Y, CitySurface.Plain);
                ChunkMeshes.Quad(m, a, b, c, d, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, grass);
            }
        float half = t.size * 0.5f, far = half + 2500f;
        var outside = new[]
        {
            new RectXZ(-far, -far, far, -half - 2f), new RectXZ(-far, half + 2f, far, far),
            new RectXZ(-far, -half - 2f, -half - 2f, half + 2f), new RectXZ(half + 2f, -half - 2f, far, half + 2f),
        };
        foreach (RectXZ r in outside) ChunkMeshes.Flat(chunks.For(r.centre.X, r.centre.Y, CitySurface.Plain), r, -0.05f, spec.highGrassColor * 0.85f);
    }

    /// <summary>The one collider of the ground: the same triangles as the drawn grid.</summary>
    private static void AddGroundCollider(HeightField f, Transform root)
    {
        int n = f.cells + 1;
        var vertices = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++) vertices[j * n + i] = f.Point(i, j);
        var indices = new int[f.cells * f.cells * 6];
        int k = 0;
        for (int j = 0; j < f.cells; j++)
            for (int i = 0; i < f.cells; i++)
            {
                int a = j * n + i, b = (j + 1) * n + i, c = (j + 1) * n + i + 1, d = j * n + i + 1;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        var o = new SceneObject("Colliders Terrain");
        o.transform.SetParent(root, worldPositionStays: false);
        o.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        o.AddComponent<GroundKeeper>().field = f;
    }
}
