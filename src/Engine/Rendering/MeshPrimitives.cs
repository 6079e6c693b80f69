using System.Numerics;

namespace SkyCab.Engine;

/// <summary>Ready-made shapes, centred on the origin, with outward normals and clockwise front faces.</summary>
public sealed partial class Mesh
{
    /// <summary>A box of the given size (1 m cube by default), flat-shaded.</summary>
    public static Mesh CreateCube(float sizeX = 1f, float sizeY = 1f, float sizeZ = 1f)
    {
        var b = new MeshBuilder();
        float x = sizeX * 0.5f, y = sizeY * 0.5f, z = sizeZ * 0.5f;
        Color w = Color.white;
        // Each face: corners clockwise as seen from outside.
        b.AddQuad(new(-x, -y, -z), new(-x, y, -z), new(x, y, -z), new(x, -y, -z), w); // front (−z)
        b.AddQuad(new(x, -y, z), new(x, y, z), new(-x, y, z), new(-x, -y, z), w);     // back (+z)
        b.AddQuad(new(-x, -y, z), new(-x, y, z), new(-x, y, -z), new(-x, -y, -z), w); // left (−x)
        b.AddQuad(new(x, -y, -z), new(x, y, -z), new(x, y, z), new(x, -y, z), w);     // right (+x)
        b.AddQuad(new(-x, y, -z), new(-x, y, z), new(x, y, z), new(x, y, -z), w);     // top (+y)
        b.AddQuad(new(-x, -y, z), new(-x, -y, -z), new(x, -y, -z), new(x, -y, z), w); // bottom (−y)
        return b.ToMesh("Cube");
    }

    /// <summary>A flat grid on the xz plane facing +y (10 × 10 m by default).</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int segments = 1)
    {
        segments = Math.Max(1, segments);
        var b = new MeshBuilder();
        int row = segments + 1;
        for (int j = 0; j <= segments; j++)
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments, v = j / (float)segments;
            b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v), Color.white);
        }
        for (int j = 0; j < segments; j++)
        for (int i = 0; i < segments; i++)
        {
            int a = j * row + i, right = a + 1, far = a + row, farRight = far + 1;
            // Seen from above (+y) with z away from the viewer: near-left, far-left, far-right is clockwise.
            b.AddTriangle(a, far, farRight);
            b.AddTriangle(a, farRight, right);
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A smooth UV sphere.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        var profile = new (float r, float y, Vector2 n)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * (i / (float)rings - 0.5f);
            profile[i] = (MathF.Cos(a) * radius, MathF.Sin(a) * radius, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        var b = new MeshBuilder();
        AddLathe(b, profile, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>An upright cylinder (2 m tall, 0.5 m radius by default) with flat caps.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        float h = height * 0.5f;
        var b = new MeshBuilder();
        AddLathe(b, new[] { (radius, -h, Vector2.UnitX), (radius, h, Vector2.UnitX) }, segments);
        AddCap(b, radius, h, up: true, segments);
        AddCap(b, radius, -h, up: false, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>An upright capsule: total height including the two half-sphere ends.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        capRings = Math.Max(1, capRings);
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add((MathF.Cos(a) * radius, -half + MathF.Sin(a) * radius, new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add((MathF.Cos(a) * radius, half + MathF.Sin(a) * radius, new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        var b = new MeshBuilder();
        AddLathe(b, profile.ToArray(), segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A cone standing on its base at y = 0, apex at y = height.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        var slope = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder();
        AddLathe(b, new[] { (radius, 0f, slope), (0f, height, slope) }, segments);
        AddCap(b, radius, 0f, up: false, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>
    /// A surface of revolution around y from a profile of (radius, height, normal in the (r, y) plane),
    /// listed bottom to top.
    /// </summary>
    private static void AddLathe(MeshBuilder b, (float r, float y, Vector2 n)[] profile, int segments)
    {
        segments = Math.Max(3, segments);
        int first = b.vertexCount;
        int row = segments + 1;
        for (int i = 0; i < profile.Length; i++)
        {
            var (r, y, n) = profile[i];
            for (int j = 0; j <= segments; j++)
            {
                float t = j / (float)segments, a = t * MathF.Tau;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                b.AddVertex(new Vector3(r * c, y, r * s), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)),
                    new Vector2(t, i / (float)(profile.Length - 1)), Color.white);
            }
        }
        for (int i = 0; i + 1 < profile.Length; i++)
        for (int j = 0; j < segments; j++)
        {
            // Angle grows to the viewer's right seen from outside: lower-left, upper-left, upper-right.
            int lowLeft = first + i * row + j, lowRight = lowLeft + 1, upLeft = lowLeft + row, upRight = upLeft + 1;
            if (profile[i + 1].r > 1e-6f) b.AddTriangle(lowLeft, upLeft, upRight);
            if (profile[i].r > 1e-6f) b.AddTriangle(lowLeft, upRight, lowRight);
        }
    }

    private static void AddCap(MeshBuilder b, float radius, float y, bool up, int segments)
    {
        segments = Math.Max(3, segments);
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), Color.white);
        int first = b.vertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float a = j / (float)segments * MathF.Tau;
            b.AddVertex(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), n,
                new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)), Color.white);
        }
        for (int j = 0; j < segments; j++)
        {
            // Seen from above the angle runs counter-clockwise, so the top cap takes the ring backwards.
            if (up) b.AddTriangle(centre, first + j + 1, first + j);
            else b.AddTriangle(centre, first + j, first + j + 1);
        }
    }
}
