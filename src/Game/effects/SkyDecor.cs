using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Effects;

/// <summary>
/// The ambient touches of a level built from the effects components: a ring of low-poly clouds
/// drawn into the taxi's camera, and a slowly turning sign on each refuelling station's canopy.
/// </summary>
public static class SkyDecor
{
    /// <summary>Cloud base and top (m): far above the flight ceiling, so the taxi never flies into one.</summary>
    public const float CloudBase = 130f, CloudTop = 190f;
    /// <summary>Clouds lie within this distance of the city centre (m): farther ones would lie past the camera's far plane.</summary>
    public const float CloudReach = 700f;
    /// <summary>Few and coarse: the whole layer is one draw of about 2.5k triangles, which software GL takes every frame.</summary>
    public const int CloudCount = 22;
    /// <summary>Turns a second of the station signs.</summary>
    public const float SignTurns = 0.12f;

    private static Mesh? _clouds;
    private static Mesh? _sign;
    private static readonly Material CloudMaterial = new(new Color(0.96f, 0.97f, 1f), "cloud") { emission = new Color(0.42f, 0.44f, 0.48f) };
    private static readonly Material SignMaterial = new(Color.white, "station sign") { emission = new Color(0.25f, 0.25f, 0.25f) };

    /// <summary>Draws the clouds into <paramref name="camera"/> once its opaque surfaces are down, so they only cover open sky.</summary>
    public static SkyMesh Clouds(Camera camera)
    {
        SkyMesh sky = camera.sceneObject.AddComponent<SkyMesh>();
        sky.m_mesh = _clouds ??= CloudMesh();
        sky.m_material = CloudMaterial;
        sky.m_cameraEvent = CameraEvent.AfterOpaque;
        return sky;
    }

    /// <summary>A turning sign over each station of <paramref name="city"/>, in the station's colours.</summary>
    public static void StationSigns(CityLayout city, Transform? parent = null)
    {
        _sign ??= SignMesh(city.theme.stationColor);
        foreach (RefuelStation st in city.stations)
        {
            var pole = new SceneObject(st.name + " Sign");
            if (parent != null) pole.transform.SetParent(parent, false);
            Vector2 c = st.canopy.centre;
            pole.transform.position = new Vector3(c.X, st.canopyHeight, c.Y);
            var board = new SceneObject("Board");
            board.transform.SetParent(pole.transform, false);
            board.transform.localPosition = new Vector3(0f, 2.1f, 0f);
            MeshRenderer r = board.AddComponent<MeshRenderer>();
            r.mesh = _sign;
            r.material = SignMaterial;
            board.AddComponent<Rotation2>().var = SignTurns;
            var mast = new SceneObject("Mast");
            mast.transform.SetParent(pole.transform, false);
            mast.transform.localPosition = new Vector3(0f, 0.7f, 0f);
            MeshRenderer m = mast.AddComponent<MeshRenderer>();
            m.mesh = MastMesh ??= Mesh.CreateCylinder(0.12f, 1.4f, 8);
            m.material = SignMaterial;
        }
    }

    private static Mesh? MastMesh;

    private static Mesh CloudMesh()
    {
        var b = new MeshBuilder();
        var random = new Random(77);
        Mesh puff = Mesh.CreateSphere(1f, 6, 4);
        for (int i = 0; i < CloudCount; i++)
        {
            // Evenly round the city with some scatter, none right overhead where the chase camera never looks.
            float angle = i * (MathF.Tau / CloudCount) + (float)random.NextDouble() * 0.3f;
            float reach = 220f + (CloudReach - 220f) * (float)random.NextDouble();
            var centre = new Vector3(MathF.Cos(angle) * reach, CloudBase + (CloudTop - CloudBase) * (float)random.NextDouble(), MathF.Sin(angle) * reach);
            float size = 22f + 26f * (float)random.NextDouble();
            const int puffs = 3;
            for (int p = 0; p < puffs; p++)
            {
                var offset = new Vector3(((float)random.NextDouble() - 0.5f) * size * 1.6f, ((float)random.NextDouble() - 0.3f) * size * 0.25f, ((float)random.NextDouble() - 0.5f) * size * 0.8f);
                float s = size * (0.55f + 0.45f * (float)random.NextDouble());
                b.AddMesh(puff, Matrix4x4.CreateScale(s, s * 0.42f, s * 0.7f) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(centre + offset), Color.white);
            }
        }
        return b.ToMesh("clouds");
    }

    private static Mesh SignMesh(Color station)
    {
        var b = new MeshBuilder();
        Mesh cube = Mesh.CreateCube();
        // A board in the station's colour with a white band and a fuel drop on both faces.
        b.AddMesh(cube, Matrix4x4.CreateScale(3.2f, 1.4f, 0.18f), station);
        b.AddMesh(cube, Matrix4x4.CreateScale(3.3f, 0.16f, 0.2f) * Matrix4x4.CreateTranslation(0f, -0.55f, 0f), Color.white);
        Mesh drop = Mesh.CreateSphere(0.35f, 10, 6);
        b.AddMesh(drop, Matrix4x4.CreateScale(1f, 1.2f, 0.6f) * Matrix4x4.CreateTranslation(0f, 0.12f, 0f), Color.white);
        return b.ToMesh("station sign");
    }
}
