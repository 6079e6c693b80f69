using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The taxi's own sounds besides the engine, tyres and rotors (which their components play): the
/// wind that grows with speed, loudest in flight; the horn while its key is held; the wings'
/// servos as they unfold and fold. Its sources sit in the taxi's sound container, so pausing the
/// game silences them with the engine.
/// </summary>
public sealed class TaxiSounds : Behaviour
{
    /// <summary>Speed at which the wind is at its loudest (m/s).</summary>
    public const float FullWindSpeed = 35f;
    /// <summary>Wind volume at full speed in flight, and on the road, where the body shields more of it.</summary>
    public const float FlightWindVolume = 0.55f, RoadWindVolume = 0.18f;

    public MyTexiController? taxi;
    public AudioSource? wind;
    public AudioSource? horn;
    /// <summary>One-shots of the wings.</summary>
    public AudioSource? wingsSource;
    public AudioClip? wingsOpen;
    public AudioClip? wingsClose;

    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private bool _placed;
    [NonSerialized] private float _speed;
    [NonSerialized] private bool _wingsOut;

    /// <summary>The taxi's speed as the wind hears it, smoothed (m/s).</summary>
    public float speed => _speed;

    protected override void Awake() => GameActions.EnsureDefined();

    protected override void Start()
    {
        if (wind != null && wind.clip != null)
        {
            wind.loop = true;
            wind.volume = 0f;
            if (!wind.isPlaying) wind.Play();
        }
        if (horn != null) horn.loop = true;
        _wingsOut = WingsOut();
    }

    protected override void Update()
    {
        FollowSpeed();
        Horn();
        FollowWings();
    }

    private void FollowSpeed()
    {
        // From the car body's path, which follows the flight body in the air, so one reading serves both modes.
        Vector3 at = transform.position;
        float dt = Time.deltaTime;
        // A stopped clock (a request the tutorial holds the game for) is still air, not the last gust held.
        if (dt <= 0f) _speed = 0f;
        else if (_placed)
        {
            float now = Vector3.Distance(at, _lastPosition) / dt;
            // A teleport (a new level's start, a revive) is not a gust.
            if (now < 150f) _speed = Mathf.Lerp(_speed, now, Mathf.Clamp01(dt * 4f));
        }
        _lastPosition = at;
        _placed = true;
        if (wind == null) return;
        float loud = Mathf.Clamp01(_speed / FullWindSpeed);
        bool flying = taxi != null && taxi.isFlying;
        wind.volume = loud * loud * (flying ? FlightWindVolume : RoadWindVolume);
        wind.pitch = 0.8f + 0.5f * loud;
        if (wind.clip != null && !wind.isPlaying && wind.isActiveAndEnabled) wind.Play();
    }

    private void Horn()
    {
        if (horn == null || horn.clip == null) return;
        // Not while paused: the container is off then, and a horn started there would sound on resume.
        bool held = Time.timeScale > 0f && horn.isActiveAndEnabled && InputActions.GetKey(GameActions.Horn);
        if (held && !horn.isPlaying) horn.Play();
        else if (!held && horn.isPlaying) horn.Stop();
    }

    private void FollowWings()
    {
        bool outNow = WingsOut();
        if (outNow == _wingsOut) return;
        _wingsOut = outNow;
        wingsSource?.PlayOneShot(outNow ? wingsOpen : wingsClose);
    }

    private bool WingsOut()
    {
        Wings? w = taxi?.wings;
        return w != null && w.sceneObject.activeSelf && w.animator != null && w.animator.GetBool(Game.Wings.OpenParameter);
    }
}
