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
    public const float RoadLift = 0.08f, PaintLift = 0.12f, PavementLift = 0.2f, PathLift = 0.23f;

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
            {
                // Each dash bends where the ground folds under it.
                Vector3 from = m.a + d * s, to = m.a + d * MathF.Min(length, s + dash);
                List<float> cuts = FoldCuts(f, from, to);
                for (int i = 0; i + 1 < cuts.Count; i++)
                    ChunkMeshes.Strip(b, OnGround(f, Vector3.Lerp(from, to, cuts[i])), OnGround(f, Vector3.Lerp(from, to, cuts[i + 1])), m.width, PaintLift, color);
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
        // The pavement round the block, and the kerb face on its road side: beyond the street-detail
        // distance the kerb is under a pixel tall, so only the nearer chunks draw it.
        RectXZ[] pavements =
        [
            r with { maxZ = r.minZ + w }, r with { minZ = r.maxZ - w },
            new RectXZ(r.minX, r.minZ + w, r.minX + w, r.maxZ - w), new RectXZ(r.maxX - w, r.minZ + w, r.maxX, r.maxZ - w),
        ];
        foreach (RectXZ p in pavements) Patch(chunks.For(p.centre.X, p.centre.Y, CitySurface.Plain), f, p, PavementLift, t.pavementColor);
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

    /// <summary>Asphalt over the ground.</summary>
    private static void Asphalt(ChunkMeshes chunks, HeightField f, RectXZ r, Color color) =>
        Patch(chunks.For(r.centre.X, r.centre.Y, CitySurface.Road), f, r, RoadLift, color, 8f);

    /// <summary>A park's gravel path.</summary>
    private static void Gravel(ChunkMeshes chunks, HeightField f, RectXZ r, Color color) =>
        Patch(chunks.For(r.centre.X, r.centre.Y, CitySurface.Plain), f, r, PathLift, color);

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

    /// <summary>
    /// A rectangle draped over the ground, <paramref name="lift"/> above it. It is cut where the ground
    /// folds (the grid lines and each square's south-west to north-east diagonal), so every piece lies
    /// in one of the ground's own planes: the surface keeps exactly its lift everywhere, with a few
    /// pieces per ground square instead of a fine mesh that only follows the ground approximately.
    /// </summary>
    public static void Patch(MeshBuilder b, HeightField f, RectXZ r, float lift, Color color, float uvScale = 1f)
    {
        if (r.width <= 0.01f || r.depth <= 0.01f) return;
        List<float> xs = GridCuts(f, r.minX, r.maxX), zs = GridCuts(f, r.minZ, r.maxZ);
        var piece = new List<Vector2>(6);
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < zs.Count; j++)
            {
                float x0 = xs[i], x1 = xs[i + 1], z0 = zs[j], z1 = zs[j + 1];
                // The diagonal of the square this piece lies in: x − z is constant along it.
                int ci = Math.Clamp((int)MathF.Floor(((x0 + x1) * 0.5f - f.origin) / f.cell), 0, f.cells - 1);
                int cj = Math.Clamp((int)MathF.Floor(((z0 + z1) * 0.5f - f.origin) / f.cell), 0, f.cells - 1);
                float k = (ci - cj) * f.cell;
                Vector2[] corners = [new(x0, z0), new(x0, z1), new(x1, z1), new(x1, z0)];
                for (int side = -1; side <= 1; side += 2)
                {
                    ClipByDiagonal(corners, k, side, piece);
                    if (piece.Count < 3) continue;
                    int first = b.vertexCount;
                    Vector3 p0 = OnGround(f, piece[0], lift), p1 = OnGround(f, piece[1], lift), p2 = OnGround(f, piece[2], lift);
                    Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
                    if (n.LengthSquared() < 1e-10f) continue;
                    n = Vector3.Normalize(n.Y < 0f ? -n : n);
                    foreach (Vector2 q in piece) b.AddVertex(OnGround(f, q, lift), n, new Vector2(q.X / uvScale, q.Y / uvScale), color);
                    // Corners run clockwise seen from above (x east, z north), so the fan faces up.
                    for (int t = 1; t + 1 < piece.Count; t++) b.AddTriangle(first, first + t, first + t + 1);
                }
            }
    }

    private static Vector3 OnGround(HeightField f, Vector2 p, float lift) => new(p.X, f.At(p.X, p.Y) + lift, p.Y);

    /// <summary>From <paramref name="from"/> to <paramref name="to"/>, the ground's grid lines between, and the ends.</summary>
    private static List<float> GridCuts(HeightField f, float from, float to)
    {
        var cuts = new List<float> { from };
        for (float g = f.origin + MathF.Ceiling((from - f.origin) / f.cell + 1e-4f) * f.cell; g < to - 1e-3f; g += f.cell)
            if (g > from + 1e-3f) cuts.Add(g);
        cuts.Add(to);
        return cuts;
    }

    /// <summary>The part of a convex polygon with (x − z − k) on <paramref name="side"/>'s side of zero, into <paramref name="result"/>.</summary>
    private static void ClipByDiagonal(Vector2[] polygon, float k, int side, List<Vector2> result)
    {
        result.Clear();
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 p = polygon[i], q = polygon[(i + 1) % polygon.Length];
            float sp = side * (p.X - p.Y - k), sq = side * (q.X - q.Y - k);
            if (sp >= 0f) result.Add(p);
            if ((sp > 0f && sq < 0f) || (sp < 0f && sq > 0f)) result.Add(Vector2.Lerp(p, q, sp / (sp - sq)));
        }
    }

    /// <summary>Fractions along a level line from <paramref name="a"/> to <paramref name="b"/> where the ground folds, with 0 and 1.</summary>
    private static List<float> FoldCuts(HeightField f, Vector3 a, Vector3 b)
    {
        var cuts = new List<float> { 0f, 1f };
        // Crossings of x = origin + n·cell, z = origin + n·cell and x − z = n·cell (the diagonals).
        void Add(float v0, float v1, float offset)
        {
            if (MathF.Abs(v1 - v0) < 1e-5f) return;
            float lo = MathF.Min(v0, v1), hi = MathF.Max(v0, v1);
            for (float g = offset + MathF.Ceiling((lo - offset) / f.cell) * f.cell; g < hi; g += f.cell)
            {
                float t = (g - v0) / (v1 - v0);
                if (t > 1e-4f && t < 1f - 1e-4f) cuts.Add(t);
            }
        }
        Add(a.X, b.X, f.origin);
        Add(a.Z, b.Z, f.origin);
        Add(a.X - a.Z, b.X - b.Z, 0f);
        cuts.Sort();
        return cuts;
    }

    /// <summary>The upright face of a kerb from <paramref name="left"/> to <paramref name="right"/> as seen from the road.</summary>
    private static void KerbFace(MeshBuilder b, HeightField f, Vector3 left, Vector3 right, Color color)
    {
        List<float> cuts = FoldCuts(f, left, right);
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            Vector3 l = Vector3.Lerp(left, right, cuts[i]), r = Vector3.Lerp(left, right, cuts[i + 1]);
            float hl = f.At(l.X, l.Z), hr = f.At(r.X, r.Z);
            ChunkMeshes.Quad(b, l with { Y = hl }, l with { Y = hl + PavementLift }, r with { Y = hr + PavementLift }, r with { Y = hr },
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color);
        }
    }
}
