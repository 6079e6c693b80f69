/*
 * Loads REGION1's levels with different things standing at the player's file path, and checks
 * which levels come from that file and what is logged. The constructor points the static
 * LevelOverrides.chosenFolder at a fresh temporary folder and collects log messages; Write then
 * puts one kind of file there, LoadLevels reads it, and the test compares fares and log lines.
 * Writing has to come before loading. The chosen folder, the data path and the log event are
 * static state, so Dispose puts them back after each test.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

/// <summary>
/// A player's REGION1.json in the level folder replaces the built-in one after the same checks; its
/// levels are told from the built-in ones by their fares, all set to <see cref="Marker"/>.
/// </summary>
public sealed class LevelOverrideTests : IDisposable
{
    /// <summary>
    /// Has to pass the loader's own fare check (more than 0, at most 10000) and differ from some
    /// fare in each built-in level, or the two sources could not be told apart.
    /// </summary>
    private const int Marker = 7;
    private const int Levels = 14;
    private readonly string _folder = Directory.CreateTempSubdirectory("skycab-levels").FullName;
    /// <summary>
    /// Field initializers run before any test body, so this holds the path as it was before a test
    /// changes it.
    /// </summary>
    private readonly string _savedData = Application.persistentDataPath;
    private readonly List<string> _logged = new();

    /// <summary>
    /// xUnit makes a new instance for each row of a theory, so each row starts with an empty folder
    /// and an empty list.
    /// </summary>
    public LevelOverrideTests()
    {
        LevelOverrides.chosenFolder = _folder;
        Log.MessageLogged += Capture;
    }

    public void Dispose()
    {
        // The event is static: left subscribed, it would keep this instance alive and go on
        // filling its list during later tests.
        Log.MessageLogged -= Capture;
        LevelOverrides.chosenFolder = null;
        Application.persistentDataPath = _savedData;
        Directory.Delete(_folder, recursive: true);
    }

    private void Capture(LogLevel level, string message) => _logged.Add(message);

    private string PlayerFile => Path.Combine(_folder, "REGION1.json");

    /// <summary>The built-in file with every fare set to the marker, changed further by <paramref name="edit"/>.</summary>
    private static string Marked(Action<JsonArray>? edit = null)
    {
        // Parsed afresh on each call, so an edit changes this copy alone.
        JsonNode root = JsonNode.Parse(LevelFiles.ReadEmbedded("REGION1.json")!)!;
        var levels = root["levels"]!.AsArray();
        foreach (JsonNode? level in levels)
            foreach (JsonNode? job in level!["jobs"]!.AsArray()) job!["reward"] = Marker;
        // Runs after the fares are set, so a level cloned by the edit carries the marker too.
        edit?.Invoke(levels);
        return root.ToJsonString();
    }

    /// <summary>
    /// Goes by the "level" value, not the position in the array; throws if no level has that
    /// number.
    /// </summary>
    private static JsonNode LevelNumbered(JsonArray levels, int n) => levels.First(l => (int)l!["level"]! == n)!;

    private void Write(string kind)
    {
        switch (kind)
        {
            case "none": break;
            case "good": File.WriteAllText(PlayerFile, Marked()); break;
            case "not JSON": File.WriteAllText(PlayerFile, "levels: lots"); break;
            // One bad pick in job 1 is enough to lose the whole level, though its other jobs are
            // good.
            case "level 3 broken": File.WriteAllText(PlayerFile, Marked(ls => LevelNumbered(ls, 3)["jobs"]![0]!["pick"] = "The Moon")); break;
            // A JsonNode can have only one parent: Clear detaches the kept level, and without that
            // Add would throw.
            case "only level 2": File.WriteAllText(PlayerFile, Marked(ls => { var keep = LevelNumbered(ls, 2); ls.Clear(); ls.Add(keep); })); break;
            case "a level 15":
                // The clone has no parent yet, so it can be added, and renumbering it leaves level
                // 1 as it was.
                File.WriteAllText(PlayerFile, Marked(ls => { JsonNode extra = LevelNumbered(ls, 1).DeepClone(); extra["level"] = 15; ls.Add(extra); }));
                break;
            case "a folder": Directory.CreateDirectory(PlayerFile); break;
            // 0xFF cannot occur in UTF-8 and stands at offset 1, the position the expected log
            // line names.
            case "not UTF-8": File.WriteAllBytes(PlayerFile, [0x7B, 0xFF, 0xFE, 0x7D]); break;
            // Trailing spaces keep the JSON valid, so size is the only ground for refusal; the
            // text in front of them takes the file past the limit.
            case "too large": File.WriteAllText(PlayerFile, Marked() + new string(' ', (int)LevelOverrides.MaxFileBytes)); break;
            case "a link":
                // The target is a good file, so the link itself must be the reason for refusal. It
                // lies in the test's folder and is deleted with it.
                string target = Path.Combine(_folder, "elsewhere.json");
                File.WriteAllText(target, Marked());
                File.CreateSymbolicLink(PlayerFile, target);
                break;
            case "a FIFO":
                // Opening a FIFO blocks until a writer comes: the load must not even try.
                using (Process mkfifo = Process.Start("mkfifo", PlayerFile)) mkfifo.WaitForExit();
                break;
            // A mistyped kind fails the test instead of passing as an empty folder.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    // what the level folder holds, the levels played from it ("all", "none", or the numbers), a line the log must hold ({0}: the player's file)
    [InlineData("none", "none", "levels: REGION1 plays its built-in REGION1.json (no {0})")]
    [InlineData("good", "all", "levels: REGION1 plays {0} (14 levels)")]
    [InlineData("not JSON", "none", "levels: no level of {0} could be played; REGION1 plays its built-in REGION1.json")]
    [InlineData("not JSON", "none", "{0}: not valid JSON")]
    // The bad level is played from the built-in file, so every later level keeps its number.
    [InlineData("level 3 broken", "1 2 4 5 6 7 8 9 10 11 12 13 14", "{0}: level 3, job 1, pick: no place called \"The Moon\" in this city")]
    [InlineData("level 3 broken", "1 2 4 5 6 7 8 9 10 11 12 13 14", "levels: REGION1 plays {0}, with the built-in level 3 in place of the one left out")]
    [InlineData("only level 2", "2", "levels: REGION1 plays {0}, with the built-in levels 1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 in place of the ones left out")]
    [InlineData("a level 15", "all", "{0}: level 15, level: REGION1 has 14 levels; left out")]
    [InlineData("a folder", "none", "levels: {0} cannot be read: it is a folder, not a regular file; REGION1 plays its built-in REGION1.json")]
    [InlineData("not UTF-8", "none", "levels: {0} cannot be read: it is not UTF-8 text (invalid byte at 1)")]
    [InlineData("too large", "none", "levels: {0} cannot be read: it holds")]
    [InlineData("a link", "none", "levels: {0} cannot be read: it is a symbolic link, not a regular file")]
    public void A_player_file_replaces_the_built_in_levels_it_gets_right_and_only_those(string folderHolds, string played, string logLine)
    {
        Write(folderHolds);

        LevelFileResult result = RegionContent.Region1.LoadLevels();

        // Whatever the file holds, levels 1 to 14 come back in order: gaps are filled and a level
        // 15 is dropped.
        Assert.Equal(Enumerable.Range(1, Levels), result.levels.Select(l => l.number));
        // A level counts as the player's only if all its fares are the marker. With level 3
        // broken, 3 is missing here because the built-in level brings its own fares.
        int[] fromPlayer = result.levels.Where(l => l.jobs.All(j => j.definition.reward == Marker)).Select(l => l.number).ToArray();
        int[] expected = played switch
        {
            "all" => Enumerable.Range(1, Levels).ToArray(),
            "none" => [],
            _ => played.Split(' ').Select(int.Parse).ToArray(),
        };
        Assert.Equal(expected, fromPlayer);
        // The temporary folder's path is known only at run time, so the rows leave {0} for it.
        string line = string.Format(logLine, PlayerFile);
        // Compares only the start, as some rows stop before a part that varies, such as the size
        // after "it holds".
        Assert.Contains(_logged, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.All(_logged, l => Assert.DoesNotContain('\n', l));
    }

    [FactOnLinux]
    public void A_FIFO_in_place_of_the_file_is_refused_without_being_opened()
    {
        Write("a FIFO");
        LevelFileResult result = RegionContent.Region1.LoadLevels();
        Assert.Equal(Levels, result.levels.Count);
        Assert.Contains(_logged, l => l == $"levels: {PlayerFile} cannot be read: it is a FIFO, socket or device, not a regular file; REGION1 plays its built-in REGION1.json");
    }

    [Fact]
    public void Without_a_chosen_folder_the_data_folders_levels_folder_is_read()
    {
        // Undoes the constructor's choice, so the loader has to find the folder through
        // persistentDataPath.
        LevelOverrides.chosenFolder = null;
        Application.persistentDataPath = _folder;
        Directory.CreateDirectory(Path.Combine(_folder, LevelOverrides.FolderName));
        string file = Path.Combine(_folder, LevelOverrides.FolderName, "REGION1.json");
        File.WriteAllText(file, Marked());

        LevelFileResult result = RegionContent.Region1.LoadLevels();

        // Assert.All also passes on an empty list; the "(14 levels)" in the log line below rules
        // that out.
        Assert.All(result.levels, l => Assert.All(l.jobs, j => Assert.Equal(Marker, j.definition.reward)));
        Assert.Contains($"levels: REGION1 plays {file} (14 levels)", _logged);
    }
}
