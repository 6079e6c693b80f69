using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Shows each local notification that falls due as a small card sliding in at the top right for a
/// few seconds, one after another, over every screen; it also drives the notification facility once
/// a frame. Runs in real time, so a paused game still shows its reminders.
/// </summary>
public sealed class NotificationToast : Behaviour
{
    /// <summary>Seconds the card takes to slide in, and again to slide out.</summary>
    public const float SlideSeconds = 0.35f;
    /// <summary>Seconds the card stays in place.</summary>
    public const float HoldSeconds = 4f;
    /// <summary>Notifications waiting beyond this many are dropped (a long absence can bring several at once).</summary>
    public const int MaxWaiting = 4;

    public static NotificationToast? instance;

    /// <summary>The card; its anchored position is moved, so it must be anchored at the top right.</summary>
    public RectTransform? card;
    public Text? title;
    public Text? message;
    /// <summary>Distance (canvas units) from the screen's right edge to the card's when shown.</summary>
    public float margin = 32f;

    private enum Phase { Idle, SlidingIn, Holding, SlidingOut }

    [NonSerialized] private Phase _phase;
    [NonSerialized] private float _phaseTime;
    [NonSerialized] private readonly Queue<ScheduledNotification> _waiting = new();
    [NonSerialized] private LocalNotifications? _source;
    [NonSerialized] private readonly Action<ScheduledNotification> _onDelivered;

    public NotificationToast() => _onDelivered = Enqueue;

    /// <summary>True while a card is on screen or moving.</summary>
    public bool isShowing => _phase != Phase.Idle;

    protected override void Awake()
    {
        instance = this;
        card?.sceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_source != null) _source.Delivered -= _onDelivered;
        _source = null;
    }

    protected override void Update()
    {
        Follow(LocalNotifications.Current);
        _source!.Tick();
        Animate(Time.unscaledDeltaTime);
    }

    // A new run or a test may swap the facility; the toast listens to whichever is current.
    private void Follow(LocalNotifications current)
    {
        if (ReferenceEquals(current, _source)) return;
        if (_source != null) _source.Delivered -= _onDelivered;
        _source = current;
        _source.Delivered += _onDelivered;
    }

    private void Enqueue(ScheduledNotification notification)
    {
        if (_waiting.Count >= MaxWaiting)
        {
            Log.Info($"notifications: \"{notification.title}\" not shown; {MaxWaiting} are already waiting");
            return;
        }
        _waiting.Enqueue(notification);
    }

    private void Animate(float dt)
    {
        _phaseTime += dt;
        switch (_phase)
        {
            case Phase.Idle:
                if (_waiting.Count > 0) Begin(_waiting.Dequeue());
                break;
            case Phase.SlidingIn:
                Place(Ease(_phaseTime / SlideSeconds));
                if (_phaseTime >= SlideSeconds) Enter(Phase.Holding);
                break;
            case Phase.Holding:
                if (_phaseTime >= HoldSeconds) Enter(Phase.SlidingOut);
                break;
            case Phase.SlidingOut:
                Place(1f - Ease(_phaseTime / SlideSeconds));
                if (_phaseTime >= SlideSeconds)
                {
                    card?.sceneObject.SetActive(false);
                    Enter(Phase.Idle);
                }
                break;
        }
    }

    private void Begin(ScheduledNotification notification)
    {
        if (title != null) title.text = notification.title;
        if (message != null) message.text = notification.message;
        card?.sceneObject.SetActive(true);
        Place(0f);
        Enter(Phase.SlidingIn);
    }

    private void Enter(Phase next)
    {
        _phase = next;
        _phaseTime = 0f;
        if (next == Phase.Holding) Place(1f);
    }

    /// <summary>0: just off the right edge; 1: in place, <see cref="margin"/> from it.</summary>
    private void Place(float shown)
    {
        if (card == null) return;
        float offScreen = card.sizeDelta.X;
        float x = offScreen + (-margin - offScreen) * shown;
        card.anchoredPosition = new Vector2(x, card.anchoredPosition.Y);
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - (1f - t) * (1f - t) * (1f - t);
    }
}
