using System.Collections;
using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Runs a training run: counts <see cref="levelTime"/> down on screen, keeps the taxi from taking
/// knocks, and when the time is up shows the ending text and, 4 s later, the reward panel with a
/// counting coin figure (for show: nothing is paid). Its continue button starts the first region's
/// first level.
/// </summary>
public sealed class TrainingModeManager : Behaviour
{
    /// <summary>Game seconds before the taxi's knocks are switched off (the taxi is placed by then).</summary>
    public const float HealthOffDelay = 1f;
    /// <summary>Game seconds from the end of the run to the reward panel.</summary>
    public const float RewardPanelDelay = 4f;
    /// <summary>The coin figure counts up for this long (game seconds) …</summary>
    public const float CoinCountSeconds = 3f;
    /// <summary>… to this figure.</summary>
    public const int CoinCountScore = 1000;
    /// <summary>Game seconds from the panel to the first counted figure.</summary>
    public const float CoinCountStartDelay = 0.4f;
    /// <summary>The counting tick sounds at most this often (game seconds).</summary>
    public const float CoinTickGap = 0.1f;
    /// <summary>Game seconds from the continue button to the first level's load.</summary>
    public const float NextLevelDelay = 2f;

    private static readonly Wait HealthOff = Wait.Seconds(HealthOffDelay);
    private static readonly Wait PanelWait = Wait.Seconds(RewardPanelDelay);
    private static readonly Wait CountStart = Wait.Seconds(CoinCountStartDelay);
    private static readonly Wait CountStep = Wait.Seconds(0.01f);
    private static readonly Wait NextLevelWait = Wait.Seconds(NextLevelDelay);

    /// <summary>Seconds left in the run; it counts down.</summary>
    public float levelTime = 120f;
    public Text? timeText;
    /// <summary>Texts for the end of the run; the first is shown.</summary>
    public SceneObject?[] gameEndingText = [];
    public SceneObject? rewardPanelObj;
    public Text? doubleCoinFinalText;
    /// <summary>The effect shown when the count ends: a copy is spawned where the template stands.</summary>
    public SceneObject? DoubleCoinParticlePrefab;
    /// <summary>The on-screen driving controls, hidden under the reward panel; left unset, the taxi's controls canvas.</summary>
    public SceneObject? mobileControls;
    /// <summary>Plays its own clip as the counting tick.</summary>
    public AudioSource? audioSource;
    public AudioClip? coinCounterFinishAudio;
    /// <summary>Shown while the first level loads.</summary>
    public SceneObject? Loading;

    [NonSerialized] public float minutes, seconds, hours;
    [NonSerialized] public bool isTrainingComplete;
    [NonSerialized] public int selectedEndingText = -1;

    // What the countdown text shows now, so the text is rebuilt once a second and not every frame.
    [NonSerialized] private long _shownKey = long.MinValue;
    [NonSerialized] private Routine? _nextLevel;

    /// <summary>Whether the continue button has been pressed and the first level is on its way.</summary>
    public bool isContinuing => _nextLevel != null;

    protected override void Start()
    {
        GameConstants.levelCompleted = false;
        // Training's level offers no fares, so nothing else clears the figures an earlier level left:
        // a run that ends dry on the results screen must not be paid that level's cash again.
        GameConstants.texi_totalJobs = 0;
        GameConstants.texi_LevelReward = 0;
        GameConstants.texi_TimeElapsed = 0f;
        GameConstants.texi_outOfTime = false;
        GameConstants.texi_outOfFuel = false;
        if (!float.IsFinite(levelTime))
        {
            Log.Warn($"training \"{name}\": run length {levelTime} is not a number of seconds; the run ends at once");
            levelTime = 0f;
        }
        StartRoutine(SwitchOffKnocks());
    }

    protected override void Update()
    {
        if (isTrainingComplete) return;
        levelTime -= Time.deltaTime;
        calculateTimeValeus();
        ShowTime();
        if (levelTime < 0f) Complete();
    }

    /// <summary>Minutes, hours and seconds of <see cref="levelTime"/>, as fractions (minutes are the total, not within the hour).</summary>
    public void calculateTimeValeus()
    {
        minutes = levelTime / 60f;
        hours = levelTime / 3600f;
        seconds = levelTime % 60f;
    }

    /// <summary>
    /// The countdown as shown: "h:" only past an hour, then the total whole minutes and the whole
    /// seconds, each with a leading zero under 10 (125 s reads 02:05, 3700 s reads 1:61:40).
    /// </summary>
    public static string FormatTime(float time)
    {
        float m = time / 60f, h = time / 3600f, s = time % 60f;
        var text = new System.Text.StringBuilder(10);
        if (h > 1f) text.Append(((int)h).ToString(CultureInfo.InvariantCulture)).Append(':');
        if (m < 10f) text.Append('0');
        text.Append(((int)m).ToString(CultureInfo.InvariantCulture)).Append(':');
        if (s < 10f) text.Append('0');
        text.Append(((int)s).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    private void ShowTime()
    {
        if (timeText == null) return;
        // The text changes only with the whole seconds (and past an hour, the hours' part appears).
        long key = (long)MathF.Truncate(levelTime) * 2 + (hours > 1f ? 1 : 0);
        if (key == _shownKey) return;
        _shownKey = key;
        timeText.text = FormatTime(levelTime);
    }

    private void Complete()
    {
        if (gameEndingText.Length > 0) gameEndingText[0]?.SetActive(true);
        selectedEndingText = 0;
        Log.Info("training: Tutorial Complete; the reward panel follows");
        isTrainingComplete = true;
        StartRoutine(Completion());
    }

    private IEnumerator Completion()
    {
        yield return PanelWait;
        StartRoutine(CountCoins(CoinCountSeconds, CoinCountScore));
        rewardPanelObj?.SetActive(true);
    }

    private IEnumerator CountCoins(float duration, int score)
    {
        SceneObject? controls = mobileControls ?? SceneObject.FindWithTag(GameTags.ControlsCanvas1);
        controls?.SetActive(false);
        // The taxi's controls card goes with them: it would sit beside the panel.
        SceneObject.FindObjectOfType<ControlsHelp>()?.panel?.SetActive(false);
        yield return CountStart;
        float start = Time.time;
        if (audioSource != null && coinCounterFinishAudio != null) audioSource.PlayOneShot(coinCounterFinishAudio);
        float lastTick = float.NegativeInfinity;
        int shown = -1;
        while (Time.time - start < duration)
        {
            int figure = (int)(score * (Time.time - start) / duration);
            if (figure != shown && doubleCoinFinalText != null) doubleCoinFinalText.text = figure.ToString(CultureInfo.InvariantCulture);
            shown = figure;
            if (audioSource != null && Time.time - lastTick >= CoinTickGap)
            {
                audioSource.Play();
                lastTick = Time.time;
            }
            yield return CountStep;
        }
        if (doubleCoinFinalText != null) doubleCoinFinalText.text = score.ToString(CultureInfo.InvariantCulture);
        if (DoubleCoinParticlePrefab != null)
        {
            Transform template = DoubleCoinParticlePrefab.transform;
            SceneObject burst = SceneObject.Instantiate(DoubleCoinParticlePrefab, template.parent);
            burst.transform.position = template.position;
            burst.transform.localScale = template.localScale;
            burst.SetActive(true);
        }
    }

    /// <summary>The reward panel's continue button: the run counts as complete and the first region's first level starts, 2 s later.</summary>
    public void _StartNextLevel()
    {
        // A second press while the load is on its way changes nothing.
        if (_nextLevel != null) return;
        rewardPanelObj?.SetActive(false);
        GameConstants.levelCompleted = true;
        Preferences.SetString(PrefKeys.LevelState, LevelStates.Complete);
        Preferences.Save();
        // "Level" 0: the gameplay scene plays its first level object.
        Preferences.SetInt(PrefKeys.Level, 0);
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION1;
        Loading?.SetActive(true);
        _nextLevel = StartRoutine(LoadFirstLevel());
    }

    private static IEnumerator LoadFirstLevel()
    {
        yield return NextLevelWait;
        Scenes.Load(SceneNames.GamePlay(GameConstants.selectedRegion));
    }

    // The taxi's knocks are only counted, never healed, so in training they are switched off for
    // good rather than the component: a switch to car mode would turn the component back on.
    private static IEnumerator SwitchOffKnocks()
    {
        yield return HealthOff;
        while (true)
        {
            CarDamage[] damage = SceneObject.FindObjectsOfType<CarDamage>();
            if (damage.Length > 0)
            {
                foreach (CarDamage d in damage)
                {
                    d.minImpactSpeed = float.PositiveInfinity;
                    d.Repair();
                }
                yield break;
            }
            yield return HealthOff;
        }
    }
}
