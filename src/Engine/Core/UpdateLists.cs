namespace SkyCab.Engine;

/// <summary>
/// The components that get Update, FixedUpdate and LateUpdate, each in a flat array walked every
/// frame. Removal leaves a hole that is compacted after the walk, so enabling or disabling during a
/// callback is safe and the walk allocates nothing.
/// </summary>
internal sealed class UpdateLists
{
    public readonly CallbackList Update = new(Callbacks.Update);
    public readonly CallbackList FixedUpdate = new(Callbacks.FixedUpdate);
    public readonly CallbackList LateUpdate = new(Callbacks.LateUpdate);

    private const Callbacks AnyCollision = Callbacks.OnCollisionEnter | Callbacks.OnCollisionStay | Callbacks.OnCollisionExit;

    /// <summary>
    /// Running components that take any collision callback. While there are none, contact dispatch
    /// keeps its pairs' touching state but looks for nobody to tell.
    /// </summary>
    public int CollisionListeners { get; private set; }

    public void Register(Component c)
    {
        if ((c._callbacks & AnyCollision) != 0) CollisionListeners++;
        if ((c._callbacks & Callbacks.Update) != 0) Update.Add(c, ref c._updateSlot);
        if ((c._callbacks & Callbacks.FixedUpdate) != 0) FixedUpdate.Add(c, ref c._fixedUpdateSlot);
        if ((c._callbacks & Callbacks.LateUpdate) != 0) LateUpdate.Add(c, ref c._lateUpdateSlot);
    }

    public void Unregister(Component c)
    {
        if ((c._callbacks & AnyCollision) != 0) CollisionListeners--;
        Update.Remove(ref c._updateSlot);
        FixedUpdate.Remove(ref c._fixedUpdateSlot);
        LateUpdate.Remove(ref c._lateUpdateSlot);
    }
}

internal sealed class CallbackList
{
    private readonly Callbacks _which;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public CallbackList(Callbacks which) => _which = which;

    public int Count => _count - _holes;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        _holes++;
        slot = -1;
        if (_walking == 0) Compact();
    }

    /// <summary>Calls the callback on every registered component that has started.</summary>
    public void Run()
    {
        _walking++;
        int count = _count; // components added during the walk wait for the next one
        Component?[] items = _items;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                if (c == null || !c._started) continue;
                long probe = AllocationProbe.Start();
                try
                {
                    switch (_which)
                    {
                        case Callbacks.Update: c.CallUpdate(); break;
                        case Callbacks.FixedUpdate: c.CallFixedUpdate(); break;
                        case Callbacks.LateUpdate: c.CallLateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    Lifecycle.ReportException(c, _which.ToString(), e);
                }
                if (AllocationProbe.allocated != null) AllocationProbe.End(c, CallbackName(), probe);
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0 && _holes > 0) Compact();
    }

    private string CallbackName() => _which switch
    {
        Callbacks.Update => "Update",
        Callbacks.FixedUpdate => "FixedUpdate",
        _ => "LateUpdate",
    };

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Component? c = _items[read];
            if (c == null) continue;
            if (write != read)
            {
                _items[write] = c;
                SlotOf(c) = write;
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private ref int SlotOf(Component c)
    {
        switch (_which)
        {
            case Callbacks.Update: return ref c._updateSlot;
            case Callbacks.FixedUpdate: return ref c._fixedUpdateSlot;
            default: return ref c._lateUpdateSlot;
        }
    }
}
