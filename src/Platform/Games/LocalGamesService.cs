/*
 * Stores achievements and leaderboard scores in one data object that is read from the save store
 * on first use and then kept in memory. Methods that change progress edit that object and write
 * the whole of it back under a single entry. Reading methods go through the same lazy load, so no
 * call has to come first; signing in sets a flag and loads the data early.
 */
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>One achievement as the games service keeps it.</summary>
public sealed class GamesAchievement
{
    public string id = "";
    public bool revealed;
    public bool unlocked;
    public int steps;
    public DateTime? unlockedAtUtc;
}

/// <summary>One posted score.</summary>
public sealed class LeaderboardScore
{
    public long score;
    public DateTime postedAtUtc;
}

/// <summary>What the service stores: achievements and each leaderboard's score history.</summary>
public sealed class GamesServiceData
{
    public List<GamesAchievement> achievements = new();
    public Dictionary<string, List<LeaderboardScore>> leaderboards = new();
}

/// <summary>
/// A games service that keeps achievements and leaderboards on this machine, in the save-game entry
/// "GamesService". Scores keep their history (newest last, at most <see cref="MaxHistory"/>).
/// </summary>
public sealed class LocalGamesService
{
    public const string SaveEntry = "GamesService";
    public const int MaxHistory = 100;

    private GamesServiceData? _data;
    private readonly Func<DateTime> _now;

    /// <summary>
    /// The clock can be passed in, so the times stamped on unlocks and scores can be controlled.
    /// </summary>
    public LocalGamesService(Func<DateTime>? utcNow = null) => _now = utcNow ?? (() => WallClock.UtcNow);

    public static LocalGamesService Current { get; set; } = new();

    public bool SignedIn { get; private set; }

    public void SignIn()
    {
        SignedIn = true;
        Data();
    }

    /// <summary>
    /// Finds the entry or adds a blank one, so an unknown id never gives null. The new entry is not
    /// written here; it reaches the store with the next save. The result is the live stored object,
    /// not a copy.
    /// </summary>
    public GamesAchievement Achievement(string id)
    {
        GamesServiceData data = Data();
        GamesAchievement? found = data.achievements.Find(a => a.id == id);
        if (found != null) return found;
        found = new GamesAchievement { id = id };
        data.achievements.Add(found);
        return found;
    }

    public IReadOnlyList<GamesAchievement> Achievements => Data().achievements;

    public void Reveal(string id)
    {
        Achievement(id).revealed = true;
        Save();
    }

    public void Unlock(string id)
    {
        GamesAchievement a = Achievement(id);
        // A repeated unlock stops here, which keeps the first unlock time and avoids a needless
        // write.
        if (a.unlocked) return;
        a.revealed = true;
        a.unlocked = true;
        a.unlockedAtUtc = _now();
        Save();
    }

    public void Increment(string id, int steps)
    {
        if (steps <= 0) return;
        GamesAchievement a = Achievement(id);
        a.revealed = true;
        // Adding as long stops the sum from wrapping negative: int.MaxValue plus 1 stays at
        // int.MaxValue. Reaching a step count does not unlock anything here.
        a.steps = (int)Math.Min((long)a.steps + steps, int.MaxValue);
        Save();
    }

    public void PostScore(string leaderboardId, long score)
    {
        GamesServiceData data = Data();
        if (!data.leaderboards.TryGetValue(leaderboardId, out List<LeaderboardScore>? history))
            data.leaderboards[leaderboardId] = history = new List<LeaderboardScore>();
        history.Add(new LeaderboardScore { score = score, postedAtUtc = _now() });
        // New scores go on the end, so trimming from index 0 drops the oldest: the 101st post
        // removes the first.
        if (history.Count > MaxHistory) history.RemoveRange(0, history.Count - MaxHistory);
        Save();
    }

    /// <summary>The board's history, oldest first (empty for an unknown board).</summary>
    public IReadOnlyList<LeaderboardScore> Scores(string leaderboardId) =>
        Data().leaderboards.TryGetValue(leaderboardId, out List<LeaderboardScore>? history) ? history : [];

    public long? BestScore(string leaderboardId)
    {
        IReadOnlyList<LeaderboardScore> scores = Scores(leaderboardId);
        // Null tells an empty or unknown board apart from a real best of 0 or below.
        if (scores.Count == 0) return null;
        long best = long.MinValue;
        foreach (LeaderboardScore s in scores) best = Math.Max(best, s.score);
        return best;
    }

    private GamesServiceData Data()
    {
        if (_data != null) return _data;
        if (SaveStore.TryRead(SaveEntry, out GamesServiceData? stored) && stored != null)
        {
            // Stored data can carry null collections; filling them here lets the other methods use
            // both without checks.
            stored.achievements ??= new();
            stored.leaderboards ??= new();
            _data = stored;
        }
        else
        {
            _data = new GamesServiceData();
        }
        return _data;
    }

    private void Save()
    {
        // A failed write only logs; the change stays in memory and goes out again with the next
        // save, since each one writes everything.
        if (!SaveStore.Write(SaveEntry, Data())) Log.Warn("games service: progress kept in memory, the save did not reach the disk");
    }
}
