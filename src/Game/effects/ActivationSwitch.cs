using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game.Effects;

/// <summary>
/// Shows and hides objects as its own object is shown (at once or after <see cref="delay"/>), can
/// go back to the main menu after that delay, and shows and hides others as it is hidden.
/// </summary>
public sealed class ActivationSwitch : Behaviour
{
    /// <summary>Loads "MainMenu" <see cref="delay"/> seconds after being shown.</summary>
    public bool levellaod;
    public SceneObject?[] objectsToEnable = [];
    public SceneObject?[] objectsToDisable = [];
    public float delay = 1f;
    public bool EnableWithDelay;
    public SceneObject?[] objectsToHideWhenDisabled = [];
    public SceneObject?[] objectsToShowWhenDisabled = [];

    protected override void OnEnable()
    {
        if (EnableWithDelay) StartRoutine(SwitchLater());
        else Switch();
        if (levellaod) StartRoutine(LoadMenuLater());
    }

    protected override void OnDisable()
    {
        foreach (SceneObject? o in objectsToHideWhenDisabled) if (o != null && !o.isDestroyed) o.SetActive(false);
        foreach (SceneObject? o in objectsToShowWhenDisabled) if (o != null && !o.isDestroyed) o.SetActive(true);
    }

    private IEnumerator SwitchLater()
    {
        yield return Wait.Seconds(delay);
        Switch();
    }

    private IEnumerator LoadMenuLater()
    {
        yield return Wait.Seconds(delay);
        Scenes.Load(SceneNames.MainMenu);
    }

    private void Switch()
    {
        // Every entry is expected set; one missing is skipped with a word rather than stopping the rest.
        for (int i = 0; i < objectsToEnable.Length; i++) Set(objectsToEnable[i], true, nameof(objectsToEnable), i);
        for (int i = 0; i < objectsToDisable.Length; i++) Set(objectsToDisable[i], false, nameof(objectsToDisable), i);
    }

    private void Set(SceneObject? o, bool active, string list, int index)
    {
        if (o == null || o.isDestroyed)
        {
            Log.Warn($"\"{sceneObject.name}\" activation switch: {list}[{index}] is empty; skipped");
            return;
        }
        o.SetActive(active);
    }
}
