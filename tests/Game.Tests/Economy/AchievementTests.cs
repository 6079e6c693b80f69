/*
 * Exercises LocalAchievements through its public calls and compares the live list, the stored
 * copy, the notice and the rows of the panel. The constructor builds the component on an inactive
 * object, fills in its fields, and only then activates it and runs a frame, so each test starts
 * after that first enabling. Tests then unlock by id and let host time pass where a notice has to
 * end.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Economy;

public class AchievementTests : EconomyFixture
{
    private readonly LocalAchievements _achievements;
    private readonly SceneObject _notification;
    private readonly Transform _rows;

    public AchievementTests()
    {
        // Created inactive so that enabling waits until the list, notice and row template are set;
        // otherwise the first enabling would find them missing.
        var obj = new SceneObject("Achievements", active: false);
        _achievements = obj.AddComponent<LocalAchievements>();
        // Two entries share the id "fare" with targets of 1 and 3, so a single call moves both but
        // unlocks them at different steps.
        _achievements.achievementsInfo =
        [
            new() { achievementsName = "First Fare", achievementId = "fare", stepsToUnlock = 1 },
            new() { achievementsName = "Regular", achievementId = "fare", stepsToUnlock = 3 },
            new() { achievementsName = "Won", achievementId = "won", stepsToUnlock = 2 },
        ];
        _notification = new SceneObject("Notice", active: false);
        _notification.transform.SetParent(obj.transform);
        _achievements.achievementNotification = _notification;
        _achievements.achievementText = Make<Text>("NoticeText");
        var row = new SceneObject("Row", active: false);
        AchievementsPrefab fields = row.AddComponent<AchievementsPrefab>();
        fields.achievementName = row.AddComponent<Text>();
        fields.tick = new SceneObject("Tick").AddComponent<Image>();
        fields.tick.transform.SetParent(row.transform);
        _achievements.achievementPrefab = row;
        _rows = new SceneObject("Rows").transform;
        _achievements.achievementPrefabParent = _rows;
        obj.SetActive(true);
        Host.RunFrame();
    }

    /// <summary>
    /// Reads the saved copy rather than the component's array, so a change that was made in memory
    /// but not stored shows up.
    /// </summary>
    private AchievementsInfo[] Stored() => SaveStore.Read<AchievementsInfo[]>(SaveEntries.Achievements)!;

    [Fact]
    public void First_enabling_stores_the_configured_list_and_the_panel_starts_hidden()
    {
        Assert.Equal(["First Fare", "Regular", "Won"], Stored().Select(a => a.achievementsName));
        Assert.False(_achievements.sceneObject.activeSelf);
        Assert.Equal(3, _rows.childCount);
    }

    [Fact]
    public void Shared_ids_advance_together_and_a_single_step_unlocks_with_its_notice()
    {
        _achievements.UnlockAchievement("fare");

        Assert.Equal([1, 1, 0], _achievements.achievementsInfo.Select(a => a.currentStep));
        Assert.True(_achievements.achievementsInfo[0].status);
        Assert.True(_notification.activeInHierarchy);
        Assert.Equal("First Fare", _achievements.achievementText!.text);
        Assert.True(Stored()[0].status);

        // Runs 0.1 s past the display time, so the notice must have ended by now.
        Host.RunSeconds(LocalAchievements.NotificationSeconds + 0.1f);
        Assert.False(_notification.activeSelf);
        Assert.False(_achievements.sceneObject.activeSelf);

        // The count goes on to 2, past the target of 1, and the notice must not appear a second
        // time.
        _achievements.UnlockAchievement("fare");
        Assert.Equal(2, _achievements.achievementsInfo[0].currentStep);
        Assert.False(_notification.activeSelf);
    }

    [Fact]
    public void A_count_that_passed_its_target_never_unlocks()
    {
        // The call takes the count from 5 to 6 with a target of 2. An unlock needs the count to
        // land on the target, so being beyond it does not set the status.
        _achievements.achievementsInfo[2].currentStep = 5;
        _achievements.UnlockAchievement("won");
        Assert.False(_achievements.achievementsInfo[2].status);
    }

    [Theory]
    [InlineData("Fare")]
    [InlineData("nothing")]
    public void An_id_that_matches_nothing_exactly_changes_and_saves_nothing(string id)
    {
        // The serializer leaves out public fields by default; IncludeFields brings them into the
        // text, so a change in one of them would be noticed.
        string before = System.Text.Json.JsonSerializer.Serialize(Stored(), new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        _achievements.UnlockAchievement(id);
        Assert.All(_achievements.achievementsInfo, a => Assert.Equal(0, a.currentStep));
        Assert.Equal(before, System.Text.Json.JsonSerializer.Serialize(Stored(), new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
    }

    [Fact]
    public void Every_counted_step_is_stored_so_opening_the_list_or_a_new_run_keeps_it()
    {
        _achievements.UnlockAchievement("won"); // 1 of 2: no unlock, but stored
        _achievements.UnlockAchievement("fare"); // unlocks First Fare
        Host.RunSeconds(5f);
        _achievements.UnlockAchievement("fare");
        _achievements.UnlockAchievement("fare"); // Regular reaches 3
        Host.RunSeconds(5f);
        _achievements.UnlockAchievement("fare"); // two steps past every target
        _achievements.UnlockAchievement("fare");

        _achievements.OnAchievementButtonClicked();

        // Five "fare" calls move both entries that share the id to 5, and the one "won" call
        // leaves the third at 1 of 2. Live and stored counts must agree after the panel has
        // opened.
        Assert.Equal([5, 5, 1], _achievements.achievementsInfo.Select(a => a.currentStep));
        Assert.Equal([5, 5, 1], Stored().Select(a => a.currentStep));
        Host.RunFrame();
        // Opening the list again must leave one row per achievement, not add three more to those
        // already there.
        Assert.Equal(3, _rows.childCount);
        // Ticks follow the unlocks: the first two passed through their targets of 1 and 3, the
        // third is still a step short.
        Assert.Equal([true, true, false], _rows.GetComponentsInChildren<AchievementsPrefab>().Select(row => row.tick!.sceneObject.activeSelf));
    }
}
