/*
 * Follows a level from loading to its first moving frame: help for a player who has not seen it,
 * then the countdown, then play. The phase of the pause dialog tells which step is on, and time
 * scale 0 holds the level's clock meanwhile. Time is therefore counted in the host's frames where
 * the level's own clock stands still.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Pause;

/// <summary>The start of a level: the one-time help on a new player's first level, then "3", "2", "1", "GO!".</summary>
public sealed class LevelStartTests : PausedLevel
{
    [Fact]
    public void The_first_level_is_held_under_the_help_until_it_is_dismissed_and_the_next_level_skips_it()
    {
        StartLevel(helpSeen: false);
        Assert.Equal(PauseDialouge.Phase.Help, pause.phase);
        Assert.True(helpPanel.activeSelf);
        Assert.Same(Button("HelpOk"), EventSystem.current!.currentSelected);
        // A long wait shows that the help does not time out.
        host.RunSeconds(30f);
        Assert.Equal(PauseDialouge.Phase.Help, pause.phase);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(play.requestShown);

        Tap(Key.Enter);
        Assert.False(helpPanel.activeSelf);
        // The stored preference outlives the restart below, which therefore goes straight to the
        // countdown.
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Help, 0));
        Assert.Equal(PauseDialouge.Phase.Countdown, pause.phase);
        RunUntilPlaying();

        pause.Pause();
        Button("Restart").onClick.Invoke();
        host.RunFrames(2);
        Assert.Equal(PauseDialouge.Phase.Countdown, pause.phase);
        Assert.False(helpPanel.activeSelf);
    }

    [Fact]
    public void The_level_runs_from_go_three_real_seconds_after_the_start()
    {
        StartLevel();
        StartCountdown countdown = layer.countdown;
        Text figure = countdown.label!;
        float gameClock = Time.time;
        var seen = new List<string>();
        float goAfter = 0f;
        // The limit of 10 seconds makes a countdown that never ends fail the checks instead of
        // looping forever.
        while (pause.phase == PauseDialouge.Phase.Countdown && goAfter < 10f)
        {
            // Notes a figure only when it changes, so "3", "3", "2" is kept as "3", "2". The go
            // text is missing from the list because the loop ends with the phase, and it is
            // checked on its own.
            if (seen.Count == 0 || seen[^1] != figure.text) seen.Add(figure.text);
            host.RunFrame();
            goAfter += host.FrameTime;
        }

        Assert.Equal(["3", "2", "1"], seen);
        Assert.Equal(StartCountdown.GoText, figure.text);
        Assert.InRange(goAfter, 3f * StartCountdown.StepSeconds - 0.05f, 3f * StartCountdown.StepSeconds + 0.05f);
        // Nothing of the level moved before GO: its clock and its first offer start there.
        Assert.Equal(gameClock, Time.time);
        Assert.Equal(play.level.initialWaitTime, play.level.timeToNextOffer);

        Assert.InRange(play.WaitForOffer(), play.level.initialWaitTime - 0.05f, play.level.initialWaitTime + 0.05f);
        Assert.False(countdown.sceneObject.activeSelf);
    }

    [Fact]
    public void The_controls_are_hidden_under_the_help_and_shown_from_the_countdown_on()
    {
        StartLevel(helpSeen: false);
        var controls = new SceneObject("Controls");
        pause.controlObjects = [controls];
        // The controls were attached after the level had started, so the help is shown again to
        // hide them.
        pause.ShowHelp();
        Assert.Equal(0f, controls.GetComponent<CanvasGroup>()!.alpha);
        // Being invisible is not enough: a group that still blocked raycasts would take clicks.
        Assert.False(controls.GetComponent<CanvasGroup>()!.blocksRaycasts);

        Button("HelpOk").onClick.Invoke();
        Assert.Equal(1f, controls.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(controls.GetComponent<CanvasGroup>()!.blocksRaycasts);
    }
}
