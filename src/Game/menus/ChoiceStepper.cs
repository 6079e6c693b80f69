using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Beside a button that shows one choice of a list (a window size): Left and Right (arrows or d-pad)
/// step back and forth through the list while the button is selected, instead of moving the selection.
/// </summary>
public sealed class ChoiceStepper : Behaviour, IMoveHandler
{
    /// <summary>−1 or +1: the way to step.</summary>
    public readonly GameEvent<int> onStep = new();

    public void OnMove(AxisEventData eventData)
    {
        int step = eventData.moveDir switch
        {
            MoveDirection.Left => -1,
            MoveDirection.Right => 1,
            _ => 0,
        };
        if (step == 0) return;
        eventData.Use();
        onStep.Invoke(step);
    }
}
