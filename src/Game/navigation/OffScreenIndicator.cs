using System.Globalization;
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A marker on the screen over its own object, with the distance from the taxi under it ("07m").
/// A target behind the camera puts the marker on the screen edge on the target's side; the marker
/// never leaves the screen.
/// </summary>
public sealed class OffScreenIndicator : Behaviour
{
    /// <summary>Pixels kept clear between the marker and the screen's sides and top.</summary>
    public const float EdgeMargin = 10f;
    /// <summary>Pixels kept clear at the bottom, above the driving controls' row.</summary>
    public const float BottomMargin = 40f;

    public Text? meter;
    public Image? img;
    /// <summary>Screen pixels added to the target's projected point (y down): the marker sits above the spot.</summary>
    public Vector3 offset = new(0f, 80f, 0f);

    private Transform? _target;
    private Transform? _playerTransform;
    private int _shownMetres = int.MinValue;
    private Canvas? _canvas;
    private static readonly Dictionary<int, string> MetreTexts = new();

    /// <summary>Where the marker was put last, in screen pixels (origin top-left).</summary>
    public Vector2 screenPosition { get; private set; }

    protected override void Awake() => _target = transform;

    protected override void Update()
    {
        if (meter == null || img == null)
        {
            Log.Warn($"\"{name}\": image and text is null disabling the script");
            enabled = false;
            return;
        }
        if (_playerTransform == null || _playerTransform.sceneObject.isDestroyed)
        {
            _playerTransform = MyTexiController.instance?.transform;
            return;
        }
        Camera? camera = Camera.main;
        if (camera == null || _target == null) return;
        Rect box = ((RectTransform)img.transform).screenRect;
        Vector2 half = new(box.width * 0.5f, box.height * 0.5f);
        Vector2 p = Place(camera, _target.position, offset, half, Screen.width, Screen.height);
        screenPosition = p;
        PutAt(img, p);
        ShowMetres(Vector3.Distance(_target.position, _playerTransform.position));
    }

    /// <summary>
    /// The marker's screen point: the target's projection plus the offset, flipped to the edge on the
    /// target's side when it is behind the camera, then clamped inside the screen by the marker's half size.
    /// </summary>
    public static Vector2 Place(Camera camera, Vector3 target, Vector3 offset, Vector2 half, int screenWidth, int screenHeight)
    {
        Vector3 s = camera.WorldToScreenPoint(target) + offset;
        float x = s.X, y = s.Y;
        Vector3 toTarget = target - camera.transform.position;
        if (Vector3.Dot(camera.transform.forward, toTarget) < 0f)
            x = x < screenWidth / 2 ? screenWidth - half.X : half.X;
        x = Math.Clamp(x, half.X + EdgeMargin, MathF.Max(half.X + EdgeMargin, screenWidth - half.X - EdgeMargin));
        y = Math.Clamp(y, half.Y + EdgeMargin, MathF.Max(half.Y + EdgeMargin, screenHeight - half.Y - BottomMargin));
        return new Vector2(x, y);
    }

    /// <summary>"07m": whole metres, at least two digits.</summary>
    public static string MetreText(float metres)
    {
        int m = float.IsFinite(metres) ? (int)MathF.Round(MathF.Max(0f, MathF.Min(metres, 1e6f))) : 0;
        if (!MetreTexts.TryGetValue(m, out string? text))
        {
            text = m.ToString("00", CultureInfo.InvariantCulture) + "m";
            if (MetreTexts.Count < 20000) MetreTexts[m] = text;
        }
        return text;
    }

    private void ShowMetres(float metres)
    {
        int m = float.IsFinite(metres) ? (int)MathF.Round(metres) : 0;
        if (m == _shownMetres) return;
        _shownMetres = m;
        meter!.text = MetreText(metres);
    }

    // The marker is anchored at the canvas's bottom-left corner: screen pixels to canvas units, y up.
    private void PutAt(Image image, Vector2 screen)
    {
        var rt = (RectTransform)image.transform;
        _canvas ??= image.sceneObject.GetComponentInParent<Canvas>();
        float scale = _canvas?.scaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        rt.anchoredPosition = new Vector2(screen.X / scale, (Screen.height - screen.Y) / scale);
    }
}
