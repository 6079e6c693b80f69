using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using RL = Raylib_cs;

namespace SkyCab.Bench.Frame;

/// <summary>
/// Whole-frame times at 1280×720 for 2 000 lit buildings under a HUD: through the engine (scene objects,
/// renderer, UI, frame loop) and through a bare raylib loop issuing the same draws with the same shader, in one run.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet run -c Release --project bench -- frame [frames]
/// </summary>
internal static class FrameBenchmark
{
    private const int Width = 1280, Height = 720, Warmup = 60;
    private const double BudgetMs = 16.7, BudgetRatio = 1.2;

    public static int Run(int frames)
    {
        string? problem = DesktopRunner.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return DesktopRunner.ExitNoDisplay;
        }
        Log.ConsoleLevel = LogLevel.Warn;
        Console.WriteLine($"frame benchmark: {BuildingCity.Count} lit buildings, {Width}x{Height}, {frames} frames after {Warmup} warm-up");
        bool separateOk = Report("one renderer per building", RunEngine(frames, merged: false, out int calls, out int culled), RunBare(frames, merged: false), calls, culled);
        bool mergedOk = Report($"merged {BuildingCity.ChunkSide}x{BuildingCity.ChunkSide} chunks", RunEngine(frames, merged: true, out calls, out culled), RunBare(frames, merged: true), calls, culled);
        Console.WriteLine($"budget (p99 <= {BudgetMs} ms, ratio <= {BudgetRatio}): separate {(separateOk ? "met" : "NOT met")}, merged {(mergedOk ? "met" : "NOT met")}");
        return 0;
    }

    /// <summary>Saves one frame of the engine's city, to see what the benchmark draws.</summary>
    public static int Screenshot(string path, bool merged) => DesktopRunner.Run(new DesktopOptions
    {
        Width = Width,
        Height = Height,
        Mute = true,
        ScreenshotPath = path,
        ScreenshotAt = 0.2f,
        ShowDebugOverlay = true,
        Layers = [_ => new UiRenderer()],
        Setup = _ =>
        {
            Scenes.Register("BenchCity", 0, CityWithHud(merged));
            Scenes.Load("BenchCity");
        },
    });

    /// <summary>The city, and the game-like HUD over it (the bare loop draws the same HUD by hand).</summary>
    private static Action<Scene> CityWithHud(bool merged) => scene =>
    {
        if (merged) BuildingCity.BuildMergedScene(scene);
        else BuildingCity.BuildSeparateScene(scene);
        BenchHud.Build();
    };

    private static bool Report(string title, double[] engine, double[] bare, int drawCalls, int culled)
    {
        var (e50, e99) = (Percentile(engine, 0.5), Percentile(engine, 0.99));
        var (b50, b99) = (Percentile(bare, 0.5), Percentile(bare, 0.99));
        Console.WriteLine($"{title}:");
        Console.WriteLine($"  engine      p50 {e50,7:0.00} ms   p99 {e99,7:0.00} ms   ({drawCalls} draw calls, {culled} culled, {AllocatedPerFrame:0} B allocated per frame)");
        Console.WriteLine($"  bare raylib p50 {b50,7:0.00} ms   p99 {b99,7:0.00} ms");
        Console.WriteLine($"  ratio       p50 {e50 / b50,7:0.000}      p99 {e99 / b99,7:0.000}");
        return e99 <= BudgetMs && e50 / b50 <= BudgetRatio;
    }

    /// <summary>Managed bytes the engine's frames allocated on the main thread, per frame.</summary>
    private static double AllocatedPerFrame;

    private static double[] RunEngine(int frames, bool merged, out int drawCalls, out int culled)
    {
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int calls = 0, skipped = 0;
        long allocStart = 0;
        int exit = DesktopRunner.Run(new DesktopOptions
        {
            Width = Width,
            Height = Height,
            Mute = true,
            PaceToDisplay = false,
            DataDir = Path.GetTempPath(),
            MaxFrames = Warmup + frames + 1,
            Layers = [_ => new UiRenderer()],
            Setup = _ =>
            {
                Scenes.Register("BenchCity", 0, CityWithHud(merged));
                Scenes.Load("BenchCity");
            },
            AfterFrameDrawn = host =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (host.framesShown == Warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
                if (host.framesShown > Warmup) times.Add(now - last);
                if (host.framesShown == Warmup + frames) AllocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)frames;
                last = now;
                calls = host.Stats.drawCalls;
                skipped = host.Stats.culled;
            },
        });
        if (exit != 0) throw new InvalidOperationException($"engine run failed with exit code {exit}");
        drawCalls = calls;
        culled = skipped;
        return times.ToArray();
    }

    /// <summary>The same meshes, matrices, colours, lighting shader and HUD, drawn straight through raylib.</summary>
    private static unsafe double[] RunBare(int frames, bool merged)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare raylib");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open the bare raylib window (run Xvfb with -noreset)");
        Raylib.SetTargetFPS(0);
        try
        {
            BuildingCity.ApplySettings();
            var shader = new LitShader();
            RL.Mesh cube = Raylib.GenMeshCube(1f, 1f, 1f);
            var layout = BuildingCity.Layout();
            // Raylib's own camera is right-handed: place the city at mirrored z so the view matches the
            // engine's. Only the positions mirror; the boxes are symmetric and keep their winding.
            var models = layout.Select(b => { Matrix4x4 m = b.world; m.M43 = -m.M43; return Matrix4x4.Transpose(m); }).ToArray();
            var colours = BuildingCity.Palette.Select(c => new RL.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255)).ToArray();
            var camera = new Camera3D(BuildingCity.CameraPosition * new Vector3(1, 1, -1), BuildingCity.CameraTarget * new Vector3(1, 1, -1), Vector3.UnitY, 60f, CameraProjection.Perspective);
            Vector3 sunDir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(50f, -35f, 0f)) * new Vector3(1, 1, -1);
            Vector4[] lamps = BuildingCity.LampPositions.Select(p => new Vector4(p * new Vector3(1, 1, -1), 80f)).ToArray();
            Vector3[] lampColours = Enumerable.Repeat(new Vector3(1f, 0.7f, 0.4f), lamps.Length).ToArray();
            SkyCab.Engine.Color fog = RenderSettings.fogColor;
            shader.SetFrame(sunDir, new Vector3(0.9f), new Vector3(0.35f, 0.38f, 0.45f), lamps, lampColours, camera.Position,
                Vector3.Normalize(camera.Target - camera.Position), new Vector4(fog.r, fog.g, fog.b, 1f), new Vector4(0f, 0f, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
            shader.SetSurface(new Vector4(1, 1, 0, 0), true, Vector3.Zero, false);
            shader.Material.Maps[0].Texture = GpuTextureCache.DefaultWhite;
            RL.Color sky = new(191, 217, 242, 255), skyTop = new(56, 115, 217, 255), skyBottom = new(115, 122, 133, 255);
            using var uploads = new GpuMeshCache();
            var chunkParts = merged ? BuildingCity.MergedChunks().SelectMany(m => uploads.Get(m)!.SubMeshes[0]).ToArray() : Array.Empty<RL.Mesh>();
            Matrix4x4 mirrorZ = Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, -1f));

            using var hud = new BareHud();
            var times = new List<double>(frames);
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int frame = 0; frame < Warmup + frames + 1 && !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(sky);
                // The engine's camera paints the gradient sky; paint the same two bands here.
                Raylib.DrawRectangleGradientV(0, 0, Width, Height / 2, skyTop, sky);
                Raylib.DrawRectangleGradientV(0, Height / 2, Width, Height / 2, sky, skyBottom);
                Raylib.BeginMode3D(camera);
                if (merged)
                {
                    // The chunks hold engine (left-handed) coordinates: mirror them, and cull the other side.
                    shader.Material.Maps[0].Color = RL.Color.White;
                    Rlgl.SetCullFace(0);
                    foreach (RL.Mesh part in chunkParts) Raylib.DrawMesh(part, shader.Material, mirrorZ);
                    Rlgl.SetCullFace(1);
                }
                else for (int i = 0; i < models.Length; i++)
                {
                    shader.Material.Maps[0].Color = colours[layout[i].colour];
                    Raylib.DrawMesh(cube, shader.Material, models[i]);
                }
                Raylib.EndMode3D();
                hud.Draw();
                double now = clock.Elapsed.TotalMilliseconds;
                if (frame > Warmup) times.Add(now - last);
                last = now;
                Raylib.EndDrawing();
            }
            Raylib.UnloadMesh(cube);
            shader.Dispose();
            return times.ToArray();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static double Percentile(double[] values, double q)
    {
        if (values.Length == 0) return double.NaN;
        double[] sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
