using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>What <see cref="CityBuilder.Build"/> made: the layout it followed and the scene objects.</summary>
public sealed record BuiltCity(CityLayout layout, SceneObject root, IReadOnlyList<BoxCollider> stationTriggers);

/// <summary>
/// Turns a city layout into scene objects: merged meshes per 100 m chunk and material, the sky,
/// fog and sun of the theme, static box colliders and the refuelling trigger volumes.
/// </summary>
public static class CityBuilder
{
    public const float ChunkSize = 100f;
    public const float WindowBay = 3.4f;

    private static readonly Color White = new(1f, 1f, 1f);

    /// <summary>Generates the city for the theme and seed and builds it into the scene being built.</summary>
    public static BuiltCity Build(CityTheme theme, int seed, Transform? parent = null) =>
        Build(CityLayoutCache.Get(theme, seed), parent);

    public static BuiltCity Build(CityLayout layout, Transform? parent = null)
    {
        CityTheme theme = layout.theme;
        var root = new SceneObject("City");
        if (parent != null) root.transform.SetParent(parent, worldPositionStays: false);
        ApplyAtmosphere(theme, root.transform);

        var chunks = new ChunkMeshes(theme.size, ChunkSize);
        if (theme.terrain != null) TerrainFeature.Build(layout, chunks, root.transform); // hills: ground, roads, gardens and houses on the slopes
        else
        {
            AddGround(layout, chunks);
            AddRoads(layout, chunks);
            AddBlocks(layout, chunks);
            AddBuildings(layout, chunks);
        }
        AddTrees(layout, chunks);
        AddLamps(layout, chunks);
        AddStations(layout, chunks);
        AddWalls(layout, chunks);
        MesaFeature.Draw(layout, chunks, root.transform); // mesas, canyon and desert dressing, where the theme has them
        RiverFeature.Build(layout, chunks); // river: water, quays, bridges, cranes
        CreateChunkObjects(chunks, NightFeature.Materials(theme, CreateMaterials(theme)), root.transform, // night: lit windows, floodlit pads
            theme.terrain?.plainWallsBeyond ?? float.PositiveInfinity, theme.terrain?.plainPaintBeyond ?? float.PositiveInfinity,
            theme.terrain != null); // hills: plain far walls and paint, asphalt over the ground mesh
        NightFeature.Build(layout, root.transform); // night: lamp glow, pools of light, roof beacons

        CreateColliders(layout.colliders, root.transform);
        var triggers = CreateStationTriggers(layout, root.transform);
        return new BuiltCity(layout, root, triggers);
    }

    /// <summary>Sky, fog and ambient light of the theme, and its sun.</summary>
    public static void ApplyAtmosphere(CityTheme theme, Transform parent)
    {
        RenderSettings.skyTopColor = theme.skyTopColor;
        RenderSettings.skyHorizonColor = theme.skyHorizonColor;
        RenderSettings.skyBottomColor = theme.skyBottomColor;
        RenderSettings.ambientLight = theme.ambientLight;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = theme.fogColor;
        RenderSettings.fogStartDistance = theme.fogStart;
        RenderSettings.fogEndDistance = theme.fogEnd;

        var sun = new SceneObject("Sun");
        sun.transform.SetParent(parent, worldPositionStays: false);
        sun.transform.rotation = Rotation.Euler(52f, -30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.color = theme.sunColor;
        light.intensity = theme.sunIntensity;
    }

    private static Dictionary<CitySurface, Material> CreateMaterials(CityTheme theme) => new()
    {
        [CitySurface.Facades] = new Material(White, "City facades") { mainTexture = theme.facadeTexture?.Invoke(theme) ?? CityTextures.Windows(theme) },
        [CitySurface.Plain] = new Material(White, "City plain"),
        [CitySurface.Road] = new Material(White, "City asphalt") { mainTexture = CityTextures.Asphalt() },
        [CitySurface.Paint] = new Material(White, "City road paint") { mainTexture = CityTextures.Paint() },
        [CitySurface.Pad] = new Material(White, "City landing pads") { mainTexture = CityTextures.LandingPad() },
    };

    private static void AddGround(CityLayout city, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        float half = t.size * 0.5f, far = half + 2500f;
        // The countryside beyond the wall, in four pieces around the city so none hides under the roads.
        var outside = new[]
        {
            new RectXZ(-far, -far, far, -half - 2f), new RectXZ(-far, half + 2f, far, far),
            new RectXZ(-far, -half - 2f, -half - 2f, half + 2f), new RectXZ(half + 2f, -half - 2f, far, half + 2f),
        };
        foreach (RectXZ r in outside) ChunkMeshes.Flat(chunks.For(r.centre.X, r.centre.Y, CitySurface.Plain), r, -0.05f, t.grassColor * 0.9f);
        // The verge between the wall and the ring road.
        foreach (RectXZ r in city.VergeRects())
        {
            MeshBuilder b = chunks.For(r.centre.X, r.centre.Y, CitySurface.Plain);
            ChunkMeshes.Walls(b, r, 0f, t.kerbHeight, t.kerbColor);
            ChunkMeshes.Flat(b, r, t.kerbHeight, t.pavementColor);
        }
    }

    private static void AddRoads(CityLayout city, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        float ah = city.AvenueHalfWidth, sh = city.StreetHalfWidth;
        foreach (Junction j in city.junctions)
            ChunkMeshes.Flat(chunks.For(j.position, CitySurface.Road), ChunkMeshes.Around(j.position, ah * 2f, sh * 2f), 0f, t.roadColor, 8f);
        foreach (RoadSegment r in city.roads)
        {
            RectXZ rect = r.kind == RoadKind.Avenue
                ? new RectXZ(r.start.X - ah, r.start.Z + sh, r.start.X + ah, r.end.Z - sh)
                : new RectXZ(r.start.X + ah, r.start.Z - sh, r.end.X - ah, r.start.Z + sh);
            Vector2 c = rect.centre;
            ChunkMeshes.Flat(chunks.For(c.X, c.Y, CitySurface.Road), rect, 0f, t.roadColor, 8f);
        }
        foreach (LaneMarking m in city.markings)
        {
            Color color = m.yellow ? t.centreLineColor : t.laneMarkingColor;
            Vector3 mid = (m.a + m.b) * 0.5f;
            MeshBuilder b = chunks.For(mid, CitySurface.Paint);
            if (m.dash <= 0f) { ChunkMeshes.Strip(b, m.a, m.b, m.width, 0.02f, color); continue; }
            float length = Vector3.Distance(m.a, m.b);
            Vector3 d = (m.b - m.a) / length;
            for (float s = 0f; s < length; s += m.dash + m.gap)
                ChunkMeshes.Strip(b, m.a + d * s, m.a + d * MathF.Min(length, s + m.dash), m.width, 0.02f, color);
        }
    }

    private static void AddBlocks(CityLayout city, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        foreach (CityBlock block in city.blocks)
        {
            Vector2 c = block.rect.centre;
            MeshBuilder b = chunks.For(c.X, c.Y, CitySurface.Plain);
            if (block.kind == BlockKind.Station)
            {
                ChunkMeshes.Flat(chunks.For(c.X, c.Y, CitySurface.Road), block.rect, 0.01f, t.roadColor * 1.35f, 8f);
                continue;
            }
            RectXZ ground = city.OpenGround(block);
            if (city.StationInPark(block) is { } side)
            {
                ChunkMeshes.Flat(chunks.For(side.forecourt.centre.X, side.forecourt.centre.Y, CitySurface.Road), side.forecourt, 0.01f, t.roadColor * 1.35f, 8f);
                c = ground.centre;
            }
            ChunkMeshes.Walls(b, ground, 0f, t.kerbHeight, t.kerbColor);
            ChunkMeshes.Flat(b, ground, t.kerbHeight, t.pavementColor);
            if (block.kind == BlockKind.Park)
            {
                RectXZ grass = ground.Inset(t.pavementWidth);
                ChunkMeshes.Flat(b, grass, t.kerbHeight + 0.02f, t.grassColor);
                // Two paths crossing in the middle, with a pond where they meet.
                ChunkMeshes.Flat(b, new RectXZ(grass.minX, c.Y - 1.6f, grass.maxX, c.Y + 1.6f), t.kerbHeight + 0.04f, t.pavementColor);
                ChunkMeshes.Flat(b, new RectXZ(c.X - 1.6f, grass.minZ, c.X + 1.6f, grass.maxZ), t.kerbHeight + 0.04f, t.pavementColor);
                ChunkMeshes.Box(b, ChunkMeshes.Around(new Vector3(c.X, 0f, c.Y), 9f, 9f), t.kerbHeight, t.kerbHeight + 0.5f, t.kerbColor);
                ChunkMeshes.Flat(b, ChunkMeshes.Around(new Vector3(c.X, 0f, c.Y), 8f, 8f), t.kerbHeight + 0.52f, new Color(0.30f, 0.55f, 0.80f));
            }
        }
    }

    private static void AddBuildings(CityLayout city, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        var padMarks = city.pads.ToDictionary(p => p.buildingId);
        foreach (Building bld in city.buildings)
        {
            if (city.blocks[bld.blockId].kind == BlockKind.Mesa) continue; // a mesa is rock, drawn by MesaFeature
            Vector2 c = bld.footprint.centre;
            MeshBuilder facades = chunks.For(c.X, c.Y, CitySurface.Facades);
            MeshBuilder plain = chunks.For(c.X, c.Y, CitySurface.Plain);
            // A plain ground band under the windows, then the window floors.
            float plinth = MathF.Min(1.2f, bld.height * 0.2f);
            ChunkMeshes.Walls(plain, bld.footprint, t.kerbHeight, plinth, bld.color * 0.8f);
            ChunkMeshes.Walls(facades, bld.footprint, plinth, bld.height, bld.color, WindowBay, t.floorHeight);
            // Roof with a low parapet. Far off the parapet is a band round the top of the walls: its inner
            // faces and top are thinner than a pixel there, and they were most of a distant building's triangles.
            ChunkMeshes.Flat(plain, bld.footprint, bld.height, t.roofColor);
            RectXZ f = bld.footprint;
            Color parapet = bld.color * 0.85f;
            foreach (RectXZ edge in new[]
            {
                new RectXZ(f.minX, f.minZ, f.maxX, f.minZ + 0.4f), new RectXZ(f.minX, f.maxZ - 0.4f, f.maxX, f.maxZ),
                new RectXZ(f.minX, f.minZ, f.minX + 0.4f, f.maxZ), new RectXZ(f.maxX - 0.4f, f.minZ, f.maxX, f.maxZ),
            }) ChunkMeshes.Box(chunks.For(c.X, c.Y, CitySurface.StreetDetail), edge, bld.height, bld.height + 0.6f, parapet);
            // Remote chunks draw no parapet at all: the band is under a pixel tall there, and the roof alone makes the outline.
            ChunkMeshes.Walls(chunks.For(c.X, c.Y, CitySurface.DistantDetail), f, bld.height, bld.height + 0.6f, parapet);
            if (bld.tier is RectXZ tier)
            {
                ChunkMeshes.Walls(facades, tier, bld.height, bld.height + bld.tierHeight, bld.color * 0.93f, WindowBay, t.floorHeight);
                ChunkMeshes.Flat(plain, tier, bld.height + bld.tierHeight, t.roofColor);
            }
            else if (!bld.hasPad && f.width > 12f && f.depth > 12f)
            {
                // A plant room on the roof breaks up the skyline.
                ChunkMeshes.Box(plain, ChunkMeshes.Around(new Vector3(c.X + f.width * 0.15f, 0f, c.Y - f.depth * 0.12f), 4f, 3f), bld.height, bld.height + 2.2f, new Color(0.7f, 0.7f, 0.72f));
            }
            if (padMarks.TryGetValue(bld.id, out LandingPad? pad))
            {
                RectXZ area = ChunkMeshes.Around(pad.centre, pad.size, pad.size);
                ChunkMeshes.Box(plain, area, bld.height, bld.height + 0.08f, t.padColor);
                ChunkMeshes.Decal(chunks.For(c.X, c.Y, CitySurface.Pad), area.Inset(0.3f), bld.height + 0.1f, White);
            }
        }
    }

    private static Mesh? _crown, _midCrown, _distantCrown, _remoteCrown;

    private static void AddTrees(CityLayout city, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        _crown ??= Mesh.CreateSphere(1f, 7, 5);
        // Down the street a crown is some tens of pixels across: twenty faces still read as round.
        _midCrown ??= Mesh.CreateSphere(1f, 5, 3);
        // Far off, a crown is a few pixels across: eight faces keep its outline and colour.
        _distantCrown ??= Mesh.CreateSphere(1f, 4, 2);
        // At the edge of the view a tree is a blob of a few pixels and its trunk thinner than one: six
        // faces from the ground to the top of the crown. Trees are half of what a view over the city draws.
        _remoteCrown ??= Mesh.CreateSphere(1f, 3, 2);
        foreach (Tree tree in city.trees)
        {
            MeshBuilder near = chunks.For(tree.position, CitySurface.Detail), mid = chunks.For(tree.position, CitySurface.MidDetail);
            MeshBuilder far = chunks.For(tree.position, CitySurface.DistantDetail);
            float trunk = tree.height * 0.4f;
            RectXZ trunkArea = ChunkMeshes.Around(tree.position, 0.35f, 0.35f);
            ChunkMeshes.Box(near, trunkArea, tree.position.Y, tree.position.Y + trunk, t.trunkColor);
            // The crown hides the top of the trunk from anywhere but right under it.
            ChunkMeshes.Walls(mid, trunkArea, tree.position.Y, tree.position.Y + trunk, t.trunkColor);
            ChunkMeshes.Walls(far, trunkArea, tree.position.Y, tree.position.Y + trunk, t.trunkColor);
            Matrix4x4 crown = Matrix4x4.CreateScale(tree.crownRadius, (tree.height - trunk) * 0.6f, tree.crownRadius)
                * Matrix4x4.CreateTranslation(tree.position + new Vector3(0f, trunk + (tree.height - trunk) * 0.5f, 0f));
            Color leaves = t.treeColors[tree.colorIndex % t.treeColors.Length];
            near.AddMesh(_crown, crown, leaves);
            mid.AddMesh(_midCrown, crown, leaves);
            far.AddMesh(_distantCrown, crown, leaves);
            Matrix4x4 whole = Matrix4x4.CreateScale(tree.crownRadius, tree.height * 0.5f, tree.crownRadius)
                * Matrix4x4.CreateTranslation(tree.position + new Vector3(0f, tree.height * 0.5f, 0f));
            chunks.For(tree.position, CitySurface.RemoteDetail).AddMesh(_remoteCrown, whole, leaves);
        }
    }

    private static void AddLamps(CityLayout city, ChunkMeshes chunks)
    {
        var pole = new Color(0.25f, 0.27f, 0.30f);
        var glow = new Color(1f, 0.95f, 0.75f);
        foreach (StreetLamp lamp in city.lamps)
        {
            // Thinner than a pixel beyond the street-detail distance, so only nearer chunks draw them.
            MeshBuilder b = chunks.For(lamp.position, CitySurface.StreetDetail);
            float y = lamp.position.Y;
            ChunkMeshes.Box(b, ChunkMeshes.Around(lamp.position, 0.18f, 0.18f), y, y + 5.5f, pole);
            Vector3 armEnd = lamp.position + lamp.facing * 1.4f;
            Vector3 mid = (lamp.position + armEnd) * 0.5f;
            float sx = MathF.Abs(lamp.facing.X) > 0.5f ? 1.4f : 0.12f, sz = MathF.Abs(lamp.facing.Z) > 0.5f ? 1.4f : 0.12f;
            ChunkMeshes.Box(b, ChunkMeshes.Around(mid, sx, sz), y + 5.4f, y + 5.55f, pole);
            ChunkMeshes.Box(b, ChunkMeshes.Around(armEnd, 0.5f, 0.5f), y + 5.2f, y + 5.45f, glow);
        }
    }

    private static void AddStations(CityLayout city, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        var white = new Color(0.95f, 0.95f, 0.95f);
        foreach (RefuelStation st in city.stations)
        {
            Vector2 c = st.canopy.centre;
            MeshBuilder b = chunks.For(c.X, c.Y, CitySurface.Plain);
            ChunkMeshes.Box(b, st.canopy, st.canopyHeight - 0.6f, st.canopyHeight, t.stationColor);
            ChunkMeshes.Walls(b, st.canopy.Inset(-0.05f), st.canopyHeight - 0.62f, st.canopyHeight - 0.45f, white);
            RectXZ k = st.canopy.Inset(1f);
            foreach (Vector3 corner in new Vector3[] { new(k.minX, 0, k.minZ), new(k.maxX, 0, k.minZ), new(k.minX, 0, k.maxZ), new(k.maxX, 0, k.maxZ) })
                ChunkMeshes.Box(b, ChunkMeshes.Around(corner, 0.5f, 0.5f), 0f, st.canopyHeight - 0.6f, white);
            foreach (Vector3 p in st.pumps)
            {
                ChunkMeshes.Box(b, ChunkMeshes.Around(p, 1.6f, 1.2f), 0f, 0.2f, t.kerbColor);
                ChunkMeshes.Box(b, ChunkMeshes.Around(p, 0.8f, 0.6f), 0.2f, 1.5f, t.stationColor);
                ChunkMeshes.Box(b, ChunkMeshes.Around(p, 0.8f, 0.6f), 1.5f, 1.8f, white);
            }
            ChunkMeshes.Box(b, st.shop, 0f, 4f, white);
            ChunkMeshes.Box(b, st.shop.Inset(-0.1f), 3.2f, 3.8f, t.stationColor);
            // Parking bays beside the shop.
            MeshBuilder paint = chunks.For(c.X, c.Y, CitySurface.Paint);
            for (int i = 0; i <= 6; i++)
            {
                float x = st.shop.maxX + 2f + i * 2.8f;
                if (x > st.forecourt.maxX - 2f) break;
                ChunkMeshes.Strip(paint, new Vector3(x, 0f, st.forecourt.maxZ - 1f), new Vector3(x, 0f, st.forecourt.maxZ - 6f), 0.15f, 0.03f, t.laneMarkingColor);
            }
        }
    }


    private static void AddWalls(CityLayout city, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        float half = t.size * 0.5f;
        foreach (RectXZ r in new[]
        {
            new RectXZ(-half - 2f, -half - 2f, half + 2f, -half), new RectXZ(-half - 2f, half, half + 2f, half + 2f),
            new RectXZ(-half - 2f, -half, -half, half), new RectXZ(half, -half, half + 2f, half),
        })
        {
            // Long walls are cut into chunk-sized pieces so each lands in the chunk it stands in.
            bool alongX = r.width > r.depth;
            float length = alongX ? r.width : r.depth;
            for (float s = 0f; s < length; s += ChunkSize)
            {
                float e = MathF.Min(length, s + ChunkSize);
                RectXZ piece = alongX ? new RectXZ(r.minX + s, r.minZ, r.minX + e, r.maxZ) : new RectXZ(r.minX, r.minZ + s, r.maxX, r.minZ + e);
                ChunkMeshes.Box(chunks.For(piece.centre.X, piece.centre.Y, CitySurface.Plain), piece, 0f, CityGenerator.WallHeight, t.wallColor);
            }
        }
    }

    /// <summary>
    /// Chunks nearer than this (centre to camera, at the taxi camera's 60° view) draw round tree crowns.
    /// Up to <see cref="StreetDetailDistance"/> they draw coarser crowns and still their lamps, lane
    /// paint and parapets.
    /// </summary>
    public const float FullDetailDistance = 110f;

    /// <summary>
    /// Chunks farther than this draw plain crowns, parapets as a band and no lamps or paint, and their
    /// road as part of the plain mesh, which on a software renderer halves the cost of a frame flown over
    /// the city.
    /// </summary>
    public const float StreetDetailDistance = 220f;

    /// <summary>Chunks farther than this draw each tree as one small blob, without its trunk, and roofs without a parapet.</summary>
    public const float RemoteDistance = 400f;

    /// <summary>Where each detail level starts (m): near, down the street, far and remote.</summary>
    private static readonly float[] LevelStart = [0f, FullDetailDistance, StreetDetailDistance, RemoteDistance];

    /// <summary>The screen height, as a fraction of the view, of something <paramref name="size"/> metres tall at <paramref name="distance"/> metres in a 60° view.</summary>
    public static float ScreenHeightAt(float size, float distance) => size / (2f * distance * MathF.Tan(MathF.PI / 6f));

    /// <param name="plainFacadesBeyond">
    /// Chunks farther than this (m) draw their facades in the window texture's average colour as part of
    /// the plain mesh: one draw per chunk instead of two, for towns whose windows are too few to read that far off.
    /// </param>
    /// <param name="plainPaintBeyond">
    /// Chunks farther than this (m) that still draw lane paint draw it in the paint texture's average colour
    /// as part of the plain mesh: the wear in the paint is finer than a pixel there, and it saves a draw.
    /// </param>
    /// <param name="asphaltOverGround">
    /// The asphalt lies over a ground mesh in the plain mesh: where the far plain mesh takes the road in,
    /// the road goes in first, so software GL skips shading the ground hidden under it.
    /// </param>
    private static void CreateChunkObjects(ChunkMeshes chunks, Dictionary<CitySurface, Material> materials, Transform root,
        float plainFacadesBeyond = float.PositiveInfinity, float plainPaintBeyond = float.PositiveInfinity, bool asphaltOverGround = false)
    {
        Color asphaltAverage = AverageColour(materials[CitySurface.Road].mainTexture as Texture2D);
        Color facadeAverage = AverageColour(materials[CitySurface.Facades].mainTexture as Texture2D);
        Color paintAverage = AverageColour(materials[CitySurface.Paint].mainTexture as Texture2D);
        var perChunk = new SortedDictionary<(int cz, int cx), Dictionary<CitySurface, MeshBuilder>>();
        foreach (var ((cx, cz, surface), builder) in chunks.builders)
        {
            if (!perChunk.TryGetValue((cz, cx), out var slots)) perChunk[(cz, cx)] = slots = new Dictionary<CitySurface, MeshBuilder>();
            slots[surface] = builder;
        }
        foreach (var ((cz, cx), slots) in perChunk)
        {
            var chunk = new SceneObject($"Chunk {cx}_{cz}");
            chunk.transform.SetParent(root, worldPositionStays: false);
            // Near, down the street, far and remote: the renderers each distance draws.
            var levels = new[] { new List<MeshRenderer>(), new List<MeshRenderer>(), new List<MeshRenderer>(), new List<MeshRenderer>() };
            Mesh? facades = null;
            foreach (CitySurface surface in new[] { CitySurface.Facades, CitySurface.Pad })
                if (slots.TryGetValue(surface, out MeshBuilder? b))
                {
                    Mesh mesh = b.ToMesh($"Chunk {cx}_{cz} {surface}");
                    MeshRenderer r = Part(chunk, surface.ToString(), mesh, materials[surface]);
                    if (surface == CitySurface.Facades) facades = mesh;
                    for (int i = 0; i < levels.Length; i++)
                        if (surface != CitySurface.Facades || LevelStart[i] < plainFacadesBeyond) levels[i].Add(r);
                }
            // Near, the asphalt is drawn with its grain. Far off the grain is finer than a pixel, so the road
            // goes into the plain mesh in the grain's average colour: one draw fewer per chunk.
            Mesh? road = slots.GetValueOrDefault(CitySurface.Road)?.ToMesh($"Chunk {cx}_{cz} Road");
            if (road != null)
            {
                MeshRenderer r = Part(chunk, nameof(CitySurface.Road), road, materials[CitySurface.Road]);
                levels[0].Add(r);
                levels[1].Add(r);
            }
            Mesh? paint = slots.GetValueOrDefault(CitySurface.Paint)?.ToMesh($"Chunk {cx}_{cz} Paint");
            if (paint != null)
            {
                MeshRenderer r = Part(chunk, nameof(CitySurface.Paint), paint, materials[CitySurface.Paint]);
                for (int i = 0; i < 2; i++)
                    if (LevelStart[i] < plainPaintBeyond) levels[i].Add(r);
            }
            Mesh? plain = slots.TryGetValue(CitySurface.Plain, out MeshBuilder? p) ? p.ToMesh($"Chunk {cx}_{cz} Plain") : null;
            Mesh? street = slots.GetValueOrDefault(CitySurface.StreetDetail)?.ToMesh();
            // Distances that draw the same pieces share one mesh and renderer (the plain mesh, when a
            // distance has nothing small of its own).
            var plainParts = new Dictionary<(MeshBuilder? own, bool withStreet, bool withRoad, bool withFacades, bool withPaint), MeshRenderer?>();
            (CitySurface slot, string name)[] details = [(CitySurface.Detail, "Plain"), (CitySurface.MidDetail, "Plain street"), (CitySurface.DistantDetail, "Plain distant"), (CitySurface.RemoteDetail, "Plain remote")];
            for (int i = 0; i < details.Length; i++)
            {
                MeshBuilder? own = slots.GetValueOrDefault(details[i].slot);
                bool withStreet = i < 2 && street != null, withRoad = i >= 2 && road != null, withFacades = LevelStart[i] >= plainFacadesBeyond && facades != null;
                bool withPaint = i < 2 && LevelStart[i] >= plainPaintBeyond && paint != null;
                if (!plainParts.TryGetValue((own, withStreet, withRoad, withFacades, withPaint), out MeshRenderer? r))
                {
                    Mesh? mesh = plain;
                    if (own != null || withStreet || withRoad || withFacades || withPaint)
                    {
                        MeshBuilder merged = own ?? new MeshBuilder();
                        // What covers the ground goes in before it, so software GL skips shading the ground it hides.
                        if (withPaint) merged.AddMesh(paint!, Matrix4x4.Identity, paintAverage);
                        if (withFacades) merged.AddMesh(facades!, Matrix4x4.Identity, facadeAverage);
                        if (withRoad && asphaltOverGround) merged.AddMesh(road!, Matrix4x4.Identity, asphaltAverage);
                        if (plain != null) merged.AddMesh(plain, Matrix4x4.Identity);
                        if (withStreet) merged.AddMesh(street!, Matrix4x4.Identity);
                        if (withRoad && !asphaltOverGround) merged.AddMesh(road!, Matrix4x4.Identity, asphaltAverage);
                        mesh = merged.ToMesh($"Chunk {cx}_{cz} {details[i].name}");
                    }
                    r = mesh == null ? null : Part(chunk, ReferenceEquals(mesh, plain) ? "Plain" : details[i].name, mesh, materials[CitySurface.Plain]);
                    plainParts[(own, withStreet, withRoad, withFacades, withPaint)] = r;
                }
                if (r != null) levels[i].Add(r);
            }

            LODGroup lod = chunk.AddComponent<LODGroup>();
            lod.localReferencePoint = chunks.Centre(cx, cz);
            lod.size = ChunkSize;
            lod.SetLODs([
                new LOD(ScreenHeightAt(ChunkSize, FullDetailDistance), levels[0].ToArray()),
                new LOD(ScreenHeightAt(ChunkSize, StreetDetailDistance), levels[1].ToArray()),
                new LOD(ScreenHeightAt(ChunkSize, RemoteDistance), levels[2].ToArray()),
                new LOD(0f, levels[3].ToArray()),
            ]);
        }
    }

    /// <summary>A texture's mean colour as the GPU shows it (channels clamped to 0..1); white without a texture.</summary>
    private static Color AverageColour(Texture2D? texture)
    {
        if (texture == null || texture.pixels.Length == 0) return Color.white;
        float r = 0f, g = 0f, b = 0f;
        foreach (Color c in texture.pixels)
        {
            r += Math.Clamp(c.r, 0f, 1f);
            g += Math.Clamp(c.g, 0f, 1f);
            b += Math.Clamp(c.b, 0f, 1f);
        }
        int n = texture.pixels.Length;
        return new Color(r / n, g / n, b / n);
    }

    private static MeshRenderer Part(SceneObject chunk, string name, Mesh mesh, Material material)
    {
        mesh.isStatic = true;
        var part = new SceneObject(name);
        part.transform.SetParent(chunk.transform, worldPositionStays: false);
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        return renderer;
    }

    /// <summary>The one place the city's static colliders are made: every box of the layout, grouped by kind.</summary>
    private static void CreateColliders(IReadOnlyList<StaticBox> boxes, Transform root)
    {
        var groups = new Dictionary<StaticBoxKind, SceneObject>();
        foreach (StaticBox box in boxes)
        {
            if (!groups.TryGetValue(box.kind, out SceneObject? holder))
            {
                holder = new SceneObject($"Colliders {box.kind}");
                holder.transform.SetParent(root, worldPositionStays: false);
                groups[box.kind] = holder;
            }
            BoxCollider collider = holder.AddComponent<BoxCollider>();
            collider.center = box.centre;
            collider.size = box.size;
        }
    }

    private static List<BoxCollider> CreateStationTriggers(CityLayout city, Transform root)
    {
        var triggers = new List<BoxCollider>();
        foreach (RefuelStation st in city.stations)
        {
            var o = new SceneObject(st.name) { tag = GameTags.RefuelingPoints };
            o.transform.SetParent(root, worldPositionStays: false);
            o.transform.position = st.triggerCentre;
            BoxCollider trigger = o.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = st.triggerSize;
            triggers.Add(trigger);
        }
        return triggers;
    }
}

/// <summary>Generated layouts by theme and seed: the city, the level loader and the level builder share one.</summary>
public static class CityLayoutCache
{
    private static readonly Dictionary<(CityTheme, int), CityLayout> Layouts = new();
    private static readonly Lock Gate = new();

    public static CityLayout Get(CityTheme theme, int seed)
    {
        lock (Gate)
        {
            if (!Layouts.TryGetValue((theme, seed), out CityLayout? layout))
            {
                layout = CityGenerator.Generate(theme, seed);
                Layouts[(theme, seed)] = layout;
            }
            return layout;
        }
    }
}
