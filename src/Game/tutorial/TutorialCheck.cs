using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Keeps its object for one side of the gameplay tutorial: with <see cref="showAfterTutorialOnly"/>
/// only once "tutorialCompleted" is 1, without it only until then. <see cref="TutorialCompleted"/>
/// is the switch that marks the tutorial done.
/// </summary>
public sealed class TutorialCheck : Behaviour
{
    public bool showAfterTutorialOnly;

    public static bool IsCompleted() => Preferences.GetInt(PrefKeys.TutorialCompleted, 0) == 1;

    protected override void OnEnable()
    {
        if (IsCompleted() != showAfterTutorialOnly) sceneObject.SetActive(false);
    }

    /// <summary>Marks the gameplay tutorial done; the store writes it at its next flush (the results screen's, or on quit).</summary>
    public void TutorialCompleted()
    {
        if (IsCompleted()) return;
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Log.Info("tutorial: gameplay tutorial completed; requests no longer pause the game");
    }
}
