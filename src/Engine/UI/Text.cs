namespace SkyCab.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>
/// A text label. Font size is in canvas units; rich text understands &lt;color=#rrggbb&gt;…&lt;/color&gt;
/// (and tolerates &lt;b&gt;, &lt;i&gt; and &lt;size&gt; by dropping them).
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 32;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at spaces to fit the width; when false a line runs past the edge.</summary>
    public bool wrap = true;
    /// <summary>Renders &lt;color=#rrggbb&gt; tags; when false they are shown stripped.</summary>
    public bool richText = true;
    /// <summary>Line height as a multiple of the font's natural line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>The words as shown, without markup.</summary>
    public string plainText => RichText.Strip(text);

    /// <summary>Laid-out lines kept between frames; rebuilt only when the text, size or width changes.</summary>
    [NonSerialized] internal TextLayoutCache? LayoutCache;
}
