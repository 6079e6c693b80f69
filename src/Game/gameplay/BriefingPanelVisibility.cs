using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The briefing's backing card shows only while the request text or the countdown is up, not as an empty box.</summary>
public sealed class BriefingPanelVisibility : Behaviour
{
    public Image? card;
    public SceneObject? requestText;
    public SceneObject? timer;

    protected override void LateUpdate()
    {
        if (card == null) return;
        bool shown = requestText is { activeSelf: true } || timer is { activeSelf: true };
        if (card.enabled != shown) card.enabled = shown;
    }
}
