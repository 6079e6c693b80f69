/*
 * Checks when an interstitial comes between leaving the results and loading the next scene. A win
 * left by Next shows one if it is loaded, and the load waits until it is closed; failures show one
 * on every second exit. StartAds decides whether an advert is available, and the info log shows
 * whether the success decision was taken at all.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Results;

public class InterstitialTests : ResultsFixture
{
    [Fact]
    public void Next_from_a_win_shows_the_success_interstitial_and_loads_once_it_is_closed()
    {
        StartAds();
        OpenWin();

        Press("Next");
        host.RunFrames(2);
        Assert.Equal((AdKind.Interstitial, AdPlacement.OnSuccess), (ads.Current!.Kind, ads.Current.Placement));
        Assert.Equal("GameOver", ActiveScene);

        // The advert may only be closed after this delay, and waiting it out also shows that the
        // scene does not move on by itself.
        host.RunSeconds(HouseAdService.InterstitialCloseDelay);
        Assert.Equal("GameOver", ActiveScene);          // the player has not closed it yet
        Press("Next");                                   // nor does pressing again start a second load
        Assert.True(ads.Current!.Close());
        host.RunFrames(2);

        Assert.Equal("GamePlay_REGION1", ActiveScene);
        // One step up from level 4, although Next was pressed twice.
        Assert.Equal(5, Preferences.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void Next_loads_at_once_when_no_interstitial_is_ready()
    {
        OpenWin();   // the advert service never started

        Press("Next");
        host.RunFrame();

        Assert.Equal("GamePlay_REGION1", ActiveScene);
        // The decision is counted and logged even though there is no advert to show.
        Assert.Contains("+++ Interstitial Mission Success Count:  1", logged);
    }

    [Fact]
    public void Every_second_failure_left_shows_the_failure_interstitial()
    {
        StartAds();
        RegisterMainMenu();
        var shown = new List<AdPlacement?>();
        // Replay and Menu alternate to show that they share one count: exits 2 and 4 bring the
        // advert. If Menu alone counted, only the last exit would.
        foreach (string button in new[] { "Replay", "Menu", "Replay", "Menu" })
        {
            // Reopens the results scene each round, so the count has to outlast the scene.
            Open(LevelStates.FailChase, 4, unlocked: 4);
            Press(button);
            host.RunFrames(2);
            // Null stands for an exit without an advert.
            shown.Add(ads.Current?.Placement);
            if (ads.Current != null)
            {
                host.RunSeconds(HouseAdService.InterstitialCloseDelay);
                ads.Current.Close();
                host.RunFrames(2);
            }
            Assert.Equal(button == "Menu" ? "MainMenu" : "GamePlay_REGION1", ActiveScene);
            host.RunSeconds(HouseAdService.LoadDelay + 0.1f);   // the next one loads
        }

        Assert.Equal(new AdPlacement?[] { null, AdPlacement.OnFailure, null, AdPlacement.OnFailure }, shown);
    }

    [Fact]
    public void Leaving_a_win_by_replay_or_menu_asks_no_decision()
    {
        StartAds();
        RegisterMainMenu();
        OpenWin();

        Press("Menu");
        host.RunFrame();

        Assert.Equal("MainMenu", ActiveScene);
        // Matches on the prefix, so a decision of either kind with any count would fail the test.
        Assert.DoesNotContain(logged, l => l.StartsWith("+++ Interstitial", StringComparison.Ordinal));
    }
}
