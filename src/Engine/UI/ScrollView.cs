using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// A viewport onto a larger content rectangle, moved by dragging and by the mouse wheel and held
/// inside its bounds (the content never leaves a gap at an edge). Normalised positions run from 0
/// at the bottom/left to 1 at the top/right; content smaller than the viewport sits at the top/left.
/// </summary>
public class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The clipping window; this object's own rectangle when left empty.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public readonly GameEvent<Vector2> onValueChanged = new();

    [NonSerialized] private bool _dragging;
    public bool isDragging => _dragging;

    private RectTransform? view => viewport ?? transform as RectTransform;

    protected override void Awake() => EnsureMask();
    protected override void OnEnable() => EnsureMask();

    // Whatever scrolls out of the window must not be drawn or clicked.
    private void EnsureMask()
    {
        if (view is { } v && v.sceneObject.GetComponent<RectMask2D>() == null) v.sceneObject.AddComponent<RectMask2D>();
    }

    /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 with the content's left edge in view, 1 with its right edge in view.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button == 0 && isActiveAndEnabled) _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !isActiveAndEnabled) return;
        MoveBy(CanvasSpace.For(transform).DeltaToCanvas(eventData.delta));
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled) return;
        Vector2 wheel = eventData.scrollDelta;
        // A wheel turned up shows what lies above: the content moves down. Horizontal-only lists take the plain wheel too.
        Vector2 move = new(-wheel.X * scrollSensitivity, -wheel.Y * scrollSensitivity);
        if (!vertical && horizontal && move.X == 0f) move = new Vector2(wheel.Y * scrollSensitivity, 0f);
        MoveBy(move);
        eventData.Use();
    }

    /// <summary>Moves the content by a distance in canvas units, then clamps it.</summary>
    public void MoveBy(Vector2 canvasDelta)
    {
        if (content == null || view == null) return;
        if (!horizontal) canvasDelta.X = 0f;
        if (!vertical) canvasDelta.Y = 0f;
        if (canvasDelta == Vector2.Zero) return;
        Vector2 before = content.anchoredPosition;
        ApplyCanvasOffset(canvasDelta);
        Clamp();
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Pulls the content back so it covers the viewport (or sits at its top/left when smaller).</summary>
    public void Clamp()
    {
        if (content == null || view == null) return;
        Rect c = content.canvasRect, v = view.canvasRect;
        var offset = Vector2.Zero;
        if (c.width <= v.width) offset.X = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) offset.X = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) offset.X = v.xMax - c.xMax;
        if (c.height <= v.height) offset.Y = v.yMax - c.yMax;
        else if (c.yMax < v.yMax) offset.Y = v.yMax - c.yMax;
        else if (c.yMin > v.yMin) offset.Y = v.yMin - c.yMin;
        if (offset != Vector2.Zero) ApplyCanvasOffset(offset);
    }

    private float GetNormalized(int axis)
    {
        if (content == null || view == null) return axis == 1 ? 1f : 0f;
        Rect c = content.canvasRect, v = view.canvasRect;
        float hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        if (hidden <= 0f) return axis == 1 ? 1f : 0f;
        float n = axis == 0 ? (v.xMin - c.xMin) / hidden : (v.yMin - c.yMin) / hidden;
        return Mathf.Clamp01(n);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || view == null || !float.IsFinite(value)) return;
        value = Mathf.Clamp01(value);
        Rect c = content.canvasRect, v = view.canvasRect;
        float hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        if (hidden <= 0f) { Clamp(); return; }
        float targetMin = (axis == 0 ? v.xMin : v.yMin) - value * hidden;
        float move = targetMin - (axis == 0 ? c.xMin : c.yMin);
        ApplyCanvasOffset(axis == 0 ? new Vector2(move, 0f) : new Vector2(0f, move));
    }

    private void ApplyCanvasOffset(Vector2 canvasDelta)
    {
        // anchoredPosition lives in the parent's units, which its ancestors may scale.
        Vector2 parentScale = Vector2.One;
        if (content!.parent is RectTransform p) parentScale = p.ComputeFrame().scale;
        content.anchoredPosition += new Vector2(
            parentScale.X != 0f ? canvasDelta.X / parentScale.X : 0f,
            parentScale.Y != 0f ? canvasDelta.Y / parentScale.Y : 0f);
    }
}
