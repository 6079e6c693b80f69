/*
 * Checks the training ground's layout data against the ground that is built from it. One test
 * builds the scene and casts rays down onto the pads and the start; the other needs only the
 * layout and measures cones against the circuit and the link.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Game.Training;
using Xunit;

namespace SkyCab.Game.Tests.Training;

/// <summary>The training ground as built: what the taxi lands on and drives past agrees with what it shows.</summary>
public sealed class TrainingGroundTests : GameTestBase
{
    private readonly TrainingGroundLayout _layout = new();

    [Fact]
    public void Every_pad_has_solid_ground_under_its_deck_and_the_start_is_on_the_ground()
    {
        TrainingGroundBuilder.Build(_layout);
        host.RunFrame();

        foreach (TrainingPad pad in _layout.pads)
        {
            // Cast from 60 m above, so the ray meets the topmost surface first; anything covering
            // the deck would change the height found.
            Assert.True(Physics.Raycast(pad.centre + new Vector3(0f, 60f, 0f), -Vector3.UnitY, out RaycastHit hit), pad.name);
            Assert.Equal(pad.centre.Y, hit.point.Y, 2);
        }
        Assert.True(Physics.Raycast(_layout.start + new Vector3(0f, 60f, 0f), -Vector3.UnitY, out RaycastHit ground));
        Assert.Equal(0f, ground.point.Y, 2);
    }

    [Fact]
    public void No_cone_stands_on_the_circuit_or_the_link_to_the_runway()
    {
        Vector3[] c = _layout.circuit;
        float half = TrainingGroundLayout.RoadWidth * 0.5f;
        foreach (Vector3 cone in _layout.Cones())
        {
            Assert.False(_layout.link.Contains(cone.X, cone.Z), $"cone at {cone} on the link");
            for (int i = 0; i < c.Length; i++)
            {
                // The modulo joins the last point to the first, so the closing stretch of the
                // circuit is checked too.
                float d = DistanceToSegment(cone, c[i], c[(i + 1) % c.Length]);
                Assert.True(d > half, $"cone at {cone} stands {d:0.0} m from the circuit's centre line (segment {i})");
            }
        }
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        // Clamping keeps the nearest point on the segment: a cone beyond b gives t = 1 and is
        // measured to b, not to the endless line. Heights are dropped afterwards.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p with { Y = 0f }, (a + ab * t) with { Y = 0f });
    }
}
