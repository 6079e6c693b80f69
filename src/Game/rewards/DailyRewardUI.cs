using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>One day tile of the daily calendar: its day, its prize and whether it is claimed, open or still ahead.</summary>
public sealed class DailyRewardUI : Behaviour
{
    public enum DailyRewardState { UNCLAIMED_AVAILABLE = 0, UNCLAIMED_UNAVAILABLE = 1, CLAIMED = 2 }

    public bool showRewardName = true;
    /// <summary>The tick shown on claimed days.</summary>
    public Image? tick;
    public Text? textDay;
    public Text? textReward;
    public Image? imageRewardBackground;
    public Image? imageReward;
    public Color colorClaim = Color.white;
    public Color colorUnclaimed = Color.white;
    /// <summary>The frame around the day that can be claimed now.</summary>
    public SceneObject? highlight;

    [NonSerialized] public int day;
    [NonSerialized] public Reward? reward;
    [NonSerialized] public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;

    public void Initialize()
    {
        if (textDay != null) textDay.text = "Day " + day.ToString(CultureInfo.InvariantCulture);
        if (reward == null) return;
        if (textReward != null)
        {
            string amount = reward.reward.ToString(CultureInfo.InvariantCulture);
            textReward.text = reward.reward >= 1 ? (showRewardName ? amount + " " + reward.DisplayUnit : amount) : reward.DisplayUnit;
        }
        if (imageReward != null) imageReward.sprite = reward.sprite;
    }

    /// <summary>Shows the state: the tick on claimed days only, the frame on the open day only.</summary>
    public void Refresh()
    {
        if (tick != null) tick.enabled = state == DailyRewardState.CLAIMED;
        highlight?.SetActive(state == DailyRewardState.UNCLAIMED_AVAILABLE);
        if (imageRewardBackground != null) imageRewardBackground.color = state == DailyRewardState.CLAIMED ? colorClaim : colorUnclaimed;
    }
}
