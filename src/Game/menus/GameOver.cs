using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The results screen's controller: on its first frame it shows why the level failed, or the
/// level's figures, and pays the level's cash. Replay stores the same level, Next the one after,
/// and both load the region's gameplay scene.
/// </summary>
public sealed class GameOver : Behaviour
{
    public SceneObject? gameov;
    public SceneObject? levelcomp;
    public SceneObject? next;
    public SceneObject? restart;
    public SceneObject? chaseFailedObj;
    public SceneObject? loading;
    public Text? texi_TimeElapsed;
    public Text? texi_rides;
    public Text? texi_Cash;
    public Text? texi_FailureReason;

    public int currentLevel;
    public bool isLevelFailed;

    public const string OutOfTime = "OUT OF TIME";
    public const string OutOfFuel = "OUT OF FUEL";

    protected override void Start()
    {
        ShowFiguresOrReason();
        currentLevel = Preferences.GetInt(PrefKeys.Level);
        GameConstants.alreadyRevived = false;

        string state = Preferences.GetString(PrefKeys.LevelState);
        isLevelFailed = state != LevelStates.Complete;
        gameov?.SetActive(isLevelFailed);
        levelcomp?.SetActive(!isLevelFailed);
        next?.SetActive(!isLevelFailed);
        chaseFailedObj?.SetActive(state == LevelStates.FailChase);
        if (isLevelFailed && restart != null && next != null)
        {
            // The replay button takes the next button's place.
            if (restart.transform is RectTransform from && next.transform is RectTransform to)
            {
                from.anchorMin = to.anchorMin;
                from.anchorMax = to.anchorMax;
                from.pivot = to.pivot;
                from.anchoredPosition = to.anchoredPosition;
                from.sizeDelta = to.sizeDelta;
            }
            else
            {
                restart.transform.position = next.transform.position;
            }
        }
    }

    /// <summary>The failure reason, or the time, rides and cash of the level (which the wallet then receives).</summary>
    private void ShowFiguresOrReason()
    {
        if (GameConstants.texi_outOfFuel || GameConstants.texi_outOfTime)
        {
            if (texi_FailureReason != null) texi_FailureReason.text = GameConstants.texi_outOfTime ? OutOfTime : OutOfFuel;
            return;
        }
        if (texi_TimeElapsed != null) texi_TimeElapsed.text = FormatElapsed(GameConstants.texi_TimeElapsed);
        if (texi_rides != null) texi_rides.text = GameConstants.texi_totalJobs.ToString(CultureInfo.InvariantCulture);
        if (texi_Cash != null) texi_Cash.text = GameConstants.texi_LevelReward.ToString(CultureInfo.InvariantCulture);
        if (MyVirtualCurrency.instance.IsAlive())
            MyVirtualCurrency.instance!.AddCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH, GameConstants.texi_LevelReward);
    }

    /// <summary>Whole minutes, ":" and whole seconds, without leading zeros: 125.4 s reads "2:5".</summary>
    public static string FormatElapsed(float seconds)
    {
        double t = Math.Max(0.0, seconds);
        int minutes = (int)Math.Floor(t / 60.0);
        int secs = (int)Math.Floor(t % 60.0);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + secs.ToString(CultureInfo.InvariantCulture);
    }

    public void restartButtonAction(SceneObject? obj) => LoadLevel(currentLevel);

    public void _NextButtonClick(int status) => LoadLevel(currentLevel + 1);

    private void LoadLevel(int level)
    {
        Preferences.SetInt(PrefKeys.Level, level);
        Preferences.Save();
        loading?.SetActive(true);
        Time.timeScale = 1f;
        Scenes.Load(SceneNames.GamePlay(GameConstants.selectedRegion));
    }
}
