using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Plays a list of clips one after another: before clip i it waits <see cref="durations"/>[i]
/// seconds of game time, so clip i starts at the sum of the pauses up to and including its own.
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = [];
    /// <summary>The pause before each clip (s), one per clip.</summary>
    public float[] durations = [];
    /// <summary>Starts the sequence on the first frame.</summary>
    public bool onAwake = true;

    [NonSerialized] private bool _warnedShortDurations;

    protected override void Start()
    {
        if (!onAwake) return;
        // A sequence that opens a scene runs in game time, so a scene left paused would hold it back.
        // One started later leaves the clock alone: a level that is still loading stays paused.
        Time.timeScale = 1f;
        StartSounds();
    }

    /// <summary>Starts the sequence; a second call runs a second one beside the first.</summary>
    public void StartSounds()
    {
        if (audioClips.Length == 0) return;
        if (durations.Length < audioClips.Length && !_warnedShortDurations)
        {
            _warnedShortDurations = true;
            Log.Warn($"\"{sceneObject.name}\" sound player: {audioClips.Length} clips but {durations.Length} pauses; the clips without one follow at once");
        }
        StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        for (int i = 0; i < audioClips.Length; i++)
        {
            float pause = i < durations.Length && float.IsFinite(durations[i]) ? MathF.Max(0f, durations[i]) : 0f;
            if (pause > 0f) yield return Wait.Seconds(pause);
            audioSource?.PlayOneShot(audioClips[i]);
        }
    }
}
