using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// Collects triangles (one sub-mesh per distinct material slot) and whole meshes placed by a matrix,
/// then makes one <see cref="Mesh"/>. Static city chunks are merged this way so that a block of
/// buildings draws in a handful of calls.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };

    public int vertexCount => _positions.Count;

    /// <summary>Which sub-mesh new triangles go to.</summary>
    public int currentSubMesh { get; set; }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        List<int> target = SubMesh(currentSubMesh);
        target.Add(a);
        target.Add(b);
        target.Add(c);
    }

    /// <summary>A flat quad from four corners in clockwise order seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, new Vector2(0, 0), color);
        int i1 = AddVertex(b, n, new Vector2(0, 1), color);
        int i2 = AddVertex(c, n, new Vector2(1, 1), color);
        int i3 = AddVertex(d, n, new Vector2(1, 0), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>Adds a mesh placed by <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null, int subMeshOffset = 0)
    {
        int baseIndex = _positions.Count;
        Color t = tint ?? Color.white;
        Matrix4x4.Invert(transform, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        Vector3[] v = mesh.vertices, n = mesh.normals;
        Vector2[] uv = mesh.uv;
        Color[] col = mesh.colors;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 normal = n.Length == v.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            float len = normal.Length();
            _positions.Add(Vector3.Transform(v[i], transform));
            _normals.Add(len > 1e-12f ? normal / len : Vector3.UnitY);
            _uvs.Add(uv.Length == v.Length ? uv[i] : Vector2.Zero);
            _colors.Add(col.Length == v.Length ? col[i] * t : t);
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            int[] tris = mesh.GetTriangles(s);
            List<int> target = SubMesh(s + subMeshOffset);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // A mirroring transform turns the winding inside out; swap to keep the front outside.
                target.Add(baseIndex + tris[i]);
                target.Add(baseIndex + (mirrored ? tris[i + 2] : tris[i + 1]));
                target.Add(baseIndex + (mirrored ? tris[i + 1] : tris[i + 2]));
            }
        }
    }

    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = _positions.ToArray();
        mesh.normals = _normals.ToArray();
        mesh.uv = _uvs.ToArray();
        mesh.colors = _colors.ToArray();
        mesh.subMeshCount = _subMeshes.Count;
        for (int s = 0; s < _subMeshes.Count; s++) mesh.SetTriangles(_subMeshes[s].ToArray(), s);
        return mesh;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _subMeshes.Clear();
        _subMeshes.Add(new List<int>());
        currentSubMesh = 0;
    }

    /// <summary>Merges meshes placed by matrices into one.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "merged")
    {
        var builder = new MeshBuilder();
        foreach (var (mesh, transform) in parts) builder.AddMesh(mesh, transform);
        return builder.ToMesh(name);
    }

    private List<int> SubMesh(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_subMeshes.Count <= index) _subMeshes.Add(new List<int>());
        return _subMeshes[index];
    }
}
