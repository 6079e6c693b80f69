using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The fare's sounds, following the briefing panel: the door opens when the taxi stops for the
/// passenger, the door shuts and the chime rings once they are aboard, the register rings at the
/// drop-off, and the countdown ticks as each of its last <see cref="TickSeconds"/> seconds begins.
/// </summary>
public sealed class JobSounds : Behaviour
{
    /// <summary>The countdown ticks as it passes this many seconds left, and each whole second after, down to one.</summary>
    public const int TickSeconds = 10;

    public LevelBriefingUI? hud;
    /// <summary>Where the single sounds (door, tick) play.</summary>
    public AudioSource? source;
    public AudioClip? doorOpens;
    public AudioClip? tick;
    /// <summary>Door shutting, then the chime.</summary>
    public SoundPlayer? boarded;
    /// <summary>Door, then the register.</summary>
    public SoundPlayer? paid;

    [NonSerialized] private LevelBriefingUI.Stage _stage;
    [NonSerialized] private int _wholeSecondsLeft = int.MaxValue;
    [NonSerialized] private Action? _onDropOff;
    [NonSerialized] private LevelBriefingUI? _listened;

    protected override void OnEnable()
    {
        if (hud == null) return;
        _listened = hud;
        _onDropOff ??= OnDropOff;
        hud.onDropOff.AddListener(_onDropOff);
        _stage = hud.stage;
    }

    protected override void OnDisable()
    {
        if (_listened != null && _onDropOff != null) _listened.onDropOff.RemoveListener(_onDropOff);
        _listened = null;
    }

    protected override void Update()
    {
        if (hud == null) return;
        LevelBriefingUI.Stage now = hud.stage;
        if (now != _stage)
        {
            if (now == LevelBriefingUI.Stage.Boarding) source?.PlayOneShot(doorOpens);
            else if (_stage == LevelBriefingUI.Stage.Boarding && now == LevelBriefingUI.Stage.ToDrop) boarded?.StartSounds();
            _stage = now;
        }
        Tick();
    }

    private void Tick()
    {
        if (hud == null || !hud.countdownRunning)
        {
            _wholeSecondsLeft = int.MaxValue;
            return;
        }
        // Started seconds still to go: it drops by one as the countdown passes a whole second. A new
        // countdown (the drop-off's) raises it again, which is no tick.
        int left = (int)MathF.Ceiling(hud.timeLeft);
        bool passedOne = left < _wholeSecondsLeft && _wholeSecondsLeft != int.MaxValue;
        _wholeSecondsLeft = left;
        if (passedOne && left >= 1 && left <= TickSeconds) source?.PlayOneShot(tick);
    }

    private void OnDropOff() => paid?.StartSounds();
}
