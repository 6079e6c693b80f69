using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Menus;

public class RegionSelectionTests : MenuFixture
{
    private static Mode Card(string name) => ButtonNamed(name).GetComponent<Mode>()!;

    [Theory]
    // card, whether its gameplay scene is registered, the panel a press leads to, the region selected
    [InlineData("REGION1", true, Ui_Handler.MenuPanel.Level, GameConstants.RegionEnum.REGION1)]
    [InlineData("REGION2", false, Ui_Handler.MenuPanel.Mode, GameConstants.RegionEnum.REGION1)]
    [InlineData("REGION5", false, Ui_Handler.MenuPanel.Mode, GameConstants.RegionEnum.REGION1)]
    [InlineData("TRAINING", false, Ui_Handler.MenuPanel.Mode, GameConstants.RegionEnum.REGION1)]
    // Once its scene is in the game, training goes to the garage, where it starts.
    [InlineData("TRAINING", true, Ui_Handler.MenuPanel.Garage, GameConstants.RegionEnum.TRAINING)]
    public void A_region_opens_only_once_its_city_is_in_the_game(string card, bool registered, Ui_Handler.MenuPanel after, GameConstants.RegionEnum selected)
    {
        if (registered && card == "TRAINING") Scenes.Register(SceneNames.GamePlayTraining, SceneIndexes.GamePlayTraining, _ => new SceneObject("Yard"));
        OpenMenuReady();
        Press("Play");

        Mode mode = Card(card);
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
