using System.Numerics;

namespace SkyCab.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change of one value: a position, a scale, a colour or alpha, or any float or colour
/// through a setter. Made by the static helpers (<see cref="Move"/>, <see cref="Scale(Transform, Vector3, float)"/>,
/// <see cref="Fade(Graphic, float, float)"/>, <see cref="ToColor(Graphic, Color, float)"/>, <see cref="Value"/>),
/// configured by chaining (ease, delay, loops, callbacks, time mode) before the next frame, and run by the
/// host's <see cref="TweenRunner"/>. Start values are read when the delay has passed. A tween whose
/// target object is destroyed stops quietly.
/// </summary>
public sealed class Tween
{
    private enum Property { Position, LocalPosition, AnchoredPosition, Scale, GraphicColor, GraphicAlpha, GroupAlpha, Float, Color }

    private readonly Property _property;
    private readonly Action<float>? _floatSetter;
    private readonly Action<Color>? _colorSetter;
    private Vector4 _from, _to;
    private bool _fromGiven;
    private bool _captured;
    private float _elapsed;
    private int _completedLoops;
    private Action? _onComplete, _onKill, _onStepComplete;

    private Tween(Property property, object? target, Vector4 to, float duration, Action<float>? floatSetter = null, Action<Color>? colorSetter = null)
    {
        _property = property;
        this.target = target;
        _to = to;
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _floatSetter = floatSetter;
        _colorSetter = colorSetter;
    }

    public object? target { get; private set; }
    public float duration { get; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    /// <summary>Removed from the runner when it completes (otherwise it can be restarted).</summary>
    public bool autoKill { get; private set; } = true;
    /// <summary>Runs on real time, so it moves while the game is paused (menus).</summary>
    public bool unscaledTime { get; private set; }
    public bool isActive { get; internal set; }
    public bool isPlaying { get; private set; } = true;
    public bool isComplete { get; private set; }
    /// <summary>Seconds since the tween started, delay included.</summary>
    public float elapsed => _elapsed;
    public int completedLoops => _completedLoops;

    // ---- Making tweens ----

    /// <summary>Moves to a world position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) => Run(new Tween(Property.Position, t, new Vector4(to, 0f), duration));
    public static Tween MoveLocal(Transform t, Vector3 to, float duration) => Run(new Tween(Property.LocalPosition, t, new Vector4(to, 0f), duration));
    /// <summary>Moves a UI element's anchored position (canvas units).</summary>
    public static Tween MoveAnchored(RectTransform t, Vector2 to, float duration) => Run(new Tween(Property.AnchoredPosition, t, new Vector4(to, 0f, 0f), duration));
    public static Tween Scale(Transform t, Vector3 to, float duration) => Run(new Tween(Property.Scale, t, new Vector4(to, 0f), duration));
    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tween Fade(Graphic g, float alpha, float duration) => Run(new Tween(Property.GraphicAlpha, g, new Vector4(0f, 0f, 0f, alpha), duration));
    /// <summary>Fades a whole group.</summary>
    public static Tween Fade(CanvasGroup g, float alpha, float duration) => Run(new Tween(Property.GroupAlpha, g, new Vector4(alpha, 0f, 0f, 0f), duration));
    public static Tween ToColor(Graphic g, Color to, float duration) => Run(new Tween(Property.GraphicColor, g, to.ToVector4(), duration));
    /// <summary>Any colour through a setter (a material's tint, say); <paramref name="target"/> lets it be killed by target.</summary>
    public static Tween ToColor(Action<Color> setter, Color from, Color to, float duration, object? target = null)
    {
        var t = new Tween(Property.Color, target, to.ToVector4(), duration, colorSetter: setter) { _from = from.ToVector4(), _fromGiven = true };
        return Run(t);
    }

    /// <summary>Any float through a setter.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        var t = new Tween(Property.Float, target, new Vector4(to, 0f, 0f, 0f), duration, floatSetter: setter) { _from = new Vector4(from, 0f, 0f, 0f), _fromGiven = true };
        return Run(t);
    }

    private static Tween Run(Tween t)
    {
        if (TweenRunner.current is { } runner) runner.Add(t);
        else Log.Warn("Tween: no engine host is running; the tween does nothing");
        return t;
    }

    // ---- Configuration ----

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; return this; }

    /// <summary>Plays <paramref name="count"/> times (-1 for ever); yoyo loops run back and forth.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    public Tween SetAutoKill(bool value) { autoKill = value; return this; }
    /// <summary>True runs on unscaled (real) time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { unscaledTime = ignoreTimeScale; return this; }
    public Tween SetTarget(object? value) { target = value; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }
    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action action) { _onStepComplete += action; return this; }

    // ---- Control ----

    public void Pause() => isPlaying = false;
    public void Play() => isPlaying = true;

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end value first).</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && !isComplete) Finish(notify: true, killAfter: false);
        isActive = false;
        Invoke(_onKill, "kill");
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!isActive || isComplete) return;
        Finish(notify: true, killAfter: autoKill);
    }

    /// <summary>Plays again from the start values; brings back a completed tween kept alive (auto-kill off).</summary>
    public void Restart()
    {
        _elapsed = 0f;
        _completedLoops = 0;
        isComplete = false;
        isPlaying = true;
        if (_captured) Apply(0f);
        if (!isActive && TweenRunner.current is { } runner) runner.Add(this);
    }

    // ---- Running ----

    /// <summary>Advances by the frame's time; false once the tween should leave the runner.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!isActive) return false;
        if (!TargetAlive())
        {
            isActive = false;
            return false;
        }
        if (!isPlaying || isComplete) return true;
        _elapsed += deltaTime;
        float local = _elapsed - delay;
        if (local < 0f) return true;
        if (!_captured) Capture();
        if (duration <= 0f)
        {
            Finish(notify: true, killAfter: autoKill);
            return isActive;
        }
        int loopIndex = (int)MathF.Floor(local / duration);
        while (_completedLoops < loopIndex && (loops < 0 || _completedLoops < loops))
        {
            _completedLoops++;
            if (loops < 0 || _completedLoops < loops) Invoke(_onStepComplete, "step");
            if (!isActive) return false;
        }
        if (loops >= 0 && _completedLoops >= loops)
        {
            Finish(notify: true, killAfter: autoKill);
            return isActive;
        }
        float within = (local - loopIndex * duration) / duration;
        bool backwards = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        Apply(Easing.Evaluate(ease, backwards ? 1f - within : within));
        return true;
    }

    private void Finish(bool notify, bool killAfter)
    {
        if (!_captured) Capture();
        bool endsBackwards = loopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0;
        Apply(endsBackwards ? 0f : 1f);
        _completedLoops = loops < 0 ? _completedLoops : loops;
        isComplete = true;
        if (notify)
        {
            if (loops > 0) Invoke(_onStepComplete, "step");
            Invoke(_onComplete, "completion");
        }
        if (killAfter && isActive)
        {
            isActive = false;
            Invoke(_onKill, "kill");
        }
    }

    private bool TargetAlive() => target switch
    {
        Component c => c.isAlive,
        SceneObject o => !o.isDestroyed,
        _ => true,
    };

    private void Capture()
    {
        _captured = true;
        if (_fromGiven) return;
        _from = _property switch
        {
            Property.Position => new Vector4(((Transform)target!).position, 0f),
            Property.LocalPosition => new Vector4(((Transform)target!).localPosition, 0f),
            Property.AnchoredPosition => new Vector4(((RectTransform)target!).anchoredPosition, 0f, 0f),
            Property.Scale => new Vector4(((Transform)target!).localScale, 0f),
            Property.GraphicColor or Property.GraphicAlpha => ((Graphic)target!).color.ToVector4(),
            Property.GroupAlpha => new Vector4(((CanvasGroup)target!).alpha, 0f, 0f, 0f),
            _ => _from,
        };
    }

    private void Apply(float t)
    {
        Vector4 v = _from + (_to - _from) * t;
        try
        {
            switch (_property)
            {
                case Property.Position: ((Transform)target!).position = new Vector3(v.X, v.Y, v.Z); break;
                case Property.LocalPosition: ((Transform)target!).localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case Property.AnchoredPosition: ((RectTransform)target!).anchoredPosition = new Vector2(v.X, v.Y); break;
                case Property.Scale: ((Transform)target!).localScale = new Vector3(v.X, v.Y, v.Z); break;
                case Property.GraphicColor: ((Graphic)target!).color = new Color(v.X, v.Y, v.Z, v.W); break;
                case Property.GraphicAlpha: { var g = (Graphic)target!; g.color = g.color.WithAlpha(v.W); break; }
                case Property.GroupAlpha: ((CanvasGroup)target!).alpha = v.X; break;
                case Property.Float: _floatSetter!(v.X); break;
                case Property.Color: _colorSetter!(new Color(v.X, v.Y, v.Z, v.W)); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Tween on {target ?? "a setter"}: applying the value threw; the tween stops", e);
            isActive = false;
        }
    }

    private void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween on {target ?? "a setter"}: {what} callback threw", e); }
    }

    // ---- By target ----

    /// <summary>Kills every running tween on this target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.current?.KillTarget(target, complete) ?? 0;
    public static void KillAll() => TweenRunner.current?.KillAll();
    public static bool IsTweening(object target) => TweenRunner.current?.IsTweening(target) ?? false;
}

/// <summary>Runs the host's tweens once per frame (at the end of the frame). Allocates nothing in steady state.</summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> _tweens = new(64);

    public static TweenRunner? current => EngineHost.Current?.GetOrAddSystem<TweenRunner>();

    public int activeCount => _tweens.Count;

    internal void Add(Tween t)
    {
        if (t.isActive) return;
        t.isActive = true;
        _tweens.Add(t);
    }

    void IFrameSystem.EndOfFrame() => Update(Time.deltaTime, Time.unscaledDeltaTime);

    /// <summary>Advances every tween by the game or the real frame time, as each asks.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        int count = _tweens.Count; // tweens started by callbacks wait for the next frame
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            t.Advance(t.unscaledTime ? unscaledDelta : scaledDelta);
        }
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            Tween t = _tweens[read];
            if (t.isActive) _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal int KillTarget(object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.isActive && Equals(t.target, target)) { t.Kill(complete); killed++; }
        }
        return killed;
    }

    internal void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].isActive && !_tweens[i].isComplete && Equals(_tweens[i].target, target)) return true;
        return false;
    }
}
