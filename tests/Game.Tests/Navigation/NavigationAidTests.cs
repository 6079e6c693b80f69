/*
 * Covers what helps the player find the way: the map, the off-screen marker, the arrow, the help
 * pages, the arrow chase and the speed text. Map tests share StartLevel, which builds a level with
 * a wired GPS, and PressMap, which toggles the full map; they must first let GPS.WireDelaySeconds
 * pass or the key is ignored. The other tests build just the component they need or call a static
 * method with plain numbers. Time.timeScale is shared by the map, the dialogs and the tests, so
 * its value is checked after each change.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Navigation;

public sealed class NavigationAidTests : GameTestBase
{
    /// <summary>
    /// Holds the parts a map test has to reach after StartLevel has returned.
    /// </summary>
    private sealed record MapRig(GameplayFixture level, GPS gps, SceneObject controls, Camera camera);

    /// <summary>A level with the map: its camera, the mini-map picture, the two map buttons and the controls canvas.</summary>
    private MapRig StartLevel()
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        // These three are filled in by the alsoBuild callback, which has to run before the
        // GameplayFixture constructor returns, because the record below uses them straight away.
        GPS gps = null!;
        SceneObject controls = null!;
        Camera camera = null!;
        var level = new GameplayFixture(host, [new JobSpec(10)], alsoBuild: f =>
        {
            controls = new SceneObject("ControlsCanvas");
            f.manager.controlsCanvas = controls;
            var cameraObject = new SceneObject("MapCamera");
            camera = cameraObject.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 100f;
            // The map object stays inactive until each field is set, so GPS does not start up with
            // its camera, texture or buttons missing.
            var mapObject = new SceneObject("Map", active: false);
            gps = mapObject.AddComponent<GPS>();
            gps.mapCamera = camera;
            gps.targetTexture = new RenderTexture(64, 64);
            gps.miniMapImage = new SceneObject("MiniMap").AddComponent<RawImage>();
            gps.zoomInButton = new SceneObject("MapOpen").AddComponent<Button>();
            gps.zoomOutButton = new SceneObject("MapClose").AddComponent<Button>();
            mapObject.SetActive(true);
        });
        return new MapRig(level, gps, controls, camera);
    }

    /// <summary>Presses the map key for a frame, then lets it up for one, so the next press is a new one.</summary>
    private void PressMap()
    {
        host.Input.Tap(Key.M);
        host.RunFrame();
        host.RunFrame();
    }

    [Fact]
    public void The_full_map_stops_time_and_hides_the_controls_and_closing_it_gives_both_back()
    {
        MapRig m = StartLevel();
        PressMap();
        Assert.False(m.gps.zoomed);                       // the map answers only after its first two seconds
        // The extra tenth of a second takes the clock clearly past the delay, so rounding in the
        // frame steps cannot leave the map still deaf.
        host.RunSeconds(GPS.WireDelaySeconds + 0.1f);

        m.gps.zoomInButton!.onClick.Invoke();
        host.RunFrame();
        Assert.True(m.gps.zoomed);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(m.controls.activeSelf);
        Assert.False(m.gps.miniMapImage!.sceneObject.activeSelf);
        Assert.True(m.gps.zoomOutButton!.sceneObject.activeSelf);
        // The full map must not be drawn into the small mini-map texture; closing has to put that
        // same texture back on the camera, as checked further down.
        Assert.NotSame(m.gps.targetTexture, m.camera.targetTexture);

        // Opened by the button, closed by the key: both ways in and out work on the same zoomed
        // state.
        PressMap();
        Assert.False(m.gps.zoomed);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(m.controls.activeSelf);
        Assert.True(m.gps.miniMapImage.sceneObject.activeSelf);
        Assert.False(m.gps.zoomOutButton.sceneObject.activeSelf);
        Assert.Same(m.gps.targetTexture, m.camera.targetTexture);

        // A dialog that hides the controls hides the mini-map with them.
        m.controls.SetActive(false);
        host.RunFrame();
        Assert.False(m.gps.miniMapImage.sceneObject.activeSelf);
    }

    [Fact]
    public void The_map_gives_back_the_time_scale_it_found_and_the_one_set_while_it_was_open()
    {
        MapRig m = StartLevel();
        host.RunSeconds(GPS.WireDelaySeconds + 0.1f);

        // Opened over a first-time request, which holds the game still: closing keeps it still.
        Time.timeScale = 0f;
        PressMap();
        PressMap();
        Assert.Equal(0f, Time.timeScale);

        // The request answered by its key while the map is open: the map stays still, and closing runs the game.
        PressMap();
        Time.timeScale = 1f;
        // The map needs a frame to notice that the scale was changed under it. It then takes 1 as
        // the value to give back and holds the game at 0 again.
        host.RunFrame();
        Assert.Equal(0f, Time.timeScale);
        PressMap();
        Assert.Equal(1f, Time.timeScale);

        // Leaving the scene with the map open lets time go on.
        PressMap();
        // No closing press comes here: switching the object off must by itself restore both the
        // time scale and the controls.
        m.gps.sceneObject.SetActive(false);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(m.controls.activeSelf);
    }

    [Fact]
    public void The_full_map_eases_to_its_zoom_in_real_time_and_the_wheel_zoom_stays_within_its_limits()
    {
        MapRig m = StartLevel();
        host.RunSeconds(GPS.WireDelaySeconds + 0.1f);
        PressMap();
        // The open map holds the time scale at 0, so an easing that counted scaled time would
        // never move. The size is then compared to the nearest whole unit, since easing only
        // approaches its goal.
        host.RunSeconds(2f);
        Assert.Equal(m.gps.zoomValueForMaxiMap, m.camera.orthographicSize, 0);

        // Scrolling down widens the view and scrolling up narrows it. Forty notches each way run
        // past the range, so the value must rest exactly on its limit.
        for (int i = 0; i < 40; i++) { host.Input.Scroll(new Vector2(0f, -1f)); host.RunFrame(); }
        Assert.Equal(m.gps.maxMaxiZoom, m.gps.zoomValueForMaxiMap);
        for (int i = 0; i < 40; i++) { host.Input.Scroll(new Vector2(0f, 1f)); host.RunFrame(); }
        Assert.Equal(m.gps.minMaxiZoom, m.gps.zoomValueForMaxiMap);
    }

    [Fact]
    public void The_map_follows_the_taxi_heading_up_and_a_banking_taxi_does_not_spin_it()
    {
        MapRig m = StartLevel();
        m.camera.transform.position = new Vector3(0f, 300f, 0f);
        m.camera.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        Transform taxi = m.level.taxi.transform;
        taxi.position = new Vector3(40f, 12f, -25f);
        // The yaw of 120 is the heading the map should copy; the 25 is the bank it has to ignore.
        taxi.localEulerAngles = new Vector3(0f, 120f, 25f);
        host.RunFrames(2);
        // Only X and Z come from the taxi. The camera keeps its own height of 300, not the taxi's
        // 12.
        Assert.Equal(new Vector3(40f, 300f, -25f), m.camera.transform.position);
        Vector3 angles = m.camera.transform.localEulerAngles;
        // Looking straight down (90) must stay as it is, the yaw follows the taxi, and a roll of 0
        // shows that the bank did not leak in.
        Assert.Equal(90f, angles.X, 1);
        Assert.Equal(120f, angles.Y, 1);
        Assert.Equal(0f, angles.Z, 1);
    }

    [Fact]
    public void A_drag_moves_the_full_map_and_closing_brings_it_back_to_the_taxi()
    {
        MapRig m = StartLevel();
        host.RunSeconds(GPS.WireDelaySeconds + 0.1f);
        PressMap();
        // The pointer is placed before the press so the drag starts at 600 and not from wherever
        // it was. Each step gets its own frame, as the drag is measured between frames.
        host.Input.SetPointer(new Vector2(600f, 400f));
        host.Input.PressPointer();
        host.RunFrame();
        host.Input.SetPointer(new Vector2(700f, 400f));
        host.RunFrame();
        host.Input.ReleasePointer();
        host.RunFrame();
        // Dragged right: the map follows the pointer, so the view moves to the map's left (west, the taxi heading north).
        Assert.True(m.gps.pan.X < -1f, $"pan {m.gps.pan}");
        // The pointer moved 100 pixels sideways and none up or down, so nothing may show on the
        // north-south axis.
        Assert.Equal(0f, m.gps.pan.Z, 2);
        PressMap();
        // Closing clears the pan completely, so the next opening starts at the taxi again.
        Assert.Equal(Vector3.Zero, m.gps.pan);
    }

    [Fact]
    public void The_map_neither_opens_nor_closes_under_a_dialog_of_the_level()
    {
        MapRig m = StartLevel();
        var dialog = new SceneObject("PauseDialog", active: false);
        InLevelDialogs dialogs = new SceneObject("InLevelDialogs").AddComponent<InLevelDialogs>();
        dialogs.layers = [new InLevelDialogs.Layer { panel = dialog }];
        // GPS learns of open dialogs only through this reference, and the dialog counts because it
        // is the panel of one of the layers.
        m.gps.dialogs = dialogs;
        host.RunSeconds(GPS.WireDelaySeconds + 0.1f);

        dialog.SetActive(true);
        Time.timeScale = 0f;
        PressMap();
        Assert.False(m.gps.zoomed);

        dialog.SetActive(false);
        Time.timeScale = 1f;
        // The second half needs the map open first, so the dialog is put away for this press and
        // shown again before the next, which must not close the map.
        PressMap();
        dialog.SetActive(true);
        PressMap();
        Assert.True(m.gps.zoomed);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// The limits come from the marker's half size of 50 plus a margin: 50 + 10 = 60 at the top and
    /// sides, while 990 leaves 90 pixels below the centre, 50 of them the marker's own half. A
    /// target straight ahead lands on the screen's middle, 540, plus the 80 offset, giving 620.
    /// </summary>
    public static TheoryData<Vector3, float, float> MarkerCases => new()
    {
        // target (camera at the origin looking north), expected x, expected y; a 100 x 100 marker on 1920 x 1080
        { new Vector3(0f, 0f, 10f), 960f, 620f },           // ahead: over the target, 80 px higher on screen is +80 in y-down pixels
        { new Vector3(1f, 0f, -10f), 1920f - 50f - 10f, 540f + 80f + 0.5f }, // behind, projecting left of centre: the right edge
        { new Vector3(-1f, 0f, -10f), 50f + 10f, 540f + 80f + 0.5f },        // behind, projecting right of centre: the left edge
        { new Vector3(0f, 200f, 10f), 960f, 60f },          // far above: held under the top
        { new Vector3(0f, -200f, 10f), 960f, 990f },        // far below: held above the bottom row
        { new Vector3(500f, 0f, 10f), 1920f - 60f, 620f },  // far right: held inside the side
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void The_screen_marker_sits_over_its_target_and_goes_to_the_edge_on_the_target_side_when_behind(Vector3 target, float x, float y)
    {
        Camera camera = new SceneObject("Eye").AddComponent<Camera>();
        // The arguments after the target are the pixel offset, half the marker's size, and the
        // screen's width and height.
        Vector2 p = OffScreenIndicator.Place(camera, target, new Vector3(0f, 80f, 0f), new Vector2(50f, 50f), 1920, 1080);
        Assert.Equal(x, p.X, 0);
        // Height gets a tolerance of 1.5 pixels, as the behind cases carry an extra half pixel; X
        // only has to agree when rounded.
        Assert.InRange(p.Y, y - 1.5f, y + 1.5f);
    }

    /// <summary>
    /// 7.4 rounds down to 7 and is padded to 07, 123.6 rounds up to 124 and keeps its three digits,
    /// and a distance that is not a number reads as zero.
    /// </summary>
    [Theory]
    [InlineData(7.4f, "07m")]
    [InlineData(0f, "00m")]
    [InlineData(123.6f, "124m")]
    [InlineData(float.NaN, "00m")]
    public void The_marker_distance_reads_whole_metres_with_two_digits_at_least(float metres, string text) =>
        Assert.Equal(text, OffScreenIndicator.MetreText(metres));

    /// <summary>
    /// With the taxi facing +Z, a target on its right (x = 10) gives -90. Reversing adds a half
    /// turn, so the same target gives -90 + 180 = 90.
    /// </summary>
    [Theory]
    // target direction, reversing: the arrow's roll (positive turns toward the left of the screen)
    [InlineData(0f, 10f, false, 0f)]
    [InlineData(10f, 0f, false, -90f)]
    [InlineData(-10f, 0f, false, 90f)]
    [InlineData(0f, 10f, true, 180f)]
    [InlineData(10f, 0f, true, 90f)]
    public void The_arrow_turns_toward_the_target_and_the_other_way_while_reversing(float x, float z, bool reversing, float roll) =>
        Assert.Equal(roll, Arrow.Turn(new Vector3(x, 0f, z), Vector3.UnitZ, Vector3.UnitY, reversing), 2);

    [Fact]
    public void The_arrow_hides_within_four_metres_of_the_target_and_shows_again_beyond()
    {
        var player = new SceneObject("Taxi");
        var target = new SceneObject("Goal") { tag = Arrow.TargetTag };
        var arrowObject = new SceneObject("Arrow");
        var model = new SceneObject("Model");
        model.transform.SetParent(arrowObject.transform);
        Arrow arrow = arrowObject.AddComponent<Arrow>();
        // The component sits on the parent and hides only this child. It therefore keeps running
        // while the model is off and can show it again.
        arrow.arrow = model;
        arrow.Bikes = player;
        // The player stays at the origin, so the target's Z is the distance: 3.9 lies just inside
        // the four metres and 4.5 beyond them.
        target.transform.position = new Vector3(0f, 0f, 3.9f);
        host.RunFrames(2);
        Assert.False(model.activeSelf);
        target.transform.position = new Vector3(0f, 0f, 4.5f);
        host.RunFrame();
        Assert.True(model.activeSelf);
    }

    [Fact]
    public void Guidance_left_on_the_first_page_shows_the_last_page_and_its_highlight()
    {
        var o = new SceneObject("Help");
        Guidance help = o.AddComponent<Guidance>();
        help.helpImages = [new SceneObject("Page 1"), new SceneObject("Page 2"), new SceneObject("Page 3")];
        // The highlight is the button's first child, and the check below finds it by GetChild(0),
        // so nothing may be parented to the button before it.
        help.navButtons = help.helpImages.Select(p =>
        {
            Button b = new SceneObject(p!.name + " button").AddComponent<Button>();
            new SceneObject("Highlight").transform.SetParent(b.transform);
            return (Button?)b;
        }).ToArray();
        // The index starts at 0, so going left wraps round to 2, the last of three pages; going
        // right from there wraps back to 0.
        help.Left();
        Assert.Equal(2, help.currentIndex);
        Assert.Equal([false, false, true], help.helpImages.Select(p => p!.activeSelf));
        Assert.Equal([false, false, true], help.navButtons.Select(b => b!.transform.GetChild(0).sceneObject.activeSelf));
        help.Right();
        Assert.Equal(0, help.currentIndex);
    }

    [Fact]
    public void The_arrow_chase_steps_every_0_175_s_and_goes_on_where_it_stopped()
    {
        // The object starts inactive so the chase gets its images before it first runs, with only
        // image 0 showing.
        var o = new SceneObject("Chase", active: false);
        WhiteArrowAnimation chase = o.AddComponent<WhiteArrowAnimation>();
        SceneObject[] images = Enumerable.Range(0, 5).Select(i => new SceneObject("Arrow " + i, active: i == 0)).ToArray();
        chase.arrowSprite = images;
        o.SetActive(true);
        // Two steps of 0.175 s plus 0.01 s make 0.36 s: enough for image 2, too short for image 3.
        host.RunSeconds(WhiteArrowAnimation.StepSeconds * 2f + 0.01f);
        Assert.Equal([false, false, true, false, false], images.Select(i => i.activeSelf));
        o.SetActive(false);
        // A second passes while the chase is off, more than five steps' worth, yet it must count
        // for nothing.
        host.RunSeconds(1f);
        o.SetActive(true);
        host.RunSeconds(WhiteArrowAnimation.StepSeconds + 0.01f);
        // One step after coming back shows image 3, the one after image 2; a chase that restarted
        // would show image 1.
        Assert.Equal([false, false, false, true, false], images.Select(i => i.activeSelf));
        // Two more steps go from 3 to 4 and then wrap round to 0.
        host.RunSeconds(WhiteArrowAnimation.StepSeconds * 2f);
        Assert.Equal([true, false, false, false, false], images.Select(i => i.activeSelf));
    }

    /// <summary>
    /// The number is printed as given, with two digits before the point and two after. 0.01 would
    /// therefore read 00.01 if tiny speeds were not taken as standing still, and -0.01 must not
    /// leave a minus sign before the zero.
    /// </summary>
    [Theory]
    [InlineData(0.01f, "00.00mph")]
    [InlineData(-0.01f, "00.00mph")]
    [InlineData(5.5f, "05.50mph")]
    [InlineData(-3.2f, "-03.20mph")]
    public void A_standing_taxi_reads_zero_and_a_moving_one_its_speed(float speed, string text) =>
        Assert.Equal(text, Fuel.SpeedText(speed, knots: false));
}
