using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Our meshes as uploaded raylib meshes, uploaded on first use and again whenever a mesh's version
/// changes. Raylib indexes with 16 bits, so a large mesh (a merged city chunk) is cut into parts of at
/// most 65 535 vertices each.
/// </summary>
public sealed class GpuMeshCache : IDisposable
{
    public const int MaxVerticesPerPart = 65535;

    public sealed class Entry
    {
        public int Version = -1;
        /// <summary>Parts per sub-mesh.</summary>
        public readonly List<List<RL.Mesh>> SubMeshes = new();
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int[] _remap = Array.Empty<int>();
    private readonly List<int> _partVertices = new();
    private readonly List<int> _partIndices = new();

    public int uploadedMeshCount => _entries.Count;

    /// <summary>The uploaded parts of a mesh, uploading it first if needed; null for a mesh that cannot be drawn.</summary>
    public Entry? Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out Entry? entry))
        {
            entry = new Entry();
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.version)
        {
            Release(entry);
            entry.Version = mesh.version;
            string? fault = mesh.Validate();
            if (fault != null)
            {
                Log.Warn($"mesh \"{mesh.name}\" not drawn: {fault}");
                return entry;
            }
            Upload(mesh, entry);
        }
        return entry;
    }

    public void Forget(Mesh mesh)
    {
        if (_entries.Remove(mesh, out Entry? entry)) Release(entry);
    }

    private void Upload(Mesh mesh, Entry entry)
    {
        if (_remap.Length < mesh.vertexCount) _remap = new int[mesh.vertexCount];
        Array.Fill(_remap, -1, 0, mesh.vertexCount);
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var parts = new List<RL.Mesh>();
            int[] tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (_partVertices.Count + 3 > MaxVerticesPerPart) FlushPart(mesh, parts);
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[i + k];
                    if (_remap[v] < 0)
                    {
                        _remap[v] = _partVertices.Count;
                        _partVertices.Add(v);
                    }
                    _partIndices.Add(_remap[v]);
                }
            }
            FlushPart(mesh, parts);
            entry.SubMeshes.Add(parts);
        }
    }

    private unsafe void FlushPart(Mesh source, List<RL.Mesh> parts)
    {
        if (_partIndices.Count == 0) return;
        var m = new RL.Mesh(_partVertices.Count, _partIndices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nor = m.NormalsAs<Vector3>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<RL.Color> col = m.ColorsAs<RL.Color>();
        Span<ushort> idx = m.IndicesAs<ushort>();
        Vector3[] sv = source.vertices, sn = source.normals;
        Vector2[] suv = source.uv;
        SkyCab.Engine.Color[] sc = source.colors;
        for (int i = 0; i < _partVertices.Count; i++)
        {
            int v = _partVertices[i];
            pos[i] = sv[v];
            nor[i] = sn.Length > 0 ? sn[v] : Vector3.UnitY;
            uv[i] = suv.Length > 0 ? suv[v] : Vector2.Zero;
            col[i] = sc.Length > 0 ? ToRaylib(sc[v]) : RL.Color.White;
            _remap[v] = -1;
        }
        for (int i = 0; i < _partIndices.Count; i++) idx[i] = (ushort)_partIndices[i];
        Raylib.UploadMesh(ref m, false);
        parts.Add(m);
        _partVertices.Clear();
        _partIndices.Clear();
    }

    internal static RL.Color ToRaylib(SkyCab.Engine.Color c) =>
        new((byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    private static void Release(Entry entry)
    {
        foreach (List<RL.Mesh> parts in entry.SubMeshes)
            foreach (RL.Mesh m in parts) Raylib.UnloadMesh(m);
        entry.SubMeshes.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
