/*
 * Builds four hidden panels in Awake, then follows the advert service through two events it
 * listens to while enabled. A started session is kept in _session and its panel shown; Update
 * copies the session's progress or countdown into the widgets until the session reports itself
 * closed, then hides both full-screen panels. Close buttons and keys only ask the session to
 * close, and the session decides. The event handlers use the panels without null checks, so Awake
 * must have built them before the first event arrives.
 */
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

    private static readonly Color Backdrop = UiPalette.Navy.WithAlpha(0.98f);
    private static readonly Color Accent = UiPalette.Yellow;
    private static readonly Color BannerColor = UiPalette.Panel;

    [NonSerialized] private HouseAdService? _service;
    /// <summary>
    /// Remains set after a close until the next Update notices it; that is the step that hides the
    /// panels.
    /// </summary>
    [NonSerialized] private AdSession? _session;
    [NonSerialized] private SceneObject? _interstitial, _rewarded, _topBanner, _rectBanner;
    [NonSerialized] private Button? _interstitialClose, _rewardedClose;
    [NonSerialized] private Text? _interstitialCloseText;
    [NonSerialized] private Image? _progress;
    /// <summary>
    /// Whole seconds last written to the close caption; -1 is set for each new session to force a
    /// first write.
    /// </summary>
    [NonSerialized] private int _shownCountdown = -1;

    /// <summary>The service shown; the run's service unless set before the overlay is enabled.</summary>
    public HouseAdService service
    {
        // The first read stores the service, so OnDisable unsubscribes from the same object
        // OnEnable used, even if Advertising.Configure has replaced the run's service in between.
        // For the same reason, do not assign another service while the overlay is enabled.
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
        // A canvas already on the object keeps its own sorting order; only one added here gets
        // SortingOrder.
        if (sceneObject.GetComponent<Canvas>() == null) sceneObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        BuildInterstitial();
        BuildRewarded();
        BuildBanners();
    }

    protected override void OnEnable()
    {
        service.SessionStarted += OnSessionStarted;
        service.BannerChanged += OnBannerChanged;
        // Tells the service's Tick to stop closing interstitials by itself, which it otherwise
        // does as soon as their wait is over.
        service.HasPresenter = true;
    }

    protected override void OnDisable()
    {
        service.SessionStarted -= OnSessionStarted;
        service.BannerChanged -= OnBannerChanged;
        // Hands closing back to the service, so an interstitial still running with no button on
        // screen can end.
        service.HasPresenter = false;
    }

    protected override void Update()
    {
        AdSession? session = _session;
        if (session == null) return;
        // Polling the flag covers every way a session ends: button, key, or a rewarded video
        // closing itself in the service's Tick. Hiding both panels avoids asking which kind it
        // was.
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
            // Leaving a video early is always allowed, from the keyboard or the pad's back button too.
            if (BackPressed()) CloseCurrent();
            return;
        }
        // Locked until the session's wait has passed, so the button follows the session's rule
        // instead of keeping its own timer.
        _interstitialClose!.interactable = session.CanClose;
        if (session.CanClose && (BackPressed() || ConfirmPressed())) CloseCurrent();
        // Rounds up so that 0 is not shown while the button is still locked: with a 3 s wait, 0.4
        // s elapsed leaves 2.6 and shows 3, and 2.2 s elapsed leaves 0.8 and shows 1.
        int left = session.CanClose ? 0 : (int)MathF.Ceiling(session.Duration - session.Elapsed);
        if (left == _shownCountdown) return;
        _shownCountdown = left;
        _interstitialCloseText!.text = left == 0 ? "Close  [Enter]" : "Close in " + left.ToString(CultureInfo.InvariantCulture);
        // Focus moves to the button once, when the count reaches 0 and it has just become
        // interactable; from then on Enter reaches it through the event system.
        if (left == 0) _interstitialClose.Select();
    }

    private static bool BackPressed() =>
        Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || Input.GetGamepadButtonDown(GamepadButton.East);

    // Enter on the selected close button is the event system's; these are for when nothing is selected.
    private static bool ConfirmPressed() =>
        EventSystem.current?.currentSelected == null
        && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.South));

    /// <summary>
    /// Called by the service while it starts the session. The direct Update call at the end sets
    /// the button lock and caption at once, so the panel does not appear with the state left by the
    /// previous advert.
    /// </summary>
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

    /// <summary>
    /// Both panels are set on every change, so a new size swaps them and a hidden view clears both.
    /// A banner for AppExit has the Rectangle size, for example, which shows the middle panel and
    /// hides the strip.
    /// </summary>
    private void OnBannerChanged(BannerView view)
    {
        _topBanner!.SetActive(view.IsVisible && view.Size == BannerSize.TopStrip);
        _rectBanner!.SetActive(view.IsVisible && view.Size == BannerSize.Rectangle);
    }

    /// <summary>
    /// Shared by both buttons and the keys. Close returns false and changes nothing when it is too
    /// early or the advert is already closed, so the result can be ignored.
    /// </summary>
    private void CloseCurrent() => _session?.Close();

    /// <summary>
    /// Positions here and in the other builders are min and max corners as fractions of the parent,
    /// with y growing upward: the close button at 0.07 to 0.18 sits near the bottom edge.
    /// </summary>
    private void BuildInterstitial()
    {
        _interstitial = UiBuilder.Panel("Interstitial", sceneObject, Vector2.Zero, Vector2.One, Backdrop, active: false);
        AdBadge(_interstitial, new(0.015f, 0.915f), new(0.055f, 0.975f));
        // The ratio matches the strip's shape on a 1920 by 1080 screen: full width by 6% of the
        // height, about 65. Change it together with the corners.
        UiBuilder.Livery("LiveryTop", _interstitial, new(0f, 0.8f), new(1f, 0.86f), widthOverHeight: 1920f / 65f);
        Text headline = UiBuilder.Label("Headline", _interstitial, "SKYCAB DELUXE", 120, new(0.05f, 0.56f), new(0.95f, 0.78f));
        headline.color = Accent;
        headline.fontStyle = FontStyle.Bold;
        UiBuilder.Label("Pitch", _interstitial, "Fly the whole city. New taxis wait in the garage.", 48, new(0.05f, 0.44f), new(0.95f, 0.56f)).color = UiPalette.TextLight;
        UiBuilder.Icon("Coin", _interstitial, UiIcons.Coin, new(0.3f, 0.3f), new(0.38f, 0.42f));
        UiBuilder.Label("Offer", _interstitial, "Free coins every day", 40, new(0.39f, 0.3f), new(0.72f, 0.42f), TextAnchor.MiddleLeft).color = UiPalette.TextMuted;
        UiBuilder.Livery("LiveryBottom", _interstitial, new(0f, 0.24f), new(1f, 0.27f), widthOverHeight: 1920f / 32f, rows: 1);
        // The caption counts down ("Close in 3") until the button may be used.
        _interstitialClose = UiBuilder.StyledButton("Close", _interstitial, "Close", new(0.38f, 0.07f), new(0.62f, 0.18f), Accent, UiPalette.Ink, out _interstitialCloseText, fontSize: 44);
        // Replaces just the disabled colour, with an opaque grey, so the countdown caption stays
        // on a solid button while it is locked.
        _interstitialClose.colors = _interstitialClose.colors with { disabledColor = new Color(0.45f, 0.45f, 0.5f, 1f) };
        _interstitialClose.onClick.AddConfiguredListener(CloseCurrent);
    }

    /// <summary>
    /// Needs no countdown: a rewarded session may be closed from its first moment, so the X is left
    /// enabled and the bar alone shows the time.
    /// </summary>
    private void BuildRewarded()
    {
        _rewarded = UiBuilder.Panel("RewardedVideo", sceneObject, Vector2.Zero, Vector2.One, Backdrop, active: false);
        AdBadge(_rewarded, new(0.015f, 0.915f), new(0.055f, 0.975f));
        // The "video": a screen with the taxi livery rolling under the title card.
        SceneObject screen = UiBuilder.RoundedPanel("Screen", _rewarded, new(0.2f, 0.3f), new(0.8f, 0.86f), UiPalette.Panel, radius: 28f);
        // Decoration only, so it is taken out of pointer hit-testing.
        screen.GetComponent<Image>()!.raycastTarget = false;
        // Children of the screen use fractions of the screen, not of the panel: 0.5 to 0.85 here
        // is about 0.58 to 0.78 of the panel's height.
        Text title = UiBuilder.Label("Title", screen, "SKYCAB", 110, new(0f, 0.5f), new(1f, 0.85f));
        title.color = Accent;
        title.fontStyle = FontStyle.Bold;
        // The screen is 0.6 by 0.56 of the panel, so at 1920 by 1080 this strip measures about
        // 1037 by 48, which the ratio follows.
        UiBuilder.Livery("Livery", screen, new(0.05f, 0.4f), new(0.95f, 0.48f), widthOverHeight: 1040f / 48f);
        UiBuilder.Label("Tagline", screen, "The city's fastest flying taxi", 44, new(0f, 0.15f), new(1f, 0.36f)).color = UiPalette.TextLight;
        UiBuilder.Label("Headline", _rewarded, "Watch to earn your reward", 48, new(0.1f, 0.2f), new(0.9f, 0.28f)).color = Accent;
        _progress = UiBuilder.Bar("Progress", _rewarded, new(0.2f, 0.13f), new(0.8f, 0.17f), UiPalette.Card, Accent);
        // The caption is discarded because it stays "X", unlike the interstitial's, which Update
        // rewrites.
        _rewardedClose = UiBuilder.StyledButton("Close", _rewarded, "X", new(0.935f, 0.88f), new(0.975f, 0.95f), UiPalette.Card, UiPalette.TextLight, out _, fontSize: 40);
        Text escHint = UiBuilder.Label("CloseKey", _rewarded, "Esc", 26, new(0.935f, 0.83f), new(0.975f, 0.875f));
        escHint.color = UiPalette.TextMuted;
        _rewardedClose.GetComponent<Image>()!.cornerRadius = 40f;
        _rewardedClose.onClick.AddConfiguredListener(CloseCurrent);
    }

    /// <summary>
    /// Banners have no close button and no session; they start inactive and only OnBannerChanged
    /// shows or hides them.
    /// </summary>
    private void BuildBanners()
    {
        _topBanner = UiBuilder.RoundedPanel("TopBanner", sceneObject, new(0.22f, 0.915f), new(0.78f, 0.995f), BannerColor, radius: 16f, active: false);
        AdBadge(_topBanner, new(0.915f, 0.2f), new(0.98f, 0.8f));
        UiBuilder.Livery("Livery", _topBanner, new(0.02f, 0.2f), new(0.1f, 0.8f), widthOverHeight: 1.8f, rows: 4);
        Text top = UiBuilder.Label("Text", _topBanner, "SkyCab Deluxe - new taxis in the garage", 36, new(0.12f, 0f), new(0.9f, 1f), TextAnchor.MiddleLeft);
        top.color = UiPalette.TextLight;
        _rectBanner = UiBuilder.RoundedPanel("RectBanner", sceneObject, new(0.34f, 0.28f), new(0.66f, 0.72f), BannerColor, radius: 24f, active: false);
        AdBadge(_rectBanner, new(0.04f, 0.88f), new(0.16f, 0.97f));
        // Same reckoning as the other strips: 0.88 of the banner's 614 width by 0.06 of its 475
        // height is about 540 by 28 at 1920 by 1080.
        UiBuilder.Livery("Livery", _rectBanner, new(0.06f, 0.78f), new(0.94f, 0.84f), widthOverHeight: 540f / 28f);
        Text rect = UiBuilder.Label("Text", _rectBanner, "Leaving already?\nSkyCab Deluxe has five cities to fly.", 38, new(0.06f, 0.1f), new(0.94f, 0.74f));
        rect.color = UiPalette.TextLight;
    }

    /// <summary>The small yellow "AD" mark every advert carries.</summary>
    private static void AdBadge(SceneObject panel, Vector2 min, Vector2 max)
    {
        // The corners are fractions of the given panel, so small banners pass larger ones to keep
        // the mark legible: 0.04 of a full-screen panel's width, but 0.065 of the top strip's.
        SceneObject badge = UiBuilder.RoundedPanel("AdBadge", panel, min, max, Accent, radius: 8f);
        badge.GetComponent<Image>()!.raycastTarget = false;
        Text text = UiBuilder.Label("Text", badge, "AD", 26, Vector2.Zero, Vector2.One);
        text.color = UiPalette.Ink;
        text.fontStyle = FontStyle.Bold;
    }
}
