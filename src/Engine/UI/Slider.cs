/*
 * Turns pointer and key input into a number within a range and shows it by moving the anchors of a
 * fill and a handle. Presses and drags become a 0 to 1 share of the track, and key moves become a
 * signed step; both end in SetValue, which limits the number, stores it, redraws and then
 * notifies. Refresh redraws from the stored number as well, so edits to the public range or
 * direction fields show without a new value being set.
 */
using System.Numerics;

namespace SkyCab.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill (stretched
/// from the start edge to the value) and a handle (placed at the value). The pointer sets the value
/// where it presses and drags; left/right (or up/down) keys step it while selected.
/// </summary>
public class Slider : Selectable, IDragHandler, IMoveHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    /// <summary>Share of the range one key press moves (whole numbers move by at least 1).</summary>
    public float keyboardStep = 0.1f;
    public readonly GameEvent<float> onValueChanged = new();
    private float _value;

    public float value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float normalizedValue
    {
        // An empty range gives 0 here instead of dividing by zero.
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = Mathf.LerpUnclamped(minValue, maxValue, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetValue(float v, bool notify)
    {
        if (!float.IsFinite(v))
        {
            Log.Warn($"Slider \"{(RawSceneObject?.name ?? "?")}\": ignored value {v}");
            return;
        }
        // Min and Max let the bounds be given in either order: with 10 and 0, an input of 12 still
        // becomes 10.
        float clamped = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) clamped = Mathf.Round(clamped);
        // Compared after limiting and rounding, so a drag that stays on the same whole number
        // raises no event.
        if (clamped == _value) return;
        _value = clamped;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(_value);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.button == 0) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.button == 0) SetFromPointer(eventData.position);
    }

    public void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable()) return;
        int sign = eventData.moveDir switch
        {
            MoveDirection.Right when !vertical => 1,
            MoveDirection.Left when !vertical => -1,
            MoveDirection.Up when vertical => 1,
            MoveDirection.Down when vertical => -1,
            _ => 0,
        };
        if (sign == 0) return;
        if (reversed) sign = -sign;
        float step = (maxValue - minValue) * keyboardStep;
        // With a range of 0 to 5 and a step of 0.1, the share is 0.5, which rounds to 0; the floor
        // of 1 keeps the key working.
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        value = _value + sign * step;
        eventData.Use();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The handle's parent is the track if there is one, then the fill's parent, then this
        // object's own rectangle.
        RectTransform? area = (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? transform as RectTransform;
        if (area == null) return;
        Rect r = area.canvasRect;
        Vector2 p = CanvasSpace.For(transform).ToCanvas(screenPoint);
        float t = vertical ? (r.height > 0f ? (p.Y - r.yMin) / r.height : 0f) : (r.width > 0f ? (p.X - r.xMin) / r.width : 0f);
        t = Mathf.Clamp01(t);
        // On a TopToBottom slider, a press a quarter of the way down gives t = 0.75, flipped to
        // 0.25.
        normalizedValue = reversed ? 1f - t : t;
    }

    internal override void Refresh()
    {
        base.Refresh();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        // The range fields can change without the stored value following, so the share is limited
        // again to keep the anchors inside the parent.
        float n = Mathf.Clamp01(normalizedValue);
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 lo = fillRect.anchorMin, hi = fillRect.anchorMax;
            // At n = 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed; the other axis keeps
            // its anchors.
            if (axis == 0) { lo.X = reversed ? 1f - n : 0f; hi.X = reversed ? 1f : n; }
            else { lo.Y = reversed ? 1f - n : 0f; hi.Y = reversed ? 1f : n; }
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            float at = reversed ? 1f - n : n;
            Vector2 lo = handleRect.anchorMin, hi = handleRect.anchorMax;
            if (axis == 0) { lo.X = at; hi.X = at; }
            else { lo.Y = at; hi.Y = at; }
            handleRect.anchorMin = lo;
            handleRect.anchorMax = hi;
        }
    }
}
