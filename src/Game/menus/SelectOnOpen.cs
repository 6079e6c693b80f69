using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Gives the keyboard and gamepad a starting point: selects <see cref="target"/> whenever this object is shown.</summary>
public sealed class SelectOnOpen : Behaviour
{
    public Selectable? target;

    protected override void OnEnable() => target?.Select();
}
