using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>An axis-aligned rectangle on the ground (x east, z north).</summary>
public readonly record struct RectXZ(float minX, float minZ, float maxX, float maxZ)
{
    public float width => maxX - minX;
    public float depth => maxZ - minZ;
    public Vector2 centre => new((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f);
    public bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;
    public RectXZ Inset(float d) => new(minX + d, minZ + d, maxX - d, maxZ - d);
}

public enum RoadKind { Avenue, Street }

/// <summary>A stretch of road between two junctions. Avenues run north-south, streets east-west.</summary>
public sealed record RoadSegment(int id, RoadKind kind, int roadIndex, int fromCross, int toCross, Vector3 start, Vector3 end, float width)
{
    public float length => Vector3.Distance(start, end);
    /// <summary>Along the road, from start to end (north for avenues, east for streets).</summary>
    public Vector3 direction => Vector3.Normalize(end - start);
}

public sealed record Junction(int avenue, int street, Vector3 position);

public enum BlockKind { Buildings, Park, Station, Mesa }

/// <summary>A block between two avenues and two streets; <see cref="rect"/> is its kerb line.</summary>
public sealed record CityBlock(int id, int avenue, int street, RectXZ rect, BlockKind kind, string? name);

/// <summary>A box building, optionally with a narrower upper tier; heights from the ground.</summary>
public sealed record Building(int id, string name, int blockId, RectXZ footprint, float height, Color color,
    RectXZ? tier, float tierHeight, bool hasPad, int frontKerbNode)
{
    /// <summary>Height of the flat roof the upper tier or a pad stands on.</summary>
    public float roofHeight => height;
    public float topHeight => tier != null ? height + tierHeight : height;
    /// <summary>Where the walls start: 0 on level ground, below the lowest corner on a slope.</summary>
    public float baseHeight { get; init; }
}

public sealed record Tree(Vector3 position, float height, float crownRadius, int colorIndex);

public sealed record StreetLamp(Vector3 position, Vector3 facing);

/// <summary>A painted line: a solid strip from a to b, or dashes of <see cref="dash"/> with gaps of <see cref="gap"/>.</summary>
public sealed record LaneMarking(Vector3 a, Vector3 b, float width, bool yellow, float dash, float gap);

/// <summary>A refuelling station: the canopy over the pumps is the trigger volume that refuels the taxi.</summary>
public sealed record RefuelStation(int id, string name, int blockId, RectXZ forecourt, Vector3 triggerCentre, Vector3 triggerSize,
    RectXZ canopy, float canopyHeight, IReadOnlyList<Vector3> pumps, RectXZ shop, int placeNode);

public sealed record LandingPad(int id, int buildingId, string name, Vector3 centre, float size, int placeNode);

public enum StaticBoxKind { Ground, Pavement, Building, Wall, Station }

/// <summary>A static collider box (world centre and size), the only kind of collider the city needs.</summary>
public readonly record struct StaticBox(Vector3 centre, Vector3 size, StaticBoxKind kind);

/// <summary>
/// A whole generated city as plain data: nothing here touches the scene. The assembler turns it
/// into meshes and colliders; the level data and routes refer to its places.
/// </summary>
public sealed class CityLayout
{
    public required CityTheme theme { get; init; }
    public required int seed { get; init; }
    /// <summary>Inside of the boundary walls.</summary>
    public required RectXZ bounds { get; init; }
    public required float[] avenueX { get; init; }
    public required float[] streetZ { get; init; }
    public List<RoadSegment> roads { get; } = new();
    public List<Junction> junctions { get; } = new();
    public List<CityBlock> blocks { get; } = new();
    public List<Building> buildings { get; } = new();
    public List<Tree> trees { get; } = new();
    public List<StreetLamp> lamps { get; } = new();
    public List<LaneMarking> markings { get; } = new();
    public List<RefuelStation> stations { get; } = new();
    public List<LandingPad> pads { get; } = new();
    public List<StaticBox> colliders { get; } = new();
    public RoadGraph graph { get; } = new();

    /// <summary>
    /// Height of the ground (road, pavement or open land) under (x, z): the one place every other
    /// piece reads the ground from. Flat cities stand on 0.
    /// </summary>
    public Func<float, float, float>? groundHeight { get; set; }

    /// <summary>Mesas, canyon and desert dressing, in cities whose theme raises them (see <see cref="MesaFeature"/>).</summary>
    public MesaLayout? mesas { get; set; }

    public float GroundHeightAt(float x, float z) => groundHeight?.Invoke(x, z) ?? 0f;

    public float AvenueHalfWidth => theme.avenueWidth * 0.5f;
    public float StreetHalfWidth => theme.streetWidth * 0.5f;

    /// <summary>The four pavement strips between the boundary wall and the ring road.</summary>
    public RectXZ[] VergeRects()
    {
        float half = theme.size * 0.5f;
        float w = avenueX[0] - AvenueHalfWidth, e = avenueX[^1] + AvenueHalfWidth;
        float s = streetZ[0] - StreetHalfWidth, n = streetZ[^1] + StreetHalfWidth;
        RectXZ[] verges = [new(-half, -half, half, s), new(-half, n, half, half), new(-half, s, w, n), new(e, s, half, n)];
        return theme.river == null ? verges : RiverFeature.CutVerges(this, verges); // river: verges stop at the water
    }

    /// <summary>The station set into a park block, if any.</summary>
    public RefuelStation? StationInPark(CityBlock block)
    {
        if (block.kind != BlockKind.Park) return null;
        foreach (RefuelStation s in stations)
            if (s.blockId == block.id) return s;
        return null;
    }

    /// <summary>The part of a block that keeps its kerb and pavement: all of it, or a park without its station side.</summary>
    public RectXZ OpenGround(CityBlock block) =>
        StationInPark(block) is { } s ? block.rect with { maxX = s.forecourt.minX } : block.rect;

    public LandingPad? PadAt(Vector3 p, float tolerance = 0.5f)
    {
        foreach (LandingPad pad in pads)
        {
            float half = pad.size * 0.5f;
            if (MathF.Abs(p.X - pad.centre.X) <= half && MathF.Abs(p.Z - pad.centre.Z) <= half && MathF.Abs(p.Y - pad.centre.Y) <= tolerance)
                return pad;
        }
        return null;
    }

    /// <summary>
    /// The road segment whose kerb-side lane holds <paramref name="p"/> (the lane next to either
    /// kerb, away from the junctions), or null. Ground level only.
    /// </summary>
    public RoadSegment? KerbLaneAt(Vector3 p)
    {
        if (MathF.Abs(p.Y - GroundHeightAt(p.X, p.Z)) > 0.5f) return null;
        foreach (RoadSegment road in roads)
        {
            float half = road.width * 0.5f;
            Vector3 d = road.direction;
            Vector3 rel = p - road.start;
            float along = rel.X * d.X + rel.Z * d.Z;
            float across = MathF.Abs(rel.X * d.Z - rel.Z * d.X);
            float junctionClear = (road.kind == RoadKind.Avenue ? StreetHalfWidth : AvenueHalfWidth) + 4f;
            if (along < junctionClear || along > road.length - junctionClear) continue;
            if (across >= half - KerbLaneWidth && across <= half) return road;
        }
        return null;
    }

    /// <summary>Width of the lane beside the kerb where a taxi stops for a fare.</summary>
    public const float KerbLaneWidth = 4f;

    /// <summary>A fingerprint of everything generated: equal layouts hash equal on every machine.</summary>
    public ulong ComputeHash()
    {
        var h = new LayoutHasher();
        foreach (float x in avenueX) h.Add(x);
        foreach (float z in streetZ) h.Add(z);
        foreach (RoadSegment r in roads) { h.Add(r.id); h.Add(r.start); h.Add(r.end); h.Add(r.width); }
        foreach (CityBlock b in blocks) { h.Add(b.id); h.Add((int)b.kind); h.Add(b.rect); h.Add(b.name ?? ""); }
        foreach (Building b in buildings)
        {
            h.Add(b.id); h.Add(b.name); h.Add(b.footprint); h.Add(b.height); h.Add(b.color.r); h.Add(b.color.g); h.Add(b.color.b);
            h.Add(b.tier ?? default); h.Add(b.tierHeight); h.Add(b.hasPad ? 1 : 0);
        }
        foreach (Tree t in trees) { h.Add(t.position); h.Add(t.height); h.Add(t.crownRadius); h.Add(t.colorIndex); }
        foreach (StreetLamp l in lamps) { h.Add(l.position); h.Add(l.facing); }
        foreach (LaneMarking m in markings) { h.Add(m.a); h.Add(m.b); h.Add(m.width); h.Add(m.dash); }
        foreach (RefuelStation s in stations) { h.Add(s.name); h.Add(s.triggerCentre); h.Add(s.triggerSize); }
        foreach (LandingPad p in pads) { h.Add(p.name); h.Add(p.centre); h.Add(p.size); }
        foreach (StaticBox c in colliders) { h.Add(c.centre); h.Add(c.size); h.Add((int)c.kind); }
        foreach (RoadNode n in graph.nodes) { h.Add(n.id); h.Add(n.position); h.Add(n.name ?? ""); }
        if (mesas != null) { ulong m = mesas.Fingerprint(); h.Add((int)m); h.Add((int)(m >> 32)); }
        return h.value;
    }

    /// <summary>FNV-1a over the exact bits of the values.</summary>
    private struct LayoutHasher
    {
        public ulong value;
        public LayoutHasher() => value = 14695981039346656037UL;

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++) { value ^= (byte)(v >> (8 * i)); value *= 1099511628211UL; }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(RectXZ r) { Add(r.minX); Add(r.minZ); Add(r.maxX); Add(r.maxZ); }
        public void Add(string s) { foreach (char c in s) Add(c); Add(-1); }
    }
}
