/*
 * Checks that a HUD readout formatted twice comes back as the same string instance without
 * allocating. Make maps a case name to its formatter call, and the first call stays outside the
 * measurement because it may build the text.
 */
namespace SkyCab.Game.Tests;

public sealed class HudTextTests
{
    private static string Make(string text) => text switch
    {
        "countdown" => LevelBriefingUI.FormatTime(125.4f),
        "level clock" => LevelTime.Format(479.5f),
        "level clock under a minute" => LevelTime.Format(8f),
        "distance" => ObjectiveStrip.DistanceText(420),
        "distance in km" => ObjectiveStrip.DistanceText(1234),
        _ => throw new ArgumentException(text),
    };

    [Theory]
    [InlineData("countdown")]
    [InlineData("level clock")]
    [InlineData("level clock under a minute")]
    [InlineData("distance")]
    [InlineData("distance in km")]
    public void A_readout_shown_again_is_the_text_made_before_and_allocates_nothing(string text)
    {
        string first = Make(text);

        // Counted per thread, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = Make(text);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
    }
}
