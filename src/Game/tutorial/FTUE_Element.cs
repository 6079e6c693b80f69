using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// One step of the main menu's first-time walk: the button it points at, the hint beside it, how
/// long after the previous step it appears, and what runs as it shows and as it is completed.
/// </summary>
public sealed class FTUE_Element
{
    public string name = "";
    /// <summary>What the player reads beside the highlight.</summary>
    public string hint = "";
    /// <summary>The real button the highlight lies over; null when its panel was not built.</summary>
    public RectTransform? targetBtn;
    /// <summary>Seconds (game time) before the step shows, on top of the walk's own half second.</summary>
    public float expectedDelay;
    public readonly GameEvent onShowTutorialOfMe = new();
    public readonly GameEvent onCompleteTutorialOfMe = new();

    /// <summary>The target's button, or null when the target has none (tapping the highlight then only moves on).</summary>
    public Button? button => targetBtn.IsAlive() ? targetBtn!.GetComponent<Button>() : null;
}
