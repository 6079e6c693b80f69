using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCab.Engine;

/// <summary>
/// A triangle mesh for static geometry (roads, terrain). Front faces wind clockwise seen from the
/// front (left-handed); rays hit front faces only. On a moving body it collides but adds no
/// mass: triangles enclose no volume.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] _vertices = [];
    [SerializeField] private int[] _indices = [];

    public ReadOnlySpan<Vector3> vertices => _vertices;
    public ReadOnlySpan<int> indices => _indices;
    public int triangleCount => _indices.Length / 3;

    /// <summary>Sets the mesh (three indices a triangle, in the object's space). A bad mesh is refused whole.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        if (meshIndices.Length % 3 != 0) { Log.Warn($"{this}: ignored mesh with {meshIndices.Length} indices (not a multiple of 3)"); return; }
        for (int i = 0; i < meshVertices.Length; i++)
        {
            if (!JitterConvert.IsFinite(meshVertices[i])) { Log.Warn($"{this}: ignored mesh, vertex {i} is {meshVertices[i]}"); return; }
        }
        for (int i = 0; i < meshIndices.Length; i++)
        {
            if ((uint)meshIndices[i] >= (uint)meshVertices.Length) { Log.Warn($"{this}: ignored mesh, index {i} is {meshIndices[i]} of {meshVertices.Length} vertices"); return; }
        }
        _vertices = (Vector3[])meshVertices.Clone();
        _indices = (int[])meshIndices.Clone();
        ShapeChanged();
    }

    internal override bool CreateShapes(Vector3 scale, List<LocalShape> output)
    {
        if (_indices.Length == 0) return false;
        var scaled = new Jitter2.LinearMath.JVector[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = (_vertices[i] * scale).ToJ();
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(scaled, _indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warn($"{this}: mesh refused by the physics engine: {e.Message}");
            return false;
        }
        int added = 0;
        foreach (TriangleShape shape in TriangleShape.CreateAllShapes(mesh))
        {
            output.Add(new LocalShape(shape, Vector3.Zero, Quaternion.Identity, false));
            added++;
        }
        return added > 0;
    }

    internal override void CollectDebugShapes(List<DebugShape> output, Color color) =>
        output.Add(new DebugShape(DebugShapeKind.Mesh, transform.localToWorldMatrix, 0f, 0f, color, this));
}
