/*
 * Plays fares through the gameplay fixture and checks which tutorial tip is on screen at each
 * stage. The tests move a fare on with the fixture's calls, run a frame so the tutorial can react,
 * then ask TipShown for the visible tip. Progress is kept in Preferences, so one test starts from
 * a stored index, and a waiting request holds the game by setting the time scale to zero.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Tutorial;

/// <summary>The gameplay tutorial over a played level (the gameplay fixture: no city, a stand-in taxi).</summary>
public class FareTutorialTests : GameTestBase
{
    /// <summary>
    /// Returns the name of the visible tip, or null if there is none. It also fails the test when
    /// two show at once, so each call checks that tips exclude one another.
    /// </summary>
    private static string? TipShown(GameplayFixture f)
    {
        string? shown = null;
        foreach (string name in new[] { "RequestTip", "PickUpTip", "BoardingTip", "DropOffTip" })
        {
            SceneObject? tip = f.hud.root.transform.Find("RequestPanel")?.Find("FareTutorial")?.Find(name)?.sceneObject;
            // activeInHierarchy rather than the tip's own flag: a tip under a hidden panel is not
            // visible to the player.
            if (tip != null && tip.activeInHierarchy) { Assert.Null(shown); shown = name; }
        }
        return shown;
    }

    [Fact]
    public void The_first_fare_is_walked_through_and_its_drop_off_completes_the_tutorial()
    {
        var f = new GameplayFixture(host, [new JobSpec(10), new JobSpec(20)]);
        f.WaitForOffer();
        host.RunFrame();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("RequestTip", TipShown(f));

        f.Accept();
        host.RunFrame();
        Assert.Equal("PickUpTip", TipShown(f));
        f.ArriveAtPick();
        host.RunFrame();
        Assert.Equal("BoardingTip", TipShown(f));
        // Boarding has to finish before the drop-off tip can be expected, so this waits for the
        // loading bar, for at most 11 s.
        Assert.True(host.RunUntil(() => !f.hud.ui.loadingBarRunning, 11f));
        host.RunFrame();
        Assert.Equal("DropOffTip", TipShown(f));
        // Reaching the last tip is not enough; only the drop-off marks the tutorial as completed.
        Assert.NotEqual(1, Preferences.GetInt(PrefKeys.TutorialCompleted));

        f.ArriveAtDrop();
        host.RunFrame();
        Assert.Equal(1, Preferences.GetInt(PrefKeys.TutorialCompleted));
        Assert.Null(TipShown(f));

        // The next request no longer holds the game.
        f.WaitForOffer();
        host.RunFrame();
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(TipShown(f));
    }

    [Fact]
    public void A_declined_request_keeps_the_tutorial_going()
    {
        var f = new GameplayFixture(host, [new JobSpec(10)]);
        f.WaitForOffer();
        // Declining hides the tip without counting as progress, so the next request must stop the
        // game and show the same tip again.
        f.Decline();
        host.RunFrame();
        Assert.Null(TipShown(f));

        f.WaitForOffer();
        host.RunFrame();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("RequestTip", TipShown(f));
        Assert.NotEqual(1, Preferences.GetInt(PrefKeys.TutorialCompleted));
    }

    [Fact]
    public void A_player_who_saw_the_pick_up_tip_before_a_quit_gets_the_boarding_tip_next()
    {
        // Stands for a player whose stored progress is already past the pick-up tip, so accepting
        // shows nothing until the taxi arrives.
        Preferences.SetInt(PrefKeys.FtueIndex, 1);
        var f = new GameplayFixture(host, [new JobSpec(10)]);
        f.WaitForOffer();
        f.Accept();
        host.RunFrame();
        Assert.Null(TipShown(f));
        f.ArriveAtPick();
        host.RunFrame();
        Assert.Equal("BoardingTip", TipShown(f));
    }
}
