using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Lays out the tutorial's veil round one lit rectangle: four dark strips leave a window over the
/// button in play, corner marks frame it, and the hint card sits beside it where it fits (under it,
/// else over it, else to a side), kept inside the screen. Everything is in canvas units, y up, on a
/// canvas of the same scale as the menu's, so a button's canvas rectangle is a place on this one.
/// </summary>
public sealed class TutorialSpotlight : Behaviour
{
    /// <summary>Canvas units the window reaches past the button on each side.</summary>
    public const float Padding = 14f;
    /// <summary>Canvas units between the window and the hint card.</summary>
    public const float HintGap = 24f;
    /// <summary>Canvas units the hint card keeps from the screen's edges.</summary>
    public const float ScreenMargin = 32f;

    public Canvas? canvas;
    public RectTransform? dimBottom, dimTop, dimLeft, dimRight;
    /// <summary>The corner marks, stretched over the window.</summary>
    public RectTransform? frame;
    public RectTransform? hintCard;

    /// <summary>Lights <paramref name="target"/> (canvas units); the hint card shows when <paramref name="showHint"/>.</summary>
    public void Layout(Rect target, bool showHint)
    {
        Vector2 screen = canvas != null ? canvas.canvasSize : new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        Rect hole = Rect.MinMax(target.min - new Vector2(Padding), target.max + new Vector2(Padding));
        Place(dimBottom, Rect.MinMax(0f, 0f, screen.X, hole.yMin));
        Place(dimTop, Rect.MinMax(0f, hole.yMax, screen.X, screen.Y));
        Place(dimLeft, Rect.MinMax(0f, hole.yMin, hole.xMin, hole.yMax));
        Place(dimRight, Rect.MinMax(hole.xMax, hole.yMin, screen.X, hole.yMax));
        Place(frame, hole);
        if (hintCard == null) return;
        hintCard.sceneObject.SetActive(showHint);
        if (!showHint) return;
        Vector2 size = hintCard.sizeDelta;
        Vector2 corner = HintCorner(hole, size, screen);
        Place(hintCard, new Rect(corner.X, corner.Y, size.X, size.Y));
    }

    /// <summary>
    /// The lower-left corner of a hint card of <paramref name="size"/> beside <paramref name="hole"/>
    /// on a screen of <paramref name="screen"/>: under the hole when it fits, else over it, else
    /// on the side with more room, and never past the screen's margin.
    /// </summary>
    public static Vector2 HintCorner(Rect hole, Vector2 size, Vector2 screen)
    {
        float maxX = MathF.Max(ScreenMargin, screen.X - ScreenMargin - size.X);
        float maxY = MathF.Max(ScreenMargin, screen.Y - ScreenMargin - size.Y);
        float centredX = Math.Clamp(hole.center.X - size.X * 0.5f, ScreenMargin, maxX);
        float below = hole.yMin - HintGap - size.Y;
        if (below >= ScreenMargin) return new Vector2(centredX, below);
        float above = hole.yMax + HintGap;
        if (above <= maxY) return new Vector2(centredX, above);
        float centredY = Math.Clamp(hole.center.Y - size.Y * 0.5f, ScreenMargin, maxY);
        bool rightHasRoom = screen.X - hole.xMax >= hole.xMin;
        float x = rightHasRoom ? hole.xMax + HintGap : hole.xMin - HintGap - size.X;
        return new Vector2(Math.Clamp(x, ScreenMargin, maxX), centredY);
    }

    // Pieces are anchored at the canvas's lower-left corner, so a canvas rectangle places them directly.
    private static void Place(RectTransform? t, Rect r)
    {
        if (t == null) return;
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.anchoredPosition = r.min;
        t.sizeDelta = new Vector2(MathF.Max(0f, r.width), MathF.Max(0f, r.height));
    }
}
