using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Flat-topped sandstone mesas standing on whole town blocks, each with a landing pad on top, and
/// the desert around them: canyon walls beyond the boundary, cacti and boulders. Heights in metres
/// from the ground at 0.
/// </summary>
public sealed record MesaSpec
{
    public int count { get; init; } = 4;
    /// <summary>
    /// Height band of the mesa tops (the pads lie on them). The taxi flies at most 20 m up and the
    /// autopilot cruises at 17 m, so a top must stay under both with room for the car above.
    /// </summary>
    public float topMin { get; init; } = 12f;
    public float topMax { get; init; } = 14.5f;
    /// <summary>Least distance between two mesas' centres, so the town is not walled in.</summary>
    public float minSpacing { get; init; } = 240f;
    /// <summary>Blocks smaller than this on either side are too small to carry a mesa with room for a pad.</summary>
    public float minBlockSide { get; init; } = 70f;
    /// <summary>Names of the mesas, in the order they are raised; each is also the place at the kerb in front of it.</summary>
    public string[] names { get; init; } = [];

    public Color rockColor { get; init; } = new(0.80f, 0.46f, 0.30f);
    public Color bandColor { get; init; } = new(0.90f, 0.64f, 0.42f);
    public Color capColor { get; init; } = new(0.72f, 0.56f, 0.40f);
    public Color scrubColor { get; init; } = new(0.48f, 0.52f, 0.30f);

    /// <summary>Canyon walls rise this far beyond the boundary wall, on the east and west sides.</summary>
    public float canyonDistance { get; init; } = 170f;
    public float canyonHeightMin { get; init; } = 55f;
    public float canyonHeightMax { get; init; } = 120f;

    public Color cactusColor { get; init; } = new(0.30f, 0.48f, 0.26f);
    public Color boulderColor { get; init; } = new(0.68f, 0.44f, 0.32f);
    /// <summary>Cacti dotted over the open desert between the town wall and the canyon.</summary>
    public int outsideCacti { get; init; } = 90;
    public int outsideBoulders { get; init; } = 50;
    /// <summary>Cacti per park (they stand between the park's trees).</summary>
    public int parkCacti { get; init; } = 6;
}

/// <summary>A layer of rock: its base at <see cref="y0"/>, its walls leaning in by <see cref="batter"/> up to <see cref="y1"/>.</summary>
public readonly record struct RockLayer(RectXZ footprint, float y0, float y1, float batter)
{
    public RectXZ top => footprint.Inset(batter);
}

/// <summary>
/// One mesa: rock layers from the ground up, the last one the upright cap whose flat top
/// (<see cref="top"/> at <see cref="topHeight"/>) carries the pad. It is a building of the city too
/// (<see cref="buildingId"/>), with the cap as its footprint, so pads and landings treat it as a roof.
/// </summary>
public sealed record Mesa(int buildingId, int blockId, string name, IReadOnlyList<RockLayer> layers, LandingPad pad)
{
    public RockLayer cap => layers[^1];
    public RectXZ top => cap.footprint;
    public float topHeight => cap.y1;
}

public sealed record Cactus(Vector3 position, float height, int arms, bool alongX);

public sealed record Boulder(Vector3 position, Vector3 size);

/// <summary>A stretch of canyon wall outside the town: stacked rock layers like a mesa's, only far taller.</summary>
public sealed record Cliff(IReadOnlyList<RockLayer> layers);

/// <summary>What the mesa feature added to a city.</summary>
public sealed class MesaLayout
{
    public List<Mesa> mesas { get; } = new();
    public List<Cliff> cliffs { get; } = new();
    public List<Cactus> cacti { get; } = new();
    public List<Boulder> boulders { get; } = new();

    /// <summary>A fingerprint of everything here, for the city's layout hash.</summary>
    public ulong Fingerprint()
    {
        ulong h = 14695981039346656037UL;
        void Add(float v)
        {
            int bits = BitConverter.SingleToInt32Bits(v);
            for (int i = 0; i < 4; i++) { h ^= (byte)(bits >> (8 * i)); h *= 1099511628211UL; }
        }
        void AddLayer(RockLayer l) { Add(l.footprint.minX); Add(l.footprint.minZ); Add(l.footprint.maxX); Add(l.footprint.maxZ); Add(l.y0); Add(l.y1); Add(l.batter); }
        foreach (Mesa m in mesas) { Add(m.buildingId); Add(m.blockId); foreach (RockLayer l in m.layers) AddLayer(l); }
        foreach (Cliff c in cliffs) foreach (RockLayer l in c.layers) AddLayer(l);
        foreach (Cactus c in cacti) { Add(c.position.X); Add(c.position.Z); Add(c.height); Add(c.arms); }
        foreach (Boulder b in boulders) { Add(b.position.X); Add(b.position.Z); Add(b.size.X); Add(b.size.Y); }
        return h;
    }
}

/// <summary>
/// Raises the mesas on chosen blocks (before the town's buildings go up, so no building stands
/// where a mesa does) and lays out the desert around the town; later draws them into the city's
/// chunk meshes.
///
/// A mesa is solid: its cap is a building's box collider from the ground to the top, and each lower
/// layer adds a box of its own, so nothing drives into the rock and no road leads up. Its pad lies
/// in the middle of the top, over the block's centre: every lot of a block fronts a road, and the
/// autopilot flies along the roads at its cruise height and then straight in from the road node
/// nearest the pad, which crosses only the mesa's own block.
/// </summary>
public static class MesaFeature
{
    /// <summary>Rock left between the pavement and the foot of a mesa (m).</summary>
    public const float FootClearance = 1.5f;
    public const float PadSize = 12f;
    /// <summary>How far the lower layers step in, each, from the one below (m): the talus, then the cliff bands.</summary>
    private static readonly (float share, float batter, float ledge)[] Profile = [(0.22f, 5f, 1.5f), (0.36f, 2.5f, 1.2f), (0.42f, 0f, 0f)];

    public static void Raise(CityLayout city, MesaSpec spec, CityRandom rng)
    {
        var layout = new MesaLayout();
        city.mesas = layout;
        RaiseMesas(city, spec, rng.Fork(1), layout);
        LayOutCanyon(city, spec, rng.Fork(2), layout);
        ScatterDesert(city, spec, rng.Fork(3), layout);
    }

    private static void RaiseMesas(CityLayout city, MesaSpec spec, CityRandom rng, MesaLayout layout)
    {
        float inset = city.theme.pavementWidth + FootClearance;
        var candidates = city.blocks
            .Where(b => b.kind == BlockKind.Buildings && b.rect.width - 2f * inset >= spec.minBlockSide && b.rect.depth - 2f * inset >= spec.minBlockSide * 0.8f)
            .Select(b => b.id).ToList();
        for (int i = candidates.Count - 1; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
        }
        var chosen = new List<Vector2>();
        foreach (int id in candidates)
        {
            if (layout.mesas.Count >= spec.count) break;
            CityBlock block = city.blocks[id];
            Vector2 c = block.rect.centre;
            if (chosen.Any(o => Vector2.Distance(o, c) < spec.minSpacing)) continue;
            chosen.Add(c);
            string name = layout.mesas.Count < spec.names.Length ? spec.names[layout.mesas.Count] : $"Mesa {layout.mesas.Count + 1}";
            city.blocks[id] = block with { kind = BlockKind.Mesa, name = name };

            float top = MathF.Round(rng.Range(spec.topMin, spec.topMax) * 10f) / 10f;
            var layers = new List<RockLayer>();
            RectXZ footprint = block.rect.Inset(inset);
            float y = 0f;
            for (int k = 0; k < Profile.Length; k++)
            {
                (float share, float batter, float ledge) = Profile[k];
                float y1 = k == Profile.Length - 1 ? top : MathF.Round((y + top * share * rng.Range(0.85f, 1.15f)) * 10f) / 10f;
                var layer = new RockLayer(footprint, y, y1, batter);
                layers.Add(layer);
                footprint = layer.top.Inset(ledge * rng.Range(0.7f, 1.3f));
                y = y1;
            }
            RockLayer cap = layers[^1];
            Vector2 mid = cap.footprint.centre;
            int buildingId = city.buildings.Count + 1;
            // The foot of the mesa, at the kerb on its south street: where walkers start up the trail.
            RoadNode? foot = city.graph.Place($"Street {block.street + 1} / Avenue {block.avenue + 1} north kerb");
            int footNode = foot?.id ?? city.graph.NearestRoadNode(new Vector3(mid.X, 0f, block.rect.minZ));
            city.graph.AddAlias(name, footNode);
            city.buildings.Add(new Building(buildingId, name, id, cap.footprint, top, spec.rockColor, null, 0f, true, footNode));

            var centre = new Vector3(mid.X, top, mid.Y);
            string padName = $"Mesa pad, {name}";
            int node = city.graph.AddNode(RoadNodeKind.Pad, centre, padName);
            var pad = new LandingPad(city.pads.Count + 1, buildingId, padName, centre, PadSize, node);
            city.pads.Add(pad);
            // The cap's box comes with the building; the wider layers under it get their own.
            for (int k = 0; k + 1 < layers.Count; k++) AddLayerColliders(city, layers[k]);
            layout.mesas.Add(new Mesa(buildingId, id, name, layers, pad));
        }
    }

    /// <summary>Widest a step of a leaning wall's collider sticks out past the rock above it (m).</summary>
    private const float ColliderStep = 1.25f;

    /// <summary>
    /// A leaning layer as a stack of boxes, each as wide as the rock at its foot: nothing drives into
    /// the slope, and the air a box takes beside the rock above its foot stays under a step wide.
    /// </summary>
    private static void AddLayerColliders(CityLayout city, RockLayer layer)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(layer.batter / ColliderStep));
        for (int i = 0; i < steps; i++)
        {
            float y0 = layer.y0 + (layer.y1 - layer.y0) * i / steps, y1 = layer.y0 + (layer.y1 - layer.y0) * (i + 1) / steps;
            city.colliders.Add(CityGenerator.Box(layer.footprint.Inset(layer.batter * i / steps), y0, y1, StaticBoxKind.Building));
        }
    }

    /// <summary>Walls of rock beyond the east and west boundary: the town lies on the canyon floor.</summary>
    private static void LayOutCanyon(CityLayout city, MesaSpec spec, CityRandom rng, MesaLayout layout)
    {
        float half = city.theme.size * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            for (float z = -half - 600f; z < half + 600f;)
            {
                float length = rng.Range(70f, 140f);
                float near = half + spec.canyonDistance + rng.Range(-40f, 50f);
                float depth = rng.Range(120f, 220f);
                float height = rng.Range(spec.canyonHeightMin, spec.canyonHeightMax);
                RectXZ foot = side > 0 ? new RectXZ(near, z, near + depth, z + length) : new RectXZ(-near - depth, z, -near, z + length);
                layout.cliffs.Add(new Cliff(Layers(foot, height, rng)));
                z += length * rng.Range(0.7f, 0.95f);
            }
        }
        // A few lone buttes out on the open desert to the north and south.
        for (int i = 0; i < 8; i++)
        {
            float x = rng.Range(-half - 300f, half + 300f);
            float z = (i % 2 == 0 ? 1f : -1f) * (half + rng.Range(260f, 700f));
            float w = rng.Range(50f, 130f), d = rng.Range(40f, 110f);
            layout.cliffs.Add(new Cliff(Layers(ChunkMeshes.Around(new Vector3(x, 0f, z), w, d), rng.Range(35f, 90f), rng)));
        }
    }

    private static List<RockLayer> Layers(RectXZ foot, float height, CityRandom rng)
    {
        var layers = new List<RockLayer>();
        float y = 0f;
        RectXZ r = foot;
        int count = 4;
        for (int k = 0; k < count; k++)
        {
            float y1 = k == count - 1 ? height : y + height * rng.Range(0.16f, 0.3f);
            float batter = k == 0 ? MathF.Min(r.width, r.depth) * 0.12f : k == count - 1 ? 0f : rng.Range(2f, 6f);
            var layer = new RockLayer(r, y, y1, batter);
            layers.Add(layer);
            r = layer.top.Inset(rng.Range(1f, 4f));
            if (r.width < 8f || r.depth < 8f) break;
            y = y1;
        }
        return layers;
    }

    private static void ScatterDesert(CityLayout city, MesaSpec spec, CityRandom rng, MesaLayout layout)
    {
        float half = city.theme.size * 0.5f, kerb = city.theme.kerbHeight;
        // Out on the desert between the town wall and the canyon, none inside a cliff's foot.
        float reach = spec.canyonDistance - 10f;
        for (int placed = 0, tries = 0; placed < spec.outsideCacti + spec.outsideBoulders && tries < 4000; tries++)
        {
            float x = rng.Range(-half - reach, half + reach), z = rng.Range(-half - reach, half + reach);
            if (MathF.Abs(x) < half + 6f && MathF.Abs(z) < half + 6f) continue;
            var p = new Vector3(x, 0f, z);
            if (placed < spec.outsideCacti) layout.cacti.Add(NewCactus(p, rng));
            else layout.boulders.Add(NewBoulder(p, rng));
            placed++;
        }
        // Barrel cacti and rocks in the parks, between the paths.
        foreach (CityBlock park in city.blocks)
        {
            if (park.kind != BlockKind.Park) continue;
            RectXZ ground = city.OpenGround(park).Inset(city.theme.pavementWidth + 2f);
            Vector2 c = ground.centre;
            for (int i = 0; i < spec.parkCacti; i++)
            {
                var p = new Vector3(rng.Range(ground.minX, ground.maxX), kerb, rng.Range(ground.minZ, ground.maxZ));
                // Keep the cross paths and the pool clear.
                if (MathF.Abs(p.X - c.X) < 4f || MathF.Abs(p.Z - c.Y) < 4f) continue;
                if (i % 3 == 2) layout.boulders.Add(NewBoulder(p, rng));
                else layout.cacti.Add(NewCactus(p, rng));
            }
        }
        // Along the verges inside the wall, clear of the ring road.
        foreach (RectXZ verge in city.VergeRects())
        {
            bool alongX = verge.width > verge.depth;
            float length = alongX ? verge.width : verge.depth;
            for (float s = 20f; s < length - 20f; s += rng.Range(30f, 70f))
            {
                float across = rng.Range(1.2f, 2.6f);
                // The verge's outer side is the one against the wall.
                var p = alongX
                    ? new Vector3(verge.minX + s, kerb, verge.centre.Y < 0 ? verge.minZ + across : verge.maxZ - across)
                    : new Vector3(verge.centre.X < 0 ? verge.minX + across : verge.maxX - across, kerb, verge.minZ + s);
                if (rng.Chance(0.7f)) layout.cacti.Add(NewCactus(p, rng));
                else layout.boulders.Add(NewBoulder(p, rng) with { size = new Vector3(1.4f, 0.9f, 1.2f) });
            }
        }
    }

    private static Cactus NewCactus(Vector3 p, CityRandom rng) => new(p, rng.Range(2.2f, 5.5f), rng.Range(0, 3), rng.Chance(0.5f));

    private static Boulder NewBoulder(Vector3 p, CityRandom rng)
    {
        float s = rng.Range(1.2f, 4.5f);
        return new Boulder(p, new Vector3(s * rng.Range(0.8f, 1.6f), s * rng.Range(0.45f, 0.8f), s * rng.Range(0.8f, 1.4f)));
    }

    // ---- drawing ----

    /// <summary>Sectors the desert beyond the wall is cut into, so each piece is left out when it is out of view.</summary>
    private const int OutsideSectors = 12;

    /// <summary>
    /// Adds the mesas and the dressing inside the wall to the city's chunk meshes, and builds the desert
    /// beyond the wall (canyon, buttes, cacti, rocks) as a few meshes of its own under <paramref name="root"/>:
    /// in the edge chunks it would stretch their bounds so far that they would never be left out of a view.
    /// </summary>
    internal static void Draw(CityLayout city, ChunkMeshes chunks, Transform root)
    {
        if (city.mesas is not { } layout || city.theme.mesas is not { } spec) return;
        CityTheme t = city.theme;
        foreach (Mesa mesa in layout.mesas)
        {
            Vector2 c = mesa.top.centre;
            MeshBuilder plain = chunks.For(c.X, c.Y, CitySurface.Plain);
            DrawLayers(plain, mesa.layers, spec, chamfer: 3f, beds: 3);
            // Scrub on the top, drawn near by only.
            MeshBuilder detail = chunks.For(c.X, c.Y, CitySurface.StreetDetail);
            RectXZ top = mesa.top;
            for (int i = 0; i < 6; i++)
            {
                float fx = (i * 0.37f + 0.11f) % 1f, fz = (i * 0.61f + 0.23f) % 1f;
                var at = new Vector3(top.minX + 3f + fx * (top.width - 6f), 0f, top.minZ + 3f + fz * (top.depth - 6f));
                if (MathF.Abs(at.X - c.X) < PadSize && MathF.Abs(at.Z - c.Y) < PadSize) continue;
                ChunkMeshes.Box(detail, ChunkMeshes.Around(at, 1.6f, 1.3f), mesa.topHeight, mesa.topHeight + 0.7f, spec.scrubColor);
            }
            RectXZ area = ChunkMeshes.Around(mesa.pad.centre, mesa.pad.size, mesa.pad.size);
            ChunkMeshes.Box(plain, area, mesa.topHeight, mesa.topHeight + 0.08f, t.padColor);
            ChunkMeshes.Decal(chunks.For(c.X, c.Y, CitySurface.Pad), area.Inset(0.3f), mesa.topHeight + 0.1f, new Color(1f, 1f, 1f));
        }

        float half = t.size * 0.5f;
        var sectors = new MeshBuilder?[OutsideSectors];
        MeshBuilder Outside(Vector3 p)
        {
            float turn = MathF.Atan2(p.Z, p.X) / (2f * MathF.PI) + 0.5f;
            int i = Math.Clamp((int)(turn * OutsideSectors), 0, OutsideSectors - 1);
            return sectors[i] ??= new MeshBuilder();
        }
        bool Inside(Vector3 p) => MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half;
        foreach (Cliff cliff in layout.cliffs)
        {
            Vector2 c = cliff.layers[0].footprint.centre;
            DrawLayers(Outside(new Vector3(c.X, 0f, c.Y)), cliff.layers, spec, chamfer: 14f, beds: 2);
        }
        foreach (Cactus cactus in layout.cacti)
        {
            if (Inside(cactus.position)) DrawCactus(chunks.For(cactus.position, CitySurface.StreetDetail), chunks.For(cactus.position, CitySurface.DistantDetail), cactus, spec.cactusColor);
            else DrawCactus(Outside(cactus.position), null, cactus, spec.cactusColor);
        }
        foreach (Boulder b in layout.boulders)
        {
            MeshBuilder m = Inside(b.position) ? chunks.For(b.position, CitySurface.Plain) : Outside(b.position);
            RectXZ r = ChunkMeshes.Around(b.position, b.size.X, b.size.Z);
            // A squat block with a narrower top reads as a weathered rock.
            float lean = MathF.Min(b.size.X, b.size.Z) * 0.18f;
            DrawFrustum(m, r, b.position.Y, b.position.Y + b.size.Y, lean, lean, spec.boulderColor, withTop: true);
        }

        var desert = new SceneObject("Desert");
        desert.transform.SetParent(root, worldPositionStays: false);
        var material = new Material(new Color(1f, 1f, 1f), "Desert rock");
        for (int i = 0; i < sectors.Length; i++)
        {
            if (sectors[i] is not { } b) continue;
            Mesh mesh = b.ToMesh($"Desert {i}");
            mesh.isStatic = true;
            var part = new SceneObject($"Desert {i}");
            part.transform.SetParent(desert.transform, worldPositionStays: false);
            MeshRenderer renderer = part.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = material;
        }
    }

    /// <summary>Shades of the thin beds of sandstone a layer's wall is banded with, bottom up.</summary>
    private static readonly float[] BedShades = [1f, 0.9f, 1.07f];

    private static void DrawLayers(MeshBuilder b, IReadOnlyList<RockLayer> layers, MesaSpec spec, float chamfer, int beds)
    {
        for (int k = 0; k < layers.Count; k++)
        {
            RockLayer l = layers[k];
            Color color = k % 2 == 0 ? spec.rockColor : spec.bandColor;
            float cut = MathF.Min(chamfer, MathF.Min(l.footprint.width, l.footprint.depth) * 0.25f);
            // The wall in beds, each leaning in its share of the layer's batter.
            for (int bed = 0; bed < beds; bed++)
            {
                float from = (float)bed / beds, to = (float)(bed + 1) / beds;
                RectXZ foot = l.footprint.Inset(l.batter * from);
                float bedCut = MathF.Max(0f, cut - l.batter * from * 0.4f);
                DrawFrustum(b, foot, Mathf.Lerp(l.y0, l.y1, from), Mathf.Lerp(l.y0, l.y1, to), l.batter * (to - from), bedCut,
                    color * BedShades[bed % BedShades.Length], withTop: false);
            }
            // The ledge (or the top) the next layer stands on.
            RectXZ top = l.top;
            float topCut = MathF.Max(0f, cut - l.batter * 0.4f);
            Octagon(b, top, l.y1, topCut, k == layers.Count - 1 ? spec.capColor : color * 0.92f);
        }
    }

    /// <summary>Eight leaning walls from a chamfered rectangle at y0 to the same inset by <paramref name="batter"/> at y1.</summary>
    private static void DrawFrustum(MeshBuilder b, RectXZ r, float y0, float y1, float batter, float cut, Color color, bool withTop)
    {
        Span<Vector3> low = stackalloc Vector3[8], high = stackalloc Vector3[8];
        Ring(low, r, y0, cut);
        RectXZ top = r.Inset(batter);
        float topCut = MathF.Max(0f, cut - batter * 0.4f);
        Ring(high, top, y1, topCut);
        for (int i = 0; i < 8; i++)
        {
            int j = (i + 1) % 8;
            // Seen from outside: bottom-left, top-left, top-right, bottom-right, as the city's box walls are.
            ChunkMeshes.Quad(b, low[i], high[i], high[j], low[j], Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color * (i % 2 == 0 ? 1f : 0.94f));
        }
        if (withTop) Octagon(b, top, y1, topCut, color * 1.06f);
    }

    /// <summary>The corners of a rectangle with its corners cut by <paramref name="cut"/>, anticlockwise seen from above (x east, z north).</summary>
    private static void Ring(Span<Vector3> ring, RectXZ r, float y, float cut)
    {
        ring[0] = new(r.minX + cut, y, r.minZ);
        ring[1] = new(r.maxX - cut, y, r.minZ);
        ring[2] = new(r.maxX, y, r.minZ + cut);
        ring[3] = new(r.maxX, y, r.maxZ - cut);
        ring[4] = new(r.maxX - cut, y, r.maxZ);
        ring[5] = new(r.minX + cut, y, r.maxZ);
        ring[6] = new(r.minX, y, r.maxZ - cut);
        ring[7] = new(r.minX, y, r.minZ + cut);
    }

    private static void Octagon(MeshBuilder b, RectXZ r, float y, float cut, Color color)
    {
        Span<Vector3> ring = stackalloc Vector3[8];
        Ring(ring, r, y, cut);
        Vector3 up = Vector3.UnitY;
        var centre = new Vector3(r.centre.X, y, r.centre.Y);
        int mid = b.AddVertex(centre, up, Vector2.Zero, color);
        int first = b.AddVertex(ring[0], up, Vector2.Zero, color), prev = first;
        for (int i = 1; i <= 8; i++)
        {
            int next = i == 8 ? first : b.AddVertex(ring[i], up, Vector2.Zero, color);
            b.AddTriangle(mid, next, prev);
            prev = next;
        }
    }

    /// <summary>A saguaro: a column with up to two bent arms; <paramref name="far"/> gets the bare column for far views.</summary>
    private static void DrawCactus(MeshBuilder near, MeshBuilder? far, Cactus c, Color color)
    {
        float y = c.position.Y, w = 0.28f + c.height * 0.05f;
        RectXZ trunk = ChunkMeshes.Around(c.position, w, w);
        ChunkMeshes.Box(near, trunk, y, y + c.height, color);
        if (far != null) ChunkMeshes.Walls(far, trunk, y, y + c.height, color);
        Vector3 side = c.alongX ? Vector3.UnitX : Vector3.UnitZ;
        for (int i = 0; i < c.arms; i++)
        {
            float dir = i == 0 ? 1f : -1f;
            float armY = y + c.height * (i == 0 ? 0.45f : 0.58f);
            float reach = 0.7f + c.height * 0.06f;
            Vector3 elbow = c.position + side * (dir * reach);
            Vector3 mid = c.position + side * (dir * reach * 0.5f);
            RectXZ arm = c.alongX ? ChunkMeshes.Around(mid, reach, w * 0.8f) : ChunkMeshes.Around(mid, w * 0.8f, reach);
            ChunkMeshes.Box(near, arm, armY, armY + w * 0.8f, color);
            ChunkMeshes.Box(near, ChunkMeshes.Around(elbow, w * 0.8f, w * 0.8f), armY, armY + c.height * 0.3f, color);
        }
    }
}
