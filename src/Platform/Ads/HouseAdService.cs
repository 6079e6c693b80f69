using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// A local advert service that behaves like a mediation SDK: it starts a short while after
/// <see cref="Initialize"/>, loads adverts with a configurable fill rate, fails a configurable share
/// of show requests, and plays the game's own house adverts. Everything runs on real time through
/// <see cref="Tick"/>, so adverts play on while the game is paused. Showing is only logic here: an
/// <see cref="AdSession"/> is handed to whatever presentation listens to <see cref="SessionStarted"/>.
/// </summary>
public sealed class HouseAdService : IAdvertisingService
{
    public const float InitializeDelay = 0.5f;
    public const float LoadDelay = 0.3f;
    public const float InterstitialCloseDelay = 3f;
    public const float RewardedVideoLength = 5f;

    private enum LoadState { Empty, Loading, Ready }

    private readonly Random _random;
    private float _initCountdown = -1f;
    private LoadState _interstitial;
    private float _interstitialLoadLeft;
    private LoadState _rewarded;
    private float _rewardedLoadLeft;

    public HouseAdService(AdOptions? options = null)
    {
        Options = options ?? AdOptions.Default;
        _random = new Random(Options.Seed);
    }

    public AdOptions Options { get; }
    public bool IsInitialized { get; private set; }
    public bool UserConsent { get; private set; }
    public string? TestDevice { get; private set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public AdSession? Current { get; private set; }

    /// <summary>
    /// Set by a presentation that shows sessions and closes them from its button. Without one (a
    /// headless run) an interstitial closes itself as soon as it may.
    /// </summary>
    public bool HasPresenter { get; set; }

    public event Action? InitializationSucceeded;
    public event Action? InterstitialClosed;
    public event Action<AdPlacement>? InterstitialFailedToShow;
    public event Action? RewardedVideoShown;
    public event Action? RewardedVideoCompleted;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoFailedToShow;

    /// <summary>A full-screen advert starts; the presentation shows it.</summary>
    public event Action<AdSession>? SessionStarted;

    /// <summary>A banner appeared, changed place or was hidden.</summary>
    public event Action<BannerView>? BannerChanged;

    public void Initialize(bool userConsent)
    {
        UserConsent = userConsent;
        if (IsInitialized || _initCountdown >= 0f) return;
        _initCountdown = InitializeDelay;
    }

    public void SetTestDevice(string deviceId) => TestDevice = deviceId;

    public void LoadInterstitial() => StartLoad(ref _interstitial, ref _interstitialLoadLeft, "interstitial");

    public void LoadRewardedVideo() => StartLoad(ref _rewarded, ref _rewardedLoadLeft, "rewarded video");

    public bool IsRewardedVideoAvailable(AdPlacement placement) => _rewarded == LoadState.Ready;

    public void ShowInterstitial(AdPlacement placement)
    {
        if (_interstitial != LoadState.Ready || Current != null || ShowFails())
        {
            Log.Info($"ads: interstitial at {placement} failed to show");
            Raise(() => InterstitialFailedToShow?.Invoke(placement));
            return;
        }
        _interstitial = LoadState.Empty;
        Begin(new AdSession(AdKind.Interstitial, placement, InterstitialCloseDelay, static _ => { }, OnInterstitialClosed));
        Analytics.Primary.NewAdEvent("interstitial_shown", placement.ToString());
    }

    public void ShowRewardedVideo(AdPlacement placement)
    {
        if (_rewarded != LoadState.Ready || Current != null || ShowFails())
        {
            Log.Info($"ads: rewarded video at {placement} failed to show");
            Raise(() => RewardedVideoFailedToShow?.Invoke());
            return;
        }
        _rewarded = LoadState.Empty;
        Begin(new AdSession(AdKind.RewardedVideo, placement, RewardedVideoLength, OnRewardedCompleted, OnRewardedClosed));
        Analytics.Primary.NewAdEvent("rewarded_shown", placement.ToString());
        Raise(() => RewardedVideoShown?.Invoke());
    }

    public BannerView CreateBannerView() => new();

    public void ShowBanner(BannerView view, AdPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Placement = placement;
        view.Size = placement == AdPlacement.AppExit ? BannerSize.Rectangle : BannerSize.TopStrip;
        // A banner without fill simply stays empty, as a real network's would.
        view.IsVisible = IsInitialized && _random.NextDouble() < Options.FillRate;
        view.RaiseChanged();
        Raise(() => BannerChanged?.Invoke(view));
    }

    public void HideBanner(BannerView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.IsVisible = false;
        view.RaiseChanged();
        Raise(() => BannerChanged?.Invoke(view));
    }

    /// <summary>Advances start-up, loads and the advert on screen by this much real time.</summary>
    public void Tick(float realSeconds)
    {
        if (!(realSeconds > 0f)) return;
        if (_initCountdown >= 0f)
        {
            _initCountdown -= realSeconds;
            if (_initCountdown <= 0f)
            {
                _initCountdown = -1f;
                IsInitialized = true;
                Log.Info($"ads: house-ad service started (consent {UserConsent}, fill {Options.FillRate}, fail {Options.FailRate})");
                Raise(() => InitializationSucceeded?.Invoke());
            }
        }
        AdvanceLoad(ref _interstitial, ref _interstitialLoadLeft, realSeconds, "interstitial");
        AdvanceLoad(ref _rewarded, ref _rewardedLoadLeft, realSeconds, "rewarded video");

        AdSession? session = Current;
        if (session == null) return;
        session.Advance(realSeconds);
        if (!HasPresenter && session.Kind == AdKind.Interstitial && session.CanClose) session.Close();
    }

    private void StartLoad(ref LoadState state, ref float left, string what)
    {
        if (!IsInitialized)
        {
            Log.Info($"ads: {what} load ignored, the service has not started");
            return;
        }
        if (state != LoadState.Empty) return;
        state = LoadState.Loading;
        left = LoadDelay;
    }

    private void AdvanceLoad(ref LoadState state, ref float left, float seconds, string what)
    {
        if (state != LoadState.Loading) return;
        left -= seconds;
        if (left > 0f) return;
        if (_random.NextDouble() < Options.FillRate)
        {
            state = LoadState.Ready;
        }
        else
        {
            state = LoadState.Empty;
            Log.Info($"ads: no fill for the {what}");
        }
    }

    private bool ShowFails() => Options.FailRate > 0 && _random.NextDouble() < Options.FailRate;

    private void Begin(AdSession session)
    {
        Current = session;
        Raise(() => SessionStarted?.Invoke(session));
    }

    private void OnInterstitialClosed(AdSession session)
    {
        if (Current == session) Current = null;
        Raise(() => InterstitialClosed?.Invoke());
    }

    private void OnRewardedCompleted(AdSession session)
    {
        Analytics.Primary.NewAdEvent("rewarded_completed", session.Placement.ToString());
        Raise(() => RewardedVideoCompleted?.Invoke());
        // The house video closes itself when it ends; the reward has been reported first.
        session.Close();
    }

    private void OnRewardedClosed(AdSession session)
    {
        if (Current == session) Current = null;
        Raise(() => RewardedVideoClosed?.Invoke());
    }

    // A listener that throws must not break the service's own state.
    private static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error("ads: event listener threw", e); }
    }
}
