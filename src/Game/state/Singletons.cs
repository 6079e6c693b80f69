using SkyCab.Engine;

namespace SkyCab.Game;

// Registration policy by class (the creation step of each base can be overridden):
//
//   class                                                    policy
//   -------------------------------------------------------  ------------------------------------
//   GameManager                                              survivor, inline variant (marks the
//                                                            registered instance's object)
//   BikeData, Specification, LevelEnable, LevelTime,         first wins
//   MyTexiController
//   GamePlayManager, ReviveDialog, ChaiseMeter, GPS          last wins
//   BikeHealth                                               first wins through Singleton (its
//                                                            instance is Singleton.instance)
//
//   base                    policy       reference                         lazy Instance
//   Singleton               first wins   Singleton.instance                none
//   Singleton<T>            survivor     instance (T)                      yes
//   SingletonScene<T>       first wins   shares Singleton<T>'s             inherited
//   SingletonPro<T> : ROL   survivor     instance (T)                      yes
//   SingletonScenePro<T>    first wins   shares SingletonPro<T>'s          inherited
//   SingletonInternal<T>    first wins   instance (T), subclasses only     none
//
// A subclass that overrides Awake calls base.Awake() so that it still registers.

/// <summary>First-wins registration under one reference shared by every subclass.</summary>
public abstract class Singleton : Behaviour
{
    private static readonly InstanceSlot<Singleton> Slot = new();

    public static Singleton? instance => Slot.Value;

    protected override void Awake() => OnCreated();

    protected virtual void OnCreated() => InstanceRegistration.FirstWins(Slot, this);
}

/// <summary>Survivor registration with a lazy accessor that finds or creates the instance.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static readonly InstanceSlot<T> Slot = new();

    public static T? instance => Slot.Value;

    public static T Instance => InstanceRegistration.Lazy(Slot);

    protected static InstanceSlot<T> InstanceSlot => Slot;

    protected override void Awake() => OnCreated();

    protected virtual void OnCreated() => InstanceRegistration.Survivor(Slot, (T)this);
}

/// <summary>One per scene: first wins, through the same reference and accessor as <see cref="Singleton{T}"/>.</summary>
public abstract class SingletonScene<T> : Singleton<T> where T : SingletonScene<T>
{
    protected override void OnCreated() => InstanceRegistration.FirstWins(InstanceSlot, (T)this);
}

/// <summary>A component with no behaviour of its own; the base of the "Pro" singletons.</summary>
public class ROL : Behaviour;

/// <summary>Survivor registration on <see cref="ROL"/>, with the lazy accessor.</summary>
public abstract class SingletonPro<T> : ROL where T : SingletonPro<T>
{
    private static readonly InstanceSlot<T> Slot = new();

    public static T? instance => Slot.Value;

    public static T Instance => InstanceRegistration.Lazy(Slot);

    protected static InstanceSlot<T> InstanceSlot => Slot;

    protected override void Awake() => OnCreated();

    protected virtual void OnCreated() => InstanceRegistration.Survivor(Slot, (T)this);
}

/// <summary>First wins, through the same reference and accessor as <see cref="SingletonPro{T}"/>.</summary>
public abstract class SingletonScenePro<T> : SingletonPro<T> where T : SingletonScenePro<T>
{
    protected override void OnCreated() => InstanceRegistration.FirstWins(InstanceSlot, (T)this);
}

/// <summary>First wins; the reference is visible to subclasses only.</summary>
public abstract class SingletonInternal<T> : Behaviour where T : SingletonInternal<T>
{
    private static readonly InstanceSlot<T> Slot = new();

    protected static T? instance => Slot.Value;

    protected override void Awake() => OnCreated();

    protected virtual void OnCreated() => InstanceRegistration.FirstWins(Slot, (T)this);
}
