/*
 * Checks how GameEvent treats its two kinds of listener and how Invoke copes with listeners that
 * throw or remove themselves. Listeners write to a list, so the order of calls is checked too.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class GameEventTests
{
    [Fact]
    public void Configured_listeners_stay_when_run_time_listeners_are_cleared()
    {
        var calls = new List<string>();
        var onPicked = new GameEvent<int>();
        onPicked.AddConfiguredListener(v => calls.Add($"hud {v}"));
        onPicked.AddListener(v => calls.Add($"taxi {v}"));
        onPicked.Invoke(1);
        onPicked.RemoveAllListeners();
        onPicked.Invoke(2);
        Assert.Equal(["hud 1", "taxi 1", "hud 2"], calls);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others_and_removal_during_invoke_is_safe()
    {
        var calls = new List<string>();
        var onClick = new GameEvent();
        void Once()
        {
            calls.Add("once");
            // Changes the listener list while Invoke is going through it.
            onClick.RemoveListener(Once);
        }
        onClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        onClick.AddListener(Once);
        onClick.AddListener(() => calls.Add("after"));
        onClick.Invoke();
        onClick.Invoke();
        // The thrower fails in both rounds. The first still gives "once" and "after", the second
        // only "after".
        Assert.Equal(["once", "after", "after"], calls);
    }
}
