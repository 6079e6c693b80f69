using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A row of tutorial placeholders shown one after another. The index of the next one is stored
/// under "ftue_index" as each shows, so a player who quits comes back to the one after the
/// placeholder that was on screen: what was shown counts as seen. Once "FTUE" is 1 none shows.
/// </summary>
public sealed class FTUEManager : Behaviour
{
    private static readonly InstanceSlot<FTUEManager> Slot = new();
    public static FTUEManager? instance => Slot.Value;

    public SceneObject?[] tutorialPlaceHolders = [];
    public bool isTutorialCompleted = true;
    [NonSerialized] public int currentIndex;

    /// <summary>The placeholder on screen, or null.</summary>
    public SceneObject? current => currentIndex > 0 && currentIndex <= tutorialPlaceHolders.Length ? tutorialPlaceHolders[currentIndex - 1] : null;

    protected override void Awake()
    {
        InstanceRegistration.FirstWins(Slot, this);
        isTutorialCompleted = GameConstants.IsFTUECompleted();
    }

    protected override void Start()
    {
        foreach (SceneObject? p in tutorialPlaceHolders) p?.SetActive(false);
        if (isTutorialCompleted) return;
        int stored = Preferences.GetInt(PrefKeys.FtueIndex, 0);
        if (stored < 0)
        {
            Log.Warn($"tutorial: \"{PrefKeys.FtueIndex}\" holds {stored.ToString(CultureInfo.InvariantCulture)}; starting from the first placeholder");
            stored = 0;
        }
        currentIndex = stored;
        _Next(currentIndex);
    }

    public bool IsTutorialCompleted() => isTutorialCompleted;

    /// <summary>Hides the placeholder on screen and shows the next (the argument is not used).</summary>
    public void _Next(int index)
    {
        if (currentIndex > 0 && currentIndex - 1 < tutorialPlaceHolders.Length) tutorialPlaceHolders[currentIndex - 1]?.SetActive(false);
        // Past the last placeholder the row is over: nothing more shows and the index stays put.
        if (currentIndex >= tutorialPlaceHolders.Length) return;
        tutorialPlaceHolders[currentIndex]?.SetActive(true);
        currentIndex++;
        Preferences.SetInt(PrefKeys.FtueIndex, currentIndex);
        Preferences.Save();
    }
}
