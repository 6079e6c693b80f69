using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Shows one rewarded video through the placement facade and reports back once: completed (pay the
/// reward), or not available / failed to show / closed early (the caller's own answer). The facade
/// reloads after a close or a failure; this only follows the one request.
/// </summary>
public sealed class RewardedVideoRequest
{
    private readonly IAdvertisingService _service;
    private readonly Action _onCompleted;
    private readonly Action? _onNotRewarded;
    private bool _completed;
    private bool _finished;

    private RewardedVideoRequest(IAdvertisingService service, Action onCompleted, Action? onNotRewarded)
    {
        _service = service;
        _onCompleted = onCompleted;
        _onNotRewarded = onNotRewarded;
    }

    /// <summary>
    /// Asks the facade for a video. Without a facade or an available video <paramref name="onNotAvailable"/>
    /// runs at once and false is returned. A video that fails to show, or is closed before its end,
    /// also ends in <paramref name="onNotAvailable"/>.
    /// </summary>
    public static bool Show(Action onCompleted, Action? onNotAvailable)
    {
        AdsManagerWrapper? facade = AdsManagerWrapper.Instance.IsAlive() ? AdsManagerWrapper.Instance : null;
        if (facade == null || !facade.isRewardedAvailAble())
        {
            Log.Info("rewarded video: none available");
            onNotAvailable?.Invoke();
            return false;
        }
        var request = new RewardedVideoRequest(facade.service, onCompleted, onNotAvailable);
        request.Subscribe();
        facade.ShowRewardedVideo();
        return true;
    }

    private void Subscribe()
    {
        _service.RewardedVideoCompleted += OnCompleted;
        _service.RewardedVideoClosed += OnClosed;
        _service.RewardedVideoFailedToShow += OnFailed;
    }

    private void Unsubscribe()
    {
        _service.RewardedVideoCompleted -= OnCompleted;
        _service.RewardedVideoClosed -= OnClosed;
        _service.RewardedVideoFailedToShow -= OnFailed;
    }

    private void OnCompleted()
    {
        if (_completed || _finished) return;
        _completed = true;
        LocalAchievements.instance?.UnlockAchievement(AchievementIds.RewardedVideo);
        _onCompleted();
    }

    private void OnClosed()
    {
        if (_finished) return;
        _finished = true;
        Unsubscribe();
        if (!_completed) _onNotRewarded?.Invoke();
    }

    private void OnFailed()
    {
        if (_finished) return;
        _finished = true;
        Unsubscribe();
        _onNotRewarded?.Invoke();
    }
}
