using System.Collections;
using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The panel through which the player takes jobs: the request with accept and decline, then the
/// pick-up countdown, the ten-second "Picking" bar at the pick location and the drop-off countdown.
/// A countdown that runs out fails the level.
/// </summary>
public sealed class LevelBriefingUI : Behaviour
{
    public const string PickingLabel = "Picking";

    /// <summary>Where the current fare stands: offered, on the way to the pick-up, boarding, on the way to the drop-off.</summary>
    public enum Stage { Idle, Request, ToPick, Boarding, ToDrop }
    private const int _pick = 1;
    private const int _drop = 2;

    public Text? _levelDescriptionTxt;
    public Text? _remainingTimeTxt;
    public RawImage? _passengerImage;
    public Button? _acceptRequestBtn;
    public Button? _declineRequestBtn;
    public Slider? _remainingTimeSlider;
    public Transform? _timerContainer;
    public Image? loadingBarImageBg;
    public Image? loadingBarFillImage;
    public Text? fillValue;
    /// <summary>Bar fill per second of game time: a full bar takes 10 s.</summary>
    public float fillRate = 0.1f;

    private bool _initiate;
    private float _timeLeftToPick;
    private float _timeLeftToDrop;
    private float _timeLeft;
    private float _totalTime;
    private Transform? _pickLocation;
    private Transform? _dropLocation;
    private string _dropDesc = "";
    private bool bl;
    private bool _tutorialPausePending;
    private bool _aboard;

    private Routine? _loading;
    private Action? _onPick, _onDrop;
    private IJobTaxi? _listenedTaxi;
    private int _shownMinutes = int.MinValue, _shownSeconds = int.MinValue;

    /// <summary>A countdown is running.</summary>
    public bool countdownRunning => _initiate;
    public float timeLeft => _timeLeft;
    /// <summary>The "Picking" bar is filling.</summary>
    public bool loadingBarRunning => bl;
    public Stage stage =>
        bl ? Stage.Boarding
        : _initiate ? (_aboard ? Stage.ToDrop : Stage.ToPick)
        : _acceptRequestBtn != null && _acceptRequestBtn.sceneObject.activeSelf ? Stage.Request
        : Stage.Idle;
    /// <summary>Raised when a passenger has been dropped off, after the level has counted the job.</summary>
    public readonly GameEvent onDropOff = new();

    protected override void Awake()
    {
        _onPick = OnPick;
        _onDrop = OnDrop;
    }

    protected override void Start()
    {
        _acceptRequestBtn?.onClick.AddListener(OnClickAcceptRequestBtn);
        _declineRequestBtn?.onClick.AddListener(OnClickDeclineRequestBtn);
    }

    /// <summary>Shows a request: its text, the passenger picture and the two buttons.</summary>
    public void Initialize(string pickDesc, string dropDesc, float timeToPick, float timeToDrop, Transform? pickLocation, Transform? dropLocation)
    {
        SetText(_levelDescriptionTxt, pickDesc);
        SetText(_remainingTimeTxt, timeToPick.ToString(CultureInfo.InvariantCulture));
        _dropDesc = dropDesc;
        _timeLeftToDrop = timeToDrop;
        _pickLocation = pickLocation;
        _dropLocation = dropLocation;
        _timeLeftToPick = _totalTime = timeToPick;
        _aboard = false;

        _timerContainer?.sceneObject.SetActive(false);
        SetShown(_levelDescriptionTxt, true);
        SetShown(_passengerImage, true);
        SetShown(_acceptRequestBtn, true);
        SetShown(_declineRequestBtn, true);
        RefreshAcceptButton();

        _tutorialPausePending = Preferences.GetInt(PrefKeys.TutorialCompleted, 0) != 1;
        PauseForTutorialOnceTheTaxiIsPlaced();
    }

    // The taxi is placed after a wait in game time: pausing before it exists would keep it from
    // ever arriving, and the request could only be declined.
    private void PauseForTutorialOnceTheTaxiIsPlaced()
    {
        if (!_tutorialPausePending) return;
        IJobTaxi? taxi = Taxi;
        if (taxi == null) return;
        _tutorialPausePending = false;
        taxi.TurnOffAudio();
        Time.timeScale = 0f;
    }

    public void OnClickAcceptRequestBtn()
    {
        IJobTaxi? taxi = Taxi;
        if (taxi == null)
        {
            // Its arrow and its arrival reports are what the job needs; the button stays up meanwhile.
            Log.Warn($"\"{name}\": request accepted before the taxi was placed; ignored");
            return;
        }
        _tutorialPausePending = false;
        _initiate = true;
        _timeLeft = _totalTime = _timeLeftToPick;
        _timerContainer?.sceneObject.SetActive(true);
        SetShown(_acceptRequestBtn, false);
        SetShown(_declineRequestBtn, false);
        taxi.lookAtTarget = _pickLocation;
        Level?.RequestAccepted();
        ListenTo(taxi);
        Time.timeScale = 1f;
        taxi.TurnOnAudio();
    }

    public void OnClickAcceptRequestBtnForTutorial() => OnClickAcceptRequestBtn();

    public void OnClickDeclineRequestBtn()
    {
        _tutorialPausePending = false;
        CleanUp();
        _initiate = false;
        IJobTaxi? taxi = Taxi;
        if (taxi != null) taxi.lookAtTarget = null;
        Level?.RequestDeclined();
        Time.timeScale = 1f;
        taxi?.TurnOnAudio();
    }

    /// <summary>Starts the pick-up countdown alone, without the rest of an accept.</summary>
    public void Init()
    {
        _initiate = true;
        _timeLeft = _totalTime = _timeLeftToPick;
    }

    public void OnPick()
    {
        if (_loading is { isDone: false }) return;
        _loading = StartRoutine(Loading(_pick));
    }

    public void OnDrop() => CompleteDrop();

    protected override void Update()
    {
        RefreshAcceptButton();
        PauseForTutorialOnceTheTaxiIsPlaced();
        if (_initiate)
        {
            _timeLeft -= Time.deltaTime;
            ShowTimeLeft();
            if (_remainingTimeSlider != null) _remainingTimeSlider.value = _totalTime > 0f ? _timeLeft / _totalTime : 0f;
            if (_timeLeft <= 0f)
            {
                GameConstants.texi_outOfTime = true;
                _initiate = false;
                // The job is lost: a bar still filling must not pick the passenger up afterwards.
                StopLoading();
                CleanUp();
                GamePlayManager.instance?.JobFailed();
            }
        }

        loadingBarImageBg?.sceneObject.SetActive(bl);
        if (bl)
        {
            if (loadingBarFillImage != null) loadingBarFillImage.fillAmount = MathF.Min(1f, loadingBarFillImage.fillAmount + Time.deltaTime * fillRate);
            SetText(fillValue, PickingLabel);
        }
        else SetText(fillValue, "");
    }

    /// <summary>"mm:ss" of whole minutes and seconds: 125.4 s shows "02:05", 9.99 s "00:09".</summary>
    public static string FormatTime(float seconds)
    {
        (int m, int s) = Split(seconds);
        // Every countdown runs through the same seconds, so each text is made once and kept.
        int index = m * 60 + s;
        if (index < ClockTexts.Length) return ClockTexts[index] ??= ComposeTime(m, s);
        return ComposeTime(m, s);
    }

    private static readonly string?[] ClockTexts = new string?[100 * 60];

    private static string ComposeTime(int m, int s) => m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);

    private static (int minutes, int seconds) Split(float seconds)
    {
        float t = MathF.Max(0f, seconds);
        return ((int)MathF.Floor(t / 60f), (int)MathF.Floor(t % 60f));
    }

    private void ShowTimeLeft()
    {
        if (_remainingTimeTxt == null) return;
        (int m, int s) = Split(_timeLeft);
        // Only a new second changes the text, so a running countdown builds a string once a second.
        if (m == _shownMinutes && s == _shownSeconds && _remainingTimeTxt.text.Length > 0) return;
        _shownMinutes = m;
        _shownSeconds = s;
        _remainingTimeTxt.text = FormatTime(_timeLeft);
    }

    private IEnumerator Loading(int what)
    {
        while (loadingBarFillImage != null && loadingBarFillImage.fillAmount < 1f)
        {
            bl = true;
            yield return null;
        }
        bl = false;
        if (loadingBarFillImage != null) loadingBarFillImage.fillAmount = 0f;
        if (what == _pick) CompletePick();
        else CompleteDrop();
    }

    private void StopLoading()
    {
        StopRoutine(_loading);
        _loading = null;
        bl = false;
        if (loadingBarFillImage != null) loadingBarFillImage.fillAmount = 0f;
    }

    private void CompletePick()
    {
        SetText(_levelDescriptionTxt, _dropDesc);
        _timeLeft = _totalTime = _timeLeftToDrop;
        SetShown(_passengerImage, false);
        _aboard = true;
        Level?.OnPassengerPicked();
        IJobTaxi? taxi = Taxi;
        if (taxi != null) taxi.lookAtTarget = _dropLocation;
    }

    private void CompleteDrop()
    {
        _initiate = false;
        CleanUp();
        Level?.JobCompleted();
        IJobTaxi? taxi = Taxi;
        if (taxi != null) taxi.lookAtTarget = null;
        onDropOff.Invoke();
    }

    private void CleanUp()
    {
        SetText(_levelDescriptionTxt, "");
        SetText(_remainingTimeTxt, "");
        _shownMinutes = _shownSeconds = int.MinValue;
        _timeLeftToPick = 0f;
        _totalTime = 0f;
        _aboard = false;
        _timerContainer?.sceneObject.SetActive(false);
        SetShown(_levelDescriptionTxt, false);
        SetShown(_passengerImage, false);
        SetShown(_acceptRequestBtn, false);
        SetShown(_declineRequestBtn, false);
    }

    /// <summary>Each of the two handlers is registered once with the taxi, however many requests are accepted.</summary>
    private void ListenTo(IJobTaxi taxi)
    {
        if (ReferenceEquals(_listenedTaxi, taxi)) return;
        if (_listenedTaxi != null)
        {
            _listenedTaxi.onReachedPickLocation.RemoveListener(_onPick!);
            _listenedTaxi.onReachedDropLocation.RemoveListener(_onDrop!);
        }
        taxi.onReachedPickLocation.RemoveListener(_onPick!);
        taxi.onReachedDropLocation.RemoveListener(_onDrop!);
        taxi.onReachedPickLocation.AddListener(_onPick!);
        taxi.onReachedDropLocation.AddListener(_onDrop!);
        _listenedTaxi = taxi;
    }

    private void RefreshAcceptButton()
    {
        if (_acceptRequestBtn != null) _acceptRequestBtn.interactable = Taxi != null;
    }

    private static IJobTaxi? Taxi
    {
        get
        {
            IJobTaxi? taxi = GamePlayManager.instance?.player;
            return taxi.IsPresent() ? taxi : null;
        }
    }

    private static MyLevel? Level => GamePlayManager.instance?.level;

    private static void SetText(Text? t, string value)
    {
        if (t != null && !ReferenceEquals(t.text, value)) t.text = value;
    }

    private static void SetShown(Component? c, bool shown) => c?.sceneObject.SetActive(shown);
}
