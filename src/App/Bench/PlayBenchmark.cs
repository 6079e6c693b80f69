using System.Diagnostics;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.App.Bench;

/// <summary>What to measure: which REGION1 level the autopilot plays, how long to warm up and how long to record.</summary>
public sealed record PlayBenchSettings(RegionContent region, int level, int seed, float warmupSeconds, float measureSeconds, LaunchOptions launch, bool waitForGpu = false, bool allocationTrace = false);

/// <summary>The figures of one windowed run: one sample per recorded frame in each recorder.</summary>
public sealed class PlayFigures(int capacity)
{
    public FrameTimeRecorder frameMs { get; } = new(capacity);
    public FrameTimeRecorder physicsMs { get; } = new(capacity);
    public FrameTimeRecorder updateMs { get; } = new(capacity);
    public FrameTimeRecorder sceneRenderMs { get; } = new(capacity);
    public FrameTimeRecorder uiRenderMs { get; } = new(capacity);
    public FrameTimeRecorder endOfFrameMs { get; } = new(capacity);
    public FrameTimeRecorder presentMs { get; } = new(capacity);
    public FrameTimeRecorder drawCalls { get; } = new(capacity);
    public FrameTimeRecorder triangles { get; } = new(capacity);
    public FrameTimeRecorder meshUploads { get; } = new(capacity);
    /// <summary>The mini-map camera's own drawing (CPU ms per frame; part of the scene render).</summary>
    public FrameTimeRecorder miniMapMs { get; } = new(capacity);
    /// <summary>The route guide's upkeep: planning, the map line, the ribbon and the marks (ms per frame; part of the update).</summary>
    public FrameTimeRecorder routeMs { get; } = new(capacity);
    public long bytesInMiniMap { get; internal set; }
    public long bytesInRoute { get; internal set; }
    /// <summary>Bytes the two allocated in frames with no new route and no new picture of its lines (steady frames): should be none.</summary>
    public long bytesInMapSteady { get; internal set; }
    /// <summary>Frames with a new route or a new picture of its lines (a mesh upload each).</summary>
    public int framesRedrawn { get; internal set; }
    /// <summary>The first steady frames in which the two allocated: game time, bytes in the map camera, bytes in the upkeep.</summary>
    public List<(float time, long camera, long upkeep, int uploads)> steadyAllocations { get; } = new(8);
    /// <summary>Frames in which a route was shown (a fare taken), of those recorded.</summary>
    public int framesWithRoute { get; internal set; }
    /// <summary>Traffic's own upkeep: its physics-rate steps and placing its walkers (ms per frame; part of physics and update).</summary>
    public FrameTimeRecorder trafficMs { get; } = new(capacity);
    public FrameTimeRecorder carsAlive { get; } = new(capacity);
    public FrameTimeRecorder walkersAlive { get; } = new(capacity);
    /// <summary>Cars near the taxi whose body was in the street (the others' bodies are parked).</summary>
    public FrameTimeRecorder carsWithBody { get; } = new(capacity);
    /// <summary>Bytes the traffic allocated while recording: should be none.</summary>
    public long bytesInTraffic { get; internal set; }
    /// <summary>Game clock at each recorded frame, to find the slow ones again in a replay.</summary>
    public FrameTimeRecorder gameTime { get; } = new(capacity);

    /// <summary>Bytes allocated from one frame's hand-over to the next frame's physics end (swap, input, physics, FixedUpdate).</summary>
    public long bytesInPhysics { get; internal set; }
    /// <summary>… in EarlyUpdate, Update, routines, LateUpdate and the scene renderer.</summary>
    public long bytesInUpdateAndScene { get; internal set; }
    public long bytesInUi { get; internal set; }
    public long bytesInEndOfFrame { get; internal set; }
    public long bytesAllocated { get; internal set; }
    public int gen0Collections { get; internal set; }
    public double measuredSeconds { get; internal set; }
    /// <summary>Why recording stopped: "time up", "level ended", "left the level", "buffer full", or "never reached steady play".</summary>
    public string stopReason { get; internal set; } = "never reached steady play";
    /// <summary>What allocated while recording, when the run was asked to trace it.</summary>
    public AllocationTrace? allocationTrace { get; internal set; }
    public int frames => frameMs.Count;
    public double bytesPerFrame => frames == 0 ? 0 : bytesAllocated / (double)frames;
}

/// <summary>
/// Lets the autopilot play a REGION1 level in the real gameplay scene, in a window that does not wait for
/// the display, and records every frame after the warm-up: its time, where that time went, its draw calls
/// and the managed bytes the main thread allocated. Headless, it times a whole level against the game clock.
/// </summary>
public static class PlayBenchmark
{
    /// <summary>The recording buffers hold this many frames per measured second (far above what software GL reaches).</summary>
    public const int MaxFramesPerSecond = 2000;

    public static (int exitCode, PlayFigures figures) RunInWindow(PlayBenchSettings settings)
    {
        int capacity = (int)Math.Clamp(settings.measureSeconds * MaxFramesPerSecond, 1, 10_000_000);
        var figures = new PlayFigures(capacity) { allocationTrace = settings.allocationTrace ? new AllocationTrace() : null };
        var phases = new FramePhaseClock { waitForGpu = settings.waitForGpu };
        TaxiAutopilot? pilot = null;
        Game.RouteGuide? guide = null;
        bool recording = false, done = false;
        long lastFrame = 0, recordStart = 0, bytesAtStart = 0, bytesLastFrame = 0;
        int gen0AtStart = 0;
        // Named once: building the name every frame would count the bench's own garbage as the game's.
        string levelScene = GamePlaySceneBuilder.SceneName(settings.region);

        void Stop(string reason, long now)
        {
            done = true;
            figures.stopReason = reason;
            if (recording)
            {
                figures.bytesAllocated = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
                figures.gen0Collections = GC.CollectionCount(0) - gen0AtStart;
                figures.measuredSeconds = Stopwatch.GetElapsedTime(recordStart, now).TotalSeconds;
                figures.allocationTrace?.Stop();
            }
            Application.Quit();
        }

        void AfterFrame(DesktopHost host)
        {
            if (done) return;
            long now = Stopwatch.GetTimestamp();
            bool inLevel = Scenes.activeScene.name == levelScene;
            if (!recording)
            {
                if (pilot is { finished: true }) Stop("level ended", now);
                else if (inLevel && Time.timeSinceLevelLoad >= settings.warmupSeconds)
                {
                    recording = true;
                    recordStart = now;
                    gen0AtStart = GC.CollectionCount(0);
                    figures.allocationTrace?.Start();
                    bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                }
                bytesLastFrame = GC.GetAllocatedBytesForCurrentThread();
                lastFrame = now;
                return;
            }
            if (pilot is { finished: true }) { Stop("level ended", now); return; }
            if (!inLevel) { Stop("left the level", now); return; }
            FramePhases p = phases.Read(host.Stats, now);
            figures.frameMs.Add((now - lastFrame) * 1000.0 / Stopwatch.Frequency);
            figures.physicsMs.Add(p.physics);
            figures.updateMs.Add(p.update);
            figures.sceneRenderMs.Add(p.sceneRender);
            figures.uiRenderMs.Add(p.uiRender);
            figures.endOfFrameMs.Add(p.endOfFrame);
            // The swap read here is the one that ended the previous frame, which lies inside this frame's interval.
            figures.presentMs.Add(host.Stats.presentMs);
            figures.drawCalls.Add(host.Stats.drawCalls);
            figures.triangles.Add(host.Stats.triangles);
            figures.meshUploads.Add(host.Stats.meshUploads);
            // The map is measured from its camera's first frame on; its figures are those of the frame just drawn.
            if (Game.GPS.Instance is { mapCamera: { } mapCamera } gps)
            {
                if (!mapCamera.measured) mapCamera.measured = true;
                guide ??= gps.transform.Find("RouteGuide")?.sceneObject.GetComponent<Game.RouteGuide>();
            }
            figures.miniMapMs.Add(host.Stats.measuredCameraMs);
            figures.bytesInMiniMap += host.Stats.measuredCameraBytes;
            figures.routeMs.Add(guide?.upkeepMs ?? 0);
            figures.bytesInRoute += guide?.upkeepBytes ?? 0;
            if (guide?.planner is { kind: not Game.RouteKind.None }) figures.framesWithRoute++;
            if (guide is { redrawn: true }) figures.framesRedrawn++;
            else
            {
                long camera = host.Stats.measuredCameraBytes, upkeep = guide?.upkeepBytes ?? 0;
                figures.bytesInMapSteady += camera + upkeep;
                if (camera + upkeep > 0 && figures.steadyAllocations.Count < 8) figures.steadyAllocations.Add((Time.time, camera, upkeep, host.Stats.meshUploads));
            }
            if (Game.Traffic.TrafficController.instance is { } traffic)
            {
                figures.trafficMs.Add(traffic.updateMs);
                figures.carsAlive.Add(traffic.carsAlive);
                figures.walkersAlive.Add(traffic.walkersAlive);
                figures.carsWithBody.Add(traffic.carsWithBody);
                figures.bytesInTraffic += traffic.updateBytes;
            }
            figures.gameTime.Add(Time.time);
            lastFrame = now;
            figures.bytesInPhysics += phases.bytesAfterPhysics - bytesLastFrame;
            figures.bytesInUpdateAndScene += phases.bytesAfterScene - phases.bytesAfterPhysics;
            figures.bytesInUi += phases.bytesAfterUi - phases.bytesAfterScene;
            bytesLastFrame = GC.GetAllocatedBytesForCurrentThread();
            figures.bytesInEndOfFrame += bytesLastFrame - phases.bytesAfterUi;
            if (figures.frameMs.IsFull) Stop("buffer full", now);
            else if (Stopwatch.GetElapsedTime(recordStart, now).TotalSeconds >= settings.measureSeconds) Stop("time up", now);
        }

        DesktopOptions window = DesktopLaunch.For(settings.launch, host =>
        {
            GameServices.Start(host, settings.launch);
            GameScenes.RegisterAll();
            pilot = AutopilotSession.Begin(settings.region, settings.level, settings.seed);
        });
        var layers = new List<Func<DesktopHost, IFrameSystem>> { _ => phases.AfterSceneMarker() };
        layers.AddRange(window.Layers);
        layers.Add(_ => phases.AfterUiMarker());
        int exit = DesktopRunner.Run(window with
        {
            Title = "SkyCab - play benchmark",
            PaceToDisplay = false,
            Layers = layers,
            AfterFrameDrawn = AfterFrame,
        });
        return (exit, figures);
    }

    /// <summary>One whole level headless, as <c>skycab autopilot --headless</c> plays it.</summary>
    public static (AutopilotResult result, double wallSeconds) RunHeadless(PlayBenchSettings settings) =>
        AutopilotSession.RunHeadless(settings.region, settings.level, settings.seed, null, host => GameServices.Start(host, settings.launch));
}
