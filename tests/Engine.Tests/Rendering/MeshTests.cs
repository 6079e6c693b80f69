/*
 * Checks generated and merged meshes for sound indices, outward winding, matching normals and
 * correct bounds. `Primitives` feeds one theory that walks over the triangles, and the builder
 * test repeats the walk on a merged mesh. The remaining tests pin the messages of `Validate` and
 * the rule for when a mesh counts as changed. `AssertNear` also serves the camera tests.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row pairs a factory with the full size of the expected bounds. A radius of 0.5
    /// therefore appears as 1, and the capsule's 3 is its whole height with the caps included.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Primitives => new()
    {
        { "cube", () => Mesh.CreateCube(2f, 3f, 4f), new Vector3(2f, 3f, 4f) },
        { "plane", () => Mesh.CreatePlane(10f, 6f, 3), new Vector3(10f, 0f, 6f) },
        { "sphere", () => Mesh.CreateSphere(0.5f), new Vector3(1f, 1f, 1f) },
        { "cylinder", () => Mesh.CreateCylinder(0.5f, 2f), new Vector3(1f, 2f, 1f) },
        { "capsule", () => Mesh.CreateCapsule(0.5f, 3f), new Vector3(1f, 3f, 1f) },
        { "cone", () => Mesh.CreateCone(0.5f, 1f), new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_sound_face_outward_and_fill_their_bounds(string name, Func<Mesh> create, Vector3 size)
    {
        Mesh mesh = create();

        Assert.Null(mesh.Validate());
        Assert.True(mesh.triangleCount > 0, name);
        AssertNear(size, mesh.bounds.size, 1e-3f);
        Vector3 centre = mesh.bounds.center;
        int[] tris = mesh.triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = mesh.vertices[tris[i]], b = mesh.vertices[tris[i + 1]], c = mesh.vertices[tris[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so both its winding and its
            // normals go unchecked.
            if (face.LengthSquared() < 1e-12f) continue;
            face = Vector3.Normalize(face);
            // Clockwise front faces: the winding normal points out of the (convex) shape...
            Vector3 outward = (a + b + c) / 3f - centre;
            // The plane's centre lies in its own surface, which would make the dot product 0, so
            // its triangles are tested for facing up instead.
            if (name != "plane") Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {i / 3} faces inward");
            else Assert.True(face.Y > 0.99f, $"plane triangle {i / 3} does not face up");
            // ...and the stored normals agree with the winding.
            for (int k = 0; k < 3; k++)
            {
                Vector3 n = mesh.normals[tris[i + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                Assert.True(Vector3.Dot(n, face) > 0f, $"{name}: normal of vertex {tris[i + k]} disagrees with its face");
            }
        }
    }

    [Fact]
    public void Builder_places_meshes_and_keeps_normals_and_winding_under_scale_and_mirroring()
    {
        Mesh cube = Mesh.CreateCube();
        var builder = new MeshBuilder();
        // The scale applies before the translation, so the cube spans x = 8 to 12. In the other
        // order its centre would land at 40.
        builder.AddMesh(cube, Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), Color.red);
        // A mirrored copy must still face outward.
        builder.AddMesh(cube, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f));
        Mesh merged = builder.ToMesh();

        Assert.Null(merged.Validate());
        Assert.Equal(2 * cube.vertexCount, merged.vertexCount);
        AssertNear(new Vector3(-10.5f, -0.5f, -0.5f), merged.bounds.min, 1e-4f);
        AssertNear(new Vector3(12f, 0.5f, 0.5f), merged.bounds.max, 1e-4f);
        Assert.Equal(Color.red, merged.colors[0]);
        // Vertices are appended in the order of the calls, so the second cube starts at
        // `cube.vertexCount`. It was given no colour and gets white.
        Assert.Equal(Color.white, merged.colors[cube.vertexCount]);
        int[] tris = merged.triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = merged.vertices[tris[i]], b = merged.vertices[tris[i + 1]], c = merged.vertices[tris[i + 2]];
            // The merged centre lies between the cubes, so each triangle is measured from its own
            // cube's centre, told apart by the sign of x.
            Vector3 centre = a.X > 0 ? new Vector3(10f, 0f, 0f) : new Vector3(-10f, 0f, 0f);
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"merged triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(merged.normals[tris[i]], face) > 0.999f, $"merged normal {tris[i]} is not the face normal");
        }
    }

    /// <summary>
    /// Each step mends the fault before it, so the next message can come from the new fault alone.
    /// With three vertices the valid indices are 0 to 2, and two normals are one too few.
    /// </summary>
    [Fact]
    public void Validate_names_broken_geometry()
    {
        var mesh = new Mesh { vertices = new Vector3[3], triangles = new[] { 0, 1, 3 } };
        Assert.Contains("vertex 3", mesh.Validate());
        mesh.triangles = new[] { 0, 1 };
        Assert.Contains("multiple of 3", mesh.Validate());
        mesh.triangles = new[] { 0, 1, 2 };
        mesh.normals = new Vector3[2];
        Assert.Contains("2 normals", mesh.Validate());
    }

    [Fact]
    public void Changes_bump_the_version_the_renderer_uploads_by()
    {
        Mesh mesh = Mesh.CreateCube();
        int before = mesh.version;
        // Writing into the array goes past the property setter, so the version stays until
        // `MarkChanged` is called. Code that edits vertices in place must make that call, or the
        // version will not show the change.
        mesh.vertices[0] = new Vector3(5f, 5f, 5f);
        Assert.Equal(before, mesh.version);
        mesh.MarkChanged();
        Assert.NotEqual(before, mesh.version);
        // Assigning the same array again goes through the setter, after which the bounds include
        // the moved corner: 5 where a unit cube has 0.5.
        mesh.vertices = mesh.vertices;
        Assert.Equal(new Vector3(5f, 5f, 5f), mesh.bounds.max);
    }

    /// <summary>
    /// The tolerance limits the straight-line distance between the points, not each component, and
    /// a distance equal to it passes.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
