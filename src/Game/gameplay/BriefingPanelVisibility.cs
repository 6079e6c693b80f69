using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The fare card shows only while a request waits for an answer: once a fare is taken the
/// objective strip says what to do, and the card would cover a third of the street for the whole
/// ride. The card's own children (header, picture, texts, buttons) sit under <see cref="body"/>;
/// anything else on the card (the first-time tips on its top edge) keeps its own showing.
/// </summary>
public sealed class BriefingPanelVisibility : Behaviour
{
    public LevelBriefingUI? ui;
    public Image? card;
    public SceneObject? body;

    protected override void LateUpdate()
    {
        if (ui == null) return;
        bool shown = ui.stage == LevelBriefingUI.Stage.Request;
        if (card != null && card.enabled != shown) card.enabled = shown;
        if (body != null && body.activeSelf != shown) body.SetActive(shown);
    }
}
