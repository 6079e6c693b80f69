namespace SkyCab.Game;

/// <summary>
/// Every key the game keeps in the preference store, in one place, so that a key's text is written
/// only here. Keys built from a region, a number or a weapon index have a helper instead of a constant.
/// Types and defaults: integers read 0 and texts read empty when missing unless noted.
/// </summary>
public static class PrefKeys
{
    // ---- Progress and results ----
    /// <summary>int: 1-based level chosen or being played in the selected region.</summary>
    public const string Level = "Level";
    /// <summary>Prefix of the per-region unlocked-level count; see <see cref="UnlockedLevels"/>.</summary>
    public const string UnlockedLevelsPrefix = "UnlockedLevels";
    /// <summary>int: 1 = every level of every region counts as unlocked.</summary>
    public const string UnlockAllLevels = "UnlockAllLevels";
    /// <summary>text: "complete", "fail" or "fail_chase" (see <see cref="LevelStates"/>).</summary>
    public const string LevelState = "levelState";
    public const string PlayCountTotal = "playcount_total";
    public const string PlayCountSuccess = "playcount_success";
    public const string PlayCountFail = "playcount_fail";
    /// <summary>int: leaderboard score, +100 per completed level.</summary>
    public const string Score = "Score";
    /// <summary>int, 0…999: fare cash earned since the last full 1000 counted toward the cash achievements.</summary>
    public const string FareCashCarry = "fareCashCarry";

    // ---- Vehicles and weapons ----
    /// <summary>int: index of the selected taxi.</summary>
    public const string Bicycle = "Bicycle";
    /// <summary>Owned flag of the taxi the results screen gifts after the first success of level 1.</summary>
    public const string Texi2 = "Texi2";
    /// <summary>Owned flag of the taxi the results screen offers for a rewarded video at level 3.</summary>
    public const string Texi4 = "Texi4";
    public const string BikePrefix = "Bike";
    /// <summary>int: 1 = every vehicle in the garage is owned.</summary>
    public const string AllBikes = "Bikes";
    public const string WeaponPrefix = "Weapon_";

    // ---- Currency ----
    public const string Cash = "CASH";
    public const string Coin = "COIN";
    /// <summary>int: balance of the legacy single-currency wallet.</summary>
    public const string Currency = "Currency";

    // ---- Tutorials, first run, consent and prompts ----
    public const string TutorialCompleted = "tutorialCompleted";
    public const string Ftue = "FTUE";
    public const string FtueIndex = "ftue_index";
    /// <summary>int: non-zero once the player has pressed a highlight of the main menu's first-time walk.</summary>
    public const string MainMenuTutorial = "MainMenuFTUE";
    public const string Help = "Help";
    public const string FirstTime = "FirstTime";
    public const string TermsShown = "TermsShown";
    public const string UserConsent = "userConsent";
    /// <summary>text: "rated" once the player chose to rate the game.</summary>
    public const string RateUs = "rateUs";
    public const string RateUsRated = "rated";
    /// <summary>text, absent at first: time of the last six-hour reward.</summary>
    public const string LastDateTime6 = "LastDateTime6";
    /// <summary>text, absent at first: time of the last calendar claim, round-trip format "O".</summary>
    public const string LastRewardTime = "LastRewardTime";
    public const string LastReward = "LastReward";
    public const string DebugTime = "DebugTime";

    // ---- Kept for older screens ----
    public const string LevelNo = "LevelNo";
    public const string Time = "Time";
    public const string ModeSelect = "ModeSelect";
    public const string LegacyUnlockedLevels = "UnLockedLevels";
    public const string LegacyUnlockedLevelsNok = "UnLockedLevelsNok";

    /// <summary>int: 1 = the region (mode) is unlocked. The key is the region's value name.</summary>
    public static string Region(GameConstants.RegionEnum region) => GameConstants.RegionName(region);

    /// <summary>int: highest unlocked level of <paramref name="region"/> ("UnlockedLevelsREGION1" …).</summary>
    public static string UnlockedLevels(GameConstants.RegionEnum region) => UnlockedLevelsKeys[RegionSlot(region)];

    /// <summary>int: owned mark "Bike1" … "Bike10".</summary>
    public static string Bike(int number) => BikePrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>int: 1 = the weapon with this index is owned ("Weapon_0" …).</summary>
    public static string Weapon(int index) => WeaponPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly string[] UnlockedLevelsKeys = BuildUnlockedLevelKeys();

    private static string[] BuildUnlockedLevelKeys()
    {
        var keys = new string[GameConstants.RegionCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = UnlockedLevelsPrefix + GameConstants.RegionName((GameConstants.RegionEnum)i);
        return keys;
    }

    private static int RegionSlot(GameConstants.RegionEnum region) =>
        (int)region is >= 0 and < GameConstants.RegionCount ? (int)region : (int)GameConstants.RegionEnum.None;
}

/// <summary>Outcomes stored under "levelState".</summary>
public static class LevelStates
{
    public const string Complete = "complete";
    public const string Fail = "fail";
    public const string FailChase = "fail_chase";
    /// <summary>Written by the level timer just before it reloads the level; the results screen reads it as a failure.</summary>
    public const string TimerRestart = "cosssssmplete";
}

/// <summary>Names of the scenes that code loads by name.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string ShopScene = "ShopScene";
    public const string GamePlayPrefix = "GamePlay_";
    public const string GamePlayTraining = "GamePlay_Training";
    public const string BikePlay = "BikePlay";
    public const string GameOver = "GameOver";

    /// <summary>"GamePlay_REGION1" … "GamePlay_REGION5", or "GamePlay_Training" for the training region.</summary>
    public static string GamePlay(GameConstants.RegionEnum region) =>
        region == GameConstants.RegionEnum.TRAINING ? GamePlayTraining : GamePlayPrefix + GameConstants.RegionName(region);
}
