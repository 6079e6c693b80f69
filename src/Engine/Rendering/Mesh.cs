using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, vertex colours and one index list per
/// sub-mesh. Front faces wind clockwise seen from the front (left-handed world), so the normal of a
/// triangle (a, b, c) is cross(b − a, c − a). The arrays are handed out, not copied: after writing into
/// one in place, call <see cref="MarkChanged"/> so the renderer uploads again.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    public string name { get; set; } = "";

    /// <summary>Bumped by every change, so a backend knows to upload again.</summary>
    public int version { get; private set; }

    /// <summary>Meshes that never change after building (city chunks) may drop their CPU copy later.</summary>
    public bool isStatic { get; set; }

    public Bounds bounds { get; set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>Empty, or one per vertex.</summary>
    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>Empty, or one per vertex.</summary>
    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Empty (white), or one per vertex.</summary>
    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); MarkChanged(); }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            int count = Math.Max(1, value);
            while (_subMeshes.Count > count) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < count) _subMeshes.Add(Array.Empty<int>());
            MarkChanged();
        }
    }

    /// <summary>Every sub-mesh's indices, in order. Setting makes it one sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0];
            return _subMeshes.SelectMany(t => t).ToArray();
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(value ?? Array.Empty<int>());
            MarkChanged();
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        _subMeshes[subMesh] = indices ?? Array.Empty<int>();
        MarkChanged();
    }

    public int triangleCount
    {
        get
        {
            int n = 0;
            foreach (int[] t in _subMeshes) n += t.Length / 3;
            return n;
        }
    }

    public void MarkChanged() => version++;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (int[] tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
    }

    /// <summary>Problems that would draw garbage (an index out of range, arrays of the wrong length); null when sound.</summary>
    public string? Validate()
    {
        int count = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != count) return $"{_normals.Length} normals for {count} vertices";
        if (_uv.Length != 0 && _uv.Length != count) return $"{_uv.Length} uvs for {count} vertices";
        if (_colors.Length != 0 && _colors.Length != count) return $"{_colors.Length} colours for {count} vertices";
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            int[] tris = _subMeshes[s];
            if (tris.Length % 3 != 0) return $"sub-mesh {s} has {tris.Length} indices, not a multiple of 3";
            foreach (int index in tris)
                if ((uint)index >= (uint)count) return $"sub-mesh {s} uses vertex {index} of {count}";
        }
        return null;
    }
}
