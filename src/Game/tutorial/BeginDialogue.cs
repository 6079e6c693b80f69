using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A start card over a running scene: after two seconds the game pauses, and it stays paused
/// until the player presses Begin, which resumes it and closes the card.
/// </summary>
public sealed class BeginDialogue : Behaviour
{
    /// <summary>Seconds (game time) the scene runs under the card before it pauses.</summary>
    public const float PauseAfterSeconds = 2f;

    public Button? beginBtn;

    protected override void Start()
    {
        beginBtn?.onClick.AddListener(Begin);
        StartRoutine(PauseLater());
    }

    private IEnumerator PauseLater()
    {
        yield return Wait.Seconds(PauseAfterSeconds);
        Time.timeScale = 0f;
    }

    public void Begin()
    {
        Time.timeScale = 1f;
        sceneObject.SetActive(false);
    }
}
