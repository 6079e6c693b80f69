/*
 * Forwards sign-in, achievement and score calls to the current local games service, and turns that
 * service's data into text for two panels. The static calls that report progress work without an
 * instance; the two that show a panel need a live one and otherwise return silently. Each show
 * call builds its report first, then activates the panel, so the text is a snapshot taken at
 * opening.
 */
using System.Globalization;
using System.Text;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The games-service facade (achievements and leaderboards), connected to the local games service.
/// The operations are static; the instance owns the two panels that show the service's data.
/// </summary>
public class PlayGamesScript : Behaviour
{
    public const string MainLeaderboard = "1";
    public const string MainAchievement = "1";
    /// <summary>Rows shown on the leaderboard panel, newest first.</summary>
    public const int ShownScores = 10;

    public static PlayGamesScript? instance;

    public SceneObject? leaderboardPanel;
    public Text? leaderboardText;
    public SceneObject? achievementPanel;
    public Text? achievementPanelText;

    /// <summary>
    /// Looked up on each use rather than cached, so a change of Current takes effect at the next
    /// call.
    /// </summary>
    private static LocalGamesService Service => LocalGamesService.Current;

    protected override void Awake()
    {
        // The first live instance wins and survives scene loads; a later one destroys its own
        // object, panels' owner included, and leaves the static reference alone.
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    public static void SignInUser() => Service.SignIn();

    public static void UnlockAchievement(string achievementId) => Service.Unlock(achievementId);

    public static void RevealAcievement(string achievementId) => Service.Reveal(achievementId);

    public static void IncrementAchievement(string achievementId, int stepsToIncrement) => Service.Increment(achievementId, stepsToIncrement);

    public static void AddScoreToLeaderboard(string leaderboardId, long score) => Service.PostScore(leaderboardId, score);

    public static void ShowAchiementUI()
    {
        if (!instance.IsAlive()) return;
        if (instance!.achievementPanelText != null) instance.achievementPanelText.text = AchievementsReport();
        instance.achievementPanel?.SetActive(true);
    }

    public static void ShowLeaderboardUI()
    {
        if (!instance.IsAlive()) return;
        if (instance!.leaderboardText != null) instance.leaderboardText.text = LeaderboardReport(MainLeaderboard);
        instance.leaderboardPanel?.SetActive(true);
    }

    public void CloseAchievementPanel() => achievementPanel?.SetActive(false);
    public void CloseLeaderboardPanel() => leaderboardPanel?.SetActive(false);

    public static string LeaderboardReport(string leaderboardId)
    {
        IReadOnlyList<LeaderboardScore> scores = Service.Scores(leaderboardId);
        if (scores.Count == 0) return "No scores yet";
        var text = new StringBuilder();
        // The empty list has already returned above, which is what the null-forgiving read of the
        // best score relies on.
        text.Append("Best: ").Append(Service.BestScore(leaderboardId)!.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Walks back from the end of the list: with 12 scores it prints indexes 11 down to 2 and
        // leaves out 1 and 0. The best score above comes from the service, so it may belong to a
        // row not shown.
        for (int i = scores.Count - 1, shown = 0; i >= 0 && shown < ShownScores; i--, shown++)
        {
            LeaderboardScore s = scores[i];
            text.Append(s.postedAtUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                .Append("  ").Append(s.score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    public static string AchievementsReport()
    {
        IReadOnlyList<GamesAchievement> all = Service.Achievements;
        if (all.Count == 0) return "No achievements yet";
        var text = new StringBuilder();
        foreach (GamesAchievement a in all)
        {
            // Unlocked is tested first, so an achievement that was unlocked without being revealed
            // still reads "unlocked", not "hidden".
            text.Append("Achievement ").Append(a.id).Append(": ")
                .Append(a.unlocked ? "unlocked" : a.revealed ? "in progress" : "hidden");
            if (a.steps > 0) text.Append(" (").Append(a.steps.ToString(CultureInfo.InvariantCulture)).Append(" steps)");
            text.Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }
}
