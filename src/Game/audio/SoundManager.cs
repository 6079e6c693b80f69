using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A scene's one-shot sound source: other components hand it a clip to play once, on top of
/// whatever else it is playing (the results screen's coins and success jingle, the fare sounds).
/// </summary>
public sealed class SoundManager : Behaviour
{
    private static readonly InstanceSlot<SoundManager> Slot = new();

    /// <summary>The first sound manager of the running scene; a later one plays only what it is handed directly.</summary>
    public static SoundManager? instance => Slot.Value;

    public AudioClip? positiveSound1;
    public AudioClip? coinSound1;
    /// <summary>Where the clips play.</summary>
    public AudioSource? listener;

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);

    public void PlaySound(AudioClip? clip) => listener?.PlayOneShot(clip);
}
