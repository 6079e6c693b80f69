using System.Numerics;
using Raylib_cs;
using SkyCab.Engine.Desktop;

namespace SkyCab.Engine.Tests.Window;

[Trait("Category", "Window")]
[Collection("UiWindow")]
public class PhysicsDebugViewTests
{
    /// <summary>One frame of a static box 10 m ahead of the main camera, with the collider view on or off; the count of green outline pixels.</summary>
    private static int GreenPixels(bool visible, out int shapesDrawn)
    {
        (int w, int h) = (Screen.width, Screen.height);
        Screen.SetSize(UiWindowFixture.Width, UiWindowFixture.Height);
        try { return Draw(visible, out shapesDrawn); }
        finally { Screen.SetSize(w, h); }
    }

    private static int Draw(bool visible, out int shapesDrawn)
    {
        using var host = new EngineHost();
        PhysicsDebugView view = host.AddSystem(new PhysicsDebugView { visible = visible });
        var eye = new SceneObject("Eye") { tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var box = new SceneObject("Box");
        box.transform.position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);

        Raylib_cs.Image shot = UiWindowFixture.DrawFrame(host);
        int green = 0;
        for (int y = 0; y < UiWindowFixture.Height; y++)
            for (int x = 0; x < UiWindowFixture.Width; x++)
            {
                Raylib_cs.Color c = Raylib.GetImageColor(shot, x, y);
                if (c.G > 150 && c.R < 150 && c.B < 150) green++;
            }
        Raylib.UnloadImage(shot);
        shapesDrawn = view.shapesDrawn;
        return green;
    }

    [Fact]
    public void The_collider_view_outlines_a_static_box_in_front_of_the_camera_only_while_shown()
    {
        Assert.Equal(0, GreenPixels(visible: false, out int hiddenShapes));
        Assert.Equal(0, hiddenShapes);

        int green = GreenPixels(visible: true, out int shownShapes);
        Assert.Equal(1, shownShapes);
        // The front face of a 4 m box 8 m away spans about a third of the view: its outline is long.
        Assert.True(green > 200, $"{green} outline pixels");
    }
}
