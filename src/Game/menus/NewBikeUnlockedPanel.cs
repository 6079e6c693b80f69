using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The results screen's panel for a taxi given away or offered for a video; one per scene.</summary>
public sealed class NewBikeUnlockedPanel : Behaviour
{
    private static readonly InstanceSlot<NewBikeUnlockedPanel> Slot = new();

    public static NewBikeUnlockedPanel? instance => Slot.Value;

    public SceneObject? panelUI;

    public bool isShowing => panelUI != null && panelUI.activeSelf;

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);

    public void SetActive(bool active) => panelUI?.SetActive(active);
}
