/*
 * Checks routines and scheduled calls: what they wait for, when they resume and what ends them.
 * Runner supplies the enumerators and notes their progress in its fields, and the tests start them
 * and run the host by fixed 0.1 s frames. Waits can only end on a frame, so measured times are
 * compared with a tolerance of about one frame.
 */
using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Null means that the wait has not ended yet.
        /// </summary>
        public float? gameDoneAt, realDoneAt;
        public int nestedSteps;

        public IEnumerator WaitGame(float s)
        {
            yield return Wait.Seconds(s);
            // Real time is noted even for the game-time wait, so the effect of the time scale can
            // be measured.
            gameDoneAt = Time.realtimeSinceStartup;
        }

        public IEnumerator WaitReal(float s)
        {
            yield return Wait.RealSeconds(s);
            realDoneAt = Time.realtimeSinceStartup;
        }

        public IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end before this one goes on.
            yield return Inner();
            nestedSteps++;
        }

        private IEnumerator Inner()
        {
            yield return null;
            nestedSteps++;
        }
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.5f, 2.0f)]
    [InlineData(0f, null)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float scale, float? expectedGameDone)
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        Time.timeScale = scale;
        r.StartRoutine(r.WaitGame(1f));
        r.StartRoutine(r.WaitReal(1f));
        _host.RunSeconds(3f);

        Assert.NotNull(r.realDoneAt);
        Assert.Equal(1.0f, r.realDoneAt!.Value, 0.11f);
        // One second of game time takes 2 s at scale 0.5, and at scale 0 it never passes.
        if (expectedGameDone is null) Assert.Null(r.gameDoneAt);
        else Assert.Equal(expectedGameDone.Value, r.gameDoneAt!.Value, 0.11f);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_and_do_not_come_back()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        Routine routine = r.StartRoutine(r.WaitGame(0.5f));
        r.sceneObject.SetActive(false);
        // Deactivation ends the routine at once, without a frame.
        Assert.True(routine.isDone);
        r.sceneObject.SetActive(true);
        _host.RunSeconds(1f);
        Assert.Null(r.gameDoneAt);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_its_caller_goes_on()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        Routine outer = r.StartRoutine(r.Outer());
        Assert.Equal(0, r.nestedSteps);
        _host.RunFrame();
        // In one frame Inner passes its yield and adds one, then Outer resumes and adds the
        // second.
        Assert.Equal(2, r.nestedSteps);
        Assert.True(outer.isDone);
    }

    [Fact]
    public void Scheduled_calls_run_on_game_time_and_can_be_cancelled()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        int once = 0, repeated = 0;
        void Once() => once++;
        void Repeat() => repeated++;
        r.Invoke(Once, 0.25f);
        r.InvokeRepeating(Repeat, 0f, 0.5f);
        Assert.True(r.IsInvoking(Once));

        // The extra 0.05 s keeps the call due at 1.0 clear of rounding, and the next one is not
        // due before 1.5.
        _host.RunSeconds(1.05f);
        Assert.Equal(1, once);
        Assert.Equal(3, repeated); // at 0, 0.5 and 1.0
        Assert.False(r.IsInvoking(Once));

        r.CancelInvoke(Repeat);
        _host.RunSeconds(1f);
        Assert.Equal(3, repeated);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_scheduled_calls()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        int calls = 0;
        r.Invoke(() => calls++, 0.5f);
        SceneObject.Destroy(r.sceneObject);
        // Runs well past the 0.5 s at which the call would have come.
        _host.RunSeconds(1f);
        Assert.Equal(0, calls);
    }
}
