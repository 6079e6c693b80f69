/*
 * Checks how volume and display settings travel from PlayerSettings to where they act, and how
 * they are stored and read back. Volumes land in AudioSettings, where a source's gain is worked
 * out from them; display changes wait on Screen as requests until a Take call collects them. Bad
 * stored values are written straight into Preferences, and must come back as a usable value with
 * one warning. All of this is process-wide, so the base class drains the requests and puts the
 * volumes back to full.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Settings;

public class SoundAndDisplayTests : SettingsTestBase
{
    /// <summary>
    /// The first row gives 0.5 × 0.8 = 0.4 and the second 0.5 × 0.6 = 0.3; the other channel's
    /// volume must not enter the product.
    /// </summary>
    [Theory]
    // channel, master, music, effects: the gain the backend gives a source at full volume
    [InlineData(AudioChannel.Effects, 0.5f, 1f, 0.8f, 0.4f)]
    [InlineData(AudioChannel.Music, 0.5f, 0.6f, 1f, 0.3f)]
    [InlineData(AudioChannel.Music, 1f, 0f, 1f, 0f)]        // music off leaves effects alone
    [InlineData(AudioChannel.Effects, 1f, 0f, 1f, 1f)]
    [InlineData(AudioChannel.Effects, 0f, 1f, 1f, 0f)]      // master off silences everything
    public void A_source_plays_at_master_times_its_channel(AudioChannel channel, float master, float music, float effects, float expected)
    {
        PlayerSettings.SetVolume(VolumeKind.Master, master);
        PlayerSettings.SetVolume(VolumeKind.Music, music);
        PlayerSettings.SetVolume(VolumeKind.Effects, effects);
        AudioSource source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.channel = channel;
        // The source's own volume is held at 1, so the result shows the settings alone.
        source.volume = 1f;

        Assert.Equal(expected, source.EffectiveVolume(0f), 1e-5f);
    }

    [Fact]
    public void Volumes_are_kept_across_a_restart()
    {
        UseFileStore();
        string file = Preferences.FilePath!;
        PlayerSettings.SetVolume(VolumeKind.Master, 0.7f);
        PlayerSettings.SetVolume(VolumeKind.Music, 0.25f);
        Preferences.Save();
        // Restart does not reset volumes itself, so without this line the old values would still
        // be in memory and the test would pass without reading the file.
        AudioSettings.masterVolume = AudioSettings.musicVolume = 1f;

        Restart(file);

        Assert.Equal(0.7f, AudioSettings.masterVolume, 1e-5f);
        Assert.Equal(0.25f, AudioSettings.musicVolume, 1e-5f);
        // Effects was never set, so it has to stay at full.
        Assert.Equal(1f, AudioSettings.effectsVolume);
    }

    /// <summary>
    /// A number outside 0 to 1 is clamped and reported: 1.7 becomes 1 and -0.2 becomes 0. A value
    /// in range passes without a warning.
    /// </summary>
    [Theory]
    // stored value, the volume it reads as; each bad one is one log line
    [InlineData(1.7f, 1f, true)]
    [InlineData(-0.2f, 0f, true)]
    [InlineData(0.3f, 0.3f, false)]
    public void A_stored_volume_out_of_range_reads_as_the_nearest_one(float stored, float expected, bool reported)
    {
        Preferences.SetFloat(SettingsKeys.EffectsVolume, stored);
        PlayerSettings.ApplyStored();
        Assert.Equal(expected, AudioSettings.effectsVolume, 1e-5f);
        Assert.Equal(reported ? 1 : 0, warnings.Count);
    }

    /// <summary>
    /// Text has no nearest number to clamp to, so the default, full volume, is used instead.
    /// </summary>
    [Fact]
    public void A_volume_stored_as_text_reads_as_full_with_one_log_line()
    {
        Preferences.SetString(SettingsKeys.MasterVolume, "loud");
        PlayerSettings.ApplyStored();
        Assert.Equal(1f, AudioSettings.masterVolume);
        Assert.Contains(SettingsKeys.MasterVolume, Assert.Single(warnings));
    }

    [Fact]
    public void Each_display_setting_reaches_its_screen_request_and_is_flushed()
    {
        UseFileStore();
        string file = Preferences.FilePath!;

        PlayerSettings.SetFullScreen(true);
        PlayerSettings.SetVSync(false);
        PlayerSettings.SetFrameStats(true);
        PlayerSettings.SetWindowSize(1600, 900);

        Assert.True(Screen.TakeFullScreenRequest());
        Assert.False(Screen.TakeVSyncRequest());
        Assert.True(Screen.TakeFrameStatsRequest());
        Assert.Equal((1600, 900), Screen.TakeWindowSizeRequest());
        // No Save is called, so the setters themselves must have flushed the store.
        Assert.False(Preferences.Store.IsDirty);
        // Loading the file anew makes ReadDisplay answer from disk and not from the store the
        // setters wrote to.
        Preferences.Use(PreferenceStore.Load(file));
        Assert.Equal(new PlayerSettings.Display(true, 1600, 900, false, true), PlayerSettings.ReadDisplay());
    }

    [Theory]
    // the window keys of the desktop (F11, F3) change the same settings the screen does
    [InlineData(ScreenToggle.FullScreen, SettingsKeys.FullScreen)]
    [InlineData(ScreenToggle.FrameStats, SettingsKeys.FrameStats)]
    public void A_window_key_toggle_is_remembered_as_the_setting(ScreenToggle which, string key)
    {
        // Applies the stored settings first, as at start-up; after that the report from Screen
        // alone must reach Preferences, with no setter called here.
        PlayerSettings.ApplyStored();
        Screen.ReportToggledByKey(which, true);
        Assert.Equal(1, Preferences.GetInt(key));
        Screen.ReportToggledByKey(which, false);
        Assert.Equal(0, Preferences.GetInt(key));
    }

    /// <summary>
    /// A number out of range goes to the nearest limit, so a flag of 2 reads as on and -1 as off. A
    /// value of the wrong type has no nearest one and gives the default: 0.5 is not rounded to a
    /// flag.
    /// </summary>
    public static TheoryData<string, object, PlayerSettings.Display> BadStoredDisplay => new()
    {
        { SettingsKeys.WindowWidth, 100, PlayerSettings.Display.Default with { width = PlayerSettings.MinWindowWidth } },
        { SettingsKeys.WindowHeight, 99999, PlayerSettings.Display.Default with { height = PlayerSettings.MaxWindowHeight } },
        { SettingsKeys.WindowWidth, "wide", PlayerSettings.Display.Default },
        { SettingsKeys.FullScreen, 2, PlayerSettings.Display.Default with { fullScreen = true } },
        { SettingsKeys.VSync, -1, PlayerSettings.Display.Default with { vSync = false } },
        { SettingsKeys.FrameStats, 0.5f, PlayerSettings.Display.Default },
    };

    [Theory]
    [MemberData(nameof(BadStoredDisplay))]
    public void A_bad_stored_display_value_reads_as_the_nearest_sound_one_with_one_log_line(string key, object stored, PlayerSettings.Display expected)
    {
        // The setter is picked by the value's runtime type, so the entry is stored under the wrong
        // type where a row asks for that.
        switch (stored)
        {
            case int i: Preferences.SetInt(key, i); break;
            case float f: Preferences.SetFloat(key, f); break;
            default: Preferences.SetString(key, (string)stored); break;
        }

        // Compares the whole record, so one bad entry must not disturb the other display values.
        Assert.Equal(expected, PlayerSettings.ReadDisplay());
        Assert.Contains(key, Assert.Single(warnings));
    }

    /// <summary>
    /// 1366×768 is not offered, so it goes up to 1600×900 or down to 1280×720. 3840×2160 lies above
    /// the largest size, so a step up wraps round to the first.
    /// </summary>
    [Theory]
    // from, step: the size offered next (the list wraps; a size off the list goes to its neighbour)
    [InlineData(1280, 720, 1, 1600, 900)]
    [InlineData(1920, 1080, 1, 1280, 720)]
    [InlineData(1280, 720, -1, 1920, 1080)]
    [InlineData(1366, 768, 1, 1600, 900)]
    [InlineData(1366, 768, -1, 1280, 720)]
    [InlineData(3840, 2160, 1, 1280, 720)]
    public void The_window_size_steps_through_the_offered_sizes(int width, int height, int step, int nextWidth, int nextHeight)
    {
        Assert.Equal((nextWidth, nextHeight), PlayerSettings.NextWindowSize((width, height), step));
    }
}
