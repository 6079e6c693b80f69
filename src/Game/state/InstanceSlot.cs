using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Holds a class-wide "the instance" reference. A component that has been destroyed, or that belongs
/// to a world that is no longer the running one (a previous test host, say), reads as empty.
/// </summary>
public sealed class InstanceSlot<T> where T : Component
{
    private T? _value;
    private EngineHost? _host;

    public T? Value
    {
        get
        {
            if (_value == null) return null;
            if (_value.isAlive && ReferenceEquals(_host, EngineHost.Current)) return _value;
            _value = null;
            _host = null;
            return null;
        }
    }

    public void Set(T? value)
    {
        _value = value;
        _host = value == null ? null : EngineHost.Current;
    }
}

/// <summary>
/// The three ways a component claims its class-wide reference when it is created:
/// first wins, last wins and survivor. Classes either derive from a base in Singletons.cs or call
/// one of these from their own Awake.
/// </summary>
public static class InstanceRegistration
{
    /// <summary>Registers <paramref name="self"/> only when nothing is registered; a later one keeps running unregistered.</summary>
    public static bool FirstWins<T>(InstanceSlot<T> slot, T self) where T : Component
    {
        if (slot.Value != null) return false;
        slot.Set(self);
        return true;
    }

    /// <summary>Registers <paramref name="self"/>, replacing any earlier one.</summary>
    public static void LastWins<T>(InstanceSlot<T> slot, T self) where T : Component => slot.Set(self);

    /// <summary>
    /// A copy destroys its own object; the first one registers and survives scene loads. Finding
    /// itself registered already (created through the lazy accessor) counts as the first.
    /// </summary>
    public static bool Survivor<T>(InstanceSlot<T> slot, T self) where T : Component
    {
        T? current = slot.Value;
        if (current != null && !ReferenceEquals(current, self))
        {
            SceneObject.Destroy(self.sceneObject);
            return false;
        }
        slot.Set(self);
        SceneObject.DontDestroyOnLoad(self.sceneObject);
        return true;
    }

    /// <summary>
    /// The survivor variant written into a few classes: register when empty, else a copy destroys its
    /// own object; then the object of the one named by <paramref name="markRegistered"/> survives
    /// scene loads (the registered instance's, or the caller's own).
    /// </summary>
    public static bool SurvivorInline<T>(InstanceSlot<T> slot, T self, bool markRegistered) where T : Component
    {
        T? current = slot.Value;
        bool registered = current == null || ReferenceEquals(current, self);
        if (current == null) slot.Set(self);
        else if (!registered) SceneObject.Destroy(self.sceneObject);
        SceneObject target = markRegistered ? slot.Value!.sceneObject : self.sceneObject;
        if (!target.isDestroyed) SceneObject.DontDestroyOnLoad(target);
        return registered;
    }

    /// <summary>
    /// The registered instance; failing that, an existing component of type T in the loaded scenes;
    /// failing that, a new object named after the type with a fresh T.
    /// </summary>
    public static T Lazy<T>(InstanceSlot<T> slot) where T : Component
    {
        T? current = slot.Value;
        if (current != null) return current;
        T? found = SceneObject.FindObjectOfType<T>();
        if (found != null)
        {
            slot.Set(found);
            return found;
        }
        var created = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
        // Its own creation step has normally registered it; a first-wins T may not have, if another
        // instance became registered meanwhile, which the accessor then keeps.
        if (slot.Value == null) slot.Set(created);
        return slot.Value!;
    }
}
