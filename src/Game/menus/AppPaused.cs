using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Follows the application's pause and focus and shows a "Game paused" label while the window is
/// minimised or in the background.
/// </summary>
public sealed class AppPaused : Behaviour
{
    public const string LabelText = "Game paused";

    /// <summary>Cleared on the first start after installation.</summary>
    public static bool IsShown;

    /// <summary>The label shown while paused (the phone drew it directly; here it is a UI element).</summary>
    public SceneObject? label;

    [NonSerialized] public bool isPaused;

    protected override void Start()
    {
        if (Preferences.GetInt(PrefKeys.FirstTime, 0) != 1)
        {
            IsShown = false;
            Preferences.SetInt(PrefKeys.FirstTime, 1);
        }
        ShowLabel();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        isPaused = !focused;
        ShowLabel();
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPaused = paused;
        Log.Info("Paused" + (paused ? "True" : "False"));
        ShowLabel();
    }

    private void ShowLabel()
    {
        if (label != null && label.activeSelf != isPaused) label.SetActive(isPaused);
    }
}
