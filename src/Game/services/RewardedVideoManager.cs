/*
 * Ties a button to unlocking one more level of the selected region: Start hides it while levels
 * remain locked, onLoaded brings it back, and onComplete stores the raised count and hides it
 * again.
 */
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>An older rewarded-video button: it only shows and hides its button; it asks the advert service for nothing.</summary>
public class RewardedVideoManager : Behaviour
{
    public SceneObject? ShowVideoButton;

    protected override void Start()
    {
        if (GameConstants.GetUnlockedLevels() < GameConstants.GetTotalLevels())
        {
            ShowVideoButton?.SetActive(false);
            LoadVideo();
        }
    }

    public void LoadVideo() => Log.Info("RewardedVideoManager: LoadVideo");

    public void onLoaded()
    {
        Log.Info("RewardedVideoManager: video loaded");
        // Counts are read afresh here: in REGION4, with 11 levels, 10 unlocked shows the button
        // and 11 hides it.
        ShowVideoButton?.SetActive(GameConstants.GetUnlockedLevels() < GameConstants.GetTotalLevels());
    }

    public void onComplete()
    {
        // Applies to the region selected at this moment, so 4 becomes 5 there; SetUnlockedLevels
        // also saves the store.
        GameConstants.SetUnlockedLevels(GameConstants.GetUnlockedLevels() + 1);
        ShowVideoButton?.SetActive(false);
    }

    public void ShowVideo() => Log.Info("RewardedVideoManager: ShowVideo");
    public void InitalizeVideo() { }
    public void Fail() { }
    public void Failtoshow() { }
}
