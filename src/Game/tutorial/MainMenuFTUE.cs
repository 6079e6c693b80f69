using System.Collections;
using System.Globalization;
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The main menu's first-time walk: a veil over the menu with a highlight over one real button at
/// a time and a hint beside it. Pressing the highlight (click, or Enter, since it holds the
/// selection) presses the real button beneath and moves on to the next step. The first press
/// stores <see cref="FTUEName"/>, so the walk never starts again on a later launch; this run still
/// goes on to its last step.
///
/// The veil only stands while its step's button is on screen and no dialog is open over the menu:
/// Escape and the Back buttons work as ever, and the step comes back when its panel does.
/// </summary>
public sealed class MainMenuFTUE : Behaviour
{
    public enum Phase
    {
        /// <summary>The walk was seen on an earlier launch: nothing shows, taps are ignored.</summary>
        Idle,
        /// <summary>The current step waits out its delay.</summary>
        Waiting,
        /// <summary>The current step is up (its veil stands whenever its button is on screen).</summary>
        Showing,
        /// <summary>Past the last step.</summary>
        Done,
    }

    /// <summary>Seconds every step waits on top of its own delay.</summary>
    public const float StepWaitSeconds = 0.5f;
    /// <summary>Seconds after a step change during which taps on the highlight are ignored.</summary>
    public const float TapGuardSeconds = 0.8f;
    /// <summary>Real seconds the highlight takes to glide onto its button.</summary>
    public const float MoveSeconds = 0.3f;

    private static readonly InstanceSlot<MainMenuFTUE> Slot = new();
    public static MainMenuFTUE? instance => Slot.Value;

    // ---- Configured ----
    /// <summary>Preference key: non-zero once the player has pressed a highlight.</summary>
    public string FTUEName = PrefKeys.MainMenuTutorial;
    public FTUE_Element[] elements = [];
    /// <summary>The highlight: a clear image over the target that carries the button the player presses.</summary>
    public Image? tutorialImage;
    public Text? tutorialText;
    /// <summary>The veil behind the highlight, with the hint; shown while a step is up.</summary>
    public SceneObject? tutorialPanel;
    /// <summary>"STEP 2 OF 4" over the hint.</summary>
    public Text? stepText;
    /// <summary>Lays the veil, the corner marks and the hint round the highlight.</summary>
    public TutorialSpotlight? spotlight;
    /// <summary>The corner marks that pulse round the highlight.</summary>
    public Transform? pulse;
    /// <summary>The menu beneath: while a dialog blocks it, the veil steps aside.</summary>
    public ModalLayer? layer;
    public SceneObject? Scope;
    public SceneObject? Slider;
    public readonly GameEvent FireEvent = new();

    // ---- Run time ----
    [NonSerialized] public int tutorialButtonCounter;
    [NonSerialized] public bool isClicked;
    [NonSerialized] private Phase _phase = Phase.Waiting;
    [NonSerialized] private Routine? _stepRoutine;
    [NonSerialized] private Button? _listenedTarget;
    [NonSerialized] private Action? _onTargetPressed;
    [NonSerialized] private bool _veilUp;
    // The highlight's glide: where it started, and real seconds since.
    [NonSerialized] private Rect _moveFrom;
    [NonSerialized] private float _moveTime = MoveSeconds;
    [NonSerialized] private bool _hasShown;
    [NonSerialized] private Tween? _pulseTween;
    [NonSerialized] private Button? _highlight;

    public Phase phase => _phase;
    /// <summary>The step on screen or on its way, or null.</summary>
    public FTUE_Element? currentStep => tutorialButtonCounter >= 0 && tutorialButtonCounter < elements.Length ? elements[tutorialButtonCounter] : null;
    /// <summary>The veil and highlight stand now.</summary>
    public bool veilUp => _veilUp;
    public Button? highlight => _highlight ??= tutorialImage != null ? tutorialImage.GetComponent<Button>() : null;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        _onTargetPressed = OnTargetPressed;
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        InstanceRegistration.LastWins(Slot, this);
        tutorialPanel?.SetActive(false);
        if (Preferences.GetInt(FTUEName, 0) != 0)
        {
            isClicked = true;
            _phase = Phase.Idle;
            return;
        }
        Log.Info($"menu tutorial: first visit; {elements.Length.ToString(CultureInfo.InvariantCulture)} steps to show");
        StartStep();
    }

    protected override void OnDestroy() => ForgetTarget();

    protected override void Update()
    {
        bool up = _phase == Phase.Showing && TargetOnScreen() && !(layer != null && layer.isBlocked) && !MenuLoadGuard.isLoading;
        if (up != _veilUp) SetVeil(up);
        if (!_veilUp) return;
        // Arrows and Tab would wander behind the veil; the highlight keeps the selection.
        Button? h = highlight;
        if (h != null && !ReferenceEquals(EventSystem.current?.currentSelected, h)) h.Select();
    }

    protected override void LateUpdate()
    {
        if (!_veilUp || tutorialImage?.transform is not RectTransform rt) return;
        Rect target = TargetRect();
        _moveTime += Time.unscaledDeltaTime;
        float t = MathF.Min(1f, _moveTime / MoveSeconds);
        float eased = 1f - (1f - t) * (1f - t);
        Vector2 min = Vector2.Lerp(_moveFrom.min, target.min, eased), max = Vector2.Lerp(_moveFrom.max, target.max, eased);
        rt.anchoredPosition = (min + max) * 0.5f;
        rt.sizeDelta = max - min;
        // The hint follows once the highlight has arrived.
        spotlight?.Layout(Rect.MinMax(min, max), showHint: t >= 1f);
    }

    // ---- Operations ----

    /// <summary>The highlight was pressed: the real button beneath is pressed (and that moves the walk on).</summary>
    public void OnHighlightClicked()
    {
        if (isClicked || _phase != Phase.Showing) return;
        FTUE_Element? step = currentStep;
        Button? target = step?.button;
        if (target == null)
        {
            OnTurorialButtonClick();
            return;
        }
        if (!target.IsInteractable())
        {
            Log.Info($"menu tutorial: \"{step!.name}\"'s button cannot be pressed now; the step waits");
            return;
        }
        target.onClick.Invoke();
    }

    /// <summary>Completes the current step and starts the next.</summary>
    public void OnTurorialButtonClick()
    {
        if (isClicked) return;
        CompleteStep();
    }

    /// <summary>Skips what would be the weapon steps: the next press completes step 7. The menu has no weapon steps yet.</summary>
    public void UnlockWeaponTutorial()
    {
        if (isClicked) return;
        isClicked = true;
        tutorialButtonCounter = 6;
        StartRoutine(ClearTapGuard());
        tutorialButtonCounter = 7;
    }

    public void Fire()
    {
        if (Scope == null || !Scope.activeInHierarchy) return;
        SkyCab.Engine.Slider? slider = Slider?.GetComponent<SkyCab.Engine.Slider>();
        if (slider != null && slider.value > 10f) FireEvent.Invoke();
    }

    public void ShowTutorialText() => tutorialText?.sceneObject.SetActive(true);

    // ---- Steps ----

    private void StartStep()
    {
        // A step whose panel was not built has nothing to point at; the walk goes on without it.
        while (currentStep is { } missing && !missing.targetBtn.IsAlive())
        {
            Log.Warn($"menu tutorial: step \"{missing.name}\" has no button to point at; skipped");
            tutorialButtonCounter++;
        }
        FTUE_Element? step = currentStep;
        if (step == null)
        {
            _phase = Phase.Done;
            Log.Info("menu tutorial: all steps shown");
            return;
        }
        _phase = Phase.Waiting;
        ListenTo(step.button);
        step.onShowTutorialOfMe.Invoke();
        if (_stepRoutine != null) StopRoutine(_stepRoutine);
        _stepRoutine = StartRoutine(ShowAfterDelay(step));
    }

    private IEnumerator ShowAfterDelay(FTUE_Element step)
    {
        yield return Wait.Seconds(step.expectedDelay + StepWaitSeconds);
        if (tutorialText != null) tutorialText.text = step.hint;
        if (stepText != null)
            stepText.text = "TUTORIAL  ·  STEP " + (tutorialButtonCounter + 1).ToString(CultureInfo.InvariantCulture)
                + " OF " + elements.Length.ToString(CultureInfo.InvariantCulture);
        _phase = Phase.Showing;
        _stepRoutine = null;
    }

    private void CompleteStep()
    {
        currentStep?.onCompleteTutorialOfMe.Invoke();
        ForgetTarget();
        tutorialButtonCounter++;
        isClicked = true;
        StartRoutine(ClearTapGuard());
        if (_veilUp) SetVeil(false);
        // Stored unflushed: the store writes it at its next flush, at the latest on quit.
        Preferences.SetInt(FTUEName, 1);
        Log.Info($"menu tutorial: step {tutorialButtonCounter.ToString(CultureInfo.InvariantCulture)} of {elements.Length.ToString(CultureInfo.InvariantCulture)} done; the walk will not start again");
        StartStep();
    }

    private IEnumerator ClearTapGuard()
    {
        yield return Wait.Seconds(TapGuardSeconds);
        isClicked = false;
    }

    // The real button moves the walk on too, however it was pressed (its own key shortcut, a
    // click while the step waits out its delay), so the walk never points at a panel already left.
    private void OnTargetPressed()
    {
        if (_phase is Phase.Waiting or Phase.Showing) CompleteStep();
    }

    private void ListenTo(Button? target)
    {
        ForgetTarget();
        if (target == null) return;
        target.onClick.AddListener(_onTargetPressed!);
        _listenedTarget = target;
    }

    private void ForgetTarget()
    {
        if (_listenedTarget.IsAlive()) _listenedTarget!.onClick.RemoveListener(_onTargetPressed!);
        _listenedTarget = null;
    }

    // ---- The veil ----

    private bool TargetOnScreen()
    {
        RectTransform? target = currentStep?.targetBtn;
        return target.IsAlive() && target!.sceneObject.activeInHierarchy;
    }

    private Rect TargetRect() => currentStep?.targetBtn is { } t && t.IsAlive() ? t.canvasRect : default;

    private void SetVeil(bool up)
    {
        _veilUp = up;
        tutorialPanel?.SetActive(up);
        if (!up)
        {
            _pulseTween?.Kill();
            _pulseTween = null;
            if (pulse != null) pulse.localScale = Vector3.One;
            return;
        }
        // The first step appears on its button; later ones glide there from the last button.
        Rect target = TargetRect();
        if (!_hasShown || tutorialImage?.transform is not RectTransform rt) _moveFrom = target;
        else _moveFrom = Rect.MinMax(rt.anchoredPosition - rt.sizeDelta * 0.5f, rt.anchoredPosition + rt.sizeDelta * 0.5f);
        _moveTime = _hasShown ? 0f : MoveSeconds;
        _hasShown = true;
        LateUpdate();
        if (pulse != null)
            _pulseTween = Tween.Scale(pulse, new Vector3(PulseScale, PulseScale, 1f), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        highlight?.Select();
    }

    /// <summary>How far the highlight's corners reach out at the top of their pulse.</summary>
    private const float PulseScale = 1.06f;
}
