using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

/// <summary>Broken level files against REGION1's city: each problem is one line naming file, level, job and field.</summary>
public class LevelValidatorTests
{
    private static CityLayout City => RegionContent.Region1.layout;
    private const string Start = "Avenue 8 / Street 3 west kerb";

    /// <summary>A pad and the kerb farthest from it, so a ride between them is too long to fly.</summary>
    private static (string pad, string farKerb) FarFromPad()
    {
        LandingPad pad = City.pads[0];
        RoadNode far = City.graph.nodes.Where(n => n.kind == RoadNodeKind.Kerb)
            .MaxBy(n => Vector2.Distance(new(n.position.X, n.position.Z), new(pad.centre.X, pad.centre.Z)))!;
        return (pad.name, far.name!);
    }

    private static string Job(string fields) => "{ " + string.Join(", ", new[]
    {
        "\"pick\": \"Grand Hotel\"", "\"drop\": \"St Mary's Hospital\"", "\"passengers\": 1", "\"timeToPick\": 60",
        "\"timeToDrop\": 90", "\"reward\": 100", "\"pickDescription\": \"Pick up Mr Li at the Grand Hotel.\"",
        "\"dropDescription\": \"St Mary's, please.\"",
    }.Where(f => !fields.Contains(f.Split(':')[0]) ) .Concat(fields.Length > 0 ? new[] { fields } : Array.Empty<string>())
        .Where(f => !f.EndsWith(": null"))) + " }";

    private static string File(params string[] levels) =>
        "{ \"levels\": [" + string.Join(",", levels.Select((jobs, i) => $"{{ \"level\": {i + 1}, \"start\": \"{Start}\", \"jobs\": [{jobs}] }}")) + "] }";

    /// <summary>Seconds the validator reckons between two named places.</summary>
    private static float Travel(string from, string to) =>
        LevelValidator.Estimate(Place(from), Place(to), City).seconds;

    private static ResolvedPlace Place(string name) => LevelValidator.Resolve(new PlaceRef(name, null), City, out _)!;

    private static void AssertOneLine(string error)
    {
        Assert.StartsWith("TEST.json: ", error);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\r', error);
        Assert.DoesNotContain("   at ", error);
    }

    public static TheoryData<string, string> BrokenJobs()
    {
        (string pad, string far) = FarFromPad();
        Building building = City.buildings[0];
        Vector2 inside = building.footprint.centre;
        return new TheoryData<string, string>
        {
            { "\"reward\": null", "level 1, job 1, reward: missing" },
            { "\"reward\": -5", "level 1, job 1, reward: -5 must be more than 0" },
            { "\"reward\": \"lots\"", "level 1, job 1, reward: must be a whole number" },
            // A fare that large would wrap the wallet's 32-bit sums over a few levels.
            { "\"reward\": 2000000000", "level 1, job 1, reward: 2000000000; at most 10000" },
            { "\"reward\": 1e12", "level 1, job 1, reward: must be a whole number, not 1e12" },
            { "\"timeToPick\": 0", "level 1, job 1, timeToPick: 0 s must be more than 0" },
            // JSON has no NaN; written as text it is still no number.
            { "\"timeToPick\": \"NaN\"", "level 1, job 1, timeToPick: must be a number, not \"NaN\"" },
            // 1e999 reads as infinity.
            { "\"timeToDrop\": 1e999", "level 1, job 1, timeToDrop: must be a number below 1e7 in size" },
            { "\"timeToDrop\": 100000", "level 1, job 1, timeToDrop: 100000 s is longer than the level clock's 480 s" },
            { "\"passengers\": 9", "level 1, job 1, passengers: 9; from 1 to 4" },
            { "\"pick\": \"The Moon\"", "level 1, job 1, pick: no place called \"The Moon\"" },
            // A line break in a name must not break the log line in two.
            { "\"pick\": \"The\\nMoon\"", "level 1, job 1, pick: no place called \"The\\nMoon\"" },
            { "\"pick\": \"Fuel station 1\"", "level 1, job 1, pick: \"Fuel station 1\" is a station, not a kerb" },
            { "\"drop\": { \"x\": 90000, \"y\": 0, \"z\": 3 }", "level 1, job 1, drop: (90000, 0, 3) is off the map" },
            { $"\"drop\": {{ \"x\": {inside.X}, \"y\": 0, \"z\": {inside.Y} }}", $"level 1, job 1, drop: ({inside.X:0.#}, 0, {inside.Y:0.#}) is inside the building \"{building.name}\"" },
            { "\"drop\": { \"x\": \"left\", \"z\": 3 }", "level 1, job 1, drop.x: must be a number, not \"left\"" },
            { "\"drop\": [ 1, 2 ]", "level 1, job 1, drop: must be a place name or a point" },
            { "\"pickDescription\": \"  \"", "level 1, job 1, pickDescription: must be a text that is not empty" },
            { "\"timeToDrop\": 5", "level 1, job 1, timeToDrop: 5 s is less than the" },
            { $"\"drop\": \"{pad}\", \"pick\": \"{far}\", \"timeToPick\": 400, \"timeToDrop\": 400", "timeToDrop: too far to fly from the pick-up" },
            { "\"dropOutPoints\": [ { \"x\": 0, \"z\": 0 } ]", "level 1, job 1, dropOutPoints: (0, 0, 0) is" },
            { "\"dropOutPoints\": 7", "level 1, job 1, dropOutPoints: must be an array of points, not 7" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenJobs))]
    public void A_broken_job_leaves_its_level_out_with_one_line_naming_it_and_the_next_level_loads(string change, string expected)
    {
        LevelFileResult result = LevelFiles.Load("TEST.json", File(Job(change), Job("")), City);

        string error = Assert.Single(result.errors);
        AssertOneLine(error);
        Assert.Contains(expected, error);
        Assert.Equal(2, Assert.Single(result.levels).number);
    }

    /// <summary>
    /// Job 1 goes from the start via the Grand Hotel to Fountain Plaza; job 2 then picks up at <paramref name="pick2"/>. The pick-up
    /// countdown is measured from where the previous job ended and must hold the drive and the boarding
    /// bar; the drop-off countdown the walk to the taxi and the ride.
    /// </summary>
    [Theory]
    // job 2's pick-up, the job and countdown under test, its limit as the validator's estimate of the leg (rounded up) plus this many seconds, the error expected (none: the level loads)
    // Picking up where the last passenger got out leaves only the bar: 10 s will do, 9 s will not.
    [InlineData("Fountain Plaza", 2, "timeToPick", 10f, null)]
    [InlineData("Fountain Plaza", 2, "timeToPick", 9f, "level 1, job 2, timeToPick: 9 s is less than the 10 s the pick-up needs from job 1's drop-off at Fountain Plaza: 0 s to get there")]
    // Enough for the drive alone is not enough: the bar runs on the same countdown.
    [InlineData("Grand Hotel", 2, "timeToPick", 5f, "level 1, job 2, timeToPick:")]
    [InlineData("Grand Hotel", 2, "timeToPick", 11f, null)]
    // The first job is measured from the level's start.
    [InlineData("Grand Hotel", 1, "timeToPick", 5f, "level 1, job 1, timeToPick:")]
    // The passenger's walk to the taxi (walkTime 4 s here) comes out of the drop-off countdown.
    [InlineData("Grand Hotel", 2, "timeToDrop", 2f, "level 1, job 2, timeToDrop:")]
    [InlineData("Grand Hotel", 2, "timeToDrop", 5f, null)]
    public void Each_countdown_holds_its_leg_from_where_the_previous_job_ended_and_its_wait(string pick2, int job, string field, float overTravel, string? expected)
    {
        const string drop1 = "Fountain Plaza", drop2 = "Sunset Cinema";
        float leg = (job, field) switch
        {
            (1, "timeToPick") => Travel(Start, "Grand Hotel"),
            (2, "timeToPick") => Travel(drop1, pick2),
            _ => Travel(pick2, drop2),
        };
        // Where the leg is from matters: the start is much nearer the hotel than the plaza is.
        Assert.True(Travel(drop1, "Grand Hotel") > Travel(Start, "Grand Hotel") + 20f);
        float limit = MathF.Ceiling(leg) + overTravel;
        string Limit(int j, string f) => j == job && f == field ? $"{limit}" : "300";
        string first = Job($"\"drop\": \"{drop1}\", \"timeToPick\": {Limit(1, "timeToPick")}, \"timeToDrop\": 300");
        string second = Job($"\"pick\": \"{pick2}\", \"drop\": \"{drop2}\", \"walkTime\": 4, \"timeToPick\": {Limit(2, "timeToPick")}, \"timeToDrop\": {Limit(2, "timeToDrop")}");

        LevelFileResult result = LevelFiles.Load("TEST.json", File(first + ", " + second), City);

        if (expected == null)
        {
            Assert.Empty(result.errors);
            Assert.Single(result.levels);
            return;
        }
        Assert.Empty(result.levels);
        string error = Assert.Single(result.errors);
        AssertOneLine(error);
        Assert.Contains(expected, error);
        Assert.Contains(field == "timeToPick" ? "boarding bar" : "walk to the taxi (walkTime)", error);
    }

    [Fact]
    public void A_pad_ride_within_reach_is_a_flight_and_a_good_file_loads_whole()
    {
        LandingPad pad = City.pads[0];
        RoadNode near = City.graph.nodes.Where(n => n.kind == RoadNodeKind.Kerb && Vector3.Distance(n.position, pad.centre) > 100f)
            .MinBy(n => Vector3.Distance(n.position, pad.centre))!;
        string file = File(Job($"\"pick\": \"{near.name}\", \"drop\": \"{pad.name}\", \"timeToPick\": 200, \"timeToDrop\": 200"), Job(""));

        LevelFileResult result = LevelFiles.Load("TEST.json", file, City);

        Assert.Empty(result.errors);
        Assert.Equal(2, result.levels.Count);
        ValidJob flight = result.levels[0].jobs[0];
        Assert.True(flight.drop.onPad);
        Assert.True(flight.toDrop.flying);
        Assert.True(flight.toDrop.seconds >= LevelValidator.TakeOffAndLandingSeconds);
    }

    private static string Level(int number, string jobs) => $"{{ \"level\": {number}, \"start\": \"{Start}\", \"jobs\": [{jobs}] }}";

    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "not json at all", "TEST.json: not valid JSON" },
        { "", "TEST.json: not valid JSON" },
        // Nesting far past the parser's depth limit is refused, not followed.
        { new string('[', 100_000) + new string(']', 100_000), "TEST.json: not valid JSON" },
        { "{ \"levels\": 3 }", "TEST.json: levels: missing" },
        { "[ 1, 2 ]", "TEST.json: levels: missing" },
        { "{ \"levels\": [ { \"start\": \"Grand Hotel\", \"jobs\": [] } ] }", "TEST.json: level #1, level: missing" },
        { "{ \"levels\": [ { \"level\": \"one\", \"start\": \"Grand Hotel\", \"jobs\": [] } ] }", "TEST.json: level #1, level: must be a whole number, not \"one\"" },
        { "{ \"levels\": [ 7 ] }", "TEST.json: level #1, level: must be an object" },
        { "{ \"levels\": [ { \"level\": 1, \"start\": \"Grand Hotel\", \"jobs\": [] } ] }", "TEST.json: level 1, jobs: a level needs at least one job" },
        { "{ \"levels\": [ { \"level\": 1, \"start\": \"Grand Hotel\" } ] }", "TEST.json: level 1, jobs: missing" },
        { "{ \"levels\": [ { \"level\": 1, \"start\": \"Grand Hotel\", \"jobs\": { } } ] }", "TEST.json: level 1, jobs: must be an array of jobs" },
        { "{ \"levels\": [ { \"level\": 1, \"start\": \"Grand \\uD800 Hotel\", \"jobs\": [] } ] }", "TEST.json: level #1: a text holds a lone surrogate" },
        { "{ \"levels\": [" + Level(1, string.Join(",", Enumerable.Repeat(Job(""), 7))) + "] }", "TEST.json: level 1, jobs: 7 jobs; at most 5" },
        { "{ \"levels\": [" + Level(1, Job("\"job\": 1") + "," + Job("\"job\": 1")) + "] }", "TEST.json: level 1, job 1, job: number used twice in this level" },
        { "{ \"levels\": [" + Level(1, Job("\"job\": 0")) + "] }", "TEST.json: level 1, job 1, job: 0 must be 1 or more" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_or_level_is_reported_and_nothing_of_it_loads(string json, string expected)
    {
        LevelFileResult result = LevelFiles.Load("TEST.json", json, City);
        Assert.Empty(result.levels);
        string error = Assert.Single(result.errors);
        AssertOneLine(error);
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void A_level_number_used_twice_keeps_the_first_and_a_file_too_long_to_be_levels_is_cut()
    {
        string twice = "{ \"levels\": [" + Level(1, Job("")) + "," + Level(1, Job("\"reward\": 7")) + "] }";
        LevelFileResult result = LevelFiles.Load("TEST.json", twice, City);
        Assert.Equal("TEST.json: level 1, level: number used twice; the second is left out", Assert.Single(result.errors));
        Assert.Equal(100, Assert.Single(result.levels).jobs[0].definition.reward);

        string many = "{ \"levels\": [" + string.Join(",", Enumerable.Range(1, LevelFileReader.MaxLevels + 5).Select(n => Level(n, Job("")))) + "] }";
        result = LevelFiles.Load("TEST.json", many, City);
        Assert.Equal($"TEST.json: levels: more than {LevelFileReader.MaxLevels} levels; the rest are left out", Assert.Single(result.errors));
        Assert.Equal(LevelFileReader.MaxLevels, result.levels.Count);
    }

    [Theory]
    // text, whether it is cut
    [InlineData("Zum Bahnhof, bitte — schnell!", false)]
    [InlineData("请送我去火车站，谢谢。", false)]
    [InlineData("إلى المحطة من فضلك", false)]
    // Cut between whole characters: no emoji is split from its joiner, no letter from its accent.
    [InlineData("👩‍👩‍👧‍👦", true)]
    [InlineData("e\u0301", true)]
    [InlineData("x", true)]
    public void Texts_in_any_script_load_and_a_very_long_one_is_cut_whole_with_one_warning(string text, bool repeatPastTheCap)
    {
        string written = repeatPastTheCap ? string.Concat(Enumerable.Repeat(text, LevelFileReader.MaxTextChars + 1)) : text;
        string escaped = System.Text.Json.JsonSerializer.Serialize(written);
        LevelFileResult result = LevelFiles.Load("TEST.json", File(Job($"\"pickDescription\": {escaped}")), City);

        Assert.Empty(result.errors);
        string shown = Assert.Single(result.levels).jobs[0].definition.pickDescription;
        if (!repeatPastTheCap)
        {
            Assert.Empty(result.warnings);
            Assert.Equal(text, shown);
            return;
        }
        string warning = Assert.Single(result.warnings);
        Assert.StartsWith($"TEST.json: level 1, job 1, pickDescription: {written.Length} characters; cut to the first", warning);
        Assert.EndsWith("…", shown);
        string kept = shown[..^1];
        Assert.InRange(kept.Length, 1, LevelFileReader.MaxTextChars);
        Assert.StartsWith(kept, written);
        Assert.Equal(0, kept.Length % text.Length);
    }

    [Fact]
    public void Rides_that_overrun_the_level_clock_leave_the_level_out()
    {
        // Five cross-town rides with generous limits add up to more than the 480 s clock.
        string far = "\"pick\": \"Sunset Cinema\", \"drop\": \"Pioneer University\", \"timeToPick\": 400, \"timeToDrop\": 400";
        string back = "\"pick\": \"Pioneer University\", \"drop\": \"Sunset Cinema\", \"timeToPick\": 400, \"timeToDrop\": 400";
        string jobs = string.Join(",", Job(far), Job(back), Job(far), Job(back), Job(far));
        LevelFileResult result = LevelFiles.Load("TEST.json", File(jobs), City);
        Assert.Empty(result.levels);
        Assert.Contains("level 1, jobs: the rides need about", Assert.Single(result.errors));
    }
}
