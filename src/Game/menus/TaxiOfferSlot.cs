using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// One taxi's place on an offer panel. The offer panels share one turntable picture: while a slot is
/// on, the picture stands in the slot's place on the screen and turns the slot's taxi.
/// </summary>
public sealed class TaxiOfferSlot : Behaviour
{
    public int modelIndex;
    public TaxiShowcase? showcase;
    /// <summary>Where the picture goes while this slot is on, as anchors of the picture's parent.</summary>
    public Vector2 frameMin, frameMax;

    protected override void OnEnable()
    {
        if (showcase == null) return;
        if (showcase.transform is RectTransform picture)
        {
            picture.anchorMin = frameMin;
            picture.anchorMax = frameMax;
        }
        showcase.Show(modelIndex);
    }

    protected override void OnDisable()
    {
        if (showcase.IsAlive() && showcase!.shownIndex == modelIndex) showcase.Hide();
    }
}
