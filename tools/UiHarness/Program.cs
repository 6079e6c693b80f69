/*
 * Opens a window, draws the demo widgets through the engine for a set number of frames and saves
 * the last one as an image. Hover, click and scroll can be injected from the command line; with
 * --interactive the real mouse and keyboard drive the widgets until the window is closed. The
 * window has to be open before anything is drawn and must be closed last, after the host, the
 * textures and the renderer.
 */
using System.Numerics;
using Raylib_cs;
using SkyCab.App.Demo;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;

// ui-harness [--size WxH] [--out shot.png] [--frames N] [--hover X,Y] [--click X,Y] [--scroll N] [--interactive]
int width = 1280, height = 720, frames = 30;
string output = "ui-showcase.png";
Vector2? hover = null, click = null;
float scroll = 0f;
bool interactive = false, alloc = false;
// An option that takes a value reads it with ++i, which also keeps the loop from treating that
// value as an option. Unknown words are passed over.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            string[] wh = args[++i].Split('x');
            width = int.Parse(wh[0]);
            height = int.Parse(wh[1]);
            break;
        case "--out": output = args[++i]; break;
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--hover": hover = ParsePoint(args[++i]); break;
        case "--click": click = ParsePoint(args[++i]); break;
        case "--scroll": scroll = float.Parse(args[++i]); break;
        case "--interactive": interactive = true; break;
        // 420 frames are 120 to warm up and 300 to measure.
        case "--alloc": alloc = true; frames = 420; break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "SkyCab UI harness");
Raylib.SetTargetFPS(60);
var injected = new InjectedInput();
using var host = new EngineHost();
host.InputSource = interactive ? new MouseSource() : injected;
var ui = host.AddSystem(new UiRenderer());
Screen.SetSize(width, height);
DemoWidgets.Build();

long allocatedAtWarmEnd = 0;
for (int f = 0; interactive ? !Raylib.WindowShouldClose() : f < frames; f++)
{
    // Counting starts after the warm-up, so one-time allocations such as filled caches do not blur
    // the average per frame.
    if (alloc && f == 120) allocatedAtWarmEnd = GC.GetAllocatedBytesForCurrentThread();
    if (!interactive)
    {
        if (hover is { } h) injected.SetPointer(h);
        // Input comes part-way through so that later frames can show its effect: with 30 frames
        // the scroll falls on frame 10 and the click on frame 15.
        if (click is { } c && f == frames / 2) injected.Click(c);
        if (scroll != 0f && f == frames / 3) injected.Scroll(new Vector2(0, scroll));
    }
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Raylib_cs.Color(46, 84, 120, 255));
    host.RunFrame(1f / 60f);
    // The picture is taken after the host has drawn and before EndDrawing swaps the buffers.
    if (!interactive && f == frames - 1)
    {
        Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(shot, output);
        Raylib.UnloadImage(shot);
    }
    Raylib.EndDrawing();
}
if (alloc) Console.WriteLine($"steady frames allocate {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmEnd) / (double)(frames - 120):0.0} bytes each");
// Textures and renderer hold graphics resources, which must be freed while the window's graphics
// context still exists; CloseWindow destroys it.
host.Shutdown();
DesktopTextures.ReleaseAll();
ui.Dispose();
Raylib.CloseWindow();
Console.WriteLine($"saved {output}");

static Vector2 ParsePoint(string s)
{
    string[] p = s.Split(',');
    return new Vector2(float.Parse(p[0]), float.Parse(p[1]));
}

/// <summary>The real mouse and keyboard, enough to try the widgets by hand.</summary>
sealed class MouseSource : IInputSource
{
    /// <summary>
    /// Copies which keys and button are down right now, not the moment of pressing. The wheel gives
    /// vertical scroll only.
    /// </summary>
    public void Poll(InputState state)
    {
        state.PointerPosition = Raylib.GetMousePosition();
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.ScrollDelta = new Vector2(0, Raylib.GetMouseWheelMove());
        state.Keys[(int)Key.Tab] = Raylib.IsKeyDown(KeyboardKey.Tab);
        state.Keys[(int)Key.Enter] = Raylib.IsKeyDown(KeyboardKey.Enter);
        state.Keys[(int)Key.Left] = Raylib.IsKeyDown(KeyboardKey.Left);
        state.Keys[(int)Key.Right] = Raylib.IsKeyDown(KeyboardKey.Right);
        state.Keys[(int)Key.Up] = Raylib.IsKeyDown(KeyboardKey.Up);
        state.Keys[(int)Key.Down] = Raylib.IsKeyDown(KeyboardKey.Down);
    }
}
