using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A race level object: hands its route to the chase meter and wakes its rival bikes on its first
/// frame. The end-of-race poses are read by the race finish.
/// </summary>
public sealed class Level : Behaviour
{
    private static readonly InstanceSlot<Level> Slot = new();

    public static Level? Instance => Slot.Value;

    /// <summary>This level's route for the chase meter; left unset, the meter keeps its own.</summary>
    public Transform? ChaiseMeterWayPoints;
    public SceneObject?[] aiBikes = [];
    public float health = 10f;
    public Transform? BikeEndPos, PlayerEndPos, EnemyBikeEndPos, EnemyEndPos;
    public SceneObject? endCamera;

    protected override void Awake() => InstanceRegistration.LastWins(Slot, this);

    protected override void Start()
    {
        if (ChaiseMeterWayPoints != null)
        {
            ChaiseMeter? meter = ChaiseMeter.Instance;
            if (meter != null) meter.WayPointsContainer = ChaiseMeterWayPoints;
            else Log.Warn($"race level \"{name}\": no chase meter in the scene; its route is not shown");
        }
        foreach (SceneObject? bike in aiBikes) bike?.SetActive(true);
    }
}
