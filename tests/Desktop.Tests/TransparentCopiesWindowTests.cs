using System.Numerics;
using SkyCab.Engine;
using RL = Raylib_cs;

namespace SkyCab.Desktop.Tests;

/// <summary>
/// See-through copies of one mesh and material in a row are drawn in one instanced call. Blending
/// depends on order, so a different see-through surface between two runs of copies must still be
/// blended between them.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class TransparentCopiesWindowTests
{
    public TransparentCopiesWindowTests(XvfbFixture display) => _ = display;

    // Unequal runs, so that drawing them in the wrong order shows too.
    private const int FarCopies = 8, NearCopies = 12;
    private const float ShadeAlpha = 0.1f, RedAlpha = 0.5f;

    [Fact]
    public void Copies_drawn_together_blend_in_their_place_around_a_surface_between_them()
    {
        int drawCalls = 0;
        RL.Color centre = ScenePixels.Read("Transparent copies", 903, Build, readAtFrame: 3, [(640, 360)],
            host => drawCalls = host.SceneRenderer.Stats.drawCalls)[0];

        // White, then the far shades, the red pane, the near shades: each layer blends over what is there.
        Vector3 behindRed = Vector3.One * MathF.Pow(1f - ShadeAlpha, FarCopies);
        Vector3 overRed = new Vector3(1f, 0f, 0f) * RedAlpha + behindRed * (1f - RedAlpha);
        Vector3 expected = overRed * MathF.Pow(1f - ShadeAlpha, NearCopies) * 255f;
        Assert.True(Math.Abs(centre.R - expected.X) <= 10 && Math.Abs(centre.G - expected.Y) <= 10 && Math.Abs(centre.B - expected.Z) <= 10,
            $"centre {centre}, expected about ({expected.X:0}, {expected.Y:0}, {expected.Z:0})");
        // Twenty-one panes: one call per run of copies and one for the red pane, not one per pane.
        Assert.InRange(drawCalls, 3, FarCopies);
    }

    private static void Build()
    {
        RenderSettings.fog = false;
        var cameraObject = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -20f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.white;

        Mesh pane = Mesh.CreatePlane(4f, 4f);
        Quaternion facingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var shade = new Material(new Color(0f, 0f, 0f, ShadeAlpha), "shade") { transparent = true, unlit = true, doubleSided = true };
        for (int i = 0; i < FarCopies; i++) ScenePixels.Shape(pane, new Vector3(0f, 0f, 10f + i), facingCamera, shade);
        for (int i = 0; i < NearCopies; i++) ScenePixels.Shape(pane, new Vector3(0f, 0f, -5f - i), facingCamera, shade);
        ScenePixels.Shape(Mesh.CreatePlane(4f, 4f), new Vector3(0f, 0f, 5f), facingCamera,
            new Material(new Color(1f, 0f, 0f, RedAlpha), "red pane") { transparent = true, unlit = true, doubleSided = true });
    }
}
