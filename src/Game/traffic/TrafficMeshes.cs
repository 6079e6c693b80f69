/*
 * Builds box models of cars and walkers and caches them in static fields. The first call to Car
 * builds the meshes of all three kinds, and the first call to Person builds the walkers; later
 * calls only index the cached arrays. Each build method fills a fresh MeshBuilder with coloured
 * boxes and passes it to Finish, which turns it into a named mesh. Car lengths and widths come
 * from CarKinds, which TrafficWorld also reads to keep its gaps, so bodies and spacing agree.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Traffic;

/// <summary>
/// Low-poly, flat-coloured models of the street's cars and people, one mesh per kind and paint
/// (colours are in the vertices, so every model shares one white material and copies of a model
/// go out in one instanced draw). Built once per run and shared by every scene.
/// </summary>
public static class TrafficMeshes
{
    private static readonly Color Tyre = new(0.09f, 0.09f, 0.10f);
    private static readonly Color Glass = new(0.16f, 0.22f, 0.30f);
    private static readonly Color Lamp = new(1f, 0.93f, 0.70f);
    private static readonly Color Trim = new(0.20f, 0.20f, 0.22f);

    /// <summary>
    /// One mesh is built per colour. TrafficWorld draws a car's paint number from
    /// CarKinds.PaintCount, so a colour added here is picked only if that count covers it.
    /// </summary>
    private static readonly Color[] SaloonPaints =
    [
        new(0.78f, 0.16f, 0.14f), new(0.16f, 0.34f, 0.70f), new(0.90f, 0.90f, 0.88f), new(0.20f, 0.22f, 0.24f),
    ];
    private static readonly Color[] VanPaints = [new(0.94f, 0.94f, 0.92f), new(0.85f, 0.50f, 0.12f)];
    private static readonly Color[] BusPaints = [new(0.82f, 0.12f, 0.10f), new(0.14f, 0.46f, 0.62f)];
    private static readonly Color[] Shirts = [new(0.85f, 0.30f, 0.25f), new(0.25f, 0.45f, 0.75f), new(0.92f, 0.80f, 0.30f), new(0.35f, 0.62f, 0.40f)];
    private static readonly Color[] Skins = [new(0.93f, 0.76f, 0.62f), new(0.62f, 0.44f, 0.32f), new(0.80f, 0.60f, 0.45f)];
    private static readonly Color[] Trousers = [new(0.18f, 0.22f, 0.35f), new(0.25f, 0.25f, 0.27f), new(0.45f, 0.38f, 0.30f)];

    /// <summary>
    /// Indexed by kind, then by paint; null until the first call to Car.
    /// </summary>
    private static Mesh[][]? _cars;
    private static Mesh[]? _people;
    private static Material? _material;

    /// <summary>The one material every model is drawn with.</summary>
    public static Material material => _material ??= new Material(Color.white, "Traffic");

    public static Mesh Car(CarKind kind, int paint)
    {
        // The rows are looked up by the enum's number, so their order must match the values of
        // CarKind.
        _cars ??= [Paints(CarKind.Saloon, SaloonPaints), Paints(CarKind.Van, VanPaints), Paints(CarKind.Bus, BusPaints)];
        Mesh[] row = _cars[(int)kind];
        // A paint outside the row takes the nearest end: paint 5 of the two van colours gives
        // index 1.
        return row[Math.Clamp(paint, 0, row.Length - 1)];
    }

    public static Mesh Person(int look)
    {
        if (_people == null)
        {
            _people = new Mesh[WalkerCrowd.Looks];
            // Each palette wraps at its own length, so look 3 gets shirt 3, skin 0 and trousers 1.
            // With four shirts and three of the others, outfits repeat after 12 looks.
            for (int i = 0; i < _people.Length; i++) _people[i] = BuildPerson(Shirts[i % Shirts.Length], Skins[i % Skins.Length], Trousers[(i + 1) % Trousers.Length], i);
        }
        // Clamping needs at least one look, since Math.Clamp throws when the upper bound is below
        // the lower.
        return _people[Math.Clamp(look, 0, _people.Length - 1)];
    }

    private static Mesh[] Paints(CarKind kind, Color[] paints)
    {
        var meshes = new Mesh[paints.Length];
        for (int i = 0; i < paints.Length; i++)
            meshes[i] = kind switch { CarKind.Bus => BuildBus(paints[i], i), CarKind.Van => BuildVan(paints[i], i), _ => BuildSaloon(paints[i], i) };
        return meshes;
    }

    // Models stand on y = 0 around their centre, facing +z.

    private static Mesh BuildSaloon(Color paint, int index)
    {
        var b = new MeshBuilder();
        float l = CarKinds.Length(CarKind.Saloon), w = CarKinds.Width(CarKind.Saloon);
        Wheels(b, l, w, 0.62f, 1.35f);
        ChunkMeshes.Box(b, Rect(w, l, 0f), 0.3f, 0.95f, paint);
        // The cabin runs from 0.28 of the length behind the centre to 0.2 ahead, which leaves a
        // longer bonnet than boot.
        ChunkMeshes.Box(b, new RectXZ(-w * 0.44f, -l * 0.28f, w * 0.44f, l * 0.2f), 0.95f, 1.42f, Glass);
        ChunkMeshes.Box(b, new RectXZ(-w * 0.42f, -l * 0.26f, w * 0.42f, l * 0.18f), 1.42f, 1.48f, paint);
        Lights(b, l, w, 0.6f);
        return Finish(b, $"Saloon {index}");
    }

    private static Mesh BuildVan(Color paint, int index)
    {
        var b = new MeshBuilder();
        float l = CarKinds.Length(CarKind.Van), w = CarKinds.Width(CarKind.Van);
        Wheels(b, l, w, 0.7f, 1.6f);
        ChunkMeshes.Box(b, Rect(w, l, 0f), 0.35f, 2.15f, paint);
        // The windscreen and side windows of the cab, proud of the body by a hair.
        ChunkMeshes.Box(b, new RectXZ(-w * 0.51f, l * 0.22f, w * 0.51f, l * 0.505f), 1.3f, 1.95f, Glass);
        ChunkMeshes.Box(b, new RectXZ(-w * 0.51f, -l * 0.5f, w * 0.51f, -l * 0.1f), 0.6f, 0.75f, Trim);
        Lights(b, l, w, 0.7f);
        return Finish(b, $"Van {index}");
    }

    private static Mesh BuildBus(Color paint, int index)
    {
        var b = new MeshBuilder();
        float l = CarKinds.Length(CarKind.Bus), w = CarKinds.Width(CarKind.Bus);
        Wheels(b, l, w, 0.9f, 3.6f);
        ChunkMeshes.Box(b, Rect(w, l, 0f), 0.4f, 3.0f, paint);
        // Reaches just past the sides and the front so the glass shows outside the paint, but
        // stops short of the rear, which stays painted.
        ChunkMeshes.Box(b, new RectXZ(-w * 0.505f, -l * 0.46f, w * 0.505f, l * 0.505f), 1.55f, 2.55f, Glass);
        ChunkMeshes.Box(b, new RectXZ(-w * 0.45f, -l * 0.45f, w * 0.45f, l * 0.45f), 3.0f, 3.12f, new Color(0.92f, 0.92f, 0.90f));
        Lights(b, l, w, 0.8f);
        return Finish(b, $"Bus {index}");
    }

    /// <summary>
    /// Legs, torso and head stack up to 1.74 m, with a 6 cm gap between the legs.
    /// </summary>
    private static Mesh BuildPerson(Color shirt, Color skin, Color trousers, int index)
    {
        var b = new MeshBuilder();
        ChunkMeshes.Box(b, new RectXZ(-0.2f, -0.11f, -0.03f, 0.11f), 0f, 0.85f, trousers);
        ChunkMeshes.Box(b, new RectXZ(0.03f, -0.11f, 0.2f, 0.11f), 0f, 0.85f, trousers);
        ChunkMeshes.Box(b, new RectXZ(-0.24f, -0.13f, 0.24f, 0.13f), 0.85f, 1.45f, shirt);
        ChunkMeshes.Box(b, new RectXZ(-0.11f, -0.11f, 0.11f, 0.11f), 1.48f, 1.74f, skin);
        return Finish(b, $"Walker {index}");
    }

    private static void Wheels(MeshBuilder b, float l, float w, float size, float axleFromCentre)
    {
        // Puts each tyre's outer face 2 cm outside the body: for a width of 2, x is 0.88 and the
        // left tyre spans -1.02 to -0.72.
        float x = w * 0.5f - 0.12f;
        foreach (float z in (ReadOnlySpan<float>)[axleFromCentre, -axleFromCentre])
        {
            ChunkMeshes.Box(b, new RectXZ(-x - 0.14f, z - size * 0.5f, -x + 0.16f, z + size * 0.5f), 0f, size, Tyre);
            ChunkMeshes.Box(b, new RectXZ(x - 0.16f, z - size * 0.5f, x + 0.14f, z + size * 0.5f), 0f, size, Tyre);
        }
    }

    /// <summary>
    /// The lamps sit on the front end only, sunk 2 cm into the body and standing 4 cm out of it; y
    /// is their mid-height.
    /// </summary>
    private static void Lights(MeshBuilder b, float l, float w, float y)
    {
        ChunkMeshes.Box(b, new RectXZ(-w * 0.45f, l * 0.5f - 0.02f, -w * 0.25f, l * 0.5f + 0.04f), y - 0.1f, y + 0.1f, Lamp);
        ChunkMeshes.Box(b, new RectXZ(w * 0.25f, l * 0.5f - 0.02f, w * 0.45f, l * 0.5f + 0.04f), y - 0.1f, y + 0.1f, Lamp);
    }

    private static RectXZ Rect(float w, float l, float z) => new(-w * 0.5f, z - l * 0.5f, w * 0.5f, z + l * 0.5f);

    private static Mesh Finish(MeshBuilder b, string name)
    {
        Mesh m = b.ToMesh(name);
        // Set once the mesh is complete; nothing in this class changes it afterwards.
        m.isStatic = true;
        return m;
    }
}
