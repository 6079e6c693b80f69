using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The one manager of a gameplay scene: connects the level, the briefing HUD and the taxi, and ends
/// the level (outcome stored, results scene 2 s later).
/// </summary>
public sealed class GamePlayManager : Behaviour
{
    private static readonly InstanceSlot<GamePlayManager> Slot = new();

    public static GamePlayManager? instance => Slot.Value;

    /// <summary>Game seconds between the end of a level and the results scene.</summary>
    public const float EndDelaySeconds = 2f;

    public LevelBriefingUI? levelBriefing;
    [NonSerialized] public IJobTaxi? player;
    [NonSerialized] public MyLevel? level;
    [NonSerialized] public SceneObject? controlsCanvas;
    [NonSerialized] public ScreenFader? fader;

    private Routine? _endRoutine;
    private bool _wonCounted;

    /// <summary>Whether the level has ended and the results scene is on its way.</summary>
    public bool isEnding => _endRoutine != null;

    protected override void Awake()
    {
        InstanceRegistration.LastWins(Slot, this);
        fader = SceneObject.FindWithTag(GameTags.Fader)?.GetComponent<ScreenFader>();
    }

    protected override void Start() => GameConstants.cameFromGamePlay = true;

    protected override void Update()
    {
        if (!GameSettings.developerShortcuts || !Input.GetKey(Key.LeftShift)) return;
        if (Input.GetKeyDown(Key.G)) TestLevelComplete();
        else if (Input.GetKeyDown(Key.F)) TestLevelFail();
    }

    public void LevelComplete()
    {
        Preferences.SetString(PrefKeys.LevelState, LevelStates.Complete);
        // Once per level, however many end paths run within the 2 s.
        if (!_wonCounted) RideAchievements.LevelWon();
        _wonCounted = true;
        StartEnd();
    }

    /// <summary>A countdown ran out or the tank is empty.</summary>
    public void JobFailed()
    {
        Preferences.SetString(PrefKeys.LevelState, LevelStates.FailChase);
        StartEnd();
    }

    /// <summary>The level cannot be played (its data is broken): it ends as a plain failure.</summary>
    public void LevelFailed()
    {
        Preferences.SetString(PrefKeys.LevelState, LevelStates.Fail);
        StartEnd();
    }

    public void PassengerPickedUp() => level?.OnPassengerPicked();
    public void PassengerDroped() => level?.JobCompleted();
    public void RequestAccepted() => level?.RequestAccepted();
    public void RequestDeclined() => level?.RequestDeclined();

    public Transform? GetPlayerTransform() => player.IsPresent() ? player!.transform : null;

    public void TestLevelComplete()
    {
        GameConstants.texi_totalJobs = 1;
        GameConstants.texi_LevelReward = 100;
        Preferences.SetString(PrefKeys.LevelState, LevelStates.Complete);
        LoadResults();
    }

    public void TestLevelFail()
    {
        GameConstants.texi_totalJobs = 999;
        GameConstants.texi_LevelReward = 0;
        Preferences.SetString(PrefKeys.LevelState, LevelStates.FailChase);
        LoadResults();
    }

    // A later end path (the tank running dry just after the last drop-off, say) still writes its
    // outcome, but the first one's results load stands: one pending load, not one per frame.
    private void StartEnd() => _endRoutine ??= StartRoutine(EndRoutine());

    private static IEnumerator EndRoutine()
    {
        yield return Wait.Seconds(EndDelaySeconds);
        LoadResults();
    }

    // A shortcut can fire while a tutorial request holds the game paused; the results run at normal speed.
    private static void LoadResults()
    {
        Time.timeScale = 1f;
        Scenes.Load(SceneNames.GameOver);
    }
}
