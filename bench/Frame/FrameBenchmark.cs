using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using RL = Raylib_cs;

namespace SkyCab.Bench.Frame;

/// <summary>
/// Whole-frame times at 1280×720 for 2 000 lit buildings under a HUD: through the engine (scene objects,
/// renderer, UI, frame loop) and through a bare raylib loop drawing the same picture with the same shader
/// and the same GL state changes, in one run. The ratio of the two is the engine's overhead.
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

    /// <summary>
    /// The same meshes, matrices, colours, lighting and HUD, drawn straight through raylib as a careful
    /// raylib program would, with the state changes the engine makes: only the depth is cleared, the
    /// buildings go in with blending off (one instanced draw per colour, or one draw per merged chunk),
    /// the gradient sky follows behind them at the far plane so it paints only the pixels they left,
    /// and blending comes back on for the HUD.
    /// </summary>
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
            var instanced = new LitShader(instanced: true);
            if (!merged && !instanced.Lit) throw new InvalidOperationException("the instanced lighting shader did not compile");
            using var uploads = new GpuMeshCache();
            // The engine's own cube and chunks, in engine (left-handed) coordinates: raylib's camera is
            // right-handed, so every draw mirrors z, and the mirror turns the winding, so the other side is culled.
            Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
            RL.Mesh cube = uploads.Get(SkyCab.Engine.Mesh.CreateCube())!.SubMeshes[0][0];
            var layout = BuildingCity.Layout();
            var models = layout.Select(b => Matrix4x4.Transpose(b.world * mirrorZ)).ToArray();
            Matrix4x4[][] byColour = Enumerable.Range(0, BuildingCity.Palette.Length)
                .Select(c => models.Where((_, i) => layout[i].colour == c).ToArray()).ToArray();
            var colours = BuildingCity.Palette.Select(c => new RL.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255)).ToArray();
            var camera = new Camera3D(BuildingCity.CameraPosition * new Vector3(1, 1, -1), BuildingCity.CameraTarget * new Vector3(1, 1, -1), Vector3.UnitY, 60f, CameraProjection.Perspective);
            Vector3 sunDir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(50f, -35f, 0f)) * new Vector3(1, 1, -1);
            Vector4[] lamps = BuildingCity.LampPositions.Select(p => new Vector4(p * new Vector3(1, 1, -1), 80f)).ToArray();
            Vector3[] lampColours = Enumerable.Repeat(new Vector3(1f, 0.7f, 0.4f), lamps.Length).ToArray();
            SkyCab.Engine.Color fog = RenderSettings.fogColor;
            foreach (LitShader s in new[] { shader, instanced })
            {
                s.SetFrame(sunDir, new Vector3(0.9f), new Vector3(0.35f, 0.38f, 0.45f), lamps, lampColours, camera.Position,
                    Vector3.Normalize(camera.Target - camera.Position), new Vector4(fog.r, fog.g, fog.b, 1f), new Vector4(0f, 0f, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
                s.SetSurface(new Vector4(1, 1, 0, 0), true, Vector3.Zero, false);
                s.Material.Maps[0].Texture = GpuTextureCache.DefaultWhite;
            }
            var chunkParts = merged ? BuildingCity.MergedChunks().SelectMany(m => uploads.Get(m)!.SubMeshes[0]).ToArray() : Array.Empty<RL.Mesh>();
            var sky = new BareSky(camera, Width, Height);

            using var hud = new BareHud();
            var times = new List<double>(frames);
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int frame = 0; frame < Warmup + frames + 1 && !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                // The sky will cover every pixel the buildings leave: only the depth needs clearing.
                Rlgl.ColorMask(false, false, false, false);
                Raylib.ClearBackground(RL.Color.Black);
                Rlgl.ColorMask(true, true, true, true);
                Raylib.BeginMode3D(camera);
                Rlgl.DisableColorBlend();
                Rlgl.SetCullFace(0);
                if (merged)
                {
                    shader.Material.Maps[0].Color = RL.Color.White;
                    foreach (RL.Mesh part in chunkParts) Raylib.DrawMesh(part, shader.Material, Matrix4x4.Transpose(mirrorZ));
                }
                else for (int c = 0; c < byColour.Length; c++)
                {
                    instanced.Material.Maps[0].Color = colours[c];
                    fixed (Matrix4x4* m = byColour[c]) Raylib.DrawMeshInstanced(cube, instanced.Material, m, byColour[c].Length);
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                sky.DrawBehind();
                Rlgl.EnableColorBlend();
                hud.Draw();
                double now = clock.Elapsed.TotalMilliseconds;
                if (frame > Warmup) times.Add(now - last);
                last = now;
                Raylib.EndDrawing();
            }
            shader.Dispose();
            instanced.Dispose();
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
