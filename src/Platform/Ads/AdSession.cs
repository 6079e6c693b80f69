namespace SkyCab.Platform;

public enum AdKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// One full-screen advert being shown. The service advances it in real time; the presentation reads
/// its progress and calls <see cref="Close"/> from its close button.
/// </summary>
public sealed class AdSession
{
    private readonly Action<AdSession> _onCompleted;
    private readonly Action<AdSession> _onClosed;

    internal AdSession(AdKind kind, AdPlacement placement, float duration, Action<AdSession> onCompleted, Action<AdSession> onClosed)
    {
        Kind = kind;
        Placement = placement;
        Duration = duration;
        _onCompleted = onCompleted;
        _onClosed = onClosed;
    }

    public AdKind Kind { get; }
    public AdPlacement Placement { get; }

    /// <summary>Interstitial: seconds until it may be closed. Rewarded video: its length.</summary>
    public float Duration { get; }

    public float Elapsed { get; private set; }
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
    public bool IsCompleted { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>An interstitial may be closed once its wait is over; a rewarded video at any time (early means no reward).</summary>
    public bool CanClose => !IsClosed && (Kind == AdKind.RewardedVideo || Elapsed >= Duration);

    /// <summary>Closes the advert; false when it may not be closed yet or is already closed.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsClosed = true;
        _onClosed(this);
        return true;
    }

    internal void Advance(float seconds)
    {
        if (IsClosed || !(seconds > 0f)) return;
        Elapsed += seconds;
        if (!IsCompleted && Elapsed >= Duration)
        {
            IsCompleted = true;
            _onCompleted(this);
        }
    }
}
