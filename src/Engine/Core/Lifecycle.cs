namespace SkyCab.Engine;

/// <summary>
/// The rules for when a component's Awake, OnEnable, OnDisable and OnDestroy run, in one place.
/// A component "runs" while its object is live (active in a loaded scene) and it is enabled.
/// </summary>
internal static class Lifecycle
{
    /// <summary>The object went live: wake every component, then enable the enabled ones.</summary>
    public static void ObjectWentLive(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.IsLive) return; // a callback deactivated or destroyed it
            Component c = components[i];
            ComponentWentLive(c);
        }
    }

    public static void ComponentWentLive(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            if ((c._callbacks & Callbacks.Awake) != 0) Call(c, Callbacks.Awake);
        }
        if (c.IsEnabledSelf && !c._running && c.sceneObject.IsLive && !c._destroyed) Enable(c);
    }

    /// <summary>The object stopped being live: disable its running components.</summary>
    public static void ObjectWentDormant(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c._running) Disable(c);
        }
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (!b.sceneObject.IsLive) return;
        if (b.enabled)
        {
            if (!b._awoken) ComponentWentLive(b);
            else if (!b._running) Enable(b);
        }
        else if (b._running)
        {
            Disable(b);
        }
    }

    private static void Enable(Component c)
    {
        c._running = true;
        EngineHost host = EngineHost.RequireCurrent();
        host.Updates.Register(c);
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            host.PendingStarts.Add(c);
        }
        if ((c._callbacks & Callbacks.OnEnable) != 0) Call(c, Callbacks.OnEnable);
    }

    private static void Disable(Component c)
    {
        c._running = false;
        EngineHost? host = EngineHost.Current;
        host?.Updates.Unregister(c);
        RoutineScheduler.StopAll(c);
        if ((c._callbacks & Callbacks.OnDisable) != 0) Call(c, Callbacks.OnDisable);
    }

    /// <summary>Final teardown of one component: OnDisable if running, then OnDestroy if it ever woke.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c._running) Disable(c);
        c._destroyed = true;
        EngineHost.Current?.Routines.Cancel(c, null);
        if (c._awoken && (c._callbacks & Callbacks.OnDestroy) != 0) Call(c, Callbacks.OnDestroy);
    }

    /// <summary>Runs one callback; an exception is logged with the object and component, and the frame goes on.</summary>
    public static void Call(Component c, Callbacks which)
    {
        try
        {
            switch (which)
            {
                case Callbacks.Awake: c.CallAwake(); break;
                case Callbacks.OnEnable: c.CallOnEnable(); break;
                case Callbacks.Start: c.CallStart(); break;
                case Callbacks.Update: c.CallUpdate(); break;
                case Callbacks.FixedUpdate: c.CallFixedUpdate(); break;
                case Callbacks.LateUpdate: c.CallLateUpdate(); break;
                case Callbacks.OnDisable: c.CallOnDisable(); break;
                case Callbacks.OnDestroy: c.CallOnDestroy(); break;
                case Callbacks.OnApplicationQuit: c.CallOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(c, which.ToString(), e);
        }
    }

    public static void ReportException(Component c, string callback, Exception e)
    {
        string objectName = c.RawSceneObject?.name ?? "?";
        Log.Error($"{callback} of {c.GetType().Name} on \"{objectName}\" threw", e);
    }
}
