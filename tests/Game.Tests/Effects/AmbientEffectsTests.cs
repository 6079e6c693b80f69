/*
 * Runs the small scene effects in a headless engine and checks what they leave behind: camera
 * command lists, material values, orientations, active flags and call order. Each test builds its
 * own objects. Those that need set-up before enabling create an inactive object, fill in the
 * component and then activate it. Timed effects advance through the base class's host, which steps
 * frames without a window, and the null-entry test counts the warnings that the same base class
 * collects.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Effects;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Effects;

public sealed class AmbientEffectsTests : GameTestBase
{
    [Fact]
    public void A_sky_mesh_keeps_exactly_one_list_on_its_camera_through_changes_and_none_once_disabled()
    {
        // The object starts inactive so the mesh and material are in place when SetActive(true)
        // first enables the sky; the list expected right after depends on both.
        var o = new SceneObject("Camera", active: false);
        Camera camera = o.AddComponent<Camera>();
        SkyMesh sky = o.AddComponent<SkyMesh>();
        sky.m_mesh = Mesh.CreateCube();
        sky.m_material = new Material(Color.white, "cloud");
        o.SetActive(true);
        Assert.Single(camera.GetCommandLists(CameraEvent.AfterOpaque));

        sky.position = new Vector3(0f, 100f, 0f);
        // The event changes while the sky is enabled, so the list has to leave AfterOpaque as well
        // as appear under AfterSkybox. A list left behind would draw the mesh twice.
        sky.cameraEvent = CameraEvent.AfterSkybox;
        Assert.Empty(camera.GetCommandLists(CameraEvent.AfterOpaque));
        CommandList list = Assert.Single(camera.GetCommandLists(CameraEvent.AfterSkybox));
        Assert.Equal(SkyMesh.CommandListName, list.name);
        // The height set above has to reach the recorded draw matrix, so a list that was moved but
        // not rebuilt with the new position fails here.
        Assert.Equal(100f, Assert.Single(list.commands).matrix.Translation.Y);

        sky.enabled = false;
        Assert.Empty(camera.GetCommandLists(CameraEvent.AfterSkybox));
        Assert.Null(sky.commandBuffer);
    }

    [Theory]
    // sweep speed, whether the shine moves, whether it starts again within 3 s
    [InlineData(0f, false, false)]
    [InlineData(2f, true, true)]
    public void A_shine_sweeps_up_and_starts_again_past_its_threshold(float lerpSpeed, bool moves, bool restarts)
    {
        var material = new Material(Color.white, "shine");
        Shiner shiner = new SceneObject("Icon").AddComponent<Shiner>();
        shiner.mat = material;
        shiner.lerpSpeed = lerpSpeed;
        float highest = 0f;
        bool fellBack = false;
        // These 180 frames are the 3 s named above the data, at 60 frames a second.
        for (int i = 0; i < 180; i++)
        {
            host.RunFrame();
            float now = material.GetFloat(Shiner.AnimTime);
            // The value rises during a sweep, so a reading below the highest so far means it
            // started again. At speed 0 it stays at 0 and neither flag changes.
            if (now < highest) fellBack = true;
            highest = MathF.Max(highest, now);
        }
        Assert.Equal(moves, highest > 0f);
        Assert.Equal(restarts, fellBack);
        Assert.True(shiner.shininess < shiner.endingThreshold);
    }

    /// <summary>
    /// A quarter second at one turn a second is 90 degrees: about z the x axis lands on +y, about y
    /// on -z, and the opposite way about y on +z.
    /// </summary>
    [Theory]
    // spinner, where its x axis points after a quarter second at one turn a second
    [InlineData("Rotation", 0f, 1f, 0f)]     // about z
    [InlineData("Rotation2", 0f, 0f, -1f)]   // about y
    [InlineData("Rotation3", 0f, 0f, 1f)]    // the other way about y
    public void Spinners_turn_their_own_axis_at_their_rate(string spinner, float x, float y, float z)
    {
        var o = new SceneObject(spinner);
        switch (spinner)
        {
            case "Rotation": o.AddComponent<Game.Effects.Rotation>().var = 1f; break;
            case "Rotation2": o.AddComponent<Rotation2>().var = 1f; break;
            default: o.AddComponent<Rotation3>().var = 1f; break;
        }
        host.RunSeconds(0.25f);
        Vector3 now = o.transform.TransformDirection(Vector3.UnitX);
        // A distance of 0.1 between unit vectors allows an error of about 5.7 degrees, far too
        // little for a wrong axis or direction to pass.
        Assert.True(Vector3.Distance(now, new Vector3(x, y, z)) < 0.1f, $"x axis at {now}");
    }

    [Fact]
    public void A_delayed_switch_that_loads_the_menu_switches_its_objects_and_loads_after_the_delay()
    {
        bool menuLoaded = false;
        Scenes.Register(SceneNames.MainMenu, SceneIndexes.MainMenu, _ => menuLoaded = true);
        var shown = new SceneObject("Shown", active: false);
        var hidden = new SceneObject("Hidden");
        var o = new SceneObject("Switch", active: false);
        ActivationSwitch s = o.AddComponent<ActivationSwitch>();
        s.levellaod = true;
        s.EnableWithDelay = true;
        s.delay = 1f;
        s.objectsToEnable = [shown];
        s.objectsToDisable = [hidden];
        o.SetActive(true);

        // The two runs straddle the 1 s delay: nothing may have happened at 0.9 s, and everything
        // must have by 1.1 s.
        host.RunSeconds(0.9f);
        Assert.False(shown.activeSelf);
        Assert.False(menuLoaded);
        host.RunSeconds(0.2f);
        Assert.True(shown.activeSelf);
        Assert.False(hidden.activeSelf);
        Assert.True(menuLoaded);
    }

    [Fact]
    public void Empty_entries_are_skipped_quietly_when_hiding_and_with_a_warning_when_showing()
    {
        var hide = new SceneObject("Hide");
        var show = new SceneObject("Show", active: false);
        var o = new SceneObject("Switch", active: false);
        ActivationSwitch s = o.AddComponent<ActivationSwitch>();
        s.objectsToEnable = [null, show];
        s.objectsToHideWhenDisabled = [null, hide];
        s.objectsToShowWhenDisabled = [null];
        o.SetActive(true);
        Assert.True(show.activeSelf);
        // This one warning comes from the null in objectsToEnable. The count is still one after
        // deactivation, so the nulls in the two when-disabled lists add none.
        Assert.Single(warnings);

        o.SetActive(false);
        Assert.False(hide.activeSelf);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_shown_panel_hands_the_shared_button_its_own_buttons_actions()
    {
        var shared = new SceneObject("Back").AddComponent<Button>();
        var own = new SceneObject("PanelBack").AddComponent<Button>();
        var calls = new List<string>();
        shared.onClick.AddListener(() => calls.Add("old"));
        own.onClick.AddListener(() => calls.Add("panel"));
        var panel = new SceneObject("Panel", active: false);
        EnableDisable e = panel.AddComponent<EnableDisable>();
        // The trailing null checks that an empty entry does not stop the pair before it from being
        // switched.
        e.buttonsToSwitch = [new ButtonSwitcher { GlobalBtn = shared, LocalButton = own }, null];
        e.Onenable.AddListener(() => calls.Add("shown"));
        e.Ondisable.AddListener(() => calls.Add("hidden"));

        panel.SetActive(true);
        shared.onClick.Invoke();
        panel.SetActive(false);

        // "old" is missing because the shared button's earlier listener no longer runs once the
        // panel has handed over its own.
        Assert.Equal(["shown", "panel", "hidden"], calls);
    }
}
