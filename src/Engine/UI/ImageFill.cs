using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// The visible part of a filled image, in fractions of its rectangle with (0, 0) at the top-left
/// as drawn on screen (u right, v down). Backends map these onto pixels and texture coordinates.
/// </summary>
public static class ImageFill
{
    /// <summary>The most points a radial fill polygon needs: centre, start, four corners, end, and one spare.</summary>
    public const int MaxRadialPoints = 8;

    /// <summary>The shown part of a horizontal or vertical fill.</summary>
    public static Rect Linear(FillMethod method, float amount, int origin)
    {
        float f = Mathf.Clamp01(float.IsFinite(amount) ? amount : 0f);
        if (method == FillMethod.Horizontal)
            return origin == FillOrigin.Right ? new Rect(1f - f, 0f, f, 1f) : new Rect(0f, 0f, f, 1f);
        // Vertical: v grows downward on screen, so "from the bottom" keeps the lower part.
        return origin == FillOrigin.Top ? new Rect(0f, 0f, 1f, f) : new Rect(0f, 1f - f, 1f, f);
    }

    /// <summary>
    /// Writes the outline of a radial fill as a fan around the centre: points[0] is the centre, then
    /// the arc's start, the corners it passes and its end. Returns how many points were written
    /// (0 when nothing shows).
    /// </summary>
    public static int Radial(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        float f = Mathf.Clamp01(float.IsFinite(amount) ? amount : 0f);
        if (f <= 0f || points.Length < MaxRadialPoints) return 0;
        // Angles on screen: 0 = right, growing clockwise (v is down). The origin names the start direction.
        float start = origin switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialTop => 270f,
            FillOrigin.RadialLeft => 180f,
            _ => 90f,
        };
        float sweep = 360f * f * (clockwise ? 1f : -1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(start);
        // Corners sit at 45°, 135°, 225°, 315°; add every one strictly inside the sweep.
        float end = start + sweep;
        if (clockwise)
        {
            float corner = MathF.Floor((start - 45f) / 90f) * 90f + 45f + 90f;
            for (; corner < end - 1e-4f; corner += 90f) points[n++] = OnSquare(corner);
        }
        else
        {
            float corner = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f - 90f;
            for (; corner > end + 1e-4f; corner -= 90f) points[n++] = OnSquare(corner);
        }
        points[n++] = OnSquare(end);
        return n;
    }

    /// <summary>Where a ray from the centre at this screen angle leaves the unit square.</summary>
    public static Vector2 OnSquare(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + 0.5f * c / m, 0.5f + 0.5f * s / m);
    }

    /// <summary>Area of a fan polygon in fractions of the rectangle (for checks and tests).</summary>
    public static float FanArea(ReadOnlySpan<Vector2> points)
    {
        float area = 0f;
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Vector2 a = points[i] - points[0], b = points[i + 1] - points[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}
