using System.Numerics;
using System.Text.Json;

namespace SkyCab.Game.Content;

/// <summary>
/// Reads a region's level file. Every problem becomes one line naming the file, the level, the
/// job and the field; a level with a problem is left out and the rest are read.
/// </summary>
/// <example>
/// { "levels": [ { "level": 1, "start": "Avenue 2 / Street 3 east kerb",
///   "jobs": [ { "pick": "Grand Hotel", "drop": { "x": 10, "y": 0, "z": 40 }, "passengers": 1,
///     "timeToPick": 60, "timeToDrop": 90, "reward": 120, "walkTime": 3,
///     "pickDescription": "…", "dropDescription": "…" } ] } ] }
/// </example>
public static class LevelFileReader
{
    public static (List<LevelDefinition> levels, List<string> errors) Read(string fileName, string json)
    {
        var levels = new List<LevelDefinition>();
        var errors = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errors.Add($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {FirstLine(e.Message)}");
            return (levels, errors);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{fileName}: levels: missing (the file needs a \"levels\" array)");
                return (levels, errors);
            }
            int position = 0;
            var seen = new HashSet<int>();
            foreach (JsonElement element in list.EnumerateArray())
            {
                position++;
                var ctx = new Context(fileName, errors);
                LevelDefinition? level;
                try
                {
                    level = ReadLevel(element, position, ctx);
                }
                catch (InvalidOperationException)
                {
                    // An escaped lone surrogate ("\uD800") is valid JSON but no text: the reader throws on it.
                    errors.Add($"{fileName}: level #{position}: a text holds a lone surrogate escape (\\uD800-\\uDFFF); the level is left out");
                    continue;
                }
                if (level == null || ctx.failed) continue;
                if (!seen.Add(level.number))
                {
                    errors.Add($"{fileName}: level {level.number}, level: number used twice; the second is left out");
                    continue;
                }
                levels.Add(level);
            }
        }
        levels.Sort((a, b) => a.number.CompareTo(b.number));
        return (levels, errors);
    }

    private sealed class Context(string file, List<string> errors)
    {
        public bool failed;
        public string where = "";

        public void Error(string field, string message)
        {
            errors.Add($"{file}: {where}, {field}: {message}");
            failed = true;
        }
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
        if (!e.TryGetProperty("jobs", out JsonElement jobList) || jobList.ValueKind != JsonValueKind.Array)
            ctx.Error("jobs", "missing (a level needs a \"jobs\" array)");
        else
        {
            int j = 0;
            foreach (JsonElement je in jobList.EnumerateArray())
            {
                j++;
                ctx.where = $"{levelWhere}, job {j}";
                JobDefinition? job = ReadJob(je, j, ctx);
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
            if (points.ValueKind != JsonValueKind.Array) ctx.Error("dropOutPoints", "must be an array of points");
            else
            {
                dropOut = new List<Vector3>();
                foreach (JsonElement p in points.EnumerateArray())
                    if (ReadPoint(p, "dropOutPoints", ctx) is Vector3 v) dropOut.Add(v);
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
        if (v.ValueKind != JsonValueKind.Object) { ctx.Error(field, "must be a place name or a point { \"x\", \"y\", \"z\" }"); return null; }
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
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) < 1e7) return (float)d;
        ctx.Error(field, $"must be a number, not {Shown(v)}");
        return null;
    }

    private static string? ReadString(JsonElement e, string field, Context ctx)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) { ctx.Error(field, "missing"); return null; }
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!.Trim();
        ctx.Error(field, "must be a text that is not empty");
        return null;
    }

    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 24 ? raw[..24] + "…" : raw;
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }
}
