using System.Globalization;
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Shows the house-ad service's adverts with the engine's UI widgets: a full-screen interstitial
/// whose close button works after 3 s, a 5-second rewarded video with a progress bar and an early
/// close, and the two banner kinds. It only displays sessions and forwards the close button; the
/// service keeps all the rules. Put it on a surviving object so adverts show in every scene.
/// </summary>
public class AdOverlay : Behaviour
{
    public const int SortingOrder = 1000;

    private static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f, 0.96f);
    private static readonly Color Accent = new(1f, 0.78f, 0.1f);
    private static readonly Color ButtonColor = new(0.2f, 0.45f, 0.85f);
    private static readonly Color BannerColor = new(0.12f, 0.16f, 0.28f);

    [NonSerialized] private HouseAdService? _service;
    [NonSerialized] private AdSession? _session;
    [NonSerialized] private SceneObject? _interstitial, _rewarded, _topBanner, _rectBanner;
    [NonSerialized] private Button? _interstitialClose, _rewardedClose;
    [NonSerialized] private Text? _interstitialCloseText;
    [NonSerialized] private Image? _progress;
    [NonSerialized] private int _shownCountdown = -1;

    /// <summary>The service shown; the run's service unless set before the overlay is enabled.</summary>
    public HouseAdService service
    {
        get => _service ??= Advertising.Service;
        set => _service = value;
    }

    /// <summary>The panels, for tests and tools.</summary>
    public SceneObject? InterstitialPanel => _interstitial;
    public SceneObject? RewardedPanel => _rewarded;
    public SceneObject? TopBanner => _topBanner;
    public SceneObject? RectBanner => _rectBanner;
    public Image? ProgressBar => _progress;

    protected override void Awake()
    {
        if (sceneObject.GetComponent<Canvas>() == null) sceneObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        BuildInterstitial();
        BuildRewarded();
        BuildBanners();
    }

    protected override void OnEnable()
    {
        service.SessionStarted += OnSessionStarted;
        service.BannerChanged += OnBannerChanged;
        service.HasPresenter = true;
    }

    protected override void OnDisable()
    {
        service.SessionStarted -= OnSessionStarted;
        service.BannerChanged -= OnBannerChanged;
        service.HasPresenter = false;
    }

    protected override void Update()
    {
        AdSession? session = _session;
        if (session == null) return;
        if (session.IsClosed)
        {
            _interstitial!.SetActive(false);
            _rewarded!.SetActive(false);
            _session = null;
            return;
        }
        if (session.Kind == AdKind.RewardedVideo)
        {
            _progress!.fillAmount = session.Progress;
            return;
        }
        _interstitialClose!.interactable = session.CanClose;
        int left = session.CanClose ? 0 : (int)MathF.Ceiling(session.Duration - session.Elapsed);
        if (left == _shownCountdown) return;
        _shownCountdown = left;
        _interstitialCloseText!.text = left == 0 ? "Close" : "Close in " + left.ToString(CultureInfo.InvariantCulture);
    }

    private void OnSessionStarted(AdSession session)
    {
        _session = session;
        _shownCountdown = -1;
        bool rewarded = session.Kind == AdKind.RewardedVideo;
        if (rewarded) _progress!.fillAmount = 0f;
        _rewarded!.SetActive(rewarded);
        _interstitial!.SetActive(!rewarded);
        Update();
    }

    private void OnBannerChanged(BannerView view)
    {
        _topBanner!.SetActive(view.IsVisible && view.Size == BannerSize.TopStrip);
        _rectBanner!.SetActive(view.IsVisible && view.Size == BannerSize.Rectangle);
    }

    private void CloseCurrent() => _session?.Close();

    private void BuildInterstitial()
    {
        _interstitial = UiBuilder.Panel("Interstitial", sceneObject, Vector2.Zero, Vector2.One, Backdrop, active: false);
        UiBuilder.Label("Headline", _interstitial, "SKYCAB DELUXE", 72, new(0.1f, 0.55f), new(0.9f, 0.75f)).color = Accent;
        UiBuilder.Label("Pitch", _interstitial, "Fly the whole city. New taxis wait in the garage.", 36, new(0.1f, 0.4f), new(0.9f, 0.55f));
        _interstitialClose = UiBuilder.Button("Close", _interstitial, "Close", new(0.4f, 0.12f), new(0.6f, 0.22f), ButtonColor, out _interstitialCloseText);
        _interstitialClose.onClick.AddConfiguredListener(CloseCurrent);
    }

    private void BuildRewarded()
    {
        _rewarded = UiBuilder.Panel("RewardedVideo", sceneObject, Vector2.Zero, Vector2.One, Backdrop, active: false);
        UiBuilder.Label("Headline", _rewarded, "Watch to earn your reward", 56, new(0.1f, 0.55f), new(0.9f, 0.7f)).color = Accent;
        _progress = UiBuilder.Bar("Progress", _rewarded, new(0.2f, 0.4f), new(0.8f, 0.45f), new(0.2f, 0.2f, 0.25f), Accent);
        _rewardedClose = UiBuilder.Button("Close", _rewarded, "X", new(0.92f, 0.9f), new(0.98f, 0.98f), ButtonColor, out _);
        _rewardedClose.onClick.AddConfiguredListener(CloseCurrent);
    }

    private void BuildBanners()
    {
        _topBanner = UiBuilder.Panel("TopBanner", sceneObject, new(0.2f, 0.92f), new(0.8f, 1f), BannerColor, active: false);
        UiBuilder.Label("Text", _topBanner, "SkyCab Deluxe - new taxis in the garage", 24, Vector2.Zero, Vector2.One);
        _rectBanner = UiBuilder.Panel("RectBanner", sceneObject, new(0.35f, 0.3f), new(0.65f, 0.7f), BannerColor, active: false);
        UiBuilder.Label("Text", _rectBanner, "Leaving already?\nSkyCab Deluxe has five cities to fly.", 28, Vector2.Zero, Vector2.One);
    }
}
