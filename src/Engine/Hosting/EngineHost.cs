namespace SkyCab.Engine;

/// <summary>
/// Owns one running world (scenes, update lists, routines, subsystems) and runs its frames in a fixed
/// order: input; physics steps (FixedUpdate, world step, contacts); Start and Update; routines and
/// scheduled calls; LateUpdate; rendering; end-of-frame routines, destruction and scene loads.
/// One host is current per process; creating a host makes it current.
/// </summary>
public class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private readonly List<IFrameSystem> _systems = new();
    private double _fixedAccumulator;

    /// <summary>Game time banked toward the next physics step (drawn poses blend by it).</summary>
    internal double FixedAccumulator => _fixedAccumulator;
    private bool _disposed;
    private bool _quitDelivered;

    public EngineHost()
    {
        _current?.DisposeWorldOnly();
        _current = this;
        Time.Reset();
        Input.Reset();
        RenderSettings.Reset();
        SceneManager = new SceneManager();
    }

    public static EngineHost? Current => _current;

    internal static EngineHost RequireCurrent() =>
        _current ?? throw new InvalidOperationException("no engine host is running: create an EngineHost (or HeadlessHost) first");

    internal SceneManager SceneManager { get; }
    internal UpdateLists Updates { get; } = new();
    internal List<Component> PendingStarts { get; } = new();
    internal RoutineScheduler Routines { get; } = new();
    internal Destroyer Destroyer { get; } = new();

    /// <summary>Where input comes from each frame; null keeps the last state.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Skips the render step.</summary>
    public bool Headless { get; init; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the host shuts down, after OnApplicationQuit (stores flush here).</summary>
    public event Action? ShuttingDown;

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (IFrameSystem s in _systems) if (s is T match) return match;
        return null;
    }

    public T GetOrAddSystem<T>() where T : class, IFrameSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public T AddSystem<T>(T system) where T : class, IFrameSystem
    {
        _systems.Add(system);
        return system;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineHost));
        _current = this;
        Time.BeginFrame(realDeltaSeconds);

        Input.BeginFrame(InputSource, Time.unscaledDeltaTime);

        RunPhysicsSteps();

        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.EarlyUpdate(), 0f, "EarlyUpdate");
        RunPendingStarts();
        Updates.Update.Run();

        Routines.Resume(RoutinePhase.Frame);
        Routines.RunDueCalls();
        Destroyer.PromoteDue();

        Updates.LateUpdate.Run();

        if (!Headless)
        {
            for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.Render(), 0f, "Render");
        }

        Routines.Resume(RoutinePhase.EndOfFrame);
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.EndOfFrame(), 0f, "EndOfFrame");
        long probe = AllocationProbe.Start();
        Destroyer.Flush();
        if (AllocationProbe.allocated != null)
        {
            AllocationProbe.End(Destroyer, "destroying", probe);
            probe = AllocationProbe.Start();
        }
        SceneManager.ProcessEndOfFrame();
        // Objects a new scene destroyed in its Awake go now, not a frame late.
        Destroyer.Flush();
        if (AllocationProbe.allocated != null) AllocationProbe.End(SceneManager, "scene loads", probe);
    }

    private void RunPhysicsSteps()
    {
        if (Time.timeScale <= 0f) return;
        float step = Time.fixedDeltaTime;
        _fixedAccumulator += Time.deltaTime;
        int steps = 0;
        // A small tolerance keeps 1/50 s frames from skipping a step through rounding.
        while (_fixedAccumulator >= step - 1e-6 && steps < Time.MaxPhysicsStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunPendingStarts();
                Updates.FixedUpdate.Run();
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, dt) => s.FixedStep(dt), step, "FixedStep");
                Time.fixedTime += step;
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Routines.Resume(RoutinePhase.FixedStep);
        }
        // A frame too long for five steps drops the rest rather than spiralling.
        if (_fixedAccumulator > step) _fixedAccumulator = 0;
    }

    private void RunPendingStarts()
    {
        if (PendingStarts.Count == 0) return;
        // Start can enable more components; they join this list and start too.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            Component c = PendingStarts[i];
            c._startQueued = false;
            if (!c._running || c._started) continue;
            c._started = true;
            if ((c._callbacks & Callbacks.Start) != 0) Lifecycle.Call(c, Callbacks.Start);
        }
        PendingStarts.Clear();
    }

    private static void RunSystem(IFrameSystem system, Action<IFrameSystem, float> call, float dt, string phase)
    {
        long probe = AllocationProbe.Start();
        try { call(system, dt); }
        catch (Exception e) { Log.Error($"{system.GetType().Name}.{phase} threw", e); }
        if (AllocationProbe.allocated != null) AllocationProbe.End(system, phase, probe);
    }

    // ---- Application notifications ----

    public void NotifyPause(bool paused)
    {
        Application.isPaused = paused;
        Broadcast(Callbacks.OnApplicationPause, c => c.CallOnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        Application.isFocused = focused;
        Broadcast(Callbacks.OnApplicationFocus, c => c.CallOnApplicationFocus(focused));
    }

    /// <summary>Delivers OnApplicationQuit, flushes the stores and shuts the subsystems down. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (_quitDelivered) return;
        _quitDelivered = true;
        Broadcast(Callbacks.OnApplicationQuit, c => c.CallOnApplicationQuit());
        try { ShuttingDown?.Invoke(); }
        catch (Exception e) { Log.Error("shutdown listener threw", e); }
        // Whatever the game wrote last reaches the disk before the process goes.
        Preferences.Save();
        SaveStore.Flush();
        foreach (IFrameSystem s in _systems) RunSystem(s, static (sys, _) => sys.Shutdown(), 0f, "Shutdown");
    }

    private void Broadcast(Callbacks which, Action<Component> call)
    {
        var targets = new List<Component>();
        SceneManager.Walk(o =>
        {
            if (!o.IsLive) return true;
            foreach (Component c in o.ComponentList)
                if (c._running && (c._callbacks & which) != 0) targets.Add(c);
            return true;
        });
        foreach (Component c in targets)
        {
            try { call(c); }
            catch (Exception e) { Lifecycle.ReportException(c, which.ToString(), e); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Shutdown();
        DisposeWorldOnly();
        GC.SuppressFinalize(this);
    }

    private void DisposeWorldOnly()
    {
        if (_disposed) return;
        _disposed = true;
        SceneManager.MarkAllGone();
        if (_current == this) _current = null;
    }
}
