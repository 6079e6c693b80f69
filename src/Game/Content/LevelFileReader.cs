using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace SkyCab.Game.Content;

/// <summary>
/// Reads a region's level file. Every problem becomes one line naming the file, the level, the
/// job and the field; a level with a problem is left out and the rest are read. Level files can
/// come from the player, so nothing in one may stop the game: any text, any number, any shape.
/// </summary>
/// <example>
/// { "levels": [ { "level": 1, "start": "Avenue 2 / Street 3 east kerb",
///   "jobs": [ { "pick": "Grand Hotel", "drop": { "x": 10, "y": 0, "z": 40 }, "passengers": 1,
///     "timeToPick": 60, "timeToDrop": 90, "reward": 120, "walkTime": 3,
///     "pickDescription": "…", "dropDescription": "…" } ] } ] }
/// </example>
public static class LevelFileReader
{
    /// <summary>No region has more than 14 levels; beyond this a file is not a level file, and checking each would stall the load.</summary>
    public const int MaxLevels = 100;
    /// <summary>Longest dispatcher text kept (characters): three lines of the briefing card. Longer ones are cut, with a warning.</summary>
    public const int MaxTextChars = 240;
    /// <summary>Longest file name (a player's folder can be deep) shown in a message.</summary>
    public const int MaxFileNameChars = 300;
    /// <summary>Longest piece of the file's own text quoted in a message.</summary>
    private const int QuotedChars = 40;
    /// <summary>Largest magnitude a number may have: beyond it no place or time of a city makes sense, and floats lose their metres.</summary>
    public const double MaxMagnitude = 1e7;

    public static LevelFileContents Read(string fileName, string json)
    {
        var contents = new LevelFileContents(new List<LevelDefinition>(), new List<string>(), new List<string>());
        List<string> errors = contents.errors;
        string file = Printable(fileName, MaxFileNameChars);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errors.Add($"{file}: not valid JSON (line {e.LineNumber + 1}): {Printable(FirstLine(e.Message), 160)}");
            return contents;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{file}: levels: missing (the file needs a \"levels\" array)");
                return contents;
            }
            int position = 0;
            var seen = new HashSet<int>();
            foreach (JsonElement element in list.EnumerateArray())
            {
                position++;
                if (position > MaxLevels)
                {
                    errors.Add($"{file}: levels: more than {MaxLevels} levels; the rest are left out");
                    break;
                }
                var ctx = new Context(file, errors, contents.warnings);
                LevelDefinition? level;
                try
                {
                    level = ReadLevel(element, position, ctx);
                }
                catch (InvalidOperationException)
                {
                    // An escaped lone surrogate ("\uD800") is valid JSON but no text: the reader throws on it.
                    errors.Add($"{file}: level #{position}: a text holds a lone surrogate escape (\\uD800-\\uDFFF); the level is left out");
                    continue;
                }
                if (level == null || ctx.failed) continue;
                if (!seen.Add(level.number))
                {
                    errors.Add($"{file}: level {level.number}, level: number used twice; the second is left out");
                    continue;
                }
                contents.levels.Add(level);
            }
        }
        contents.levels.Sort((a, b) => a.number.CompareTo(b.number));
        return contents;
    }

    /// <summary>
    /// A text from outside fit for one log line: control characters (a line break in a place name)
    /// shown as escapes, and at most <paramref name="max"/> characters, cut between whole characters.
    /// </summary>
    public static string Printable(string text, int max = QuotedChars)
    {
        string cut = Cut(text, max, out bool wasCut);
        var b = new StringBuilder(cut.Length + 8);
        foreach (char c in cut)
        {
            if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else if (c == '\t') b.Append("\\t");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029') b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        if (wasCut) b.Append('…');
        return b.ToString();
    }

    /// <summary>The longest run of whole characters (letters with their accents, emoji with their joiners) of at most <paramref name="max"/> UTF-16 units.</summary>
    public static string Cut(string text, int max, out bool wasCut)
    {
        wasCut = false;
        if (text.Length <= max) return text;
        wasCut = true;
        int end = 0;
        while (end < text.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > max) break;
            end = next;
        }
        return text[..end];
    }

    private sealed class Context(string file, List<string> errors, List<string> warnings)
    {
        public bool failed;
        public string where = "";

        public void Error(string field, string message)
        {
            errors.Add($"{file}: {where}, {field}: {message}");
            failed = true;
        }

        public void Warn(string field, string message) => warnings.Add($"{file}: {where}, {field}: {message}");
    }

    private static LevelDefinition? ReadLevel(JsonElement e, int position, Context ctx)
    {
        ctx.where = $"level #{position}";
        if (e.ValueKind != JsonValueKind.Object) { ctx.Error("level", "must be an object"); return null; }
        int number = ReadInt(e, "level", ctx) ?? -1;
        if (number >= 1) ctx.where = $"level {number}";
        else if (number != -1) ctx.Error("level", $"{number} must be 1 or more");
        string levelWhere = ctx.where;
        PlaceRef? start = ReadPlace(e, "start", ctx);
        float? heading = e.TryGetProperty("heading", out JsonElement h) ? ReadFloatValue(h, "heading", ctx) : null;
        var jobs = new List<JobDefinition>();
        if (!e.TryGetProperty("jobs", out JsonElement jobList)) ctx.Error("jobs", "missing (a level needs a \"jobs\" array)");
        else if (jobList.ValueKind != JsonValueKind.Array) ctx.Error("jobs", $"must be an array of jobs, not {Shown(jobList)}");
        else
        {
            int j = 0;
            var numbers = new HashSet<int>();
            foreach (JsonElement je in jobList.EnumerateArray())
            {
                j++;
                ctx.where = $"{levelWhere}, job {j}";
                int jobNumber = j;
                if (je.ValueKind == JsonValueKind.Object && je.TryGetProperty("job", out _))
                {
                    jobNumber = ReadInt(je, "job", ctx) ?? j;
                    if (jobNumber < 1) { ctx.Error("job", $"{jobNumber} must be 1 or more"); jobNumber = j; }
                    ctx.where = $"{levelWhere}, job {jobNumber}";
                    if (!numbers.Add(jobNumber)) ctx.Error("job", "number used twice in this level");
                }
                else numbers.Add(jobNumber);
                JobDefinition? job = ReadJob(je, jobNumber, ctx);
                if (job != null) jobs.Add(job);
            }
            ctx.where = levelWhere;
        }
        if (ctx.failed || start == null) return null;
        return new LevelDefinition(number, start, heading, jobs);
    }

    private static JobDefinition? ReadJob(JsonElement e, int number, Context ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) { ctx.Error("job", "must be an object"); return null; }
        PlaceRef? pick = ReadPlace(e, "pick", ctx);
        PlaceRef? drop = ReadPlace(e, "drop", ctx);
        int? passengers = ReadInt(e, "passengers", ctx);
        float? timeToPick = ReadFloat(e, "timeToPick", ctx);
        float? timeToDrop = ReadFloat(e, "timeToDrop", ctx);
        int? reward = ReadInt(e, "reward", ctx);
        string? pickText = ReadString(e, "pickDescription", ctx);
        string? dropText = ReadString(e, "dropDescription", ctx);
        float walkTime = e.TryGetProperty("walkTime", out JsonElement w) ? ReadFloatValue(w, "walkTime", ctx) ?? 3f : 3f;
        List<Vector3>? dropOut = null;
        if (e.TryGetProperty("dropOutPoints", out JsonElement points))
        {
            if (points.ValueKind != JsonValueKind.Array) ctx.Error("dropOutPoints", $"must be an array of points, not {Shown(points)}");
            else
            {
                dropOut = new List<Vector3>();
                foreach (JsonElement p in points.EnumerateArray())
                {
                    // More points than passengers are never used; a list that long is refused by its count.
                    if (dropOut.Count > LevelValidator.MaxPassengers) { ctx.Error("dropOutPoints", $"more than {LevelValidator.MaxPassengers} points"); break; }
                    if (ReadPoint(p, "dropOutPoints", ctx) is Vector3 v) dropOut.Add(v);
                }
            }
        }
        if (pick == null || drop == null || passengers == null || timeToPick == null || timeToDrop == null || reward == null || pickText == null || dropText == null)
            return null;
        return new JobDefinition(number, pick, drop, passengers.Value, timeToPick.Value, timeToDrop.Value, reward.Value, pickText, dropText, walkTime, dropOut);
    }

    private static PlaceRef? ReadPlace(JsonElement e, string field, Context ctx)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) { ctx.Error(field, "missing"); return null; }
        if (v.ValueKind == JsonValueKind.String)
        {
            string name = v.GetString()!.Trim();
            if (name.Length == 0) { ctx.Error(field, "empty place name"); return null; }
            return new PlaceRef(name, null);
        }
        return ReadPoint(v, field, ctx) is Vector3 p ? new PlaceRef(null, p) : null;
    }

    private static Vector3? ReadPoint(JsonElement v, string field, Context ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) { ctx.Error(field, $"must be a place name or a point {{ \"x\", \"y\", \"z\" }}, not {Shown(v)}"); return null; }
        float? x = v.TryGetProperty("x", out JsonElement ex) ? ReadFloatValue(ex, field + ".x", ctx) : Missing(field + ".x", ctx);
        float y = v.TryGetProperty("y", out JsonElement ey) ? ReadFloatValue(ey, field + ".y", ctx) ?? 0f : 0f;
        float? z = v.TryGetProperty("z", out JsonElement ez) ? ReadFloatValue(ez, field + ".z", ctx) : Missing(field + ".z", ctx);
        return x is float fx && z is float fz ? new Vector3(fx, y, fz) : null;
    }

    private static float? Missing(string field, Context ctx)
    {
        ctx.Error(field, "missing");
        return null;
    }

    private static int? ReadInt(JsonElement e, string field, Context ctx)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) { ctx.Error(field, "missing"); return null; }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        ctx.Error(field, $"must be a whole number, not {Shown(v)}");
        return null;
    }

    private static float? ReadFloat(JsonElement e, string field, Context ctx)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) { ctx.Error(field, "missing"); return null; }
        return ReadFloatValue(v, field, ctx);
    }

    private static float? ReadFloatValue(JsonElement v, string field, Context ctx)
    {
        // JSON has no NaN or infinity, but 1e999 reads as infinity: both are refused here.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) < MaxMagnitude) return (float)d;
        string why = v.ValueKind == JsonValueKind.Number ? $"a number below {MaxMagnitude:0e0} in size" : "a number";
        ctx.Error(field, $"must be {why}, not {Shown(v)}");
        return null;
    }

    private static string? ReadString(JsonElement e, string field, Context ctx)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) { ctx.Error(field, "missing"); return null; }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            ctx.Error(field, "must be a text that is not empty");
            return null;
        }
        string text = v.GetString()!.Trim();
        string kept = Cut(text, MaxTextChars, out bool wasCut);
        if (!wasCut) return text;
        ctx.Warn(field, $"{text.Length} characters; cut to the first {kept.Length}");
        return kept.TrimEnd() + "…";
    }

    private static string Shown(JsonElement v) => Printable(v.GetRawText(), 24);

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }
}
