using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/>
/// and the components attached to it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object in the scene being built, or else the active scene.</summary>
    public SceneObject(string name = "SceneObject", bool active = true) : this(name, active, new Transform())
    {
    }

    private SceneObject(string name, bool active, Transform transform)
    {
        EngineHost host = EngineHost.RequireCurrent();
        this.name = name;
        _activeSelf = active;
        this.transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        scene = host.SceneManager.SceneForNewObjects;
        scene.AddRoot(this);
        RefreshActivation();
    }

    /// <summary>Creates an object whose transform is a subtype (a UI rect, say).</summary>
    public static SceneObject Create<TTransform>(string name, bool active = true) where TTransform : Transform, new() =>
        new(name, active, new TTransform());

    public string name { get; set; }
    public string tag { get; set; } = Untagged;

    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Warn($"\"{name}\": layer {value} is outside 0..31; kept {_layer}");
                return;
            }
            _layer = value;
        }
    }

    public Transform transform { get; }
    public Scene scene { get; internal set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent active (whether or not its scene has finished loading).</summary>
    public bool activeInHierarchy { get; private set; }

    public bool isDestroyed { get; private set; }

    /// <summary>Active in a loaded scene: its components receive callbacks.</summary>
    internal bool IsLive { get; private set; }

    /// <summary>Held dormant while a clone or a scene is still being put together.</summary>
    internal bool HeldDormant;
    internal bool DestroyQueued;

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Recomputes active/live state for this subtree and runs the callbacks that follow.</summary>
    internal void RefreshActivation()
    {
        SceneObject? parent = transform.parent?.sceneObject;
        bool active = _activeSelf && (parent == null || parent.activeInHierarchy);
        bool live = active && !HeldDormant && !isDestroyed &&
                    (parent != null ? parent.IsLive : scene.isLoaded);
        activeInHierarchy = active;
        if (live == IsLive)
        {
            // Children may still change (e.g. activeInHierarchy changed while not live).
            RefreshChildren();
            return;
        }
        IsLive = live;
        if (live)
        {
            // The whole subtree reads as active before any Awake runs, so a component that looks
            // through its children while waking (GetComponentsInChildren) finds them.
            MarkChildrenActiveInHierarchy();
            Lifecycle.ObjectWentLive(this);
            if (!IsLive) return;
            RefreshChildren();
        }
        else
        {
            // Children first go dormant with us; then our own components.
            RefreshChildren();
            Lifecycle.ObjectWentDormant(this);
        }
    }

    private void MarkChildrenActiveInHierarchy()
    {
        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].sceneObject;
            bool active = child._activeSelf && activeInHierarchy && !child.isDestroyed;
            if (child.activeInHierarchy == active) continue;
            child.activeInHierarchy = active;
            child.MarkChildrenActiveInHierarchy();
        }
    }

    private void RefreshChildren()
    {
        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.RefreshActivation();
    }

    // ---- Components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component AddComponentInstance(Component component, bool runLifecycle = true)
    {
        if (isDestroyed) throw new InvalidOperationException($"\"{name}\" has been destroyed");
        component.Attach(this);
        _components.Add(component);
        if (runLifecycle && IsLive) Lifecycle.ComponentWentLive(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i]._destroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i]._destroyed) results.Add(match);
    }

    /// <summary>Depth-first from this object; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            SceneObject o = t.sceneObject;
            if (!includeInactive && !o.activeInHierarchy) continue;
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (Transform? t = transform; t != null; t = t.parent)
        {
            SceneObject o = t.sceneObject;
            if (includeInactive || o.activeInHierarchy) o.GetComponents(results);
        }
        return results.ToArray();
    }

    // ---- Finds over every loaded scene ----

    /// <summary>
    /// Finds an object by name, or by path from a root ("Canvas/Panel/Button") when the text holds a '/'.
    /// Inactive objects only when asked.
    /// </summary>
    public static SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        EngineHost host = EngineHost.RequireCurrent();
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (Scene scene in host.SceneManager.LoadedScenes())
            {
                foreach (SceneObject root in scene.Roots)
                {
                    if (root.name != rootName || root.isDestroyed) continue;
                    Transform? found = slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
                    if (found != null && (includeInactive || found.sceneObject.activeInHierarchy)) return found.sceneObject;
                }
            }
            return null;
        }
        SceneObject? result = null;
        host.SceneManager.Walk(o =>
        {
            if (o.name == nameOrPath && (includeInactive || o.activeInHierarchy)) { result = o; return false; }
            return true;
        });
        return result;
    }

    public static SceneObject? FindWithTag(string tag, bool includeInactive = false)
    {
        SceneObject? result = null;
        EngineHost.RequireCurrent().SceneManager.Walk(o =>
        {
            if (o.tag == tag && (includeInactive || o.activeInHierarchy)) { result = o; return false; }
            return true;
        });
        return result;
    }

    public static SceneObject[] FindObjectsWithTag(string tag, bool includeInactive = false)
    {
        var results = new List<SceneObject>();
        EngineHost.RequireCurrent().SceneManager.Walk(o =>
        {
            if (o.tag == tag && (includeInactive || o.activeInHierarchy)) results.Add(o);
            return true;
        });
        return results.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        EngineHost.RequireCurrent().SceneManager.Walk(o =>
        {
            if (!includeInactive && !o.activeInHierarchy) return true;
            T? c = o.GetComponent<T>();
            if (c is Behaviour b && !includeInactive && !b.enabled) c = null;
            if (c != null) { result = c; return false; }
            return true;
        });
        return result;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var scratch = new List<T>();
        EngineHost.RequireCurrent().SceneManager.Walk(o =>
        {
            if (!includeInactive && !o.activeInHierarchy) return true;
            scratch.Clear();
            o.GetComponents(scratch);
            foreach (T c in scratch)
                if (includeInactive || c is not Behaviour { enabled: false }) results.Add(c);
            return true;
        });
        return results.ToArray();
    }

    // ---- Creation and destruction ----

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, worldPositionStays, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, false, position, rotation);

    /// <summary>Clones the component's whole object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        SceneObject clone = Cloner.Clone(original.sceneObject, parent, false, null, null, out Dictionary<object, object> map);
        return (T)map[original];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        Cloner.Clone(original.sceneObject, parent, false, position, rotation, out Dictionary<object, object> map);
        return (T)map[original];
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.isDestroyed) return;
        EngineHost.RequireCurrent().Destroyer.Queue(obj, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component._destroyed) return;
        if (component is Transform)
        {
            Log.Warn($"\"{component.name}\": a transform cannot be destroyed on its own; destroy the object");
            return;
        }
        EngineHost.RequireCurrent().Destroyer.Queue(component, delay);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. For tools and tests; game code uses Destroy.</summary>
    public static void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    /// <summary>Keeps the object (a root) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        SceneObject root = obj.transform.root.sceneObject;
        if (root != obj) Log.Warn($"DontDestroyOnLoad(\"{obj.name}\"): applied to its root \"{root.name}\"");
        EngineHost.RequireCurrent().SceneManager.MoveToSurvivors(root);
    }

    internal void DestroyNow()
    {
        if (isDestroyed) return;
        // Go dormant first so every running component gets OnDisable before any OnDestroy.
        bool wasLive = IsLive;
        HeldDormant = true;
        if (wasLive) RefreshActivation();
        DestroyComponentsRecursive();
        transform.DetachForDestroy();
        scene.RemoveRoot(this);
    }

    /// <summary>
    /// Its world has gone (the host that ran it was disposed): it and its components read as destroyed
    /// from now on, without any callback running, since nothing of that world runs any more. A
    /// class-wide reference that outlived its world then reads as gone instead of standing in for the
    /// next world's own.
    /// </summary>
    internal void MarkGoneWithWorld()
    {
        if (isDestroyed) return;
        List<Transform> children = transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].sceneObject.MarkGoneWithWorld();
        for (int i = 0; i < _components.Count; i++) _components[i]._destroyed = true;
        isDestroyed = true;
        IsLive = false;
    }

    private void DestroyComponentsRecursive()
    {
        List<Transform> children = transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].sceneObject.DestroyComponentsRecursive();
        for (int i = _components.Count - 1; i >= 0; i--) Lifecycle.DestroyComponent(_components[i]);
        isDestroyed = true;
        IsLive = false;
    }

    internal void SetSceneRecursive(Scene newScene)
    {
        scene = newScene;
        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.SetSceneRecursive(newScene);
    }

    public override string ToString() => name;
}

/// <summary>Null- and destruction-aware checks for references that may have gone away.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.isDestroyed;
    public static bool IsAlive(this Component? component) => component != null && component.isAlive;
}
