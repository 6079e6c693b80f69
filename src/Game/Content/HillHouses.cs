using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// The hillside's buildings: houses with pitched roofs, a door to the road and a garden hedged
/// round, landmarks under bigger roofs, and flat-roofed blocks that carry the landing pads (the
/// hilltop's in pale stone). Walls start below the lowest corner of the slope they stand on.
/// </summary>
internal static class HillHouses
{
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color Door = new(0.30f, 0.20f, 0.16f);
    private static readonly Color Chimney = new(0.55f, 0.34f, 0.28f);
    private const float RoofOverhang = 0.45f;
    private const float HedgeHeight = 1.1f, HedgeWidth = 0.7f, FrontWallHeight = 0.55f;

    public static void Add(CityLayout city, TerrainFeature.Terrain terrain, ChunkMeshes chunks)
    {
        var pads = city.pads.ToDictionary(p => p.buildingId);
        foreach (Building b in city.buildings)
        {
            if (pads.TryGetValue(b.id, out LandingPad? pad)) PadBlock(city, terrain, chunks, b, pad);
            else if (terrain.gardens.TryGetValue(b.id, out RectXZ lot))
            {
                Vector3 toRoad = -city.graph.nodes[b.frontKerbNode].kerbSide;
                House(city, terrain, chunks, b, toRoad);
                Garden(city, terrain.field, chunks, lot, b.footprint, toRoad);
            }
            else House(city, terrain, chunks, b with { color = Color.Lerp(b.color, city.theme.terrain!.landmarkColor, 0.6f) }, -city.graph.nodes[b.frontKerbNode].kerbSide);
        }
    }

    private static void House(CityLayout city, TerrainFeature.Terrain terrain, ChunkMeshes chunks, Building b, Vector3 toRoad)
    {
        CityTheme t = city.theme;
        TerrainSpec spec = t.terrain!;
        RectXZ f = b.footprint;
        Vector2 c = f.centre;
        (_, float high) = TerrainFeature.GroundUnder(terrain.field, f);
        MeshBuilder plain = chunks.For(c.X, c.Y, CitySurface.Plain), facades = chunks.For(c.X, c.Y, CitySurface.Facades);
        float floor = high + 0.4f;
        ChunkMeshes.Walls(plain, f, b.baseHeight, floor, b.color * 0.72f);
        int storeys = Math.Max(1, (int)MathF.Round((b.height - floor) / t.floorHeight));
        StoreyWalls(facades, f, floor, b.height, b.color, storeys);

        // The roof's ridge runs along the longer side.
        bool ridgeAlongX = f.width >= f.depth;
        float span = ridgeAlongX ? f.depth : f.width;
        float ridge = b.height + MathF.Min(span * 0.42f, 4f);
        Color roof = spec.roofColors[b.id % spec.roofColors.Length];
        RectXZ o = f.Inset(-RoofOverhang);
        if (ridgeAlongX)
        {
            float zc = c.Y;
            Face(plain, [new(o.minX, b.height, o.minZ), new(o.minX, ridge, zc), new(o.maxX, ridge, zc), new(o.maxX, b.height, o.minZ)], -Vector3.UnitZ, roof);
            Face(plain, [new(o.maxX, b.height, o.maxZ), new(o.maxX, ridge, zc), new(o.minX, ridge, zc), new(o.minX, b.height, o.maxZ)], Vector3.UnitZ, roof);
            Face(plain, [new(f.minX, b.height, f.maxZ), new(f.minX, ridge, zc), new(f.minX, b.height, f.minZ)], -Vector3.UnitX, b.color);
            Face(plain, [new(f.maxX, b.height, f.minZ), new(f.maxX, ridge, zc), new(f.maxX, b.height, f.maxZ)], Vector3.UnitX, b.color);
        }
        else
        {
            float xc = c.X;
            Face(plain, [new(o.minX, b.height, o.maxZ), new(xc, ridge, o.maxZ), new(xc, ridge, o.minZ), new(o.minX, b.height, o.minZ)], -Vector3.UnitX, roof);
            Face(plain, [new(o.maxX, b.height, o.minZ), new(xc, ridge, o.minZ), new(xc, ridge, o.maxZ), new(o.maxX, b.height, o.maxZ)], Vector3.UnitX, roof);
            Face(plain, [new(f.minX, b.height, f.minZ), new(xc, ridge, f.minZ), new(f.maxX, b.height, f.minZ)], -Vector3.UnitZ, b.color);
            Face(plain, [new(f.maxX, b.height, f.maxZ), new(xc, ridge, f.maxZ), new(f.minX, b.height, f.maxZ)], Vector3.UnitZ, b.color);
        }
        // A chimney part-way along the ridge, and a door on the side facing the road.
        Vector3 chimney = ridgeAlongX ? new(f.minX + f.width * 0.25f, 0f, c.Y + span * 0.18f) : new(c.X + span * 0.18f, 0f, f.minZ + f.depth * 0.25f);
        ChunkMeshes.Box(chunks.For(c.X, c.Y, CitySurface.StreetDetail), ChunkMeshes.Around(chimney, 0.8f, 0.8f), ridge - 1.6f, ridge + 0.7f, Chimney);
        Vector3 front = new(c.X + toRoad.X * (f.width * 0.5f + 0.06f), 0f, c.Y + toRoad.Z * (f.depth * 0.5f + 0.06f));
        RectXZ door = ChunkMeshes.Around(front, MathF.Abs(toRoad.X) > 0.5f ? 0.12f : 1.1f, MathF.Abs(toRoad.Z) > 0.5f ? 0.12f : 1.1f);
        ChunkMeshes.Box(chunks.For(c.X, c.Y, CitySurface.StreetDetail), door, floor, floor + 2.1f, Door);
    }

    private static void PadBlock(CityLayout city, TerrainFeature.Terrain terrain, ChunkMeshes chunks, Building b, LandingPad pad)
    {
        CityTheme t = city.theme;
        bool hilltop = b.id == terrain.hilltopBuilding;
        Color color = hilltop ? t.terrain!.landmarkColor : b.color;
        RectXZ f = b.footprint;
        Vector2 c = f.centre;
        MeshBuilder plain = chunks.For(c.X, c.Y, CitySurface.Plain), facades = chunks.For(c.X, c.Y, CitySurface.Facades);
        (_, float high) = TerrainFeature.GroundUnder(terrain.field, f);
        float floor = high + 0.4f;
        ChunkMeshes.Walls(plain, f, b.baseHeight, floor, color * 0.72f);
        StoreyWalls(facades, f, floor, b.height, color, Math.Max(1, (int)MathF.Round((b.height - floor) / t.floorHeight)));
        ChunkMeshes.Flat(plain, f, b.height, t.roofColor);
        Color parapet = hilltop ? new Color(0.80f, 0.66f, 0.30f) : color * 0.85f;
        ChunkMeshes.Walls(chunks.For(c.X, c.Y, CitySurface.StreetDetail), f, b.height, b.height + 0.6f, parapet);
        ChunkMeshes.Walls(chunks.For(c.X, c.Y, CitySurface.DistantDetail), f, b.height, b.height + 0.6f, parapet);
        if (hilltop) ChunkMeshes.Walls(plain, f.Inset(-0.08f), b.height - 1.6f, b.height - 0.9f, parapet);
        RectXZ area = ChunkMeshes.Around(pad.centre, pad.size, pad.size);
        ChunkMeshes.Box(plain, area, b.height, b.height + 0.08f, t.padColor);
        ChunkMeshes.Decal(chunks.For(c.X, c.Y, CitySurface.Pad), area.Inset(0.3f), b.height + 0.1f, White);
    }

    /// <summary>Hedges down the sides and back of the lot, a low wall along its front, and a path to the door.</summary>
    private static void Garden(CityLayout city, HeightField field, ChunkMeshes chunks, RectXZ lot, RectXZ house, Vector3 toRoad)
    {
        TerrainSpec spec = city.theme.terrain!;
        Vector2 c = lot.centre;
        MeshBuilder near = chunks.For(c.X, c.Y, CitySurface.Detail), mid = chunks.For(c.X, c.Y, CitySurface.MidDetail);
        var sides = new (Vector3 from, Vector3 to, Vector3 outward)[]
        {
            (new(lot.minX, 0f, lot.minZ), new(lot.maxX, 0f, lot.minZ), -Vector3.UnitZ),
            (new(lot.minX, 0f, lot.maxZ), new(lot.maxX, 0f, lot.maxZ), Vector3.UnitZ),
            (new(lot.minX, 0f, lot.minZ), new(lot.minX, 0f, lot.maxZ), -Vector3.UnitX),
            (new(lot.maxX, 0f, lot.minZ), new(lot.maxX, 0f, lot.maxZ), Vector3.UnitX),
        };
        foreach ((Vector3 from, Vector3 to, Vector3 outward) in sides)
        {
            bool front = Vector3.Dot(outward, toRoad) > 0.5f;
            float height = front ? FrontWallHeight : HedgeHeight;
            Color color = front ? city.theme.kerbColor * 0.9f : spec.hedgeColor;
            Vector3 inset = -outward * (HedgeWidth * 0.5f + 0.2f);
            // Near by in pieces of a few metres, down the street in pieces twice as long: each piece's top
            // follows the slope, so the longer pieces only bend less often.
            Hedge(near, field, from + inset, to + inset, outward, house, toRoad, front, height, color, 6f);
            Hedge(mid, field, from + inset, to + inset, outward, house, toRoad, front, height, color, 12f);
        }
        // The path from the gate to the front door.
        Vector2 hc = house.centre;
        Vector3 door = new(hc.X + toRoad.X * house.width * 0.5f, 0f, hc.Y + toRoad.Z * house.depth * 0.5f);
        Vector3 gate = new(MathF.Abs(toRoad.X) > 0.5f ? (toRoad.X > 0f ? lot.maxX : lot.minX) : hc.X, 0f, MathF.Abs(toRoad.Z) > 0.5f ? (toRoad.Z > 0f ? lot.maxZ : lot.minZ) : hc.Y);
        RectXZ path = new(MathF.Min(door.X, gate.X) - 0.6f, MathF.Min(door.Z, gate.Z) - 0.6f, MathF.Max(door.X, gate.X) + 0.6f, MathF.Max(door.Z, gate.Z) + 0.6f);
        HillRoads.Patch(chunks.For(c.X, c.Y, CitySurface.StreetDetail), field, path, 0.06f, city.theme.pavementColor);
    }

    /// <summary>
    /// One side of a garden from <paramref name="from"/> to <paramref name="to"/> (its centre line) as a
    /// hedge whose top follows the ground: its two faces and its top per piece, ends only where a run
    /// stops (the lot's corners and the gap for the path), and no bottom, which is in the ground.
    /// </summary>
    private static void Hedge(MeshBuilder b, HeightField field, Vector3 from, Vector3 to, Vector3 outward, RectXZ house, Vector3 toRoad,
        bool front, float height, Color color, float piece)
    {
        float length = Vector3.Distance(from, to);
        int n = Math.Max(1, (int)MathF.Ceiling(length / piece));
        Vector3 half = outward * (HedgeWidth * 0.5f);
        bool previous = false;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = Vector3.Lerp(from, to, i / (float)n), e = Vector3.Lerp(from, to, (i + 1) / (float)n);
            if (front && InPathGap(a, e, house, toRoad))
            {
                previous = false;
                continue;
            }
            bool next = i + 1 < n && !(front && InPathGap(e, Vector3.Lerp(from, to, (i + 2) / (float)n), house, toRoad));
            float ga = field.At(a.X, a.Z), ge = field.At(e.X, e.Z);
            Vector3 a0 = a with { Y = ga - 0.2f }, a1 = a with { Y = ga + height }, e0 = e with { Y = ge - 0.2f }, e1 = e with { Y = ge + height };
            Vector3 along = Vector3.Normalize(e - a);
            Face(b, [a0 + half, a1 + half, e1 + half, e0 + half], outward, color);
            Face(b, [a0 - half, a1 - half, e1 - half, e0 - half], -outward, color);
            Face(b, [a1 - half, a1 + half, e1 + half, e1 - half], Vector3.UnitY, color);
            if (!previous) Face(b, [a0 - half, a1 - half, a1 + half, a0 + half], -along, color);
            if (!next) Face(b, [e0 - half, e1 - half, e1 + half, e0 + half], along, color);
            previous = true;
        }
    }

    /// <summary>Whether the front-wall piece from <paramref name="a"/> to <paramref name="b"/> lies in the gap the path comes through.</summary>
    private static bool InPathGap(Vector3 a, Vector3 b, RectXZ house, Vector3 toRoad)
    {
        Vector3 rel = (a + b) * 0.5f - new Vector3(house.centre.X, 0f, house.centre.Y);
        return (rel - toRoad * Vector3.Dot(rel, toRoad)).Length() < 1.5f;
    }

    /// <summary>Walls with one row of windows per storey, whatever height the slope leaves them.</summary>
    private static void StoreyWalls(MeshBuilder b, RectXZ r, float y0, float y1, Color color, int storeys)
    {
        float x0 = r.minX, x1 = r.maxX, z0 = r.minZ, z1 = r.maxZ;
        Wall(b, new(x0, y0, z0), new(x1, y0, z0), y1 - y0, color, storeys);
        Wall(b, new(x1, y0, z1), new(x0, y0, z1), y1 - y0, color, storeys);
        Wall(b, new(x0, y0, z1), new(x0, y0, z0), y1 - y0, color, storeys);
        Wall(b, new(x1, y0, z0), new(x1, y0, z1), y1 - y0, color, storeys);
    }

    private static void Wall(MeshBuilder b, Vector3 left, Vector3 right, float height, Color color, int storeys)
    {
        float u = MathF.Max(1f, MathF.Round(Vector3.Distance(left, right) / CityBuilder.WindowBay));
        Vector3 up = new(0f, height, 0f);
        ChunkMeshes.Quad(b, left, left + up, right + up, right, new(0f, 0f), new(0f, storeys), new(u, storeys), new(u, 0f), color);
    }

    /// <summary>A flat polygon (three or four corners) facing <paramref name="outward"/>, whichever way its corners were listed.</summary>
    private static void Face(MeshBuilder b, Vector3[] corners, Vector3 outward, Color color)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
        if (Vector3.Dot(n, outward) < 0f)
        {
            Array.Reverse(corners);
            n = -n;
        }
        int first = b.vertexCount;
        foreach (Vector3 p in corners) b.AddVertex(p, n, Vector2.Zero, color);
        for (int i = 1; i + 1 < corners.Length; i++) b.AddTriangle(first, first + i, first + i + 1);
    }
}
