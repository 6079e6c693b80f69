using System.Reflection;

namespace SkyCab.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. The engine calls only the
/// callbacks a type overrides; see <see cref="Behaviour"/> for the ones that depend on being enabled.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    /// <summary>False once the component (or its object) has been destroyed.</summary>
    public bool isAlive => !_destroyed && _sceneObject != null && !_sceneObject.isDestroyed;

    // Lifecycle bookkeeping, owned by the engine.
    internal bool _awoken;
    internal bool _started;
    internal bool _running;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _startQueued;
    internal Callbacks _callbacks;
    internal int _updateSlot = -1, _fixedUpdateSlot = -1, _lateUpdateSlot = -1;
    internal List<Routine>? _routines;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _callbacks = CallbackTable.For(GetType());
    }

    internal SceneObject? RawSceneObject => _sceneObject;

    /// <summary>Whether the component itself is switched on (always true for plain components).</summary>
    internal virtual bool IsEnabledSelf => true;

    public bool CompareTag(string value) => sceneObject.CompareTag(value);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.name} ({GetType().Name})";

    // ---- Callbacks. Override what you need; the engine never calls the rest. ----

    /// <summary>Once, when the component first exists on an active object.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first Update.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>Every physics step, before the world steps.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
}

[Flags]
internal enum Callbacks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnTriggerEnter = 1 << 11,
    OnTriggerStay = 1 << 12,
    OnTriggerExit = 1 << 13,
    OnCollisionEnter = 1 << 14,
    OnCollisionStay = 1 << 15,
    OnCollisionExit = 1 << 16,
}

/// <summary>Which callbacks a component type overrides, worked out once per type.</summary>
internal static class CallbackTable
{
    private static readonly Dictionary<Type, Callbacks> Cache = new();
    private static readonly object Gate = new();

    public static Callbacks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out Callbacks known)) return known;
            Callbacks found = Callbacks.None;
            foreach (Callbacks flag in Enum.GetValues<Callbacks>())
            {
                if (flag == Callbacks.None) continue;
                MethodInfo? method = FindOverride(type, flag.ToString());
                if (method != null && method.DeclaringType != typeof(Component)) found |= flag;
            }
            Cache[type] = found;
            return found;
        }
    }

    private static MethodInfo? FindOverride(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) return m;
            }
        }
        return null;
    }
}

/// <summary>Marks a non-public field as configuration: copied by Instantiate like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
