using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.App.Demo;

/// <summary>
/// <c>skycab demo rewards [six|calendar|main] [--claim] [--notify SECONDS]</c>: the main menu of the
/// data folder's profile (the advert question counts as answered), opened on one of the timed-reward
/// panels once the start-up cover has gone; --claim then claims the calendar's gift, and --notify
/// schedules a reminder that falls due that many seconds in. Combine with --clock-offset to see
/// the panels later in the day.
/// </summary>
public static class RewardsDemo
{
    public static readonly string[] Panels = ["six", "calendar", "main"];
    /// <summary>Seconds of game time before the panel opens: the start-up cover takes about seven.</summary>
    public const float OpenAfterSeconds = 8f;
    /// <summary>Seconds after opening before --claim presses Claim Gift.</summary>
    public const float ClaimAfterSeconds = 1f;

    public static void Setup(EngineHost host, LaunchOptions launch, string panel, bool claim, float? notifyAfter)
    {
        if (launch.Dev) GameSettings.developerShortcuts = true;
        GameServices.Start(host, launch);
        GameScenes.RegisterAll();
        Preferences.SetInt(PrefKeys.TermsShown, 1);
        Preferences.Save();
        if (notifyAfter is float seconds)
            LocalNotifications.Current.Schedule("SkyCab", "A reminder from the rewards demo", TimeSpan.FromSeconds(seconds));
        var driver = new SceneObject("RewardsDemo");
        SceneObject.DontDestroyOnLoad(driver);
        Driver d = driver.AddComponent<Driver>();
        d.panel = panel;
        d.claim = claim;
        Scenes.Load(SceneNames.MainMenu);
    }

    private sealed class Driver : Behaviour
    {
        public string panel = "six";
        public bool claim;
        private float _time;
        private bool _opened, _claimed;

        protected override void Update()
        {
            _time += Time.deltaTime;
            Ui_Handler? ui = Ui_Handler.instance;
            if (ui == null) return;
            if (!_opened && _time >= OpenAfterSeconds)
            {
                _opened = true;
                if (panel == "six") ui.ShowSixHourReward();
                else if (panel == "calendar") ui.ShowDailyCalendar();
            }
            if (_opened && claim && !_claimed && _time >= OpenAfterSeconds + ClaimAfterSeconds)
            {
                _claimed = true;
                foreach (Button button in SceneObject.FindObjectsOfType<Button>())
                    if (button.name == "ClaimGift" && button.sceneObject.activeInHierarchy) button.onClick.Invoke();
            }
        }
    }
}
