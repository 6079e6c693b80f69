/*
 * Drives the main menu's first-time walk by pressing buttons by name and advancing the host's
 * simulated clock, then checks what the player would see. The first class opens the real menu
 * through MenuFixture: each test opens a first visit, lets a step come up, checks its light with
 * AssertLitOver and presses on. The second class builds a walk of its own from TutorialPrefab
 * steps, one of them without a button. Results depend on how long the host runs between presses,
 * because steps appear only after delays.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Game.Tests.Menus;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Tutorial;

/// <summary>The main menu's first-time walk, played through the real menu headless.</summary>
public class MenuTutorialTests : MenuFixture
{
    private const string Highlight = "TutorialHighlight";
    /// <summary>Longer than the tap guard and the step's wait together, so the next step is up.</summary>
    private const float NextStepSeconds = 1f;

    /// <summary>
    /// Read again at each use, because a test may open the menu a second time.
    /// </summary>
    private static MainMenuFTUE Walk => MainMenuFTUE.instance!;

    /// <summary>A first visit past the consent question: the cover has gone and the first step has waited out its delay.</summary>
    private void OpenMenuFirstVisit()
    {
        // Must be stored before the menu opens, or the consent question would come ahead of the
        // walk.
        Preferences.SetInt(PrefKeys.TermsShown, 1);
        OpenMenu();
        host.RunSeconds(StartupSeconds);
    }

    private void AssertLitOver(string target)
    {
        // Checked before the glide, so that a step that never came up fails under its target's
        // name and not as a misplaced light.
        Assert.True(Walk.veilUp, $"the veil is not up for {target}");
        // The light glides over from the last button first.
        host.RunSeconds(MainMenuFTUE.MoveSeconds + 0.05f);
        Button real = ButtonNamed(target);
        var light = (RectTransform)ButtonNamed(Highlight).transform;
        // Both rectangles are taken in canvas space, so the two buttons may have different
        // parents.
        Rect under = ((RectTransform)real.transform).canvasRect, lit = light.canvasRect;
        Assert.True(Vector2.Distance(under.center, lit.center) < 0.5f && Vector2.Distance(under.size, lit.size) < 0.5f,
            $"the light ({lit}) is not over {target} ({under})");
        // The light must hold the selection too, since Enter goes to the selected button.
        Assert.Equal(Highlight, SelectedName);
    }

    [Fact]
    public void A_first_visit_walks_from_PLAY_to_the_first_level_s_PLAY_pressing_the_real_buttons()
    {
        OpenMenuFirstVisit();
        (string target, string hint)[] steps =
        [
            ("Play", "Press PLAY to choose where to fly"),
            ("REGION1", "Pick REGION 1"),
            ("Level1", "Choose level 1"),
            ("PlayLevel", "Press PLAY to take off"),
        ];
        for (int i = 0; i < steps.Length; i++)
        {
            AssertLitOver(steps[i].target);
            Assert.StartsWith(steps[i].hint, Walk.tutorialText!.text, StringComparison.Ordinal);
            Press(Highlight);
            // The last press starts the flight, so there is no next step to wait for.
            if (i == steps.Length - 1) break;
            // Each step shows only after its wait, and the menu has moved on as the real button would.
            Assert.False(Walk.veilUp);
            // Brackets the moment the step is due: the veil must still be down 0.1 s before it,
            // and the 0.2 s run below ends 0.1 s after it.
            host.RunSeconds(TutorialPrefab.AfterTapDelay + MainMenuFTUE.StepWaitSeconds - 0.1f);
            Assert.False(Walk.veilUp);
            host.RunSeconds(0.2f);
        }
        host.RunFrame();
        Assert.Equal(Region1Scene, Scenes.activeScene.name);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Level));
        Assert.NotEqual(0, Preferences.GetInt(PrefKeys.MainMenuTutorial));
    }

    [Fact]
    public void Two_taps_within_the_tap_guard_advance_the_walk_once()
    {
        OpenMenuFirstVisit();
        Press(Highlight);
        host.RunSeconds(MainMenuFTUE.TapGuardSeconds * 0.5f);
        // Calls the handler directly, half a guard after the press, so the guard itself has to
        // refuse the second tap.
        Walk.OnTurorialButtonClick();
        Assert.Equal(1, Walk.tutorialButtonCounter);

        host.RunSeconds(MainMenuFTUE.TapGuardSeconds);
        AssertLitOver("REGION1");
    }

    [Fact]
    public void A_relaunch_after_one_tap_leaves_the_walk_idle()
    {
        OpenMenuFirstVisit();
        Press(Highlight);
        // Opening the menu again plays the relaunch; the preferences written by the first visit
        // are still there.
        OpenMenu();
        host.RunSeconds(StartupSeconds);

        Assert.Equal(MainMenuFTUE.Phase.Idle, Walk.phase);
        Assert.False(IsShown(Highlight));
        Assert.Equal("Play", SelectedName);
    }

    [Fact]
    public void Escape_leaves_a_step_s_panel_and_the_step_comes_back_with_the_panel()
    {
        OpenMenuFirstVisit();
        Press(Highlight);
        host.RunSeconds(NextStepSeconds);
        AssertLitOver("REGION1");

        Tap(Key.Escape);
        Assert.Equal(Ui_Handler.MenuPanel.Main, Menu.panel);
        Assert.False(Walk.veilUp);
        Assert.Equal("Play", SelectedName);

        Press("Play");
        // A single frame is enough here: a step that returns with its panel does not wait out its
        // delay again.
        host.RunFrame();
        AssertLitOver("REGION1");
    }

    [Fact]
    public void Enter_follows_the_whole_walk_from_the_keyboard()
    {
        OpenMenuFirstVisit();
        // Four rounds, one for each step from Play to PlayLevel; the wait after the last one also
        // covers the scene change.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(Highlight, SelectedName);
            Tap(Key.Enter);
            host.RunSeconds(NextStepSeconds);
        }
        Assert.Equal(Region1Scene, Scenes.activeScene.name);
    }
}

/// <summary>The walk on its own, over two stand-in buttons and one that was never built.</summary>
public class MenuTutorialStepTests : GameTestBase
{
    [Fact]
    public void A_step_whose_button_was_not_built_is_skipped_with_one_log_line()
    {
        SceneObject canvas = UiBuilder.Canvas("Menu", 10);
        canvas.AddComponent<CanvasScaler>();
        int pressed = 0;
        Button first = UiBuilder.Button("First", canvas, "FIRST", new(0.1f, 0.1f), new(0.3f, 0.2f), Color.white, out _);
        Button last = UiBuilder.Button("Last", canvas, "LAST", new(0.6f, 0.6f), new(0.8f, 0.7f), Color.white, out _);
        // Counts presses on the real button, to show that a click on the light is passed on to it.
        first.onClick.AddConfiguredListener(() => pressed++);
        MainMenuFTUE walk = TutorialPrefab.MainMenu(30, null,
            new TutorialPrefab.Step("First", "first", first),
            new TutorialPrefab.Step("Missing", "never shown", null),
            new TutorialPrefab.Step("Last", "last", last));
        host.RunSeconds(1f);
        Assert.True(walk.veilUp);

        // One click must carry the walk from First past Missing to Last, with no further tap for
        // the skipped step.
        walk.highlight!.onClick.Invoke();
        host.RunSeconds(1f);

        Assert.Equal(1, pressed);
        Assert.Equal("last", walk.tutorialText!.text);
        Assert.True(walk.veilUp);
        Assert.Single(warnings, w => w.Contains("\"Missing\"", StringComparison.Ordinal));
    }
}
