using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The older daily reward's received-day flags, kept whole in the save store under "DailyReward".
/// Nothing in the menu reads them any more; they are loaded and kept so a player's record stays.
/// An unreadable entry is moved aside by the store and the flags start afresh.
/// </summary>
public sealed class DailyRewardsOld : Behaviour
{
    public const string SaveEntry = "DailyReward";

    private static readonly InstanceSlot<DailyRewardsOld> Slot = new();

    public static DailyRewardsOld? instance => Slot.Value;

    public bool[] received = new bool[7];

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);

    protected override void Start() => Load();

    public void Save() => SaveStore.Write(SaveEntry, received);

    public void Load()
    {
        if (SaveStore.TryRead(SaveEntry, out bool[]? stored) && stored != null) received = stored;
        else Save();
    }
}
