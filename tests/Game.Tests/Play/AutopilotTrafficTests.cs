using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Autopilot.States;
using SkyCab.Game.Content;
using SkyCab.Platform;
using Xunit;

namespace SkyCab.Game.Tests.Play;

/// <summary>The autopilot's wait behind traffic: when an obstacle ahead matters, and that the taxi really holds still behind one.</summary>
public sealed class AutopilotTrafficTests
{
    /// <summary>Braking at 4.5 m/s² the car needs v²/9 metres to stop, and keeps 6 m short of what stands ahead.</summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 20f, false)]  // clear road, however fast
    [InlineData(5f, 0f, true)]                        // standing, closer than the gap
    [InlineData(7f, 0f, false)]                       // standing, beyond the gap: may creep on
    [InlineData(30f, 15f, true)]                      // 25 m to stop + 6: too close at speed
    [InlineData(32f, 15f, false)]                     // just beyond it
    [InlineData(30f, -15f, true)]                     // backing up fast needs the same room (speed counts, not its sign)
    public void An_obstacle_matters_only_inside_the_stopping_distance_and_the_gap(float distance, float speed, bool waits)
    {
        Assert.Equal(waits, WaitInTrafficState.MustWaitBehind(distance, MathF.Abs(speed), brakeDecel: 4.5f));
    }

    /// <summary>
    /// A blocked road from the first time the taxi asks until 15 game seconds later: it must brake and
    /// stand (not creep on, nor back off as if stuck), then drive on and still win the level.
    /// </summary>
    [Fact]
    [Trait("Category", "Autopilot")]
    public void The_taxi_stands_behind_a_blocked_road_and_drives_on_once_it_clears()
    {
        AutopilotTests.StartLikeANewProcess();
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        // The stand-in road replaces the traffic's view of the street, so the street itself is left empty.
        Preferences.SetString(SettingsKeys.Traffic, "off");
        var road = new BlockedFor(seconds: 15f);

        (AutopilotResult result, _) = AutopilotSession.RunHeadless(RegionContent.Region1, 1, seed: 1, withPilot: p => p.roadAhead = road);

        Assert.Equal(LevelStates.Complete, result.levelState);
        Assert.True(road.blockedAsks > 60, $"asked {road.blockedAsks} times while blocked");
        // After three seconds to brake, the taxi stands where it stopped for the rest of the block.
        Assert.True(road.movedWhileStanding < 0.3f, $"moved {road.movedWhileStanding:0.00} m behind the obstacle");
        Assert.True(road.movedAfter > 50f, $"drove {road.movedAfter:0} m once the road cleared");
        GameConstants.RestoreStartValues();
    }

    /// <summary>Reports an obstacle 3 m ahead for a while of game time from the first question on, and records where the taxi was asked from.</summary>
    private sealed class BlockedFor(float seconds) : IRoadAhead
    {
        private float _since = float.NaN;
        private Vector3 _standing, _last;
        public int blockedAsks;
        public float movedWhileStanding, movedAfter;

        public float ObstacleAhead(IReadOnlyList<Vector3> route, Vector3 from, float withinMetres)
        {
            if (float.IsNaN(_since)) _since = GameConstants.levelTime;
            float t = GameConstants.levelTime - _since;
            if (t > seconds)
            {
                movedAfter += Vector3.Distance(from, _last);
                _last = from;
                return float.PositiveInfinity;
            }
            blockedAsks++;
            if (t < 3f) _standing = from;
            else movedWhileStanding = MathF.Max(movedWhileStanding, Vector3.Distance(from, _standing));
            _last = from;
            return 3f;
        }
    }
}
