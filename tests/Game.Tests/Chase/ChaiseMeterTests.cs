/*
 * Checks that the chase meter turns runners' positions along a route into slider values, and that
 * it bows out when it cannot run. The constructor lays the shared route and starts collecting log
 * lines; Meter() builds the slider hierarchy and the component, and Runner() places a tagged
 * object. A test places its runners, builds the meter, lets SetUpAndUpdate() run the host past the
 * meter's wait, and only then reads TargetSlider. The last test goes through a Level, which has to
 * supply the route itself.
 */
using System.Numerics;
using SkyCab.Engine;
using Xunit;

namespace SkyCab.Game.Tests.Chase;

/// <summary>
/// The chase meter over a straight route of five waypoints 10 m apart (40 m in all), with the slider
/// template under a container and runners tagged as the player and the rivals.
/// </summary>
public sealed class ChaiseMeterTests : GameTestBase
{
    private readonly List<string> _lines = new();
    private readonly Transform _route;

    /// <summary>
    /// The waypoints lie at x = 0, 10, 20, 30 and 40, so the four legs add up to the 40 m that
    /// TotalDistance is checked against. Because the route runs along the x axis, a runner's x is
    /// also its distance from the start.
    /// </summary>
    public ChaiseMeterTests()
    {
        Log.MessageLogged += OnAnyLog;
        var route = new SceneObject("Route");
        for (int i = 0; i < 5; i++)
        {
            var wp = new SceneObject($"WayPoint {i + 1}");
            wp.transform.SetParent(route.transform, worldPositionStays: false);
            wp.transform.position = new Vector3(i * 10f, 0f, 0f);
        }
        _route = route.transform;
    }

    public override void Dispose()
    {
        // The event is static and outlives the test, so a handler left on it would keep this
        // instance alive and go on adding lines logged by later tests.
        Log.MessageLogged -= OnAnyLog;
        base.Dispose();
    }

    private void OnAnyLog(LogLevel level, string message) => _lines.Add(message);

    /// <summary>
    /// Builds Canvas, SlidersContainer, Slider and Handle as a chain of parents, then the meter
    /// that uses them. With withRoute false the meter gets no waypoints, which serves both the
    /// removal test and the one where the level supplies them.
    /// </summary>
    private ChaiseMeter Meter(bool enabled = true, bool withRoute = true)
    {
        SceneObject canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject container = SceneObject.Create<RectTransform>("SlidersContainer");
        container.transform.SetParent(canvas.transform, false);
        SceneObject slider = SceneObject.Create<RectTransform>("Slider");
        slider.transform.SetParent(container.transform, false);
        SceneObject handle = SceneObject.Create<RectTransform>("Handle");
        handle.transform.SetParent(slider.transform, false);
        Image handleImage = handle.AddComponent<Image>();
        Slider s = slider.AddComponent<Slider>();
        s.handleRect = (RectTransform)handle.transform;
        slider.AddComponent<SliderMeter>().Handle = handleImage;

        // The object stays inactive until its fields are filled in, so whatever the component does
        // on activation finds them set. Activating it earlier would expose an unset route and
        // slider.
        var o = new SceneObject("ChaiseMeter", active: false);
        ChaiseMeter meter = o.AddComponent<ChaiseMeter>();
        meter.Enabled = enabled;
        meter.WayPointsContainer = withRoute ? _route : null;
        meter.SlidersContainer = container.transform;
        meter.Slider = slider;
        o.SetActive(true);
        return meter;
    }

    /// <summary>
    /// The tag is what tells the player from a rival here: the tests use "Player" and "Enemy",
    /// while the object names are only labels.
    /// </summary>
    private static SceneObject Runner(string name, string tag, float x)
    {
        var o = new SceneObject(name) { tag = tag };
        o.transform.position = new Vector3(x, 0f, 0f);
        return o;
    }

    /// <summary>Past the meter's one-second wait, and one frame of updates.</summary>
    private void SetUpAndUpdate() => host.RunSeconds(1.1f);

    /// <summary>
    /// The share is one minus the distance still to go over the total. At 20 m that is 1 - 20/40 =
    /// 0.5; at 44 m the runner is 4 m from the last waypoint, so 1 - 4/40 = 0.9 and the slider
    /// moves back instead of staying full.
    /// </summary>
    [Theory]
    // where the player stands (m along the route), the share of the route shown
    [InlineData(0f, 0f)]      // at the first waypoint
    [InlineData(20f, 0.5f)]   // at the middle one
    [InlineData(40f, 1f)]     // at the last
    [InlineData(44f, 0.9f)]   // overshot the last: the distance back to it counts as still to go
    public void The_player_s_slider_shows_the_share_of_the_route_covered(float x, float expected)
    {
        Runner("Player", "Player", x);
        ChaiseMeter meter = Meter();

        SetUpAndUpdate();

        Assert.True(meter.Initiated);
        Assert.Equal(40f, meter.TotalDistance, 3);
        Assert.Equal(expected, meter.TargetSlider[0].value, 3);
    }

    [Fact]
    public void Three_rivals_and_a_player_give_four_sliders_the_copies_named_Target_2_to_4_as_bars_at_the_top()
    {
        Runner("Player", "Player", 0f);
        // The rivals stand at 10, 20 and 30 m, giving three different shares, so a slider tied to
        // the wrong runner would show up in the last check.
        for (int i = 0; i < 3; i++) Runner($"Rival {i + 1}", "Enemy", 10f * (i + 1));
        ChaiseMeter meter = Meter();

        SetUpAndUpdate();

        Assert.Equal(4, meter.TargetSlider.Count);
        // The template itself serves the player and keeps its name; only the rivals get copies,
        // which is why the numbering begins at 2.
        Assert.Equal(["Slider", "Target-2-Slider", "Target-3-Slider", "Target-4-Slider"], meter.TargetSlider.Select(s => s.name));
        Assert.Equal(Color.green, meter.TargetSlider[0].GetComponent<SliderMeter>()!.Handle!.color);
        foreach (Slider copy in meter.TargetSlider.Skip(1))
        {
            Assert.Same(meter.SlidersContainer, copy.transform.parent);
            Assert.Equal(Color.red, copy.GetComponent<SliderMeter>()!.Handle!.color);
            var rt = (RectTransform)copy.transform;
            // Both anchors sit on the parent's top edge and span its full width. With the upper
            // offset at zero and the lower one at minus CopyBarHeight, the copy is a bar of
            // exactly that height hanging from the top.
            Assert.Equal((new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -ChaiseMeter.CopyBarHeight), Vector2.Zero), (rt.anchorMin, rt.anchorMax, rt.offsetMin, rt.offsetMax));
        }
        // Each slider follows its own runner: the rivals stand a quarter, half and three quarters along.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], meter.TargetSlider.Select(s => MathF.Round(s.value, 3)));
    }

    [Fact]
    public void A_rival_destroyed_during_the_race_hides_its_slider_and_leaves_the_others_as_they_were()
    {
        Runner("Player", "Player", 20f);
        SceneObject first = Runner("Rival 1", "Enemy", 10f);
        SceneObject second = Runner("Rival 2", "Enemy", 30f);
        ChaiseMeter meter = Meter();
        SetUpAndUpdate();

        // The list must keep its places after the loss: index 1 still means the destroyed rival
        // and index 2 the second one. Moving the second rival from 30 to 40 m in the same step
        // shows that its slider is still being updated, from 0.75 to 1.
        SceneObject.Destroy(first);
        second.transform.position = new Vector3(40f, 0f, 0f);
        host.RunFrames(2);

        Assert.False(meter.TargetSlider[1].sceneObject.activeSelf);
        Assert.True(meter.TargetSlider[0].sceneObject.activeSelf);
        Assert.True(meter.TargetSlider[2].sceneObject.activeSelf);
        Assert.Equal(0.5f, meter.TargetSlider[0].value, 3);
        Assert.Equal(1f, meter.TargetSlider[2].value, 3);
    }

    [Fact]
    public void Without_a_player_the_first_slider_tracks_a_rival_and_keeps_its_own_handle()
    {
        Runner("Rival", "Enemy", 30f);
        ChaiseMeter meter = Meter();
        // Read before set-up runs, because set-up is where the player's handle turns green and the
        // rivals' copies turn red. An unchanged colour afterwards shows that the template was left
        // unpainted when it went to a rival.
        Color before = meter.Slider!.GetComponent<SliderMeter>()!.Handle!.color;

        SetUpAndUpdate();

        Assert.Null(meter.playerTransform);
        Assert.Single(meter.TargetSlider);
        Assert.Equal(0.75f, meter.TargetSlider[0].value, 3);
        Assert.Equal(before, meter.TargetSlider[0].GetComponent<SliderMeter>()!.Handle!.color);
    }

    [Theory]
    // enabled, with a route, what the log line says
    [InlineData(false, true, "not enabled")]
    [InlineData(true, false, "no waypoints container")]
    public void A_disabled_meter_or_one_without_a_route_says_so_and_removes_itself(bool enabled, bool withRoute, string reason)
    {
        Runner("Player", "Player", 0f);
        ChaiseMeter meter = Meter(enabled, withRoute);

        SetUpAndUpdate();

        Assert.True(meter.sceneObject.isDestroyed);
        // The static reference has to be cleared along with the object, or other code would go on
        // reaching a destroyed meter through it.
        Assert.Null(ChaiseMeter.Instance);
        Assert.Contains(_lines, l => l.StartsWith("chase meter") && l.Contains(reason) && l.Contains("removes itself"));
    }

    /// <summary>
    /// The meter is active before the level is, yet it must still end up initiated, so it may not
    /// give up over the missing route the moment it is activated. The level has to hand over the
    /// route before the meter looks for it; otherwise the meter removes itself as in the test
    /// above.
    /// </summary>
    [Fact]
    public void The_race_level_hands_its_route_to_the_meter_and_wakes_its_rival_bikes()
    {
        Runner("Player", "Player", 40f);
        ChaiseMeter meter = Meter(withRoute: false);
        var bike = new SceneObject("AI bike", active: false);
        var levelObject = new SceneObject("Race", active: false);
        Level level = levelObject.AddComponent<Level>();
        level.ChaiseMeterWayPoints = _route;
        level.aiBikes = [bike];
        levelObject.SetActive(true);

        SetUpAndUpdate();

        Assert.True(bike.activeSelf);
        Assert.Same(_route, meter.WayPointsContainer);
        Assert.True(meter.Initiated);
        Assert.Equal(1f, meter.TargetSlider[0].value, 3);
    }
}
