using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// Layout of a UI element inside its parent rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), an anchored position and a size delta, in canvas units (y up). The local
/// scale's x and y scale the element about its pivot; rotation is not applied to UI.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    public enum Axis { Horizontal, Vertical }

    /// <summary>The rectangle relative to the pivot, in this element's own (unscaled) units.</summary>
    public Rect rect => ComputeFrame().local;

    /// <summary>Where the element lies on its canvas, in canvas units (y up, origin bottom-left).</summary>
    public Rect canvasRect => ComputeFrame().CanvasRect;

    /// <summary>Where the element lies in the window, in pixels (y down, origin top-left), like the pointer.</summary>
    public Rect screenRect => CanvasSpace.For(this).ToScreen(canvasRect);

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>
    /// The four corners in window pixels (origin top-left): bottom-left, top-left, top-right,
    /// bottom-right as seen on screen. The array must hold at least four entries.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Warn($"RectTransform.GetWorldCorners on \"{sceneObject.name}\": needs an array of four corners");
            return;
        }
        Rect r = screenRect;
        corners[0] = new Vector3(r.xMin, r.yMax, 0f);
        corners[1] = new Vector3(r.xMin, r.yMin, 0f);
        corners[2] = new Vector3(r.xMax, r.yMin, 0f);
        corners[3] = new Vector3(r.xMax, r.yMax, 0f);
    }

    /// <summary>Sets the element's width or height while keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parentSize = ParentFrame().local.size;
        int i = (int)axis;
        float anchorSpan = i == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (i == 0) sizeDelta = sizeDelta with { X = size - anchorSpan };
        else sizeDelta = sizeDelta with { Y = size - anchorSpan };
    }

    /// <summary>Fills the parent completely (anchors at its corners, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Computes this element's frame from its ancestors up to the canvas (or the screen).</summary>
    internal UiFrame ComputeFrame()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas) return UiFrame.ForCanvas(canvas.canvasSize);
        return UiFrame.Child(ParentFrame(), this);
    }

    private UiFrame ParentFrame()
    {
        Transform? p = parent;
        while (p != null && p is not RectTransform) p = p.parent;
        if (p is RectTransform pr) return pr.ComputeFrame();
        return UiFrame.ForCanvas(CanvasSpace.For(this).CanvasSize);
    }

    internal override void CopyLocalFrom(Transform source)
    {
        base.CopyLocalFrom(source);
        if (source is not RectTransform r) return;
        anchorMin = r.anchorMin;
        anchorMax = r.anchorMax;
        pivot = r.pivot;
        anchoredPosition = r.anchoredPosition;
        sizeDelta = r.sizeDelta;
    }
}

/// <summary>
/// An element's placement on its canvas: where its pivot sits (canvas units), the scale it is drawn
/// at (its own and its ancestors' scales combined) and its rectangle relative to the pivot.
/// </summary>
internal readonly struct UiFrame
{
    public readonly Vector2 pivotPoint;
    public readonly Vector2 scale;
    public readonly Rect local;

    public UiFrame(Vector2 pivotPoint, Vector2 scale, Rect local)
    {
        this.pivotPoint = pivotPoint;
        this.scale = scale;
        this.local = local;
    }

    public Rect CanvasRect => Rect.MinMax(pivotPoint + scale * local.min, pivotPoint + scale * local.max);

    /// <summary>A root canvas covers the whole screen, its pivot in the middle.</summary>
    public static UiFrame ForCanvas(Vector2 canvasSize) =>
        new(canvasSize * 0.5f, Vector2.One, new Rect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y));

    public static UiFrame Child(in UiFrame parent, RectTransform rt)
    {
        Vector2 parentMin = parent.local.min;
        Vector2 parentSize = parent.local.size;
        Vector2 anchorLow = parentMin + parentSize * rt.anchorMin;
        Vector2 anchorHigh = parentMin + parentSize * rt.anchorMax;
        Vector2 size = anchorHigh - anchorLow + rt.sizeDelta;
        // The pivot sits at its own fraction between the anchors, moved by the anchored position.
        Vector2 pivotInParent = anchorLow + (anchorHigh - anchorLow) * rt.pivot + rt.anchoredPosition;
        Vector2 ownScale = new(rt.localScale.X, rt.localScale.Y);
        var local = new Rect(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y);
        return new UiFrame(parent.pivotPoint + parent.scale * pivotInParent, parent.scale * ownScale, local);
    }
}

/// <summary>How a canvas maps to the window: canvas units times the scale factor give pixels, y flipped.</summary>
internal readonly struct CanvasSpace
{
    public readonly float scaleFactor;
    public readonly float screenWidth;
    public readonly float screenHeight;

    public CanvasSpace(float scaleFactor, float screenWidth, float screenHeight)
    {
        this.scaleFactor = scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
    }

    public Vector2 CanvasSize => new(screenWidth / scaleFactor, screenHeight / scaleFactor);

    public static CanvasSpace For(Transform t)
    {
        Canvas? canvas = t.sceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        while (canvas != null && !canvas.isRootCanvas)
            canvas = canvas.transform.parent?.sceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        return canvas != null ? canvas.space : new CanvasSpace(1f, Screen.width, Screen.height);
    }

    public Rect ToScreen(Rect canvasRect) =>
        new(canvasRect.x * scaleFactor, screenHeight - canvasRect.yMax * scaleFactor, canvasRect.width * scaleFactor, canvasRect.height * scaleFactor);

    public Vector2 ToCanvas(Vector2 screenPoint) => new(screenPoint.X / scaleFactor, (screenHeight - screenPoint.Y) / scaleFactor);

    /// <summary>A pointer movement in pixels as a movement in canvas units (y up).</summary>
    public Vector2 DeltaToCanvas(Vector2 screenDelta) => new(screenDelta.X / scaleFactor, -screenDelta.Y / scaleFactor);
}
