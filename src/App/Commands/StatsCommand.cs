using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.App.Commands;

/// <summary>
/// <c>skycab stats</c>: a summary of the primary analytics log of the data directory (rotated files
/// included): events by name, levels started and completed per region, rewarded videos watched
/// and the rewards they granted, and currency earned and spent.
/// </summary>
public sealed class StatsCommand : ISkyCabCommand
{
    public Command Build(CommandContext context) => Create(context);

    public static Command Create(CommandContext context)
    {
        var stats = new Command("stats", "Summarise the analytics events recorded on this machine");
        stats.SetAction(result =>
        {
            string dataDir = context.OpenDataDirectory(result);
            string log = Path.Combine(Analytics.Folder(dataDir), PrimaryAnalyticsService.FileName);
            var summary = new AnalyticsSummary();
            int files = 0;
            foreach (string file in LogFilesOldestFirst(log))
            {
                files++;
                try
                {
                    foreach (string line in File.ReadLines(file)) summary.Add(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return context.Fail(ExitCodes.Failed, $"cannot read {file}: {e.Message}");
                }
            }
            if (files == 0)
            {
                context.Output.WriteLine($"no analytics recorded yet ({log} does not exist)");
                return ExitCodes.Ok;
            }
            summary.WriteTo(context.Output);
            return ExitCodes.Ok;
        });
        return stats;
    }

    private static IEnumerable<string> LogFilesOldestFirst(string log)
    {
        for (int i = JsonLinesEventLog.KeptFiles; i >= 1; i--)
            if (File.Exists($"{log}.{i}")) yield return $"{log}.{i}";
        if (File.Exists(log)) yield return log;
    }
}

/// <summary>
/// Adds up primary-log lines. A level counts as started in a region by the level's own start event
/// ("GamePlay:Started:L4", sent however the level was opened: level panel, Next, Replay or a restart)
/// and as completed by the results screen coming up after it was won (a "screen" record of
/// "GameOver" whose outcome is "complete"); both take their region from the record. Lines written
/// before records carried a region count under <see cref="UnknownRegion"/>.
/// </summary>
internal sealed class AnalyticsSummary
{
    public const string UnknownRegion = "(region not recorded)";
    private const string LevelStartPrefix = "GamePlay:Started:L";
    private const string RewardPrefix = "RewardedVideo:Watched:";

    private readonly SortedDictionary<string, int> _events = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _started = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _completed = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, (long earned, long spent)> _currency = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sessions = new(StringComparer.Ordinal);
    private int _videosCompleted;
    private int _videoRewards;

    public int BadLines { get; private set; }

    public void Add(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        AnalyticsRecord? r;
        try
        {
            r = JsonSerializer.Deserialize<AnalyticsRecord>(line);
        }
        catch (JsonException)
        {
            BadLines++;
            return;
        }
        // Every field may be null in a hand-made or damaged line; the ones we count by must not be.
        if (r == null || r.Kind == null || r.Name == null || r.Session == null)
        {
            BadLines++;
            return;
        }
        if (r.Session.Length > 0) _sessions.Add(r.Session);
        string region = string.IsNullOrEmpty(r.Region) ? UnknownRegion : r.Region;
        switch (r.Kind)
        {
            case AnalyticsKinds.Design:
                Count(_events, r.Name);
                if (IsLevelStart(r.Name)) Count(_started, region);
                if (r.Name.StartsWith(RewardPrefix, StringComparison.Ordinal)) _videoRewards++;
                break;
            case AnalyticsKinds.Progression:
                Count(_events, "progression " + r.Status + " " + r.Name);
                break;
            case AnalyticsKinds.Screen:
                if (r.Name == SkyCab.Game.SceneNames.GameOver && r.Outcome == SkyCab.Game.LevelStates.Complete) Count(_completed, region);
                break;
            case AnalyticsKinds.Resource when r.Currency != null && r.Value is double amount:
                (long earned, long spent) = _currency.GetValueOrDefault(r.Currency);
                _currency[r.Currency] = r.Flow == nameof(ResourceFlow.Source) ? (earned + (long)amount, spent) : (earned, spent + (long)amount);
                break;
            case AnalyticsKinds.Ad:
                if (r.Name.StartsWith("rewarded_completed", StringComparison.Ordinal)) _videosCompleted++;
                break;
        }
    }

    /// <summary>"GamePlay:Started:L" and a level number; "GamePlay:Started:C2" names the vehicle instead.</summary>
    private static bool IsLevelStart(string name) =>
        name.StartsWith(LevelStartPrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(LevelStartPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _);

    public void WriteTo(TextWriter output)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        output.WriteLine($"sessions: {_sessions.Count.ToString(inv)}");
        output.WriteLine("events by name:");
        if (_events.Count == 0) output.WriteLine("  (none)");
        foreach ((string name, int count) in _events) output.WriteLine($"  {count.ToString(inv),6}  {name}");
        output.WriteLine("levels per region (started / completed):");
        var regions = new SortedSet<string>(_started.Keys.Concat(_completed.Keys), StringComparer.Ordinal);
        if (regions.Count == 0) output.WriteLine("  (none)");
        foreach (string region in regions)
            output.WriteLine($"  {region}: {_started.GetValueOrDefault(region).ToString(inv)} / {_completed.GetValueOrDefault(region).ToString(inv)}");
        output.WriteLine($"rewarded videos watched to the end: {_videosCompleted.ToString(inv)} (rewards granted: {_videoRewards.ToString(inv)})");
        output.WriteLine("currency (earned / spent):");
        if (_currency.Count == 0) output.WriteLine("  (none)");
        foreach ((string currency, (long earned, long spent)) in _currency)
            output.WriteLine($"  {currency}: {earned.ToString(inv)} / {spent.ToString(inv)}");
        if (BadLines > 0) output.WriteLine($"lines skipped as unreadable: {BadLines.ToString(inv)}");
    }

    private static void Count(SortedDictionary<string, int> counts, string key) => counts[key] = counts.GetValueOrDefault(key) + 1;
}
