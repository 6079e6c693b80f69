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

    private static void Upload(Mesh mesh, Entry entry)
    {
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var parts = new List<RL.Mesh>();
            foreach (var (vertices, indices) in Partition(mesh.GetTriangles(s), mesh.vertexCount, MaxVerticesPerPart))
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
        if (maxVertices < 3 || maxVertices > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var parts = new List<(int[], ushort[])>();
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var partVertices = new List<int>();
        var partIndices = new List<ushort>();
        void Flush()
        {
            if (partIndices.Count == 0) return;
            parts.Add((partVertices.ToArray(), partIndices.ToArray()));
            foreach (int v in partVertices) remap[v] = -1;
            partVertices.Clear();
            partIndices.Clear();
        }
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            // Worst case the triangle brings three new vertices; start a new part before overflowing.
            if (partVertices.Count + 3 > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[i + k];
                if (remap[v] < 0)
                {
                    remap[v] = partVertices.Count;
                    partVertices.Add(v);
                }
                partIndices.Add((ushort)remap[v]);
            }
        }
        Flush();
        return parts;
    }

    private static RL.Mesh UploadPart(Mesh source, int[] vertices, ushort[] indices)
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
            foreach (RL.Mesh m in parts) Raylib.UnloadMesh(m);
        entry.SubMeshes.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
