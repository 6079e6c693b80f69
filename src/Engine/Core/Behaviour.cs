using System.Collections;

namespace SkyCab.Engine;

/// <summary>A component that can be switched on and off, run timed routines and schedule calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switching off calls OnDisable and stops its routines; switching on calls OnEnable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || RawSceneObject == null) return;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    internal override bool IsEnabledSelf => _enabled;

    public bool isActiveAndEnabled => _running;

    /// <summary>
    /// Starts a timed routine. It runs at once up to its first yield. It stops when this behaviour is
    /// disabled, its object deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => EngineHost.RequireCurrent().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => EngineHost.RequireCurrent().Routines.Schedule(this, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> s, then every <paramref name="repeatRate"/> s of game time.</summary>
    public void InvokeRepeating(Action action, float delay, float repeatRate)
    {
        if (!(repeatRate > 0f))
        {
            Log.Warn($"{this}: InvokeRepeating needs a positive rate, got {repeatRate}; called once instead");
            repeatRate = 0f;
        }
        EngineHost.RequireCurrent().Routines.Schedule(this, action, delay, repeatRate);
    }

    public void CancelInvoke() => EngineHost.Current?.Routines.Cancel(this, null);
    public void CancelInvoke(Action action) => EngineHost.Current?.Routines.Cancel(this, action);
    public bool IsInvoking() => EngineHost.Current?.Routines.IsInvoking(this, null) ?? false;
    public bool IsInvoking(Action action) => EngineHost.Current?.Routines.IsInvoking(this, action) ?? false;
}
