namespace SkyCab.Engine;

/// <summary>A drawn UI element with a tint.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer hits this element (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;

    /// <summary>The selectable whose state tints this graphic (normal, highlighted, pressed, disabled).</summary>
    [NonSerialized] internal Selectable? TintedBy;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The colour drawn: own colour times the tint of the selectable that drives it.</summary>
    public Color drawColor
    {
        get
        {
            if (TintedBy is { } s && s.IsAlive() && ReferenceEquals(s.targetGraphic, this)) return color * s.currentTint;
            return color;
        }
    }
}
