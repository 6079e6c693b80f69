using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The briefing's backing card, with its header and rule, shows only while the request text or the
/// countdown is up: neither an empty box nor a title floating over the street.
/// </summary>
public sealed class BriefingPanelVisibility : Behaviour
{
    public Image? card;
    public SceneObject? requestText;
    public SceneObject? timer;
    /// <summary>Parts of the card that belong to it rather than to a request (the header, the rule under it).</summary>
    public SceneObject?[] decorations = [];

    protected override void LateUpdate()
    {
        if (card == null) return;
        bool shown = requestText is { activeSelf: true } || timer is { activeSelf: true };
        if (card.enabled != shown) card.enabled = shown;
        foreach (SceneObject? part in decorations)
            if (part != null && part.activeSelf != shown) part.SetActive(shown);
    }
}
