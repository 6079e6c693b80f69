using SkyCab.Engine;

namespace SkyCab.App;

/// <summary>
/// Where a run keeps its files: <c>--data-dir DIR</c>, else <c>$SKYCAB_DATA_DIR</c>, else
/// <c>$XDG_DATA_HOME/skycab</c>, else <c>~/.local/share/skycab</c>. Inside: preferences.json,
/// saves/ and logs/.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "SKYCAB_DATA_DIR";

    /// <summary>Picks the folder and creates it with its sub-folders. Returns the full path.</summary>
    /// <exception cref="IOException">The folder cannot be created (a file is in the way, disk full…).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created for lack of rights.</exception>
    public static string Resolve(string? option)
    {
        string path = Choose(option, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(path);
        Directory.CreateDirectory(DataLayout.SavesFolder(path));
        Directory.CreateDirectory(DataLayout.LogsFolder(path));
        return path;
    }

    /// <summary>The file in the data folder that a running game holds locked.</summary>
    public const string GameLockFileName = "skycab.lock";

    /// <summary>
    /// <see cref="Resolve"/>, then a proof that the folder takes a file, so a folder the player cannot
    /// write is named once here instead of failing every store on its own.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be made or written; the message says which and why.</exception>
    public static string ResolveUsable(string? option)
    {
        string path = option ?? "(the default)";
        try
        {
            path = Choose(option, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            if (File.Exists(path)) throw new DataFolderException($"data folder {path} cannot be used: it is a file, not a folder");
            Resolve(option);
            string probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {path} cannot be used: {e.Message}");
        }
    }

    /// <summary>Claims the folder for one game; the claim ends when the result is disposed or the process ends.</summary>
    /// <exception cref="DataFolderException">Another game holds the folder.</exception>
    public static FileLock Claim(string dataDir)
    {
        string lockPath = Path.Combine(dataDir, GameLockFileName);
        FileLock? claim;
        try
        {
            claim = FileLock.TryAcquire(lockPath, TimeSpan.Zero);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {dataDir} cannot be used: {e.Message}");
        }
        return claim ?? throw new DataFolderException(
            $"data folder {dataDir} is in use by another SkyCab game; close that one first, or pass another --data-dir");
    }

    /// <summary>The folder <see cref="Resolve"/> would pick, or a temporary one when there is no home folder.</summary>
    public static string ChooseOrTemp(string? option)
    {
        try
        {
            return Choose(option, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }
        catch (IOException)
        {
            return Path.Combine(Path.GetTempPath(), "skycab");
        }
    }

    /// <summary>The choice alone, without touching the disk.</summary>
    internal static string Choose(string? option, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, "skycab"));

        if (string.IsNullOrEmpty(home))
            throw new IOException($"no home folder to keep data in; pass --data-dir DIR or set {EnvironmentVariable}");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", "skycab"));
    }
}

/// <summary>The data folder cannot be used for this run; the message is the one line to show.</summary>
public sealed class DataFolderException(string message) : Exception(message);
