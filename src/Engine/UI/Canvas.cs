using System.Numerics;

namespace SkyCab.Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything, after the 3D scene, in window pixels.</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// Root of a UI tree drawn over the screen, scaled from a reference resolution. Without a
/// <see cref="CanvasScaler"/> it scales from 1920×1080, matching width and height half and half.
/// Canvases with a higher <see cref="sortingOrder"/> draw on top and get the pointer first.
/// </summary>
public class Canvas : Behaviour
{
    public int sortingOrder;
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>A canvas with no canvas above it; nested canvases are drawn as part of their root.</summary>
    public bool isRootCanvas => transform.parent?.sceneObject.GetComponentInParent<Canvas>(includeInactive: true) == null;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => GetComponent<CanvasScaler>() is { } scaler
        ? scaler.ComputeScaleFactor(Screen.width, Screen.height)
        : CanvasScaler.ScaleWithScreenSize(Screen.width, Screen.height, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), 0.5f);

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 canvasSize => space.CanvasSize;

    internal CanvasSpace space => new(scaleFactor, Screen.width, Screen.height);

    /// <summary>Order in which the canvas was enabled; breaks ties between equal sorting orders.</summary>
    internal long EnableStamp;

    protected override void OnEnable() => EventSystem.current?.Register(this);
    protected override void OnDisable() => EventSystem.current?.Unregister(this);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is laid out at the reference resolution and scaled to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a canvas's units map to pixels as the window size changes.</summary>
public class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(Screen.ReferenceWidth, Screen.ReferenceHeight);
    /// <summary>0 follows the width, 1 the height, values between blend the two (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight) => uiScaleMode == CanvasScaleMode.ConstantPixelSize
        ? (scaleFactor > 0f ? scaleFactor : 1f)
        : ScaleWithScreenSize(screenWidth, screenHeight, referenceResolution, matchWidthOrHeight);

    public static float ScaleWithScreenSize(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        // A log-space blend keeps a width-doubling and a height-halving symmetric.
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, Mathf.Lerp(logW, logH, Mathf.Clamp01(match)));
    }
}

/// <summary>Fades and blocks a whole subtree: its alpha multiplies every graphic below it.</summary>
public class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    /// <summary>When false nothing in the subtree takes the pointer (clicks fall through).</summary>
    public bool blocksRaycasts = true;
}

/// <summary>Clips everything below this element to its rectangle (scroll view viewports).</summary>
public class RectMask2D : Behaviour
{
}
