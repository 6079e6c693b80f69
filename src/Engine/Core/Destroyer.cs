namespace SkyCab.Engine;

/// <summary>Deferred destruction: objects and components queued during a frame go at its end.</summary>
internal sealed class Destroyer
{
    private readonly List<object> _queue = new();
    private readonly List<(object target, float due)> _delayed = new();

    public void Queue(object target, float delay)
    {
        if (delay > 0f)
        {
            _delayed.Add((target, Time.time + delay));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.DestroyQueued:
                o.DestroyQueued = true;
                _queue.Add(o);
                break;
            case Component c when !c._destroyQueued:
                c._destroyQueued = true;
                _queue.Add(c);
                break;
        }
    }

    /// <summary>Moves delayed destructions that are due into this frame's queue.</summary>
    public void PromoteDue()
    {
        for (int i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].due > Time.time) continue;
            object target = _delayed[i].target;
            _delayed.RemoveAt(i--);
            Queue(target, 0f);
        }
    }

    public void Flush()
    {
        // Destroying can queue more (OnDestroy destroying a partner); keep going until empty.
        while (_queue.Count > 0)
        {
            object[] batch = _queue.ToArray();
            _queue.Clear();
            foreach (object target in batch)
            {
                switch (target)
                {
                    case SceneObject o:
                        o.DestroyNow();
                        break;
                    case Component c when !c._destroyed:
                        Lifecycle.DestroyComponent(c);
                        c.RawSceneObject?.RemoveComponent(c);
                        break;
                }
            }
        }
    }
}
