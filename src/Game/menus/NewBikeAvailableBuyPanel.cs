using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The results screen's panel that sells a taxi for cash: the offer, then the "bought" view. Each
/// of the two taxi parents holds one child per taxi index; the view that shows keeps its parent on.
/// </summary>
public sealed class NewBikeAvailableBuyPanel : Behaviour
{
    private static readonly InstanceSlot<NewBikeAvailableBuyPanel> Slot = new();

    public static NewBikeAvailableBuyPanel? instance => Slot.Value;

    /// <summary>The offer view.</summary>
    public SceneObject? panelUI;
    /// <summary>The "bought" view.</summary>
    public SceneObject? panelUI2;
    /// <summary>Beside the offer: one child per taxi index.</summary>
    public SceneObject? SideBikeObj;
    /// <summary>In the middle of the "bought" view: one child per taxi index.</summary>
    public SceneObject? CenterBikeObj;

    public bool isShowing => (panelUI != null && panelUI.activeSelf) || (panelUI2 != null && panelUI2.activeSelf);

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);

    public void SetActive(bool active) => panelUI?.SetActive(active);

    /// <summary>Switches to the "bought" view.</summary>
    public void ShowBought()
    {
        panelUI2?.SetActive(true);
        panelUI?.SetActive(false);
    }

    /// <summary>Hides both views.</summary>
    public void Hide()
    {
        panelUI?.SetActive(false);
        panelUI2?.SetActive(false);
    }

    public void ShowSideBikeObj(int index) => ShowOne(SideBikeObj, CenterBikeObj, index);

    public void ShowCenterBikeObj(int index) => ShowOne(CenterBikeObj, SideBikeObj, index);

    private static void ShowOne(SceneObject? shown, SceneObject? hidden, int index)
    {
        shown?.SetActive(true);
        hidden?.SetActive(false);
        if (shown == null) return;
        Transform parent = shown.transform;
        if (index < 0 || index >= parent.childCount)
        {
            Log.Warn($"\"{shown.name}\": no taxi child {index} (have {parent.childCount}); nothing shown");
            return;
        }
        for (int i = 0; i < parent.childCount; i++) parent.GetChild(i).sceneObject.SetActive(i == index);
    }
}
