using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>A trigger volume that notifies its configured listeners when anything enters it.</summary>
public sealed class TriggerPoint : Behaviour
{
    public int index;
    public readonly GameEvent onTriggerEvent = new();

    protected override void OnTriggerEnter(Collider other) => onTriggerEvent.Invoke();
}

/// <summary>Marks a pick or drop location; no behaviour.</summary>
public sealed class PickDropPoints : Behaviour;
