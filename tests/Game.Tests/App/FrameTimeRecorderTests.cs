/*
 * Checks the figures that FrameTimeRecorder draws from its samples: percentiles, mean, count, and
 * the number above a limit. The recorder has a fixed capacity, and reads may be mixed with further
 * adds. The tests also pin what it refuses: samples beyond its capacity, reads while it is empty,
 * and quantiles outside 0 to 1.
 */
using SkyCab.App.Bench;

namespace SkyCab.Game.Tests.App;

public sealed class FrameTimeRecorderTests
{
    /// <summary>
    /// The expected rank is q times the sample count, rounded up: with ten samples, 0.91 gives 9.1
    /// and so the tenth value, while 0.90 gives the ninth. With five samples, 0.70 gives 3.5 and so
    /// the fourth value, 30. A quantile of 0 gives the smallest sample.
    /// </summary>
    public static TheoryData<double[], double, double> Quantiles => new()
    {
        // 1..100 ms in shuffled order: nearest rank, no interpolation.
        { Shuffled(100), 0.50, 50 },
        { Shuffled(100), 0.99, 99 },
        { Shuffled(100), 1.00, 100 },
        { Shuffled(100), 0.00, 1 },
        // Ten frames: p99 is the slowest one, p50 the fifth.
        { [5, 1, 9, 3, 7, 2, 8, 4, 10, 6], 0.99, 10 },
        { [5, 1, 9, 3, 7, 2, 8, 4, 10, 6], 0.50, 5 },
        { [5, 1, 9, 3, 7, 2, 8, 4, 10, 6], 0.91, 10 },
        { [5, 1, 9, 3, 7, 2, 8, 4, 10, 6], 0.90, 9 },
        { [4.25], 0.99, 4.25 },
        // Equal spikes are counted, not merged.
        { [1, 1, 1, 30, 30], 0.50, 1 },
        { [1, 1, 1, 30, 30], 0.70, 30 },
    };

    [Theory]
    [MemberData(nameof(Quantiles))]
    public void Percentile_is_the_nearest_rank_of_what_was_added(double[] samples, double q, double expected)
    {
        var recorder = new FrameTimeRecorder(samples.Length);
        foreach (double s in samples) recorder.Add(s);

        Assert.Equal(expected, recorder.Percentile(q));
    }

    [Fact]
    public void Figures_follow_frames_added_after_a_read_and_the_buffer_refuses_more_once_full()
    {
        var recorder = new FrameTimeRecorder(5);
        foreach (double s in new double[] { 10, 20, 12, 30 }) Assert.True(recorder.Add(s));
        // This early read matters: a sorted copy kept from here would give a wrong answer after
        // the next add.
        Assert.Equal(30, recorder.Percentile(0.99));

        Assert.True(recorder.Add(50));
        // The refused 1000 must leave no trace, so the figures below cover five samples only.
        Assert.False(recorder.Add(1000));

        Assert.Equal(50, recorder.Percentile(0.99));
        Assert.Equal(5, recorder.Count);
        // The sum 10 + 20 + 12 + 30 + 50 is 122, and a fifth of that is 24.4.
        Assert.Equal(24.4, recorder.Mean, 9);
        // The limit itself does not count: 20, 30 and 50 lie above 12, but the sample of 12 does
        // not.
        Assert.Equal(3, recorder.CountAbove(12));
    }

    [Fact]
    public void Reading_an_empty_recorder_or_a_quantile_outside_0_to_1_is_refused()
    {
        var recorder = new FrameTimeRecorder(8);
        Assert.Throws<InvalidOperationException>(() => recorder.Percentile(0.5));
        Assert.Throws<InvalidOperationException>(() => recorder.Mean);
        // With one sample present, the exceptions below can only come from the quantile.
        recorder.Add(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Percentile(1.5));
        // NaN compares false with both bounds, so a plain check for too low or too high would let
        // it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Percentile(double.NaN));
    }

    private static double[] Shuffled(int n)
    {
        double[] values = Enumerable.Range(1, n).Select(i => (double)i).ToArray();
        // The fixed seed gives the same order on each run, so a failure can be repeated.
        new Random(7).Shuffle(values);
        return values;
    }
}
