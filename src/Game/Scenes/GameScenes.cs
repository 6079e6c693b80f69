using SkyCab.Engine;

namespace SkyCab.Game.SceneBuilders;

/// <summary>Every scene of the game, registered with its name and build index. Index 0 is the boot scene.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void RegisterAll()
    {
        // Until the menus exist the boot scene is empty: the host runs, nothing plays yet.
        Scenes.Register(Boot, 0, _ => { });
        ShopSceneBuilder.Register();
        GameOverSceneBuilder.Register();
    }
}
