namespace SkyCab.Engine;

/// <summary>Scene loading for game code: by name or build index, single or additive, now or in the background.</summary>
public static class Scenes
{
    private static SceneManager Manager => EngineHost.RequireCurrent().SceneManager;

    /// <summary>Registers the builder that fills a scene with its objects.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> build) => Manager.Register(name, buildIndex, build);

    public static bool IsRegistered(string name) => Manager.IsRegistered(name);

    public static Scene activeScene => Manager.Active;
    public static int sceneCount => Manager.LoadedCount;
    public static Scene GetSceneAt(int index) => Manager.GetLoaded(index);
    public static Scene? GetSceneByName(string name) => Manager.GetByName(name);

    /// <summary>
    /// Whether the object lives in the running host's world (a loaded scene or the survivors). An
    /// object of an earlier host is not destroyed when its host goes, but it is no longer here.
    /// </summary>
    public static bool IsInRunningWorld(SceneObject? obj)
    {
        if (obj == null || obj.isDestroyed || EngineHost.Current == null) return false;
        Scene scene = obj.scene;
        if (ReferenceEquals(scene, Manager.Survivors)) return true;
        for (int i = 0; i < Manager.LoadedCount; i++)
            if (ReferenceEquals(Manager.GetLoaded(i), scene)) return true;
        return false;
    }
    public static bool SetActiveScene(Scene scene) => Manager.SetActive(scene);

    /// <summary>Raised after a scene has loaded and its objects have woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Manager.SceneLoaded += value;
        remove => Manager.SceneLoaded -= value;
    }

    /// <summary>Loads at the end of this frame. An unknown name logs an error and changes nothing.</summary>
    public static void Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => Manager.Request(name, mode, async: false);
    public static void Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Manager.Request(buildIndex, mode, async: false);

    public static SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Manager.Request(name, mode, async: true);
    public static SceneLoadOperation LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Manager.Request(buildIndex, mode, async: true);

    /// <summary>Loads the active scene again from its start.</summary>
    public static void ReloadActive() => Load(activeScene.name);

    public static void Unload(Scene scene) => Manager.Unload(scene);
}
