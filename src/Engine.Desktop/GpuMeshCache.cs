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
        /// <summary>Part lists of an earlier upload, emptied and kept for the next one.</summary>
        internal readonly Stack<List<RL.Mesh>> SpareLists = new();
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Partitioner _partitioner = new();

    public int uploadedMeshCount => _entries.Count;

    /// <summary>Uploads done so far (first uses and re-uploads after a change), for the frame statistics.</summary>
    public int uploadCount { get; private set; }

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
            uploadCount++;
        }
        return entry;
    }

    /// <summary>Whether the mesh has been uploaded at least once (whatever its version now).</summary>
    public bool Contains(Mesh mesh) => _entries.ContainsKey(mesh);

    public void Forget(Mesh mesh)
    {
        if (_entries.Remove(mesh, out Entry? entry)) Release(entry);
    }

    private void Upload(Mesh mesh, Entry entry)
    {
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            List<RL.Mesh> parts = entry.SpareLists.Count > 0 ? entry.SpareLists.Pop() : new List<RL.Mesh>();
            _partitioner.Begin(mesh.GetTriangles(s), mesh.vertexCount, MaxVerticesPerPart);
            while (_partitioner.Next(out ReadOnlySpan<int> vertices, out ReadOnlySpan<ushort> indices))
                parts.Add(UploadPart(mesh, vertices, indices));
            entry.SubMeshes.Add(parts);
        }
    }

    /// <summary>
    /// Cuts a triangle list into parts that each use at most <paramref name="maxVertices"/> vertices:
    /// per part, the source vertices it uses and its triangles renumbered into them.
    /// </summary>
    public static List<(int[] vertices, ushort[] indices)> Partition(int[] triangles, int vertexCount, int maxVertices)
    {
        var parts = new List<(int[], ushort[])>();
        var partitioner = new Partitioner();
        partitioner.Begin(triangles, vertexCount, maxVertices);
        while (partitioner.Next(out ReadOnlySpan<int> vertices, out ReadOnlySpan<ushort> indices)) parts.Add((vertices.ToArray(), indices.ToArray()));
        return parts;
    }

    /// <summary>
    /// Hands out a triangle list's parts one at a time in buffers it keeps, so that a mesh that changes
    /// while playing (the route's line, a ribbon) is uploaded again without leaving garbage behind.
    /// The buffers grow to the largest mesh seen and stay.
    /// </summary>
    internal sealed class Partitioner
    {
        private int[] _remap = Array.Empty<int>();
        private int[] _vertices = Array.Empty<int>();
        private ushort[] _indices = Array.Empty<ushort>();
        private int[] _triangles = Array.Empty<int>();
        private int _next, _maxVertices;

        public void Begin(int[] triangles, int vertexCount, int maxVertices)
        {
            if (maxVertices < 3 || maxVertices > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(maxVertices));
            if (_remap.Length < vertexCount) _remap = new int[vertexCount];
            Array.Fill(_remap, -1, 0, vertexCount);
            int most = Math.Min(triangles.Length, maxVertices);
            if (_vertices.Length < most) _vertices = new int[most];
            // A part ends before it would pass the vertex limit, so it holds at most a triangle list's worth of indices.
            if (_indices.Length < triangles.Length) _indices = new ushort[triangles.Length];
            _triangles = triangles;
            _maxVertices = maxVertices;
            _next = 0;
        }

        /// <summary>The next part; false when the triangles are used up. The spans hold until the next call.</summary>
        public bool Next(out ReadOnlySpan<int> vertices, out ReadOnlySpan<ushort> indices)
        {
            int partVertices = 0, partIndices = 0;
            int[] triangles = _triangles, remap = _remap;
            int i = _next;
            for (; i + 2 < triangles.Length; i += 3)
            {
                // Worst case the triangle brings three new vertices; start a new part before overflowing.
                if (partVertices + 3 > _maxVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[i + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = partVertices;
                        _vertices[partVertices++] = v;
                    }
                    _indices[partIndices++] = (ushort)remap[v];
                }
            }
            _next = i;
            for (int k = 0; k < partVertices; k++) remap[_vertices[k]] = -1;
            vertices = _vertices.AsSpan(0, partVertices);
            indices = _indices.AsSpan(0, partIndices);
            return partIndices > 0;
        }
    }

    private static RL.Mesh UploadPart(Mesh source, ReadOnlySpan<int> vertices, ReadOnlySpan<ushort> indices)
    {
        var m = new RL.Mesh(vertices.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nor = m.NormalsAs<Vector3>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<RL.Color> col = m.ColorsAs<RL.Color>();
        Vector3[] sv = source.vertices, sn = source.normals;
        Vector2[] suv = source.uv;
        SkyCab.Engine.Color[] sc = source.colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            int v = vertices[i];
            pos[i] = sv[v];
            nor[i] = sn.Length > 0 ? sn[v] : Vector3.UnitY;
            uv[i] = suv.Length > 0 ? suv[v] : Vector2.Zero;
            col[i] = sc.Length > 0 ? ToRaylib(sc[v]) : RL.Color.White;
        }
        indices.CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    internal static RL.Color ToRaylib(SkyCab.Engine.Color c) =>
        new((byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    private static void Release(Entry entry)
    {
        foreach (List<RL.Mesh> parts in entry.SubMeshes)
        {
            foreach (RL.Mesh m in parts) Raylib.UnloadMesh(m);
            parts.Clear();
            entry.SpareLists.Push(parts);
        }
        entry.SubMeshes.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
