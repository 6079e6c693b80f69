using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Starts the audio source of its object a while after it is asked to (the menu music after the screen has faded in).</summary>
public sealed class AudioSourceDelay : Behaviour
{
    /// <summary>Seconds of game time before the source starts.</summary>
    public float delay;
    public bool playOnStart;

    [NonSerialized] private AudioSource? _source;
    [NonSerialized] private Action? _play;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _play = PlayNow;
    }

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        if (_play == null) return;
        Invoke(_play, float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f);
    }

    private void PlayNow() => _source?.Play();
}
