using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Asphalt, paint, pavements and park paths laid over the height field: each surface is a grid of
/// small quads whose corners sit on the ground, lifted a few centimetres so the ground never shows
/// through. Nothing here collides: the wheels ride on the ground mesh itself.
/// </summary>
internal static class HillRoads
{
    /// <summary>Side of the quads surfaces are cut into (under half a ground square, so they bend with it).</summary>
    public const float Step = 4f;
    public const float RoadLift = 0.08f, PaintLift = 0.12f, PavementLift = 0.2f, PathLift = 0.23f;
    /// <summary>
    /// Beyond the street-detail distance the asphalt and pavements are cut in quads this size: a quarter
    /// of the triangles, and most of a view over the hills is far ground. The chords of a coarser cut
    /// dip further under a ridge, so those surfaces lie a little higher there, where a hand's breadth
    /// is under a pixel.
    /// </summary>
    public const float FarStep = 10f;
    public const float FarRoadLift = 0.16f, FarPavementLift = 0.28f;

    public static void Add(CityLayout city, TerrainFeature.Terrain terrain, ChunkMeshes chunks)
    {
        HeightField f = terrain.field;
        CityTheme t = city.theme;
        float ah = city.AvenueHalfWidth, sh = city.StreetHalfWidth;
        foreach (Junction j in city.junctions)
        {
            RectXZ r = ChunkMeshes.Around(j.position, ah * 2f, sh * 2f);
            Asphalt(chunks, f, r, t.roadColor);
        }
        foreach (RoadSegment road in city.roads)
        {
            RectXZ r = road.kind == RoadKind.Avenue
                ? new RectXZ(road.start.X - ah, road.start.Z + sh, road.start.X + ah, road.end.Z - sh)
                : new RectXZ(road.start.X + ah, road.start.Z - sh, road.end.X - ah, road.start.Z + sh);
            Asphalt(chunks, f, r, t.roadColor);
        }
        AddMarkings(city, f, chunks);
        foreach (CityBlock block in city.blocks) AddBlock(city, f, chunks, block, terrain.lanes.ContainsKey(block.id));
        foreach (Vector3[] lane in terrain.lanes.Values) AddLane(city, f, chunks, lane);
        foreach (RectXZ verge in city.VergeRects())
        {
            // The verge lies on the level ground inside the wall.
            MeshBuilder b = chunks.For(verge.centre.X, verge.centre.Y, CitySurface.Plain);
            ChunkMeshes.Walls(b, verge, 0f, t.kerbHeight, t.kerbColor);
            ChunkMeshes.Flat(b, verge, t.kerbHeight, t.pavementColor);
        }
    }

    private static void AddMarkings(CityLayout city, HeightField f, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        foreach (LaneMarking m in city.markings)
        {
            Color color = m.yellow ? t.centreLineColor : t.laneMarkingColor;
            MeshBuilder b = chunks.For((m.a + m.b) * 0.5f, CitySurface.Paint);
            float length = Vector3.Distance(m.a, m.b);
            Vector3 d = (m.b - m.a) / length;
            float dash = m.dash > 0f ? m.dash : length, period = m.dash > 0f ? m.dash + m.gap : length;
            for (float s = 0f; s < length; s += period)
                for (float u = s, end = MathF.Min(length, s + dash); u < end; u += Step)
                {
                    Vector3 p = m.a + d * u, q = m.a + d * MathF.Min(end, u + Step);
                    ChunkMeshes.Strip(b, OnGround(f, p), OnGround(f, q), m.width, PaintLift, color);
                }
        }
    }

    private static void AddBlock(CityLayout city, HeightField f, ChunkMeshes chunks, CityBlock block, bool hasLane)
    {
        CityTheme t = city.theme;
        RectXZ r = block.rect;
        Vector2 c = r.centre;
        if (block.kind == BlockKind.Station)
        {
            Asphalt(chunks, f, r, t.roadColor * 1.35f);
            return;
        }
        MeshBuilder plain = chunks.For(c.X, c.Y, CitySurface.Plain);
        MeshBuilder street = chunks.For(c.X, c.Y, CitySurface.StreetDetail);
        float w = t.pavementWidth;
        // The pavement round the block, and the kerb face on its road side. Far off the kerb is under a
        // pixel tall and the pavement is cut coarser (a little higher, so the coarser cut stays clear of the ground).
        RectXZ[] pavements =
        [
            r with { maxZ = r.minZ + w }, r with { minZ = r.maxZ - w },
            new RectXZ(r.minX, r.minZ + w, r.minX + w, r.maxZ - w), new RectXZ(r.maxX - w, r.minZ + w, r.maxX, r.maxZ - w),
        ];
        foreach (RectXZ p in pavements) Paving(chunks, f, p, PavementLift, FarPavementLift, t.pavementColor);
        KerbFace(street, f, new(r.minX, 0f, r.minZ), new(r.maxX, 0f, r.minZ), t.kerbColor);
        KerbFace(street, f, new(r.maxX, 0f, r.maxZ), new(r.minX, 0f, r.maxZ), t.kerbColor);
        KerbFace(street, f, new(r.minX, 0f, r.maxZ), new(r.minX, 0f, r.minZ), t.kerbColor);
        KerbFace(street, f, new(r.maxX, 0f, r.minZ), new(r.maxX, 0f, r.maxZ), t.kerbColor);
        if (block.kind == BlockKind.Park)
        {
            // Gravel paths crossing the park (one, where a lane winds through); the grass is the hillside itself.
            RectXZ grass = r.Inset(w);
            Gravel(chunks, f, new RectXZ(grass.minX, c.Y - 1.6f, grass.maxX, c.Y + 1.6f), t.pavementColor * 0.95f);
            if (!hasLane) Gravel(chunks, f, new RectXZ(c.X - 1.6f, grass.minZ, c.X + 1.6f, grass.maxZ), t.pavementColor * 0.95f);
        }
    }

    /// <summary>Asphalt over the ground: in quads of <see cref="Step"/> near by, of <see cref="FarStep"/> for the far distances.</summary>
    private static void Asphalt(ChunkMeshes chunks, HeightField f, RectXZ r, Color color)
    {
        Vector2 c = r.centre;
        Patch(chunks.For(c.X, c.Y, CitySurface.Road), f, r, RoadLift, color, 8f);
        Patch(chunks.For(c.X, c.Y, CitySurface.FarRoad), f, r, FarRoadLift, color, 8f, FarStep);
    }

    /// <summary>A park's gravel path: over the pavement's height, far off too.</summary>
    private static void Gravel(ChunkMeshes chunks, HeightField f, RectXZ r, Color color) =>
        Paving(chunks, f, r, PathLift, FarPavementLift + (PathLift - PavementLift), color);

    /// <summary>A plain surface over the ground: in quads of <see cref="Step"/> near by, of <see cref="FarStep"/> for the far distances.</summary>
    private static void Paving(ChunkMeshes chunks, HeightField f, RectXZ r, float lift, float farLift, Color color)
    {
        Vector2 c = r.centre;
        Patch(chunks.For(c.X, c.Y, CitySurface.StreetDetail), f, r, lift, color);
        Patch(chunks.For(c.X, c.Y, CitySurface.DistantDetail), f, r, farLift, color, 1f, FarStep);
        Patch(chunks.For(c.X, c.Y, CitySurface.RemoteDetail), f, r, farLift, color, 1f, FarStep);
    }

    /// <summary>Width of a park lane: one car's way, with room to pass a walker.</summary>
    public const float LaneWidth = 5f;
    /// <summary>Distance between the points of a lane's centre line.</summary>
    public const float LaneStep = 3f;
    /// <summary>A park this size or more has a lane winding through it.</summary>
    public const float LaneParkMin = 60f;

    /// <summary>
    /// A lane snaking through each large park from its south street to its north street, a quarter
    /// of the way in from either side so the park's own place at the middle of its south kerb stays
    /// clear, over the hill in two bends. The lane is ground the taxi can drive: routes keep to the
    /// streets, so the road graph does not know it. Trees on its way are felled.
    /// </summary>
    public static void LayLanes(CityLayout city, TerrainFeature.Terrain terrain)
    {
        float margin = city.theme.pavementWidth + LaneWidth * 0.5f + 1f;
        foreach (CityBlock block in city.blocks)
        {
            if (block.kind != BlockKind.Park || block.rect.width < LaneParkMin || block.rect.depth < LaneParkMin) continue;
            RectXZ r = block.rect;
            float x0 = r.minX + r.width * 0.3f, x1 = r.minX + r.width * 0.7f;
            float swing = MathF.Min(r.width * 0.2f, 18f);
            int n = Math.Max(4, (int)MathF.Ceiling(r.depth * 1.3f / LaneStep));
            var points = new Vector3[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float t = i / (float)n;
                // Straight in from each street, then two bends between.
                float bend = MathF.Sin(2f * MathF.PI * t) * MathF.Min(1f, MathF.Min(t, 1f - t) * 5f);
                float x = Math.Clamp(Mathf.Lerp(x0, x1, t) + swing * bend, r.minX + margin, r.maxX - margin);
                float z = Mathf.Lerp(r.minZ - 0.5f, r.maxZ + 0.5f, t);
                points[i] = new Vector3(x, terrain.field.At(x, z), z);
            }
            terrain.lanes[block.id] = points;
            city.trees.RemoveAll(tree => DistanceToLine(points, tree.position) < LaneWidth * 0.5f + tree.crownRadius * 0.6f);
        }
    }

    /// <summary>Horizontal distance from <paramref name="p"/> to a polyline.</summary>
    public static float DistanceToLine(Vector3[] line, Vector3 p)
    {
        float best = float.PositiveInfinity;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < line.Length; i++)
        {
            Vector2 a = new(line[i].X, line[i].Z), b = new(line[i + 1].X, line[i + 1].Z);
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>A lane's asphalt, each cross-section cut in three so it bends with the slope, with a pale edge line.</summary>
    private static void AddLane(CityLayout city, HeightField f, ChunkMeshes chunks, Vector3[] line)
    {
        CityTheme t = city.theme;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            Vector3 mid = (line[i] + line[i + 1]) * 0.5f;
            MeshBuilder road = chunks.For(mid, CitySurface.Road), paint = chunks.For(mid, CitySurface.Paint);
            Vector3 sideA = Side(line, i), sideB = Side(line, i + 1);
            for (int k = 0; k < 3; k++)
            {
                float u0 = -0.5f + k / 3f, u1 = -0.5f + (k + 1) / 3f;
                Vector3 a = Lift(f, line[i] + sideA * (u0 * LaneWidth), PavementLift + 0.01f), b = Lift(f, line[i + 1] + sideB * (u0 * LaneWidth), PavementLift + 0.01f);
                Vector3 c = Lift(f, line[i + 1] + sideB * (u1 * LaneWidth), PavementLift + 0.01f), d = Lift(f, line[i] + sideA * (u1 * LaneWidth), PavementLift + 0.01f);
                UpQuad(road, a, b, c, d, t.roadColor, 8f);
            }
            if (i % 2 == 0)
            {
                // Far off, one quad across and two steps along, a little higher for the coarser cut.
                int e = Math.Min(i + 2, line.Length - 1);
                Vector3 sideE = Side(line, e);
                float lift = PavementLift + 0.01f + (FarRoadLift - RoadLift);
                UpQuad(chunks.For(mid, CitySurface.FarRoad), Lift(f, line[i] - sideA * (0.5f * LaneWidth), lift), Lift(f, line[e] - sideE * (0.5f * LaneWidth), lift),
                    Lift(f, line[e] + sideE * (0.5f * LaneWidth), lift), Lift(f, line[i] + sideA * (0.5f * LaneWidth), lift), t.roadColor, 8f);
            }
            foreach (float edge in Edges)
                ChunkMeshes.Strip(paint, Lift(f, line[i] + sideA * (edge * LaneWidth), PavementLift), Lift(f, line[i + 1] + sideB * (edge * LaneWidth), PavementLift), 0.12f, 0.05f, t.laneMarkingColor);
        }
    }

    private static readonly float[] Edges = [-0.42f, 0.42f];

    /// <summary>Unit vector across the lane at point <paramref name="i"/>, level.</summary>
    private static Vector3 Side(Vector3[] line, int i)
    {
        Vector3 d = line[Math.Min(i + 1, line.Length - 1)] - line[Math.Max(i - 1, 0)];
        var side = new Vector3(d.Z, 0f, -d.X);
        return side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
    }

    private static Vector3 Lift(HeightField f, Vector3 p, float lift) => p with { Y = f.At(p.X, p.Z) + lift };

    /// <summary>A quad whose front faces up, whichever way its corners run.</summary>
    private static void UpQuad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Color color, float uvScale)
    {
        if (Vector3.Cross(bb - a, c - a).Y < 0f) (a, bb, c, d) = (d, c, bb, a);
        ChunkMeshes.Quad(b, a, bb, c, d, new(a.X / uvScale, a.Z / uvScale), new(bb.X / uvScale, bb.Z / uvScale),
            new(c.X / uvScale, c.Z / uvScale), new(d.X / uvScale, d.Z / uvScale), color);
    }

    public static Vector3 OnGround(HeightField f, Vector3 p) => p with { Y = f.At(p.X, p.Z) };

    /// <summary>A rectangle draped over the ground, <paramref name="lift"/> above it, in quads of about <see cref="Step"/>.</summary>
    public static void Patch(MeshBuilder b, HeightField f, RectXZ r, float lift, Color color, float uvScale = 1f, float step = Step)
    {
        if (r.width <= 0.01f || r.depth <= 0.01f) return;
        int nx = Math.Max(1, (int)MathF.Ceiling(r.width / step)), nz = Math.Max(1, (int)MathF.Ceiling(r.depth / step));
        float dx = r.width / nx, dz = r.depth / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x0 = r.minX + i * dx, x1 = x0 + dx, z0 = r.minZ + j * dz, z1 = z0 + dz;
                Vector3 a = new(x0, f.At(x0, z0) + lift, z0), bb = new(x0, f.At(x0, z1) + lift, z1);
                Vector3 c = new(x1, f.At(x1, z1) + lift, z1), d = new(x1, f.At(x1, z0) + lift, z0);
                ChunkMeshes.Quad(b, a, bb, c, d, new(x0 / uvScale, z0 / uvScale), new(x0 / uvScale, z1 / uvScale),
                    new(x1 / uvScale, z1 / uvScale), new(x1 / uvScale, z0 / uvScale), color);
            }
    }

    /// <summary>The upright face of a kerb from <paramref name="left"/> to <paramref name="right"/> as seen from the road.</summary>
    private static void KerbFace(MeshBuilder b, HeightField f, Vector3 left, Vector3 right, Color color)
    {
        float length = Vector3.Distance(left, right);
        int n = Math.Max(1, (int)MathF.Ceiling(length / Step));
        for (int i = 0; i < n; i++)
        {
            Vector3 l = Vector3.Lerp(left, right, i / (float)n), r = Vector3.Lerp(left, right, (i + 1) / (float)n);
            float hl = f.At(l.X, l.Z), hr = f.At(r.X, r.Z);
            ChunkMeshes.Quad(b, l with { Y = hl }, l with { Y = hl + PavementLift }, r with { Y = hr + PavementLift }, r with { Y = hr },
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color);
        }
    }
}
