using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Scene wiring of the taxi's wings: out while flying, folded away while driving. A request the
/// wings drop because they are still moving is asked again once they are free, so a quick double
/// switch never leaves a car with its wings out.
/// </summary>
public sealed class TaxiWingsByMode : Behaviour
{
    public MyTexiController? taxi;
    public ControlsSwitcher? switcher;

    protected override void Update()
    {
        if (taxi == null || switcher == null || taxi.wingsBusyStatus) return;
        Wings? wings = taxi.wings;
        if (wings == null) return;
        bool flying = switcher.currentControl == ControlsSwitcher.Control.Aeroplane;
        bool open = wings.sceneObject.activeSelf && wings.animator != null && wings.animator.GetBool(Wings.OpenParameter);
        if (flying && !open) taxi.OpenWings();
        else if (!flying && open) taxi.CloseWings();
    }
}
