/*
 * Covers the ways into and out of a pause in the fixture level: keys, dialog buttons, lost focus
 * and minimising. A pause shows as the phase, a time scale of 0 and an open panel, and the tests
 * check that these change together. pauseEvents, filled by PausedLevel, records what listeners
 * were told. Because the level's clock stops, waiting is done in host time through RunSeconds and
 * RunUntil.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Pause;

public sealed class PauseTests : PausedLevel
{
    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.P, Key.Backspace)]
    public void The_pause_key_freezes_the_level_and_a_key_resumes_it(Key pauseKey, Key resumeKey)
    {
        StartLevel();
        RunUntilPlaying();

        Tap(pauseKey);
        float offerIn = play.level.timeToNextOffer;
        Assert.True(pause.isPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pausePanel.activeSelf);
        Assert.Same(Button("Resume"), EventSystem.current!.currentSelected);
        host.RunSeconds(5f);
        // The time to the next offer has not moved in five host seconds, so the level really stood
        // still.
        Assert.Equal(offerIn, play.level.timeToNextOffer);

        Tap(resumeKey);
        Assert.Equal(PauseDialouge.Phase.Playing, pause.phase);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pausePanel.activeSelf);
        // One pause and one resume, in that order, with no repeated event.
        Assert.Equal([true, false], pauseEvents);
        // A selection left on Resume would let Enter press it during play.
        Assert.Null(EventSystem.current!.currentSelected);
    }

    [Fact]
    public void Escape_with_the_settings_open_closes_them_and_the_pause_dialog_is_back_on_resume()
    {
        StartLevel();
        RunUntilPlaying();
        Tap(Key.Escape);
        Button("Settings").onClick.Invoke();
        host.RunFrame();
        Assert.True(layer.settings.panel!.activeSelf);
        Assert.False(pausePanel.activeSelf);

        // Escape closes the topmost layer only: here the settings, and at the next press the pause
        // dialog.
        Tap(Key.Escape);
        Assert.False(layer.settings.panel!.activeSelf);
        Assert.True(pausePanel.activeSelf);
        Assert.True(pause.isPaused);
        Assert.Same(Button("Resume"), EventSystem.current!.currentSelected);

        Tap(Key.Escape);
        Assert.Equal(PauseDialouge.Phase.Playing, pause.phase);
    }

    [Fact]
    public void Restart_from_the_pause_dialog_builds_the_same_level_again_at_time_scale_one()
    {
        StartLevel();
        RunUntilPlaying();
        pause.Pause();
        Button("Restart").onClick.Invoke();
        host.RunFrames(2);

        // The count includes the first build, so 2 means exactly one rebuild.
        Assert.Equal(2, play.builds);
        Assert.Equal(GameplayFixture.SceneName, Scenes.activeScene.name);
        // The new level is held for its own countdown, which then lets it run.
        Assert.Equal(PauseDialouge.Phase.Countdown, pause.phase);
        RunUntilPlaying();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Main_menu_from_the_pause_dialog_loads_the_menu_at_time_scale_one()
    {
        StartLevel();
        RunUntilPlaying();
        // Both flags are raised first so that finding them false afterwards proves the way to the
        // menu cleared them.
        GameConstants.levelCompleted = true;
        GameConstants.isStopBikeUpdate = true;
        pause.Pause();
        Button("MainMenu").onClick.Invoke();
        host.RunFrame();

        Assert.Equal(SceneNames.MainMenu, Scenes.activeScene.name);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameConstants.levelCompleted);
        Assert.False(GameConstants.isStopBikeUpdate);
    }

    [Fact]
    public void Losing_focus_pauses_and_shows_the_label_until_focus_returns_without_resuming()
    {
        StartLevel();
        RunUntilPlaying();
        SceneObject label = layer.appPaused.label!;
        Assert.False(label.activeSelf);

        host.NotifyFocus(false);
        host.RunFrame();
        Assert.True(pause.isPaused);
        Assert.True(label.activeSelf);

        host.NotifyFocus(true);
        host.RunFrame();
        Assert.False(label.activeSelf);
        // The returning focus removes the label only; the player still has to resume.
        Assert.True(pause.isPaused);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Minimising_during_the_countdown_starts_the_level_paused()
    {
        StartLevel();
        Assert.Equal(PauseDialouge.Phase.Countdown, pause.phase);
        host.NotifyPause(true);
        host.RunFrame();
        // The label appears at once, but the countdown runs on and the pause takes hold only where
        // play would begin.
        Assert.True(layer.appPaused.label!.activeSelf);

        // Waits for either outcome, so a level that wrongly starts to play fails at the next check
        // and not by running out of time.
        RunUntilStartedOrPaused();
        Assert.True(pause.isPaused);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Neither_the_countdown_nor_a_level_that_is_ending_can_be_paused()
    {
        StartLevel();
        Tap(Key.Escape);
        Assert.Equal(PauseDialouge.Phase.Countdown, pause.phase);
        Assert.False(pausePanel.activeSelf);

        RunUntilPlaying();
        play.manager.LevelComplete();
        Tap(Key.Escape);
        Assert.False(pause.isPaused);
        // The ending has to carry on to the game over scene within three seconds, which a pause
        // would have held up.
        Assert.True(host.RunUntil(() => play.gameOverLoadedAt != null, 3f));
    }

    [Fact]
    public void A_pause_listener_that_throws_does_not_keep_the_others_from_hearing()
    {
        StartLevel();
        RunUntilPlaying();
        static void Throws(bool paused) => throw new InvalidOperationException("listener broke");
        // The event is static and outlives this test, so the listener is removed in the finally
        // block even when a check fails.
        PauseDialouge.OnPauseGameEvent += Throws;
        try
        {
            pause.Pause();
            // Resuming raises the event a second time, so the listener throws on both changes and
            // neither may be cut short.
            pause.resumeButtonAction();
        }
        finally { PauseDialouge.OnPauseGameEvent -= Throws; }
        Assert.Equal([true, false], pauseEvents);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Fails the test if neither phase is reached within 10 seconds.
    /// </summary>
    private void RunUntilStartedOrPaused() =>
        Assert.True(host.RunUntil(() => pause.phase is PauseDialouge.Phase.Playing or PauseDialouge.Phase.Paused, 10f));
}
