/*
 * Repeats pause checks in the shipped level, where the taxi's sounds, the full map and the
 * separately loaded vehicle scene take part. PlayLevel1 brings the level up, and the dialog, taxi
 * and map are then reached through their static instances. A restart replaces the dialog, so its
 * instance is read again afterwards.
 */
using SkyCab.Engine;
using SkyCab.Game.Tests.ReviveOffer;

namespace SkyCab.Game.Tests.Pause;

/// <summary>The pause dialog in the shipped level, whose taxi comes with a second scene loaded beside it.</summary>
public sealed class ShippedPauseTests : ShippedLevel
{
    [Fact]
    public void The_taxi_is_silent_while_paused_and_heard_again_after_resume()
    {
        PlayLevel1(fill: 1);
        SceneObject sounds = MyTexiController.instance!.audioSourcesContainer!;
        PauseDialouge pause = PauseDialouge.instance!;

        pause.Pause();
        // No frame runs in between, so the sounds must switch within the call itself.
        Assert.False(sounds.activeSelf);
        pause.resumeButtonAction();
        Assert.True(sounds.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_over_the_full_map_closes_the_map_and_only_the_next_one_pauses()
    {
        PlayLevel1(fill: 1);
        GPS gps = GPS.Instance!;
        // The map key is pressed only once the map is wired.
        Assert.True(host.RunUntil(() => gps.wired, 5f));
        Tap(Key.M);
        Assert.True(gps.zoomed);

        Tap(Key.Escape);
        Assert.False(gps.zoomed);
        Assert.Equal(PauseDialouge.Phase.Playing, PauseDialouge.instance!.phase);
        Assert.Equal(1f, Time.timeScale);

        Tap(Key.Escape);
        Assert.Equal(PauseDialouge.Phase.Paused, PauseDialouge.instance!.phase);
    }

    /// <summary>A key pressed for a frame and let up for the next, so the next press is a new one.</summary>
    private void Tap(Key key)
    {
        host.Input.Tap(key);
        host.RunFrames(2);
    }

    [Fact]
    public void Restart_builds_the_level_again_not_the_vehicle_scene_beside_it()
    {
        PlayLevel1(fill: 1);
        PauseDialouge.instance!.Pause();
        Press("Restart");
        host.RunFrames(2);

        Assert.Equal(2, levelLoads);
        Assert.Equal(Game.SceneBuilders.GamePlaySceneBuilder.Region1SceneName, Scenes.activeScene.name);
        // Two frames after the restart the new level is still loading and held at time scale 0,
        // before it goes on to play.
        Assert.Equal(PauseDialouge.Phase.Loading, PauseDialouge.instance!.phase);
        Assert.Equal(0f, Time.timeScale);
        // The pattern also copes with a null instance while waiting.
        Assert.True(host.RunUntil(() => PauseDialouge.instance is { phase: PauseDialouge.Phase.Playing }, 10f));
    }
}
