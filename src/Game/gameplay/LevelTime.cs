using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The level clock: counts down from 8 minutes and adds the time spent to the game state. The first
/// expiry hides the vehicle and offers extra time for 5 s; the extra-time reward gives 5 more
/// minutes. A second expiry, or no answer in time, restarts the level.
/// </summary>
public class LevelTime : Behaviour
{
    public const float LevelSeconds = 480f;
    public const float ExtraSeconds = 300f;
    public const float ReviveOfferSeconds = 5f;
    public const string ExtraTimePrompt = "Watch Video Ad to get extra time";

    public static LevelTime? instance;

    public bool timerEnabled = true;
    public SceneObject? revivePanel;
    public SceneObject? bikesParent;
    [NonSerialized] public float levelTime;
    [NonSerialized] public float minutes;
    [NonSerialized] public float hours;
    [NonSerialized] public float seconds;
    [NonSerialized] public Text? textMesh;
    [NonSerialized] public bool reviveChance;
    [NonSerialized] public float miliseconds;

    // What the text shows now, so that a new string is made only when a shown digit changes.
    [NonSerialized] private long _shownKey = long.MinValue;
    [NonSerialized] private bool _videoPending;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void Start()
    {
        GameConstants.levelTime = 0f;
        textMesh = GetComponent<Text>();
        levelTime = LevelSeconds;
        StoreTimeLimit(LevelSeconds);
    }

    protected override void Update()
    {
        if (!timerEnabled) return;
        miliseconds = Time.time;
        levelTime -= Time.deltaTime;
        GameConstants.levelTime += Time.deltaTime;

        if (levelTime <= 0f)
        {
            if (reviveChance)
            {
                LevelFail();
            }
            else
            {
                reviveChance = true;
                ShowVehicle(false);
                revivePanel?.SetActive(true);
                Invoke(LevelFail, ReviveOfferSeconds);
                timerEnabled = false;
            }
        }

        minutes = levelTime / 60f;
        hours = minutes / 60f;
        seconds = levelTime % 60f;
        if (textMesh != null) ShowTime();
    }

    /// <summary>The revive button: stops the pending restart and stores the extra-time reward code.</summary>
    public void OnReviveClicked()
    {
        CancelInvoke(LevelFail);
        Video_Handler? handler = Video_Handler.Instance.IsAlive() ? Video_Handler.Instance : null;
        if (handler == null)
        {
            Log.Warn("level timer: no reward dispatcher to store the extra-time reward in");
            return;
        }
        handler.Rwd_Value = Video_Handler.ExtraTime;
        handler.Check_Rewarded(ExtraTimePrompt);
        if (GameConstants.testing) handler.Reward();
    }

    /// <summary>
    /// The revive button's whole answer: the offer above, then the video. Without a video to show, or
    /// when it is closed before its end, the level restarts as it would have without the click.
    /// </summary>
    public void WatchExtraTimeVideo()
    {
        // A second press while the video plays would find none ready and restart the level under it.
        if (_videoPending) return;
        OnReviveClicked();
        if (GameConstants.testing) return;
        _videoPending = true;
        RewardedVideoRequest.Show(GrantExtraTime, VideoNotWatched);
    }

    /// <summary>The revive panel's other answer: no extra time, the level starts again as when the offer runs out.</summary>
    public void DeclineRevive()
    {
        if (_videoPending) return;
        CancelInvoke(LevelFail);
        LevelFail();
    }

    /// <summary>The extra-time video is on its way or playing.</summary>
    public bool videoPending => _videoPending;

    /// <summary>The extra-time reward: the vehicle back, 300 s, the clock running. The next expiry restarts the level.</summary>
    public void AllowRevival()
    {
        ShowVehicle(true);
        revivePanel?.SetActive(false);
        levelTime = ExtraSeconds;
        StoreTimeLimit(ExtraSeconds);
        timerEnabled = true;
        CancelInvoke(LevelFail);
    }

    public void LevelFail()
    {
        Log.Info("Level Fail 1");
        // The reload may come from a paused game (a declined video, the pause menu's restart path).
        Time.timeScale = 1f;
        Preferences.SetString(PrefKeys.LevelState, LevelStates.TimerRestart);
        Preferences.Save();
        Scenes.ReloadActive();
    }

    /// <summary>"07:59" for 479.5 s, "01:05" for 65 s, "59" for 59 s, "08" for 8 s.</summary>
    public static string Format(float timeLeft)
    {
        float m = timeLeft / 60f, h = m / 60f, s = timeLeft % 60f;
        return Compose(h > 1f ? (int)h : -1, m > 1f ? (int)m : -1, (int)s, s < 10f);
    }

    private void ShowTime()
    {
        int h = hours > 1f ? (int)hours : -1;
        int m = minutes > 1f ? (int)minutes : -1;
        int s = (int)seconds;
        bool pad = seconds < 10f;
        long key = ((long)(h + 1) << 42) ^ ((long)(m + 1) << 21) ^ ((long)(s + 100) << 1) ^ (pad ? 1L : 0L);
        if (key == _shownKey) return;
        _shownKey = key;
        textMesh!.text = Compose(h, m, s, pad);
    }

    // The clock's texts under an hour, made once each and kept: a level shows every one of them again.
    private static readonly string?[] UnderAnHour = new string?[100 * 60];

    private static string Compose(int wholeHours, int wholeMinutes, int wholeSeconds, bool pad)
    {
        if (wholeHours < 0 && wholeMinutes < 99 && wholeSeconds is >= 0 and < 60 && pad == wholeSeconds < 10)
            return UnderAnHour[(wholeMinutes + 1) * 60 + wholeSeconds] ??= Build(wholeHours, wholeMinutes, wholeSeconds, pad);
        return Build(wholeHours, wholeMinutes, wholeSeconds, pad);
    }

    private static string Build(int wholeHours, int wholeMinutes, int wholeSeconds, bool pad)
    {
        string text = "";
        if (wholeHours >= 0) text += wholeHours.ToString(CultureInfo.InvariantCulture) + ":";
        if (wholeMinutes >= 0) text += "0" + wholeMinutes.ToString(CultureInfo.InvariantCulture) + ":";
        return text + (pad ? "0" : "") + wholeSeconds.ToString(CultureInfo.InvariantCulture);
    }

    // The video answers in real time: the level it was watched for may be gone by then.
    private void GrantExtraTime()
    {
        _videoPending = false;
        if (!isAlive) return;
        if (Video_Handler.Instance.IsAlive()) Video_Handler.Instance!.Reward();
        else AllowRevival();
    }

    private void VideoNotWatched()
    {
        _videoPending = false;
        if (!isAlive) return;
        LevelFail();
    }

    private void ShowVehicle(bool shown)
    {
        if (bikesParent != null && bikesParent.IsAlive())
        {
            PlayerVehicle(bikesParent)?.SetActive(shown);
            return;
        }
        // The taxi came with the vehicle scene: its car and its flight body leave the streets, while
        // its cameras stay where they are, so the city is still there behind the revive offer.
        MyTexiController? taxi = MyTexiController.instance;
        if (taxi == null) return;
        taxi.sceneObject.SetActive(shown);
        SceneObject? flight = taxi.droneMovement?.sceneObject;
        if (flight != null && !flight.transform.IsChildOf(taxi.transform)) flight.SetActive(shown);
    }

    private static SceneObject? PlayerVehicle(SceneObject vehicles)
    {
        int index = Preferences.GetInt(PrefKeys.Bicycle, 0);
        Transform parent = vehicles.transform;
        if (index < 0 || index >= parent.childCount)
        {
            Log.Warn($"level timer: vehicle {index} is not among the {parent.childCount} under \"{vehicles.name}\"");
            return null;
        }
        return parent.GetChild(index).sceneObject;
    }

    private static void StoreTimeLimit(float limit)
    {
        Preferences.SetInt(PrefKeys.Time, (int)limit);
        Preferences.Save();
    }
}
