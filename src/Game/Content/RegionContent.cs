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
    public static readonly RegionContent Region5 = new("REGION5", CityThemes.Region5, 5101, "REGION5.json");

    /// <summary>Every region whose city and levels are in the game, in region order.</summary>
    public static readonly IReadOnlyList<RegionContent> All = [Region1, Region2, Region5];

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

    /// <summary>Reads and checks the region's level file; problems go to the log, one line each.</summary>
    public LevelFileResult LoadLevels()
    {
        string? json = LevelFiles.ReadEmbedded(levelFile);
        if (json == null)
        {
            string message = $"{levelFile}: level file not found among the game's content; {region} has no levels";
            Log.Error(message);
            return new LevelFileResult(Array.Empty<ValidLevel>(), new[] { message });
        }
        return LevelFiles.Load(levelFile, json, layout);
    }
}

public static class LevelFiles
{
    /// <summary>Reads and validates one level file's text against its city; every problem is logged.</summary>
    public static LevelFileResult Load(string fileName, string json, CityLayout city)
    {
        (List<LevelDefinition> levels, List<string> readErrors) = LevelFileReader.Read(fileName, json);
        LevelFileResult result = LevelValidator.Validate(fileName, levels, city, readErrors);
        foreach (string error in result.errors) Log.Error(error);
        return result;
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
