namespace SkyCab.Engine;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Behaviour
{
}
