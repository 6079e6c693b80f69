/*
 * Plays the passenger request through LevelBriefingUI in a GameplayFixture level: the offer, its
 * answer, the pick-up countdown, the picking bar and the drop-off countdown. Start builds the
 * level, WaitForOffer runs it until a request is shown, Accept or Decline answers it and
 * ArriveAtPick reports the taxi at the kerb. What the screen refreshes per frame is read after a
 * further RunFrame. Outcomes are read from the HUD, the preferences, the clock's time scale and
 * the taxi's audio flag.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests;

public sealed class BriefingHudTests : GameTestBase
{
    /// <summary>
    /// The tutorial flag is stored before the level is built. With tutorialDone false nothing is
    /// written, so the test relies on preferences that do not hold the flag yet. Without jobs of
    /// its own a test gets two default ones, and placeTaxi false leaves the level without its
    /// player.
    /// </summary>
    private GameplayFixture Start(bool tutorialDone = true, bool placeTaxi = true, params JobSpec[] jobs)
    {
        if (tutorialDone) Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        return new GameplayFixture(host, jobs.Length > 0 ? jobs : [new JobSpec(10), new JobSpec(20)], placeTaxi);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 125.4 is 2 x 60 + 5, and 59.999 stays at 00:59. Minutes
    /// do not roll over into hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "02:05")]
    [InlineData(9.99f, "00:09")]
    [InlineData(60f, "01:00")]
    [InlineData(59.999f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void Countdown_shows_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, LevelBriefingUI.FormatTime(seconds));

    [Fact]
    public void Request_shows_its_text_and_limit_then_accept_starts_the_countdown_and_points_the_arrow()
    {
        GameplayFixture f = Start(jobs: [new JobSpec(10, timeToPick: 125.4f), new JobSpec(10)]);
        f.WaitForOffer();
        Job job = f.jobs[0];
        // While on offer the limit is shown as plain seconds; the minutes and seconds form appears
        // with the running countdown after the accept.
        Assert.Equal("125.4", f.timerText);
        Assert.True(job.camera!.activeSelf);
        Assert.True(f.hud.ui._passengerImage!.sceneObject.activeSelf);
        Assert.False(f.hud.ui._timerContainer!.sceneObject.activeSelf);

        f.Accept();
        host.RunFrame();
        Assert.Equal("02:05", f.timerText);
        Assert.True(f.hud.ui._timerContainer.sceneObject.activeSelf);
        Assert.False(f.requestShown);
        Assert.Same(job.pickLocation, f.taxi.lookAtTarget);
        Assert.True(job.pickLocation!.sceneObject.activeSelf);
        // The slider shows the share of time left, and one frame out of 125.4 s takes away far
        // less than a hundredth.
        Assert.InRange(f.hud.ui._remainingTimeSlider!.value, 0.99f, 1f);
    }

    [Fact]
    public void An_expired_countdown_fails_the_level_as_out_of_time()
    {
        GameplayFixture f = Start(jobs: [new JobSpec(10, timeToPick: 2f), new JobSpec(10)]);
        f.WaitForOffer();
        f.Accept();
        // Just past the 2 s limit, so the failure has to be recorded as the countdown ends and not
        // when the next scene loads.
        host.RunSeconds(2.05f);
        Assert.Equal(LevelStates.FailChase, Preferences.GetString(PrefKeys.LevelState));
        Assert.True(GameConstants.texi_outOfTime);
        Assert.False(f.hud.ui.countdownRunning);
        Assert.Equal("", f.timerText);
        // The results scene follows after a delay, which may take up to 2.1 s from here.
        Assert.True(host.RunUntil(() => f.gameOverLoadedAt != null, 2.1f));
    }

    [Fact]
    public void Picking_bar_fills_for_10s_then_the_passenger_is_picked_and_the_drop_countdown_starts_in_full()
    {
        GameplayFixture f = Start(jobs: [new JobSpec(10, timeToPick: 60f, timeToDrop: 45f), new JobSpec(10)]);
        Job job = f.jobs[0];
        f.WaitForOffer();
        f.Accept();
        host.RunFrame();
        f.ArriveAtPick();
        host.RunFrame();
        Assert.True(f.hud.ui.loadingBarImageBg!.sceneObject.activeSelf);
        Assert.Equal("Picking", f.hud.ui.fillValue!.text);

        // 9.8 s stops just short of the full bar, so the drop-off must still be hidden; about 50.2
        // of the 60 s are left then.
        host.RunSeconds(9.8f);
        Assert.False(job.dropLocation!.sceneObject.activeSelf);
        Assert.InRange(f.hud.ui.timeLeft, 60f - 10f, 60f - 9.7f);   // the pick-up countdown runs on meanwhile
        f.ArriveAtPick();                                           // a repeated report does nothing (the taxi is loaded)

        // Half a second suffices if the repeated report left the bar alone; a restarted bar would
        // need ten seconds more.
        Assert.True(host.RunUntil(() => job.dropLocation.sceneObject.activeSelf, 0.5f));
        // Counted from the start of the level: 3 s until the offer, which is accepted at once, and
        // 10 s of picking.
        Assert.InRange(Time.time - f.levelStartedAt, 3f + 10f - 0.1f, 3f + 10f + 0.2f);
        Assert.False(job.pickLocation!.sceneObject.activeSelf);
        Assert.False(job.camera!.activeSelf);
        Assert.Equal(job.dropDescription, f.requestText);
        Assert.Same(job.dropLocation, f.taxi.lookAtTarget);
        // The drop-off gets its own 45 s; the 50 or so left over from the pick-up are not carried
        // on.
        Assert.InRange(f.hud.ui.timeLeft, 45f - 0.05f, 45f);
        host.RunFrame();
        Assert.False(f.hud.ui.loadingBarImageBg.sceneObject.activeSelf);
        Assert.Equal("", f.hud.ui.fillValue.text);
        Assert.Equal(0f, f.hud.ui.loadingBarFillImage!.fillAmount);
    }

    [Fact]
    public void Arriving_with_less_than_10s_left_fails_although_the_taxi_waits_at_the_pick_location()
    {
        GameplayFixture f = Start(jobs: [new JobSpec(10, timeToPick: 8f), new JobSpec(10)]);
        Job job = f.jobs[0];
        f.WaitForOffer();
        f.Accept();
        host.RunFrame();
        f.ArriveAtPick();
        // The countdown ends at 8 s with the bar at about four fifths. Running on to 10.5 s passes
        // the moment the bar would have filled, so a pick-up after the failure would show.
        host.RunSeconds(10.5f);
        Assert.Equal(LevelStates.FailChase, Preferences.GetString(PrefKeys.LevelState));
        Assert.False(job.dropLocation!.sceneObject.activeSelf);    // no pick-up after the failure
        Assert.False(f.hud.ui.loadingBarRunning);
    }

    [Fact]
    public void Before_the_tutorial_is_done_a_request_pauses_and_mutes_until_answered()
    {
        GameplayFixture f = Start(tutorialDone: false);
        f.WaitForOffer();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(f.taxi.audioOn);
        f.Decline();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.taxi.audioOn);
        Assert.False(f.requestShown);
        Assert.Null(f.taxi.lookAtTarget);

        // Declining brings another request but does not finish the tutorial, so this one stops the
        // clock as well. Between them the two requests show that either answer restores both time
        // and sound.
        f.WaitForOffer();
        Assert.Equal(0f, Time.timeScale);
        f.Accept();
        Assert.Equal((1f, true), (Time.timeScale, f.taxi.audioOn));
    }

    [Fact]
    public void With_the_tutorial_done_a_request_does_not_pause()
    {
        GameplayFixture f = Start();
        f.WaitForOffer();
        Assert.Equal((1f, true), (Time.timeScale, f.taxi.audioOn));
    }

    [Fact]
    public void Accept_waits_for_the_taxi_to_be_placed()
    {
        GameplayFixture f = Start(placeTaxi: false);
        f.WaitForOffer();
        // The button's state is refreshed in the HUD's frame, so one has to run before it is read,
        // here and after the taxi is placed.
        host.RunFrame();
        Assert.False(f.hud.ui._acceptRequestBtn!.interactable);
        // An accept without a taxi must change nothing: no countdown starts and the request stays
        // open, so that the later accept can still succeed.
        f.Accept();
        Assert.False(f.hud.ui.countdownRunning);
        Assert.True(f.requestShown);

        f.manager.player = f.taxi;
        host.RunFrame();
        Assert.True(f.hud.ui._acceptRequestBtn.interactable);
        f.Accept();
        Assert.True(f.hud.ui.countdownRunning);
    }

    [Fact]
    public void A_tutorial_request_shown_before_the_taxi_pauses_once_the_taxi_is_placed()
    {
        GameplayFixture f = Start(tutorialDone: false, placeTaxi: false);
        f.WaitForOffer();
        host.RunFrames(3);
        Assert.Equal(1f, Time.timeScale);     // the taxi's placement still needs game time
        f.manager.player = f.taxi;
        // The request is already on screen and is not offered again; the pause has to follow
        // within one frame of the taxi's arrival.
        host.RunFrame();
        Assert.Equal((0f, false), (Time.timeScale, f.taxi.audioOn));
        f.Accept();
        Assert.Equal((1f, true), (Time.timeScale, f.taxi.audioOn));
    }
}
