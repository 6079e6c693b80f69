using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The screens' click: every button pressed in the running scene, by pointer, key or pad, plays
/// it once. A press whose own handler already clicked (the level panel's arrows) is not doubled.
/// </summary>
public sealed class ButtonClicks : Behaviour
{
    public AudioSource? source;
    public AudioClip? click;

    [NonSerialized] private Action<Button>? _onPressed;
    [NonSerialized] private Action<AudioSource, AudioClip>? _onStarted;
    [NonSerialized] private int _clickedFrame = -1;
    [NonSerialized] private EngineHost? _host;

    protected override void OnEnable()
    {
        _host = EngineHost.Current;
        _onPressed ??= OnPressed;
        _onStarted ??= OnStarted;
        Button.anyPressed += _onPressed;
        AudioSource.anyStarted += _onStarted;
    }

    protected override void OnDisable()
    {
        if (_onPressed != null) Button.anyPressed -= _onPressed;
        if (_onStarted != null) AudioSource.anyStarted -= _onStarted;
    }

    private void OnStarted(AudioSource from, AudioClip clip)
    {
        if (ReferenceEquals(clip, click) && ReferenceEquals(_host, EngineHost.Current)) _clickedFrame = Time.frameCount;
    }

    private void OnPressed(Button button)
    {
        // Buttons of another world (a test's earlier host) are not this screen's.
        if (!ReferenceEquals(_host, EngineHost.Current) || _clickedFrame == Time.frameCount) return;
        source?.PlayOneShot(click);
    }
}
