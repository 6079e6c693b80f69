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
    public const float RoadLift = 0.05f, PaintLift = 0.09f, PavementLift = 0.17f, PathLift = 0.2f;

    public static void Add(CityLayout city, HeightField f, ChunkMeshes chunks)
    {
        CityTheme t = city.theme;
        float ah = city.AvenueHalfWidth, sh = city.StreetHalfWidth;
        foreach (Junction j in city.junctions)
        {
            RectXZ r = ChunkMeshes.Around(j.position, ah * 2f, sh * 2f);
            Patch(chunks.For(j.position, CitySurface.Road), f, r, RoadLift, t.roadColor, 8f);
        }
        foreach (RoadSegment road in city.roads)
        {
            RectXZ r = road.kind == RoadKind.Avenue
                ? new RectXZ(road.start.X - ah, road.start.Z + sh, road.start.X + ah, road.end.Z - sh)
                : new RectXZ(road.start.X + ah, road.start.Z - sh, road.end.X - ah, road.start.Z + sh);
            Patch(chunks.For(r.centre.X, r.centre.Y, CitySurface.Road), f, r, RoadLift, t.roadColor, 8f);
        }
        AddMarkings(city, f, chunks);
        foreach (CityBlock block in city.blocks) AddBlock(city, f, chunks, block);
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

    private static void AddBlock(CityLayout city, HeightField f, ChunkMeshes chunks, CityBlock block)
    {
        CityTheme t = city.theme;
        RectXZ r = block.rect;
        Vector2 c = r.centre;
        if (block.kind == BlockKind.Station)
        {
            Patch(chunks.For(c.X, c.Y, CitySurface.Road), f, r, RoadLift, t.roadColor * 1.35f, 8f);
            return;
        }
        MeshBuilder plain = chunks.For(c.X, c.Y, CitySurface.Plain);
        float w = t.pavementWidth;
        // The pavement round the block, and the kerb face on its road side.
        Patch(plain, f, r with { maxZ = r.minZ + w }, PavementLift, t.pavementColor);
        Patch(plain, f, r with { minZ = r.maxZ - w }, PavementLift, t.pavementColor);
        Patch(plain, f, new RectXZ(r.minX, r.minZ + w, r.minX + w, r.maxZ - w), PavementLift, t.pavementColor);
        Patch(plain, f, new RectXZ(r.maxX - w, r.minZ + w, r.maxX, r.maxZ - w), PavementLift, t.pavementColor);
        KerbFace(plain, f, new(r.minX, 0f, r.minZ), new(r.maxX, 0f, r.minZ), t.kerbColor);
        KerbFace(plain, f, new(r.maxX, 0f, r.maxZ), new(r.minX, 0f, r.maxZ), t.kerbColor);
        KerbFace(plain, f, new(r.minX, 0f, r.maxZ), new(r.minX, 0f, r.minZ), t.kerbColor);
        KerbFace(plain, f, new(r.maxX, 0f, r.minZ), new(r.maxX, 0f, r.maxZ), t.kerbColor);
        if (block.kind == BlockKind.Park)
        {
            // Two gravel paths crossing the park; the grass is the hillside itself.
            RectXZ grass = r.Inset(w);
            Patch(plain, f, new RectXZ(grass.minX, c.Y - 1.6f, grass.maxX, c.Y + 1.6f), PathLift, t.pavementColor * 0.95f);
            Patch(plain, f, new RectXZ(c.X - 1.6f, grass.minZ, c.X + 1.6f, grass.maxZ), PathLift, t.pavementColor * 0.95f);
        }
    }

    public static Vector3 OnGround(HeightField f, Vector3 p) => p with { Y = f.At(p.X, p.Z) };

    /// <summary>A rectangle draped over the ground, <paramref name="lift"/> above it, in quads of about <see cref="Step"/>.</summary>
    public static void Patch(MeshBuilder b, HeightField f, RectXZ r, float lift, Color color, float uvScale = 1f)
    {
        if (r.width <= 0.01f || r.depth <= 0.01f) return;
        int nx = Math.Max(1, (int)MathF.Ceiling(r.width / Step)), nz = Math.Max(1, (int)MathF.Ceiling(r.depth / Step));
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
