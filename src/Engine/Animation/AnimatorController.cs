namespace SkyCab.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a bool/trigger set (If) or clear (IfNot), or a number compared with a threshold.</summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f);

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip? clip { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/> when set.</summary>
    public string? speedParameter { get; set; }
}

/// <summary>
/// A move from one state (or from any state when <see cref="from"/> is null) to another once every
/// condition holds and, with <see cref="hasExitTime"/>, the clip has played to <see cref="exitTime"/>
/// (a fraction of its length). A trigger it tests is used up when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(AnimatorState? from, AnimatorState to, params AnimatorCondition[] conditions)
    {
        this.from = from;
        this.to = to;
        this.conditions = conditions;
    }

    public AnimatorState? from { get; }
    public AnimatorState to { get; }
    public AnimatorCondition[] conditions { get; }
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1f;
    /// <summary>An any-state transition into the state it is already in fires only when this is set.</summary>
    public bool canTransitionToSelf { get; set; }
}

/// <summary>The parameters, states and transitions an <see cref="Animator"/> runs.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; }
    public Dictionary<string, AnimatorParameterType> parameters { get; } = new(StringComparer.Ordinal);
    public List<AnimatorState> states { get; } = new();
    public List<AnimatorTransition> transitions { get; } = new();
    public AnimatorState? defaultState { get; set; }

    public AnimatorController AddParameter(string parameterName, AnimatorParameterType type)
    {
        parameters[parameterName] = type;
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        var s = new AnimatorState(stateName, clip);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, conditions);
        transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (AnimatorState s in states) if (s.name == stateName) return s;
        return null;
    }
}
