/*
 * Runs the command line through a harness: an accepted --clock-offset reaches the launched options
 * as hours, and a refused one ends with exit code 2 and a message.
 */
using SkyCab.Game.Tests.App;

namespace SkyCab.Game.Tests.Rewards;

public sealed class ClockOffsetOptionTests : IDisposable
{
    private readonly CommandLineHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    [Theory]
    [InlineData("6", 6.0)]
    [InlineData("-24", -24.0)]
    [InlineData("0.5", 0.5)]
    [InlineData("-1.25", -1.25)]
    public void Clock_offset_takes_fractional_and_negative_hours(string text, double hours)
    {
        var (exit, _, _) = _cli.Run("--clock-offset", text, "--data-dir", _cli.DataDir);

        Assert.Equal(0, exit);
        Assert.Equal(hours, _cli.Launched!.ClockOffsetHours);
    }

    /// <summary>
    /// "NaN" and "1e9" both parse as a double, so parsing alone is not enough: the value must also
    /// be checked for range.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("NaN")]
    [InlineData("1e9")]
    public void A_clock_offset_that_is_not_a_sane_number_of_hours_is_a_usage_error(string text)
    {
        var (exit, _, error) = _cli.Run("--clock-offset", text, "--data-dir", _cli.DataDir);

        Assert.Equal(2, exit);
        Assert.StartsWith("skycab: --clock-offset needs a number of hours", error);
    }
}
