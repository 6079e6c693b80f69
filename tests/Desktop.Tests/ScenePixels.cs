using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using RL = Raylib_cs;

namespace SkyCab.Desktop.Tests;

/// <summary>Runs a small scene in the window and reads back the colours at some screen points.</summary>
internal static class ScenePixels
{
    /// <summary>
    /// Builds the scene, lets <paramref name="eachFrame"/> see every drawn frame, and reads the
    /// <paramref name="points"/> from frame <paramref name="readAtFrame"/>, which ends the run.
    /// </summary>
    public static RL.Color[] Read(string sceneName, int buildIndex, Action build, int readAtFrame, IReadOnlyList<(int x, int y)> points,
        Action<DesktopHost>? eachFrame = null)
    {
        var colours = new RL.Color[points.Count];
        void AfterFrame(DesktopHost host)
        {
            eachFrame?.Invoke(host);
            if (host.framesShown != readAtFrame) return;
            RL.Image image = Raylib.LoadImageFromScreen();
            try
            {
                for (int i = 0; i < points.Count; i++) colours[i] = Raylib.GetImageColor(image, points[i].x, points[i].y);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Application.Quit();
        }

        int exit = DesktopRunner.Run(new DesktopOptions
        {
            Width = 1280,
            Height = 720,
            DataDir = Path.GetTempPath(),
            Mute = true,
            PaceToDisplay = false,
            MaxFrames = readAtFrame + 30,
            Setup = _ =>
            {
                Scenes.Register(sceneName, buildIndex, _ => build());
                Scenes.Load(sceneName);
            },
            AfterFrameDrawn = AfterFrame,
        });
        Assert.Equal(DesktopRunner.ExitOk, exit);
        return colours;
    }

    /// <summary>The largest difference in any colour channel.</summary>
    public static int Difference(RL.Color a, RL.Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    public static void Shape(Mesh mesh, Vector3 position, Quaternion rotation, Material material)
    {
        var o = new SceneObject(material.name);
        o.transform.position = position;
        o.transform.rotation = rotation;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }
}
