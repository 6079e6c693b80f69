/*
 * Runs the desktop host in a window and judges it from outside. One test renders the demo scene to
 * a PNG, then samples pixels to prove that each kind of object was drawn in its place. The other
 * lets a scene ask to quit and checks that the run ends early with the shutdown callbacks
 * delivered. DesktopRunner.Run blocks until the run is over, so the assertions after it read
 * finished results.
 */
using Raylib_cs;
using SkyCab.App.Demo;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using RL = Raylib_cs;

namespace SkyCab.Desktop.Tests;

[Collection("window")]
[Trait("Category", "Window")]
public sealed class DemoWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own directory and no run sees
    /// data left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skycab-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The fixture is taken only so that xUnit creates it before the test runs; its value is
    /// discarded. Sharing the "window" collection also keeps these tests from running in parallel
    /// with the others in it, which matters because Log and Scenes are static.
    /// </summary>
    public DemoWindowTests(XvfbFixture display) => _ = display;

    public void Dispose()
    {
        // A run that fails before writing leaves no directory, and Directory.Delete would throw on
        // a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Demo_screenshot_shows_the_red_cube_in_the_middle_the_sky_above_and_left_on_the_left()
    {
        string png = Path.Combine(_dir, "shots", "demo.png");
        var audioLines = new List<string>();
        void Capture(LogLevel level, string message)
        {
            if (message.StartsWith("audio:", StringComparison.Ordinal)) audioLines.Add(message);
        }
        Log.MessageLogged += Capture;
        int exit;
        try
        {
            exit = DesktopRunner.Run(new DesktopOptions
            {
                Width = 1280,
                Height = 720,
                DataDir = _dir,
                ScreenshotPath = png,
                ScreenshotAt = 0.5f,
                PaceToDisplay = false,
                Setup = DemoScene.Setup,
                Layers = new Func<DesktopHost, IFrameSystem>[] { _ => new UiRenderer() },
            });
        }
        finally
        {
            // The event is static and outlives the test, so the handler is removed even when the
            // run throws.
            Log.MessageLogged -= Capture;
        }

        Assert.Equal(DesktopRunner.ExitOk, exit);
        Assert.True(File.Exists(png), "no screenshot was written");
        // A machine without a sound card says so once; one with a card says nothing.
        Assert.True(audioLines.Count <= 1, string.Join(" | ", audioLines));

        // The decoded picture lives in unmanaged memory, hence the matching unload in the finally
        // block when an assertion fails.
        RL.Image image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            RL.Color centre = Raylib.GetImageColor(image, 640, 360);
            Assert.True(centre.R > 150 && centre.G < 70 && centre.B < 70, $"centre pixel is {centre}, not the red cube");
            // Image rows count down from the top, so y = 8 is near the upper edge and y = 690 near
            // the lower one.
            RL.Color sky = Raylib.GetImageColor(image, 640, 8);
            Assert.True(sky.B > sky.R + 40, $"top of the view is {sky}, not blue sky");
            // The blue sphere stands to the left of the cube (−x): it must draw left of centre, not mirrored.
            RL.Color left = Raylib.GetImageColor(image, 415, 395);
            Assert.True(left.B > left.R + 60 && left.B > left.G, $"left of the cube is {left}, not the blue sphere");
            // The ground faces up: drawn only if front faces survive culling (greenish tiles, not the grey-blue sky below the horizon).
            RL.Color ground = Raylib.GetImageColor(image, 640, 690);
            Assert.True(ground.G > ground.B + 5, $"bottom of the view is {ground}, not the ground");
            // The orange bollards behind the stage are drawn instanced.
            int orange = 0;
            // Every second pixel both ways gives 120 × 640 samples, each standing for four pixels,
            // so more than 40 hits means roughly 160 orange pixels. Green above 60 keeps the red
            // cube out of the count.
            for (int y = 240; y < 480; y += 2)
            for (int x = 0; x < 1280; x += 2)
            {
                RL.Color c = Raylib.GetImageColor(image, x, y);
                if (c.R > 180 && c.G > 60 && c.G < 150 && c.B < 50) orange++;
            }
            Assert.True(orange > 40, $"only {orange} bollard-orange samples behind the stage");
            // The interface shows the security camera's render texture in the lower-left corner: its red cube.
            int red = 0;
            // This window stops at x = 278, well left of the main cube at the centre, so its red
            // cannot make up the count.
            for (int y = 560; y < 700; y += 2)
            for (int x = 20; x < 280; x += 2)
            {
                RL.Color c = Raylib.GetImageColor(image, x, y);
                if (c.R > 150 && c.G < 60 && c.B < 60) red++;
            }
            Assert.True(red > 50, $"only {red} red samples in the security feed picture");
            RL.Color right = Raylib.GetImageColor(image, 865, 400);
            Assert.True(right.R > 120 && right.G > 100 && right.B < 60, $"right of the cube is {right}, not the yellow cylinder");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void Application_Quit_closes_the_window_after_the_frame_and_shuts_the_host_down()
    {
        bool shutDown = false, quitDelivered = false;
        DesktopHost? seen = null;
        int exit = DesktopRunner.Run(new DesktopOptions
        {
            Width = 320,
            Height = 240,
            Mute = true,
            PaceToDisplay = false,
            DataDir = _dir,
            MaxFrames = 600,
            Setup = host =>
            {
                // Kept so that the frame count can be read after Run has returned.
                seen = (DesktopHost)host;
                host.ShuttingDown += () => shutDown = true;
                Scenes.Register("quitter", 0, _ => new SceneObject("q").AddComponent<QuitAfterFrames>().onQuit = () => quitDelivered = true);
                Scenes.Load("quitter");
            },
        });

        Assert.Equal(DesktopRunner.ExitOk, exit);
        Assert.True(shutDown, "the host was not shut down, so the stores would not flush");
        Assert.True(quitDelivered, "OnApplicationQuit was not delivered");
        // The quit comes in the third update, so fewer than 3 frames means an early close. The
        // upper bound of 10 sits far below the 600-frame cap, which tells a real quit from a run
        // that merely hit the cap.
        Assert.InRange(seen!.framesShown, 3, 10);
    }

    private sealed class QuitAfterFrames : Behaviour
    {
        public Action? onQuit;
        private int _frames;

        protected override void Update()
        {
            // Testing for equality asks once: a fourth update would not ask again.
            if (++_frames == 3) Application.Quit();
        }

        protected override void OnApplicationQuit() => onQuit?.Invoke();
    }
}
