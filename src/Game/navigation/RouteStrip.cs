using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A flat band along a planned way, from the taxi's place on it onwards, written into one mesh of
/// fixed size: the map's route line and the ribbon on the road are each one draw, and rewriting
/// them as the taxi moves allocates nothing. Texture v runs along the band, one unit per band
/// width, so a scrolling chevron texture moves along the way.
/// </summary>
public sealed class RouteStrip
{
    // A quad per segment and one per bend, so corners are filled.
    private const int QuadsPerPoint = 2;

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;
    private readonly int _quads;

    public RouteStrip(string name, int maxPoints = RoutePlanner.MaxPoints)
    {
        _quads = Math.Max(1, maxPoints) * QuadsPerPoint;
        _vertices = new Vector3[_quads * 4];
        _normals = new Vector3[_quads * 4];
        _uv = new Vector2[_quads * 4];
        Array.Fill(_normals, Vector3.UnitY);
        var triangles = new int[_quads * 6];
        for (int q = 0; q < _quads; q++)
        {
            int v = q * 4, t = q * 6;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        mesh = new Mesh { name = name, vertices = _vertices, normals = _normals, uv = _uv, triangles = triangles };
    }

    public Mesh mesh { get; }
    /// <summary>Quads written by the last <see cref="Write"/> (the rest lie folded to a point).</summary>
    public int quadsUsed { get; private set; }

    /// <summary>
    /// Writes the band <paramref name="width"/> metres wide at height <paramref name="y"/>, from the
    /// plan's current place for at most <paramref name="maxLength"/> metres.
    /// </summary>
    public void Write(RoutePlanner plan, float width, float y, float maxLength = float.PositiveInfinity)
    {
        int q = 0;
        IReadOnlyList<Vector3> points = plan.points;
        float half = width * 0.5f, along = 0f;
        if (points.Count >= 2 && width > 0f)
        {
            Vector3 from = plan.onRoute;
            for (int i = plan.progress; i + 1 < points.Count && q + QuadsPerPoint <= _quads && along < maxLength; i++)
            {
                Vector3 to = points[i + 1];
                Vector3 d = new(to.X - from.X, 0f, to.Z - from.Z);
                float length = d.Length();
                if (length > 1e-3f)
                {
                    if (along + length > maxLength)
                    {
                        to = from + d * ((maxLength - along) / length);
                        length = maxLength - along;
                    }
                    Vector3 dir = new(d.X / length, 0f, d.Z / length);
                    Vector3 side = new(dir.Z * half, 0f, -dir.X * half);
                    Vector3 a = new(from.X, y, from.Z), b = new(to.X, y, to.Z);
                    float v0 = along / width, v1 = (along + length) / width;
                    // Clockwise seen from above: left back, left front, right front, right back.
                    Quad(q++, a - side, b - side, b + side, a + side, v0, v1);
                    // A square at the bend, turned with the segment.
                    Vector3 fore = dir * half;
                    Quad(q++, b - side - fore, b - side + fore, b + side + fore, b + side - fore, v1 - 0.5f, v1 + 0.5f);
                    along += length;
                }
                from = to;
            }
        }
        for (int i = q * 4; i < quadsUsed * 4; i++) _vertices[i] = Vector3.Zero;
        quadsUsed = q;
        // Same arrays, new contents: the setters only recompute the bounds and mark the mesh changed.
        mesh.vertices = _vertices;
        mesh.uv = _uv;
    }

    /// <summary>Folds every quad away.</summary>
    public void Clear()
    {
        if (quadsUsed == 0) return;
        Array.Clear(_vertices, 0, quadsUsed * 4);
        quadsUsed = 0;
        mesh.vertices = _vertices;
    }

    private void Quad(int q, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float v0, float v1)
    {
        int v = q * 4;
        _vertices[v] = a; _vertices[v + 1] = b; _vertices[v + 2] = c; _vertices[v + 3] = d;
        _uv[v] = new Vector2(0f, v0); _uv[v + 1] = new Vector2(0f, v1); _uv[v + 2] = new Vector2(1f, v1); _uv[v + 3] = new Vector2(1f, v0);
    }
}
