/*
 * Runs a state machine over animation clips and writes the sampled values to the scene. Each
 * Update advances the time in the current state, takes at most one transition, then samples the
 * clip of the state it ended in. Parameters set from outside wait in two stores, numbers and
 * triggers, which the transition conditions read. EnterState is the way into a state, whether from
 * a new controller, Play, a transition or the default state. Sample finds each track's target
 * through a cache, and ApplyTrack does the write.
 */
using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: holds its parameters (SetFloat, SetInteger, SetBool,
/// SetTrigger), moves between states when a transition's conditions hold, and samples the current
/// state's clip onto transforms, graphics, canvas groups and custom setters every frame. Transitions
/// are immediate (no blending). A parameter the controller does not declare is created on first set.
/// </summary>
public class Animator : Behaviour
{
    private AnimatorController? _controller;
    /// <summary>
    /// Floats, integers and booleans share this store as floats, with booleans as 1 or 0. A name
    /// that was not set reads as 0 or false.
    /// </summary>
    [NonSerialized] private readonly Dictionary<string, float> _numbers = new(StringComparer.Ordinal);
    /// <summary>
    /// A set, so setting a trigger twice before it is used still counts once.
    /// </summary>
    [NonSerialized] private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    [NonSerialized] private AnimatorState? _state;
    /// <summary>
    /// Keeps growing past the clip's length; Sample wraps or clamps a copy.
    /// </summary>
    [NonSerialized] private float _stateTime;
    // Track paths resolved once per clip; Find splits the path, which would allocate every frame.
    [NonSerialized] private readonly Dictionary<AnimationTrack, Transform?> _targets = new();

    /// <summary>
    /// Scales the time step. At 0 the state's time stands still, but transitions are still checked.
    /// </summary>
    public float speed = 1f;
    /// <summary>Plays on real time, so it runs while the game is paused.</summary>
    public bool unscaledTime;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Pending triggers and resolved targets belong to the old controller and are dropped,
            // while numeric parameters are kept. The new state's pose is not written here but by
            // the next Update or Play.
            _controller = value;
            _state = null;
            _stateTime = 0f;
            _triggers.Clear();
            _targets.Clear();
            if (value != null) EnterState(value.defaultState);
        }
    }

    public string? currentStateName => _state?.name;
    /// <summary>Seconds into the current state.</summary>
    public float currentStateTime => _stateTime;
    /// <summary>Progress through the current clip; past 1 for a clip that has played out or looped.</summary>
    public float normalizedTime => _state?.clip is { length: > 0f } c ? _stateTime / c.length : 0f;

    public void SetFloat(string name, float value) => _numbers[name] = value;
    public float GetFloat(string name) => _numbers.GetValueOrDefault(name);
    public void SetInteger(string name, int value) => _numbers[name] = value;
    /// <summary>
    /// Casting drops the fraction, so a parameter set to 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)_numbers.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => _numbers[name] = value ? 1f : 0f;
    public bool GetBool(string name) => _numbers.GetValueOrDefault(name) != 0f;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state by name; an unknown name logs and changes nothing.</summary>
    public void Play(string stateName)
    {
        AnimatorState? s = _controller?.FindState(stateName);
        if (s == null)
        {
            Log.Warn($"Animator on \"{sceneObject.name}\": no state \"{stateName}\" to play");
            return;
        }
        // Restarts the state if it is already current, and leaves conditions and triggers alone.
        // Sampling at once shows the pose without waiting for the next Update.
        EnterState(s);
        Sample();
    }

    protected override void Update()
    {
        if (_controller == null) return;
        // Covers a controller that is present while no state has been entered, for example because
        // it had no default state when assigned.
        if (_state == null) EnterState(_controller.defaultState);
        float dt = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (_state != null)
        {
            float stateSpeed = _state.speed;
            // A speed parameter that was not set leaves the speed as it is, where reading it as 0
            // would freeze the state. Speed 2 with a parameter of 0.5 plays at 1.
            if (_state.speedParameter != null && _numbers.TryGetValue(_state.speedParameter, out float k)) stateSpeed *= k;
            _stateTime += dt * stateSpeed;
        }
        // Transitions come before sampling, so a new state shows its pose at time 0 in the same
        // frame.
        EvaluateTransitions();
        Sample();
    }

    private void EvaluateTransitions()
    {
        // One transition per frame keeps chains of instant transitions from spinning.
        foreach (AnimatorTransition t in _controller!.transitions)
        {
            // A transition without a source state can start from whichever state is current.
            if (t.from != null && !ReferenceEquals(t.from, _state)) continue;
            // Without this check, a source-less transition whose conditions stay true would
            // re-enter its own state each frame and hold it at time 0.
            if (t.from == null && ReferenceEquals(t.to, _state) && !t.canTransitionToSelf) continue;
            // Exit time is in clip lengths: 0.9 on a 2 second clip passes from 1.8 seconds on. A
            // state with no clip, or a clip of length 0, has progress 0, so an exit time above 0
            // holds it there.
            if (t.hasExitTime && normalizedTime < t.exitTime) continue;
            if (!ConditionsHold(t)) continue;
            // Triggers are used up only by the transition that is taken, so one that failed its
            // conditions leaves them set for later. Triggers the controller does not declare are
            // used up as well.
            foreach (AnimatorCondition c in t.conditions)
                if (_controller.parameters.GetValueOrDefault(c.parameter) == AnimatorParameterType.Trigger || _triggers.Contains(c.parameter))
                    _triggers.Remove(c.parameter);
            // The first match in list order wins, so the order of the transitions is their
            // priority.
            EnterState(t.to);
            return;
        }
    }

    /// <summary>
    /// Conditions are joined by "and". An empty list holds, which lets a transition depend on exit
    /// time alone.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (AnimatorCondition c in t.conditions)
        {
            // If and IfNot accept a pending trigger or a non-zero number, so they work for both
            // kinds of parameter.
            bool isSet = _triggers.Contains(c.parameter) || _numbers.GetValueOrDefault(c.parameter) != 0f;
            // The comparing modes see only numbers: a parameter that was not set counts as 0, so
            // Less than 5 holds for it.
            float v = _numbers.GetValueOrDefault(c.parameter);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => isSet,
                AnimatorConditionMode.IfNot => !isSet,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Resets the time even when the state is the current one. Null is allowed and leaves nothing
    /// to sample until Update tries the default state again.
    /// </summary>
    private void EnterState(AnimatorState? s)
    {
        _state = s;
        _stateTime = 0f;
    }

    private void Sample()
    {
        AnimationClip? clip = _state?.clip;
        if (clip == null) return;
        // At 5 seconds a 2 second clip samples at 1 when looping and at 2 when not. A zero-length
        // clip is sampled at 0, which keeps Repeat from getting a zero length.
        float t = clip.length <= 0f ? 0f : clip.loop ? Mathf.Repeat(_stateTime, clip.length) : Mathf.Clamp(_stateTime, 0f, clip.length);
        foreach (AnimationTrack track in clip.tracks)
        {
            // A path that was not found is remembered as null and not searched again until the
            // controller is reassigned; a target that has since been destroyed is looked up anew.
            if (!_targets.TryGetValue(track, out Transform? target) || (target != null && !target.isAlive))
            {
                target = track.path.Length == 0 ? transform : transform.Find(track.path);
                _targets[track] = target;
            }
            if (target == null) continue;
            float v = track.curve.Evaluate(t);
            // Caught per track, so a setter that throws does not stop the remaining tracks.
            try { ApplyTrack(track, target, v); }
            catch (Exception e) { Log.Error($"Animator on \"{sceneObject.name}\": track {track.property} of \"{track.path}\" threw", e); }
        }
    }

    /// <summary>
    /// Each case writes one component and reads the others back, so separate X and Y position
    /// tracks combine. Targets lacking the needed component are skipped silently.
    /// </summary>
    private static void ApplyTrack(AnimationTrack track, Transform target, float v)
    {
        switch (track.property)
        {
            case AnimatedProperty.PositionX: target.localPosition = target.localPosition with { X = v }; break;
            case AnimatedProperty.PositionY: target.localPosition = target.localPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: target.localPosition = target.localPosition with { Z = v }; break;
            case AnimatedProperty.RotationX: target.localEulerAngles = target.localEulerAngles with { X = v }; break;
            case AnimatedProperty.RotationY: target.localEulerAngles = target.localEulerAngles with { Y = v }; break;
            case AnimatedProperty.RotationZ: target.localEulerAngles = target.localEulerAngles with { Z = v }; break;
            case AnimatedProperty.ScaleX: target.localScale = target.localScale with { X = v }; break;
            case AnimatedProperty.ScaleY: target.localScale = target.localScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: target.localScale = target.localScale with { Z = v }; break;
            // Anchored positions exist only on a RectTransform; other transforms ignore these
            // tracks.
            case AnimatedProperty.AnchoredX: if (target is RectTransform rx) rx.anchoredPosition = rx.anchoredPosition with { X = v }; break;
            case AnimatedProperty.AnchoredY: if (target is RectTransform ry) ry.anchoredPosition = ry.anchoredPosition with { Y = v }; break;
            case AnimatedProperty.ColorR: if (target.sceneObject.GetComponent<Graphic>() is { } gr) gr.color = gr.color with { r = v }; break;
            case AnimatedProperty.ColorG: if (target.sceneObject.GetComponent<Graphic>() is { } gg) gg.color = gg.color with { g = v }; break;
            case AnimatedProperty.ColorB: if (target.sceneObject.GetComponent<Graphic>() is { } gb) gb.color = gb.color with { b = v }; break;
            case AnimatedProperty.ColorA: if (target.sceneObject.GetComponent<Graphic>() is { } ga) ga.color = ga.color with { a = v }; break;
            case AnimatedProperty.CanvasGroupAlpha: if (target.sceneObject.GetComponent<CanvasGroup>() is { } cg) cg.alpha = v; break;
            // A Custom track can be built without a setter, and then does nothing.
            case AnimatedProperty.Custom: track.setter?.Invoke(target, v); break;
        }
    }
}
