using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Lets the menus start one scene load at a time. A load happens at the end of the frame that asks
/// for it, so a double click, or Enter and a click together, would otherwise queue a second load
/// of the same level behind the first. Once a load is asked for, further requests are ignored
/// until that load has finished; a load that fails (its scene did not build) frees the guard again,
/// so the menu is never left unable to start anything.
/// </summary>
public static class MenuLoadGuard
{
    private static SceneLoadOperation? _pending;
    private static EngineHost? _host;

    /// <summary>Whether a load asked for through the guard has not finished yet.</summary>
    public static bool isLoading => _pending is { isDone: false } && ReferenceEquals(_host, EngineHost.Current);

    /// <summary>Loads <paramref name="sceneName"/> unless a load is already on its way; true when this call started it.</summary>
    public static bool TryLoad(string sceneName) => !Refused(sceneName) && Start(Scenes.LoadAsync(sceneName));

    /// <summary>The same by build index.</summary>
    public static bool TryLoad(int buildIndex) =>
        !Refused("#" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)) && Start(Scenes.LoadAsync(buildIndex));

    private static bool Refused(string what)
    {
        if (!isLoading) return false;
        Log.Info($"menu: \"{what}\" asked for while \"{_pending!.sceneName}\" is loading; ignored");
        return true;
    }

    private static bool Start(SceneLoadOperation load)
    {
        // Activate as soon as it is built, exactly like a plain load.
        load.allowActivation = true;
        _pending = load;
        _host = EngineHost.Current;
        return !load.failed;
    }
}
