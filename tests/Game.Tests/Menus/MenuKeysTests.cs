/*
 * Checks how the menu answers the keyboard: where Escape leads, which button holds the selection,
 * and what Enter, Tab and Down reach. Most cases open the menu through the inherited fixture, let
 * GoTo press buttons until the wanted state is up, then tap the key under test and read the panel
 * or the selected button's name. GoTo assumes the main panel is showing, so it must follow
 * OpenMenuReady and run once per test.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Menus;

public class MenuKeysTests : MenuFixture
{
    /// <summary>Brings the menu into a named state by pressing its buttons.</summary>
    private void GoTo(string state)
    {
        // "main" needs no press because the menu opens there. An unknown name throws, so a
        // misspelt row fails instead of quietly testing the main panel.
        switch (state)
        {
            case "main": break;
            case "regions": Press("Play"); break;
            case "levels": Press("Play"); Press("REGION1"); break;
            // Level9 has to be locked in the fixture's progress, or this press would not bring up
            // the lock dialog.
            case "lock dialog": Press("Play"); Press("REGION1"); Press("Level9"); break;
            // Escape itself opens this dialog, so the Escape test's "exit dialog" row taps it
            // twice: the first opens the dialog, the second must close it.
            case "exit dialog": Tap(Key.Escape); break;
            case "settings": Press("Settings"); break;
            case "six-hour bonus": Press("SixHourReward"); break;
            case "achievements": Press("Achievements"); break;
            case "leaderboard": Press("Leaderboard"); break;
            default: throw new ArgumentException(state);
        }
    }

    [Theory]
    // where the player is, what Escape leaves shown, whether the exit dialog is up afterwards
    [InlineData("main", Ui_Handler.MenuPanel.Main, true)]
    [InlineData("regions", Ui_Handler.MenuPanel.Main, false)]
    [InlineData("levels", Ui_Handler.MenuPanel.Mode, false)]
    [InlineData("lock dialog", Ui_Handler.MenuPanel.Level, false)]
    [InlineData("exit dialog", Ui_Handler.MenuPanel.Main, false)]
    [InlineData("settings", Ui_Handler.MenuPanel.Main, false)]
    [InlineData("six-hour bonus", Ui_Handler.MenuPanel.Main, false)]
    [InlineData("achievements", Ui_Handler.MenuPanel.Main, false)]
    [InlineData("leaderboard", Ui_Handler.MenuPanel.Main, false)]
    public void Escape_goes_one_step_back_and_opens_the_exit_dialog_only_on_the_main_panel(string state, Ui_Handler.MenuPanel after, bool exitShown)
    {
        OpenMenuReady();
        GoTo(state);

        Tap(Key.Escape);

        Assert.Equal(after, Menu.panel);
        Assert.Equal(exitShown, Menu.exit!.activeSelf);
        // From here on the checks are the same for each row: whichever screen Escape was tapped
        // on, no overlay may stay up and the game must not have asked to quit.
        Assert.False(Menu.settings!.isOpen);
        Assert.False(Menu.selectLevel!.lockDialouge!.activeSelf);
        Assert.False(LocalAchievements.instance!.bgPanel!.activeInHierarchy);
        Assert.False(PlayGamesScript.instance!.leaderboardPanel!.activeInHierarchy);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void Escape_does_nothing_while_the_start_up_cover_is_up()
    {
        ReturningPlayer();
        // OpenMenu stands here in place of OpenMenuReady, and Escape follows at once, so the key
        // arrives before the start-up cover has gone.
        OpenMenu();
        Tap(Key.Escape);
        Assert.False(Menu.exit!.activeSelf);
    }

    [Theory]
    // what the player does, the button that has the selection afterwards
    [InlineData("main", "Play")]
    [InlineData("regions", "REGION1")]
    [InlineData("levels", "PlayLevel")]
    [InlineData("lock dialog", "LockedOk")]
    [InlineData("exit dialog", "QuitYes")]
    [InlineData("settings", "Back")]
    [InlineData("six-hour bonus", "Back")]
    public void Every_screen_hands_its_main_button_the_selection_when_it_opens(string state, string selected)
    {
        OpenMenuReady();
        GoTo(state);
        Assert.Equal(selected, SelectedName);
    }

    /// <summary>
    /// The expected button is the one that opened the dialog. The exit dialog has no such button,
    /// so the selection returns to Play, which held it on the main panel.
    /// </summary>
    [Theory]
    [InlineData("exit dialog", "Play")]
    [InlineData("settings", "Settings")]
    [InlineData("lock dialog", "Level9")]
    public void Closing_a_dialog_gives_the_selection_back_to_where_the_player_was(string dialog, string selected)
    {
        OpenMenuReady();
        GoTo(dialog);
        Tap(Key.Escape);
        Assert.Equal(selected, SelectedName);
    }

    [Fact]
    public void Enter_plays_from_the_keyboard_alone_through_regions_and_levels()
    {
        OpenMenuReady();
        Tap(Key.Enter);   // Play
        Tap(Key.Enter);   // REGION1
        Tap(Key.Enter);   // PLAY on the highest open level
        // The active scene is read only after one more frame, which gives the load started by the
        // last Enter time to happen.
        host.RunFrame();
        Assert.Equal(Region1Scene, Scenes.activeScene.name);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void Buttons_behind_a_dialog_take_no_keys()
    {
        OpenMenuReady();
        GoTo("exit dialog");
        Tap(Key.Tab);
        Tap(Key.Down);
        // Which of the two buttons ends up selected is left open; the rule is that Tab and Down
        // stay inside the dialog.
        Assert.Contains(SelectedName, new[] { "QuitYes", "QuitNo" });
    }
}
