using SkyCab.Engine;

namespace SkyCab.App;

/// <summary>
/// A fresh data folder for one run of a command that plays (autopilot, bench), so a player's own
/// progress is never touched and every run starts alike. Removed, stores closed first, on dispose.
/// </summary>
internal sealed class ThrowAwayDataDirectory : IDisposable
{
    private ThrowAwayDataDirectory(string path) => Path = path;

    public string Path { get; }

    /// <summary>A new folder when the player named none (<paramref name="chosen"/> is null), else null: their folder is used.</summary>
    public static ThrowAwayDataDirectory? Unless(string? chosen, string prefix) =>
        chosen == null ? new ThrowAwayDataDirectory(Directory.CreateTempSubdirectory(prefix).FullName) : null;

    public void Dispose()
    {
        Preferences.Close();
        SaveStore.Close();
        Log.CloseFile();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skycab: could not remove the throw-away data folder {Path}: {e.Message}");
        }
    }
}
