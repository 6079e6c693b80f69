/*
 * Checks the rating prompt that holds back the success panel after certain wins. While it is open
 * the results stay in AwaitingRating, with nothing paid and the screen locked; closing it by any
 * of its buttons lets the win go through. Pointing at or selecting a star sets the lit stars, the
 * comment and which closing button shows. Only the Rate button records the rating, which stops
 * later prompts.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Results;

public class RateUsTests : ResultsFixture
{
    /// <summary>A win of level 6, which asks for a rating until the player has rated.</summary>
    private RateusDialog OpenPrompt()
    {
        OpenWin(level: 6, unlocked: 6);
        // Checked here so that a missing prompt fails at once and not as a null instance later.
        Assert.True(Shows(RateUsPromptPrefab.PanelName));
        return RateusDialog.instance!;
    }

    /// <summary>
    /// Star index n lights n + 1 stars. The button changes between three and four: index 2 lights
    /// three and offers thanks, index 3 lights four and offers the review.
    /// </summary>
    [Theory]
    // star pointed at (0-based), stars lit, thanks (true) or review button
    [InlineData(0, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(4, 5, false)]
    public void Pointing_at_a_star_lights_that_many_shows_its_comment_and_the_matching_button(int star, int lit, bool thanks)
    {
        RateusDialog prompt = OpenPrompt();

        prompt.OnPointerEnter(prompt.starsArray[star].transform);

        Assert.Equal(lit, prompt.litStars);
        Assert.Equal(RateUsPromptPrefab.Comments[star], prompt.ratingCommentText!.text);
        // Exactly one of the two buttons is visible at a time.
        Assert.Equal((thanks, !thanks), (prompt.thanksButton!.sceneObject.activeSelf, prompt.reviewButton!.sceneObject.activeSelf));
    }

    [Fact]
    public void Selecting_a_star_with_the_keyboard_rates_like_pointing_at_it()
    {
        RateusDialog prompt = OpenPrompt();
        // Object names count from 1, so "Star2" is index 1 and lights two stars.
        ButtonNamed("Star2").Select();
        Assert.Equal(2, prompt.litStars);
    }

    [Fact]
    public void Reopening_the_prompt_shows_every_star_and_the_review_button_again()
    {
        RateusDialog prompt = OpenPrompt();
        // Two stars bring up the thanks button, which gives the reopening something to undo.
        prompt.OnPointerEnter(prompt.starsArray[1].transform);

        prompt.SetActive(false);
        prompt.SetActive(true);

        Assert.Equal(RateUsPromptPrefab.StarCount, prompt.litStars);
        Assert.Equal((false, true), (prompt.thanksButton!.sceneObject.activeSelf, prompt.reviewButton!.sceneObject.activeSelf));
    }

    [Fact]
    public void The_win_waits_for_the_prompt_no_coins_no_unlock_no_score()
    {
        GameOver results = OpenWin(level: 6, unlocked: 6);

        Assert.Equal(GameOver.Phase.AwaitingRating, results.phase);
        // The balances from before the win; once the prompt is closed they become 1050 coins, 7
        // levels and a score of 100.
        Assert.Equal((StartCoins, 6, 0), (Coins, Unlocked(), Preferences.GetInt(PrefKeys.Score)));
        Assert.False(results.levelcomp!.activeSelf);
        Assert.False(results.screenGroup!.interactable);
    }

    [Theory]
    // button, whether it records the rating and opens the store page
    [InlineData("Rate", true)]
    [InlineData("Thanks", false)]
    [InlineData("NoThanks", false)]
    public void Closing_the_prompt_shows_the_success_panel_and_only_rate_records_the_rating(string button, bool rates)
    {
        OpenPrompt();
        // OpenPrompt returns only the dialog, so the results screen is looked up in the scene.
        GameOver results = SceneObject.FindObjectOfType<GameOver>()!;

        Press(button);
        host.RunFrame();

        Assert.False(Shows(RateUsPromptPrefab.PanelName));
        Assert.Equal(GameOver.Phase.Succeeded, results.phase);
        Assert.Equal((StartCoins + 50, 7, 100), (Coins, Unlocked(), Preferences.GetInt(PrefKeys.Score)));
        // After the other two buttons the key still reads as empty, so the prompt can come again.
        Assert.Equal(rates ? PrefKeys.RateUsRated : "", Preferences.GetString(PrefKeys.RateUs));
        Assert.Equal(rates ? [new Uri(AGameUtils.rateUs)] : Array.Empty<Uri>(), openedPages);
    }

    /// <summary>
    /// Both conditions have to hold: level 5 does not ask an unrated player, and levels 3 and 6 do
    /// not ask one who rated.
    /// </summary>
    [Theory]
    [InlineData("", 3, true)]
    [InlineData("", 6, true)]
    [InlineData("", 5, false)]
    [InlineData(PrefKeys.RateUsRated, 3, false)]
    [InlineData(PrefKeys.RateUsRated, 6, false)]
    public void The_prompt_asks_after_levels_3_and_6_until_the_player_rated(string rateUs, int level, bool asks)
    {
        // Stored first, because the prompt is decided while the results open.
        Preferences.SetString(PrefKeys.RateUs, rateUs);
        // Seven unlocked: a replay, so level 3 is not the video-offer case.
        GameOver results = OpenWin(level, unlocked: 7);

        Assert.Equal(asks, Shows(RateUsPromptPrefab.PanelName));
        Assert.Equal(asks ? GameOver.Phase.AwaitingRating : GameOver.Phase.Succeeded, results.phase);
    }
}
