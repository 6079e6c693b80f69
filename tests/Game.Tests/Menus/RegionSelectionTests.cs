using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Menus;

public class RegionSelectionTests : MenuFixture
{
    private static Mode Card(string name) => ButtonNamed(name).GetComponent<Mode>()!;

    public static TheoryData<string> RegionCards() => new() { "REGION1", "REGION2", "REGION3", "REGION4", "REGION5" };

    /// <summary>
    /// A region's card follows the regions whose city is in the game, whatever scenes happen to be
    /// registered (the fixture has a stand-in for REGION1's, and each region gets one here): in the
    /// game, it is named after its city and opens the region's levels; not yet, it says "coming soon"
    /// and stays put.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegionCards))]
    public void A_region_card_opens_exactly_when_its_city_is_in_the_game_and_bears_the_citys_name(string card)
    {
        RegionContent? content = RegionContent.Named(card);
        bool inGame = content != null;
        string scene = "GamePlay_" + card;
        if (!Scenes.IsRegistered(scene)) Scenes.Register(scene, 700 + card[^1], _ => new SceneObject("City"));
        OpenMenuReady();
        Press("Play");

        Mode mode = Card(card);
        Assert.Equal(inGame, mode.button!.IsInteractable());
        Assert.Equal(!inGame, mode.comingSoon!.activeSelf);
        Assert.Equal(inGame, mode.progressGroup!.activeSelf);
        string shownName = mode.GetComponentsInChildren<Text>().First(t => t.name == "Name").text;
        if (content != null) Assert.Equal(content.theme.name, shownName);
        else Assert.NotEmpty(shownName);
        mode.Enter();
        host.RunFrame();

        Assert.Equal(inGame ? Ui_Handler.MenuPanel.Level : Ui_Handler.MenuPanel.Mode, Menu.panel);
        Assert.Equal(inGame ? content!.value : GameConstants.RegionEnum.REGION1, GameConstants.selectedRegion);
    }

    [Theory]
    // whether the training ground's scene is registered, the panel a press leads to, the region selected
    [InlineData(false, Ui_Handler.MenuPanel.Mode, GameConstants.RegionEnum.REGION1)]
    // Once its scene is in the game, training goes to the garage, where it starts.
    [InlineData(true, Ui_Handler.MenuPanel.Garage, GameConstants.RegionEnum.TRAINING)]
    public void Training_opens_once_its_ground_is_in_the_game(bool registered, Ui_Handler.MenuPanel after, GameConstants.RegionEnum selected)
    {
        if (registered) Scenes.Register(SceneNames.GamePlayTraining, SceneIndexes.GamePlayTraining, _ => new SceneObject("Yard"));
        OpenMenuReady();
        Press("Play");

        Mode mode = Card("TRAINING");
        Assert.Equal(registered, mode.button!.IsInteractable());
        Assert.Equal(!registered, mode.comingSoon!.activeSelf);
        mode.Enter();
        host.RunFrame();

        Assert.Equal(after, Menu.panel);
        Assert.Equal(selected, GameConstants.selectedRegion);
        Assert.Equal(after == Ui_Handler.MenuPanel.Garage, IsShown("GaragePlay"));
    }

    [Fact]
    public void Training_started_from_the_garage_loads_its_scene_and_leaves_the_stored_level_alone()
    {
        Scenes.Register(SceneNames.GamePlayTraining, SceneIndexes.GamePlayTraining, _ => new SceneObject("Yard"));
        Preferences.SetInt(PrefKeys.Level, 4);
        OpenMenuReady();
        Press("Play");
        Press("TRAINING");
        Assert.Equal("GaragePlay", SelectedName);
        Press("GaragePlay");
        host.RunFrame();

        Assert.Equal(SceneNames.GamePlayTraining, Scenes.activeScene.name);
        Assert.Equal(4, Preferences.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void Region_cards_show_their_progress_and_lock()
    {
        Preferences.SetInt(PrefKeys.UnlockedLevels(GameConstants.RegionEnum.REGION1), 7);
        Preferences.SetInt(PrefKeys.PlayCountTotal, 2);
        OpenMenuReady();
        Press("Play");

        Assert.Equal("7 / 14", Card("REGION1").progressText!.text);
        Assert.False(Card("REGION1").lockImage!.activeSelf);
        Assert.True(Card("REGION2").lockImage!.activeSelf);
        // Two results screens seen: training opens.
        Assert.False(Card("TRAINING").lockImage!.activeSelf);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Region(GameConstants.RegionEnum.TRAINING)));
    }
}
