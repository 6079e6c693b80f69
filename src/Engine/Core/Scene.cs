namespace SkyCab.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }

    /// <summary>True once the scene has finished loading and its objects receive callbacks.</summary>
    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;
    internal List<SceneObject> Roots => _roots;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>
/// A scene load in progress. <see cref="progress"/> climbs to 0.9 while the scene is built, holds
/// there while <see cref="allowActivation"/> is false, and reaches 1 when the scene is active.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    public string sceneName { get; }
    public LoadSceneMode mode { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>The scene was unknown or its builder failed; nothing changed.</summary>
    public bool failed { get; internal set; }
    public bool allowActivation { get; set; } = true;
    public Scene? scene { get; internal set; }
    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = failed ? progress : 1f;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"scene load of \"{sceneName}\": completion listener threw", e); }
    }
}
