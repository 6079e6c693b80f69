/*
 * Registers a small level, loads it and runs two frames, so a test holds a running level once the
 * constructor returns. Each later load runs the builder again, raising Builds and making new
 * objects, so the properties look objects up on every read instead of keeping references.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Economy;

/// <summary>A gameplay scene with a level clock, three vehicles and a revive panel; counts how often it is built.</summary>
public sealed class LevelScene
{
    public const string Name = "TestLevel";

    public int Builds { get; private set; }
    public LevelTime Timer => LevelTime.instance!;
    /// <summary>
    /// The panel is built inactive, so the search has to include inactive objects.
    /// </summary>
    public SceneObject RevivePanel => SceneObject.Find("RevivePanel", includeInactive: true)!;
    public SceneObject Vehicle(int index) => SceneObject.Find("Vehicles", true)!.transform.GetChild(index).sceneObject;

    public LevelScene(HeadlessHost host)
    {
        Scenes.Register(Name, 50, _ =>
        {
            Builds++;
            var vehicles = new SceneObject("Vehicles");
            for (int i = 0; i < 3; i++) new SceneObject("Taxi" + i).transform.SetParent(vehicles.transform);
            var panel = new SceneObject("RevivePanel", active: false);
            var clock = new SceneObject("Clock");
            clock.AddComponent<Text>();
            LevelTime timer = clock.AddComponent<LevelTime>();
            timer.bikesParent = vehicles;
            timer.revivePanel = panel;
        });
        LevelTime.instance = null;
        Scenes.Load(Name);
        host.RunFrame();
        host.RunFrame();
    }
}
