using System.Numerics;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using RL = Raylib_cs;

namespace SkyCab.Desktop.Tests;

/// <summary>
/// A frame with no point lights and linear fog is lit per vertex; one with a point light is lit per pixel.
/// On flat faces the two must give the same picture: faces turned to and from the sun, a face seen from
/// behind (double-sided), fogged faces, and copies drawn instanced.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class LightingWindowTests
{
    public LightingWindowTests(XvfbFixture display) => _ = display;

    // Screen points, each on one surface of the scene below.
    private static readonly (string surface, int x, int y)[] Probes =
    [
        ("sunny face", 255, 360),
        ("shaded face", 400, 360),
        ("back of a double-sided panel", 640, 250),
        ("fogged far wall", 450, 230),
        ("instanced block", 880, 470),
        ("ground", 640, 690),
    ];

    [Fact]
    public void Lighting_per_vertex_gives_the_picture_of_lighting_per_pixel()
    {
        (RL.Color[] perVertex, bool usedPerVertex) = Render(withPointLight: false);
        (RL.Color[] perPixel, bool usedPerVertexWithLamp) = Render(withPointLight: true);

        Assert.True(usedPerVertex, "a frame without point lights was not lit per vertex");
        Assert.False(usedPerVertexWithLamp, "a frame with a point light was lit per vertex");
        for (int i = 0; i < Probes.Length; i++)
        {
            Assert.True(ScenePixels.Difference(perVertex[i], perPixel[i]) <= 3, $"{Probes[i].surface}: per vertex {perVertex[i]}, per pixel {perPixel[i]}");
        }
        // The probes must land on different surfaces, or the comparison says little.
        Assert.True(Brightness(perPixel[0]) > Brightness(perPixel[1]) + 20, $"sunny {perPixel[0]} is not brighter than shaded {perPixel[1]}");
        Assert.True(Math.Abs(perPixel[3].B - 242) < 25 && perPixel[3].R > 150, $"far wall {perPixel[3]} is not fogged");
    }

    private static int Brightness(RL.Color c) => c.R + c.G + c.B;

    private static (RL.Color[] colours, bool perVertex) Render(bool withPointLight)
    {
        bool perVertex = false;
        RL.Color[] colours = ScenePixels.Read("Lighting", 901, () => Build(withPointLight), readAtFrame: 3,
            Probes.Select(p => (p.x, p.y)).ToArray(), host => perVertex = host.SceneRenderer.litPerVertex);
        return (colours, perVertex);
    }

    private static void Build(bool withPointLight)
    {
        RenderSettings.ambientLight = new Color(0.3f, 0.32f, 0.36f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.75f, 0.85f, 0.95f);
        RenderSettings.fogStartDistance = 12f;
        RenderSettings.fogEndDistance = 40f;

        var cameraObject = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 2f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 200f;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Rotation.Euler(40f, 60f, 0f);
        sun.AddComponent<Light>().intensity = 0.9f;
        if (withPointLight)
        {
            // Far away and tiny: it changes the shader, not the light on anything in view.
            var lamp = new SceneObject("Lamp");
            lamp.transform.position = new Vector3(0f, 2f, -9f);
            Light light = lamp.AddComponent<Light>();
            light.type = LightType.Point;
            light.range = 0.05f;
        }

        var grey = new Material(new Color(0.8f, 0.8f, 0.8f), "grey");
        // A block turned 45° so one face takes the sun and the other does not.
        ScenePixels.Shape(Mesh.CreateCube(3f, 3f, 3f), new Vector3(-4.5f, 2f, 0f), Rotation.Euler(0f, 45f, 0f), grey);
        // A panel facing away from the camera: only its back shows, through double-siding.
        ScenePixels.Shape(Mesh.CreatePlane(2.5f, 1.5f), new Vector3(0f, 3.4f, -2f), Rotation.Euler(90f, 0f, 0f),
            new Material(new Color(0.3f, 0.7f, 0.3f), "panel") { doubleSided = true });
        // A wall deep in the fog.
        ScenePixels.Shape(Mesh.CreateCube(60f, 20f, 1f), new Vector3(0f, 10f, 60f), Quaternion.Identity, grey);
        var orange = new Material(new Color(0.95f, 0.5f, 0.1f), "orange");
        Mesh block = Mesh.CreateCube(0.8f, 0.8f, 0.8f);
        for (int i = 0; i < SceneRenderer.InstancingThreshold + 2; i++)
            ScenePixels.Shape(block, new Vector3(2.5f + (i % 4) * 0.9f, 0.4f + (i / 4) * 0.9f, -3f), Quaternion.Identity, orange);
        ScenePixels.Shape(Mesh.CreatePlane(200f, 200f, 1), Vector3.Zero, Quaternion.Identity, new Material(new Color(0.4f, 0.55f, 0.35f), "ground"));
    }
}
