using SkyCab.Engine;

namespace SkyCab.Game.SceneBuilders;

/// <summary>Every scene of the game, registered with its name and build index. Index 0 is the boot scene.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void RegisterAll()
    {
        GameActions.DefineAll();
        PlayerSettings.ApplyStored();
        Scenes.Register(Boot, BootSceneBuilder.BuildIndex, BootSceneBuilder.Build);
        MainMenuSceneBuilder.Register();
        BikePlaySceneBuilder.Register();
        GamePlaySceneBuilder.Register();
        Training.TrainingSceneBuilder.Register();
        ShopSceneBuilder.Register();
        GameOverSceneBuilder.Register();
    }
}

/// <summary>Build indexes of the game's scenes, in one list.</summary>
public static class SceneIndexes
{
    public const int Boot = 0;
    public const int BikePlay = 1;
    public const int GamePlayRegion1 = 2;
    public const int GameOver = 3;
    public const int MainMenu = 4;
    /// <summary>GamePlay_REGION2 … GamePlay_REGION5 follow at 5 to 8, then GamePlay_Training at 9.</summary>
    public const int GamePlayRegion2 = 5;
    public const int GamePlayTraining = 9;
    public const int ShopScene = 10;
}
