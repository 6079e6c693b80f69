using System.Collections;
using System.Diagnostics;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game;
using SkyCab.Game.Autopilot;
using SkyCab.Game.SceneBuilders;
using Names = SkyCab.Game.Autopilot.MenuDriver.ButtonNames;

namespace SkyCab.App.Bench;

/// <summary>How long each screen is shown before and while it is recorded, in real seconds.</summary>
public sealed record MenuBenchSettings(float warmupSeconds, float measureSeconds, LaunchOptions launch);

/// <summary>One screen's recorded frames: their times and the managed bytes the main thread allocated meanwhile.</summary>
public sealed class ScreenFigures(string name, int capacity)
{
    public string name { get; } = name;
    public FrameTimeRecorder frameMs { get; } = new(capacity);
    /// <summary>Where each frame's time went (see <see cref="FramePhaseClock"/>).</summary>
    public FrameTimeRecorder updateMs { get; } = new(capacity);
    public FrameTimeRecorder sceneRenderMs { get; } = new(capacity);
    public FrameTimeRecorder uiRenderMs { get; } = new(capacity);
    public FrameTimeRecorder presentMs { get; } = new(capacity);
    public long bytesAllocated { get; internal set; }
    public int frames => frameMs.Count;
    public double bytesPerFrame => frames == 0 ? 0 : bytesAllocated / (double)frames;
}

/// <summary>What one menu benchmark run measured; a figure it never reached stays null.</summary>
public sealed class MenuFigures
{
    /// <summary>Seconds from the process's start to the first frame shown.</summary>
    public double? firstFrameSeconds { get; internal set; }
    /// <summary>Seconds from the process's start to the first frame in which a main-menu button (the consent question's or Play) can be clicked.</summary>
    public double? menuAnswersSeconds { get; internal set; }
    /// <summary>Seconds from the process's start to the first frame in which the main panel's Play can be clicked (after the consent question, on a fresh install).</summary>
    public double? playAnswersSeconds { get; internal set; }
    /// <summary>Seconds from the level panel's PlayLevel press to the first frame of the level shown.</summary>
    public double? levelLoadSeconds { get; internal set; }
    /// <summary>Seconds from the same press until the taxi stands at the level's start (the vehicle scene loaded and found).</summary>
    public double? taxiPlacedSeconds { get; internal set; }
    public List<ScreenFigures> screens { get; } = new();
    /// <summary>Why the run stopped early, or null.</summary>
    public string? failure { get; internal set; }
}

/// <summary>
/// Goes through the menus in a window (1280×720, not paced to the display) the way the campaign
/// driver does, by clicking their buttons: the main panel, the garage (its turntable turning), the mode panel and the level panel are
/// each shown for a warm-up and then recorded; PlayLevel's load is timed; the level is then won at
/// once (the developer shortcut's win) and the results screen recorded. It also notes how long the
/// process took to show its first frame and to let the main menu take a click.
/// </summary>
public static class MenuBenchmark
{
    /// <summary>Frames recorded per second of a screen at most (far above what software GL reaches).</summary>
    public const int MaxFramesPerSecond = 5000;
    /// <summary>Real seconds any wait in the run may take before it gives up (the boot screen alone waits 6).</summary>
    public const float StepLimitSeconds = 30f;

    public static (int exitCode, MenuFigures figures) Run(MenuBenchSettings settings)
    {
        var figures = new MenuFigures();
        DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var phases = new FramePhaseClock();
        var run = new MenuRun(settings, figures, phases);

        DesktopOptions window = DesktopLaunch.For(settings.launch, host =>
        {
            var input = new PointerOverlayInput(host.InputSource);
            host.InputSource = input;
            GameServices.Start(host, settings.launch);
            GameScenes.RegisterAll();
            run.Start(input.Pointer);
        });
        var layers = new List<Func<DesktopHost, IFrameSystem>> { _ => phases.AfterSceneMarker() };
        layers.AddRange(window.Layers);
        layers.Add(_ => phases.AfterUiMarker());
        int exit = DesktopRunner.Run(window with
        {
            Title = "SkyCab - menu benchmark",
            PaceToDisplay = false,
            Layers = layers,
            AfterFrameDrawn = host =>
            {
                double sinceStart = (DateTime.UtcNow - processStart).TotalSeconds;
                figures.firstFrameSeconds ??= sinceStart;
                if (run.menuAnswers) figures.menuAnswersSeconds ??= sinceStart;
                if (run.playAnswers) figures.playAnswersSeconds ??= sinceStart;
                run.AfterFrame(host);
            },
        });
        return (exit, figures);
    }

    /// <summary>The run itself: a routine on a surviving object, and the frame hook that records.</summary>
    private sealed class MenuRun(MenuBenchSettings settings, MenuFigures figures, FramePhaseClock phases)
    {
        private readonly ScreenButtons _screen = new();
        private VirtualPointer _pointer = null!;
        private ScreenFigures? _recording;
        private long _lastFrame, _bytesAtStart;
        private long _loadStart;
        private bool _loadTimed;

        /// <summary>Set once a main-menu button can be clicked.</summary>
        public bool menuAnswers { get; private set; }
        /// <summary>Set once the main panel's Play can be clicked.</summary>
        public bool playAnswers { get; private set; }

        public void Start(InjectedInput pointerInput)
        {
            _pointer = new VirtualPointer(pointerInput);
            var o = new SceneObject("MenuBenchmark", active: false);
            RoutineOwner owner = o.AddComponent<RoutineOwner>();
            SceneObject.DontDestroyOnLoad(o);
            o.SetActive(true);
            owner.StartRoutine(Steps());
            // The menus are measured as a returning player sees them: the first-time walk's veil
            // would lie over the buttons the run clicks (the campaign run presses through it instead).
            Preferences.SetInt(PrefKeys.MainMenuTutorial, 1);
            Scenes.Load(SceneIndexes.Boot);
        }

        public void AfterFrame(DesktopHost host)
        {
            long now = Stopwatch.GetTimestamp();
            if (_loadStart != 0 && !_loadTimed && Scenes.activeScene.name == SceneNames.GamePlay(GameConstants.RegionEnum.REGION1))
            {
                _loadTimed = true;
                figures.levelLoadSeconds = Stopwatch.GetElapsedTime(_loadStart, now).TotalSeconds;
            }
            if (_recording != null && _lastFrame != 0)
            {
                FramePhases p = phases.Read(host.Stats, now);
                _recording.frameMs.Add((now - _lastFrame) * 1000.0 / Stopwatch.Frequency);
                _recording.updateMs.Add(p.physics + p.update);
                _recording.sceneRenderMs.Add(p.sceneRender);
                _recording.uiRenderMs.Add(p.uiRender);
                // The swap read here is the one that ended the previous frame, which lies inside this frame's interval.
                _recording.presentMs.Add(host.Stats.presentMs);
            }
            _lastFrame = now;
        }

        private IEnumerator Steps()
        {
            GameConstants.RegionEnum region = GameConstants.RegionEnum.REGION1;
            yield return Until(() => CanClick(Names.ConsentYes, Names.ConsentPanel) ?? CanClick(Names.Play, Names.MainPanel), "the consent question or the main panel");
            menuAnswers = true;
            if (Find(Names.ConsentYes, Names.ConsentPanel) != null) yield return Click(Names.ConsentYes, Names.ConsentPanel);

            yield return Until(() => CanClick(Names.Play, Names.MainPanel), "the main panel's Play");
            playAnswers = true;
            yield return Record("main menu");
            yield return Click(Names.Garage, Names.MainPanel);
            yield return Until(() => Find(Names.GarageBack, Names.GaragePanel), "the garage's GarageBack");
            yield return Record("garage");
            yield return Click(Names.GarageBack, Names.GaragePanel);
            yield return Until(() => CanClick(Names.Play, Names.MainPanel), "the main panel's Play after the garage");
            yield return Click(Names.Play, Names.MainPanel);

            string card = GameConstants.RegionName(region);
            yield return Until(() => Find(card, Names.ModePanel), $"the region card {card}");
            yield return Record("mode panel");
            yield return Click(card, Names.ModePanel);

            string level = Names.Level(MenuDriver.HighestUnlockedLevel(region));
            yield return Click(level, Names.LevelPanel);
            yield return Until(() => Find(Names.PlayLevel, Names.LevelPanel), "the level panel's PlayLevel");
            yield return Record("level panel");
            Button? play = Find(Names.PlayLevel, Names.LevelPanel);
            play?.onClick.AddListener(() => _loadStart = _loadStart == 0 ? Stopwatch.GetTimestamp() : _loadStart);
            yield return Click(Names.PlayLevel, Names.LevelPanel);

            yield return Until(() => LevelEnable.instance is { taxiPlaced: true } ? LevelEnable.instance : null, "the level's taxi at its start");
            if (_loadStart != 0) figures.taxiPlacedSeconds = Stopwatch.GetElapsedTime(_loadStart).TotalSeconds;
            // The first level's one-time help freezes it; the win below does not need it gone, but a player would close it.
            if (Find(Names.HelpOk, Names.HelpDialog) != null) yield return Click(Names.HelpOk, Names.HelpDialog);
            Time.timeScale = 1f;
            GamePlayManager.instance?.TestLevelComplete();

            yield return Until(() => Scenes.activeScene.name == SceneNames.GameOver ? Find(Names.Menu) : null, "the results screen's Menu");
            yield return Record("results");
            Application.Quit();
        }

        private Button? CanClick(string name, string within) => VirtualPointer.CanClick(Find(name, within), out _) ? Find(name, within) : null;

        private Button? Find(string name, string? within = null)
        {
            _screen.Look();
            return _screen.Find(name, within);
        }

        /// <summary>Waits until <paramref name="found"/> gives something; past the limit the run stops, naming what it waited for.</summary>
        private IEnumerator Until(Func<object?> found, string what)
        {
            float start = Time.realtimeSinceStartup;
            while (found() == null)
            {
                if (Time.realtimeSinceStartup - start > StepLimitSeconds) Stop($"menu benchmark: waited {StepLimitSeconds:0} s for {what}; stopping");
                yield return null;
            }
        }

        /// <summary>Clicks the button once it can be clicked, and waits for the click to land.</summary>
        private IEnumerator Click(string name, string within)
        {
            yield return Until(() => _pointer.TryClick(Find(name, within)) ? this : null, $"\"{name}\" in \"{within}\" to take a click");
            for (int i = 0; i < VirtualPointer.FramesPerClick; i++) yield return null;
        }

        private IEnumerator Record(string screen)
        {
            yield return Wait.RealSeconds(settings.warmupSeconds);
            var figuresOfScreen = new ScreenFigures(screen, (int)Math.Clamp(settings.measureSeconds * MaxFramesPerSecond, 1, 10_000_000));
            figures.screens.Add(figuresOfScreen);
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _lastFrame = 0;
            _recording = figuresOfScreen;
            yield return Wait.RealSeconds(settings.measureSeconds);
            _recording = null;
            figuresOfScreen.bytesAllocated = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        }

        private void Stop(string message)
        {
            figures.failure ??= message;
            Log.Warn(message);
            _recording = null;
            Application.Quit();
        }
    }

    /// <summary>Owns the run's routine; it survives the scene changes the run goes through.</summary>
    private sealed class RoutineOwner : Behaviour;
}
