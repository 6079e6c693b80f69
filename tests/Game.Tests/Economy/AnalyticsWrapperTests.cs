/*
 * Checks how AnalyticsWrapper passes one event to two services, by reading back the files those
 * services write. The fixture's constructor resets Analytics first, then this constructor points
 * both services at a private temporary folder. Tests log through the wrapper, and Lines flushes
 * and parses one service's file, one JSON object per line.
 */
using System.Text.Json;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Economy;

public class AnalyticsWrapperTests : EconomyFixture
{
    /// <summary>
    /// The test runner builds a new instance for each test, so the random part gives each its own
    /// folder and no test counts another's lines.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skycab-aw-" + Guid.NewGuid().ToString("N"));

    public AnalyticsWrapperTests()
    {
        Analytics.Primary.Initialize(_dir);
        Analytics.Secondary.CheckDependencies(_dir);
        Analytics.Secondary.SetAnalyticsCollectionEnabled(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        // An IOException, such as a missing folder or a file still in use, is swallowed so that
        // clean-up can't fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Flushes before reading, since events may still be buffered. A missing file gives an empty
    /// list, which lets a test assert that a service received nothing.
    /// </summary>
    private List<JsonElement> Lines(string file)
    {
        Analytics.FlushAll();
        string path = Path.Combine(_dir, file);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList() : [];
    }

    /// <summary>
    /// Flattening turns each colon into an underscore and drops spaces, but keeps hyphens:
    /// "UnlockBike-level 3" becomes "UnlockBike-level3".
    /// </summary>
    [Theory]
    [InlineData("RewardedVideo:Watched:UnlockBike-level 3", "RewardedVideo_Watched_UnlockBike-level3")]
    [InlineData("GamePlay:REGION2:Level:Start 4", "GamePlay_REGION2_Level_Start4")]
    [InlineData("OnApplicationQuit:", "OnApplicationQuit_")]
    [InlineData("Plain", "Plain")]
    public void Design_events_reach_the_primary_unchanged_and_the_secondary_flattened(string name, string flat)
    {
        AnalyticsWrapper.LogDesignEvent(name);

        JsonElement primary = Assert.Single(Lines(PrimaryAnalyticsService.FileName));
        Assert.Equal("design", primary.GetProperty("kind").GetString());
        Assert.Equal(name, primary.GetProperty("name").GetString());
        Assert.Equal(flat, Assert.Single(Lines(SecondaryAnalyticsService.FileName)).GetProperty("name").GetString());
        Assert.Contains(flat, Logged);
    }

    [Fact]
    public void A_start_progression_is_mirrored_under_its_prog_name()
    {
        // The mirrored name is "Prog", the status and the flattened text joined by underscores,
        // while the primary keeps the raw text as the first element of an array.
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Start, "REGION1:Level No 3");

        JsonElement primary = Assert.Single(Lines(PrimaryAnalyticsService.FileName));
        Assert.Equal("Start", primary.GetProperty("status").GetString());
        Assert.Equal("REGION1:Level No 3", primary.GetProperty("progression")[0].GetString());
        Assert.Equal("Prog_Start_REGION1_LevelNo3", Assert.Single(Lines(SecondaryAnalyticsService.FileName)).GetProperty("name").GetString());
    }

    [Fact]
    public void A_value_goes_to_the_primary_only_and_multi_part_progressions_are_not_mirrored()
    {
        AnalyticsWrapper.LogDesignEvent("GameOver:Restarted_All", 2.5f);
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Complete, "REGION1", "Level 2");

        List<JsonElement> primary = Lines(PrimaryAnalyticsService.FileName);
        Assert.Equal(2.5, primary[0].GetProperty("value").GetDouble());
        Assert.Equal(["REGION1", "Level 2"], primary[1].GetProperty("progression").EnumerateArray().Select(e => e.GetString()!));
        // A single line here proves both halves: the design event arrived and the two-part
        // progression did not.
        JsonElement secondary = Assert.Single(Lines(SecondaryAnalyticsService.FileName));
        Assert.Equal("GameOver_Restarted_All", secondary.GetProperty("name").GetString());
        Assert.False(secondary.TryGetProperty("value", out _));
    }

    [Fact]
    public void The_editor_platform_code_keeps_events_out_of_the_secondary()
    {
        // The fixture's constructor sets the code back to DesktopPlayer, so the change doesn't
        // reach the next test.
        PlatformInfo.Code = PlatformInfo.Editor;
        AnalyticsWrapper.LogDesignEvent("Garage:2:Selected");

        Assert.Single(Lines(PrimaryAnalyticsService.FileName));
        Assert.Empty(Lines(SecondaryAnalyticsService.FileName));
    }
}
