using SkyCab.Engine;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// The buttons on screen at one moment, found by their object names (every screen names its
/// buttons, and names them uniquely among its active objects). <see cref="Look"/> gathers them once;
/// the finds after it read that picture.
/// </summary>
public sealed class ScreenButtons
{
    private readonly List<Button> _active = new(64);

    /// <summary>Gathers the active buttons of every loaded scene, survivors included.</summary>
    public void Look()
    {
        _active.Clear();
        foreach (Button b in SceneObject.FindObjectsOfType<Button>())
            if (b.sceneObject.activeInHierarchy) _active.Add(b);
    }

    /// <summary>
    /// The active button named <paramref name="name"/>, under an object named <paramref name="within"/>
    /// when one is given (a panel such as "LevelPanel"); null when there is none.
    /// </summary>
    public Button? Find(string name, string? within = null)
    {
        foreach (Button b in _active)
            if (b.IsAlive() && b.sceneObject.name == name && (within == null || HasAncestor(b.transform, within))) return b;
        return null;
    }

    private static bool HasAncestor(Transform t, string name)
    {
        for (Transform? p = t.parent; p != null; p = p.parent)
            if (p.sceneObject.name == name) return true;
        return false;
    }
}
