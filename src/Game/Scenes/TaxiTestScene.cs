/*
 * Registers a scene that is built wholly in code and gives the taxi a small, fixed place to drive,
 * fly and refuel. Build sets the sky, fog and sun, lays out the ground and obstacles through the
 * helper methods, then creates the taxi and lastly the HUD, which needs the finished rig. The rig
 * and HUD are left in static properties for other code to reach, and each new build replaces them.
 * The flight flag is read during Build, so it must be set before the scene loads.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A flat test ground for the taxi: a tiled plane, a few blocks to drive round and under, a ramp, a
/// refuelling station, the taxi with its chase camera and the HUD.
/// </summary>
public static class TaxiTestScene
{
    public const string SceneName = "TaxiTest";
    public const int BuildIndex = 901;
    /// <summary>
    /// The station's centre at ground level; its parts are placed relative to this point.
    /// </summary>
    public static readonly Vector3 FuelStation = new(-12f, 0f, 18f);

    /// <summary>The taxi of the last built scene.</summary>
    public static TaxiRig? rig { get; private set; }
    public static TaxiHud? hud { get; private set; }
    /// <summary>Starts the taxi in the air (Aeroplane mode, a few metres up).</summary>
    public static bool startInFlight;

    public static void Register() => Scenes.Register(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.skyTopColor = new Color(0.2f, 0.45f, 0.85f);
        RenderSettings.skyHorizonColor = new Color(0.82f, 0.88f, 0.95f);
        RenderSettings.skyBottomColor = new Color(0.55f, 0.6f, 0.62f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // Matching the horizon colour lets distant ground melt into the sky. Fog runs from none at
        // 60 to full at 260, so the ground's edge, 200 from the centre, is already 70 percent
        // hidden.
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 260f;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.9f;

        Ground();
        Block("Block A", new Vector3(34f, 0f, 40f), new Vector3(10f, 12f, 10f), new Color(0.78f, 0.76f, 0.72f));
        Block("Block B", new Vector3(-22f, 0f, 45f), new Vector3(12f, 18f, 8f), new Color(0.66f, 0.72f, 0.8f));
        Block("Block C", new Vector3(26f, 0f, -8f), new Vector3(8f, 8f, 14f), new Color(0.86f, 0.78f, 0.64f));
        Block("Block D", new Vector3(-30f, 0f, -18f), new Vector3(10f, 24f, 10f), new Color(0.7f, 0.7f, 0.74f));
        Block("Crate", new Vector3(5f, 0f, 12f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.75f, 0.5f, 0.25f));
        Block("Crate 2", new Vector3(-4f, 0f, 26f), new Vector3(2f, 1f, 2f), new Color(0.75f, 0.5f, 0.25f));
        Ramp(new Vector3(0f, 0f, 50f));
        Station(FuelStation);

        // Starts 0.6 up to drop onto its wheels, or 8 up for flight. The mode is set on the rig
        // straight afterwards, before the HUD is built from it.
        rig = TaxiPrefab.Build(0, new Vector3(0f, startInFlight ? 8f : 0.6f, 0f));
        if (startInFlight) rig.switcher.currentControl = ControlsSwitcher.Control.Aeroplane;
        hud = TaxiHudPrefab.Build(rig);
    }

    private static void Ground()
    {
        var ground = new SceneObject("Ground");
        // The box is 1 thick, so centring it at -0.5 puts its top at y = 0, level with the drawn
        // plane, which is a separate object.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var surface = new SceneObject("GroundSurface");
        MeshRenderer r = surface.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreatePlane(400f, 400f, 16);
        var tiles = new Texture2D(64, 64) { name = "asphalt tiles" };
        var a = new Color(0.34f, 0.36f, 0.38f);
        var b = new Color(0.31f, 0.33f, 0.35f);
        var line = new Color(0.9f, 0.85f, 0.55f);
        // Paints a line one pixel wide along two edges and four 32-pixel squares inside. Pixel
        // (40, 10) gives 1 + 0, odd, so b; (40, 40) gives 1 + 1, even, so a. Repeated 50 times
        // over 400 units, each tile covers 8 units and each square 4.
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            tiles.SetPixel(x, y, x < 1 || y < 1 ? line : (x / 32 + y / 32) % 2 == 0 ? a : b);
        tiles.Apply();
        r.material = new Material(Color.white, "asphalt") { mainTexture = tiles, mainTextureScale = new Vector2(50f, 50f) };
    }

    private static void Block(string name, Vector3 foot, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        // Callers give the point on the ground, and half the height lifts the centre: Block A, 12
        // high, is centred at y = 6. Collider and mesh share one size, so what is seen is what is
        // hit.
        o.transform.position = foot + new Vector3(0f, size.Y / 2f, 0f);
        o.AddComponent<BoxCollider>().size = size;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreateCube(size.X, size.Y, size.Z);
        r.material = new Material(color, name);
    }

    private static void Ramp(Vector3 foot)
    {
        var o = new SceneObject("Ramp");
        o.transform.position = foot + new Vector3(0f, 0.9f, 0f);
        // The tilt raises the far, +Z end, so a taxi coming from the start meets the low end. Half
        // the length times sin 12° is about 0.94, slightly more than the 0.9 lift, which sinks the
        // lower edge into the ground and leaves only a small lip.
        o.transform.rotation = Rotation.Euler(-12f, 0f, 0f);
        var size = new Vector3(6f, 0.4f, 9f);
        o.AddComponent<BoxCollider>().size = size;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreateCube(size.X, size.Y, size.Z);
        r.material = new Material(new Color(0.85f, 0.4f, 0.15f), "ramp");
    }

    private static void Station(Vector3 at)
    {
        // An invisible trigger marked by its tag, apart from the visible station. It is 2 high and
        // centred 1 up, so it reaches from the ground to y = 2.
        var pad = new SceneObject("RefuelingPoint") { tag = GameTags.RefuelingPoints };
        pad.transform.position = at + new Vector3(0f, 1f, 0f);
        BoxCollider trigger = pad.AddComponent<BoxCollider>();
        trigger.size = new Vector3(6f, 2f, 8f);
        trigger.isTrigger = true;
        // Drawn only, with no collider, so the wheels roll over the ground beneath without a bump.
        var floor = new SceneObject("StationFloor");
        floor.transform.position = at + new Vector3(0f, 0.02f, 0f);
        MeshRenderer r = floor.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreateCube(6f, 0.04f, 8f);
        r.material = new Material(new Color(0.2f, 0.65f, 0.3f), "station floor") { emission = new Color(0.02f, 0.12f, 0.04f) };
        // Pumps are solid, but their inner faces at 3.3 stay clear of the pad's edge at 3, leaving
        // the refuelling area open to drive through along Z.
        foreach (float x in new[] { -3.6f, 3.6f })
        {
            var pump = new SceneObject("Pump");
            pump.transform.position = at + new Vector3(x, 0.9f, 0f);
            pump.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.8f);
            MeshRenderer p = pump.AddComponent<MeshRenderer>();
            p.mesh = Mesh.CreateCube(0.6f, 1.8f, 0.8f);
            p.material = new Material(new Color(0.85f, 0.15f, 0.12f), "pump");
        }
        // Also without a collider; its underside is at 4.05, well above the pumps' tops at 1.8.
        var roof = new SceneObject("StationRoof");
        roof.transform.position = at + new Vector3(0f, 4.2f, 0f);
        MeshRenderer rr = roof.AddComponent<MeshRenderer>();
        rr.mesh = Mesh.CreateCube(9f, 0.3f, 9f);
        rr.material = new Material(new Color(0.95f, 0.95f, 0.95f), "station roof");
    }
}
