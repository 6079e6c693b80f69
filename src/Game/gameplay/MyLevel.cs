using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A taxi level: offers its jobs one at a time through the briefing HUD, waits between offers,
/// takes a declined request back and offers it again later, and adds up rewards and time.
/// </summary>
public sealed class MyLevel : Behaviour
{
    public Transform? startingPosition;
    public float initialWaitTime = 3f;
    public float timeToWaitIfRequestDeclined = 30f;
    public Transform? jobsContainer;

    private Job[] _job = [];
    private int _currentJobIndex = -1;
    private float _timer;
    private bool _objectiveShown;
    private float _time;
    private bool _started;
    private bool _warnedNoHud;
    // The passenger of the current job is aboard, and whether the taxi has flown since they boarded.
    private bool _passengerAboard;
    private bool _rideFlown;

    public IReadOnlyList<Job> jobs => _job;
    public int currentJobIndex => _currentJobIndex;
    public Job? currentJob => _currentJobIndex >= 0 && _currentJobIndex < _job.Length ? _job[_currentJobIndex] : null;
    /// <summary>Game seconds until the next offer.</summary>
    public float timeToNextOffer => _timer;
    /// <summary>A request is on screen or a job is in progress.</summary>
    public bool objectiveShown => _objectiveShown;

    protected override void Awake() => _timer = initialWaitTime;

    protected override void Start()
    {
        _job = jobsContainer != null ? jobsContainer.GetComponentsInChildren<Job>() : [];
        _currentJobIndex = -1;
        _timer = initialWaitTime;
        GamePlayManager? manager = GamePlayManager.instance;
        if (manager != null) manager.level = this;

        GameConstants.texi_totalJobs = _job.Length;
        GameConstants.texi_LevelReward = 0;
        GameConstants.texi_TimeElapsed = 0f;
        GameConstants.texi_outOfTime = false;
        GameConstants.texi_outOfFuel = false;

        string vehicle = Preferences.GetInt(PrefKeys.Bicycle, 0).ToString(CultureInfo.InvariantCulture);
        string levelNumber = Preferences.GetInt(PrefKeys.Level, 0).ToString(CultureInfo.InvariantCulture);
        GameplayDesignEvents.Log("Garage:" + vehicle + ":Selected");
        GameplayDesignEvents.Log("GamePlay:Started:C" + vehicle);
        GameplayDesignEvents.Log("GamePlay:Started:L" + levelNumber);

        if (_job.Length == 0)
        {
            // Without a job the sequence could never finish; end the level rather than wait forever.
            Log.Warn($"level \"{name}\": no active job under its jobs container; the level ends as failed");
            manager?.LevelFailed();
            return;
        }
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        if (_passengerAboard && !_rideFlown && GamePlayManager.instance?.player is { isFlying: true }) _rideFlown = true;
        _timer -= Time.deltaTime;
        if (_timer > 0f || _objectiveShown) return;
        // After the last job the level is ending: nothing more to offer.
        if (_currentJobIndex + 1 >= _job.Length) return;
        Offer();
    }

    private void Offer()
    {
        _objectiveShown = true;
        _currentJobIndex++;
        Job job = _job[_currentJobIndex];
        job.HideDropLocation();
        job.ShowCamera();
        LevelBriefingUI? hud = GamePlayManager.instance?.levelBriefing;
        if (hud == null)
        {
            if (!_warnedNoHud) Log.Warn($"level \"{name}\": no briefing HUD on the gameplay manager; job \"{job.name}\" cannot be offered");
            _warnedNoHud = true;
            return;
        }
        hud.Initialize(job.pickDescription, job.dropDescription, job.timeToPick, job.timeToDrop, job.pickLocation, job.dropLocation);
    }

    public void RequestAccepted()
    {
        Job? job = currentJob;
        if (job == null) return;
        job.ShowPickLocation();
        _time = Time.time;
    }

    public void RequestDeclined()
    {
        Job? job = currentJob;
        if (job == null) return;
        _objectiveShown = false;
        job.HideAllLocations();
        _currentJobIndex--;
        CheckLevelCompleteConditions();
        _timer = timeToWaitIfRequestDeclined;
    }

    public void OnPassengerPicked()
    {
        Job? job = currentJob;
        if (job == null) return;
        job.PickPassengers();
        _passengerAboard = true;
        _rideFlown = false;
        job.HidePickLocation();
        job.ShowDropLocation();
        job.HideCamera();
    }

    public void JobCompleted()
    {
        Job? job = currentJob;
        if (job == null)
        {
            Log.Warn($"level \"{name}\": a drop-off was reported with no job in progress; ignored");
            return;
        }
        GameConstants.texi_TimeElapsed += Time.time - _time;
        job.DropPassengers();
        GameConstants.texi_LevelReward += job.reward;
        bool flown = _rideFlown;
        _passengerAboard = false;
        _rideFlown = false;
        job.HideAllLocations();
        CheckLevelCompleteConditions();
        _objectiveShown = false;
        _timer = initialWaitTime;
        // Last: the level's own sequence is in order whatever the achievements do.
        RideAchievements.DropOff(job.reward, flown);
    }

    public void CheckLevelCompleteConditions()
    {
        if (_currentJobIndex >= _job.Length - 1) GamePlayManager.instance?.LevelComplete();
    }
}
