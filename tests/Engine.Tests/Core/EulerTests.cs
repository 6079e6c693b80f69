/*
 * Checks the conversions between Euler angles and quaternions, and the axis conventions behind
 * them. Angles are compared through Mathf.DeltaAngle, which ignores whole turns, and vectors by
 * distance, so small rounding errors pass. Where several angle triples describe one rotation, the
 * rotations are compared instead of the numbers.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class EulerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-0.5f, 0f, 0f, 359.5f, 0f, 0f)]
    [InlineData(0f, -10f, 0f, 0f, 350f, 0f)]
    [InlineData(0f, 0f, -0.25f, 0f, 0f, 359.75f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(-45f, 720f + 30f, -170f, 315f, 30f, 190f)]
    [InlineData(89.9f, 10f, 0f, 89.9f, 10f, 0f)]
    public void Euler_angles_read_back_folded_into_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        AssertAngle(ex, e.X);
        AssertAngle(ey, e.Y);
        AssertAngle(ez, e.Z);
        // AssertAngle takes -0.5 and 359.5 as equal, so these range checks are what catches a
        // negative reading.
        Assert.InRange(e.X, 0f, 359.99999f);
        Assert.InRange(e.Y, 0f, 359.99999f);
        Assert.InRange(e.Z, 0f, 359.99999f);
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    public void At_pitch_plus_or_minus_90_the_same_rotation_comes_back(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        Vector3 e = Rotation.ToEuler(q);
        // At this pitch yaw and roll turn about the same axis, so their separate values are lost.
        // Only the pitch and the rebuilt rotation can be compared.
        AssertAngle(x < 0 ? 270f : 90f, e.X);
        Quaternion back = Rotation.Euler(e);
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"read back {e} is not the same rotation");
    }

    [Fact]
    public void Axes_follow_the_left_handed_conventions()
    {
        // Yaw 90 turns +Z to +X, pitch 90 turns +Z down, and roll 90 turns +X up.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, 90)));
        // z first, then x, then y.
        Quaternion composed = Rotation.Euler(0, 90, 0) * Rotation.Euler(90, 0, 0) * Rotation.Euler(0, 0, 90);
        Assert.True(Rotation.Angle(composed, Rotation.Euler(90, 90, 90)) < 0.01f);
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        Vector3 dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        Quaternion q = Rotation.LookRotation(dir, Vector3.UnitY);
        AssertClose(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        // A level right axis means that the look rotation adds no roll.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 1e-5f);
    }

    private static void AssertAngle(float expected, float actual) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < 0.01f, $"expected {expected}, got {actual}");

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
