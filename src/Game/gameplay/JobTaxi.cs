using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// What the job loop needs from the player's taxi: its transform (passengers walk to it), the two
/// arrival notifications, the arrow's target and the engine sound. The taxi controller implements it.
/// </summary>
public interface IJobTaxi
{
    Transform transform { get; }
    /// <summary>Raised once when the taxi stops at a pick-up point.</summary>
    GameEvent onReachedPickLocation { get; }
    /// <summary>Raised once when the taxi stops at a drop point with a passenger aboard.</summary>
    GameEvent onReachedDropLocation { get; }
    /// <summary>What the on-screen arrow points at; null hides it.</summary>
    Transform? lookAtTarget { get; set; }
    /// <summary>In the air with its wings out (the rides flown count toward the flight achievements).</summary>
    bool isFlying => false;
    void TurnOffAudio();
    void TurnOnAudio();
}

/// <summary>Tags the job loop looks objects up by.</summary>
public static class GameTags
{
    public const string Fader = "Fader";
    public const string ControlsCanvas1 = "ControlsCanvas1";
    public const string PickPoint = "PickPoint";
    public const string DropPoint = "DropPoint";
    public const string Passenger = "Passenger";
    public const string RefuelingPoints = "RefuelingPoints";
}

/// <summary>
/// Design events of the gameplay loop, sent to the analytics facade (tests swap the sink to watch them).
/// </summary>
public static class GameplayDesignEvents
{
    public static Action<string>? sink = AnalyticsWrapper.LogDesignEvent;

    public static void Log(string eventName) => sink?.Invoke(eventName);
}

internal static class TaxiChecks
{
    /// <summary>A taxi that exists in the running world (a destroyed taxi component counts as none).</summary>
    public static bool IsPresent(this IJobTaxi? taxi) => taxi != null && (taxi is not Component c || c.IsAlive());
}
