/*
 * Checks the numeric helpers of Mathf and AnimationCurve against values worked out by hand. Each
 * test calls the functions directly and needs no host, since even the time step of SmoothDamp is
 * passed in.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// From -720 to 90 is 810 degrees, and dropping two full turns leaves 90. Exactly half a turn
    /// comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way_round(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 1e-3f);

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void Round_goes_half_to_even(float value, float expected) => Assert.Equal(expected, Mathf.Round(value));

    [Theory]
    [InlineData(-0.5f, 3f, 2.5f, 0.5f)]
    [InlineData(7f, 3f, 1f, 1f)]
    [InlineData(4f, 3f, 1f, 2f)]
    [InlineData(3f, 3f, 0f, 3f)]
    public void Repeat_and_ping_pong_wrap(float t, float length, float repeat, float pingPong)
    {
        // With length 3, -0.5 wraps up to 2.5, and 3 wraps to 0. PingPong turns round at 3
        // instead, so 4 gives 2.
        Assert.Equal(repeat, Mathf.Repeat(t, length), 1e-4f);
        Assert.Equal(pingPong, Mathf.PingPong(t, length), 1e-4f);
    }

    [Fact]
    public void SmoothDamp_settles_on_the_target_without_overshoot()
    {
        float value = 0f, velocity = 0f, highest = 0f;
        // 300 steps of 1/60 s make 5 s, many times the 0.3 s smoothing time, so the value has
        // settled.
        for (int i = 0; i < 300; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            highest = MathF.Max(highest, value);
        }
        Assert.Equal(10f, value, 1e-3f);
        Assert.True(highest <= 10f);
    }

    [Fact]
    public void Curve_passes_through_its_keys_and_clamps_outside()
    {
        // The arguments are time, value, incoming and outgoing slope. Slope 2 on both sides of the
        // first span makes it straight.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 2, 2, 0), new Keyframe(2, 1));
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(2f, curve.Evaluate(1f), 1e-5f);
        Assert.Equal(1f, curve.Evaluate(5f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 1e-5f); // straight line between two keys with matching slopes
        Assert.Equal(1f, AnimationCurve.Linear(0, 0, 4, 2).Evaluate(2f), 1e-5f);
    }
}
