/*
 * Checks that damaged saved numbers are read as usable ones and are not rewritten. The first tests
 * call StoredProgress directly, with Read choosing the method that belongs to a key; the last one
 * opens the real menu and compares what the player sees. Both routes store the value first, then
 * read, then count the warnings that mention the key, which the fixture collects.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Menus;

public class StoredProgressTests : MenuFixture
{
    private static readonly GameConstants.RegionEnum Region1 = GameConstants.RegionEnum.REGION1;
    private static readonly GameConstants.RegionEnum Region4 = GameConstants.RegionEnum.REGION4;

    /// <summary>
    /// Levels and unlock counts are pulled to the nearer end of their range, so 15 becomes 14 and
    /// -2 becomes 0. Bicycle goes to 0 from either side, and a region flag counts as set for a
    /// number above zero.
    /// </summary>
    [Theory]
    // key, stored value, what the menu reads it as
    [InlineData("Level", 0, 1)]
    [InlineData("Level", -3, 1)]
    [InlineData("Level", 15, 14)]                  // REGION1 has 14 levels
    [InlineData("UnlockedLevelsREGION1", -2, 0)]
    [InlineData("UnlockedLevelsREGION1", 99, 14)]
    [InlineData("UnlockedLevelsREGION4", 12, 11)]  // REGION4 has 11
    [InlineData("Bicycle", 7, 0)]                  // seven taxis: 0 to 6; an unknown one reads as the first
    [InlineData("Bicycle", -1, 0)]
    [InlineData("REGION2", 5, 1)]
    [InlineData("REGION2", -1, 0)]
    public void A_bad_stored_value_reads_as_the_nearest_sound_one_with_one_log_line_and_stays_stored(string key, int stored, int readAs)
    {
        Preferences.SetInt(key, stored);
        Preferences.SetInt("Score", 300);
        var progress = new StoredProgress();

        // Reading three times shows that the value is stable and, with the single-warning check
        // below, that repeated reads do not repeat the log line.
        for (int i = 0; i < 3; i++) Assert.Equal(readAs, Read(progress, key));

        Assert.Single(WarningsAbout(key));
        // The stored number must survive the read, and the unrelated score shows that the rest of
        // the save is untouched too.
        Assert.Equal(stored, Preferences.GetInt(key));
        Assert.Equal(300, Preferences.GetInt("Score"));
    }

    /// <summary>
    /// Turns a key into the matching call so one theory can cover them all. The region flag is a
    /// bool, mapped to 1 or 0 to fit the integer column; a new key needs its own arm here or it
    /// throws.
    /// </summary>
    private static int Read(StoredProgress progress, string key) => key switch
    {
        "Level" => progress.Level(Region1),
        "UnlockedLevelsREGION1" => progress.UnlockedLevels(Region1),
        "UnlockedLevelsREGION4" => progress.UnlockedLevels(Region4),
        "Bicycle" => progress.Bicycle(),
        "REGION2" => progress.RegionFlag(GameConstants.RegionEnum.REGION2) ? 1 : 0,
        _ => throw new ArgumentException(key),
    };

    [Fact]
    public void The_all_levels_flag_reads_as_every_level_without_a_warning()
    {
        Preferences.SetInt(PrefKeys.UnlockAllLevels, 1);
        GameConstants.selectedRegion = Region4;
        // No unlock count is stored for REGION4, so the 11 can come only from the flag, and it
        // must not be logged as a bad value.
        Assert.Equal(11, new StoredProgress().UnlockedLevels(Region4));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// With -4 the count reads as 0, yet the first level is still open (O), the second offers its
    /// skip button (V) and the rest are plainly locked (L).
    /// </summary>
    [Theory]
    // key, stored value, the screen that reads it, what that screen shows
    [InlineData("UnlockedLevelsREGION1", 99, "levels", "OOOOOOOOOOOOOO")]
    [InlineData("UnlockedLevelsREGION1", -4, "levels", "OVLLLLLLLLLLLL")]
    [InlineData("UnlockedLevelsREGION1", 99, "region card", "14 / 14")]
    [InlineData("Bicycle", 42, "garage", "Classic Cab")]
    [InlineData("REGION2", 3, "region lock", "open")]
    public void The_menu_shows_bad_stored_values_as_sound_ones_and_carries_on(string key, int stored, string screen, string shown)
    {
        Preferences.SetInt(key, stored);
        OpenMenuReady();
        Press(screen == "garage" ? "Garage" : "Play");
        // The region card and lock are read on the panel that Play opens; only the level list
        // needs this further press.
        if (screen == "levels") Press("REGION1");
        string onScreen = screen switch
        {
            "levels" => string.Concat(Levels.levels.Select(l => !l.isLocked ? 'O' : l.SkipLevelBtn!.sceneObject.activeSelf ? 'V' : 'L')),
            "region card" => ButtonNamed("REGION1").GetComponent<Mode>()!.progressText!.text,
            "region lock" => ButtonNamed("REGION2").GetComponent<Mode>()!.lockImage!.activeSelf ? "locked" : "open",
            _ => Menu.garageTaxiName!.text,
        };
        Assert.Equal(shown, onScreen);
        Assert.Single(WarningsAbout(key));
    }
}
