using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// On the garage's buttons: Left and Right (keys, d-pad) browse the taxis instead of moving the
/// selection sideways; Up, Down and Tab still move between the buttons.
/// </summary>
public sealed class GarageBrowseKeys : Behaviour, IMoveHandler
{
    public SelectBicycle? garage;

    public void OnMove(AxisEventData eventData)
    {
        if (garage == null) return;
        if (eventData.moveDir == MoveDirection.Left) garage.OnLeftArrowClicked();
        else if (eventData.moveDir == MoveDirection.Right) garage.OnRightArrowClicked();
        else return;
        eventData.used = true;
    }
}
