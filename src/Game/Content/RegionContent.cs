using System.Reflection;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>A region's city (theme and fixed seed) and its level file.</summary>
public sealed record RegionContent(string region, CityTheme theme, int seed, string levelFile)
{
    /// <summary>The seed REGION1's level data was written against; changing it moves every place.</summary>
    public const int Region1Seed = 1907;

    public static readonly RegionContent Region1 = new("REGION1", CityThemes.Region1, Region1Seed, "REGION1.json");
    public static readonly RegionContent Region2 = new("REGION2", CityThemes.Region2, 2417, "REGION2.json");
    public static readonly RegionContent Region3 = new("REGION3", CityThemes.Region3, 3301, "REGION3.json");
    public static readonly RegionContent Region4 = new("REGION4", CityThemes.Region4, 4117, "REGION4.json");
    public static readonly RegionContent Region5 = new("REGION5", CityThemes.Region5, 5101, "REGION5.json");

    /// <summary>Every region whose city and levels are in the game, in region order.</summary>
    public static readonly IReadOnlyList<RegionContent> All = [Region1, Region2, Region3, Region4, Region5];

    /// <summary>The region's value in the game state ("REGION2" → REGION2); None for a name the game does not know.</summary>
    public GameConstants.RegionEnum value => Enum.TryParse(region, ignoreCase: false, out GameConstants.RegionEnum r) ? r : GameConstants.RegionEnum.None;

    /// <summary>The region's content, or null when its city is not in the game.</summary>
    public static RegionContent? For(GameConstants.RegionEnum region)
    {
        foreach (RegionContent content in All)
            if (content.value == region) return content;
        return null;
    }

    /// <summary>The region named (any case), or null when its city is not in the game.</summary>
    public static RegionContent? Named(string name)
    {
        foreach (RegionContent content in All)
            if (string.Equals(content.region, name, StringComparison.OrdinalIgnoreCase)) return content;
        return null;
    }

    public CityLayout layout => CityLayoutCache.Get(theme, seed);

    /// <summary>
    /// Reads and checks the region's levels: the player's file in the level folder when there is
    /// one, else the built-in file. Problems go to the log, one line each, and one line says which
    /// file is played.
    /// </summary>
    public LevelFileResult LoadLevels() => LevelFiles.LoadRegion(this, LevelOverrides.FileFor(this));
}

public static class LevelFiles
{
    /// <summary>Reads and validates one level file's text against its city; every problem is logged.</summary>
    public static LevelFileResult Load(string fileName, string json, CityLayout city)
    {
        LevelFileContents read = LevelFileReader.Read(fileName, json);
        LevelFileResult result = LevelValidator.Validate(fileName, read.levels, city, read.errors, read.warnings);
        foreach (string error in result.errors) Log.Error(error);
        foreach (string warning in result.warnings) Log.Warn(warning);
        return result;
    }

    /// <summary>
    /// The region's levels from <paramref name="playerFile"/> when it exists, else the built-in file.
    /// Levels keep their numbers, since the level buttons choose a level object by its place: a level
    /// the player's file leaves out (or lacks) is played from the built-in file in its place, and one
    /// beyond the region's count is left out. A player's file with no level left is set aside whole.
    /// </summary>
    public static LevelFileResult LoadRegion(RegionContent region, string? playerFile)
    {
        string label = region.region;
        if (playerFile == null) return BuiltIn(region, $"levels: {label} plays its built-in {region.levelFile}");
        string shownPath = LevelFileReader.Printable(playerFile, LevelFileReader.MaxFileNameChars);
        switch (LevelOverrides.TryRead(playerFile, out string json, out string problem))
        {
            case StoreFiles.Outcome.Missing:
                return BuiltIn(region, $"levels: {label} plays its built-in {region.levelFile} (no {shownPath})");
            case StoreFiles.Outcome.Refused:
                Log.Error($"levels: {shownPath} cannot be read: {problem}; {label} plays its built-in {region.levelFile}");
                return BuiltIn(region, null, new[] { $"{shownPath}: {problem}" });
        }

        LevelFileResult mine = Load(playerFile, json, region.layout);
        int count = GameConstants.GetTotalLevelsOf(region.value);
        var errors = new List<string>(mine.errors);
        var kept = new List<ValidLevel>();
        foreach (ValidLevel level in mine.levels)
        {
            if (level.number <= count) { kept.Add(level); continue; }
            string beyond = $"{shownPath}: level {level.number}, level: {label} has {count} levels; left out";
            Log.Error(beyond);
            errors.Add(beyond);
        }
        if (kept.Count == 0)
        {
            Log.Warn($"levels: no level of {shownPath} could be played; {label} plays its built-in {region.levelFile}");
            return BuiltIn(region, null, errors, mine.warnings);
        }

        LevelFileResult builtIn = BuiltIn(region, null);
        var merged = new List<ValidLevel>(count);
        var standIns = new List<int>();
        for (int n = 1; n <= count; n++)
        {
            ValidLevel? level = kept.Find(l => l.number == n);
            if (level == null && builtIn.levels.FirstOrDefault(l => l.number == n) is ValidLevel original)
            {
                level = original;
                standIns.Add(n);
            }
            if (level != null) merged.Add(level);
        }
        if (standIns.Count == 0) Log.Info($"levels: {label} plays {shownPath} ({merged.Count} levels)");
        else Log.Warn($"levels: {label} plays {shownPath}, with the built-in level{(standIns.Count > 1 ? "s" : "")} {string.Join(", ", standIns)} in place of the {(standIns.Count > 1 ? "ones" : "one")} left out");
        return new LevelFileResult(merged, errors, mine.warnings);
    }

    private static LevelFileResult BuiltIn(RegionContent region, string? line, IReadOnlyList<string>? errorsBefore = null, IReadOnlyList<string>? warningsBefore = null)
    {
        string? json = ReadEmbedded(region.levelFile);
        LevelFileResult result;
        if (json == null)
        {
            string message = $"{region.levelFile}: level file not found among the game's content; {region.region} has no levels";
            Log.Error(message);
            result = new LevelFileResult(Array.Empty<ValidLevel>(), new[] { message });
        }
        else
        {
            if (line != null) Log.Info(line);
            result = Load(region.levelFile, json, region.layout);
        }
        if (errorsBefore == null && warningsBefore == null) return result;
        return new LevelFileResult(result.levels, [.. errorsBefore ?? [], .. result.errors], [.. warningsBefore ?? [], .. result.warnings]);
    }

    /// <summary>The text of a level file embedded under Content/levels, or null.</summary>
    public static string? ReadEmbedded(string fileName)
    {
        Assembly assembly = typeof(LevelFiles).Assembly;
        string? resource = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(".levels." + fileName, StringComparison.Ordinal));
        if (resource == null) return null;
        using Stream stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
