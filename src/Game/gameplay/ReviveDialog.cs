using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The crash-revive offer of the motorbike levels: a panel with a 5-second bar. One revive per
/// level through a rewarded video; otherwise the level ends as "fail" and the results load.
/// </summary>
public class ReviveDialog : Behaviour
{
    public const float OfferSeconds = 5f;
    public const float ClosedGrace = 1.5f;

    public static ReviveDialog? instance;

    public SceneObject? UIPanel;
    public Transform? loadingBar;
    /// <summary>Brings the player's motorbike back (its Revive); wired by the scene builder.</summary>
    public readonly GameEvent onRevive = new();

    [NonSerialized] public Image? loadingImage;
    [NonSerialized] public float time;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool isRewardedAdShown;

    protected override void Awake() => instance = this;

    protected override void Start() => loadingImage = loadingBar?.sceneObject.GetComponent<Image>();

    protected override void Update()
    {
        if (!isActive) return;
        float fill = 1f - (Time.time - time) / OfferSeconds;
        if (loadingImage != null) loadingImage.fillAmount = Math.Max(fill, 0f);
        if (fill <= 0f) _LaterClicked();
    }

    public void SetActive(bool isActive)
    {
        bool wasHidden = UIPanel == null ? !this.isActive : !UIPanel.activeSelf;
        this.isActive = isActive;
        if (isActive && wasHidden) time = Time.time;
        UIPanel?.SetActive(isActive);
    }

    /// <summary>The decline path: the level fails and the results load.</summary>
    public void _LaterClicked()
    {
        enabled = false;
        FailLevel();
        SetActive(false);
    }

    public void _OnReviveClicked() { }

    public void OnRewardSuccess()
    {
        isRewardedAdShown = true;
        GameConstants.alreadyRevived = true;
        onRevive.Invoke();
        SetActive(false);
    }

    public void OnRewardClosed() => StartRoutine(FailUnlessRevived());

    private IEnumerator FailUnlessRevived()
    {
        yield return Wait.Seconds(ClosedGrace);
        if (GameConstants.alreadyRevived) yield break;
        enabled = false;
        FailLevel();
    }

    private static void FailLevel()
    {
        Preferences.SetString(PrefKeys.LevelState, LevelStates.Fail);
        Preferences.Save();
        Time.timeScale = 1f;
        Scenes.Load(SceneNames.GameOver);
    }
}
