using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The reward dispatcher that lives for the whole run: the screen that offers a video stores the
/// reward code first, and <see cref="Reward"/> applies that code's reward and closes the panel.
/// The code is not cleared afterwards, so a second call pays again.
/// </summary>
public class Video_Handler : Behaviour
{
    public const int NoReward = 0;
    public const int SkipLevel = 1;
    public const int Cash100 = 2;
    public const int Vehicle = 3;
    public const int ExtraTime = 4;
    public const int DoubleCoins = 5;

    public const int CashRewardAmount = 100;
    /// <summary>The vehicle a video unlocks, and its owned mark.</summary>
    public const int RewardVehicleIndex = 2;
    public const int RewardVehicleMark = 4;

    public static Video_Handler? Instance;

    public SceneObject? WatchVideo_Panel;
    public Button? WV_Btn;
    public Text? Msg;
    public Button? CrossBtn;
    public int Rwd_Value;
    public int DoubleCoinsValue;

    protected override void Awake()
    {
        Rwd_Value = NoReward;
        if (Instance.IsAlive() && Instance != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        Instance = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    public void Reward()
    {
        switch (Rwd_Value)
        {
            case SkipLevel:
                RewardSkipLevel();
                break;
            case Cash100:
                if (MyVirtualCurrency.instance.IsAlive()) MyVirtualCurrency.instance!.AddCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH, CashRewardAmount);
                AnalyticsWrapper.LogDesignEvent("RewardedVideo:Watched:GetCoins");
                break;
            case Vehicle:
                RewardVehicle();
                break;
            case ExtraTime:
                if (LevelTime.instance.IsAlive()) LevelTime.instance!.AllowRevival();
                else Log.Warn("extra-time reward: no level timer in the scene");
                AnalyticsWrapper.LogDesignEvent("RewardedVideo:Watched:ExtraTime");
                break;
        }
        WatchVideo_Panel?.SetActive(false);
    }

    /// <summary>The player declines; declining extra time fails the running level at once.</summary>
    public void Cancel()
    {
        WatchVideo_Panel?.SetActive(false);
        if (Rwd_Value == ExtraTime && LevelTime.instance.IsAlive()) LevelTime.instance!.LevelFail();
    }

    /// <summary>The offering part requests the video itself; the panel's watch button has nothing to do here.</summary>
    public void WatchVideo() { }

    /// <summary>Receives the offer text with the code; kept for the offering parts, it changes nothing.</summary>
    public void Check_Rewarded(string value) { }

    private static void RewardSkipLevel()
    {
        int unlocked = GameConstants.GetUnlockedLevels();
        if (unlocked < GameConstants.GetTotalLevels()) GameConstants.SetUnlockedLevels(unlocked + 1);
        AnalyticsWrapper.LogDesignEvent("RewardedVideo:Watched:SkipLevel");
        GameConstants.EvenOutFirstRegions();
    }

    private static void RewardVehicle()
    {
        GameConstants.isBikeUnlockedOnRewardedVideo = true;
        Preferences.SetInt(PrefKeys.Bike(RewardVehicleMark), 1);
        Preferences.SetInt(PrefKeys.Bicycle, RewardVehicleIndex);
        Preferences.Save();
        GameConstants.SetNewBikeUnlocked(RewardVehicleIndex);
        AnalyticsWrapper.LogDesignEvent("RewardedVideo:Watched:UnlockBike-level " + (GameConstants.GetUnlockedLevels() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
