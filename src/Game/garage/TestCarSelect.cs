/*
 * Collects the models once in Start; OnLeft and OnRight stop at either end of that array, and Step
 * swaps the active model.
 */
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>A plain left/right browser over display models, for trying models out without the garage's rules.</summary>
public sealed class TestCarSelect : Behaviour
{
    public Transform? parent;
    [NonSerialized] public BicycleProperties[] cars = [];
    [NonSerialized] public int index;

    protected override void Start() => cars = parent?.sceneObject.GetComponentsInChildren<BicycleProperties>(includeInactive: true) ?? [];

    public void OnLeft()
    {
        if (index <= 0) return;
        Step(-1);
    }

    public void OnRight()
    {
        // With no models the limit is -1, so index 0 already returns here.
        if (index >= cars.Length - 1) return;
        Step(1);
    }

    /// <summary>
    /// Hides only the model being left, so no other may be active beforehand.
    /// </summary>
    private void Step(int by)
    {
        cars[index].sceneObject.SetActive(false);
        index += by;
        cars[index].sceneObject.SetActive(true);
    }
}
