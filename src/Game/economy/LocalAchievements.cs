using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>One achievement of the local list; the whole list is stored in the save-game entry "Achievements".</summary>
[Serializable]
public class AchievementsInfo
{
    public string achievementsName = "";
    public string achievementsDescription = "";
    public string achievementId = "";
    public int stepsToUnlock = 1;
    public int currentStep;
    public bool status;

    public AchievementsInfo Copy() => (AchievementsInfo)MemberwiseClone();
}

/// <summary>Ids the game reports steps under. Several achievements may share an id; all advance together.</summary>
public static class AchievementIds
{
    /// <summary>A passenger delivered (the level's drop-off).</summary>
    public const string Fare = "fare";
    /// <summary>A passenger dropped off after flying there.</summary>
    public const string FlightDropOff = "flight_drop";
    /// <summary>A level won.</summary>
    public const string LevelWon = "level_won";
    /// <summary>1000 cash earned in fares (one step each).</summary>
    public const string CashEarned = "cash_1000";
    /// <summary>A rewarded video watched to the end.</summary>
    public const string RewardedVideo = "video";
}

/// <summary>Save-game entry names used by the game.</summary>
public static class SaveEntries
{
    public const string Achievements = "Achievements";
}

/// <summary>One row of the achievement list panel.</summary>
public class AchievementsPrefab : Behaviour
{
    public Text? achievementName;
    public Text? achievementDescription;
    public Image? tick;
}

/// <summary>
/// Achievements kept on the device: counts steps reported by gameplay, unlocks an achievement when
/// its count is reached exactly, saves the list on every counted step, pops up a notice for 4.5 s
/// and builds the list panel (enabling it reloads the stored list).
/// </summary>
public class LocalAchievements : Behaviour
{
    public const float NotificationSeconds = 4.5f;

    public static LocalAchievements? instance;

    public AchievementsInfo[] achievementsInfo = DefaultList();
    public SceneObject? achievementPrefab;
    public Transform? achievementPrefabParent;
    public SceneObject? achievementNotification;
    public SceneObject? bgPanel;
    public Text? achievementText;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void Start() => sceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (instance != this) return;
        Reload();
        // A notice pops up in the middle of a drive: the list's rows are built only when it is shown.
        if (bgPanel == null || bgPanel.activeSelf) RebuildRows();
        achievementNotification?.SetActive(false);
    }

    private void Reload()
    {
        if (SaveStore.TryRead(SaveEntries.Achievements, out AchievementsInfo[]? stored) && stored != null)
            achievementsInfo = stored;
        else
            SaveAchievements();
    }

    protected override void Update()
    {
        // A notice test for developers: F is the taxi's fly key, and a player pressing it while a
        // notice is up must not be told of an achievement they have not earned.
        if (GameSettings.developerShortcuts && Input.GetKeyDown(Key.F)) ShowAchievement(1);
    }

    public void UnlockAchievement(string id) => UnlockAchievements([(id, 1)]);

    /// <summary>
    /// Counts several reports of one moment (a drop-off is a fare, maybe a flight, maybe cash) and
    /// stores the list once for all of them.
    /// </summary>
    public void UnlockAchievements(ReadOnlySpan<(string id, int steps)> reports)
    {
        bool counted = false;
        int unlocked = -1;
        foreach ((string id, int steps) in reports)
            for (int step = 0; step < steps; step++)
                counted |= CountStep(id, ref unlocked);
        // Every step is stored: the list is reloaded from the store whenever the panel or a notice
        // opens, and a step kept only in memory would be lost then, or when the game quits.
        if (counted) SaveAchievements();
        if (unlocked >= 0) ShowAchievement(unlocked);
    }

    private bool CountStep(string id, ref int unlocked)
    {
        bool counted = false;
        for (int i = 0; i < achievementsInfo.Length; i++)
        {
            AchievementsInfo a = achievementsInfo[i];
            if (a == null || !string.Equals(a.achievementId, id, StringComparison.Ordinal)) continue;
            a.currentStep++;
            counted = true;
            // Equality, not "at least": a count already past the target never unlocks.
            if (a.currentStep == a.stepsToUnlock && !a.status)
            {
                a.status = true;
                unlocked = i;
            }
        }
        return counted;
    }

    /// <summary>Pops up the notice of the achievement at position <paramref name="id"/> in the list.</summary>
    public void ShowAchievement(int id)
    {
        if (id < 0 || id >= achievementsInfo.Length || achievementsInfo[id] == null)
        {
            Log.Warn($"achievements: no achievement at position {id} (list has {achievementsInfo.Length})");
            return;
        }
        string title = achievementsInfo[id].achievementsName;
        sceneObject.SetActive(true);
        if (achievementText != null) achievementText.text = title;
        achievementNotification?.SetActive(true);
        CancelInvoke(DisablePanel);
        Invoke(DisablePanel, NotificationSeconds);
    }

    public void DisablePanel()
    {
        achievementNotification?.SetActive(false);
        sceneObject.SetActive(false);
    }

    public void OnAchievementButtonClicked()
    {
        bool alreadyUp = sceneObject.activeSelf;
        bgPanel?.SetActive(true);
        sceneObject.SetActive(true);
        // Opened while a notice shows: enabling is over, so the list is filled here.
        if (alreadyUp && instance == this)
        {
            Reload();
            RebuildRows();
        }
    }

    public void OnCrossPressed()
    {
        bgPanel?.SetActive(false);
        sceneObject.SetActive(false);
    }

    public void SaveAchievements()
    {
        if (!SaveStore.Write(SaveEntries.Achievements, achievementsInfo))
            Log.Warn("achievements: the list could not be saved; it is kept in memory and retried on the next flush");
    }

    private void RebuildRows()
    {
        if (achievementPrefabParent == null || achievementPrefab == null) return;
        for (int i = achievementPrefabParent.childCount - 1; i >= 0; i--)
        {
            SceneObject row = achievementPrefabParent.GetChild(i).sceneObject;
            if (row != achievementPrefab) SceneObject.Destroy(row);
        }
        foreach (AchievementsInfo a in achievementsInfo)
        {
            if (a == null) continue;
            SceneObject row = SceneObject.Instantiate(achievementPrefab, achievementPrefabParent);
            row.SetActive(true);
            AchievementsPrefab? fields = row.GetComponent<AchievementsPrefab>();
            if (fields == null) continue;
            if (fields.achievementName != null) fields.achievementName.text = a.achievementsName;
            if (fields.achievementDescription != null) fields.achievementDescription.text = a.achievementsDescription;
            fields.tick?.sceneObject.SetActive(a.status);
        }
    }

    /// <summary>The list the game ships with.</summary>
    public static AchievementsInfo[] DefaultList() =>
    [
        New("First Fare", "Deliver your first passenger", AchievementIds.Fare, 1),
        New("Regular Driver", "Deliver 25 passengers", AchievementIds.Fare, 25),
        New("City Veteran", "Deliver 100 passengers", AchievementIds.Fare, 100),
        New("Air Taxi", "Drop a passenger off after flying there", AchievementIds.FlightDropOff, 1),
        New("Frequent Flyer", "Make 20 drop-offs after a flight", AchievementIds.FlightDropOff, 20),
        New("Shift Done", "Win a level", AchievementIds.LevelWon, 1),
        New("Night Owl", "Win 10 levels", AchievementIds.LevelWon, 10),
        New("Taxi Legend", "Win 50 levels", AchievementIds.LevelWon, 50),
        New("Tip Jar", "Earn 1000 cash in fares", AchievementIds.CashEarned, 1),
        New("Big Earner", "Earn 50000 cash in fares", AchievementIds.CashEarned, 50),
        New("Sponsored", "Watch a rewarded video to the end", AchievementIds.RewardedVideo, 1),
    ];

    private static AchievementsInfo New(string title, string description, string id, int steps) =>
        new() { achievementsName = title, achievementsDescription = description, achievementId = id, stepsToUnlock = steps };
}
