using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// The slots a city chunk's geometry is collected in. Each of the first five is drawn with its own
/// material; the detail slots are small things drawn with the plain material, merged into the chunk's
/// plain mesh for one distance each: near by (<see cref="Detail"/>), down the street
/// (<see cref="MidDetail"/>), far away (<see cref="DistantDetail"/>) and at the edge of the view
/// (<see cref="RemoteDetail"/>). <see cref="StreetDetail"/> holds what both near distances draw.
/// </summary>
public enum CitySurface { Facades, Plain, Road, Paint, Pad, Detail, MidDetail, DistantDetail, RemoteDetail, StreetDetail }

/// <summary>
/// Collects the city's geometry into one <see cref="MeshBuilder"/> per chunk and material slot.
/// Everything is placed by its centre, so a building never spans two chunks' meshes.
/// </summary>
internal sealed class ChunkMeshes
{
    private readonly float _origin;
    private readonly float _chunkSize;
    private readonly int _chunks;
    private readonly Dictionary<(int cx, int cz, CitySurface surface), MeshBuilder> _builders = new();

    public ChunkMeshes(float citySize, float chunkSize)
    {
        _origin = -citySize * 0.5f;
        _chunkSize = chunkSize;
        _chunks = Math.Max(1, (int)MathF.Ceiling(citySize / chunkSize));
    }

    public IEnumerable<KeyValuePair<(int cx, int cz, CitySurface surface), MeshBuilder>> builders => _builders;

    public MeshBuilder For(float x, float z, CitySurface surface)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - _origin) / _chunkSize), 0, _chunks - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - _origin) / _chunkSize), 0, _chunks - 1);
        if (!_builders.TryGetValue((cx, cz, surface), out MeshBuilder? b))
        {
            b = new MeshBuilder();
            _builders[(cx, cz, surface)] = b;
        }
        return b;
    }

    public MeshBuilder For(Vector3 p, CitySurface surface) => For(p.X, p.Z, surface);

    /// <summary>The world point in the middle of chunk (cx, cz), at ground level.</summary>
    public Vector3 Centre(int cx, int cz) => new(_origin + (cx + 0.5f) * _chunkSize, 0f, _origin + (cz + 0.5f) * _chunkSize);

    /// <summary>A quad from corners bottom-left, top-left, top-right, bottom-right as seen from its front.</summary>
    public static void Quad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color color)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
        int i0 = b.AddVertex(a, n, uvA, color);
        int i1 = b.AddVertex(bb, n, uvB, color);
        int i2 = b.AddVertex(c, n, uvC, color);
        int i3 = b.AddVertex(d, n, uvD, color);
        b.AddTriangle(i0, i1, i2);
        b.AddTriangle(i0, i2, i3);
    }

    /// <summary>A level rectangle facing up; texture coordinates are world metres divided by <paramref name="uvScale"/>.</summary>
    public static void Flat(MeshBuilder b, RectXZ r, float y, Color color, float uvScale = 1f)
    {
        Quad(b, new(r.minX, y, r.minZ), new(r.minX, y, r.maxZ), new(r.maxX, y, r.maxZ), new(r.maxX, y, r.minZ),
            new(r.minX / uvScale, r.minZ / uvScale), new(r.minX / uvScale, r.maxZ / uvScale),
            new(r.maxX / uvScale, r.maxZ / uvScale), new(r.maxX / uvScale, r.minZ / uvScale), color);
    }

    /// <summary>A level rectangle facing up with the whole texture stretched over it once (markings such as a helipad).</summary>
    public static void Decal(MeshBuilder b, RectXZ r, float y, Color color)
    {
        Quad(b, new(r.minX, y, r.minZ), new(r.minX, y, r.maxZ), new(r.maxX, y, r.maxZ), new(r.maxX, y, r.minZ),
            new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f), color);
    }

    /// <summary>
    /// The four walls of a box. With a bay width and floor height the texture repeats once per
    /// window bay and floor (a whole number of bays per wall); otherwise it spans each wall once.
    /// </summary>
    public static void Walls(MeshBuilder b, RectXZ r, float y0, float y1, Color color, float bay = 0f, float floor = 0f)
    {
        float x0 = r.minX, x1 = r.maxX, z0 = r.minZ, z1 = r.maxZ;
        Wall(b, new(x0, y0, z0), new(x1, y0, z0), y1 - y0, y0, color, bay, floor); // south (−z)
        Wall(b, new(x1, y0, z1), new(x0, y0, z1), y1 - y0, y0, color, bay, floor); // north (+z)
        Wall(b, new(x0, y0, z1), new(x0, y0, z0), y1 - y0, y0, color, bay, floor); // west (−x)
        Wall(b, new(x1, y0, z0), new(x1, y0, z1), y1 - y0, y0, color, bay, floor); // east (+x)
    }

    private static void Wall(MeshBuilder b, Vector3 left, Vector3 right, float height, float baseY, Color color, float bay, float floor)
    {
        float width = Vector3.Distance(left, right);
        float u = bay > 0f ? MathF.Max(1f, MathF.Round(width / bay)) : 1f;
        float v0 = floor > 0f ? baseY / floor : 0f, v1 = floor > 0f ? (baseY + height) / floor : 1f;
        Vector3 up = new(0f, height, 0f);
        Quad(b, left, left + up, right + up, right, new(0f, v0), new(0f, v1), new(u, v1), new(u, v0), color);
    }

    /// <summary>A solid box: walls and a top (the bottom is never seen).</summary>
    public static void Box(MeshBuilder b, RectXZ r, float y0, float y1, Color color)
    {
        Walls(b, r, y0, y1, color);
        Flat(b, r, y1, color);
    }

    public static RectXZ Around(Vector3 c, float sizeX, float sizeZ) =>
        new(c.X - sizeX * 0.5f, c.Z - sizeZ * 0.5f, c.X + sizeX * 0.5f, c.Z + sizeZ * 0.5f);

    /// <summary>A painted strip from a to b, lying just above the road.</summary>
    public static void Strip(MeshBuilder b, Vector3 from, Vector3 to, float width, float y, Color color)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return;
        d /= length;
        var side = new Vector3(d.Z, 0f, -d.X) * (width * 0.5f);
        Vector3 lift = new(0f, y, 0f);
        // Corners in the order that faces up whichever way the strip runs.
        Vector3 a = from - side + lift, bb = to - side + lift, c = to + side + lift, e = from + side + lift;
        if (Vector3.Cross(bb - a, c - a).Y < 0f) (a, bb, c, e) = (e, c, bb, a);
        Quad(b, a, bb, c, e, new(0f, 0f), new(0f, length / 2f), new(width, length / 2f), new(width, 0f), color);
    }
}
