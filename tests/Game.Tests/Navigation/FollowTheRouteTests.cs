using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;
using SkyCab.Game.Tests.ReviveOffer;

namespace SkyCab.Game.Tests.Navigation;

/// <summary>
/// A player who knows nothing of the city plays a whole level by the route guide alone: accepts the
/// fare, keeps to the way drawn on the road and the map, slows as its end comes near and stops in
/// the marker, waits while the passenger boards, and does the same to the drop-off. Levels 1 to 3:
/// from level 4 on a tank does not last the level and the player has to find a station on the map.
/// </summary>
public sealed class FollowTheRouteTests : ShippedLevel
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_player_following_only_the_route_reaches_every_pick_up_and_drop_off(int level)
    {
        // The follower sees only the way drawn for it, not the cars on it: it plays empty streets.
        Preferences.SetString(SettingsKeys.Traffic, "off");
        PlayLevel(level, fill: 1);
        LevelBriefingUI hud = GamePlayManager.instance!.levelBriefing!;
        RouteFollower follower = new SceneObject("RouteFollower").AddComponent<RouteFollower>();
        follower.hud = hud;
        follower.guide = SceneObject.FindObjectOfType<RouteGuide>()!;
        int jobs = GameConstants.texi_totalJobs;

        host.RunUntil(() => resultsLoaded || GamePlayManager.instance is { isEnding: true }, 600f);

        Assert.True(follower.drivenOffRoute == 0, $"the way was not there to follow for {follower.drivenOffRoute} frames");
        Assert.True(LevelStates.Complete == Preferences.GetString(PrefKeys.LevelState),
            $"{Preferences.GetString(PrefKeys.LevelState)} after {follower.dropOffs} of {jobs} drop-offs, {follower.lastSeen}");
        Assert.Equal(jobs, follower.dropOffs);
    }

    /// <summary>
    /// Drives through the player's controls by what the screen shows: the fare card's accept button,
    /// the way drawn ahead (the ribbon and the map line), the distance left on the strip and the
    /// speedometer. It never reads the city's road graph or the job's places.
    /// </summary>
    private sealed class RouteFollower : Behaviour
    {
        public LevelBriefingUI hud = null!;
        public RouteGuide guide = null!;
        public int dropOffs, drivenOffRoute;
        public string lastSeen = "";
        private LevelBriefingUI.Stage _last;
        private float _reverseLeft, _stuckFor;

        protected override void Update()
        {
            LevelBriefingUI.Stage stage = hud.stage;
            if (_last == LevelBriefingUI.Stage.ToDrop && stage != LevelBriefingUI.Stage.ToDrop) dropOffs++;
            _last = stage;
            MyTexiController? taxi = MyTexiController.instance;
            if (taxi?.carController == null) return;
            float speed = taxi.carController.speed;
            if (stage == LevelBriefingUI.Stage.Request && Time.timeScale > 0f)
            {
                hud._acceptRequestBtn!.onClick.Invoke();
                return;
            }
            RoutePlanner? plan = guide.planner;
            if (stage is not (LevelBriefingUI.Stage.ToPick or LevelBriefingUI.Stage.ToDrop) || plan == null || plan.points.Count == 0)
            {
                if (stage is LevelBriefingUI.Stage.ToPick or LevelBriefingUI.Stage.ToDrop) drivenOffRoute++;
                Drive(speed > 0.3f ? -1f : 0f, 0f);
                return;
            }
            Transform t = taxi.transform;
            lastSeen = $"{stage} with {hud.timeLeft:0.0} s and {plan.remaining:0} m left at {speed:0.0} m/s, fuel {taxi.GetComponent<Fuel>()?.currentFuel:0.0}, level clock {LevelTime.instance?.levelTime:0}";
            Vector3 ahead = AlongTheWay(plan, 7f + MathF.Abs(speed) * 0.5f);
            Vector3 local = t.InverseTransformDirection((ahead - t.position) with { Y = 0f });
            float bend = MathF.Atan2(local.X, local.Z);
            // The way leads back the other way (out of a kerb after a drop, say), or the taxi is stuck
            // against something: back up with the wheels turned the other way, as a player turns round.
            _stuckFor = MathF.Abs(speed) < 0.3f ? _stuckFor + Time.deltaTime : 0f;
            if (_reverseLeft <= 0f && (MathF.Abs(bend) > 1.9f || _stuckFor > 1.5f)) _reverseLeft = 1.6f;
            if (_reverseLeft > 0f)
            {
                _reverseLeft -= Time.deltaTime;
                if (MathF.Abs(bend) < 0.9f) _reverseLeft = 0f;
                _stuckFor = 0f;
                Drive(speed > 0.5f ? -1f : -0.7f, bend > 0f ? -1f : 1f);
                return;
            }
            float steer = Math.Clamp(bend * 1.8f, -1f, 1f);
            // Slow for the bend ahead and to a stop at the way's end, as the strip's metres run down.
            float wanted = MathF.Min(16f * (1f - 0.6f * MathF.Min(1f, MathF.Abs(bend))), MathF.Sqrt(2f * 2.5f * MathF.Max(0f, plan.remaining - 1.5f)));
            Drive(Math.Clamp((wanted - speed) * 0.5f, -1f, 1f), steer);
        }

        /// <summary>The point this many metres on along the drawn way from where the taxi is on it.</summary>
        private static Vector3 AlongTheWay(RoutePlanner plan, float metres)
        {
            Vector3 from = plan.onRoute;
            for (int i = plan.progress + 1; i < plan.points.Count; i++)
            {
                float d = Vector3.Distance(from, plan.points[i]);
                if (d >= metres) return from + (plan.points[i] - from) * (metres / d);
                metres -= d;
                from = plan.points[i];
            }
            return plan.points[^1];
        }

        private static void Drive(float throttle, float steer)
        {
            TouchControls.SetAxis("Vertical", throttle);
            TouchControls.SetAxis("Horizontal", steer);
        }
    }
}
