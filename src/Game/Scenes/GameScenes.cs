using SkyCab.Engine;

namespace SkyCab.Game.SceneBuilders;

/// <summary>Every scene of the game, registered with its name and build index. Index 0 is the boot scene.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void RegisterAll()
    {
        Scenes.Register(Boot, BootSceneBuilder.BuildIndex, BootSceneBuilder.Build);
        BikePlaySceneBuilder.Register();
        GamePlaySceneBuilder.Register();
        ShopSceneBuilder.Register();
        GameOverSceneBuilder.Register();
    }
}
