using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The level's pause dialog and its start: holds the level still until the taxi stands at its start,
/// shows the one-time help on a new player's first level, runs the 3-2-1 countdown and lets the
/// level run from "GO!". In play the Pause action, or the window losing focus, freezes the game,
/// silences the taxi and offers resume, restart, main menu and settings. Subscribers of
/// <see cref="OnPauseGameEvent"/> hear true on pause and false on resume.
/// </summary>
public sealed class PauseDialouge : Behaviour
{
    /// <summary>Where the level is: each phase is entered in <see cref="Enter"/> only.</summary>
    public enum Phase
    {
        /// <summary>Held at time scale 0 until the taxi has been placed.</summary>
        Loading,
        /// <summary>The one-time help is up; held until the player dismisses it.</summary>
        Help,
        /// <summary>"3", "2", "1" count in real time; the level runs from "GO!".</summary>
        Countdown,
        Playing,
        Paused,
    }

    public static PauseDialouge? instance { get; private set; }

    /// <summary>True on pause, false on resume (the motorbike's sounds follow it).</summary>
    public static event Action<bool>? OnPauseGameEvent;

    public SceneObject? PauseDialogue;
    /// <summary>Dims the level under the pause dialog and under the settings opened from it.</summary>
    public SceneObject? backdrop;
    public SceneObject? GuidanceDialog;
    public SceneObject? Start_3_2_1_Object;
    /// <summary>The on-screen controls hidden while the help or the countdown is up; found with the taxi when left empty.</summary>
    public SceneObject?[] controlObjects = [];
    public SceneObject? controlsCanvas;
    /// <summary>Opened by the pause dialog's settings button; the dialog steps aside while it is open.</summary>
    public SettingsPanel? settings;

    [NonSerialized] private Phase _phase = Phase.Loading;
    [NonSerialized] private bool _wentGo;
    // The window is in the background or minimised; a level that starts then starts paused.
    [NonSerialized] private bool _appAway;
    // Frames in which a key already did its work here: the key that opened the dialog, or closed the
    // settings, must not resume the game in the same frame.
    [NonSerialized] private int _keyUsedFrame = -1;
    [NonSerialized] private StartCountdown? _countdown;
    [NonSerialized] private Action? _onGo;
    [NonSerialized] private Action? _onSettingsClosed;

    public Phase phase => _phase;
    public bool isPaused => _phase == Phase.Paused;

    /// <summary>A pause is possible now: the level runs and is neither starting nor ending.</summary>
    public bool canPause => _phase == Phase.Playing && GamePlayManager.instance is not { isEnding: true };

    protected override void Awake()
    {
        instance = this;
        _onGo = Go;
        _onSettingsClosed = OnSettingsClosed;
        // The level's clock, its offers and the traffic all wait for "GO!": held from the scene's
        // build on, so that not even its first frame passes game time.
        Time.timeScale = 0f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        PauseDialogue?.SetActive(false);
        backdrop?.SetActive(false);
        GuidanceDialog?.SetActive(false);
        _countdown = Start_3_2_1_Object?.GetComponent<StartCountdown>();
        _countdown?.onGo.AddListener(_onGo!);
        Start_3_2_1_Object?.SetActive(false);
        settings?.onClosed.AddListener(_onSettingsClosed!);
        Enter(Phase.Loading);
    }

    protected override void Update()
    {
        switch (_phase)
        {
            case Phase.Loading:
                if (LevelReady()) BeginLevel();
                break;
            case Phase.Playing:
                if (InputActions.GetKeyDown(GameActions.Pause) && canPause && GPS.Instance is not { holdsEscape: true })
                {
                    _keyUsedFrame = Time.frameCount;
                    Pause();
                }
                break;
            case Phase.Paused:
                if (_keyUsedFrame == Time.frameCount || settings is { isOpen: true }) break;
                if (InputActions.GetKeyDown(GameActions.Pause) || InputActions.GetKeyDown(GameActions.Back)) resumeButtonAction();
                break;
        }
    }

    protected override void OnApplicationFocus(bool focused) => AppAway(!focused);
    protected override void OnApplicationPause(bool paused) => AppAway(paused);

    // Focus coming back does not resume: the player does that from the dialog.
    private void AppAway(bool away)
    {
        _appAway = away;
        if (!away || _phase == Phase.Paused) return;
        Log.Info(canPause ? "pause: the window went to the background; the level pauses"
            : $"pause: the window went to the background during the level's {_phase}; it starts paused");
        if (canPause) Pause();
    }

    public void Pause()
    {
        if (!canPause) return;
        RaisePauseEvent(true);
        Time.timeScale = 0f;
        TaxiSounds(false);
        backdrop?.SetActive(true);
        PauseDialogue?.SetActive(true);
        Enter(Phase.Paused);
    }

    public void resumeButtonAction()
    {
        if (_phase != Phase.Paused) return;
        if (settings is { isOpen: true }) settings.Close();
        RaisePauseEvent(false);
        Time.timeScale = 1f;
        PauseDialogue?.SetActive(false);
        backdrop?.SetActive(false);
        SetControlsActive(true);
        // On the desktop the pause comes from a key, not a phone call: the engine should be heard again.
        ResumeSounds();
        Enter(Phase.Playing);
    }

    public void restartButtonAction()
    {
        Time.timeScale = 1f;
        Scenes.Load(Scenes.activeScene.buildIndex);
    }

    public void mainmeuButtonAction()
    {
        GameConstants.levelCompleted = false;
        GameConstants.Reset();
        Time.timeScale = 1f;
        Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>The pause dialog's settings button: the dialog gives way to the settings, and comes back when they close.</summary>
    public void settingsButtonAction()
    {
        if (settings == null || _phase != Phase.Paused) return;
        PauseDialogue?.SetActive(false);
        settings.Open();
    }

    public void ShowHelp()
    {
        // Over the pause dialog the help's own close would set the game running under it.
        if (_phase == Phase.Paused) return;
        Time.timeScale = 0f;
        GuidanceDialog?.SetActive(true);
        SetControlsActive(false);
        Enter(Phase.Help);
    }

    /// <summary>Closes the help dialog <paramref name="obj"/>; from now on levels start without it.</summary>
    public void HelpButtonAction(SceneObject? obj)
    {
        Preferences.SetInt(PrefKeys.Help, 1);
        Preferences.Save();
        obj?.SetActive(false);
        if (_wentGo)
        {
            SetControlsActive(true);
            Time.timeScale = 1f;
            Enter(Phase.Playing);
        }
        else BeginCountdown();
    }

    public void ResumeSounds()
    {
        TaxiSounds(true);
        GamePlayManager.instance?.controlsCanvas?.SetActive(true);
        Log.Info("pause: the taxi's sounds and controls are back");
    }

    /// <summary>Shows or hides the start countdown, and the on-screen controls with it.</summary>
    public void SetStart_3_2_1_GO(bool visible)
    {
        Start_3_2_1_Object?.SetActive(visible);
        SetControlsActive(visible);
    }

    /// <summary>
    /// Shows or hides the on-screen controls; hidden ones take no clicks either. (Whether their
    /// buttons answer keys under a dialog is <see cref="InLevelDialogs"/>' to say.)
    /// </summary>
    public void SetControlsActive(bool visible)
    {
        foreach (SceneObject? control in controlObjects)
        {
            if (control == null || control.isDestroyed) continue;
            CanvasGroup group = control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>();
            group.alpha = visible ? 1f : 0f;
            group.blocksRaycasts = visible;
        }
    }

    private bool LevelReady() => LevelEnable.instance is not { } assembler || assembler.taxiPlaced;

    private void BeginLevel()
    {
        if (controlObjects.Length == 0)
        {
            SceneObject? controls = controlsCanvas ?? GamePlayManager.instance?.controlsCanvas;
            if (controls != null) controlObjects = [controls];
        }
        if (GuidanceDialog != null && Preferences.GetInt(PrefKeys.Help, 0) != 1) ShowHelp();
        else BeginCountdown();
    }

    private void BeginCountdown()
    {
        Enter(Phase.Countdown);
        if (_countdown == null)
        {
            SetControlsActive(true);
            Go();
            return;
        }
        SetStart_3_2_1_GO(true);
    }

    private void Go()
    {
        if (_phase != Phase.Countdown) return;
        _wentGo = true;
        Time.timeScale = 1f;
        Enter(Phase.Playing);
        if (_appAway) Pause();
    }

    private void OnSettingsClosed()
    {
        if (_phase != Phase.Paused) return;
        _keyUsedFrame = Time.frameCount;
        PauseDialogue?.SetActive(true);
    }

    private void Enter(Phase next) => _phase = next;

    private static void TaxiSounds(bool on)
    {
        SceneObject? sounds = MyTexiController.instance?.audioSourcesContainer;
        if (sounds != null && !sounds.isDestroyed) sounds.SetActive(on);
    }

    private static void RaisePauseEvent(bool paused)
    {
        Action<bool>? handlers = OnPauseGameEvent;
        if (handlers == null) return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(paused); }
            catch (Exception e) { Log.Error($"pause: a pause listener threw on {(paused ? "pause" : "resume")}; the others still hear it", e); }
        }
    }
}
