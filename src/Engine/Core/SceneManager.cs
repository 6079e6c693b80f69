/*
 * Keeps the registered scene builders and the loaded scenes, and takes each load from request to
 * activation. Request only queues an operation; ProcessEndOfFrame later has Build fill a scene
 * that is not yet marked loaded, then either Activate brings it in or _held keeps it until
 * activation is allowed. While a builder runs, _building directs new objects to its scene instead
 * of Active. Activating a Single load unloads the loaded scenes and discards the held ones, but
 * leaves Survivors, which is kept outside _loaded.
 */
namespace SkyCab.Engine;

/// <summary>
/// Registered scene builders and the loaded scenes of one host. Loads requested during a frame
/// happen at its end. A scene is built dormant, so its components wake only once every object of
/// it exists and the scenes it replaces are gone.
/// </summary>
internal sealed class SceneManager
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, (int index, Action<Scene> build)> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, string> _byIndex = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _requests = new();
    private readonly List<SceneLoadOperation> _held = new();
    private Scene? _building;

    public SceneManager()
    {
        // Not added to _loaded, so GetByName does not find it, SetActive refuses it and Unload
        // ignores it.
        Survivors = new Scene(SurvivorSceneName, -1) { isLoaded = true };
        Active = new Scene("Untitled", -1) { isLoaded = true };
        _loaded.Add(Active);
    }

    public Scene Survivors { get; }
    public Scene Active { get; private set; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene SceneForNewObjects => _building ?? Active;

    public IEnumerable<Scene> LoadedScenes()
    {
        // The list is enumerated lazily, so a caller that loads or unloads a scene in the middle
        // of its loop makes the enumerator throw.
        foreach (Scene s in _loaded) yield return s;
        yield return Survivors;
    }

    public int LoadedCount => _loaded.Count;
    public Scene GetLoaded(int index) => _loaded[index];

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        // Registering a name again frees its old index: moving a scene from 1 to 2 leaves 1 open
        // for another.
        if (_byName.TryGetValue(name, out var old)) _byIndex.Remove(old.index);
        if (_byIndex.TryGetValue(buildIndex, out string? other) && other != name)
            throw new ArgumentException($"build index {buildIndex} is taken by \"{other}\"");
        _byName[name] = (buildIndex, build);
        _byIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);
    public string? NameOf(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);
    public IReadOnlyCollection<string> RegisteredNames => _byName.Keys;

    public Scene? GetByName(string name) => _loaded.FirstOrDefault(s => s.name == name);

    public bool SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene) || !scene.isLoaded) return false;
        Active = scene;
        return true;
    }

    public SceneLoadOperation Request(string name, LoadSceneMode mode, bool async)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!_byName.ContainsKey(name))
        {
            Log.Error($"scene load: unknown scene \"{name}\"");
            op.failed = true;
            // The operation is done before the caller sees it and completed is not raised, so
            // callers have to look at failed or isDone.
            op.isDone = true;
            return op;
        }
        if (!async) op.allowActivation = true;
        _requests.Add(op);
        return op;
    }

    public SceneLoadOperation Request(int buildIndex, LoadSceneMode mode, bool async)
    {
        string? name = NameOf(buildIndex);
        if (name != null) return Request(name, mode, async);
        Log.Error($"scene load: no scene has build index {buildIndex}");
        return new SceneLoadOperation($"#{buildIndex}", mode) { failed = true, isDone = true };
    }

    /// <summary>End-of-frame: builds requested scenes and activates those allowed to.</summary>
    public void ProcessEndOfFrame()
    {
        // Held operations first, in request order, then this frame's requests.
        for (int i = 0; i < _held.Count; i++)
        {
            SceneLoadOperation op = _held[i];
            if (!op.allowActivation) continue;
            // Taken out before activation, because a Single load discards whatever is still in
            // _held and would destroy the scene it is bringing in. Stepping i back keeps the next
            // entry from being skipped.
            _held.RemoveAt(i--);
            Activate(op);
        }
        if (_requests.Count == 0) return;
        SceneLoadOperation[] requests = _requests.ToArray();
        // Emptied before any builder runs, so loads requested by builders or listeners wait for
        // the next end of frame.
        _requests.Clear();
        foreach (SceneLoadOperation op in requests)
        {
            if (!Build(op)) continue;
            if (op.allowActivation) Activate(op);
            else _held.Add(op);
        }
    }

    /// <summary>
    /// Returns false when the builder threw; the operation has then been completed as failed and
    /// must not be activated.
    /// </summary>
    private bool Build(SceneLoadOperation op)
    {
        (int index, Action<Scene> build) = _byName[op.sceneName];
        var scene = new Scene(op.sceneName, index);
        _building = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"scene \"{op.sceneName}\" failed to build; the previous scene stays", e);
            foreach (SceneObject root in scene.Roots.ToArray()) root.DestroyNow();
            op.failed = true;
            op.Complete();
            return false;
        }
        finally
        {
            // Runs after a failure too, or later objects would go into a scene that never loads.
            _building = null;
        }
        op.scene = scene;
        op.progress = 0.9f;
        return true;
    }

    private void Activate(SceneLoadOperation op)
    {
        Scene scene = op.scene!;
        if (op.mode == LoadSceneMode.Single)
        {
            // No new active scene is picked here, as unloading the last one would create an empty
            // "Untitled" scene beside the one coming in.
            foreach (Scene old in _loaded.ToArray()) Unload(old, pickNewActive: false);
            // Scenes still held for activation belong to the world being replaced.
            foreach (SceneLoadOperation held in _held) DiscardBuilt(held);
            _held.Clear();
        }
        _loaded.Add(scene);
        // && binds before ||: a Single load always becomes active, an Additive one only while the
        // active scene is an "Untitled" one without roots.
        if (op.mode == LoadSceneMode.Single || Active.name == "Untitled" && Active.rootCount == 0)
        {
            Active = scene;
            Time.LevelLoadTime = Time.time;
        }
        // Must come before the refresh, since objects are live only in a loaded scene. The roots
        // are copied because callbacks run by the refresh may add or remove some.
        scene.isLoaded = true;
        foreach (SceneObject root in scene.Roots.ToArray()) root.RefreshActivation();
        // Listeners run after the roots are refreshed: first those of this operation, then
        // SceneLoaded.
        op.Complete();
        try { SceneLoaded?.Invoke(scene, op.mode); }
        catch (Exception e) { Log.Error($"sceneLoaded listener threw for \"{scene.name}\"", e); }
    }

    private static void DiscardBuilt(SceneLoadOperation op)
    {
        if (op.scene == null) return;
        foreach (SceneObject root in op.scene.Roots.ToArray()) root.DestroyNow();
        // Set before Complete, which then leaves progress at 0.9 instead of raising it to 1.
        // Completing the operation lets code that waits for isDone go on.
        op.failed = true;
        op.Complete();
    }

    public void Unload(Scene scene) => Unload(scene, pickNewActive: true);

    private void Unload(Scene scene, bool pickNewActive)
    {
        // Removing the scene first makes a repeated or nested Unload of it do nothing.
        if (!_loaded.Remove(scene)) return;
        foreach (SceneObject root in scene.Roots.ToArray()) root.DestroyNow();
        scene.isLoaded = false;
        if (pickNewActive && Active == scene)
        {
            // Active is never left on the unloaded scene: the earliest one still loaded takes
            // over, or a new empty one.
            Active = _loaded.Count > 0 ? _loaded[0] : NewEmptyActive();
        }
    }

    private Scene NewEmptyActive()
    {
        var empty = new Scene("Untitled", -1) { isLoaded = true };
        _loaded.Add(empty);
        return empty;
    }

    public void MoveToSurvivors(SceneObject root)
    {
        if (root.scene == Survivors) return;
        // Has to precede SetSceneRecursive, while root.scene still gives the scene being left.
        root.scene.RemoveRoot(root);
        root.SetSceneRecursive(Survivors);
        Survivors.AddRoot(root);
        // Survivors counts as loaded, so a root taken from a scene still being built can go live
        // here, ahead of that scene's activation.
        root.RefreshActivation();
    }

    /// <summary>The host is gone: every object of every loaded scene, survivors included, reads as destroyed.</summary>
    public void MarkAllGone()
    {
        foreach (Scene scene in LoadedScenes())
        {
            List<SceneObject> roots = scene.Roots;
            // Backwards, so a root that leaves the list while being marked does not cause another
            // to be skipped.
            for (int i = roots.Count - 1; i >= 0; i--) roots[i].MarkGoneWithWorld();
        }
    }

    /// <summary>Visits every object of the loaded scenes depth-first until <paramref name="visit"/> returns false.</summary>
    public void Walk(Func<SceneObject, bool> visit)
    {
        foreach (Scene scene in LoadedScenes())
        {
            if (!scene.isLoaded) continue;
            List<SceneObject> roots = scene.Roots;
            // The count is read again each time, so roots that a visit adds to this scene are
            // visited too.
            for (int i = 0; i < roots.Count; i++)
                if (!WalkFrom(roots[i], visit)) return;
        }
    }

    private static bool WalkFrom(SceneObject obj, Func<SceneObject, bool> visit)
    {
        // True means carry on: a destroyed object is skipped with its children, while false from a
        // visit unwinds the whole walk.
        if (obj.isDestroyed) return true;
        if (!visit(obj)) return false;
        List<Transform> children = obj.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!WalkFrom(children[i].sceneObject, visit)) return false;
        return true;
    }
}
