using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Menus;

public class LevelSelectionTests : MenuFixture
{
    /// <summary>Opens REGION1's levels with <paramref name="unlocked"/> stored as its count.</summary>
    private void OpenRegion1(int unlocked)
    {
        Preferences.SetInt(PrefKeys.UnlockedLevels(GameConstants.RegionEnum.REGION1), unlocked);
        OpenMenuReady();
        Press("Play");
        Press("REGION1");
    }

    /// <summary>Each level button as O (open), V (locked, offers a video unlock) or L (locked).</summary>
    private static string Looks() => string.Concat(Levels.levels.Where(l => l.sceneObject.activeSelf).Select(l =>
        !l.isLocked ? 'O' : l.SkipLevelBtn!.sceneObject.activeSelf ? 'V' : 'L'));

    [Theory]
    // stored count, what the 14 buttons show
    [InlineData(0, "OVLLLLLLLLLLLL")]   // first run: the count becomes 1 and level 2 offers the video
    [InlineData(1, "OVLLLLLLLLLLLL")]
    [InlineData(3, "OOOVLLLLLLLLLL")]
    [InlineData(13, "OOOOOOOOOOOOOV")]
    [InlineData(14, "OOOOOOOOOOOOOO")]  // every level open: nothing left to unlock by video
    public void Levels_up_to_the_unlocked_count_are_open_and_the_first_locked_one_offers_a_video(int unlocked, string looks)
    {
        OpenRegion1(unlocked);

        Assert.Equal(looks, Looks());
        Assert.Equal(Math.Max(unlocked, 1), GameConstants.GetUnlockedLevels());
        Assert.Equal(Math.Max(unlocked, 1), Levels.LevelNo);
        Assert.Equal("PlayLevel", SelectedName);
    }

    [Theory]
    // unlocked, level, buttons -> open, offers video
    [InlineData(0, 1, 14, false, true)]
    [InlineData(0, 2, 14, false, false)]
    [InlineData(3, 3, 14, true, false)]
    [InlineData(3, 4, 14, false, true)]
    [InlineData(3, 5, 14, false, false)]
    [InlineData(10, 10, 10, true, false)]  // REGION5 shows 10 of its 14 levels
    [InlineData(12, 1, 10, true, false)]
    public void The_unlock_rule_for_one_button(int unlocked, int level, int buttons, bool open, bool offersVideo) =>
        Assert.Equal((open, offersVideo), SelectLevel.ButtonLook(level, unlocked, buttons));

    [Fact]
    public void Play_on_a_locked_level_shows_the_lock_dialog_stores_nothing_and_loads_nothing()
    {
        OpenRegion1(3);
        int levelBefore = Preferences.GetInt(PrefKeys.Level);

        Press("Level5");
        Assert.True(Menu.selectLevel!.lockDialouge!.activeSelf);
        Assert.Equal("LockedOk", SelectedName);
        Press("LockedOk");
        Assert.Equal("Level5", SelectedName);
        Press("PlayLevel");
        host.RunFrames(2);

        Assert.True(Menu.selectLevel.lockDialouge.activeSelf);
        Assert.Equal(levelBefore, Preferences.GetInt(PrefKeys.Level));
        Assert.Equal(new[] { SceneNames.MainMenu }, loaded);
    }

    [Fact]
    public void Play_stores_and_flushes_the_chosen_level_and_loads_the_region()
    {
        UseFileStore();
        OpenRegion1(3);

        Press("Level2");
        Assert.Contains(logged, l => l.Contains("LevelSelec_Level2_Clk", StringComparison.Ordinal));
        Assert.Equal("PlayLevel", SelectedName);
        Press("PlayLevel");
        host.RunFrame();

        Assert.Equal(2, PreferenceStore.Load(Preferences.FilePath!).GetInt(PrefKeys.Level));
        Assert.Equal(Region1Scene, Scenes.activeScene.name);
    }

    [Fact]
    public void A_double_click_and_Enter_with_a_click_start_one_load_of_the_chosen_level()
    {
        OpenRegion1(3);
        Press("Level2");
        Button play = ButtonNamed("PlayLevel");
        Button level3 = ButtonNamed("Level3");

        // Both presses land in one frame, before the load happens at its end.
        play.onClick.Invoke();
        level3.onClick.Invoke();
        play.onClick.Invoke();
        host.Input.Tap(Key.Enter);
        host.RunFrames(3);

        Assert.Equal(new[] { SceneNames.MainMenu, Region1Scene }, loaded);
        Assert.Equal(2, Preferences.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void A_watched_video_opens_the_pressed_level_and_moves_the_offer_to_the_next()
    {
        OpenRegion1(3);
        host.RunSeconds(1f); // the panel's video has loaded

        Press("SkipLevel");
        Assert.Equal(4, GameConstants.GetUnlockedLevels());
        Assert.Equal("OOOOVLLLLLLLLL", Looks());

        // A video the panel did not ask for (the store's, say) unlocks nothing.
        host.RunSeconds(HouseAdService.RewardedVideoLength + 1f);
        Assert.True(AdsManagerWrapper.Instance!.isRewardedAvailAble());
        AdsManagerWrapper.Instance.ShowRewardedVideo();
        Assert.NotNull(ads.Current);
        Assert.Equal(4, GameConstants.GetUnlockedLevels());
    }

    [Fact]
    public void A_level_without_an_objective_shows_none_rather_than_the_last_chosen_levels()
    {
        OpenRegion1(14);
        Press("Level3");
        Assert.Equal("-Park Crusher \n-Drill 3 Stone", Levels.objectiveText!.text);
        Press("Level12");
        Assert.Equal("", Levels.objectiveText.text);
    }
}
