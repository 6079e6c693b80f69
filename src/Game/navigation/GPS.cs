using System.Collections;
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The map: a heading-up mini-map in the corner of the HUD, and the full-screen map that stands the
/// game still while it is open. The map camera looks straight down at the city's map layer and
/// follows the taxi. The map key (M unless rebound) or the map buttons open and close the full
/// map; over it the mouse wheel zooms and a drag pans.
/// </summary>
public sealed class GPS : Behaviour
{
    /// <summary>Game seconds after the level starts before the map buttons answer.</summary>
    public const float WireDelaySeconds = 2f;
    /// <summary>Zoom change per wheel notch, as a share of the view.</summary>
    public const float WheelStep = 0.15f;

    private static readonly InstanceSlot<GPS> Slot = new();
    public static GPS? Instance => Slot.Value;

    public Camera? mapCamera;
    public RawImage? miniMapImage;
    public RenderTexture? targetTexture;
    /// <summary>
    /// The full map's picture, over the whole screen on the map's own canvas, so the map lies over
    /// the HUD instead of under it; the map camera draws into it while the full map is open.
    /// </summary>
    public RawImage? fullMapImage;
    /// <summary>Zoom easing rate (per second).</summary>
    public float speed = 5f;
    /// <summary>Half-height (m) of the mini-map's view.</summary>
    public float zoomValueForMiniMap = 100f;
    /// <summary>Half-height (m) of the full map's view; the wheel moves it between the two limits below.</summary>
    public float zoomValueForMaxiMap = 300f;
    public float minMaxiZoom = 60f;
    public float maxMaxiZoom = 650f;
    public Button? zoomInButton;
    public Button? zoomOutButton;
    /// <summary>What shows over the full map besides the close button (its legend and help), if any.</summary>
    public SceneObject? fullMapOverlay;
    /// <summary>The level's dialogs: the map neither opens nor closes under one.</summary>
    public InLevelDialogs? dialogs;
    public string mapAction = GameActions.Map;
    public bool zoomed;

    private Transform? _playerTransform;
    private SceneObject? _controllsCanvas;
    private bool _wired;
    private Action? _zoom;
    // What the map changed, to give back as it was when it closes.
    private float _timeScaleBefore = 1f;
    private bool _controlsShownBefore = true;
    private Vector3 _pan;
    private Vector2 _lastPointer;
    private bool _dragging;
    private int _closedByKeyFrame = -1;

    /// <summary>Whether the map buttons and key answer yet.</summary>
    public bool wired => _wired;
    /// <summary>
    /// Escape belongs to the open map this frame: it closes the map, and the pause dialog must not
    /// take the same press and open over the city the player was about to see again.
    /// </summary>
    public bool holdsEscape => zoomed || _closedByKeyFrame == Time.frameCount;
    /// <summary>Where the full map looks, relative to the taxi (m, across the ground).</summary>
    public Vector3 pan => _pan;

    protected override void Awake()
    {
        InstanceRegistration.LastWins(Slot, this);
        _zoom = Zoom;
        GameActions.EnsureDefined();
    }

    protected override void Start()
    {
        zoomOutButton?.sceneObject.SetActive(false);
        fullMapOverlay?.SetActive(false);
        StartRoutine(WireButtons());
    }

    private IEnumerator WireButtons()
    {
        yield return Wait.Seconds(WireDelaySeconds);
        _playerTransform = GamePlayManager.instance?.GetPlayerTransform();
        zoomInButton?.onClick.AddListener(_zoom!);
        zoomOutButton?.onClick.AddListener(_zoom!);
        _wired = true;
    }

    protected override void OnDisable()
    {
        // Left while open (a scene change, the object switched off): time and controls go back,
        // whatever dialog is up.
        if (zoomed) Toggle();
    }

    /// <summary>Opens the full map, or closes it; neither while a dialog of the level is up.</summary>
    public void Zoom()
    {
        if (DialogUp) return;
        Toggle();
    }

    private void Toggle()
    {
        zoomed = !zoomed;
        SceneObject? controls = _controllsCanvas != null && !_controllsCanvas.isDestroyed ? _controllsCanvas : null;
        if (zoomed)
        {
            _timeScaleBefore = Time.timeScale;
            _controlsShownBefore = controls == null || controls.activeSelf;
            controls?.SetActive(false);
            Time.timeScale = 0f;
        }
        else
        {
            controls?.SetActive(_controlsShownBefore);
            Time.timeScale = _timeScaleBefore;
            _pan = Vector3.Zero;
            _dragging = false;
        }
    }

    protected override void Update()
    {
        if (_playerTransform == null)
        {
            _playerTransform = GamePlayManager.instance?.GetPlayerTransform();
            return;
        }
        _controllsCanvas ??= GamePlayManager.instance?.controlsCanvas;
        if (_wired && InputActions.GetKeyDown(mapAction)) Zoom();
        else if (zoomed && !DialogUp && (InputActions.GetKeyDown(GameActions.Pause) || InputActions.GetKeyDown(GameActions.Back)))
        {
            Toggle();
            _closedByKeyFrame = Time.frameCount;
        }
        if (zoomed) KeepStill();
        if (zoomed) ZoomAndPan();

        if (mapCamera != null)
        {
            float goal = zoomed ? zoomValueForMaxiMap : zoomValueForMiniMap;
            // Real time: the full map stands the game clock still, and it must still ease.
            mapCamera.orthographicSize = Mathf.Lerp(mapCamera.orthographicSize, goal, Time.unscaledDeltaTime * speed);
            RenderTexture? target = zoomed ? FullMapTexture() : targetTexture;
            if (!ReferenceEquals(mapCamera.targetTexture, target)) mapCamera.targetTexture = target;
        }
        SetShown(zoomOutButton?.sceneObject, zoomed);
        SetShown(fullMapOverlay, zoomed);
        bool mini = _controllsCanvas == null ? !zoomed : _controllsCanvas.activeSelf;
        SetShown(miniMapImage?.sceneObject, mini && !zoomed);
    }

    protected override void LateUpdate()
    {
        if (_playerTransform == null || mapCamera == null) return;
        Transform cam = mapCamera.transform;
        Vector3 taxi = _playerTransform.position;
        cam.position = new Vector3(taxi.X + _pan.X, cam.position.Y, taxi.Z + _pan.Z);
        // The taxi's heading only: a flying taxi banks into its turns, and its roll would spin a map
        // that looks straight down, so that up on the map were no longer ahead.
        cam.localEulerAngles = new Vector3(cam.localEulerAngles.X, _playerTransform.localEulerAngles.Y, 0f);
    }

    // Something else set the clock going while the map was open (a fare accepted by its key, the
    // pause dialog resumed over the map): that is the speed to go back to, and the map stays still.
    private void KeepStill()
    {
        if (Time.timeScale == 0f || DialogUp) return;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
    }

    private void ZoomAndPan()
    {
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && float.IsFinite(wheel))
            zoomValueForMaxiMap = Math.Clamp(zoomValueForMaxiMap * MathF.Pow(1f - WheelStep, wheel), minMaxiZoom, maxMaxiZoom);
        Vector2 pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) { _dragging = true; _lastPointer = pointer; }
        else if (!Input.GetMouseButton(0)) _dragging = false;
        if (!_dragging || mapCamera == null) return;
        Vector2 delta = pointer - _lastPointer;
        _lastPointer = pointer;
        if (delta == Vector2.Zero) return;
        // Pixels to metres at the current zoom; the map's screen axes as directions on the ground.
        float metresPerPixel = 2f * mapCamera.orthographicSize / MathF.Max(1f, mapCamera.pixelHeight);
        Vector3 right = Flat(mapCamera.transform.right), up = Flat(mapCamera.transform.up);
        _pan += (-delta.X * right + delta.Y * up) * metresPerPixel;
        float limit = maxMaxiZoom * 1.5f;
        _pan = new Vector3(Math.Clamp(_pan.X, -limit, limit), 0f, Math.Clamp(_pan.Z, -limit, limit));
    }

    private RenderTexture? _fullMapTexture;

    // Sized to the window, so the map is neither stretched nor blurred; made again only when the window changes.
    private RenderTexture? FullMapTexture()
    {
        if (fullMapImage == null) return null;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (_fullMapTexture == null || _fullMapTexture.width != w || _fullMapTexture.height != h)
        {
            _fullMapTexture = new RenderTexture(w, h) { name = "FullMapView" };
            fullMapImage.texture = _fullMapTexture;
        }
        return _fullMapTexture;
    }

    private bool DialogUp => dialogs != null && dialogs.frontLayer >= 0;

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float l = f.Length();
        return l > 1e-5f ? f / l : Vector3.Zero;
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.activeSelf != shown) o.SetActive(shown);
    }
}
