using System.Numerics;
using SkyCab.Engine;
using RL = Raylib_cs;

namespace SkyCab.Desktop.Tests;

/// <summary>
/// An opaque sky is painted after the opaque surfaces, behind them. It must give the picture the sky
/// painted first gives, and a window that no camera paints whole must still be cleared.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class SkyWindowTests
{
    public SkyWindowTests(XvfbFixture display) => _ = display;

    // Screen points: open sky high up, sky near the horizon, the block, the ground, and the block's edge against the sky.
    private static readonly (string what, int x, int y)[] Probes =
    [
        ("open sky", 100, 40),
        ("sky near the horizon", 1100, 300),
        ("block", 640, 420),
        ("ground", 200, 680),
        ("sky beside the block", 900, 360),
    ];

    [Fact]
    public void Sky_painted_behind_the_surfaces_gives_the_picture_of_the_sky_painted_first()
    {
        RL.Color[] behind = Render(skyFirst: false, halfWindowFromFrame: 0);
        RL.Color[] first = Render(skyFirst: true, halfWindowFromFrame: 0);

        for (int i = 0; i < Probes.Length; i++)
            Assert.True(Close(behind[i], first[i]), $"{Probes[i].what}: sky behind {behind[i]}, sky first {first[i]}");
        // The probes must see sky, block and ground, or the comparison says little.
        Assert.True(behind[0].B > behind[0].R + 60, $"open sky {behind[0]} is not blue");
        Assert.True(behind[2].R > 200 && behind[2].B < 80, $"block {behind[2]} is not orange");
        Assert.True(behind[3].G > behind[3].B, $"ground {behind[3]} is not green");
    }

    [Fact]
    public void Window_is_cleared_where_no_camera_paints()
    {
        // The camera paints the whole window for a few frames, then only its left half.
        RL.Color[] colours = Render(skyFirst: false, halfWindowFromFrame: 2, probes: [("right half", 1000, 100), ("left half", 100, 40)]);

        Assert.Equal(new RL.Color(0, 0, 0, 255), colours[0]);
        Assert.True(colours[1].B > colours[1].R + 60, $"left half {colours[1]} shows no sky");
    }

    private static bool Close(RL.Color a, RL.Color b) => ScenePixels.Difference(a, b) <= 3;

    private static RL.Color[] Render(bool skyFirst, int halfWindowFromFrame, (string what, int x, int y)[]? probes = null)
    {
        Camera? camera = null;
        return ScenePixels.Read("Sky", 902, () => camera = Build(skyFirst), readAtFrame: halfWindowFromFrame + 4,
            (probes ?? Probes).Select(p => (p.x, p.y)).ToArray(),
            host =>
            {
                if (halfWindowFromFrame > 0 && host.framesShown == halfWindowFromFrame) camera!.rect = new ViewRect(0f, 0f, 0.5f, 1f);
            });
    }

    private static Camera Build(bool skyFirst)
    {
        RenderSettings.fog = false;
        var cameraObject = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 2f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.farClipPlane = 300f;
        // Something drawn right after the sky expects the sky under it, so the sky goes first.
        if (skyFirst) camera.AddCommandList(CameraEvent.AfterSkybox, new CommandList("nothing"));

        new SceneObject("Sun").AddComponent<Light>().intensity = 0.9f;
        ScenePixels.Shape(Mesh.CreateCube(4f, 4f, 4f), new Vector3(0f, 2f, 0f), Quaternion.Identity, new Material(new Color(0.95f, 0.5f, 0.1f), "block"));
        ScenePixels.Shape(Mesh.CreatePlane(60f, 60f, 1), Vector3.Zero, Quaternion.Identity, new Material(new Color(0.4f, 0.55f, 0.35f), "ground"));
        return camera;
    }
}
