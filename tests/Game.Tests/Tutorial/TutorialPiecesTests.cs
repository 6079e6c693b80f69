using SkyCab.Engine;

namespace SkyCab.Game.Tests.Tutorial;

/// <summary>The placeholder row, the before/after switch and the start card, each on its own.</summary>
public class TutorialPiecesTests : GameTestBase
{
    private SceneObject[] _placeholders = [];

    /// <summary>A launch: a fresh scene with a row of four placeholders, after its first frame.</summary>
    private FTUEManager Launch()
    {
        Scenes.Register("Tips", 1, _ =>
        {
            var o = new SceneObject("Tips", active: false);
            _placeholders = new SceneObject[4];
            for (int i = 0; i < _placeholders.Length; i++) _placeholders[i] = new SceneObject("Tip" + i);
            o.AddComponent<FTUEManager>().tutorialPlaceHolders = _placeholders;
            o.SetActive(true);
        });
        Scenes.Load("Tips");
        host.RunFrames(2);
        return FTUEManager.instance!;
    }

    private int? Shown()
    {
        int? shown = null;
        for (int i = 0; i < _placeholders.Length; i++)
            if (_placeholders[i].activeSelf) { Assert.Null(shown); shown = i; }
        return shown;
    }

    [Theory]
    // moves on before the quit, placeholder on screen at the quit, placeholder shown after the relaunch
    [InlineData(0, 0, 1)]
    [InlineData(2, 2, 3)]   // quit while placeholder 2 shows: the stored index already points past it
    [InlineData(3, 3, null)] // the last one was seen: the row is over
    public void After_a_quit_the_row_resumes_past_the_placeholder_that_was_on_screen(int movesOn, int onScreen, int? afterRelaunch)
    {
        FTUEManager tips = Launch();
        for (int i = 0; i < movesOn; i++) tips._Next(0);
        Assert.Equal(onScreen, Shown());

        Launch();
        Assert.Equal(afterRelaunch, Shown());
    }

    [Fact]
    public void Moving_on_past_the_last_placeholder_shows_nothing_and_keeps_the_index()
    {
        FTUEManager tips = Launch();
        for (int i = 0; i < 6; i++) tips._Next(0);
        Assert.Null(Shown());
        Assert.Equal(4, Preferences.GetInt(PrefKeys.FtueIndex));
    }

    [Theory]
    [InlineData(-3, 0)]  // a bad stored index starts from the first placeholder, with a warning
    [InlineData(99, null)]
    public void A_stored_index_out_of_range_does_not_break_the_row(int stored, int? shown)
    {
        Preferences.SetInt(PrefKeys.FtueIndex, stored);
        Launch();
        Assert.Equal(shown, Shown());
        Assert.Equal(stored < 0 ? 1 : 0, warnings.Count(w => w.Contains(PrefKeys.FtueIndex, StringComparison.Ordinal)));
    }

    [Fact]
    public void With_FTUE_completed_no_placeholder_shows()
    {
        GameConstants.SetFTUECompleted();
        Assert.True(Launch().IsTutorialCompleted());
        Assert.Null(Shown());
    }

    [Theory]
    // shown only after the tutorial, "tutorialCompleted" (null: absent), whether the object stays
    [InlineData(true, null, false)]
    [InlineData(false, null, true)]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 2, false)]  // only 1 counts as done
    public void A_tutorial_check_keeps_its_object_on_its_own_side_of_the_tutorial(bool afterOnly, int? stored, bool shown)
    {
        if (stored is { } v) Preferences.SetInt(PrefKeys.TutorialCompleted, v);
        var o = new SceneObject("Hint", active: false);
        o.AddComponent<TutorialCheck>().showAfterTutorialOnly = afterOnly;
        o.SetActive(true);
        Assert.Equal(shown, o.activeSelf);
    }

    [Fact]
    public void The_begin_card_pauses_the_game_two_seconds_after_it_shows_and_Begin_resumes_it()
    {
        var o = new SceneObject("BeginDialogue", active: false);
        BeginDialogue card = o.AddComponent<BeginDialogue>();
        var button = new SceneObject("Begin").AddComponent<Button>();
        card.beginBtn = button;
        o.SetActive(true);

        host.RunSeconds(BeginDialogue.PauseAfterSeconds * 0.9f);
        Assert.Equal(1f, Time.timeScale);
        host.RunSeconds(BeginDialogue.PauseAfterSeconds * 0.2f);
        Assert.Equal(0f, Time.timeScale);

        button.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(o.activeSelf);
    }
}
