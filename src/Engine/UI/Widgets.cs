namespace SkyCab.Engine;

/// <summary>Root of a UI tree drawn over the screen, scaled from a reference resolution.</summary>
public class Canvas : Behaviour
{
    public int sortingOrder;
}

/// <summary>A drawn UI element with a tint.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer hits this element (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public class Text : Graphic
{
    public string text = "";
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    /// <summary>Renders &lt;color=#rrggbb&gt; tags; when false they are shown stripped.</summary>
    public bool richText = true;
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Whether only part of the image shows, by <see cref="fillAmount"/>.</summary>
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
}

public class RawImage : Graphic
{
    public Texture? texture;
}

/// <summary>Something the pointer or the keyboard can operate.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
}

public class Button : Selectable
{
    public readonly GameEvent onClick = new();
}

public class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly GameEvent<float> onValueChanged = new();
    private float _value;

    public float value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = Mathf.LerpUnclamped(minValue, maxValue, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        float clamped = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) clamped = Mathf.Round(clamped);
        if (clamped == _value) return;
        _value = clamped;
        if (notify) onValueChanged.Invoke(_value);
    }
}

public class Toggle : Selectable
{
    public readonly GameEvent<bool> onValueChanged = new();
    private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
}

public class ScrollView : Behaviour
{
    public RectTransform? content;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>0 at the bottom/left, 1 at the top/right.</summary>
    public float verticalNormalizedPosition = 1f;
    public float horizontalNormalizedPosition;
}
