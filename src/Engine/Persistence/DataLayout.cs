/*
 * Builds the paths of the preferences file, the saves folder and the logs folder by joining fixed
 * names to the caller's data directory, without touching the disk.
 */
namespace SkyCab.Engine;

/// <summary>Names of the files and folders inside a data directory.</summary>
public static class DataLayout
{
    public const string PreferencesFileName = "preferences.json";
    public const string SavesFolderName = "saves";
    public const string LogsFolderName = "logs";

    public static string PreferencesFile(string dataDir) => Path.Combine(dataDir, PreferencesFileName);
    public static string SavesFolder(string dataDir) => Path.Combine(dataDir, SavesFolderName);
    public static string LogsFolder(string dataDir) => Path.Combine(dataDir, LogsFolderName);
}
