/*
 * Walks through the main menu's routes: boot, quit, web links, store, garage and region choice.
 * Most tests call OpenMenuReady, which opens the menu as a returning player and waits for the
 * start-up cover to go, since the buttons cannot be pressed before that. Stored values and unlocks
 * that the menu acts on while opening are therefore set up beforehand.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Menus;

public class MenuFlowTests : MenuFixture
{
    [Fact]
    public void The_boot_scene_opens_the_main_menu_after_six_seconds()
    {
        // The fixture registers just the menu, the shop and a region, so the boot scene has to be
        // added here.
        GameScenes.RegisterAll();
        Scenes.Load(GameScenes.Boot);
        // Looks half a second before the switch is due and again half a second after it.
        host.RunSeconds(FirstSceneLoader.WaitSeconds - 0.5f);
        Assert.Equal(GameScenes.Boot, Scenes.activeScene.name);
        host.RunSeconds(1f);
        Assert.Equal(SceneNames.MainMenu, Scenes.activeScene.name);
    }

    [Fact]
    public void The_menu_brings_the_runs_services_and_makes_sure_region1_has_a_playable_level()
    {
        OpenMenuReady();

        Assert.True(AdsManagerWrapper.Instance.IsAlive());
        Assert.True(Video_Handler.Instance.IsAlive());
        Assert.True(LocalAchievements.instance.IsAlive());
        Assert.True(PlayGamesScript.instance.IsAlive());
        // No unlocked count was stored by this test, so opening the menu must have raised it to 1.
        Assert.Equal(1, GameConstants.GetUnlockedLevels());
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bike(1)));
        // The advert service started with the stored answer, so a rewarded video is ready.
        Assert.True(AdsManagerWrapper.Instance!.isRewardedAvailAble());
    }

    [Fact]
    public void Quit_ends_the_run_and_the_stores_are_flushed_on_the_way_out()
    {
        // Comes before the first preference is written, so that everything stored here goes to the
        // file.
        UseFileStore();
        Preferences.SetInt(PrefKeys.UnlockedLevels(GameConstants.RegionEnum.REGION1), 3);
        OpenMenuReady();
        Press("Play");
        Press("REGION1");
        Press("Level2");           // chosen, not flushed yet
        // Reads the file, not the live preferences: the choice of level 2 exists only in memory so
        // far.
        Assert.NotEqual(2, PreferenceStore.Load(Preferences.FilePath!).GetInt(PrefKeys.Level));
        Press("Back");
        Press("Back");

        Press("Quit");
        Assert.True(host.QuitRequested);
        // Quit only raises the request as far as the test can see, so Shutdown is called here
        // before the file is read again.
        host.Shutdown();

        Assert.Equal(2, PreferenceStore.Load(Preferences.FilePath!).GetInt(PrefKeys.Level));
    }

    [Theory]
    [InlineData("RateUs", "https://skycab.game/rate")]
    [InlineData("PrivacyPolicy", "https://skycab.game/privacy")]
    public void The_web_links_open_the_configured_addresses(string button, string address)
    {
        OpenMenuReady();
        Press(button);
        // The fixture's UrlOpener collects addresses instead of opening them. Comparing the whole
        // list also rules out a second opening.
        Assert.Equal(new[] { address }, opened);
    }

    [Fact]
    public void The_store_comes_in_once_over_the_menu_and_opens_again_without_reloading()
    {
        OpenMenuReady();
        Press("Store");
        // Press runs one frame and insists that the button is interactable, so Store must still
        // accept a click at this point.
        Press("Store"); // a second click while it is on its way
        host.RunFrames(2);
        // Single fails on none as well as on two, so the repeated click must not have loaded the
        // shop twice.
        Assert.Single(Enumerable.Range(0, Scenes.sceneCount).Select(Scenes.GetSceneAt), s => s.name == SceneNames.ShopScene);
        Assert.True(Store.instance!.storePanel!.activeInHierarchy);
        Assert.False(ButtonNamed("Play").IsInteractable());

        Tap(Key.Escape);
        Assert.False(Store.instance.storePanel.activeInHierarchy);
        Assert.True(ButtonNamed("Play").IsInteractable());
        Press("Store");
        Assert.True(Store.instance.storePanel.activeInHierarchy);
        Assert.Single(Enumerable.Range(0, Scenes.sceneCount).Select(Scenes.GetSceneAt), s => s.name == SceneNames.ShopScene);
    }

    [Fact]
    public void A_taxi_won_on_the_results_screen_opens_the_garage_on_it()
    {
        // Has to be set before the menu opens, as it decides which panel comes up first.
        GameConstants.SetNewBikeUnlocked(1);
        OpenMenuReady();

        Assert.Equal(Ui_Handler.MenuPanel.Garage, Menu.panel);
        Assert.Equal(TaxiModels.Looks[1].name, Menu.garageTaxiName!.text);
        Assert.True(Menu.newBike!.activeSelf);
        // The garage shows taxi 1, but the selection stays at 0: winning a taxi does not choose
        // it.
        Assert.Equal(0, GameConstants.bikeSelected);
        Assert.False(UserConsentManager.instance!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(3, GameConstants.RegionEnum.REGION3)]
    [InlineData(1, GameConstants.RegionEnum.REGION1)]
    [InlineData(9, GameConstants.RegionEnum.REGION2)]  // no such region: the selection stays
    public void A_region_number_selects_the_region_of_that_name(int number, GameConstants.RegionEnum selected)
    {
        OpenMenuReady();
        // Starts from a region that neither valid row asks for, so 3 and 1 must change the
        // selection while 9 must leave it alone.
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION2;
        Menu._OnRegionClick(number);
        Assert.Equal(selected, GameConstants.selectedRegion);
    }
}
