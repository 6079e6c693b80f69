/*
 * Counts completed videos in the preference named by PrefKey and saves after each one; loading
 * only shows obj and sets a flag, which the count does not consult.
 */
using SkyCab.Engine;

namespace SkyCab.Game;

#pragma warning disable CS8981 // the class keeps its scene-data name
/// <summary>An older counter of completed videos, kept in a preference.</summary>
public class rewardedvideo : Behaviour
{
    public bool _load;
    public SceneObject? obj;
    public string PrefKey = PrefKeys.LegacyUnlockedLevelsNok;

    public void LoadRewardedVideo()
    {
        obj?.SetActive(true);
        _load = true;
        Log.Info("rewardedvideo: loaded");
    }

    public void completeRewardedVideo()
    {
        // A missing key reads as 0, so the first completion stores 1.
        int count = Preferences.GetInt(PrefKey, 0) + 1;
        Preferences.SetInt(PrefKey, count);
        Preferences.Save();
        Log.Info($"rewardedvideo: {PrefKey} = {count}");
    }

    public void failRewardedVideo() { }
    public void falRewardedVideo() { }
    public void show() { }
}
#pragma warning restore CS8981
