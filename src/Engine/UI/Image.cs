namespace SkyCab.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Fill origins, by method: horizontal (left, right), vertical (bottom, top), radial (bottom, right, top, left).</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite, or a plain coloured rectangle when there is none; optionally only partly shown.</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Whether only part of the image shows, by <see cref="fillAmount"/>.</summary>
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    /// <summary>Edge (or, radially, the direction) the fill grows from; see <see cref="FillOrigin"/>.</summary>
    public int fillOrigin;
    /// <summary>Radial fills turn clockwise on screen when set.</summary>
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Rounds the corners of a plain (sprite-less, unfilled) rectangle, in canvas units.</summary>
    public float cornerRadius;
}

/// <summary>Shows a whole texture, or part of it by <see cref="uvRect"/> (a render texture, a generated picture).</summary>
public class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, in fractions (0,0 top-left … 1,1 bottom-right of the picture).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
