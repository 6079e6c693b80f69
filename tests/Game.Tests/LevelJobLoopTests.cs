/*
 * Plays a level's job loop, from offer through pick-up and drop-off to the results scene, in
 * simulated time. Start builds a GameplayFixture from the given jobs; a test then waits for an
 * offer, accepts or declines it, and steps the host while the fixture reports what happened.
 * Results are read from the fixture, Preferences and the static GameConstants. Timings carry a
 * margin of a few frames, since the game advances in whole frames. Tests that replace the
 * analytics sink or the developer shortcut flag restore it in a finally block, because both are
 * static and would carry over into later tests.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests;

public sealed class LevelJobLoopTests : GameTestBase
{
    // One frame of the headless host, the resolution of every timing below.
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The tutorial is marked as completed before the fixture is built, because the level starts in
    /// there. Calling it without jobs is allowed and gives an empty level.
    /// </summary>
    private GameplayFixture Start(params JobSpec[] jobs)
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        return new GameplayFixture(host, jobs);
    }

    [Fact]
    public void Whole_level_plays_end_to_end_with_one_reward_per_job()
    {
        GameplayFixture f = Start(new JobSpec(100), new JobSpec(250, passengers: 2), new JobSpec(75));
        Assert.Equal(3, GameConstants.texi_totalJobs);

        float lastDrop = 0f;
        foreach (Job job in f.jobs)
        {
            f.WaitForOffer();
            Assert.Equal(job.pickDescription, f.requestText);
            f.PlayOfferedJob();
            // Overwritten for each job, so only the last drop is left for the check of the results
            // delay below.
            lastDrop = Time.time - Frame;
        }
        Assert.Equal(LevelStates.Complete, Preferences.GetString(PrefKeys.LevelState));
        // 100 + 250 + 75: the job with two passengers still pays its reward once.
        Assert.Equal(425, GameConstants.texi_LevelReward);

        Assert.True(host.RunUntil(() => f.gameOverLoadedAt != null, 5f));
        // The results scene is due 2 s after the last drop, give or take frames: about 1.98 to
        // 2.03 s.
        Assert.InRange(f.gameOverLoadedAt!.Value - lastDrop, 2f - Frame, 2f + 2 * Frame);
        // The taxi saw each handler once however many requests were accepted.
        Assert.Equal((1, 1), (f.taxi.onReachedPickLocation.listenerCount, f.taxi.onReachedDropLocation.listenerCount));
    }

    [Fact]
    public void Drop_off_scene_pays_the_running_cash_and_places_passengers_at_their_points()
    {
        GameplayFixture f = Start(new JobSpec(60, passengers: 2), new JobSpec(40));
        f.WaitForOffer();
        f.PlayOfferedJob();
        Job job = f.jobs[0];
        Assert.True(f.fader.isFading);
        Assert.Equal(0, GameConstants.texi_cash);     // paid when the drop-off scene ends
        // Waits out the delay before the passengers appear and their walk, with 0.1 s to spare, so
        // that the scene has ended and the fare is paid.
        host.RunSeconds(Job.DropAppearDelay + job.walkTime + 0.1f);
        Assert.Equal(60, GameConstants.texi_cash);
        Assert.True(job.completed);
        for (int i = 0; i < 2; i++)
        {
            Passenger p = job.passengers[i];
            Assert.True(p.sceneObject.activeSelf);
            // Passenger i belongs at child i of the container, so the order of the children
            // matters.
            Assert.Equal(job.passengersDropOutPointsContainer!.GetChild(i).position, p.transform.position);
            Assert.False(p.move);
        }

        // The last ride: the results scene replaces the level before its drop-off scene ends.
        f.WaitForOffer();
        f.PlayOfferedJob();
        Assert.True(host.RunUntil(() => f.gameOverLoadedAt != null, 3f));
        // 60 + 40: the last fare is counted even though its drop-off scene was cut short.
        Assert.Equal(100, GameConstants.texi_cash);
    }

    [Fact]
    public void Offers_come_3s_after_start_3s_after_a_drop_and_30s_after_a_decline()
    {
        GameplayFixture f = Start(new JobSpec(10), new JobSpec(20), new JobSpec(30));
        // WaitForOffer returns the seconds it waited, which may fall up to two frames short of 3
        // but not exceed it.
        Assert.InRange(f.WaitForOffer(), 3f - 2 * Frame, 3f);

        f.PlayOfferedJob();
        Assert.InRange(f.WaitForOffer(), 3f - 2 * Frame, 3f);
        Assert.Same(f.jobs[1], f.level.currentJob);

        f.Decline();
        Assert.False(f.requestShown);
        Assert.InRange(f.WaitForOffer(), 30f - 2 * Frame, 30f + 2 * Frame);
        Assert.Same(f.jobs[1], f.level.currentJob);     // the declined one again, before any later job
        Assert.Equal(f.jobs[1].pickDescription, f.requestText);
    }

    [Fact]
    public void Nothing_is_offered_while_the_time_scale_is_0()
    {
        GameplayFixture f = Start(new JobSpec(10));
        // Uses up part of the first 3 s wait, so that the countdown is stopped midway with a
        // remainder to compare.
        host.RunSeconds(1f);
        float left = f.level.timeToNextOffer;
        Time.timeScale = 0f;
        // 600 frames are 10 s at 60 per second, far more than the countdown had left.
        host.RunFrames(600);
        Assert.False(f.requestShown);
        Assert.Equal(left, f.level.timeToNextOffer);
        // Time has to run again before the wait below; the offer must then come after the
        // remainder, not after a new full wait.
        Time.timeScale = 1f;
        Assert.InRange(f.WaitForOffer(), left - 2 * Frame, left + Frame);
    }

    [Fact]
    public void Time_elapsed_adds_up_accept_to_drop_over_every_job()
    {
        GameplayFixture f = Start(new JobSpec(10), new JobSpec(20));
        float counted = 0f;
        // One ride with no drive to the pick-up and one with 4 s, so that the drive is seen to
        // count.
        foreach (float drive in new[] { 0f, 4f })
        {
            f.WaitForOffer();
            host.RunSeconds(5f);               // thinking before accepting is not counted
            float accepted = Time.time;
            f.Accept();
            host.RunSeconds(drive);
            f.ArriveAtPick();
            // The pick-up bar takes 10 s, so 11 s is enough for it to finish.
            Assert.True(host.RunUntil(() => !f.hud.ui.loadingBarRunning, 11f));
            host.RunFrame();
            f.ArriveAtDrop();
            host.RunFrame();
            // A frame has run since the arrival, so it is taken off again to get the time of the
            // drop itself.
            counted += Time.time - Frame - accepted;
        }
        // Essentially the two 10 s pick-up bars and the 4 s drive to the second pick.
        Assert.InRange(GameConstants.texi_TimeElapsed, 24f, 25f);
        // Both rides together may differ from the test's own sum by 4 frames below (about 0.07 s)
        // or 2 above.
        Assert.InRange(GameConstants.texi_TimeElapsed, counted - 4 * Frame, counted + 2 * Frame);
    }

    [Fact]
    public void Level_start_reports_the_vehicle_and_level_and_marks_the_gameplay_visit()
    {
        var events = new List<string>();
        Action<string>? analytics = GameplayDesignEvents.sink;
        // Set before Start, because the events are sent while the level starts.
        GameplayDesignEvents.sink = events.Add;
        try
        {
            Preferences.SetInt(PrefKeys.Bicycle, 2);
            Preferences.SetInt(PrefKeys.Level, 5);
            Start(new JobSpec(10));
            // The stored vehicle 2 shows up in the first two events and level 5 in the third; the
            // order is compared as well.
            Assert.Equal(["Garage:2:Selected", "GamePlay:Started:C2", "GamePlay:Started:L5"], events);
            Assert.True(GameConstants.cameFromGamePlay);
        }
        finally { GameplayDesignEvents.sink = analytics; }
    }

    [Fact]
    public void A_level_without_jobs_logs_its_name_and_ends_as_failed()
    {
        GameplayFixture f = Start();
        Assert.Contains(warnings, w => w.Contains("Level 1") && w.Contains("no active job"));
        // No input is given: the level has to end by itself.
        Assert.True(host.RunUntil(() => f.gameOverLoadedAt != null, 3f));
        Assert.Equal(LevelStates.Fail, Preferences.GetString(PrefKeys.LevelState));
    }

    [Fact]
    public void Passengers_beyond_the_drop_out_points_are_placed_at_the_drop_location()
    {
        // Passenger 0 gets the only point and passenger 1 falls back to the drop location. The
        // second job keeps the first drop from being the last, so the results scene does not cut
        // the drop-off scene short.
        GameplayFixture f = Start(new JobSpec(10, passengers: 2, dropOutPoints: 1), new JobSpec(10));
        Job job = f.jobs[0];
        // Logged before any job is played, and only once for this job.
        Assert.Single(warnings, w => w.Contains(job.name));
        f.WaitForOffer();
        f.PlayOfferedJob();
        host.RunSeconds(Job.DropAppearDelay + job.walkTime + 0.1f);
        Assert.Equal(job.dropLocation!.position, job.passengers[1].transform.position);
        Assert.Equal(10, GameConstants.texi_cash);
    }

    /// <summary>
    /// The columns are key, stored level state, total jobs and reward. The level's one job pays 10,
    /// so the 100 for G does not come from a ride.
    /// </summary>
    [Theory]
    [InlineData(Key.G, "complete", 1, 100)]
    [InlineData(Key.F, "fail_chase", 999, 0)]
    public void Developer_shortcuts_end_the_level_at_once(Key key, string state, int rides, int cash)
    {
        // On by default only in debug builds; the tests also run as a release build.
        bool was = GameSettings.developerShortcuts;
        GameSettings.developerShortcuts = true;
        try
        {
            GameplayFixture f = Start(new JobSpec(10));
            // Shift is held down while the letter is tapped. The results scene must be loaded
            // within the two frames that follow.
            host.Input.Press(Key.LeftShift);
            host.Input.Tap(key);
            host.RunFrame();
            host.RunFrame();
            Assert.NotNull(f.gameOverLoadedAt);
            Assert.Equal(state, Preferences.GetString(PrefKeys.LevelState));
            Assert.Equal((rides, cash), (GameConstants.texi_totalJobs, GameConstants.texi_LevelReward));
        }
        finally
        {
            GameSettings.developerShortcuts = was;
        }
    }

    [Fact]
    public void Developer_shortcuts_are_off_without_the_developer_flag()
    {
        bool was = GameSettings.developerShortcuts;
        GameSettings.developerShortcuts = false;
        try
        {
            GameplayFixture f = Start(new JobSpec(10));
            host.Input.Press(Key.LeftShift);
            host.Input.Tap(Key.G);
            // One frame more than the shortcut is given when it is switched on.
            host.RunFrames(3);
            Assert.Null(f.gameOverLoadedAt);
        }
        finally { GameSettings.developerShortcuts = was; }
    }

    [Fact]
    public void Passenger_turns_towards_its_target_and_stops_within_the_stopping_distance()
    {
        GameplayFixture f = Start(new JobSpec(10));
        Passenger p = f.jobs[0].passengers[0];
        var goal = new SceneObject("goal");
        goal.transform.position = p.transform.position + new System.Numerics.Vector3(1, 0, 0);
        p.target = goal.transform;
        p.move = true;
        host.RunFrame();
        Assert.Equal(0.5f, p.GetComponent<Animator>()!.GetFloat(Passenger.SpeedParameter));
        host.RunSeconds(1f);   // 10 rad/s turns the figure to face the goal well within a second
        // A dot product above 0.999 means the two directions are less than about 2.6 degrees
        // apart.
        Assert.True(System.Numerics.Vector3.Dot(p.transform.forward, System.Numerics.Vector3.UnitX) > 0.999f);

        // 0.15 away is inside the stopping distance, so the next frame clears both move and speed.
        goal.transform.position = p.transform.position + new System.Numerics.Vector3(0.15f, 0, 0);
        host.RunFrame();
        Assert.False(p.move);
        Assert.Equal(0f, p.speed);
        // The goal is far off again but move is still false, and distance alone must not restart
        // the walk.
        goal.transform.position = p.transform.position + new System.Numerics.Vector3(5, 0, 0);
        host.RunFrame();
        Assert.Equal(0f, p.speed);     // stays stopped until asked to walk again

        // A target close by and well below (the taxi's seat from the kerb) turns the figure, never tips it.
        goal.transform.position = p.transform.position + new System.Numerics.Vector3(0, -1.5f, -0.4f);
        p.move = true;
        host.RunSeconds(1f);
        Assert.True(System.Numerics.Vector3.Dot(p.transform.up, System.Numerics.Vector3.UnitY) > 0.999f);
        // With the height left out, the offset (0, -1.5, -0.4) points along -Z, which is where the
        // figure must face.
        Assert.True(System.Numerics.Vector3.Dot(p.transform.forward, -System.Numerics.Vector3.UnitZ) > 0.999f);
    }
}
