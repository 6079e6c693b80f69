using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Platform;
using Step = SkyCab.Game.Autopilot.MenuDriver.Step;
using ResultsAction = SkyCab.Game.Autopilot.MenuDriver.ResultsAction;

namespace SkyCab.Game.Tests.Play;

/// <summary>
/// The campaign's menu driver on stand-in screens that carry the real button names: what it clicks,
/// in which order, what it waits for, and how it gives up.
/// </summary>
public sealed class MenuDriverTests : GameTestBase
{
    private readonly List<string> _clicks = new();
    private readonly SceneObject _canvas;

    public MenuDriverTests() => _canvas = UiBuilder.Canvas("MenuCanvas");

    /// <summary>Consent, main, mode and level panels, each opening the next as a menu does; PlayLevel only records its press.</summary>
    private void BuildMenus(int levelButtons)
    {
        SceneObject terms = Panel("TermsPanel", active: true);
        SceneObject main = Panel("MainPanel", active: false);
        SceneObject mode = Panel("ModePanel", active: false);
        SceneObject levels = Panel("LevelPanel", active: false);
        Press(terms, "Yes", UiBox.Whole.Row(0, 2, 0.1f), () => { terms.SetActive(false); main.SetActive(true); });
        Press(main, "Play", UiBox.Whole.Row(0, 2, 0.1f), () => { main.SetActive(false); mode.SetActive(true); });
        Press(mode, "REGION1", UiBox.Whole.Row(0, 2, 0.1f), () => { mode.SetActive(false); levels.SetActive(true); });
        for (int n = 1; n <= levelButtons; n++) Press(levels, "Level" + n, UiBox.Whole.Top(0.5f).Column(n - 1, levelButtons, 0.02f), () => { });
        Press(levels, "PlayLevel", UiBox.Whole.Bottom(0.3f), () => { });
    }

    private SceneObject Panel(string name, bool active) => UiBuilder.Panel(name, _canvas, Vector2.Zero, Vector2.One, UiPalette.Navy, active);

    private Button Press(SceneObject parent, string name, UiBox box, Action then)
    {
        Button b = UiBuilder.Button(name, parent, name, box.min, box.max, UiPalette.Yellow, out _);
        b.onClick.AddConfiguredListener(() => { _clicks.Add(name); then(); });
        return b;
    }

    private MenuDriver StartDriver()
    {
        var o = new SceneObject("Driver", active: false);
        MenuDriver driver = o.AddComponent<MenuDriver>();
        driver.pointer = new VirtualPointer(host.Input);
        o.SetActive(true);
        return driver;
    }

    /// <summary>Runs until the driver is in <paramref name="step"/>, and on until its last click has landed.</summary>
    private void RunUntil(MenuDriver driver, Step step)
    {
        Assert.True(host.RunUntil(() => driver.step == step, 10f), $"stuck at {driver.step}");
        host.RunFrames(VirtualPointer.FramesPerClick);
    }

    [Fact]
    public void It_answers_consent_then_clicks_play_the_region_the_highest_unlocked_level_and_play_level()
    {
        BuildMenus(levelButtons: 4);
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION1, 3);
        MenuDriver driver = StartDriver();

        RunUntil(driver, Step.AwaitLevel);

        Assert.Equal(["Yes", "Play", "REGION1", "Level3", "PlayLevel"], _clicks);
    }

    [Fact]
    public void A_fresh_install_with_nothing_unlocked_plays_the_first_level()
    {
        BuildMenus(levelButtons: 2);
        MenuDriver driver = StartDriver();

        RunUntil(driver, Step.AwaitLevel);

        Assert.Contains("Level1", _clicks);
    }

    /// <summary>Something in front of the main panel: the driver deals with it, never clicks through it, and goes on.</summary>
    [Theory]
    [InlineData("Interstitial", "Close", Step.CloseAdvert)]
    [InlineData("GuidanceDialog", "HelpOk", Step.DismissHelp)]
    [InlineData("PauseDialog", "Resume", Step.ResumeGame)]
    [InlineData("RateUsPrompt", "NoThanks", Step.DismissRateUs)]
    [InlineData("TaxiUnlockPanel", "OfferNext", Step.DismissOffer)]
    [InlineData("TaxiUnlockPanel", "OfferLater", Step.DismissOffer)]
    [InlineData("TaxiBuyPanel", "OfferClose", Step.DismissOffer)]
    public void An_interruption_is_dealt_with_and_the_interrupted_step_goes_on(string panel, string button, Step expected)
    {
        BuildMenus(levelButtons: 1);
        SceneObject cover = UiBuilder.Canvas("Cover", sortingOrder: 100);
        SceneObject dialog = UiBuilder.Panel(panel, cover, Vector2.Zero, Vector2.One, UiPalette.Navy);
        // Like the advert's close button, it only works after a while.
        Button dismiss = Press(dialog, button, UiBox.Whole.Bottom(0.2f), () => cover.SetActive(false));
        dismiss.interactable = false;
        var steps = new List<string>();
        MenuDriver driver = StartDriver();
        driver.trace = steps.Add;

        host.RunSeconds(2f);
        Assert.Equal(expected, driver.step);
        Assert.Empty(_clicks);

        dismiss.interactable = true;
        RunUntil(driver, Step.AwaitLevel);
        Assert.Equal([button, "Yes", "Play", "REGION1", "Level1", "PlayLevel"], _clicks);
        Assert.Equal($"campaign: AwaitMenu -> {expected}", steps[0]);
        Assert.Equal($"campaign: {expected} -> AwaitMenu", steps[1]);
    }

    [Fact]
    public void A_step_that_waits_too_long_gives_up_naming_the_step_and_the_buttons_it_waited_for()
    {
        MenuDriver driver = StartDriver();
        bool finishedReported = false;
        driver.onFinished = () => finishedReported = true;

        host.RunSeconds(MenuDriver.TimeLimit(Step.AwaitMenu) + 1f);

        Assert.Equal(Step.GaveUp, driver.step);
        Assert.True(finishedReported);
        Assert.False(driver.allWon);
        Assert.Contains("AwaitMenu", driver.failure);
        Assert.Contains("\"Play\"", driver.failure);
        Assert.Contains(driver.failure, warnings);
    }

    [Fact]
    public void A_level_the_screen_locks_stops_the_run_at_once_and_says_so()
    {
        BuildMenus(levelButtons: 1);
        SceneObject levels = SceneObject.Find("LevelPanel", includeInactive: true)!;
        SceneObject locked = UiBuilder.Panel("LockDialog", levels, Vector2.Zero, Vector2.One, UiPalette.Navy, active: false);
        Press(locked, "LockedOk", UiBox.Whole.Bottom(0.2f), () => { });
        SceneObject.Find("PlayLevel", includeInactive: true)!.GetComponent<Button>()!.onClick.AddConfiguredListener(() => locked.SetActive(true));
        MenuDriver driver = StartDriver();

        Assert.True(host.RunUntil(() => driver.finished, 10f), $"stuck at {driver.step}");

        Assert.Equal(Step.GaveUp, driver.step);
        Assert.Contains("level 1 of REGION1 is locked", driver.failure);
    }

    [Fact]
    public void A_level_button_is_clicked_beside_its_skip_button_not_through_it()
    {
        BuildMenus(levelButtons: 1);
        SceneObject levels = SceneObject.Find("LevelPanel", includeInactive: true)!;
        levels.SetActive(true);
        Button level = SceneObject.Find("Level1")!.GetComponent<Button>()!;
        // The skip (watch a video) button sits on the middle of its level's button.
        Press(level.sceneObject, "SkipLevel", new UiBox(new Vector2(0.4f, 0.4f), new Vector2(0.6f, 0.6f)), () => { });
        var pointer = new VirtualPointer(host.Input);

        Assert.True(pointer.TryClick(level));
        host.RunFrames(VirtualPointer.FramesPerClick);

        Assert.Equal(["Level1"], _clicks);
    }

    [Fact]
    public void A_button_under_another_canvas_cannot_be_clicked()
    {
        BuildMenus(levelButtons: 1);
        UiBuilder.Panel("Shade", UiBuilder.Canvas("Shade", sortingOrder: 50), Vector2.Zero, Vector2.One, UiPalette.Navy);
        Button yes = SceneObject.Find("Yes")!.GetComponent<Button>()!;

        Assert.False(VirtualPointer.CanClick(yes, out _));
    }

    public static TheoryData<MenuDriver.ResultsView, ResultsAction> ResultsCases() => new()
    {
        //  settled next   replay other  won    mayReplay
        // The screen's first frames decide between prompt, offer and Next: read nothing yet.
        { new(false, true, false, true, true, true), ResultsAction.Wait },
        { new(true, true, false, true, true, true), ResultsAction.PressNext },
        // The play after the region's last level: its success hides Next.
        { new(true, false, true, true, true, true), ResultsAction.RegionDone },
        // Nothing to press yet (covered, or still building): wait rather than call the region done.
        { new(true, false, false, false, true, true), ResultsAction.Wait },
        // A lost level: Replay stands where Next was; played again while replays are left.
        { new(true, false, true, true, false, true), ResultsAction.PressReplay },
        { new(true, false, false, true, false, true), ResultsAction.Wait },
        { new(true, false, true, true, false, false), ResultsAction.StopAfterFailure },
    };

    [Theory]
    [MemberData(nameof(ResultsCases))]
    public void The_results_screen_is_read_once_settled(MenuDriver.ResultsView view, ResultsAction expected) =>
        Assert.Equal(expected, MenuDriver.DecideResults(view));
}
