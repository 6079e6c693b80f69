using SkyCab.Engine;

namespace SkyCab.Game.Tests;

/// <summary>A fresh headless world, an empty in-memory preference store and a start-of-run game state per test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> warnings = new();

    protected GameTestBase()
    {
        host = new HeadlessHost();
        Preferences.Use(new PreferenceStore());
        GameConstants.RestoreStartValues();
        Time.timeScale = 1f;
        Log.MessageLogged += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level >= LogLevel.Warn) warnings.Add(message);
    }

    private string? _tempDir;

    /// <summary>Switches to a store kept in a file, for tests that tell flushed from pending writes.</summary>
    protected void UseFileStore()
    {
        _tempDir = Directory.CreateTempSubdirectory("skycab-game-tests").FullName;
        Preferences.Open(Path.Combine(_tempDir, "preferences.json"));
    }

    public virtual void Dispose()
    {
        Preferences.Use(new PreferenceStore());
        if (_tempDir != null) Directory.Delete(_tempDir, recursive: true);
        Log.MessageLogged -= OnLog;
        Time.timeScale = 1f;
        host.Dispose();
        GameConstants.RestoreStartValues();
        GC.SuppressFinalize(this);
    }
}
