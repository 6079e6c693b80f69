using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Bench.Frame;

/// <summary>The benchmark city: a grid of box buildings, all in view of one camera, lit by a sun, four lamps and fog.</summary>
internal static class BuildingCity
{
    public const int Columns = 50, Rows = 40;
    public const int Count = Columns * Rows;
    public const float Spacing = 12f;

    public static readonly Vector3 CameraPosition = new(Columns * Spacing / 2f, 260f, -260f);
    public static readonly Vector3 CameraTarget = new(Columns * Spacing / 2f, 0f, Rows * Spacing / 2f);
    /// <summary>The camera's far plane (m); the engine finds its sky's horizon half way out to it.</summary>
    public const float FarClipPlane = 1500f;

    public static readonly Color[] Palette =
    {
        new(0.86f, 0.84f, 0.8f), new(0.72f, 0.78f, 0.86f), new(0.9f, 0.8f, 0.66f), new(0.66f, 0.7f, 0.74f),
        new(0.8f, 0.6f, 0.55f), new(0.6f, 0.75f, 0.65f), new(0.95f, 0.95f, 0.9f), new(0.5f, 0.55f, 0.6f),
    };

    /// <summary>Each building's placement (world matrix) and palette index, the same on every run.</summary>
    public static (Matrix4x4 world, int colour)[] Layout()
    {
        var random = new Random(2024);
        var result = new (Matrix4x4, int)[Count];
        for (int i = 0; i < Count; i++)
        {
            int cx = i % Columns, cz = i / Columns;
            float h = 6f + (float)random.NextDouble() * 30f;
            float w = 5f + (float)random.NextDouble() * 4f;
            var position = new Vector3(cx * Spacing, h / 2f, cz * Spacing);
            result[i] = (Matrix4x4.CreateScale(w, h, w) * Matrix4x4.CreateTranslation(position), random.Next(Palette.Length));
        }
        return result;
    }

    public static readonly Vector3[] LampPositions =
    {
        new(100f, 20f, 100f), new(500f, 20f, 100f), new(100f, 20f, 380f), new(500f, 20f, 380f),
    };

    public static void ApplySettings()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 200f;
        RenderSettings.fogEndDistance = 900f;
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
    }

    /// <summary>Buildings per side of a merged chunk, as the city generator merges static blocks.</summary>
    public const int ChunkSide = 10;

    /// <summary>The city merged into chunks of <see cref="ChunkSide"/>² buildings, colours baked into the vertices.</summary>
    public static Mesh[] MergedChunks()
    {
        var layout = Layout();
        Mesh cube = Mesh.CreateCube();
        var chunks = new List<Mesh>();
        for (int z0 = 0; z0 < Rows; z0 += ChunkSide)
        for (int x0 = 0; x0 < Columns; x0 += ChunkSide)
        {
            var builder = new MeshBuilder();
            for (int z = z0; z < Math.Min(z0 + ChunkSide, Rows); z++)
            for (int x = x0; x < Math.Min(x0 + ChunkSide, Columns); x++)
            {
                var (world, colour) = layout[z * Columns + x];
                builder.AddMesh(cube, world, Palette[colour]);
            }
            Mesh chunk = builder.ToMesh($"chunk {x0},{z0}");
            chunk.isStatic = true;
            chunks.Add(chunk);
        }
        return chunks.ToArray();
    }

    public static void BuildSeparateScene(Scene scene) => BuildScene(merged: false);
    public static void BuildMergedScene(Scene scene) => BuildScene(merged: true);

    /// <summary>
    /// The city as scene objects: one renderer per building (sharing one cube mesh and eight materials),
    /// or one renderer per merged chunk.
    /// </summary>
    private static void BuildScene(bool merged)
    {
        ApplySettings();
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = CameraPosition;
        cam.transform.LookAt(CameraTarget);
        Camera camera = cam.AddComponent<Camera>();
        camera.farClipPlane = FarClipPlane;
        camera.fieldOfView = 60f;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 0.9f;
        foreach (Vector3 p in LampPositions)
        {
            var lamp = new SceneObject("Lamp");
            lamp.transform.position = p;
            Light l = lamp.AddComponent<Light>();
            l.type = LightType.Point;
            l.range = 80f;
            l.color = new Color(1f, 0.7f, 0.4f);
        }

        if (merged)
        {
            var white = new Material(Color.white);
            foreach (Mesh chunk in MergedChunks())
            {
                MeshRenderer r = new SceneObject(chunk.name).AddComponent<MeshRenderer>();
                r.mesh = chunk;
                r.material = white;
            }
            return;
        }
        Mesh cube = Mesh.CreateCube();
        Material[] materials = Palette.Select(c => new Material(c)).ToArray();
        foreach (var (world, colour) in Layout())
        {
            var building = new SceneObject("Building");
            Matrix4x4.Decompose(world, out Vector3 scale, out Quaternion rotation, out Vector3 translation);
            building.transform.localPosition = translation;
            building.transform.localScale = scale;
            MeshRenderer r = building.AddComponent<MeshRenderer>();
            r.mesh = cube;
            r.material = materials[colour];
        }
    }
}
