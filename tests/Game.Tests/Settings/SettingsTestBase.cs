using SkyCab.Engine;

namespace SkyCab.Game.Tests.Settings;

/// <summary>
/// A fresh world with the game's actions on their defaults; whatever a test rebinds, asks of the
/// screen or turns down is put back afterwards, since all of it is process-wide.
/// </summary>
public abstract class SettingsTestBase : GameTestBase
{
    protected SettingsTestBase()
    {
        GameActions.DefineAll();
        DrainScreenRequests();
    }

    /// <summary>Starts the game again on the store in <paramref name="file"/>: actions on their defaults, then the stored settings.</summary>
    protected static void Restart(string file)
    {
        Preferences.Use(PreferenceStore.Load(file));
        GameActions.DefineAll();
        PlayerSettings.ApplyStored();
    }

    protected static string[] KeysOf(string action)
    {
        InputActions.Binding b = InputActions.Find(action)!;
        return [b.Key(0).ToString(), b.Key(1).ToString()];
    }

    protected static void DrainScreenRequests()
    {
        Screen.TakeFullScreenRequest();
        Screen.TakeVSyncRequest();
        Screen.TakeFrameStatsRequest();
        Screen.TakeWindowSizeRequest();
    }

    public override void Dispose()
    {
        GameActions.DefineAll();
        DrainScreenRequests();
        AudioSettings.masterVolume = AudioSettings.musicVolume = AudioSettings.effectsVolume = 1f;
        base.Dispose();
    }
}
