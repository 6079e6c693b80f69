namespace SkyCab.Engine;

/// <summary>
/// A configured notification: listeners wired by scene builders (they stay for the life of the
/// event) plus listeners added at run time (which RemoveAllListeners clears). Invoking calls the
/// configured ones first; a listener that throws is logged and the rest still run.
/// </summary>
public sealed class GameEvent
{
    private readonly ListenerSet<Action> _listeners = new();

    public void AddConfiguredListener(Action listener) => _listeners.AddConfigured(listener);
    public void AddListener(Action listener) => _listeners.AddRuntime(listener);
    public void RemoveListener(Action listener) => _listeners.RemoveRuntime(listener);
    public void RemoveAllListeners() => _listeners.ClearRuntime();
    public int listenerCount => _listeners.Count;

    public void Invoke()
    {
        Action[] snapshot = _listeners.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Error("event listener threw", e); }
        }
    }
}

/// <summary>A configured notification carrying a value.</summary>
public sealed class GameEvent<T>
{
    private readonly ListenerSet<Action<T>> _listeners = new();

    public void AddConfiguredListener(Action<T> listener) => _listeners.AddConfigured(listener);
    public void AddListener(Action<T> listener) => _listeners.AddRuntime(listener);
    public void RemoveListener(Action<T> listener) => _listeners.RemoveRuntime(listener);
    public void RemoveAllListeners() => _listeners.ClearRuntime();
    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        Action<T>[] snapshot = _listeners.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Error("event listener threw", e); }
        }
    }
}

/// <summary>Listener storage whose snapshot is rebuilt only after a change, so invoking allocates nothing.</summary>
internal sealed class ListenerSet<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _configured = new();
    private readonly List<TDelegate> _runtime = new();
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    public int Count => _configured.Count + _runtime.Count;

    public void AddConfigured(TDelegate d) { _configured.Add(d); _dirty = true; }
    public void AddRuntime(TDelegate d) { _runtime.Add(d); _dirty = true; }
    public void RemoveRuntime(TDelegate d) { if (_runtime.Remove(d)) _dirty = true; }
    public void ClearRuntime() { if (_runtime.Count > 0) { _runtime.Clear(); _dirty = true; } }

    public TDelegate[] Snapshot(out int count)
    {
        if (_dirty)
        {
            // A fresh array each change: an invoke already walking the old one is unaffected.
            var next = new TDelegate[Count];
            _configured.CopyTo(next, 0);
            _runtime.CopyTo(next, _configured.Count);
            _snapshot = next;
            _dirty = false;
        }
        count = _snapshot.Length;
        return _snapshot;
    }
}
