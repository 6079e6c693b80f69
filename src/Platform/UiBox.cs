using System.Numerics;

namespace SkyCab.Platform;

/// <summary>
/// A part of the parent, as anchor fractions (0…1, y up). Screens name their regions once and derive
/// buttons from them (<c>Buttons.Column(1, 2, gap: 0.08f)</c>), so moving a row is one line.
/// </summary>
public readonly record struct UiBox(Vector2 min, Vector2 max)
{
    public static readonly UiBox Whole = new(Vector2.Zero, Vector2.One);

    public UiBox(float minX, float minY, float maxX, float maxY) : this(new Vector2(minX, minY), new Vector2(maxX, maxY)) { }

    public float width => max.X - min.X;
    public float height => max.Y - min.Y;

    /// <summary>Shrunk by <paramref name="x"/> on the left and right and <paramref name="y"/> at the top and bottom (fractions of the parent).</summary>
    public UiBox Inset(float x, float y) => new(min + new Vector2(x, y), max - new Vector2(x, y));

    /// <summary>The top <paramref name="share"/> (0…1) of this box.</summary>
    public UiBox Top(float share) => this with { min = new(min.X, max.Y - height * share) };
    public UiBox Bottom(float share) => this with { max = new(max.X, min.Y + height * share) };
    public UiBox Left(float share) => this with { max = new(min.X + width * share, max.Y) };
    public UiBox Right(float share) => this with { min = new(max.X - width * share, min.Y) };

    /// <summary>The part of this box between two fractions of its height (0 bottom, 1 top).</summary>
    public UiBox Band(float from, float to) => new(new(min.X, min.Y + height * from), new(max.X, min.Y + height * to));

    /// <summary>Column <paramref name="index"/> of <paramref name="count"/> equal columns with <paramref name="gap"/> between them (a share of this box's width).</summary>
    public UiBox Column(int index, int count, float gap = 0f)
    {
        float w = (width - gap * width * (count - 1)) / count;
        float x = min.X + index * (w + gap * width);
        return new(new(x, min.Y), new(x + w, max.Y));
    }

    /// <summary>Row <paramref name="index"/> of <paramref name="count"/>, counted from the top, with <paramref name="gap"/> between rows (a share of this box's height).</summary>
    public UiBox Row(int index, int count, float gap = 0f)
    {
        float h = (height - gap * height * (count - 1)) / count;
        float top = max.Y - index * (h + gap * height);
        return new(new(min.X, top - h), new(max.X, top));
    }
}

/// <summary>The type scale of every screen, in canvas units at the 1920×1080 reference size.</summary>
public static class UiType
{
    public const int Hero = 120;
    public const int Title = 64;
    public const int Heading = 48;
    public const int Body = 34;
    public const int Caption = 26;
    public const int Small = 22;
}

/// <summary>Spacing shared by the screens, as shares of the parent.</summary>
public static class UiSpace
{
    public const float Margin = 0.04f;
    public const float Gap = 0.02f;
}
