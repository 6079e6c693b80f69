namespace SkyCab.Engine;

/// <summary>
/// Plays a clip, looped or once, plus fire-and-forget one-shots. The playing state lives here, so it
/// reads the same headless; the desktop backend follows it each frame and never blocks the game.
/// </summary>
public class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>Playback speed (and so pitch), 1 = as recorded.</summary>
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>Which volume slider this source follows besides the master volume.</summary>
    public AudioChannel channel = AudioChannel.Effects;
    /// <summary>0: heard the same everywhere; 1: fades with distance from the listener and pans.</summary>
    public float spatialBlend;
    /// <summary>Full volume inside this distance; spatial sources fade out to nothing at <see cref="maxDistance"/>.</summary>
    public float minDistance = 1f;
    public float maxDistance = 100f;

    [NonSerialized] private readonly List<(AudioClip clip, float volumeScale)> _pendingOneShots = new();
    [NonSerialized] private bool _clearOneShotsNextFrame;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Position in the clip, seconds.</summary>
    public float time { get; private set; }
    /// <summary>Bumped by every Play, so a backend restarts its voice.</summary>
    public int playSerial { get; private set; }

    internal List<(AudioClip clip, float volumeScale)> PendingOneShots => _pendingOneShots;

    /// <summary>
    /// Raised whenever any source starts a clip (<see cref="Play"/>) or takes a one-shot, with or
    /// without a sound device: what the game asked to hear, for tests and diagnostics.
    /// </summary>
    public static event Action<AudioSource, AudioClip>? anyStarted;

    public void Play()
    {
        if (clip == null) return;
        isPlaying = true;
        isPaused = false;
        time = 0f;
        playSerial++;
        anyStarted?.Invoke(this, clip);
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        time = 0f;
    }

    public void Pause()
    {
        if (isPlaying) isPaused = true;
    }

    public void UnPause() => isPaused = false;

    /// <summary>Plays a clip once over whatever this source is playing, without changing it.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        if (_pendingOneShots.Count >= 16) return;
        _pendingOneShots.Add((oneShot, volumeScale));
        anyStarted?.Invoke(this, oneShot);
    }

    /// <summary>The gain this source plays at for a listener at the given distance (master and channel volume, and mute, applied).</summary>
    public float EffectiveVolume(float listenerDistance)
    {
        if (mute) return 0f;
        float v = Mathf.Clamp01(volume) * AudioSettings.ChannelGain(channel);
        if (v <= 0f) return 0f;
        if (spatialBlend <= 0f) return v;
        float far = MathF.Max(maxDistance, minDistance + 1e-3f);
        float fade = 1f - Mathf.Clamp01((listenerDistance - minDistance) / (far - minDistance));
        return v * Mathf.Lerp(1f, fade, Mathf.Clamp01(spatialBlend));
    }

    protected override void OnEnable()
    {
        RenderRegistry.Current?.AudioSources.Add(this);
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable()
    {
        RenderRegistry.Current?.AudioSources.Remove(this);
        Stop();
        _pendingOneShots.Clear();
    }

    protected override void Update()
    {
        // A backend takes one-shots during the frame they were asked for; headless they just lapse.
        if (_clearOneShotsNextFrame) _pendingOneShots.Clear();
        _clearOneShotsNextFrame = _pendingOneShots.Count > 0;
        if (!isPlaying || isPaused || clip == null) return;
        time += Time.unscaledDeltaTime * MathF.Max(0.01f, pitch);
        if (time < clip.length) return;
        if (loop) time %= MathF.Max(clip.length, 1e-3f);
        else Stop();
    }
}
